/*
 * Paints the title screen from back to front in one call to Draw: sky and sun, island, sea, foam
 * and waves, then the texts and the tick's pill. Later shapes cover earlier ones, so the order of
 * the calls is part of the picture. Positions are shares of the real window, while sizes follow a
 * scale taken from the design canvas. Nothing is remembered between frames: the waves' movement
 * comes from the seconds passed in, and the two font caches supply a font for each text size.
 */
using System.Globalization;
using System.Numerics;
using Raylib_cs;

namespace Archipel.Desktop.Rendering;

/// <summary>The first screen: open sea, a small island, the game's name and the running tick.</summary>
public sealed class TitleScreen
{
    /// <summary>The portrait canvas the layout is designed on; it scales to fit the window.</summary>
    public const float CANVAS_WIDTH = 540f;

    public const float CANVAS_HEIGHT = 960f;

    private static readonly Color SkyTop = new(126, 200, 227, 255);
    private static readonly Color SeaTop = new(46, 134, 193, 255);
    private static readonly Color SeaDeep = new(10, 48, 92, 255);
    private static readonly Color Sand = new(236, 214, 160, 255);
    private static readonly Color Hill = new(76, 153, 92, 255);
    private static readonly Color HillShade = new(52, 122, 72, 255);
    private static readonly Color Foam = new(255, 255, 255, 70);
    private static readonly Color Ink = new(255, 255, 255, 255);
    private static readonly Color Shadow = new(6, 30, 60, 120);
    private static readonly Color Soft = new(225, 240, 250, 255);
    private static readonly Color Pill = new(6, 30, 60, 150);

    private readonly FontCache regular;
    private readonly FontCache bold;

    public TitleScreen(FontCache regular, FontCache bold)
    {
        this.regular = regular;
        this.bold = bold;
    }

    /// <summary>Draws the screen into a window of the given logical size.</summary>
    public void Draw(int width, int height, float dpiScale, TitleTexts texts, double seconds)
    {
        // The tighter side decides, so shapes keep their proportions: a 1080 x 960 window gives
        // min(2, 1) = 1, and the extra width only shows more sky and sea.
        var scale = MathF.Min(width / CANVAS_WIDTH, height / CANVAS_HEIGHT);
        var horizon = height * 0.56f;

        // The sky ends and the sea begins on this line, both in SeaTop, so no seam shows. The
        // island's sand is centred on the same height, which leaves its upper half visible.
        var shore = horizon + (6f * scale);

        Raylib.DrawRectangleGradientV(0, 0, width, (int)shore, SkyTop, SeaTop);
        Raylib.DrawCircleGradient((int)(width * 0.78f), (int)(height * 0.12f), 90f * scale, new Color(255, 247, 214, 200), new Color(255, 247, 214, 0));
        DrawIsland(width * 0.5f, horizon, scale);

        // The sea is drawn over the island's lower half, so the shore reads as a waterline.
        Raylib.DrawRectangleGradientV(0, (int)shore, width, height - (int)shore, SeaTop, SeaDeep);
        Raylib.DrawRectangleRounded(new Rectangle((width * 0.5f) - (140f * scale), shore - (1f * scale), 280f * scale, MathF.Max(2f, 3f * scale)), 1f, 8, Foam);
        DrawWaves(width, horizon, height, scale, seconds);

        var titleSize = 88f * scale;
        DrawCentred(bold.Get(titleSize, dpiScale), texts.Title, titleSize, width * 0.5f, height * 0.27f, Ink, 3f * scale);

        // Small windows keep the small print legible; the smallest window still fits it.
        var taglineSize = MathF.Max(25f * scale, 14f);
        DrawCentred(regular.Get(taglineSize, dpiScale), texts.Tagline, taglineSize, width * 0.5f, height * 0.27f + (70f * scale), Soft, 1.5f * scale);

        var tickSize = MathF.Max(30f * scale, 16f);
        var tickText = texts.Tick;
        var tickFont = regular.Get(tickSize, dpiScale);
        // The pill is sized from the same font and size that DrawCentred measures with below, so
        // the text sits in its middle. At scale 1 a text of 100 x 30 gets a pill of 156 x 50.
        var measure = Raylib.MeasureTextEx(tickFont, tickText, tickSize, 0f);
        var pill = new Rectangle(
            (width - measure.X) * 0.5f - (28f * scale),
            height * 0.84f - (measure.Y * 0.5f) - (10f * scale),
            measure.X + (56f * scale),
            measure.Y + (20f * scale));
        Raylib.DrawRectangleRounded(pill, 1f, 16, Pill);
        DrawCentred(tickFont, tickText, tickSize, width * 0.5f, height * 0.84f, Ink, 0f);
    }

    private static void DrawIsland(float centreX, float horizon, float scale)
    {
        Raylib.DrawEllipse((int)(centreX - (30f * scale)), (int)horizon, 95f * scale, 56f * scale, Hill);
        Raylib.DrawEllipse((int)(centreX + (50f * scale)), (int)horizon, 60f * scale, 34f * scale, HillShade);
        Raylib.DrawEllipse((int)centreX, (int)(horizon + (6f * scale)), 150f * scale, 16f * scale, Sand);
    }

    private static void DrawWaves(int width, float horizon, int height, float scale, double seconds)
    {
        var rows = 7;
        for (var row = 0; row < rows; row++)
        {
            var y = horizon + (60f * scale) + (row * (height - horizon - (60f * scale)) / rows);
            var length = (30f + (row * 8f)) * scale;
            var gap = length * 2.6f;
            // The pattern repeats every gap, so wrapping the drift there is invisible. Row 0 at
            // scale 1 has dashes of 30 and a gap of 78; at 6 pixels a second it wraps every 13
            // seconds.
            var drift = (float)((seconds * (6 + (row * 2))) % gap);
            // Starting up to one gap left of the window lets dashes slide in from the edge instead
            // of popping up. Odd rows are shifted by half a gap so the dashes do not line up in
            // columns.
            var offset = (row % 2 == 0 ? 0f : gap * 0.5f) + drift - gap;
            for (var x = offset; x < width; x += gap)
            {
                Raylib.DrawRectangleRounded(new Rectangle(x, y, length, MathF.Max(2f, 3f * scale)), 1f, 4, Foam);
            }
        }
    }

    private static void DrawCentred(Font font, string text, float size, float centreX, float centreY, Color colour, float shadowOffset)
    {
        var measure = Raylib.MeasureTextEx(font, text, size, 0f);
        var position = new Vector2(MathF.Round(centreX - (measure.X * 0.5f)), MathF.Round(centreY - (measure.Y * 0.5f)));
        // The shadow goes first so the text covers it; an offset of 0 leaves it out, as for the
        // tick in its pill.
        if (shadowOffset > 0f)
        {
            Raylib.DrawTextEx(font, text, position + new Vector2(shadowOffset, shadowOffset), size, 0f, Shadow);
        }

        Raylib.DrawTextEx(font, text, position, size, 0f, colour);
    }
}
