using System.Diagnostics;
using System.Globalization;
using Archipel.Foundation;
using Archipel.Platform;
using Archipel.Ui.Map;
using Archipel.Ui.MapEntities;
using Archipel.World;
using Raylib_cs;

namespace Archipel.Desktop.Rendering;

/// <summary>
/// The map's still layers (shallows, reef, ground, coasts, mountains, deposits, still decorations)
/// read once per island and drawn into square chunks of render texture the first time each is in
/// view; a frame draws the visible chunks. Close up, where a chunk's pixels would show, the same
/// cells are drawn straight from the atlas.
/// </summary>
internal sealed class TerrainCache : IDisposable
{
    public const int CHUNK_CELLS = 16;
    public const int PIXELS_PER_CELL = 24;

    // The shallows are a small picture stretched over the map: texels per field, and how far from land they reach.
    private const int WATER_TEXELS = 2;
    private const float SHALLOW_REACH = 3.2f;

    // Decorations are drawn larger than their fifth of a field so they read at a glance.
    private const float DECORATION_SCALE = 1.9f;

    private readonly Dictionary<(int X, int Y), RenderTexture2D> chunks = [];

    // What each chunk shows of the objects at rest, and when it was drawn.
    private readonly Dictionary<(int X, int Y), (EntityChunkStamp Stamp, double At)> objectStamps = [];
    private const double GrowthRedrawSeconds = 0.5;

    // Chunks near land; each is drawn the first time it is needed, a few per frame.
    private readonly HashSet<(int X, int Y)> wanted = [];
    private TerrainAtlas? atlas;

    // Chunks of the island shown before, kept to be drawn over rather than made anew.
    private readonly Stack<RenderTexture2D> spare = new();
    private Texture2D water;
    private readonly List<Decoration> still = [];
    private readonly List<(float X, float Y, float Phase)> waves = [];
    private AtlasSlot wave;
    private bool hasWave;
    private readonly Dictionary<(int X, int Y), List<Decoration>> wind = [];
    private Cell[] cells = [];
    private int minX;
    private int minY;
    private int width;
    private int height;
    private Island? island;
    private (int, int, int, int) versions;

    // The island and layer versions a rebuild spread over steps is reading, and its next step.
    private Island? building;
    private (int, int, int, int) buildingVersions;
    private int buildStep;
    private double buildMilliseconds;

    /// <summary>How long the last rebuild took, in milliseconds.</summary>
    public double LastBuildMilliseconds { get; private set; }

    public bool IsStale(MapManager map, Island shown) =>
        !ReferenceEquals(island, shown) || versions != VersionsOf(map);

    /// <summary>Reads the layers into cells and the shallows; the chunks near land are drawn as they come into view.</summary>
    public void Rebuild(MapManager map, Island shown, TerrainAtlas atlas)
    {
        while (!RebuildStep(map, shown, atlas))
        {
        }
    }

    /// <summary>
    /// One of the few steps of <see cref="Rebuild"/>, for a caller spreading it over frames; true
    /// once the cache is up to date. It stays stale until the last step, and starts over when the
    /// layers change in between.
    /// </summary>
    public bool RebuildStep(MapManager map, Island shown, TerrainAtlas atlas)
    {
        var watch = Stopwatch.StartNew();
        var now = VersionsOf(map);
        if (!ReferenceEquals(building, shown) || buildingVersions != now || !ReferenceEquals(this.atlas, atlas))
        {
            building = shown;
            buildingVersions = now;
            buildStep = 0;
            buildMilliseconds = 0;
        }

        this.atlas = atlas;
        switch (buildStep++)
        {
            case 0:
                island = null;
                ReleaseChunks();
                Read(map, atlas);
                break;
            case 1:
                // The still and the swaying decorations are read in steps of their own: together
                // they were the longest step on a large island.
                still.Clear();
                wind.Clear();
                ReadStillDecorations(map, atlas);
                break;
            case 2:
                ReadDecorations(map.EnvironmentWind, atlas, null, wind);
                break;
            default:
                FinishRebuild(shown);
                break;
        }

        buildMilliseconds += watch.Elapsed.TotalMilliseconds;
        if (buildStep <= 3)
        {
            return false;
        }

        LastBuildMilliseconds = buildMilliseconds;
        Log.Info(string.Create(
            CultureInfo.InvariantCulture,
            $"Map of {shown.MapSize.x} x {shown.MapSize.y} fields drawn in {LastBuildMilliseconds:F1} ms ({wanted.Count} chunks to draw when zoomed out)."));
        return true;
    }

