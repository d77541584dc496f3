/*
 * Adds, subtracts and scales coordinate pairs component by component, returning a new value each
 * time.
 */
namespace Archipel.Foundation;

/// <summary>A float (x, y) pair in world units.</summary>
public readonly record struct WorldPoint(float x, float y)
{
    public static readonly WorldPoint zero = new(0f, 0f);

    public static WorldPoint operator +(WorldPoint a, WorldPoint b) => new(a.x + b.x, a.y + b.y);

    public static WorldPoint operator -(WorldPoint a, WorldPoint b) => new(a.x - b.x, a.y - b.y);

    public static WorldPoint operator *(WorldPoint a, float f) => new(a.x * f, a.y * f);

    /// <summary>
    /// Invariant culture keeps the decimal point, so 1.5 and 2 give "(1.5, 2)" under any locale.
    /// </summary>
    public override string ToString() =>
        string.Create(System.Globalization.CultureInfo.InvariantCulture, $"({x}, {y})");
}
