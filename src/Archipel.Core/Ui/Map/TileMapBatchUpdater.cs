using Archipel.Foundation;

namespace Archipel.Ui.Map;

/// <summary>
/// Collects tile changes for one layer and applies them in one go, so edge tiles are worked out
/// once against their final neighbours rather than after every single placement.
/// </summary>
public sealed class TileMapBatchUpdater
{
    private readonly List<(GridCoordinate Cell, TileTransform Transform)> transforms = [];

    /// <summary>Starts a batch; by default the layer is emptied at once.</summary>
    public TileMapBatchUpdater(TileLayer map, bool clear = true)
    {
        ArgumentNullException.ThrowIfNull(map);
        Map = map;
        if (clear)
        {
            map.ClearAllTiles();
        }
    }

    public TileLayer Map { get; }

    public List<GridCoordinate> Positions { get; } = [];

    public List<MapTile?> Tiles { get; } = [];

    /// <summary>Records a tile (null removes); nothing changes before <see cref="Commit"/>.</summary>
    public void SetTile(GridCoordinate coordinate, MapTile? tile)
    {
        Positions.Add(coordinate);
        Tiles.Add(tile);
    }

    /// <summary>Records a placement applied after the tiles at <see cref="Commit"/>.</summary>
    public void SetTransform(GridCoordinate coordinate, TileTransform transform) => transforms.Add((coordinate, transform));

    /// <summary>Applies everything recorded and starts empty again.</summary>
    public void Commit()
    {
        Map.SetTiles(Positions, Tiles);
        foreach (var (cell, transform) in transforms)
        {
            Map.SetTransform(cell, transform);
        }

        Positions.Clear();
        Tiles.Clear();
        transforms.Clear();
    }
}
