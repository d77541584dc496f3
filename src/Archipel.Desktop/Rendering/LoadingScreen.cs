using Raylib_cs;

namespace Archipel.Desktop.Rendering;

/// <summary>
/// The sea at dusk under the loading screen's layout (ui/loading.json), shown while a save loads
/// and while the time away replays; the swell keeps moving so the screen visibly lives.
/// </summary>
public static class LoadingScreen
{
    private static readonly Color SkyTop = new(40, 62, 110, 255);
    private static readonly Color SeaTop = new(28, 92, 150, 255);
    private static readonly Color SeaDeep = new(8, 30, 62, 255);
    private static readonly Color Glow = new(255, 214, 150, 150);
    private static readonly Color GlowEdge = new(255, 214, 150, 0);
    private static readonly Color Foam = new(255, 255, 255, 45);

    /// <summary>Draws the sea under the loading screen's layout into a window of the given logical size.</summary>
    public static void DrawBackdrop(int width, int height, double seconds)
    {
        var scale = MathF.Min(width / TitleScreen.CANVAS_WIDTH, height / TitleScreen.CANVAS_HEIGHT);
        var horizon = height * 0.5f;
        Raylib.DrawRectangleGradientV(0, 0, width, (int)horizon, SkyTop, SeaTop);
        Raylib.DrawCircleGradient((int)(width * 0.5f), (int)horizon, 160f * scale, Glow, GlowEdge);
        Raylib.DrawRectangleGradientV(0, (int)horizon, width, height - (int)horizon, SeaTop, SeaDeep);
        DrawSwell(width, horizon, height, scale, seconds);
    }

    private static void DrawSwell(int width, float horizon, int height, float scale, double seconds)
    {
        const int Rows = 8;
        for (var row = 0; row < Rows; row++)
        {
            var y = horizon + (24f * scale) + (row * (height - horizon) / Rows);
            var length = (26f + (row * 9f)) * scale;
            var gap = length * 2.4f;
            var drift = (float)((seconds * (5 + (row * 2))) % gap);
            var offset = (row % 2 == 0 ? 0f : gap * 0.5f) + drift - gap;
            for (var x = offset; x < width; x += gap)
            {
                Raylib.DrawRectangleRounded(new Rectangle(x, y, length, MathF.Max(2f, 3f * scale)), 1f, 4, Foam);
            }
        }
    }
}
