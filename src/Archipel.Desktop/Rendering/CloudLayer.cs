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
/// than the drift, so no hidden field ever shows. When clouds go from the island shown (a sector
/// won), the old sheet stays a moment over the new one, rising, spreading and fading: the clouds lift.
/// </summary>
internal sealed class CloudLayer : IDisposable
{
    // Clouds are soft, so few pixels per field do; close up they only get softer.
    private const int PIXELS_PER_CELL = 16;
    private const int MARGIN = 2;
    private const float DRIFT = 0.08f;

    // How long lifting clouds take to clear, in seconds, and how far they rise and spread meanwhile.
    private const double LIFT_SECONDS = 1.8;
    private const float LIFT_RISE = 1.2f;
    private const float LIFT_SPREAD = 0.18f;

    private RenderTexture2D target;
    private Island? island;
    private int version = -1;
    private int minX;
    private int minY;
    private int width;
    private int height;
    private RenderTexture2D lifting;
    private (int X, int Y, int Width, int Height) liftingArea;
    private double liftingSince = double.NaN;

    public void Draw(MapManager map, Island shown, TerrainAtlas atlas, AtlasQuads screen, double seconds)
    {
        if (!ReferenceEquals(island, shown) || version != map.Clouds.Version)
        {
            if (ReferenceEquals(island, shown) && target.Id != 0)
            {
                // The same island lost clouds: keep the old sheet to lift it away.
                ReleaseLifting();
                lifting = target;
                liftingArea = (minX, minY, width, height);
                liftingSince = seconds;
                target = default;
            }
            else
            {
                ReleaseLifting();
            }

            Rebuild(map, shown, atlas);
        }

        var t = (float)seconds;
        var dx = MathF.Sin(t * 0.21f) * DRIFT;
        var dy = MathF.Sin((t * 0.17f) + 1.3f) * DRIFT * 0.6f;
        if (target.Id != 0)
        {
            DrawSheet(target, screen, (minX, minY, width, height), dx, dy, 0f, Color.White);
        }

        if (lifting.Id != 0)
        {
            var p = Math.Clamp((seconds - liftingSince) / LIFT_SECONDS, 0.0, 1.0);
            if (p >= 1.0)
            {
                ReleaseLifting();
                return;
            }

            // Eased out: quick at first, settling as it vanishes.
            var eased = (float)(1.0 - ((1.0 - p) * (1.0 - p)));
            var alpha = (byte)(255 * (1f - eased));
            DrawSheet(lifting, screen, liftingArea, dx, dy + (LIFT_RISE * eased), LIFT_SPREAD * eased, new Color((byte)255, (byte)255, (byte)255, alpha));
        }
    }

    public void Dispose()
    {
        Release();
        ReleaseLifting();
    }

    // One cloud sheet over its area, moved by (dx, dy) fields and grown by the share spread round its middle.
    private static void DrawSheet(RenderTexture2D sheet, AtlasQuads screen, (int X, int Y, int Width, int Height) area, float dx, float dy, float spread, Color tint)
    {
        var growX = area.Width * spread / 2f;
        var growY = area.Height * spread / 2f;
        var topLeft = screen.Pixel(area.X + dx - growX, area.Y + area.Height + dy + growY);
        var bottomRight = screen.Pixel(area.X + area.Width + dx + growX, area.Y + dy - growY);
        Raylib.DrawTexturePro(
            sheet.Texture,
            new Rectangle(0, 0, sheet.Texture.Width, -sheet.Texture.Height),
            new Rectangle(topLeft.X, topLeft.Y, bottomRight.X - topLeft.X, bottomRight.Y - topLeft.Y),
            System.Numerics.Vector2.Zero,
            0f,
            tint);
    }

    private void ReleaseLifting()
    {
        if (lifting.Id != 0)
        {
            Raylib.UnloadRenderTexture(lifting);
            lifting = default;
        }

        liftingSince = double.NaN;
    }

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
