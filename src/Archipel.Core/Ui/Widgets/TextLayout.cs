using System.Globalization;
using System.Text;
using Archipel.Platform;

namespace Archipel.Ui.Widgets;

/// <summary>Breaks text into lines. Layout and drawing both use it, so what is measured is what is drawn.</summary>
public static class TextLayout
{
    /// <summary>
    /// The lines of <paramref name="text"/>: split at line breaks, and with a positive
    /// <paramref name="maxWidth"/> also wrapped at spaces; a word wider than a line is broken
    /// between characters rather than left sticking out.
    /// </summary>
    public static List<string> Lines(string text, float fontSize, float maxWidth, ITextMeasurer measurer)
    {
        var lines = new List<string>();
        foreach (var paragraph in text.Replace("\r\n", "\n", StringComparison.Ordinal).Split('\n'))
        {
            if (maxWidth <= 0f || measurer.MeasureWidth(paragraph, fontSize) <= maxWidth)
            {
                lines.Add(paragraph);
                continue;
            }

            WrapParagraph(paragraph, fontSize, maxWidth, measurer, lines);
        }

        return lines;
    }

    /// <summary>The width of the widest line.</summary>
    public static float Width(IEnumerable<string> lines, float fontSize, ITextMeasurer measurer)
    {
        var widest = 0f;
        foreach (var line in lines)
        {
            widest = MathF.Max(widest, measurer.MeasureWidth(line, fontSize));
        }

        return widest;
    }

    private static void WrapParagraph(string paragraph, float fontSize, float maxWidth, ITextMeasurer measurer, List<string> lines)
    {
        var current = new StringBuilder();
        foreach (var word in paragraph.Split(' '))
        {
            var candidate = current.Length == 0 ? word : current + " " + word;
            if (measurer.MeasureWidth(candidate, fontSize) <= maxWidth)
            {
                current.Clear().Append(candidate);
                continue;
            }

            if (current.Length > 0)
            {
                lines.Add(current.ToString());
                current.Clear();
            }

            if (measurer.MeasureWidth(word, fontSize) <= maxWidth)
            {
                current.Append(word);
                continue;
            }

            // Break an over-long word between text elements, so no surrogate pair or accent is split.
            var elements = StringInfo.GetTextElementEnumerator(word);
            while (elements.MoveNext())
            {
                var element = elements.GetTextElement();
                if (current.Length > 0 && measurer.MeasureWidth(current + element, fontSize) > maxWidth)
                {
                    lines.Add(current.ToString());
                    current.Clear();
                }

                current.Append(element);
            }
        }

        lines.Add(current.ToString());
    }
}
