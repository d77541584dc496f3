namespace Archipel.Content;

/// <summary>
/// The faults the shipped content is known to have while it is incomplete, read from
/// data/known-gaps.txt: one "rule: subject" per line; blank lines and lines starting with # are skipped.
/// </summary>
public sealed class ContentKnownGaps
{
    /// <summary>The file, relative to the content folder.</summary>
    public const string FILE = "data/known-gaps.txt";

    private ContentKnownGaps(IReadOnlySet<string> keys) => Keys = keys;

    /// <summary>The listed "rule: subject" lines.</summary>
    public IReadOnlySet<string> Keys { get; }

    /// <summary>Reads the list of the content folder; a folder without one knows no gaps.</summary>
    public static ContentKnownGaps Load(string contentFolder)
    {
        var path = Path.Combine(contentFolder, FILE);
        return File.Exists(path) ? Parse(File.ReadAllText(path)) : new ContentKnownGaps(new HashSet<string>(StringComparer.Ordinal));
    }

    /// <summary>Reads a list from its text.</summary>
    public static ContentKnownGaps Parse(string text)
    {
        ArgumentNullException.ThrowIfNull(text);
        var keys = new HashSet<string>(StringComparer.Ordinal);
        foreach (var raw in text.Split('\n'))
        {
            var line = raw.Trim();
            if (line.Length > 0 && !line.StartsWith('#'))
            {
                keys.Add(line);
            }
        }

        return new ContentKnownGaps(keys);
    }

    /// <summary>True when the fault is one of the listed gaps.</summary>
    public bool IsKnown(ContentFault fault)
    {
        ArgumentNullException.ThrowIfNull(fault);
        return Keys.Contains(fault.Key);
    }
}
