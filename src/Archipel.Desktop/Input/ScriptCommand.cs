using Archipel.Ui.Input;

namespace Archipel.Desktop.Input;

/// <summary>One parsed line of an input script; only the members its kind uses are set.</summary>
public sealed record ScriptCommand(ScriptCommandKind Kind, int Line)
{
    /// <summary>The point pressed, or where a drag starts or a pinch is centred, in script pixels.</summary>
    public ScreenPoint At { get; init; }

    /// <summary>Where a drag ends.</summary>
    public ScreenPoint To { get; init; }

    /// <summary>The widget or field pressed, or where a drag starts, in place of <see cref="At"/>.</summary>
    public ScriptTarget? Target { get; init; }

    /// <summary>The field a drag ends on, in place of <see cref="To"/>.</summary>
    public ScriptTarget? ToTarget { get; init; }

    /// <summary>How long the command lasts; null for a key that is only pressed.</summary>
    public float? Seconds { get; init; }

    public int FrameCount { get; init; }

    public float WheelSteps { get; init; }

    public InputKey Key { get; init; }

    /// <summary>The characters a "type" command types, as one frame's typed text.</summary>
    public string Text { get; init; } = "";

    /// <summary>The pinch's finger distance at the start and at the end, in script pixels.</summary>
    public float FromDistance { get; init; }

    public float ToDistance { get; init; }

    /// <summary>The screenshot's file, as a full path.</summary>
    public string Path { get; init; } = "";
}
