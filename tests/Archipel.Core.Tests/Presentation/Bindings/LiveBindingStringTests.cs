/*
 * Checks what a string binding writes to a label or an input field after a value is published to
 * its node. Each test gets its widget from Bound, runs a frame so that the binding starts, and
 * then publishes through Root.
 */
using Archipel.Presentation.Bindings;
using Archipel.Ui.Widgets;

namespace Archipel.Tests.Presentation.Bindings;

/// <summary>String bindings: case-insensitive mapping, escapes, and input fields the player is typing in.</summary>
public sealed class LiveBindingStringTests : BindingTest
{
    [Theory]
    [InlineData("YES", true, "Ja")]
    [InlineData("yes", true, "Ja")]
    [InlineData("Maybe", true, "Maybe")]
    [InlineData("Line\\nbreak", true, "Line\nbreak")]
    [InlineData("Line\\nbreak", false, "Line\\nbreak")]
    [InlineData("no", false, "Nein\n!")]
    public void AStringIsMappedIgnoringCaseAndDecodedUnlessSwitchedOff(string published, bool decode, string expected)
    {
        var (_, label) = Bound<LiveBindingString, TextLabel>("Prompt.Answer", configure: b =>
        {
            b.DecodeEscapes = decode;
            // "YES" finds the yes entry and "Maybe", having none, passes through. The last row
            // shows that a mapped text is decoded even with DecodeEscapes off: "no" gives a real
            // line break.
            b.StringToText = [new() { String = "yes", Text = "Ja" }, new() { String = "No", Text = "Nein\\n!" }];
        });
        Frame();

        Root.T("Prompt").UpdateString(published, "Answer");

        Assert.Equal(expected, label.Text);
    }

    [Fact]
    public void AFieldBeingEditedIsNotRewrittenAndShowsTheModelsNameAfterwards()
    {
        var (_, field) = Bound<LiveBindingString, InputField>("Island.Name", configure: b => { b.ControlsText = false; b.ControlsInputField = true; });
        Frame();
        var node = Root.T("Island");
        node.UpdateString("Palm\\u0041", "Name");
        // An input field shows the escape as published, so no decoding happens here.
        Assert.Equal("Palm\\u0041", field.Text);

        field.Focus();
        field.Type(" Bay");
        node.UpdateString("Renamed elsewhere", "Name");
        Assert.Equal("Palm\\u0041 Bay", field.Text);

        field.EndEdit();
        // Ending the edit brings in the name held back during typing, which replaces the typed "
        // Bay".
        Assert.Equal("Renamed elsewhere", field.Text);
    }
}