    private void FinishRebuild(Island shown)
    {
        island = shown;
        versions = buildingVersions;
        building = null;
        water = DrawShallows();
        wanted.Clear();
        for (var cy = FloorDiv(minY, CHUNK_CELLS); cy * CHUNK_CELLS < minY + height; cy++)
        {
            for (var cx = FloorDiv(minX, CHUNK_CELLS); cx * CHUNK_CELLS < minX + width; cx++)
            {
                if (HasLand(cx * CHUNK_CELLS, cy * CHUNK_CELLS))
                {
                    wanted.Add((cx, cy));
                }
            }
        }
    }

    /// <summary>
    /// Draws the still layers over the cells x0..x1, y0..y1 on the screen; zoomed out, with the
    /// objects at rest that <paramref name="objects"/> draws into the chunks.
    /// </summary>
    public void Draw(AtlasQuads screen, int x0, int y0, int x1, int y1, ChunkObjects? objects = null)
    {
        if (IsClose(screen))
        {
            DrawWaterCells(screen, x0, y0, x1, y1);
            screen.Begin();
            DrawCells(screen, x0, y0, x1, y1, withWind: false);
            screen.End();
            return;
        }

        DrawChunks(screen, x0, y0, x1, y1, objects);
    }

    /// <summary>Close up the map is drawn cell by cell from the atlas; farther out from the cached chunks.</summary>
    public static bool IsClose(AtlasQuads screen) => screen.PixelsPerUnit > PIXELS_PER_CELL * 1.25f;

    // Close up only the fields the ground does not cover get water: fewer pixels to fill.
    private void DrawWaterCells(AtlasQuads screen, int x0, int y0, int x1, int y1)
    {
        if (water.Id == 0)
        {
            return;
        }

        for (var y = Math.Max(y0, minY); y <= Math.Min(y1, minY + height - 1); y++)
        {
            for (var x = Math.Max(x0, minX); x <= Math.Min(x1, minX + width - 1); x++)
            {
                ref var cell = ref cells[Index(x, y)];
                if (cell.Land && cell.HasBase)
                {
                    continue;
                }

                var topLeft = screen.Pixel(x, y + 1);
                var bottomRight = screen.Pixel(x + 1, y);
                Raylib.DrawTexturePro(
                    water,
                    new Rectangle((x - minX) * WATER_TEXELS, (minY + height - 1 - y) * WATER_TEXELS, WATER_TEXELS, WATER_TEXELS),
                    new Rectangle(topLeft.X, topLeft.Y, bottomRight.X - topLeft.X, bottomRight.Y - topLeft.Y),
                    System.Numerics.Vector2.Zero,
                    0f,
                    Color.White);
            }
        }
    }

    private void DrawWater(AtlasQuads screen)
    {
        if (water.Id != 0)
        {
            var waterTopLeft = screen.Pixel(minX, minY + height);
            var waterBottomRight = screen.Pixel(minX + width, minY);
            Raylib.DrawTexturePro(
                water,
                new Rectangle(0, 0, water.Width, water.Height),
                new Rectangle(waterTopLeft.X, waterTopLeft.Y, waterBottomRight.X - waterTopLeft.X, waterBottomRight.Y - waterTopLeft.Y),
                System.Numerics.Vector2.Zero,
                0f,
                Color.White);
        }
    }

