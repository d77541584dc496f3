using System.Numerics;
using Archipel.Foundation;
using Archipel.Ui.Input;
using Raylib_cs;

namespace Archipel.Desktop.Rendering;

/// <summary>
/// World-to-pixel drawing helpers for one target: the screen as the frame's camera sees it, or a
/// cached picture; world y points up, pixel y down.
/// </summary>
internal readonly struct MapView(float originX, float originY, float ppu)
{
    public MapView(CameraView camera)
        : this(Origin(camera).X, Origin(camera).Y, 1f / camera.WorldPerPixel)
    {
    }

    public float Ppu { get; } = ppu;

    public Vector2 Screen(float wx, float wy) => new(originX + (wx * Ppu), originY - (wy * Ppu));

    private static Vector2 Origin(CameraView camera)
    {
        var point = camera.WorldToScreen(WorldPoint.zero);
        return new Vector2(point.x, point.y);
    }

    // A part of a cell, given as fractions from its lower-left corner.
    public void Fill(int x, int y, float fromX, float fromY, float toX, float toY, Color colour)
    {
        var topLeft = Screen(x + fromX, y + toY);
        var bottomRight = Screen(x + toX, y + fromY);

        // Whole pixels with a one-pixel overlap, so neighbouring cells leave no seams.
        var left = MathF.Floor(topLeft.X);
        var top = MathF.Floor(topLeft.Y);
        var rect = new Rectangle(left, top, MathF.Ceiling(bottomRight.X) - left + 1f, MathF.Ceiling(bottomRight.Y) - top + 1f);
        Raylib.DrawRectangleRec(rect, colour);
    }

    public void Disc(float wx, float wy, float radius, Color colour) =>
        Raylib.DrawCircleV(Screen(wx, wy), radius * Ppu, colour);

    public void Ellipse(float wx, float wy, float radiusX, float radiusY, Color colour)
    {
        var centre = Screen(wx, wy);
        Raylib.DrawEllipse((int)centre.X, (int)centre.Y, radiusX * Ppu, radiusY * Ppu, colour);
    }

    public void Ring(float wx, float wy, float inner, float outer, Color colour) =>
        Raylib.DrawRing(Screen(wx, wy), inner * Ppu, outer * Ppu, 0f, 360f, 48, colour);

    public void Line(float ax, float ay, float bx, float by, float width, Color colour) =>
        Raylib.DrawLineEx(Screen(ax, ay), Screen(bx, by), width, colour);

    public void Plate(int x, int y, float inset, Color colour, float drop)
    {
        var topLeft = Screen(x + inset, y + 1f - inset - drop);
        var size = (1f - (2f * inset)) * Ppu;
        Raylib.DrawRectangleRounded(new Rectangle(topLeft.X, topLeft.Y, size, size), 0.35f, 8, colour);
    }
}
