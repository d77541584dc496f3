namespace Archipel.Ui.Input;

/// <summary>A point on the screen in logical window pixels: (0, 0) is the top-left corner and y grows downward.</summary>
public readonly record struct ScreenPoint(float x, float y)
{
    public static ScreenPoint operator +(ScreenPoint a, ScreenPoint b) => new(a.x + b.x, a.y + b.y);

    public static ScreenPoint operator -(ScreenPoint a, ScreenPoint b) => new(a.x - b.x, a.y - b.y);

    public float Distance(ScreenPoint other)
    {
        var dx = x - other.x;
        var dy = y - other.y;
        return MathF.Sqrt((dx * dx) + (dy * dy));
    }

    public override string ToString() =>
        string.Create(System.Globalization.CultureInfo.InvariantCulture, $"({x}, {y})");
}
