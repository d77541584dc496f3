using System.Diagnostics;
using Archipel.Platform;
using Raylib_cs;

namespace Archipel.Desktop.Rendering;

/// <summary>
/// Every map sprite drawn once into one texture at start, so the map is drawn as textured quads
/// from a single texture. Slots are drawn larger than they are usually shown and mipmapped,
/// which smooths the shapes' edges.
/// </summary>
internal sealed class TerrainAtlas : IDisposable
{
    public const int SLOT = 128;
    private const int GUTTER = 4;
    private const int STRIDE = SLOT + (2 * GUTTER);
    private const int WIDTH = 2048;

    private readonly Dictionary<string, AtlasSlot> slots = new(StringComparer.Ordinal);
    private readonly HashSet<string> reported = new(StringComparer.Ordinal);
    private RenderTexture2D target;

    public TerrainAtlas()
    {
        var watch = Stopwatch.StartNew();
        var sprites = TerrainArt.Sprites().ToList();
        var perRow = WIDTH / STRIDE;
        var rows = (sprites.Count + perRow - 1) / perRow;
        var height = 1;
        while (height < rows * STRIDE)
        {
            height *= 2;
        }

        target = RenderTargets.Load(WIDTH, height);
        Raylib.BeginTextureMode(target);
        Raylib.ClearBackground(new Color(0, 0, 0, 0));
        BeginStraightAlpha();
        for (var i = 0; i < sprites.Count; i++)
        {
            var (sprite, fringe) = sprites[i];
            var x = ((i % perRow) * STRIDE) + GUTTER;
            var y = ((i / perRow) * STRIDE) + GUTTER;

            // Each slot paints only inside itself and its gutter; the gutter's see-through pixels
            // carry the sprite's colour, so filtering fades edges instead of darkening them.
            Raylib.BeginScissorMode(x - GUTTER, y - GUTTER, STRIDE, STRIDE);
            Rlgl.DrawRenderBatchActive();
            Rlgl.DisableColorBlend();
            Raylib.DrawRectangle(x - GUTTER, y - GUTTER, STRIDE, STRIDE, fringe with { A = 0 });
            Rlgl.DrawRenderBatchActive();
            Rlgl.EnableColorBlend();
            if (TerrainArt.Paint(sprite, new TilePainter(x, y, SLOT, GUTTER)))
            {
                // Texture rows run bottom-up; drawing in texture mode runs top-down.
                slots[sprite] = new AtlasSlot(
                    (x + 0.5f) / WIDTH,
                    1f - ((y + 0.5f) / height),
                    (x + SLOT - 0.5f) / WIDTH,
                    1f - ((y + SLOT - 0.5f) / height));
            }

            Raylib.EndScissorMode();
        }

        Raylib.EndBlendMode();
        Raylib.EndTextureMode();
        var texture = target.Texture;
        Raylib.GenTextureMipmaps(ref texture);
        target.Texture = texture;
        // Bilinear within the nearest mip level: smooth enough, and half the sampling of trilinear.
        Raylib.SetTextureFilter(target.Texture, TextureFilter.Bilinear);
        Raylib.SetTextureWrap(target.Texture, TextureWrap.Clamp);
        Log.Info($"Map atlas of {slots.Count} sprites drawn in {watch.Elapsed.TotalMilliseconds:F1} ms.");
    }

    public Texture2D Texture => target.Texture;

    /// <summary>
    /// Blending for drawing onto see-through targets: colour mixes as usual, coverage adds up
    /// instead of being multiplied away.
    /// </summary>
    public static void BeginStraightAlpha()
    {
        const int SrcAlpha = 0x0302;
        const int OneMinusSrcAlpha = 0x0303;
        const int One = 1;
        const int Add = 0x8006;
        Rlgl.SetBlendFactorsSeparate(SrcAlpha, OneMinusSrcAlpha, One, OneMinusSrcAlpha, Add, Add);
        Raylib.BeginBlendMode(BlendMode.CustomSeparate);
    }

    /// <summary>The slot of a sprite; an unknown sprite is logged once and not drawn.</summary>
    public bool TryGet(string? sprite, out AtlasSlot slot)
    {
        if (sprite is not null && slots.TryGetValue(sprite, out slot))
        {
            return true;
        }

        if (sprite is not null && reported.Add(sprite))
        {
            Log.Warning("The map has no art for the sprite " + sprite + ".");
        }

        slot = default;
        return false;
    }

    public void Dispose()
    {
        if (target.Id != 0)
        {
            Raylib.UnloadRenderTexture(target);
            target = default;
        }
    }
}
