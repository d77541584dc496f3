using System.Numerics;
using Raylib_cs;

namespace Archipel.Desktop.Rendering;

/// <summary>
/// Shown while a save loads and while the time away replays: the title screen's sea at dusk, a
/// welcome, how long the player was away, a progress bar and the step under way.
/// </summary>
public sealed class LoadingScreen
{
    private static readonly Color SkyTop = new(40, 62, 110, 255);
    private static readonly Color SeaTop = new(28, 92, 150, 255);
    private static readonly Color SeaDeep = new(8, 30, 62, 255);
    private static readonly Color Glow = new(255, 214, 150, 150);
    private static readonly Color GlowEdge = new(255, 214, 150, 0);
    private static readonly Color Foam = new(255, 255, 255, 45);
    private static readonly Color Ink = new(255, 255, 255, 255);
    private static readonly Color Soft = new(214, 230, 245, 255);
    private static readonly Color Shadow = new(4, 18, 40, 140);
    private static readonly Color Track = new(4, 22, 48, 170);
    private static readonly Color Fill = new(255, 206, 120, 255);
    private static readonly Color FillShine = new(255, 236, 190, 255);
    private static readonly Color Card = new(6, 24, 52, 150);

    private readonly FontCache regular;
    private readonly FontCache bold;

    public LoadingScreen(FontCache regular, FontCache bold)
    {
        this.regular = regular;
        this.bold = bold;
    }

    /// <summary>Draws the screen into a window of the given logical size.</summary>
    public void Draw(int width, int height, float dpiScale, LoadingTexts texts, double seconds)
    {
        var scale = MathF.Min(width / TitleScreen.CANVAS_WIDTH, height / TitleScreen.CANVAS_HEIGHT);
        var horizon = height * 0.5f;
        Raylib.DrawRectangleGradientV(0, 0, width, (int)horizon, SkyTop, SeaTop);
        Raylib.DrawCircleGradient((int)(width * 0.5f), (int)horizon, 160f * scale, Glow, GlowEdge);
        Raylib.DrawRectangleGradientV(0, (int)horizon, width, height - (int)horizon, SeaTop, SeaDeep);
        DrawSwell(width, horizon, height, scale, seconds);

        var centre = width * 0.5f;
        var titleSize = 64f * scale;
        DrawCentred(bold.Get(titleSize, dpiScale), texts.Title, titleSize, centre, height * 0.2f, Ink, 3f * scale);

        var headingSize = MathF.Max(30f * scale, 16f);
        DrawCentred(bold.Get(headingSize, dpiScale), texts.Heading, headingSize, centre, height * 0.36f, Ink, 2f * scale);

        var lineSize = MathF.Max(24f * scale, 14f);
        if (texts.TimeAway.Length > 0)
        {
            DrawCentred(regular.Get(lineSize, dpiScale), texts.TimeAway, lineSize, centre, height * 0.36f + (46f * scale), Soft, 1.5f * scale);
        }

        // The bar sits on a card so it stays readable over the swell.
        var barWidth = 360f * scale;
        var barHeight = MathF.Max(18f * scale, 8f);
        var barTop = height * 0.66f;
        var card = new Rectangle(centre - (barWidth * 0.5f) - (24f * scale), barTop - (26f * scale), barWidth + (48f * scale), barHeight + (100f * scale));
        Raylib.DrawRectangleRounded(card, 0.35f, 16, Card);
        var bar = new Rectangle(centre - (barWidth * 0.5f), barTop, barWidth, barHeight);
        Raylib.DrawRectangleRounded(bar, 1f, 16, Track);
        var progress = Math.Clamp(texts.Progress, 0f, 1f);
        if (progress > 0f)
        {
            var filled = new Rectangle(bar.X, bar.Y, MathF.Max(barHeight, barWidth * progress), barHeight);
            Raylib.DrawRectangleRounded(filled, 1f, 16, Fill);
            Raylib.DrawRectangleRounded(new Rectangle(filled.X + (barHeight * 0.3f), filled.Y + (barHeight * 0.2f), MathF.Max(0f, filled.Width - (barHeight * 0.6f)), barHeight * 0.25f), 1f, 8, FillShine);
        }
        else
        {
            // Nothing measured yet: a light runs along the track so the screen visibly lives.
            var run = (float)((seconds * 0.6) % 1.0);
            var spot = new Rectangle(bar.X + ((barWidth - (barWidth * 0.2f)) * run), bar.Y, barWidth * 0.2f, barHeight);
            Raylib.DrawRectangleRounded(spot, 1f, 16, Fill);
        }

        var stepSize = MathF.Max(21f * scale, 13f);
        DrawCentred(regular.Get(stepSize, dpiScale), texts.Step, stepSize, centre, barTop + barHeight + (40f * scale), Soft, 0f);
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

    private static void DrawCentred(Font font, string text, float size, float centreX, float centreY, Color colour, float shadowOffset)
    {
        if (text.Length == 0)
        {
            return;
        }

        var measure = Raylib.MeasureTextEx(font, text, size, 0f);
        var position = new Vector2(MathF.Round(centreX - (measure.X * 0.5f)), MathF.Round(centreY - (measure.Y * 0.5f)));
        if (shadowOffset > 0f)
        {
            Raylib.DrawTextEx(font, text, position + new Vector2(shadowOffset, shadowOffset), size, 0f, Shadow);
        }

        Raylib.DrawTextEx(font, text, position, size, 0f, colour);
    }
}
