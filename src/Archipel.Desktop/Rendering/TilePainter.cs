using System.Numerics;
using Raylib_cs;

namespace Archipel.Desktop.Rendering;

/// <summary>
/// Draws shapes into one atlas slot in the slot's own coordinates: u to the right and v up, both
/// 0..1 across the cell. Edges at 0 or 1 run on into the gutter, so sampling at a cell's rim never
/// picks up the neighbouring slot.
/// </summary>
internal readonly struct TilePainter(float left, float top, float size, float gutter)
{
    public float Size { get; } = size;

    public Vector2 At(float u, float v) => new(left + (u * Size), top + ((1f - v) * Size));

    public void Rect(float u0, float v0, float u1, float v1, Color colour)
    {
        var g = gutter / Size;
        u0 = u0 <= 0f ? -g : u0;
        v0 = v0 <= 0f ? -g : v0;
        u1 = u1 >= 1f ? 1f + g : u1;
        v1 = v1 >= 1f ? 1f + g : v1;
        var topLeft = At(u0, v1);
        var bottomRight = At(u1, v0);
        Raylib.DrawRectangleRec(new Rectangle(topLeft.X, topLeft.Y, bottomRight.X - topLeft.X, bottomRight.Y - topLeft.Y), colour);
    }

    public void Disc(float u, float v, float radius, Color colour) =>
        Raylib.DrawCircleV(At(u, v), radius * Size, colour);

    public void Ellipse(float u, float v, float radiusU, float radiusV, Color colour)
    {
        var centre = At(u, v);
        Raylib.DrawEllipse((int)MathF.Round(centre.X), (int)MathF.Round(centre.Y), radiusU * Size, radiusV * Size, colour);
    }

    /// <summary>A triangle in slot coordinates, its points in any order.</summary>
    public void Triangle(float au, float av, float bu, float bv, float cu, float cv, Color colour)
    {
        // Both windings, so a triangle given either way round survives face culling.
        Raylib.DrawTriangle(At(au, av), At(cu, cv), At(bu, bv), colour);
        Raylib.DrawTriangle(At(au, av), At(bu, bv), At(cu, cv), colour);
    }

    public void Line(float au, float av, float bu, float bv, float width, Color colour) =>
        Raylib.DrawLineEx(At(au, av), At(bu, bv), width * Size, colour);

    /// <summary>A box whose corners are rounded where asked (lower-left, lower-right, upper-right, upper-left).</summary>
    public void Box(float u0, float v0, float u1, float v1, float radius, bool ll, bool lr, bool ur, bool ul, Color colour)
    {
        radius = MathF.Min(radius, MathF.Min(u1 - u0, v1 - v0) / 2f);
        Rect(u0 + radius, v0, u1 - radius, v1, colour);
        Rect(u0, v0 + radius, u0 + radius, v1 - radius, colour);
        Rect(u1 - radius, v0 + radius, u1, v1 - radius, colour);
        Corner(u0, v0, u0 + radius, v0 + radius, ll, radius, colour);
        Corner(u1 - radius, v0, u1 - radius, v0 + radius, lr, radius, colour);
        Corner(u1 - radius, v1 - radius, u1 - radius, v1 - radius, ur, radius, colour);
        Corner(u0, v1 - radius, u0 + radius, v1 - radius, ul, radius, colour);
    }

    private void Corner(float su, float sv, float cu, float cv, bool round, float radius, Color colour)
    {
        if (round)
        {
            Disc(cu, cv, radius, colour);
        }
        else
        {
            Rect(su, sv, su + radius, sv + radius, colour);
        }
    }

    /// <summary>
    /// Fills the inside of a concave corner: the area between the corner point and a quarter circle
    /// of <paramref name="radius"/> that bulges towards it. (du, dv), each 1 or -1, points from the corner into the fillet.
    /// </summary>
    public void Fillet(float cu, float cv, float du, float dv, float radius, Color colour)
    {
        const int Steps = 10;
        var centreU = cu + (du * radius);
        var centreV = cv + (dv * radius);
        var previous = ArcPoint(0f);
        for (var i = 1; i <= Steps; i++)
        {
            var next = ArcPoint(i / (float)Steps * MathF.PI / 2f);
            Triangle(cu, cv, previous.X, previous.Y, next.X, next.Y, colour);
            previous = next;
        }

        Vector2 ArcPoint(float angle) =>
            new(centreU - (du * radius * MathF.Sin(angle)), centreV - (dv * radius * MathF.Cos(angle)));
    }
}
