namespace Archipel.Persistence;

/// <summary>Builds "mailto:" links whose every part is escaped, so no text of an error can add headers or recipients.</summary>
public static class MailLink
{
    /// <summary>Longer links are cut short by some mail programs and refused by some openers; the body is shortened to fit.</summary>
    public const int MAX_LENGTH = 2000;

    /// <summary>
    /// The link, or null when <paramref name="address"/> is not a single plain address (one "@",
    /// text on both sides, no spaces, control characters or separators of a link).
    /// </summary>
    public static string? Build(string? address, string? subject, string? body)
    {
        if (!IsPlainAddress(address))
        {
            return null;
        }

        var at = address!.IndexOf('@', StringComparison.Ordinal);
        var link = "mailto:" + Uri.EscapeDataString(address[..at]) + "@" + Uri.EscapeDataString(address[(at + 1)..])
            + "?subject=" + Uri.EscapeDataString(subject ?? "");
        if (string.IsNullOrEmpty(body))
        {
            return link;
        }

        var prefix = link + "&body=";
        var escaped = Uri.EscapeDataString(body);
        if (prefix.Length + escaped.Length > MAX_LENGTH)
        {
            escaped = CutEscaped(escaped, Math.Max(0, MAX_LENGTH - prefix.Length));
        }

        return escaped.Length == 0 ? link : prefix + escaped;
    }

    /// <summary>True for "name@host" without anything that would change the meaning of a link.</summary>
    public static bool IsPlainAddress(string? address)
    {
        if (string.IsNullOrWhiteSpace(address))
        {
            return false;
        }

        var at = address.IndexOf('@', StringComparison.Ordinal);
        if (at <= 0 || at == address.Length - 1 || address.IndexOf('@', at + 1) >= 0)
        {
            return false;
        }

        foreach (var c in address)
        {
            if (char.IsWhiteSpace(c) || char.IsControl(c) || c is '?' or '&' or '#' or '%' or '/' or ':' or ',' or ';' or '<' or '>' or '"')
            {
                return false;
            }
        }

        return true;
    }

    // Cuts before a "%XY" escape that would not fit, and never between the bytes of one character.
    private static string CutEscaped(string escaped, int length)
    {
        var end = Math.Min(length, escaped.Length);
        for (var i = Math.Max(0, end - 2); i < end; i++)
        {
            if (escaped[i] == '%')
            {
                end = i;
                break;
            }
        }

        // UTF-8 continuation bytes are %80..%BF: walk back to the lead byte of the last character
        // and keep it only when all of its bytes made it in.
        var cut = end;
        var continuations = 0;
        while (cut >= 3 && escaped[cut - 3] == '%' && escaped[cut - 2] is '8' or '9' or 'A' or 'B')
        {
            cut -= 3;
            continuations++;
        }

        if (cut >= 3 && escaped[cut - 3] == '%' && escaped[cut - 2] is 'C' or 'D' or 'E' or 'F')
        {
            var expected = escaped[cut - 2] is 'C' or 'D' ? 1 : escaped[cut - 2] == 'E' ? 2 : 3;
            if (continuations != expected)
            {
                end = cut - 3;
            }
        }

        return escaped[..end];
    }
}
