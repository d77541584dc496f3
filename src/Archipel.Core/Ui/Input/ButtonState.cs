namespace Archipel.Ui.Input;

/// <summary>A mouse button in one frame: held, went down this frame, came up this frame.</summary>
public readonly record struct ButtonState(bool Held, bool Pressed, bool Released)
{
    public static readonly ButtonState Up = default;

    /// <summary>The state of a button that was <paramref name="wasHeld"/> last frame and is <paramref name="held"/> now.</summary>
    public static ButtonState From(bool wasHeld, bool held) => new(held, held && !wasHeld, wasHeld && !held);
}
