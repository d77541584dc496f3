/*
 * Paints a modal card over the whole window from the title, error and choices passed in on each
 * call. Draw lays out from the top down for title and error, then from the card's bottom edge up
 * for the choices, and sends each text through Wrap with the same font and size it draws with, so
 * measured and drawn widths agree. Nothing is kept between calls but the two font caches, and
 * input is not read here.
 */
using System.Numerics;
using Raylib_cs;

namespace Archipel.Desktop.Rendering;

/// <summary>
/// Shown over the screen when the saved game could not be loaded: what went wrong and the two
/// ways on, neither of which loses the damaged file.
/// </summary>
public sealed class DamagedSavePanel
{
    private const int MaxErrorLines = 8;

    private static readonly Color Dim = new(2, 10, 24, 190);
    private static readonly Color Card = new(250, 246, 236, 255);
    private static readonly Color Ink = new(30, 36, 48, 255);
    private static readonly Color Muted = new(96, 104, 118, 255);
    private static readonly Color Accent = new(176, 64, 48, 255);

    private readonly FontCache regular;
    private readonly FontCache bold;

    public DamagedSavePanel(FontCache regular, FontCache bold)
    {
        this.regular = regular;
        this.bold = bold;
    }

    public void Draw(int width, int height, float dpiScale, string title, string error, IReadOnlyList<string> choices)
    {
        // The smaller ratio wins, so the layout fits the tighter side of the window.
        var scale = MathF.Min(width / TitleScreen.CANVAS_WIDTH, height / TitleScreen.CANVAS_HEIGHT);
        Raylib.DrawRectangle(0, 0, width, height, Dim);
        var margin = 28f * scale;
        var card = new Rectangle(margin, height * 0.18f, width - (2 * margin), height * 0.64f);
        Raylib.DrawRectangleRounded(card, 0.06f, 16, Card);

        var x = card.X + (24f * scale);
        var y = card.Y + (24f * scale);
        var textWidth = card.Width - (48f * scale);
        // Text stops shrinking at a floor: at scale 0.4 the title would be 12 pixels, so 16 is
        // used.
        var titleSize = MathF.Max(30f * scale, 16f);
        var titleFont = bold.Get(titleSize, dpiScale);
        foreach (var line in Wrap(titleFont, title, titleSize, textWidth))
        {
            Raylib.DrawTextEx(titleFont, line, new Vector2(x, y), titleSize, 0f, Accent);
            y += titleSize * 1.2f;
        }

        y += 10f * scale;
        var size = MathF.Max(18f * scale, 12f);
        var font = regular.Get(size, dpiScale);
        // Wrap is lazy, so measuring stops once the eighth line is taken; later lines are dropped
        // without a mark.
        foreach (var line in Wrap(font, error, size, textWidth).Take(MaxErrorLines))
        {
            Raylib.DrawTextEx(font, line, new Vector2(x, y), size, 0f, Muted);
            y += size * 1.25f;
        }

        // Each choice reserves 2.4 text sizes, 1.2 for a single line and 1.2 for the gap after it;
        // two choices at size 18 start 86.4 pixels above the bottom padding.
        y = card.Y + card.Height - (24f * scale) - (choices.Count * size * 2.4f);
        var choiceFont = bold.Get(size, dpiScale);
        foreach (var choice in choices)
        {
            foreach (var line in Wrap(choiceFont, choice, size, textWidth))
            {
                Raylib.DrawTextEx(choiceFont, line, new Vector2(x, y), size, 0f, Ink);
                y += size * 1.2f;
            }

            y += size * 1.2f;
        }
    }

    // Greedy word wrap; a word wider than the line (a long path) is cut where it overflows.
    private static IEnumerable<string> Wrap(Font font, string text, float size, float width)
    {
        // Dropping carriage returns makes both newline styles split alike; blank lines yield
        // nothing.
        foreach (var paragraph in text.Replace("\r", "", StringComparison.Ordinal).Split('\n'))
        {
            var line = "";
            foreach (var word in paragraph.Split(' '))
            {
                var candidate = line.Length == 0 ? word : line + " " + word;
                if (Raylib.MeasureTextEx(font, candidate, size, 0f).X <= width)
                {
                    line = candidate;
                    continue;
                }

                if (line.Length > 0)
                {
                    yield return line;
                }

                line = word;
                // Every pass removes at least one character, so this ends even when a single
                // character is wider than the line.
                while (line.Length > 1 && Raylib.MeasureTextEx(font, line, size, 0f).X > width)
                {
                    var cut = line.Length - 1;
                    while (cut > 1 && Raylib.MeasureTextEx(font, line[..cut], size, 0f).X > width)
                    {
                        cut--;
                    }

                    yield return line[..cut];
                    // The remainder stays open for the next words: 25 characters where 10 fit give
                    // 10, 10 and a line begun with 5.
                    line = line[cut..];
                }
            }

            if (line.Length > 0)
            {
                yield return line;
            }
        }
    }
}
