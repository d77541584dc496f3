using System.Numerics;
using Archipel.Ui.Input;
using Archipel.Ui.MapEntities;
using Raylib_cs;

namespace Archipel.Desktop.Rendering;

/// <summary>
/// Draws ships by code: a shadow on the water, a wooden hull with a pale rail, one or more masts
/// with sails and a pennant, and a wake behind a ship under way. Ships bob gently, each to its own beat.
/// </summary>
internal static class ShipRenderer
{
    private static readonly Color Shadow = new(8, 36, 58, 70);
    private static readonly Color Hull = new(112, 72, 40, 255);
    private static readonly Color HullDark = new(78, 48, 26, 255);
    private static readonly Color Rail = new(214, 178, 120, 255);
    private static readonly Color Mast = new(70, 46, 28, 255);
    private static readonly Color Sail = new(250, 244, 226, 255);
    private static readonly Color SailShade = new(222, 210, 182, 255);
    private static readonly Color Pennant = new(31, 122, 140, 255);
    private static readonly Color Wake = new(255, 255, 255, 90);

    // Below this many pixels a ship is a dot of colour; the outline alone reads better.
    private const float MinPixels = 10f;

    public static void Draw(CameraView camera, IReadOnlyList<ShipOnMap> ships, double now)
    {
        if (ships.Count == 0)
        {
            return;
        }

        var view = new MapView(camera);

        // Those further up the screen first, so a ship in front overlaps the one behind.
        foreach (var ship in ships.OrderByDescending(ship => ship.At.y))
        {
            DrawShip(view, ship, now);
        }
    }

    private static void DrawShip(MapView view, ShipOnMap ship, double now)
    {
        var size = ship.Size * view.Ppu;
        if (size < MinPixels)
        {
            size = MinPixels;
        }

        // Drawn side on: the bow points left or right, whichever way the ship heads.
        var facing = ship.HeadingX < -0.05f ? -1f : 1f;
        var bob = (float)Math.Sin((now * 1.7) + (ship.Phase * 0.9)) * size * 0.025f;
        var centre = view.Screen(ship.At.x, ship.At.y);
        var water = centre + new Vector2(0f, size * 0.18f);
        Vector2 At(float x, float y) => new(water.X + (x * facing * size), water.Y - ((y * size) + bob));

        if (ship.IsSailing)
        {
            // A fading wake behind the stern.
            for (var i = 1; i <= 3; i++)
            {
                var back = At(-0.45f - (i * 0.22f), -0.02f);
                Raylib.DrawEllipse((int)back.X, (int)back.Y, size * (0.16f + (i * 0.05f)), size * 0.05f, Fade(Wake, 1f - (i * 0.25f)));
            }
        }

        Raylib.DrawEllipse((int)water.X, (int)(water.Y + (size * 0.02f)), size * 0.58f, size * 0.1f, Shadow);

        // Hull: a rising bow, a flat keel and a square stern.
        var sternTop = At(-0.5f, 0.14f);
        var bowTop = At(0.6f, 0.2f);
        var bowLow = At(0.36f, -0.06f);
        var sternLow = At(-0.44f, -0.06f);
        Quad(sternTop, bowTop, bowLow, sternLow, Hull);
        Quad(At(-0.47f, 0.0f), At(0.46f, 0.0f), bowLow, sternLow, HullDark);
        Raylib.DrawLineEx(sternTop, bowTop, MathF.Max(1.5f, size * 0.045f), Rail);

        var masts = Math.Clamp(ship.Masts, 1, 3);
        var spacing = masts == 1 ? 0f : 0.5f / (masts - 1);
        for (var m = 0; m < masts; m++)
        {
            var x = masts == 1 ? 0.02f : -0.22f + (m * spacing);
            var height = 0.62f + (masts == 1 ? 0.1f : m == masts / 2 ? 0.14f : 0.04f);
            var foot = At(x, 0.15f);
            var top = At(x, 0.15f + height);
            Raylib.DrawLineEx(foot, top, MathF.Max(1.5f, size * 0.04f), Mast);

            // A square sail, bellied a little toward the bow, and its shaded lower half.
            var sailTop = 0.15f + (height * 0.92f);
            var sailLow = 0.15f + (height * 0.28f);
            var half = 0.16f - (masts * 0.015f);
            Quad(At(x - half, sailTop), At(x + half + 0.03f, sailTop - 0.02f), At(x + half + 0.06f, sailLow), At(x - half, sailLow + 0.02f), Sail);
            Quad(At(x - half, (sailTop + sailLow) / 2f), At(x + half + 0.05f, (sailTop + sailLow) / 2f), At(x + half + 0.06f, sailLow), At(x - half, sailLow + 0.02f), SailShade);

            if (m == masts - 1 || masts == 1)
            {
                Triangle(top, At(x, 0.15f + height - 0.08f), At(x - 0.2f, 0.15f + height - 0.04f), Pennant);
            }
        }
    }

    // A convex quadrilateral given in order round its edge.
    private static void Quad(Vector2 a, Vector2 b, Vector2 c, Vector2 d, Color colour)
    {
        Triangle(a, b, c, colour);
        Triangle(a, c, d, colour);
    }

    // Raylib fills only triangles wound one way on screen; either order given is drawn.
    private static void Triangle(Vector2 a, Vector2 b, Vector2 c, Color colour)
    {
        var cross = ((b.X - a.X) * (c.Y - a.Y)) - ((b.Y - a.Y) * (c.X - a.X));
        if (cross < 0f)
        {
            Raylib.DrawTriangle(a, b, c, colour);
        }
        else
        {
            Raylib.DrawTriangle(a, c, b, colour);
        }
    }

    private static Color Fade(Color colour, float alpha) => new(colour.R, colour.G, colour.B, (byte)Math.Clamp(colour.A * alpha, 0f, 255f));
}
