using Archipel.Foundation;

namespace Archipel.Ui.Map;

/// <summary>
/// A tile that can be placed on a <see cref="TileLayer"/>. The plain tile always shows one sprite;
/// subclasses pick theirs from the neighbourhood or at random.
/// </summary>
public class MapTile
{
    public MapTile(string name, string? sprite = null)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        Name = name;
        Sprite = sprite ?? name;
    }

    public string Name { get; }

    /// <summary>The sprite the renderer resolves by name.</summary>
    public string? Sprite { get; set; }

    public Colour Colour { get; set; } = Colour.white;

    /// <summary>
    /// True when the drawn sprite depends on the neighbouring cells, so a change next door must
    /// redraw this cell as well.
    /// </summary>
    public virtual bool DependsOnNeighbours => false;

    /// <summary>What to draw at <paramref name="location"/>; null leaves the cell as it is.</summary>
    public virtual TileData? GetTileData(TileLayer layer, GridCoordinate location) =>
        new TileData(Sprite, Colour, TileTransform.Identity);

    /// <summary>Redraws the cells a change at <paramref name="location"/> affects.</summary>
    public virtual void RefreshTile(TileLayer layer, GridCoordinate location)
    {
        ArgumentNullException.ThrowIfNull(layer);
        layer.RefreshCell(location);
    }

    public override string ToString() => Name;
}