    private void DrawChunks(AtlasQuads screen, int x0, int y0, int x1, int y1, ChunkObjects? objects)
    {
        const int DrawnPerFrame = 6;
        var size = CHUNK_CELLS * PIXELS_PER_CELL;
        var drawn = 0;
        var regrown = 0;
        var now = objects?.Now ?? 0d;
        for (var cy = FloorDiv(y0, CHUNK_CELLS); cy <= FloorDiv(y1, CHUNK_CELLS); cy++)
        {
            for (var cx = FloorDiv(x0, CHUNK_CELLS); cx <= FloorDiv(x1, CHUNK_CELLS); cx++)
            {
                if (!wanted.Contains((cx, cy)) || atlas is null)
                {
                    continue;
                }

                var known = chunks.TryGetValue((cx, cy), out var chunk);
                var stamp = objects?.Renderer.ChunkStamp(cx, cy) ?? default;
                var shown = known && objectStamps.TryGetValue((cx, cy), out var was) ? was : (Stamp: default(EntityChunkStamp), At: 0d);

                // A chunk is drawn again at once when what stands on it changed, now and then when only growth did.
                var stale = !known || (objects is not null && shown.Stamp.Layout != stamp.Layout);
                var regrow = !stale && objects is not null && shown.Stamp.Growth != stamp.Growth && regrown == 0 && now - shown.At >= GrowthRedrawSeconds;
                if (stale || regrow)
                {
                    if (drawn >= DrawnPerFrame)
                    {
                        // Until its turn comes the chunk's fields and objects are drawn one by one.
                        var (fx, fy) = (cx * CHUNK_CELLS, cy * CHUNK_CELLS);
                        DrawWaterCells(screen, fx, fy, fx + CHUNK_CELLS - 1, fy + CHUNK_CELLS - 1);
                        screen.Begin();
                        DrawCells(screen, fx, fy, fx + CHUNK_CELLS - 1, fy + CHUNK_CELLS - 1, withWind: false);
                        screen.End();
                        objects?.Renderer.DrawChunkOnScreen(objects.Camera, cx, cy, objects.Icons);
                        continue;
                    }

                    chunk = DrawChunk(atlas, cx, cy, objects, known ? chunk : null);
                    chunks[(cx, cy)] = chunk;
                    objectStamps[(cx, cy)] = (stamp, now);
                    drawn++;
                    regrown += regrow ? 1 : 0;
                }

                var topLeft = screen.Pixel(cx * CHUNK_CELLS, (cy + 1) * CHUNK_CELLS);
                var bottomRight = screen.Pixel((cx + 1) * CHUNK_CELLS, cy * CHUNK_CELLS);
                Raylib.DrawTexturePro(
                    chunk.Texture,
                    new Rectangle(0, 0, size, -size),
                    new Rectangle(topLeft.X, topLeft.Y, bottomRight.X - topLeft.X, bottomRight.Y - topLeft.Y),
                    System.Numerics.Vector2.Zero,
                    0f,
                    Color.White);
            }
        }
    }

    /// <summary>Draws the swaying decorations over the cells x0..x1, y0..y1 at <paramref name="seconds"/>.</summary>
    public void DrawWind(AtlasQuads screen, int x0, int y0, int x1, int y1, double seconds)
    {
        // Farther out the sway would be a pixel at most; the chunks hold the decorations standing still.
        if (!IsClose(screen))
        {
            return;
        }

        screen.Begin();
        for (var cy = FloorDiv(y1, CHUNK_CELLS); cy >= FloorDiv(y0, CHUNK_CELLS); cy--)
        {
            for (var cx = FloorDiv(x0, CHUNK_CELLS); cx <= FloorDiv(x1, CHUNK_CELLS); cx++)
            {
                if (!wind.TryGetValue((cx, cy), out var list))
                {
                    continue;
                }

                foreach (var d in list)
                {
                    if (d.X < x0 || d.X > x1 + 1 || d.Y < y0 || d.Y > y1 + 1)
                    {
                        continue;
                    }

                    // Gusts roll across the island: the phase follows the position.
                    var gust = MathF.Sin((float)(seconds * 1.6) + (d.X * 0.9f) + (d.Y * 0.4f));
                    var lean = (0.6f + (0.4f * gust)) * 0.035f * d.Impact;
                    screen.Standing(d.Slot, d.X, d.Y, d.Size, d.Size, lean, d.Mirror, Color.White);
                }
            }
        }

        screen.End();
    }

    public void Dispose()
    {
        ReleaseChunks(keepSpare: false);
        wanted.Clear();
        island = null;
    }

    private static int FloorDiv(int value, int by) => (int)MathF.Floor(value / (float)by);

