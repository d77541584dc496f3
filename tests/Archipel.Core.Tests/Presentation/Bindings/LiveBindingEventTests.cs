/*
 * Tests the way back from widgets to the model: a handler is stored at a path in the tree, and an
 * event binding on a widget calls it for a click, a slider move or a finished text entry. The
 * handlers record their calls in local lists that the assertions compare. Text is cleaned before
 * it is handed over, and an entry with nothing left is discarded. The name field helper connects
 * both directions through a single node.
 */
using Archipel.Platform;
using Archipel.Presentation.Bindings;
using Archipel.Ui.Widgets;

namespace Archipel.Tests.Presentation.Bindings;

/// <summary>Event bindings: clicks, slider moves and committed text entries reaching the model's handlers.</summary>
public sealed class LiveBindingEventTests : BindingTest
{
    [Theory]
    [InlineData(true, 1)]
    [InlineData(false, 0)]
    public void AClickRunsTheHandlerAtThePathAfterTheGlobalClick(bool global, int clicksHeard)
    {
        var heard = new List<string>();
        LiveBindingEvent.OnClick += () => heard.Add("click");
        Root.T("CornerMenu").UpdateEvent(() => heard.Add("open"), "Settings");
        var (_, button) = Bound<LiveBindingEvent, Button>("CornerMenu.Settings", configure: b => b.FireGlobalOnClick = global);
        Frame();

        button.Click();

        Assert.Equal(clicksHeard, heard.Count(h => h == "click"));
        // The handler's entry must be last: with the global click enabled the list reads "click",
        // "open".
        Assert.Equal("open", heard[^1]);
    }

    [Fact]
    public void ASliderMoveAndARelativeButtonReachTheirHandlers()
    {
        var volumes = new List<float>();
        var presses = 0;
        Root.T("Settings").UpdateEventWithFloatParameter(volumes.Add, "Music");
        // One node can carry a handler of its own and also have children with handlers.
        Root.T("Settings", "Music").UpdateEvent(() => presses++, "Mute");
        var row = new SceneObject("Row");
        var slider = row.AddComponent<Slider>();
        // The row has no button, so firing on click is turned off; leaving it on would log a
        // missing button and break the check for no errors.
        row.AddComponent(new LiveBindingEvent { Identifier = "Settings.Music", FireOnClick = false, FireOnSlideValueChanged = true });
        // The relative path goes through the event binding on the row and ends at
        // Settings.Music.Mute.
        var (_, mute) = Bound<LiveBindingEvent, Button>(".Mute", row, b => b.Parent = row);
        Frame();

        slider.Value = 0.5f;
        mute.Click();
        mute.Click();

        Assert.Equal([0.5f], volumes);
        Assert.Equal(2, presses);
        Assert.Empty(Errors);
    }

    [Theory]
    [InlineData("click", "Did not found Button on Widget to register event!")]
    [InlineData("text", "Did not found Input on Widget to register event!")]
    [InlineData("slider", "Did not found Slider on Widget to register event!")]
    public void AMissingWidgetIsLogged(string kind, string error)
    {
        // The object has no widget at all and each case enables one kind of event, so exactly one
        // error is expected.
        var obj = new SceneObject("Widget");
        obj.AddComponent(new LiveBindingEvent
        {
            Identifier = "Dialogs.Close",
            FireOnClick = kind == "click",
            FireOnValueChanged = kind == "text",
            FireOnSlideValueChanged = kind == "slider",
        });
        Frame();

        Assert.Equal([error], Errors);
    }

    /// <summary>
    /// In the first case the outer spaces and the zero-width character go, and the space and
    /// no-break space in the middle become one space. The second holds typed backslashes, which
    /// must stay as they are and not be decoded as escapes. The third is cut after 32 characters.
    /// </summary>
    [Theory]
    [InlineData(" Palm \u00A0Bay\u200B ", "Palm Bay")]
    [InlineData("Isle \\u0041\\n", "Isle \\u0041\\n")]
    [InlineData("A very long island name that goes on and on", "A very long island name that goe")]
    public void TypedTextIsCommittedCleanOnlyWhenEditingEnds(string typed, string committed)
    {
        var names = new List<string>();
        var (field, node) = NameField(names);

        field.Focus();
        field.SetTextWithoutNotify("");
        // Typing in two pieces raises more than one change, so a commit on each change would
        // already show in the list.
        field.Type(typed[..1]);
        field.Type(typed[1..]);
        Assert.Empty(names);

        field.EndEdit();

        Assert.Equal([committed], names);
        Assert.Equal(committed, field.Text);
        // The handler publishes the name it received, so the node holds the cleaned text and not
        // the typed one.
        Assert.Equal(committed, node.LastStringValue);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void AnEntryWithNothingPrintableKeepsTheOldName(bool withStringBinding)
    {
        var names = new List<string>();
        var (field, _) = NameField(names, withStringBinding);

        field.Focus();
        field.SetTextWithoutNotify("");
        // A zero-width joiner and a control character between spaces leave nothing after cleaning,
        // so the handler is not called and the field goes back to its old text.
        field.Type(" \u200D\u0007 ");
        field.EndEdit();

        Assert.Empty(names);
        Assert.Equal("Old Harbour", field.Text);
    }

    // A name field as the layouts make it: the name shown in the field, edits going back to the model.
    private (InputField Field, Archipel.Presentation.LiveBindingEventTreeNode Node) NameField(List<string> names, bool withStringBinding = true)
    {
        var node = Root.T("Island", "Name");
        node.UpdateString("Old Harbour");
        // The handler plays the model's part: it records the name and publishes it again on the
        // node that the field is bound to.
        node.UpdateEventWithStringParameter(name =>
        {
            names.Add(name);
            node.UpdateString(name);
        });
        var obj = new SceneObject("Name");
        var field = obj.AddComponent<InputField>();
        // Set by hand because without the string binding nothing else would put the old name into
        // the field.
        field.SetTextWithoutNotify("Old Harbour");
        if (withStringBinding)
        {
            obj.AddComponent(new LiveBindingString { Identifier = "Island.Name", ControlsText = false, ControlsInputField = true });
        }

        obj.AddComponent(new LiveBindingEvent { Identifier = "Island.Name", FireOnClick = false, FireOnValueChanged = true });
        Frame();
        return (field, node);
    }
}
