using System.Diagnostics;
using System.Globalization;
using Archipel.Foundation;
using Archipel.Platform;
using Archipel.Ui.Map;
using Archipel.World;
using Raylib_cs;

namespace Archipel.Desktop.Rendering;

/// <summary>
/// The map's still layers (shallows, reef, ground, coasts, mountains, deposits, still decorations)
/// drawn once per island into square chunks of render texture; a frame draws the visible chunks.
/// Close up, where a chunk's pixels would show, the same cells are drawn straight from the atlas.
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

    // Chunks of the island shown before, kept to be drawn over rather than made anew.
    private readonly Stack<RenderTexture2D> spare = new();
    private Texture2D water;
    private readonly List<Decoration> still = [];
    private readonly Dictionary<(int X, int Y), List<Decoration>> wind = [];
    private Cell[] cells = [];
    private int minX;
    private int minY;
    private int width;
    private int height;
    private Island? island;
    private (int, int, int, int) versions;

    /// <summary>How long the last rebuild took, in milliseconds.</summary>
    public double LastBuildMilliseconds { get; private set; }

    public bool IsStale(MapManager map, Island shown) =>
        !ReferenceEquals(island, shown) || versions != VersionsOf(map);

    /// <summary>Reads the layers into cells and redraws every chunk near land.</summary>
    public void Rebuild(MapManager map, Island shown, TerrainAtlas atlas)
    {
        var watch = Stopwatch.StartNew();
        island = shown;
        versions = VersionsOf(map);
        ReleaseChunks();
        Read(map, atlas);
        water = DrawShallows();
        for (var cy = FloorDiv(minY, CHUNK_CELLS); cy * CHUNK_CELLS < minY + height; cy++)
        {
            for (var cx = FloorDiv(minX, CHUNK_CELLS); cx * CHUNK_CELLS < minX + width; cx++)
            {
                if (HasLand(cx * CHUNK_CELLS, cy * CHUNK_CELLS))
                {
                    chunks[(cx, cy)] = DrawChunk(atlas, cx, cy);
                }
            }
        }

        // The chunks are finished before the frame goes on, so the figure is the whole cost.
        Rlgl.DrawRenderBatchActive();
        LastBuildMilliseconds = watch.Elapsed.TotalMilliseconds;
        Log.Info(string.Create(
            CultureInfo.InvariantCulture,
            $"Map of {shown.MapSize.x} x {shown.MapSize.y} fields drawn in {LastBuildMilliseconds:F1} ms ({chunks.Count} chunks)."));
    }

    /// <summary>Draws the still layers over the cells x0..x1, y0..y1 on the screen.</summary>
    public void Draw(AtlasQuads screen, int x0, int y0, int x1, int y1)
    {
        if (IsClose(screen))
        {
            DrawWater(screen);
            screen.Begin();
            DrawCells(screen, x0, y0, x1, y1, withWind: false);
            screen.End();
            return;
        }

        DrawChunks(screen, x0, y0, x1, y1);
    }

    /// <summary>Close up the map is drawn cell by cell from the atlas; farther out from the cached chunks.</summary>
    public static bool IsClose(AtlasQuads screen) => screen.PixelsPerUnit > PIXELS_PER_CELL * 1.25f;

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

    private void DrawChunks(AtlasQuads screen, int x0, int y0, int x1, int y1)
    {
        var size = CHUNK_CELLS * PIXELS_PER_CELL;
        for (var cy = FloorDiv(y0, CHUNK_CELLS); cy <= FloorDiv(y1, CHUNK_CELLS); cy++)
        {
            for (var cx = FloorDiv(x0, CHUNK_CELLS); cx <= FloorDiv(x1, CHUNK_CELLS); cx++)
            {
                if (!chunks.TryGetValue((cx, cy), out var chunk))
                {
                    continue;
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
                entry = new Cell { HasBase = true, Base = variant, Land = true };
            }
            else if (tile is OverrideTile { BaseType: { } mountain } && ReferenceEquals(mountain, map.MountainTile))
            {
                entry.Land = true;
                entry.HasBase = mountain.GetSprite(mountain.NeighbourMask(map.Background, cell)) is { } rock
                    && atlas.TryGet(rock.Sprite, out entry.Base);
                entry.HasOverlay = atlas.TryGet(sprite, out entry.Overlay);
            }
            else if (tile is EdgedTile)
            {
                entry.Land = true;
                entry.HasBase = atlas.TryGet(sprite, out entry.Base);
            }
            else if (sprite?.StartsWith(MapTileNames.DepositPrefix, StringComparison.Ordinal) == true)
            {
                entry.Land = true;
                entry.HasBase = true;
                entry.Base = variant;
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

        still.Clear();
        wind.Clear();
        ReadDecorations(map.EnvironmentStatic, atlas, still, null);
        ReadDecorations(map.EnvironmentWind, atlas, null, wind);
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

    private RenderTexture2D DrawChunk(TerrainAtlas atlas, int cx, int cy)
    {
        var size = CHUNK_CELLS * PIXELS_PER_CELL;
        var target = spare.TryPop(out var reused) ? reused : Raylib.LoadRenderTexture(size, size);
        Raylib.BeginTextureMode(target);
        Raylib.ClearBackground(TerrainPalette.DeepWater);
        TerrainAtlas.BeginStraightAlpha();
        var quads = new AtlasQuads(atlas.Texture, -cx * CHUNK_CELLS * PIXELS_PER_CELL, (cy + 1) * CHUNK_CELLS * PIXELS_PER_CELL, PIXELS_PER_CELL);
        var x0 = cx * CHUNK_CELLS;
        var y0 = cy * CHUNK_CELLS;
        DrawWater(quads);
        quads.Begin();
        DrawCells(quads, x0, y0, x0 + CHUNK_CELLS - 1, y0 + CHUNK_CELLS - 1, withWind: true);
        quads.End();
        Raylib.EndBlendMode();
        Raylib.EndTextureMode();
        Raylib.SetTextureFilter(target.Texture, TextureFilter.Bilinear);
        Raylib.SetTextureWrap(target.Texture, TextureWrap.Clamp);
        return target;
    }

    // The reef, then the ground, then the still decorations, lower ones over those behind them.
    private void DrawCells(AtlasQuads quads, int x0, int y0, int x1, int y1, bool withWind)
    {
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

                if (cell.HasBase)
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
    }

    private readonly record struct Decoration(float X, float Y, float Size, AtlasSlot Slot, bool Mirror, float Impact);
}