    private static (int, int, int, int) VersionsOf(MapManager map) =>
        (map.Background.Version, map.Water.Version, map.EnvironmentStatic.Version, map.EnvironmentWind.Version);

    private void ReleaseChunks(bool keepSpare = true)
    {
        foreach (var chunk in chunks.Values)
        {
            if (keepSpare)
            {
                spare.Push(chunk);
            }
            else
            {
                Raylib.UnloadRenderTexture(chunk);
            }
        }

        chunks.Clear();
        objectStamps.Clear();
        if (!keepSpare)
        {
            while (spare.TryPop(out var unused))
            {
                Raylib.UnloadRenderTexture(unused);
            }
        }

        if (water.Id != 0)
        {
            Raylib.UnloadTexture(water);
            water = default;
        }
    }

    private void Read(MapManager map, TerrainAtlas atlas)
    {
        var (low, high) = map.Background.CellBounds;
        minX = low.x;
        minY = low.y;
        width = Math.Max(0, high.x - low.x + 1);
        height = Math.Max(0, high.y - low.y + 1);
        cells = new Cell[width * height];
        var grounds = new AtlasSlot[TerrainArt.GroundVariants];
        for (var i = 0; i < grounds.Length; i++)
        {
            atlas.TryGet(TerrainArt.GroundVariant(i), out grounds[i]);
        }

        hasWave = atlas.TryGet(TerrainArt.Wave, out wave);

        foreach (var (cell, tile, data) in map.Background.Cells)
        {
            var index = Index(cell.x, cell.y);
            if (index < 0)
            {
                continue;
            }

            var entry = new Cell { Turn = data.Transform.RotationZ };
            var sprite = data.Sprite ?? tile.Sprite;
            var variant = grounds[(int)(MapNoise.At(cell.x, cell.y, 3) * 3.999f)];
            if (ReferenceEquals(tile, map.WaterGroundTile))
            {
                entry.HasBase = atlas.TryGet(sprite, out entry.Base);
            }
            else if (ReferenceEquals(tile, map.GroundTile))
            {
                entry = new Cell { HasBase = true, Base = variant, Land = true, Opaque = true };
            }
            else if (tile is OverrideTile { BaseType: { } mountain } && ReferenceEquals(mountain, map.MountainTile))
            {
                entry.Land = true;
                entry.HasBase = mountain.GetSprite(mountain.NeighbourMask(map.Background, cell)) is { } rock
                    && atlas.TryGet(rock.Sprite, out entry.Base);
                entry.Opaque = true;
                entry.HasOverlay = atlas.TryGet(sprite, out entry.Overlay);
            }
            else if (tile is EdgedTile)
            {
                entry.Land = true;
                entry.HasBase = atlas.TryGet(sprite, out entry.Base);
                entry.Opaque = ReferenceEquals(tile, map.MountainTile);
            }
            else if (sprite?.StartsWith(MapTileNames.DepositPrefix, StringComparison.Ordinal) == true)
            {
                entry.Land = true;
                entry.HasBase = true;
                entry.Base = variant;
                entry.Opaque = true;
                entry.HasOverlay = atlas.TryGet(sprite, out entry.Overlay);
            }
            else
            {
                entry.Land = true;
                entry.HasBase = atlas.TryGet(sprite, out entry.Base);
            }

            cells[index] = entry;
        }

        foreach (var (cell, _, data) in map.Water.Cells)
        {
            var index = Index(cell.x, cell.y);
            if (index >= 0 && data.Sprite is { } sprite && sprite != MapTileNames.Water)
            {
                cells[index].HasReef = atlas.TryGet(sprite, out cells[index].Reef);
            }
        }

    }

    private void ReadStillDecorations(MapManager map, TerrainAtlas atlas)
    {
        ReadDecorations(map.EnvironmentStatic, atlas, still, null);
        // Still decorations are drawn back to front; the small swaying ones overlap too little to need it.
        still.Sort((a, b) => b.Y.CompareTo(a.Y));
    }

