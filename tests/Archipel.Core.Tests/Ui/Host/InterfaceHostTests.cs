/*
 * Checks how dialog files become dialogs the shell can open, and what happens to those that can't
 * be built. Build passes the given JSON texts, keyed by file name, to ShippedInterface together
 * with the shipped layouts, then runs one registry update so that new objects start. The returned
 * host lists the loaded dialogs and the faults, and the tests open dialogs through Ui to see that
 * only the loaded ones appear. The last test skips the host and checks the shipped dialog files
 * themselves.
 */
using Archipel.Content;
using Archipel.Hosting;
using Archipel.Platform;
using Archipel.Presentation;
using Archipel.Ui;
using Archipel.Ui.Host;
using Archipel.Ui.Layout;
using Archipel.Ui.Widgets;

namespace Archipel.Tests.Ui.Host;

/// <summary>The window's interface tree: dialog files become the shell's dialogs, and a broken one is left out.</summary>
public sealed class InterfaceHostTests : UiTest
{
    /// <summary>
    /// A small valid dialog: it includes the shared dialog-frame, sets the title's translation key
    /// by element path and component property, and adds one element, Tiers. The tests also use it
    /// as the good file beside a broken one.
    /// </summary>
    private const string Population = """
        {
          "Name": "Population",
          "Children": [
            {
              "Include": "dialog-frame",
              "Name": "Frame",
              "Set": { "Header/Title:TranslationHelper.Key": "MainScreen/Population" },
              "Children": [ { "Name": "Tiers", "Components": [ { "Component": "LayoutElement", "PreferredHeight": 200 } ] } ]
            }
          ]
        }
        """;

    /// <summary>
    /// Passing these sources on makes ShippedInterface.Build create its own LayoutManager from
    /// them. They also supply the dialog-frame that the dialog texts include.
    /// </summary>
    private readonly Dictionary<string, string> layoutSources = LayoutLoader.ReadFolder(ShippedInterface.ContentFolder);

    public InterfaceHostTests()
        : base(ScenePart.Translation)
    {
    }

    [Fact]
    public void ADialogFileOpensAsItsDialogWithItsContentInTheFrameBodyAndTheVeilClosesIt()
    {
        var (root, host) = Build(new() { ["Population"] = Population });

        Assert.Equal([EnumDialog.Population], host.LoadedDialogs);
        Assert.Empty(host.Faults);
        Ui.OpenDialog(EnumDialog.Population);
        Assert.True(Ui.IsDialogOpen);
        Assert.True(host.DialogContainer!.ActiveInHierarchy);
        // Tiers is a child of the include in the JSON but must end up in the frame's Body/Content,
        // not directly under Frame.
        var tiers = root.Find("Game/DialogContainer/Dialogs/PopulationDialog/Population/Frame/Body/Content/Tiers");
        Assert.NotNull(tiers);
        Assert.True(tiers.ActiveInHierarchy);
        // An update with zero time lets objects activated by the opening start before the veil is
        // clicked.
        SceneObjectRegistry.Of(Scene).Update(0f);

        host.DialogContainer.Find("Background")!.GetComponent<Button>()!.Click();
        Assert.False(Ui.IsDialogOpen);
        Assert.False(host.DialogContainer.ActiveInHierarchy);
    }

    /// <summary>
    /// The cases fail at different depths: text that ends too early is reported at the file's root,
    /// $; an unknown component at its element, Garrison/List; an include that can't be found at an
    /// element without a name, written as ?; and sound JSON whose file name matches no dialog at
    /// the root again.
    /// </summary>
    [Theory]
    [InlineData("Garrison", "{ \"Name\": \"Garrison\", ", "ui/dialogs/Garrison.json, $: the file is not valid JSON")]
    [InlineData("Garrison", "{ \"Name\": \"Garrison\", \"Children\": [ { \"Name\": \"List\", \"Components\": [ { \"Component\": \"Gizmo\" } ] } ] }", "ui/dialogs/Garrison.json, Garrison/List")]
    [InlineData("Garrison", "{ \"Name\": \"Garrison\", \"Children\": [ { \"Include\": \"no-such-frame\" } ] }", "ui/dialogs/Garrison.json, Garrison/?")]
    [InlineData("Harbour", "{ \"Name\": \"Harbour\" }", "ui/dialogs/Harbour.json, $: there is no dialog named \"Harbour\"")]
    public void ABrokenDialogFileIsReportedWithItsFileAndElementAndTheOthersStillWork(string file, string text, string reported)
    {
        var (_, host) = Build(new() { ["Population"] = Population, [file] = text });

        // The good file is built in the same call, so one fault must neither stop the rest nor add
        // a second entry.
        Assert.Equal([EnumDialog.Population], host.LoadedDialogs);
        var fault = Assert.Single(host.Faults).ToString();
        Assert.StartsWith(reported, fault, StringComparison.Ordinal);
        Assert.Contains(Errors, e => e.Contains(reported, StringComparison.Ordinal));

        // The left-out dialog does not open an empty veil; the good one opens.
        Ui.OpenDialog(EnumDialog.Garrison);
        // This holds for the Harbour case as well, where no Garrison file was given at all.
        Assert.False(Ui.IsDialogOpen);
        Assert.Equal(EnumDialog.None, Ui.OpenDialogIdentifier);
        Ui.OpenDialog(EnumDialog.Population);
        Assert.Equal(EnumDialog.Population, Ui.OpenDialogIdentifier);
    }

    [Fact]
    public void TheShippedDialogFilesBuildAndNameTextsAndIconsThatExist()
    {
        var dialogs = DialogLayouts.Build(layoutSources, DialogLayouts.ReadFolder(ShippedInterface.ContentFolder));
        // Turning the faults into strings makes a failing assertion print the file and element at
        // fault.
        Assert.Empty(dialogs.Faults.Select(f => f.ToString()));

        var translations = TranslationManager.Instance!;
        var icons = IconCatalog.Load(ShippedInterface.ContentFolder);
        var missing = new List<string>();
        foreach (var (dialog, tree) in dialogs.Templates)
        {
            // The check goes through every available language and leaves the last one set, so
            // nothing after it may rely on the language from before.
            missing.AddRange(ShippedInterface.MissingTextsAndIcons(dialog.ToString(), tree, translations, icons));
        }

        Assert.Empty(missing);
    }

    private (SceneObject Root, InterfaceHost Host) Build(Dictionary<string, string> dialogSources)
    {
        var (root, _, host) = ShippedInterface.Build(Ui, dialogSources, layoutSources);

        // New objects start with the next frame, as in the window.
        SceneObjectRegistry.Of(Scene).Update(0f);
        return (root, host);
    }
}
