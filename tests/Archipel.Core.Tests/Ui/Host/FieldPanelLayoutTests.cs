/*
 * Checks that the field panel and the error dialog show what is published in the binding tree,
 * hide the sections that don't apply and fit their texts. The constructor builds the shipped
 * layouts with no dialog files and runs a few frames, since components show values only after they
 * have started. The tests then change state through the shell, the error manager or the binding
 * nodes, call Frames, and read labels and active flags by path. Buttons are clicked directly, not
 * through a pointer.
 */
using Archipel.Economy;
using Archipel.Hosting;
using Archipel.Platform;
using Archipel.Presentation;
using Archipel.Ui;
using Archipel.Ui.Host;
using Archipel.Ui.Layout;
using Archipel.Ui.Widgets;

namespace Archipel.Tests.Ui.Host;

/// <summary>The shipped field panel and error dialog against what the shell and the error manager publish.</summary>
public sealed class FieldPanelLayoutTests : UiTest
{
    private readonly SceneObject root;

    public FieldPanelLayoutTests()
        : base(ScenePart.Translation | ScenePart.Errors)
    {
        root = ShippedInterface.Build(Ui, new Dictionary<string, string>()).Root;
        Frames();
    }

    [Fact]
    public void ABuildingsPanelShowsItsNameAndOnlyTheSlotsItHasAndATapOnASlotCollectsIt()
    {
        // The building has one output slot with room for 4 wood and no inputs. Filled with 3, it
        // must show "3/4" and nothing but the arrow and that slot.
        var storage = Place<InternalStorage>(Active, Define("Woodcutter", Buffers(outputs: [(EnumResource.Wood, 4)])), 2, 2);
        storage.OutputResources.Transact(EnumResource.Wood, 3);
        var panel = Panel("Game/FieldPanel");
        Assert.False(panel.ActiveInHierarchy);

        Ui.OpenFieldMenu(Field(Active, 2, 2));
        Frames();

        Assert.True(panel.ActiveInHierarchy);
        // Compared with the published value instead of a fixed name, so the check doesn't depend
        // on the wording of the building's name.
        Assert.Equal(Node("Selection", "Name").LastStringValue, Label(panel, "Header/Name"));
        var flow = Panel("Game/FieldPanel/Production/Flow");
        Assert.True(flow.ActiveInHierarchy);
        Assert.Equal("3/4", Label(flow, "Output0/Fill"));
        Assert.Equal(["Arrow", "Output0"], flow.Children.Where(c => c.ActiveSelf).Select(c => c.Name));
        Assert.False(Panel("Game/FieldPanel/Production/Timer").ActiveSelf);
        // The section's name is passed as the failure message, so a failure tells which one was
        // left showing.
        Assert.All(new[] { "House", "Barrack", "IslandStorage", "MissingResources" }, section => Assert.False(panel.FindChild(section)!.ActiveSelf, section));

        // Collecting moves the 3 wood from the building's output into the island's storage, where
        // the balance must then read exactly 3.
        flow.Find("Output0")!.GetComponent<Button>()!.Click();
        Assert.Equal(3, Active.Storage.Balance(EnumResource.Wood));

        panel.Find("Header/Close")!.GetComponent<Button>()!.Click();
        Frames();
        Assert.False(Ui.IsSelectionOpen);
        Assert.False(panel.ActiveInHierarchy);
    }

    [Fact]
    public void TheErrorDialogStaysClosedUntilAnErrorComesAndThenShowsItWithoutDecodingIt()
    {
        var dialog = Panel("Above/ErrorDialog");
        Assert.False(dialog.ActiveInHierarchy);

        // A path with a backslash is shown as it is, not read as an escape.
        ErrorManager.Instance!.ShowError(@"C:\new\save.dat could not be read");
        Frames();

        Assert.True(dialog.ActiveInHierarchy);
        Assert.Equal(@"C:\new\save.dat could not be read", Label(dialog, "Card/Message/Content/Text"));
        Assert.True(dialog.Find("Card/Close")!.ActiveSelf);
        Assert.False(dialog.Find("Card/SetAside")!.ActiveSelf);

        // While an error is showing, back closes only that and doesn't reach the shell.
        new ErrorFirstBack(Ui).ExecuteBack();
        Frames();
        Assert.False(dialog.ActiveInHierarchy);

        // With the error gone, back goes on to the shell: nothing is open, so it asks whether to quit.
        new ErrorFirstBack(Ui).ExecuteBack();
        Assert.True(Ui.IsPromptOpen);
    }