    private static void ReadDecorations(TileLayer layer, TerrainAtlas atlas, List<Decoration>? into, Dictionary<(int, int), List<Decoration>>? byChunk)
    {
        var cell = layer.CellSize;
        foreach (var (at, tile, data) in layer.Cells)
        {
            if (!atlas.TryGet(data.Sprite ?? tile.Sprite, out var slot))
            {
                continue;
            }

            var corner = layer.CellToWorld(at);
            var t = data.Transform;
            var size = cell * DECORATION_SCALE;
            var decoration = new Decoration(
                corner.x + ((0.5f + t.OffsetX) * cell),
                corner.y + ((0.25f + t.OffsetY) * cell),
                size,
                slot,
                t.ScaleX < 0f,
                tile is WindTile windTile ? windTile.WindImpact : 0f);
            into?.Add(decoration);
            if (byChunk is not null)
            {
                var key = ((int)MathF.Floor(decoration.X / CHUNK_CELLS), (int)MathF.Floor(decoration.Y / CHUNK_CELLS));
                if (!byChunk.TryGetValue(key, out var list))
                {
                    byChunk[key] = list = [];
                }

                list.Add(decoration);
            }
        }
    }

    private int Index(int x, int y)
    {
        var dx = x - minX;
        var dy = y - minY;
        return dx < 0 || dy < 0 || dx >= width || dy >= height ? -1 : dx + (dy * width);
    }

    // A chunk farther from land than the shallows reach holds nothing but open sea, which the clear colour draws.
    private bool HasLand(int x0, int y0)
    {
        var reach = (int)MathF.Ceiling(SHALLOW_REACH) + 1;
        for (var y = y0 - reach; y < y0 + CHUNK_CELLS + reach; y++)
        {
            for (var x = x0 - reach; x < x0 + CHUNK_CELLS + reach; x++)
            {
                var index = Index(x, y);
                if (index >= 0 && (cells[index].Land || cells[index].HasReef))
                {
                    return true;
                }
            }
        }

        return false;
    }

    // Water lightens towards the land: each texel's colour follows its distance to the nearest land field.
    private Texture2D DrawShallows()
    {
        var w = width * WATER_TEXELS;
        var h = height * WATER_TEXELS;
        if (w == 0 || h == 0)
        {
            return default;
        }

        var reach = (int)MathF.Ceiling(SHALLOW_REACH) + 1;
        var steps = StepsToLand(reach);
        FindWaves(steps);
        var pixels = new Color[w * h];
        for (var j = 0; j < h; j++)
        {
            // Image rows run from the top, world y from the bottom.
            var py = minY + height - ((j + 0.5f) / WATER_TEXELS);
            var cy = (int)MathF.Floor(py);
            for (var i = 0; i < w; i++)
            {
                var px = minX + ((i + 0.5f) / WATER_TEXELS);
                var cx = (int)MathF.Floor(px);

                // Land a field's steps away is the nearest there is, give or take one field.
                var around = steps[Index(cx, cy)];
                if (around == 0 || around > reach)
                {
                    pixels[i + (j * w)] = around == 0 ? TerrainPalette.Grass : TerrainPalette.DeepWater;
                    continue;
                }

                var nearest = SHALLOW_REACH * SHALLOW_REACH;
                for (var y = cy - around - 1; y <= cy + around + 1; y++)
                {
                    for (var x = cx - around - 1; x <= cx + around + 1; x++)
                    {
                        var index = Index(x, y);
                        if (index < 0 || !cells[index].Land)
                        {
                            continue;
                        }

                        var dx = MathF.Max(0f, MathF.Max(x - px, px - (x + 1)));
                        var dy = MathF.Max(0f, MathF.Max(y - py, py - (y + 1)));
                        nearest = MathF.Min(nearest, (dx * dx) + (dy * dy));
                    }
                }

                pixels[i + (j * w)] = WaterAt(MathF.Sqrt(nearest));
            }
        }

        var image = Raylib.GenImageColor(w, h, TerrainPalette.DeepWater);
        var texture = Raylib.LoadTextureFromImage(image);
        Raylib.UnloadImage(image);
        Raylib.UpdateTexture(texture, pixels);
        Raylib.SetTextureFilter(texture, TextureFilter.Bilinear);
        Raylib.SetTextureWrap(texture, TextureWrap.Clamp);
        return texture;
    }

