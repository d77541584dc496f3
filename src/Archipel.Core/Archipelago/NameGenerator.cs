using System.Text.RegularExpressions;
using Archipel.Foundation;

namespace Archipel.Archipelago;

/// <summary>
/// Generated names of one language: a random prefix joined to a random suffix of the same word
/// list pair (entry i of <see cref="Prefixes"/> belongs to entry i of <see cref="Suffixes"/>).
/// </summary>
public sealed partial class NameGenerator
{
    public NameGenerator(string languageCode, IReadOnlyList<string> prefixes, IReadOnlyList<string> suffixes)
    {
        if (prefixes.Count != suffixes.Count)
        {
            throw new ArgumentException("Every prefix list needs the suffix list that belongs to it.", nameof(suffixes));
        }

        this.languageCode = languageCode;
        Prefixes = prefixes;
        Suffixes = suffixes;
    }

    public string languageCode { get; }

    public IReadOnlyList<string> Prefixes { get; }

    public IReadOnlyList<string> Suffixes { get; }

    /// <summary>The lines of a text, split at any line break, without empty lines.</summary>
    public static List<string> TextToLines(string text) =>
        [.. LineBreak().Split(text).Where(line => line.Length > 0)];

    /// <summary>A random line of each text, joined.</summary>
    public static string RandomString(string prefixes, string suffixes) => Helper.RandomString(prefixes, suffixes);

    /// <summary>A name from the shared generator; the empty text when the lists are empty.</summary>
    public string GenerateName()
    {
        var candidates = new List<(string Line, int File)>();
        for (var i = 0; i < Prefixes.Count; i++)
        {
            candidates.AddRange(TextToLines(Prefixes[i]).Select(line => (line, i)));
        }

        if (candidates.Count == 0)
        {
            return string.Empty;
        }

        var (prefix, file) = candidates.Random();
        return prefix + (TextToLines(Suffixes[file]).Random() ?? string.Empty);
    }

    [GeneratedRegex("\r\n|\n\r|\n|\r")]
    private static partial Regex LineBreak();
}
