namespace Archipel.Ui.Widgets;

/// <summary>Distances in from each side of a rectangle.</summary>
public readonly record struct UiPadding(float Left, float Top, float Right, float Bottom)
{
    public static readonly UiPadding zero = new(0f, 0f, 0f, 0f);

    public float Horizontal => Left + Right;

    public float Vertical => Top + Bottom;

    public static UiPadding All(float value) => new(value, value, value, value);
}
