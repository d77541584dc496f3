namespace Archipel.Foundation;

// Vector and rectangle maths for input, camera and map rendering.
public static partial class TypeExtensions
{
    public static WorldPoint ToWorldPoint(this GridCoordinate value) => new(value.x, value.y);

    public static WorldPoint WithX(this WorldPoint value, float x) => new(x, value.y);

    public static WorldPoint WithY(this WorldPoint value, float y) => new(value.x, y);

    public static GridCoordinate WithX(this GridCoordinate value, int x) => new(x, value.y);

    public static GridCoordinate WithY(this GridCoordinate value, int y) => new(value.x, y);

    public static float Distance(this WorldPoint a, WorldPoint b)
    {
        var dx = a.x - b.x;
        var dy = a.y - b.y;
        return MathF.Sqrt((dx * dx) + (dy * dy));
    }

    public static float Distance(this GridCoordinate a, GridCoordinate b) => a.ToWorldPoint().Distance(b.ToWorldPoint());

    /// <summary>The smaller of the two axis distances.</summary>
    public static float MinAxisDistance(this WorldPoint a, WorldPoint b) =>
        MathF.Min(MathF.Abs(a.x - b.x), MathF.Abs(a.y - b.y));

    /// <summary>The smaller of the two axis distances, each first multiplied by its weight.</summary>
    public static float MinAxisDistance(this WorldPoint a, WorldPoint b, WorldPoint weight) =>
        MathF.Min(weight.x * MathF.Abs(a.x - b.x), weight.y * MathF.Abs(a.y - b.y));

    public static int MinAxisDistance(this GridCoordinate a, GridCoordinate b) =>
        Math.Min(Math.Abs(a.x - b.x), Math.Abs(a.y - b.y));

    /// <summary>The component-wise minimum.</summary>
    public static WorldPoint Min(this WorldPoint a, WorldPoint b) => new(MathF.Min(a.x, b.x), MathF.Min(a.y, b.y));

    /// <summary>The component-wise minimum.</summary>
    public static GridCoordinate Min(this GridCoordinate a, GridCoordinate b) => new(Math.Min(a.x, b.x), Math.Min(a.y, b.y));

    public static float MinComponent(this WorldPoint value) => MathF.Min(value.x, value.y);

    public static int MinComponent(this GridCoordinate value) => Math.Min(value.x, value.y);

    /// <summary>(y, -x).</summary>
    public static WorldPoint PerpendicularClockwise(this WorldPoint value) => new(value.y, -value.x);

    /// <summary>(-y, x).</summary>
    public static WorldPoint PerpendicularCounterClockwise(this WorldPoint value) => new(-value.y, value.x);

    /// <summary>Linear interpolation with t clamped to [0, 1].</summary>
    public static WorldPoint Lerp(this WorldPoint a, WorldPoint b, float t)
    {
        t = Math.Clamp(t, 0f, 1f);
        return new WorldPoint(a.x + ((b.x - a.x) * t), a.y + ((b.y - a.y) * t));
    }

    public static WorldPoint TopCenter(this WorldRect rect) => new(rect.x + (rect.width / 2f), rect.yMax);

    public static WorldPoint BottomCenter(this WorldRect rect) => new(rect.x + (rect.width / 2f), rect.yMin);

    /// <summary>The rectangle shrunk by a padding on each side; it never turns inside out.</summary>
    public static WorldRect Shrink(this WorldRect rect, float top, float right, float bottom, float left) =>
        new(rect.x + left, rect.y + bottom, MathF.Max(0f, rect.width - left - right), MathF.Max(0f, rect.height - top - bottom));
}
