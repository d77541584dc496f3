using Archipel.Content;
using Archipel.Foundation;
using Archipel.Platform;
using Archipel.Production;
using Archipel.Ui;
using Archipel.Ui.Input;
using Archipel.Ui.Map;
using Archipel.Ui.MapEntities;
using Archipel.World;
using Raylib_cs;

namespace Archipel.Desktop.Rendering;

/// <summary>
/// Draws the visible part of the map: the cached still layers, the swaying decorations, the objects
/// on the fields, grid lines, sector borders and the clouds, all from one atlas of our own art.
/// World y points up, so a cell's top edge is its larger y.
/// </summary>
public sealed class MapRenderer : IDisposable
{
    private static readonly Color GridTint = new(255, 255, 255, 64);

    // Fields of a row PrepareStep draws at once: a sprite or two to paint at most.
    private const int PreparedFieldsPerStep = 3;

    private readonly EntityRenderer entities;
    private readonly TerrainCache cache = new();
    private readonly CloudLayer clouds = new();
    private TerrainAtlas? atlas;
    private AtlasSlot gridLine;
    private readonly Dictionary<string, AtlasSlot?> borders = new(StringComparer.Ordinal);

    // The field the next step of PrepareStep starts at; none before the first.
    private (int X, int Y)? prepared;

    /// <summary>A renderer of the scene's map, with construction's overlay and the scene's sprite mapping.</summary>
    public MapRenderer(MapManager map, ConstructionManager construction, SpriteMappingManager sprites)
    {
        entities = new EntityRenderer(map, construction, sprites);
    }

    /// <summary>The ships to draw at an island this frame; none draws no ships.</summary>
    public Func<Island, IReadOnlyList<ShipOnMap>>? Ships { get; set; }

    /// <summary>How long drawing the last island into the cache took, in milliseconds.</summary>
    public double LastMapBuildMilliseconds => cache.LastBuildMilliseconds;

    /// <summary>Draws the map of <paramref name="island"/> as <paramref name="camera"/> sees it, animated at <paramref name="seconds"/>.</summary>
    public void Draw(MapManager map, CameraView camera, Island island, IconCatalog? icons, double seconds = 0)
    {
        ArgumentNullException.ThrowIfNull(camera);
        var (art, _) = Cached(map, island);

        var (x0, y0, x1, y1) = CellsInView(camera);
        var screen = ScreenOf(art, camera);

        // The map is the frame's first layer, so clearing is the cheapest way to lay the open sea.
        Raylib.ClearBackground(TerrainPalette.DeepWater);

        // Zoomed out, what stands at rest is drawn into the terrain's chunks and only what moves each frame.
        var far = !TerrainCache.IsClose(screen);
        ChunkObjects? objects = null;
        if (far)
        {
            entities.PrepareFar(island, x0, y0, x1, y1);
            objects = new ChunkObjects(entities, camera, icons, Scene.Current?.Platform.RealTime.Seconds ?? 0d);
        }

        cache.Draw(screen, x0, y0, x1, y1, objects);
        cache.DrawWaves(screen, x0, y0, x1, y1, seconds);
        cache.DrawWind(screen, x0, y0, x1, y1, seconds);
        entities.Draw(camera, island, x0, y0, x1, y1, icons, baked: far);

        screen.Begin();
        if (map.ShowGridLines)
        {
            ForCells(x0, y0, x1, y1, cell =>
            {
                if (map.GridLines.GetTile(cell) is not null)
                {
                    screen.Box(gridLine, cell.x, cell.y, 1f, 1f, GridTint);
                }
            });
        }

        foreach (var marker in map.SectorBorderContainer)
        {
            var at = marker.Position;
            if (at.x >= x0 && at.x <= x1 + 1 && at.y >= y0 && at.y <= y1 + 1 && Border(art, marker.Template) is { } slot)
            {
                screen.Standing(slot, at.x, at.y - 0.06f, 0.22f, 0.22f, 0f, false, Color.White);
            }
        }

        screen.End();

        // On the water above the objects and under the clouds, which hide a ship sailing in from afar.
        if (Ships?.Invoke(island) is { Count: > 0 } ships)
        {
            ShipRenderer.Draw(camera, ships, seconds);
        }

        clouds.Draw(map, island, art, screen, seconds);
        entities.DrawSieges();
    }

