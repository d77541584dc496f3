/*
 * Wraps raylib's drawing calls so that callers can work in cell units. Positions are scaled by the
 * unit and shifted by the slot's left and top, while sizes are only scaled. Nothing is clipped
 * here, so a shape that leaves its slot paints over whatever lies beside it. The compound shapes
 * are built from the simple ones, and later calls cover earlier ones.
 */
using System.Numerics;
using Raylib_cs;

namespace Archipel.Desktop.Rendering;

/// <summary>
/// Draws into one atlas slot in cell units: x to the right, y downward from the slot's top, one
/// unit being one field on the map.
/// </summary>
internal readonly struct AtlasPainter(float left, float top, float unit)
{
    public float Unit => unit;

    public Vector2 P(float x, float y) => new(left + (x * unit), top + (y * unit));

    public void Rect(float x, float y, float w, float h, Color colour) =>
        Raylib.DrawRectangleRec(new Rectangle(left + (x * unit), top + (y * unit), w * unit, h * unit), colour);

    /// <summary>
    /// The roundness is a ratio rather than a length, so it is not multiplied by the unit.
    /// </summary>
    public void Rounded(float x, float y, float w, float h, float roundness, Color colour) =>
        Raylib.DrawRectangleRounded(new Rectangle(left + (x * unit), top + (y * unit), w * unit, h * unit), roundness, 8, colour);

    public void Outline(float x, float y, float w, float h, float thickness, Color colour) =>
        Raylib.DrawRectangleLinesEx(new Rectangle(left + (x * unit), top + (y * unit), w * unit, h * unit), thickness * unit, colour);

    public void Disc(float x, float y, float r, Color colour) => Raylib.DrawCircleV(P(x, y), r * unit, colour);

    public void Ellipse(float x, float y, float rx, float ry, Color colour)
    {
        // DrawEllipse takes a whole-pixel centre, so the fraction is cut off; the radii keep
        // theirs.
        var c = P(x, y);
        Raylib.DrawEllipse((int)c.X, (int)c.Y, rx * unit, ry * unit, colour);
    }

    public void Line(float ax, float ay, float bx, float by, float width, Color colour) =>
        Raylib.DrawLineEx(P(ax, ay), P(bx, by), width * unit, colour);

    // Raylib fills only counter-clockwise triangles; either winding is accepted here.
    public void Tri(float ax, float ay, float bx, float by, float cx, float cy, Color colour)
    {
        var a = P(ax, ay);
        var b = P(bx, by);
        var c = P(cx, cy);
        // With y downward a positive value means clockwise on screen. For (0, 0), (1, 0), (0, 1)
        // it is 1, so b and c are swapped.
        var cross = ((b.X - a.X) * (c.Y - a.Y)) - ((b.Y - a.Y) * (c.X - a.X));
        if (cross > 0f)
        {
            (b, c) = (c, b);
        }

        Raylib.DrawTriangle(a, b, c, colour);
    }

    /// <summary>
    /// Split along the diagonal from a to c, so the corners must be given in order around the edge.
    /// </summary>
    public void Quad(float ax, float ay, float bx, float by, float cx, float cy, float dx, float dy, Color colour)
    {
        Tri(ax, ay, bx, by, cx, cy, colour);
        Tri(ax, ay, cx, cy, dx, dy, colour);
    }

    /// <summary>A wall of horizontal planks or logs: a fill with darker seams.</summary>
    public void Planks(float x, float y, float w, float h, int rows, Color colour, Color seam)
    {
        Rect(x, y, w, h, colour);
        for (var i = 1; i < rows; i++)
        {
            // Seams divide the height evenly: 4 rows over 0.36 put them 0.09, 0.18 and 0.27 below
            // the top. One row has none.
            var ry = y + (h * i / rows);
            Line(x, ry, x + w, ry, 0.012f, seam);
        }
    }

    public void Window(float x, float y, float w, float h, Color frame, Color glass)
    {
        // The frame is a larger rectangle behind the glass that shows 0.012 on each side.
        Rect(x - 0.012f, y - 0.012f, w + 0.024f, h + 0.024f, frame);
        Rect(x, y, w, h, glass);
        Line(x + (w / 2f), y, x + (w / 2f), y + h, 0.012f, frame);
    }

    public void Image(Texture2D texture, float x, float y, float w, float h) =>
        Raylib.DrawTexturePro(texture, new Rectangle(0, 0, texture.Width, texture.Height), new Rectangle(left + (x * unit), top + (y * unit), w * unit, h * unit), Vector2.Zero, 0f, Color.White);

    public void Door(float x, float y, float w, float h, Color colour)
    {
        // The extra 0.02 extends the door below the height asked for.
        Rounded(x, y, w, h + 0.02f, 0.5f, colour);
    }
}
