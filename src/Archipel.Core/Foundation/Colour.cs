namespace Archipel.Foundation;

/// <summary>A colour with float channels in [0, 1], as the model and the widgets use it.</summary>
public readonly record struct Colour(float r, float g, float b, float a = 1f)
{
    public static readonly Colour white = new(1f, 1f, 1f);
    public static readonly Colour black = new(0f, 0f, 0f);
    public static readonly Colour clear = new(0f, 0f, 0f, 0f);
}
