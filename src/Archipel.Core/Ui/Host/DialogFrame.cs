using Archipel.Platform;

namespace Archipel.Ui.Host;

/// <summary>
/// Marks the root of the shared dialog frame. The children a dialog adds to the included frame are
/// moved into the frame's scrolling body when the dialog is built, so dialog files only list their content.
/// </summary>
public sealed class DialogFrame : Component
{
    /// <summary>Path from the frame's root to the object that receives the dialog's content.</summary>
    public string BodyPath { get; set; } = "Body/Content";

    /// <summary>Children of the frame's own that stay where they are, separated by commas.</summary>
    public string FrameParts { get; set; } = "Header,Body,Footer";
}
