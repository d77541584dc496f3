/*
 * Checks the shipped layouts against the translations, the icon set and the live bindings. The
 * base class sets up the presentation and layout parts of the scene, and the tests take their
 * managers from there. Screens are instantiated under a test canvas, updated so that their
 * components start, and laid out before texts or sizes are read.
 */
using Archipel.Content;
using Archipel.Hosting;
using Archipel.Platform;
using Archipel.Presentation;
using Archipel.Tests.Ui.Host;
using Archipel.Ui;
using Archipel.Ui.Layout;
using Archipel.Ui.Widgets;

namespace Archipel.Tests.Ui.Layout;

/// <summary>The layouts the game ships: they load, name texts and icons that exist, and fit in every language.</summary>
public sealed class ShippedLayoutsTests : SceneTest
{
    private readonly LayoutManager layouts;

    /// <summary>
    /// The base constructor runs first, so the layout manager is already there when Require asks
    /// for it.
    /// </summary>
    public ShippedLayoutsTests()
        : base(ScenePart.Presentation | ScenePart.Layout) => layouts = LayoutManager.Require;

    [Fact]
    public void EveryTextKeyAndIconTheLayoutsNameExists()
    {
        var translations = TranslationManager.Require;
        var icons = IconCatalog.Load(ShippedInterface.ContentFolder);
        // Gaps are gathered over all layouts before the assertion, so one failing run shows the
        // whole list.
        var missing = new List<string>();
        foreach (var name in layouts.Names)
        {
            missing.AddRange(ShippedInterface.MissingTextsAndIcons(name, layouts.Template(name)!, translations, icons));
        }

        Assert.Empty(missing);
    }

    [Fact]
    public void TheMainScreenShowsWhatTheModelPublishesAndItsButtonsRunTheModelsEvents()
    {
        var bindings = LiveBindingManager.Require;
        var (root, canvas) = ShippedInterface.NewCanvas();
        var main = layouts.Instantiate("main", root)!;
        var opened = new List<string>();
        var root0 = LiveBindingManager.T();
        root0.T("Dialogs").UpdateEvent(() => opened.Add("Construction"), "OpenConstructionDialog");
        root0.T("GlobalStorage", "Coin").UpdateInt(250, "Balance");
        // The callback runs for each item and fills the node of that item, and the final argument
        // names the list that the material bar shows. The zero amount checks that an empty stock
        // still gets a chip reading 0.
        root0.T("Island", "Current").UpdateList(new[] { ("resources/Wood", 12), ("resources/Plank", 0) }, (node, item) =>
        {
            node.UpdateSprite(item.Item1, "Icon");
            node.UpdateInt(item.Item2, "Balance");
            node.UpdateEvent(() => opened.Add("IslandStorage"), "OnClick");
        }, "Material");

        // Items made in the first frame start in the second.
        SceneObjectRegistry.Of(Scene).Update(0f);
        SceneObjectRegistry.Of(Scene).Update(0f);
        canvas.Layout();

        Assert.Equal("250", main.Find("TopBar/Coin/Amount")!.GetComponent<TextLabel>()!.Text);
        var chips = main.Find("MaterialBar")!.Children;
        Assert.Equal(2, chips.Count);
        Assert.Equal(["12", "0"], chips.Select(c => c.Find("Amount")!.GetComponent<TextLabel>()!.Text));
        Assert.Equal("resources/Plank", chips[1].Find("Icon")!.GetComponent<Image>()!.Sprite);

        // A shorter list hides the chips past its end and keeps them for later.
        root0.T("Island", "Current").UpdateList(new[] { 7 }, (node, amount) => node.UpdateInt(amount, "Balance"), "Material");
        Assert.Equal([true, false], chips.Select(c => c.ActiveSelf));

        main.Find("CornerMenuHolder/CornerMenu/Construction")!.GetComponent<Button>()!.Click();
        // The shorter list set only the balance of the first chip, so its click still runs the
        // event bound by the first list.
        chips[0].GetComponent<Button>()!.Click();
        Assert.Equal(["Construction", "IslandStorage"], opened);
        Assert.Empty(Errors);
        GC.KeepAlive(bindings);
    }

    [Theory]
    [InlineData("en")]
    [InlineData("de")]
    public void TheMainScreensTextsFitTheirBoxes(string language)
    {
        var translations = TranslationManager.Require;
        // The language is set before the screen is made, so the labels are filled in that language
        // from the start.
        translations.SetCurrentLanguage(language);
        var (root, canvas) = ShippedInterface.NewCanvas();
        layouts.Instantiate("main", root);
        SceneObjectRegistry.Of(Scene).Update(0f);
        canvas.Layout();

        var measurer = Scene.Platform.TextMeasurer;
        var labels = root.GetComponentsInChildren<TextLabel>().Where(l => l.Text.Length > 0).ToList();
        // Without this, a screen that produced no text at all would pass the overflow check below.
        Assert.NotEmpty(labels);
        Assert.Empty(ShippedInterface.Overflowing(labels, measurer, slack: 0f));
    }
}
