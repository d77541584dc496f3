namespace Archipel.Ui.Widgets;

/// <summary>How the window draws the label on the same object: in the bold face.</summary>
public sealed class TextStyle : Platform.Component
{
    public bool Bold { get; set; }
}
