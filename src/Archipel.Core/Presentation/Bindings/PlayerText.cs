using System.Buffers;
using System.Globalization;
using System.Text;

namespace Archipel.Presentation.Bindings;

/// <summary>Cleaning of names the player types (islands, routes, ships) before the model takes them.</summary>
public static class PlayerText
{
    /// <summary>The longest name, in characters as the player sees them.</summary>
    public const int DEFAULT_MAX_LENGTH = 32;

    /// <summary>
    /// The text with runs of white space (line breaks included) folded to one space, without
    /// control or format characters or broken surrogates, trimmed and cut to <paramref name="maxLength"/>
    /// characters (0 for no cap). Empty when nothing printable is left.
    /// </summary>
    public static string Clean(string? text, int maxLength = DEFAULT_MAX_LENGTH)
    {
        if (string.IsNullOrEmpty(text))
        {
            return string.Empty;
        }

        var builder = new StringBuilder(text.Length);
        var pendingSpace = false;
        var span = text.AsSpan();
        while (!span.IsEmpty)
        {
            var status = Rune.DecodeFromUtf16(span, out var rune, out var consumed);
            span = span[consumed..];
            if (status != OperationStatus.Done)
            {
                continue;
            }

            // Line breaks and tabs separate words like a space; other invisible characters go.
            if (Rune.IsWhiteSpace(rune))
            {
                pendingSpace = builder.Length > 0;
                continue;
            }

            if (IsUnwanted(rune))
            {
                continue;
            }

            if (pendingSpace)
            {
                builder.Append(' ');
                pendingSpace = false;
            }

            builder.Append(rune.ToString());
        }

        var clean = builder.ToString();
        if (maxLength > 0)
        {
            var info = new StringInfo(clean);
            if (info.LengthInTextElements > maxLength)
            {
                clean = info.SubstringByTextElements(0, maxLength).TrimEnd();
            }
        }

        return clean;
    }

    private static bool IsUnwanted(Rune rune) =>
        Rune.GetUnicodeCategory(rune) is UnicodeCategory.Control
            or UnicodeCategory.Format
            or UnicodeCategory.LineSeparator
            or UnicodeCategory.ParagraphSeparator
            or UnicodeCategory.Surrogate;
}
