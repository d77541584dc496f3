using System.Globalization;
using System.Text.RegularExpressions;

namespace Archipel.Foundation;

public static partial class Helper
{
    /// <summary>A clock-style countdown: "01:00" for 59.2 s, "1:02:05" for 3725 s.</summary>
    public static string SecondsToTimeString(double fseconds)
    {
        var s = CeilingSeconds(fseconds);
        var hours = s / 3600;
        var minutes = (s / 60) - (hours * 60);
        var seconds = s % 60;
        var clock = minutes.ToString("00", CultureInfo.InvariantCulture) + ":" +
            seconds.ToString("00", CultureInfo.InvariantCulture);
        return hours > 0 ? hours.ToString(CultureInfo.InvariantCulture) + ":" + clock : clock;
    }

    /// <summary>
    /// A spelled-out duration, "1 day, 2 minutes": days, hours and minutes, and seconds only while
    /// under an hour. <paramref name="unitText"/> words one part from its unit ("Days", "Hours",
    /// "Minutes" or "Seconds") and its count, so the caller chooses the language.
    /// </summary>
    public static string SecondsToHumanTimeString(double fseconds, Func<string, int, string> unitText)
    {
        ArgumentNullException.ThrowIfNull(unitText);
        var s = CeilingSeconds(fseconds);
        var days = s / 86400;
        var hours = (s / 3600) - (days * 24);
        var minutes = (s / 60) - ((s / 3600) * 60);
        var seconds = s % 60;

        var parts = new List<string>(4);
        if (s >= 86400)
        {
            parts.Add(unitText("Days", ToPluralNumber(days)));
        }

        if (hours > 0)
        {
            parts.Add(unitText("Hours", (int)hours));
        }

        if (minutes > 0)
        {
            parts.Add(unitText("Minutes", (int)minutes));
        }

        if (seconds > 0 && days == 0 && hours == 0)
        {
            parts.Add(unitText("Seconds", (int)seconds));
        }

        return string.Join(", ", parts);
    }

    /// <summary>A short count: "999", "1.5k", "12k", with a leading "-" when negative.</summary>
    public static string IntToTextWithUnits(int amount)
    {
        // long, so that the magnitude of int.MinValue does not overflow.
        var m = Math.Abs((long)amount);
        string text;
        if (m < 1000)
        {
            text = m.ToString(CultureInfo.CurrentCulture);
        }
        else if (m < 10000)
        {
            text = string.Format(CultureInfo.CurrentCulture, "{0:0.#}k", m / 1000f);
        }
        else
        {
            text = string.Format(CultureInfo.CurrentCulture, "{0}k", m / 1000);
        }

        return amount < 0 ? "-" + text : text;
    }

    /// <summary>The value as a whole percentage, truncated toward zero (0.999 gives "99%").</summary>
    public static string Percentage(float value) =>
        string.Format(CultureInfo.CurrentCulture, "{0}%", (int)(value * 100f));

    /// <summary>"66%" for 2/3: the whole percent, truncated toward zero and computed exactly.</summary>
    public static string Percentage(Rational value) =>
        string.Format(CultureInfo.CurrentCulture, "{0}%", (value * 100).Trunc());

    /// <summary>"1 ship", "7 ships"; the empty text instead of "0 ships" when one is given.</summary>
    public static string Pluralize(int count, string singular, string plural, string empty = "")
    {
        if (count == 1)
        {
            return string.Format(CultureInfo.CurrentCulture, "{0} {1}", count, singular);
        }

        if (count == 0 && empty != string.Empty)
        {
            return empty;
        }

        return string.Format(CultureInfo.CurrentCulture, "{0} {1}", count, plural);
    }

    public static string CapitalizeFirstLetter(string text) =>
        text.Length == 0 ? text : char.ToUpperInvariant(text[0]) + text[1..];

    /// <summary>
    /// Display clean-up of authored texts: a literal backslash-n and "&lt;br&gt;" become line breaks,
    /// and a backslash-u with four lower-case hex digits becomes that character.
    /// </summary>
    [return: System.Diagnostics.CodeAnalysis.NotNullIfNotNull(nameof(Text))]
    public static string? ParseUnicodeChars(string? Text)
    {
        if (Text is null)
        {
            return null;
        }

        var text = Text.Replace("\\n", "\n", StringComparison.Ordinal).Replace("<br>", "\n", StringComparison.Ordinal);
        return UnicodeEscape().Replace(
            text,
            match => ((char)int.Parse(match.ValueSpan[2..], NumberStyles.AllowHexSpecifier, CultureInfo.InvariantCulture)).ToString());
    }

    /// <summary>
    /// The successive substrings of length n, the last possibly shorter. Bad arguments are reported
    /// when the first chunk is requested, not when the sequence is made.
    /// </summary>
    public static IEnumerable<string> Chunks(string? str, int n)
    {
        if (string.IsNullOrEmpty(str))
        {
            throw new ArgumentException("Cannot split an empty text into chunks.", nameof(str));
        }

        if (n <= 0)
        {
            throw new ArgumentException("Chunk length must be positive, got " + n + ".", nameof(n));
        }

        for (var start = 0; start < str.Length; start += n)
        {
            yield return str.Substring(start, Math.Min(n, str.Length - start));
        }
    }

    /// <summary>
    /// Rows of cells of a comma-separated text. A text without a line break yields no rows; an
    /// empty line yields a row with one empty cell. Commas inside double quotes do not split, and
    /// a doubled quote inside a cell stands for one.
    /// </summary>
    public static List<string[]> ParseCSV(string text)
    {
        var rows = new List<string[]>();
        var lines = LineBreak().Split(text);
        if (lines.Length <= 1)
        {
            return rows;
        }

        foreach (var line in lines)
        {
            var cells = CsvSeparator().Split(line);
            for (var i = 0; i < cells.Length; i++)
            {
                cells[i] = cells[i].Trim('"').Replace("\"\"", "\"", StringComparison.Ordinal);
            }

            rows.Add(cells);
        }

        return rows;
    }

    // An overdue countdown shows zero rather than negative digits.
    private static long CeilingSeconds(double fseconds) =>
        double.IsFinite(fseconds) && fseconds > 0 ? (long)Math.Ceiling(fseconds) : 0;

    // Day counts beyond int range cannot come from the game's capped durations; saturate rather than wrap.
    private static int ToPluralNumber(long value) => (int)Math.Clamp(value, int.MinValue, int.MaxValue);

    [GeneratedRegex("\r\n|\n\r|\n|\r")]
    private static partial Regex LineBreak();

    [GeneratedRegex(",(?=(?:[^\"]*\"[^\"]*\")*(?![^\"]*\"))")]
    private static partial Regex CsvSeparator();

    [GeneratedRegex("\\\\u[0-9a-f]{4}")]
    private static partial Regex UnicodeEscape();
}
