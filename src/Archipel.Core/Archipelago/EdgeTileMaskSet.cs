namespace Archipel.Archipelago;

/// <summary>
/// Which 8-bit neighbour masks an edge tile set can draw. Generation asks it so that it never
/// leaves a coast shape the map cannot show; the map's own tile art decides what it holds.
/// </summary>
public sealed class EdgeTileMaskSet
{
    private const int MaskCount = 256;

    private readonly bool[] drawable = new bool[MaskCount];

    /// <summary>A set drawing exactly <paramref name="drawableMasks"/>; masks outside 0..255 are rejected.</summary>
    public EdgeTileMaskSet(IEnumerable<int> drawableMasks)
    {
        ArgumentNullException.ThrowIfNull(drawableMasks);
        foreach (var mask in drawableMasks)
        {
            if ((uint)mask >= MaskCount)
            {
                throw new ArgumentOutOfRangeException(nameof(drawableMasks), mask, "A neighbour mask is 0 to 255.");
            }

            drawable[mask] = true;
        }
    }

    /// <summary>Art that covers every pattern, as our own drawn coasts and mountain edges do.</summary>
    public static EdgeTileMaskSet AllDrawable { get; } = new(Enumerable.Range(0, MaskCount));

    /// <summary>The set of the masks for which <paramref name="isDrawable"/> holds.</summary>
    public static EdgeTileMaskSet Where(Func<int, bool> isDrawable)
    {
        ArgumentNullException.ThrowIfNull(isDrawable);
        return new EdgeTileMaskSet(Enumerable.Range(0, MaskCount).Where(isDrawable));
    }

    /// <summary>True when a tile for <paramref name="mask"/> can be drawn; never for a mask above 255.</summary>
    public bool HasSprite(int mask) => (uint)mask < MaskCount && drawable[mask];
}
