/*
 * Adds and subtracts integer pairs axis by axis, giving new values that compare by content.
 */
namespace Archipel.Foundation;

/// <summary>An integer (x, y) pair addressing a grid field.</summary>
public readonly record struct GridCoordinate(int x, int y)
{
    public static readonly GridCoordinate zero = new(0, 0);

    public static GridCoordinate operator +(GridCoordinate a, GridCoordinate b) => new(a.x + b.x, a.y + b.y);

    public static GridCoordinate operator -(GridCoordinate a, GridCoordinate b) => new(a.x - b.x, a.y - b.y);

    /// <summary>
    /// Replaces the record's generated text, so x 3 and y -1 print as "(3, -1)".
    /// </summary>
    public override string ToString() => $"({x}, {y})";
}