    [Theory]
    [InlineData("en")]
    [InlineData("de")]
    public void EverySectionOfTheFieldPanelAndTheErrorDialogFitsItsTexts(string language)
    {
        // The language has to be set before the texts below are translated, as they are written
        // into the nodes as finished strings.
        TranslationManager.Instance!.SetCurrentLanguage(language);
        Frames();

        // Every section at once, with the longest texts the shell publishes.
        var selection = Node("Selection");
        // These values go straight into the nodes the panel reads, bypassing the shell, so
        // sections that a single building would not show together are all open.
        Node("FieldMenu").UpdateBool(true, "IsOpen");
        selection.UpdateString(Trans.Translate("Buildings", "Warehouse"), "Name");
        selection.UpdateString(Trans.Translate("Buildings", "WarehouseDescription"), "Description");
        selection.UpdateBool(true, "CanBePipetted");
        foreach (var flag in new[] { "GarrisonFull", "InternalStorageFull", "MissingResources", "WaitingForCropsGrowth" })
        {
            selection.T("Indicators").UpdateBool(true, flag);
        }

        selection.T("Hints").UpdateBool(true, "NoIslandStorageAccess");
        var house = selection.T("House");
        // Without a name, UpdateBool sets the node's own value, here the one that switches the
        // whole House section on; with a name it sets a child's.
        house.UpdateBool(true);
        house.UpdateString("10/10", "FillString");
        house.UpdateString(Trans.Translate("Strings", "FieldPanel/House/NoMoving"), "MovingText");
        house.UpdateString(Trans.TranslateFormat("Strings", "FieldPanel/House/BasicSatisfaction", "100%"), "BasicText");
        house.UpdateString(Trans.TranslateFormat("Strings", "FieldPanel/House/LuxusSatistfaction", "100%"), "LuxusText");
        house.UpdateBool(true, "HasUpgrade");
        selection.T("Barrack").UpdateBool(true);
        selection.T("Barrack").UpdateString(Trans.Translate("Strings", "FieldPanel/Garrison/Open"), "Label");
        selection.UpdateBool(true, "IslandStorage");
        selection.T("IslandStorage").UpdateString(Trans.Translate("Strings", "FieldPanel/IslandStorage/Warehouse"), "Title");
        ErrorManager.Instance!.ShowError("The save could not be written.");
        // The shell is left out of these frames because its update publishes its own state and
        // could overwrite the values set above.
        Frames(shell: false);
        var canvas = root.GetComponent<Canvas>()!;
        // The overflow check compares text with each label's rectangle, so the canvas must be laid
        // out after the last text change.
        canvas.Layout();

        var measurer = Scene.Platform.TextMeasurer;
        var labels = root.GetComponentsInChildren<TextLabel>().Where(l => l.Text.Length > 0).ToList();
        // Inactive labels are not collected, so a hidden section would pass the overflow check
        // unseen. Finding the hint's label proves that the forced sections did open.
        Assert.Contains(labels, l => l.SceneObject.FullPath.EndsWith("NoIslandStorageAccess/Text", StringComparison.Ordinal));
        Assert.Empty(ShippedInterface.Overflowing(labels, measurer));
    }

    private static string Label(SceneObject from, string path) => from.Find(path)!.GetComponent<TextLabel>()!.Text;

    /// <summary>
    /// Throws with the path in its message, so a renamed layout element fails by name instead of as
    /// a null reference.
    /// </summary>
    private SceneObject Panel(string path) => root.Find(path) ?? throw new InvalidOperationException("No " + path);

    // New objects start in the frame after they appear, and show what they were given in the next.
    private void Frames(bool shell = true)
    {
        // Three rounds cover the start, the first display and one more. The shell runs first in
        // each round, so the objects see what it has just published.
        for (var i = 0; i < 3; i++)
        {
            if (shell)
            {
                Ui.Update(0.016f);
            }

            SceneObjectRegistry.Of(Scene).Update(0.016f);
        }
    }
}