    // A few fields of open water, away from the shore, where a wave glints now and then.
    private void FindWaves(int[] steps)
    {
        waves.Clear();
        for (var index = 0; index < steps.Length; index++)
        {
            var x = minX + (index % width);
            var y = minY + (index / width);
            if (steps[index] >= 2 && MapNoise.At(x, y, 80) > 0.86f)
            {
                waves.Add((x + (0.8f * MapNoise.At(x, y, 81)), y + (0.8f * MapNoise.At(x, y, 82)), MapNoise.At(x, y, 83) * MathF.Tau));
            }
        }
    }

    /// <summary>Fades wave glints in and out over the open water between x0..x1, y0..y1.</summary>
    public void DrawWaves(AtlasQuads screen, int x0, int y0, int x1, int y1, double seconds)
    {
        if (!hasWave)
        {
            return;
        }

        var t = (float)seconds;
        screen.Begin();
        foreach (var (x, y, phase) in waves)
        {
            if (x < x0 || x > x1 || y < y0 || y > y1)
            {
                continue;
            }

            var pulse = MathF.Sin((t * 0.7f) + phase);
            if (pulse <= 0f)
            {
                continue;
            }

            var drift = 0.15f * MathF.Sin((t * 0.3f) + phase);
            screen.Box(wave, x + drift, y, 0.5f, 0.5f, new Color((byte)255, (byte)255, (byte)255, (byte)(pulse * pulse * 150f)));
        }

        screen.End();
    }

    // Steps (diagonals count one) from each field to the nearest land, up to one more than the limit.
    private int[] StepsToLand(int limit)
    {
        var steps = new int[cells.Length];
        Array.Fill(steps, limit + 1);
        var queue = new Queue<int>();
        for (var index = 0; index < cells.Length; index++)
        {
            if (cells[index].Land)
            {
                steps[index] = 0;
                queue.Enqueue(index);
            }
        }

        while (queue.TryDequeue(out var index))
        {
            var next = steps[index] + 1;
            if (next > limit)
            {
                continue;
            }

            var x = minX + (index % width);
            var y = minY + (index / width);
            for (var dy = -1; dy <= 1; dy++)
            {
                for (var dx = -1; dx <= 1; dx++)
                {
                    var neighbour = Index(x + dx, y + dy);
                    if (neighbour >= 0 && steps[neighbour] > next)
                    {
                        steps[neighbour] = next;
                        queue.Enqueue(neighbour);
                    }
                }
            }
        }

        return steps;
    }

    private static Color WaterAt(float distance)
    {
        if (distance < 1.2f)
        {
            return Mix(TerrainPalette.NearShoreWater, TerrainPalette.ShallowWater, Smooth(0.3f, 1.2f, distance));
        }

        return Mix(TerrainPalette.ShallowWater, TerrainPalette.DeepWater, Smooth(1.2f, SHALLOW_REACH, distance));
    }

    private static float Smooth(float from, float to, float value)
    {
        var t = Math.Clamp((value - from) / (to - from), 0f, 1f);
        return t * t * (3f - (2f * t));
    }

    private static Color Mix(Color a, Color b, float t) => new(
        (byte)(a.R + ((b.R - a.R) * t)),
        (byte)(a.G + ((b.G - a.G) * t)),
        (byte)(a.B + ((b.B - a.B) * t)),
        (byte)255);

    private RenderTexture2D DrawChunk(TerrainAtlas atlas, int cx, int cy, ChunkObjects? objects, RenderTexture2D? redraw)
    {
        var size = CHUNK_CELLS * PIXELS_PER_CELL;
        var (originX, originY) = (-cx * CHUNK_CELLS * PIXELS_PER_CELL, (cy + 1) * CHUNK_CELLS * PIXELS_PER_CELL);
        var withObjects = objects?.Renderer.RecordChunk(cx, cy, originX, originY, PIXELS_PER_CELL, objects.Icons) == true;
        var target = redraw ?? (spare.TryPop(out var reused) ? reused : RenderTargets.Load(size, size));
        Raylib.BeginTextureMode(target);
        Raylib.ClearBackground(TerrainPalette.DeepWater);
        TerrainAtlas.BeginStraightAlpha();
        var quads = new AtlasQuads(atlas.Texture, originX, originY, PIXELS_PER_CELL);
        var x0 = cx * CHUNK_CELLS;
        var y0 = cy * CHUNK_CELLS;
        DrawWater(quads);
        quads.Begin();
        DrawCells(quads, x0, y0, x0 + CHUNK_CELLS - 1, y0 + CHUNK_CELLS - 1, withWind: true);
        quads.End();
        if (withObjects)
        {
            objects!.Renderer.ReplayChunk();
        }

        Raylib.EndBlendMode();
        Raylib.EndTextureMode();
        Raylib.SetTextureFilter(target.Texture, TextureFilter.Bilinear);
        Raylib.SetTextureWrap(target.Texture, TextureWrap.Clamp);
        return target;
    }

