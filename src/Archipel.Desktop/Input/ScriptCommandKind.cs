namespace Archipel.Desktop.Input;

/// <summary>The commands an input script may use.</summary>
public enum ScriptCommandKind
{
    Wait,
    Frames,
    Tap,
    Press,
    Move,
    Release,
    Hold,
    Drag,
    Wheel,
    Key,
    Type,
    Pinch,
    Screenshot,
    Quit,

    /// <summary>Scrolls the list that holds a widget until the widget is in view.</summary>
    ScrollTo,
}
