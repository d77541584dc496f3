using System.Globalization;
using Archipel.Foundation;
using Archipel.Platform;
using Archipel.Ui.Map;
using Archipel.World;
using Raylib_cs;

namespace Archipel.Desktop.Rendering;

/// <summary>
/// The clouds over hidden sectors, drawn into one render texture whenever the cloud layer changes;
/// a frame draws it as one quad that drifts a little. Puffs reach past the clouded fields by more
/// than the drift, so no hidden field ever shows.
/// </summary>
internal sealed class CloudLayer : IDisposable
{
    // Clouds are soft, so few pixels per field do; close up they only get softer.
    private const int PIXELS_PER_CELL = 16;
    private const int MARGIN = 2;
    private const float DRIFT = 0.08f;

    private RenderTexture2D target;
    private Island? island;
    private int version = -1;
    private int minX;
    private int minY;
    private int width;
    private int height;

    public void Draw(MapManager map, Island shown, TerrainAtlas atlas, AtlasQuads screen, double seconds)
    {
        if (!ReferenceEquals(island, shown) || version != map.Clouds.Version)
        {
            Rebuild(map, shown, atlas);
        }

        if (target.Id == 0)
        {
            return;
        }

        var t = (float)seconds;
        var dx = MathF.Sin(t * 0.21f) * DRIFT;
        var dy = MathF.Sin((t * 0.17f) + 1.3f) * DRIFT * 0.6f;
        var topLeft = screen.Pixel(minX + dx, minY + height + dy);
        var bottomRight = screen.Pixel(minX + width + dx, minY + dy);
        Raylib.DrawTexturePro(
            target.Texture,
            new Rectangle(0, 0, target.Texture.Width, -target.Texture.Height),
            new Rectangle(topLeft.X, topLeft.Y, bottomRight.X - topLeft.X, bottomRight.Y - topLeft.Y),
            System.Numerics.Vector2.Zero,
            0f,
            Color.White);
    }

    public void Dispose() => Release();

    private void Release()
    {
        if (target.Id != 0)
        {
            Raylib.UnloadRenderTexture(target);
            target = default;
        }
    }

    private void Rebuild(MapManager map, Island shown, TerrainAtlas atlas)
    {
        var watch = System.Diagnostics.Stopwatch.StartNew();
        island = shown;
        version = map.Clouds.Version;
        Release();
        var cells = map.Clouds.Cells.Select(entry => entry.Cell).ToList();
        if (cells.Count == 0 || !atlas.TryGet(TerrainArt.CloudBase, out var sheet) || !atlas.TryGet(MapTileNames.Cloud, out var puff))
        {
            return;
        }

        minX = cells.Min(c => c.x) - MARGIN;
        minY = cells.Min(c => c.y) - MARGIN;
        width = cells.Max(c => c.x) - minX + 1 + MARGIN;
        height = cells.Max(c => c.y) - minY + 1 + MARGIN;
        target = RenderTargets.Load(width * PIXELS_PER_CELL, height * PIXELS_PER_CELL);
        Raylib.BeginTextureMode(target);
        Raylib.ClearBackground(TerrainPalette.Cloud with { A = 0 });
        TerrainAtlas.BeginStraightAlpha();
        var quads = new AtlasQuads(atlas.Texture, -minX * PIXELS_PER_CELL, (minY + height) * PIXELS_PER_CELL, PIXELS_PER_CELL);
        quads.Begin();
        foreach (var cell in cells)
        {
            quads.Box(sheet, cell.x - 0.02f, cell.y - 0.02f, 1.04f, 1.04f, Color.White);
        }

        // Every field on the rim gets a puff, so the edge is soft; inside, fewer and larger ones
        // give the sheet some relief without looking like a grid.
        var clouded = cells.ToHashSet();
        cells.Sort((a, b) => b.y != a.y ? b.y.CompareTo(a.y) : a.x.CompareTo(b.x));
        foreach (var cell in cells)
        {
            var rim = !clouded.Contains(new GridCoordinate(cell.x + 1, cell.y)) || !clouded.Contains(new GridCoordinate(cell.x - 1, cell.y))
                || !clouded.Contains(new GridCoordinate(cell.x, cell.y + 1)) || !clouded.Contains(new GridCoordinate(cell.x, cell.y - 1));
            if (!rim && MapNoise.At(cell.x, cell.y, 75) < 0.72f)
            {
                continue;
            }

            var size = (rim ? 1.9f : 2.0f) + (0.6f * MapNoise.At(cell.x, cell.y, 71));
            var ox = (MapNoise.At(cell.x, cell.y, 72) - 0.5f) * (rim ? 0.3f : 0.8f);
            var oy = (MapNoise.At(cell.x, cell.y, 73) - 0.5f) * (rim ? 0.3f : 0.8f);
            var shade = (byte)(244 + (11 * MapNoise.At(cell.x, cell.y, 74)));
            quads.Box(puff, cell.x + 0.5f - (size / 2f) + ox, cell.y + 0.5f - (size / 2f) + oy, size, size, new Color(shade, shade, shade, (byte)255));
        }

        quads.End();
        Raylib.EndBlendMode();
        Raylib.EndTextureMode();
        Raylib.SetTextureFilter(target.Texture, TextureFilter.Bilinear);
        Log.Info(string.Create(CultureInfo.InvariantCulture, $"Clouds over {cells.Count} fields drawn in {watch.Elapsed.TotalMilliseconds:F1} ms."));
    }
}