    /// <summary>Paints the terrain atlas and makes the sprite atlas now, so the first look at the map does not wait for them.</summary>
    public void Prepare()
    {
        Atlas();
        entities.CreateAtlas();
    }

    /// <summary>
    /// One step of getting the first look at <paramref name="island"/> ready while the loading
    /// screen still covers the map: the terrain's cells first, then the objects in view a few
    /// fields at a time for up to <paramref name="milliseconds"/>, which paints their sprites and
    /// works out their looks, and last the painted sprites made ready to draw. What it draws is drawn over.
    /// True once the map is ready for <paramref name="camera"/>.
    /// </summary>
    public bool PrepareStep(MapManager map, CameraView camera, Island island, IconCatalog? icons, double milliseconds)
    {
        ArgumentNullException.ThrowIfNull(camera);
        ArgumentNullException.ThrowIfNull(map);
        ArgumentNullException.ThrowIfNull(island);
        var art = Atlas();
        if (cache.IsStale(map, island))
        {
            // The cache is read a step a frame too; the objects come after it.
            cache.RebuildStep(map, island, art);
            prepared = null;
            return false;
        }

        var (x0, y0, x1, y1) = CellsInView(camera);
        var baked = !TerrainCache.IsClose(ScreenOf(art, camera));
        var watch = System.Diagnostics.Stopwatch.StartNew();
        var (x, y) = prepared ?? (x0, y1);
        if (y < y0)
        {
            // Readying the sprites painted is long enough to get a step of its own.
            entities.FinishPreparing();
            return true;
        }

        while (y >= y0 && watch.Elapsed.TotalMilliseconds < milliseconds)
        {
            var right = Math.Min(x1, x + PreparedFieldsPerStep - 1);
            entities.Prepare(camera, island, x, y, right, y, icons, baked);
            (x, y) = right >= x1 ? (x0, y - 1) : (right + 1, y);
        }

        prepared = (x, y);
        return false;
    }

    public void Dispose()
    {
        entities.Dispose();
        cache.Dispose();
        clouds.Dispose();
        atlas?.Dispose();
        atlas = null;
    }

    // The cells the camera shows, with a cell to spare on every side.
    private static (int X0, int Y0, int X1, int Y1) CellsInView(CameraView camera)
    {
        var low = camera.ViewportToWorld(new WorldPoint(0f, 0f));
        var high = camera.ViewportToWorld(new WorldPoint(1f, 1f));
        return (
            (int)MathF.Floor(MathF.Min(low.x, high.x)) - 1,
            (int)MathF.Floor(MathF.Min(low.y, high.y)) - 1,
            (int)MathF.Ceiling(MathF.Max(low.x, high.x)) + 1,
            (int)MathF.Ceiling(MathF.Max(low.y, high.y)) + 1);
    }

    private static AtlasQuads ScreenOf(TerrainAtlas art, CameraView camera)
    {
        var origin = camera.WorldToScreen(WorldPoint.zero);
        return new AtlasQuads(art.Texture, origin.x, origin.y, 1f / camera.WorldPerPixel);
    }

    private static void ForCells(int x0, int y0, int x1, int y1, Action<GridCoordinate> action)
    {
        for (var y = y1; y >= y0; y--)
        {
            for (var x = x0; x <= x1; x++)
            {
                action(new GridCoordinate(x, y));
            }
        }
    }

    // The atlas, with the island's terrain cache brought up to date; true when it was drawn again.
    private (TerrainAtlas Art, bool Rebuilt) Cached(MapManager map, Island island)
    {
        ArgumentNullException.ThrowIfNull(map);
        ArgumentNullException.ThrowIfNull(island);
        var art = Atlas();
        if (!cache.IsStale(map, island))
        {
            return (art, false);
        }

        cache.Rebuild(map, island, art);
        return (art, true);
    }

    private TerrainAtlas Atlas()
    {
        if (atlas is null)
        {
            atlas = new TerrainAtlas();
            atlas.TryGet(MapTileNames.GridLine, out gridLine);
        }

        return atlas;
    }

    private AtlasSlot? Border(TerrainAtlas art, string template)
    {
        if (!borders.TryGetValue(template, out var slot))
        {
            slot = art.TryGet(template, out var found) ? found : null;
            borders[template] = slot;
        }

        return slot;
    }
}
