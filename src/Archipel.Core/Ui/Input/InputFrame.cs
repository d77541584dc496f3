namespace Archipel.Ui.Input;

/// <summary>
/// Everything the devices reported for one frame. Positions are logical window pixels with the
/// origin at the top-left corner and y growing downward, the same for the mouse and for touches.
/// </summary>
public sealed record InputFrame
{
    /// <summary>A frame in a 540 x 960 window with nothing pressed.</summary>
    public static readonly InputFrame Idle = new();

    public ScreenPoint PointerPosition { get; init; }

    /// <summary>The primary (usually left) mouse button.</summary>
    public ButtonState Button0 { get; init; }

    /// <summary>The secondary (usually right) mouse button.</summary>
    public ButtonState Button1 { get; init; }

    /// <summary>Vertical wheel steps this frame; positive when the wheel turns away from the player.</summary>
    public float WheelDelta { get; init; }

    public IReadOnlyList<TouchPoint> Touches { get; init; } = [];

    /// <summary>The keys down during this frame.</summary>
    public InputKey HeldKeys { get; init; }

    /// <summary>The keys that went down this frame.</summary>
    public InputKey PressedKeys { get; init; }

    /// <summary>The characters typed this frame, in order, as the keyboard layout gives them.</summary>
    public string TypedText { get; init; } = string.Empty;

    /// <summary>Real seconds since the previous frame.</summary>
    public float DeltaTime { get; init; }

    public int ScreenWidth { get; init; } = 540;

    public int ScreenHeight { get; init; } = 960;

    /// <summary>True while a text field has the keyboard; the camera keys are then left to it.</summary>
    public bool TextFieldFocused { get; init; }

    public bool IsHeld(InputKey key) => (HeldKeys & key) != 0;

    public bool WasPressed(InputKey key) => (PressedKeys & key) != 0;
}
