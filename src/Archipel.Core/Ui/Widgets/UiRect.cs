using System.Globalization;
using System.Numerics;

namespace Archipel.Ui.Widgets;

/// <summary>A rectangle in canvas units; the origin is the top left and y grows downwards.</summary>
public readonly record struct UiRect(float X, float Y, float Width, float Height)
{
    public float Right => X + Width;

    public float Bottom => Y + Height;

    public Vector2 Position => new(X, Y);

    public Vector2 Size => new(Width, Height);

    public Vector2 Center => new(X + (Width / 2f), Y + (Height / 2f));

    public static UiRect FromMinMax(float minX, float minY, float maxX, float maxY) => new(minX, minY, maxX - minX, maxY - minY);

    /// <summary>True for a point inside; the right and bottom edges belong to the neighbour.</summary>
    public bool Contains(Vector2 point) =>
        point.X >= X && point.X < Right && point.Y >= Y && point.Y < Bottom;

    /// <summary>The overlap with <paramref name="other"/>; empty (zero size) when they do not meet.</summary>
    public UiRect Intersect(UiRect other)
    {
        var minX = MathF.Max(X, other.X);
        var minY = MathF.Max(Y, other.Y);
        var maxX = MathF.Min(Right, other.Right);
        var maxY = MathF.Min(Bottom, other.Bottom);
        return maxX <= minX || maxY <= minY ? new UiRect(minX, minY, 0f, 0f) : FromMinMax(minX, minY, maxX, maxY);
    }

    /// <summary>This rectangle shrunk by <paramref name="padding"/> on each side, never below zero size.</summary>
    public UiRect Inset(UiPadding padding) =>
        new(X + padding.Left, Y + padding.Top, MathF.Max(0f, Width - padding.Horizontal), MathF.Max(0f, Height - padding.Vertical));

    public override string ToString() =>
        string.Create(CultureInfo.InvariantCulture, $"({X}, {Y}, {Width} x {Height})");
}
