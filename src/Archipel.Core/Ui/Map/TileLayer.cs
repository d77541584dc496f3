using Archipel.Foundation;

namespace Archipel.Ui.Map;

/// <summary>
/// One layer of the map as data: which tile stands in each cell and what it draws there. The
/// renderer reads <see cref="Cells"/>; nothing here knows about pixels.
/// </summary>
public sealed class TileLayer
{
    private readonly Dictionary<GridCoordinate, MapTile> tiles = [];
    private readonly Dictionary<GridCoordinate, TileData> drawn = [];
    private GridCoordinate boundsMin;
    private GridCoordinate boundsMax = new(-1, -1);
    private List<GridCoordinate>? pending;

    public TileLayer(string name, float cellSize = 1f)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        if (!(cellSize > 0f))
        {
            throw new ArgumentOutOfRangeException(nameof(cellSize), cellSize, "A cell has a positive size.");
        }

        Name = name;
        CellSize = cellSize;
    }

    public string Name { get; }

    /// <summary>World width of one cell.</summary>
    public float CellSize { get; }

    /// <summary>World position of the lower-left corner of cell (0, 0).</summary>
    public WorldPoint Origin { get; set; } = WorldPoint.zero;

    /// <summary>Where inside its cell a tile sits, as a fraction of the cell.</summary>
    public WorldPoint TileAnchor { get; set; } = new(0.5f, 0.5f);

    public int Count => tiles.Count;

    /// <summary>Grows with every change to the layer, so a renderer caching it knows when to draw it again.</summary>
    public int Version { get; private set; }

    /// <summary>Every cell holding a tile, with what it draws (null sprite when the art had none).</summary>
    public IEnumerable<(GridCoordinate Cell, MapTile Tile, TileData Data)> Cells =>
        tiles.Select(pair => (pair.Key, pair.Value, drawn.GetValueOrDefault(pair.Key)));

    /// <summary>The cell range that holds tiles after <see cref="CompressBounds"/>; empty when max is below min.</summary>
    public (GridCoordinate Min, GridCoordinate Max) CellBounds => (boundsMin, boundsMax);

    public MapTile? GetTile(GridCoordinate cell) => tiles.GetValueOrDefault(cell);

    public TileData? GetTileData(GridCoordinate cell) => drawn.TryGetValue(cell, out var data) ? data : null;

    /// <summary>Places or removes (null) one tile and redraws what it affects.</summary>
    public void SetTile(GridCoordinate cell, MapTile? tile)
    {
        Version++;
        var old = tiles.GetValueOrDefault(cell);
        Assign(cell, tile);

        // The old and the new tile may both ask for the same cells; each is drawn once, so a random
        // variant is not drawn twice.
        pending = [];
        try
        {
            old?.RefreshTile(this, cell);
            tile?.RefreshTile(this, cell);
            if (tile is null && old is null)
            {
                RefreshNeighbours(cell);
            }
        }
        finally
        {
            var cells = pending;
            pending = null;
            foreach (var next in cells)
            {
                RefreshCell(next);
            }
        }
    }

    /// <summary>Places many tiles at once: each changed cell is drawn once, then the edge cells around them.</summary>
    public void SetTiles(IReadOnlyList<GridCoordinate> cells, IReadOnlyList<MapTile?> newTiles)
    {
        ArgumentNullException.ThrowIfNull(cells);
        ArgumentNullException.ThrowIfNull(newTiles);
        if (cells.Count != newTiles.Count)
        {
            throw new ArgumentException("Every position needs a tile.", nameof(newTiles));
        }

        Version++;

        for (var i = 0; i < cells.Count; i++)
        {
            Assign(cells[i], newTiles[i]);
        }

        var changed = new HashSet<GridCoordinate>();
        foreach (var cell in cells)
        {
            if (changed.Add(cell))
            {
                RefreshCell(cell);
            }
        }

        var neighbours = new HashSet<GridCoordinate>();
        foreach (var cell in cells)
        {
            for (var dx = -1; dx <= 1; dx++)
            {
                for (var dy = -1; dy <= 1; dy++)
                {
                    var next = new GridCoordinate(cell.x + dx, cell.y + dy);
                    if (!changed.Contains(next) && tiles.TryGetValue(next, out var tile) && tile.DependsOnNeighbours && neighbours.Add(next))
                    {
                        RefreshCell(next);
                    }
                }
            }
        }
    }

    /// <summary>Recomputes what the cell's tile draws there.</summary>
    public void RefreshCell(GridCoordinate cell)
    {
        Version++;
        if (pending is not null)
        {
            if (!pending.Contains(cell))
            {
                pending.Add(cell);
            }

            return;
        }

        if (!tiles.TryGetValue(cell, out var tile))
        {
            drawn.Remove(cell);
            return;
        }

        var data = tile.GetTileData(this, cell);
        if (data is { } value)
        {
            drawn[cell] = value;
        }
        else if (!drawn.ContainsKey(cell))
        {
            drawn[cell] = new TileData(null, tile.Colour, TileTransform.Identity);
        }
    }

    /// <summary>Sets the placement of the sprite already in a cell; an empty cell is left alone.</summary>
    public void SetTransform(GridCoordinate cell, TileTransform transform)
    {
        if (drawn.TryGetValue(cell, out var data))
        {
            Version++;
            drawn[cell] = data with { Transform = transform };
        }
    }

    public void ClearAllTiles()
    {
        Version++;
        tiles.Clear();
        drawn.Clear();
        boundsMin = GridCoordinate.zero;
        boundsMax = new GridCoordinate(-1, -1);
    }

    /// <summary>Shrinks the bounds to the cells that hold tiles.</summary>
    public void CompressBounds()
    {
        if (tiles.Count == 0)
        {
            boundsMin = GridCoordinate.zero;
            boundsMax = new GridCoordinate(-1, -1);
            return;
        }

        int minX = int.MaxValue, minY = int.MaxValue, maxX = int.MinValue, maxY = int.MinValue;
        foreach (var cell in tiles.Keys)
        {
            minX = Math.Min(minX, cell.x);
            minY = Math.Min(minY, cell.y);
            maxX = Math.Max(maxX, cell.x);
            maxY = Math.Max(maxY, cell.y);
        }

        boundsMin = new GridCoordinate(minX, minY);
        boundsMax = new GridCoordinate(maxX, maxY);
    }

    /// <summary>The world area the bounds cover; zero-sized at the origin when empty.</summary>
    public WorldRect DrawnArea
    {
        get
        {
            if (boundsMax.x < boundsMin.x || boundsMax.y < boundsMin.y)
            {
                return new WorldRect(Origin.x, Origin.y, 0f, 0f);
            }

            var min = CellToWorld(boundsMin);
            return new WorldRect(
                min.x,
                min.y,
                (boundsMax.x - boundsMin.x + 1) * CellSize,
                (boundsMax.y - boundsMin.y + 1) * CellSize);
        }
    }

    /// <summary>World position of a cell's lower-left corner.</summary>
    public WorldPoint CellToWorld(GridCoordinate cell) => new(Origin.x + (cell.x * CellSize), Origin.y + (cell.y * CellSize));

    /// <summary>The cell containing a world position.</summary>
    public GridCoordinate WorldToCell(WorldPoint point) =>
        new((int)MathF.Floor((point.x - Origin.x) / CellSize), (int)MathF.Floor((point.y - Origin.y) / CellSize));

    /// <summary>World offset from a cell's corner to where its tile sits.</summary>
    public WorldPoint TileAnchorOffset => new(TileAnchor.x * CellSize, TileAnchor.y * CellSize);

    private void Assign(GridCoordinate cell, MapTile? tile)
    {
        if (tile is null)
        {
            tiles.Remove(cell);
            drawn.Remove(cell);
        }
        else
        {
            tiles[cell] = tile;
        }
    }

    private void RefreshNeighbours(GridCoordinate cell)
    {
        for (var dx = -1; dx <= 1; dx++)
        {
            for (var dy = -1; dy <= 1; dy++)
            {
                var next = new GridCoordinate(cell.x + dx, cell.y + dy);
                if (tiles.TryGetValue(next, out var tile) && tile.DependsOnNeighbours)
                {
                    RefreshCell(next);
                }
            }
        }
    }
}