    // The reef, then the ground, then the still decorations, lower ones over those behind them.
    private void DrawCells(AtlasQuads quads, int x0, int y0, int x1, int y1, bool withWind)
    {
        // On the screen, every frame: whole-field ground first with blending off, so a software
        // renderer only writes those pixels. A chunk is drawn once and spares itself the extra batches.
        var opaqueFirst = !withWind;
        if (opaqueFirst)
        {
            quads.End();
            Rlgl.DrawRenderBatchActive();
            Rlgl.DisableColorBlend();
            quads.Begin();
            for (var y = y0; y <= y1; y++)
            {
                for (var x = x0; x <= x1; x++)
                {
                    var index = Index(x, y);
                    if (index >= 0 && cells[index] is { Opaque: true, HasBase: true } cell)
                    {
                        quads.Box(cell.Base, x, y, 1f, 1f, Color.White, cell.Turn);
                    }
                }
            }

            quads.End();
            Rlgl.DrawRenderBatchActive();
            Rlgl.EnableColorBlend();
            quads.Begin();
        }

        for (var y = y0; y <= y1; y++)
        {
            for (var x = x0; x <= x1; x++)
            {
                var index = Index(x, y);
                if (index < 0)
                {
                    continue;
                }

                ref var cell = ref cells[index];
                if (cell.HasReef)
                {
                    quads.Box(cell.Reef, x, y, 1f, 1f, Color.White);
                }

                if (cell.HasBase && !(opaqueFirst && cell.Opaque))
                {
                    quads.Box(cell.Base, x, y, 1f, 1f, Color.White, cell.Turn);
                }

                if (cell.HasOverlay)
                {
                    quads.Box(cell.Overlay, x, y, 1f, 1f, Color.White);
                }
            }
        }

        foreach (var d in still)
        {
            if (d.X >= x0 - 1 && d.X <= x1 + 2 && d.Y >= y0 - 1 && d.Y <= y1 + 2)
            {
                quads.Standing(d.Slot, d.X, d.Y, d.Size, d.Size, 0f, d.Mirror, Color.White);
            }
        }

        if (!withWind)
        {
            return;
        }

        // Decorations near the chunk's rim come from the chunks beside it too, so none is cut in half.
        for (var cy = FloorDiv(y1, CHUNK_CELLS) + 1; cy >= FloorDiv(y0, CHUNK_CELLS) - 1; cy--)
        {
            for (var cx = FloorDiv(x0, CHUNK_CELLS) - 1; cx <= FloorDiv(x1, CHUNK_CELLS) + 1; cx++)
            {
                if (!wind.TryGetValue((cx, cy), out var list))
                {
                    continue;
                }

                foreach (var d in list)
                {
                    if (d.X >= x0 - 1 && d.X <= x1 + 2 && d.Y >= y0 - 1 && d.Y <= y1 + 2)
                    {
                        quads.Standing(d.Slot, d.X, d.Y, d.Size, d.Size, 0f, d.Mirror, Color.White);
                    }
                }
            }
        }
    }

    private struct Cell
    {
        public AtlasSlot Base;
        public AtlasSlot Overlay;
        public AtlasSlot Reef;
        public float Turn;
        public bool HasBase;
        public bool HasOverlay;
        public bool HasReef;
        public bool Land;

        // The base covers the whole field, so it needs no blending.
        public bool Opaque;
    }

    private readonly record struct Decoration(float X, float Y, float Size, AtlasSlot Slot, bool Mirror, float Impact);
}
