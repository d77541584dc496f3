using System.Numerics;
using Archipel.Platform;
using Raylib_cs;

namespace Archipel.Desktop.Rendering;

/// <summary>
/// One render texture holding every entity sprite, each painted by code the first time it is asked
/// for. Slots are packed on shelves; a sprite of w x h fields gets w x (h + headroom) cells, the
/// headroom for roofs and trees that rise above their field.
/// </summary>
internal sealed class EntityAtlas : IDisposable
{
    public const float HEADROOM = 0.45f;

    private const int Size = 2048;
    private const int Cell = 96;
    private const int Gap = 4;
    private const int GlOne = 1;
    private const int GlSrcAlpha = 0x0302;
    private const int GlOneMinusSrcAlpha = 0x0303;
    private const int GlFuncAdd = 0x8006;

    private readonly Dictionary<string, Rectangle> slots = new(StringComparer.Ordinal);
    private RenderTexture2D target;
    private bool created;
    private bool full;
    private bool dirty;
    private int shelfX;
    private int shelfY;
    private int shelfHeight;
    private List<(Rectangle Source, Rectangle Target, Vector2 Origin, float Rotation, Color Tint)>? recording;

    public Texture2D Texture => target.Texture;

    /// <summary>The slot of <paramref name="key"/>, painted by <paramref name="paint"/> on first use; null when the atlas is full.</summary>
    public Rectangle? Get(string key, int width, int height, Action<AtlasPainter> paint) =>
        Slot(key, width * Cell, (int)MathF.Ceiling((height + HEADROOM) * Cell), Cell, paint);

    /// <summary>A square slot of <paramref name="pixels"/> for icons and effects; the painter's unit is the whole square.</summary>
    public Rectangle? GetSquare(string key, int pixels, Action<AtlasPainter> paint) => Slot(key, pixels, pixels, pixels, paint);

    /// <summary>Draws a slot so its bottom centre (the foot of the sprite) lands on <paramref name="foot"/>.</summary>
    public void Draw(Rectangle slot, Vector2 foot, float pixelsPerField, float scaleX, float scaleY, float rotation, Color tint)
    {
        var width = slot.Width / Cell * pixelsPerField * scaleX;
        var height = slot.Height / Cell * pixelsPerField * scaleY;
        DrawAt(slot, new Rectangle(foot.X, foot.Y, width, height), new Vector2(width / 2f, height), rotation, tint);
    }

    /// <summary>Draws a slot centred on <paramref name="centre"/>, <paramref name="pixels"/> wide and high.</summary>
    public void DrawCentred(Rectangle slot, Vector2 centre, float pixels, Color tint) =>
        DrawAt(slot, new Rectangle(centre.X, centre.Y, pixels, pixels), new Vector2(pixels / 2f, pixels / 2f), 0f, tint);

    /// <summary>
    /// Keeps the draws that follow instead of making them, until <see cref="Replay"/>: a sprite
    /// painted on first use opens the atlas as a target, which must not happen inside another one.
    /// </summary>
    public void Record(List<(Rectangle Source, Rectangle Target, Vector2 Origin, float Rotation, Color Tint)> into) => recording = into;

    /// <summary>Stops recording and makes the recorded draws on the current target.</summary>
    public void Replay(List<(Rectangle Source, Rectangle Target, Vector2 Origin, float Rotation, Color Tint)> draws)
    {
        recording = null;
        FinishPainting();
        foreach (var (source, target, origin, rotation, tint) in draws)
        {
            Raylib.DrawTexturePro(Texture, source, target, origin, rotation, tint);
        }
    }

    /// <summary>Ends a recording whose draws are not wanted.</summary>
    public void StopRecording() => recording = null;

    /// <summary>Makes the empty atlas now, so the first sprite painted does not wait for it.</summary>
    public void Create() => EnsureCreated();

    /// <summary>Makes the painted sprites ready to draw; call before opening another target.</summary>
    public void Ready() => FinishPainting();

    public void Dispose()
    {
        if (created)
        {
            Raylib.UnloadRenderTexture(target);
            created = false;
        }

        slots.Clear();
    }

    private Rectangle? Slot(string key, int pixelWidth, int pixelHeight, float unit, Action<AtlasPainter> paint)
    {
        if (slots.TryGetValue(key, out var known))
        {
            return known;
        }

        if (full)
        {
            return null;
        }

        EnsureCreated();
        var w = pixelWidth + Gap;
        var h = pixelHeight + Gap;
        if (shelfX + w > Size)
        {
            shelfX = 0;
            shelfY += shelfHeight;
            shelfHeight = 0;
        }

        if (shelfY + h > Size)
        {
            full = true;
            Log.Warning("The entity atlas is full; " + key + " is not drawn.");
            return null;
        }

        var slot = new Rectangle(shelfX + (Gap / 2), shelfY + (Gap / 2), pixelWidth, pixelHeight);
        shelfX += w;
        shelfHeight = Math.Max(shelfHeight, h);

        // Alpha is laid over what is there rather than multiplied in, so soft shadows keep their strength.
        Raylib.BeginTextureMode(target);
        Rlgl.SetBlendFactorsSeparate(GlSrcAlpha, GlOneMinusSrcAlpha, GlOne, GlOneMinusSrcAlpha, GlFuncAdd, GlFuncAdd);
        Raylib.BeginBlendMode(BlendMode.CustomSeparate);
        paint(new AtlasPainter(slot.X, slot.Y, unit));
        Raylib.EndBlendMode();
        Raylib.EndTextureMode();
        slots[key] = slot;
        dirty = true;
        return slot;
    }

    private void DrawAt(Rectangle slot, Rectangle target, Vector2 origin, float rotation, Color tint)
    {
        // Render textures are stored upside down.
        var source = new Rectangle(slot.X, Size - slot.Y - slot.Height, slot.Width, -slot.Height);
        if (recording is not null)
        {
            recording.Add((source, target, origin, rotation, tint));
            return;
        }

        FinishPainting();
        Raylib.DrawTexturePro(Texture, source, target, origin, rotation, tint);
    }

    private void EnsureCreated()
    {
        if (created)
        {
            return;
        }

        target = RenderTargets.Load(Size, Size);
        created = true;
        Raylib.BeginTextureMode(target);

        // A dark transparent ground keeps filtered edges from glowing white.
        Raylib.ClearBackground(new Color(40, 44, 36, 0));
        Raylib.EndTextureMode();
    }

    // Sprites shrink a lot when zoomed out; mipmaps keep them smooth instead of shimmering.
    private void FinishPainting()
    {
        if (!dirty)
        {
            return;
        }

        var texture = target.Texture;
        Raylib.GenTextureMipmaps(ref texture);
        target.Texture = texture;
        Raylib.SetTextureFilter(target.Texture, TextureFilter.Trilinear);
        dirty = false;
    }
}
