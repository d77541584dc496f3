using System.Numerics;
using Raylib_cs;

namespace Archipel.Desktop.Rendering;

/// <summary>
/// Maps world points to pixels of one target (the screen or a cached chunk) and draws atlas sprites
/// there as quads; world y points up, pixel y down.
/// </summary>
internal readonly struct AtlasQuads(Texture2D atlas, float originX, float originY, float pixelsPerUnit)
{
    public float PixelsPerUnit { get; } = pixelsPerUnit;

    /// <summary>Starts a run of quads from the atlas; nothing else may be drawn until <see cref="End"/>.</summary>
    public void Begin()
    {
        Rlgl.SetTexture(atlas.Id);
        Rlgl.Begin(DrawMode.Quads);
    }

    public void End()
    {
        Rlgl.End();
        Rlgl.SetTexture(0);
    }

    public Vector2 Pixel(float wx, float wy) => new(originX + (wx * PixelsPerUnit), originY - (wy * PixelsPerUnit));

    /// <summary>A sprite over the world box from (x, y) with the given size; turned in quarter steps about its centre.</summary>
    public void Box(AtlasSlot slot, float x, float y, float width, float height, Color tint, float turnDegrees = 0f, bool mirror = false)
    {
        var bl = Pixel(x, y);
        var tr = Pixel(x + width, y + height);
        var tl = new Vector2(bl.X, tr.Y);
        var br = new Vector2(tr.X, bl.Y);
        var (u0, u1) = mirror ? (slot.U1, slot.U0) : (slot.U0, slot.U1);
        var corners = new[] { tl, bl, br, tr };
        var quarter = ((int)MathF.Round(turnDegrees / 90f) % 4 + 4) % 4;
        Quad(
            corners[quarter],
            corners[(quarter + 1) % 4],
            corners[(quarter + 2) % 4],
            corners[(quarter + 3) % 4],
            u0,
            u1,
            slot.VTop,
            slot.VBottom,
            tint);
    }

    /// <summary>A sprite standing on (footX, footY) whose top leans sideways by <paramref name="lean"/> world units.</summary>
    public void Standing(AtlasSlot slot, float footX, float footY, float width, float height, float lean, bool mirror, Color tint)
    {
        var half = width / 2f;
        var (u0, u1) = mirror ? (slot.U1, slot.U0) : (slot.U0, slot.U1);
        Quad(
            Pixel(footX - half + lean, footY + height),
            Pixel(footX - half, footY),
            Pixel(footX + half, footY),
            Pixel(footX + half + lean, footY + height),
            u0,
            u1,
            slot.VTop,
            slot.VBottom,
            tint);
    }

    // Corners in raylib's order: top-left, bottom-left, bottom-right, top-right. A full batch is
    // sent on by raylib between quads, so a run may be as long as it likes.
    private static void Quad(Vector2 tl, Vector2 bl, Vector2 br, Vector2 tr, float u0, float u1, float vTop, float vBottom, Color tint)
    {
        Rlgl.Color4ub(tint.R, tint.G, tint.B, tint.A);
        Rlgl.TexCoord2f(u0, vTop);
        Rlgl.Vertex2f(tl.X, tl.Y);
        Rlgl.TexCoord2f(u0, vBottom);
        Rlgl.Vertex2f(bl.X, bl.Y);
        Rlgl.TexCoord2f(u1, vBottom);
        Rlgl.Vertex2f(br.X, br.Y);
        Rlgl.TexCoord2f(u1, vTop);
        Rlgl.Vertex2f(tr.X, tr.Y);
    }
}
