using Archipel.Foundation;

namespace Archipel.Ui.Map;

/// <summary>A tile showing one of several variants, drawn from the shared generator.</summary>
public class RandomTile : OverrideTile
{
    public RandomTile(string name, IEnumerable<string> sprites)
        : base(name)
    {
        ArgumentNullException.ThrowIfNull(sprites);
        Sprites = [.. sprites];
    }

    public List<string> Sprites { get; }

    public override TileData? GetTileData(TileLayer layer, GridCoordinate location)
    {
        // Variants overlap their neighbours; a depth unique per cell keeps their order stable.
        var sum = location.x + location.y;
        var depth = (sum * (sum + 1) / 2) + location.y;
        return new TileData(Sprites.Random(), Colour, TileTransform.Identity with { OffsetZ = depth });
    }
}
