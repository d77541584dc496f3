/*
 * Reads the icon list into a lookup from group and name to an image path, and answers sprite
 * references from it. Load fetches the text and hands it to Parse, which walks the JSON through
 * ReadRoot and ReadEntry. Those two share one error list and carry on past a bad group or entry,
 * so one run gathers faults from the whole list. Parse builds a catalog only when that list is
 * empty, so lookups need no validation and answer null for anything unlisted.
 */
using System.Text.Json;
using Archipel.Economy;
using Archipel.Military;
using Archipel.Population;
using Archipel.Time;
using Archipel.World;

namespace Archipel.Content;

/// <summary>
/// The icon set as art/icons.json describes it: per group, the names that have an icon and the
/// image file of each. Sprite references are "&lt;group&gt;/&lt;Name&gt;" ("resources/Wood"),
/// which <see cref="FilePath"/> turns into the image for the renderer.
/// </summary>
public sealed class IconCatalog
{
    /// <summary>The icon list, relative to the content folder.</summary>
    public const string FILE = "art/icons.json";

    /// <summary>
    /// The parser rejects comments and trailing commas by default; these options let a hand-edited
    /// list contain both.
    /// </summary>
    private static readonly JsonDocumentOptions DocumentOptions = new() { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true };

    // Groups whose names must be names of a game enumeration, so a renamed value cannot leave a stale icon behind.
    private static readonly Dictionary<string, string[]?> KnownGroups = new(StringComparer.Ordinal)
    {
        ["deposits"] = Enum.GetNames<EnumDeposit>(),
        ["fertilities"] = Enum.GetNames<EnumFertility>(),
        ["fieldflags"] = Enum.GetNames<EnumFieldFlag>(),
        ["indicators"] = Enum.GetNames<EnumIndicator>(),
        ["population"] = Enum.GetNames<EnumPopulationTier>(),
        ["resources"] = Enum.GetNames<EnumResource>(),
        ["ships"] = null,
        ["ui"] = null,
        ["units"] = Enum.GetNames<EnumUnit>(),
    };

    /// <summary>
    /// Codepoint and ShortName are accepted and must be strings, but their values are not kept; a
    /// property outside this set is an error.
    /// </summary>
    private static readonly HashSet<string> EntryProperties = new(StringComparer.Ordinal) { "Path", "Codepoint", "ShortName" };

    /// <summary>
    /// Group name to icon name to the path as written in the list, still relative to the art
    /// folder. The comparers are ordinal, so "resources/wood" does not find "Wood".
    /// </summary>
    private readonly Dictionary<string, Dictionary<string, string>> groups;
    private readonly string artFolder;

    /// <summary>
    /// Private so that a catalog comes only from Parse, after the list has passed without an error.
    /// </summary>
    private IconCatalog(Dictionary<string, Dictionary<string, string>> groups, string artFolder)
    {
        this.groups = groups;
        this.artFolder = artFolder;
    }

    /// <summary>The groups' names in file order, each with its names and image paths relative to the art folder.</summary>
    public IReadOnlyDictionary<string, Dictionary<string, string>> Groups => groups;

    /// <summary>Reads and checks the icon list; every fault is reported at once, with the file and JSON path.</summary>
    public static IconCatalog Load(string contentFolder)
    {
        var path = Path.Combine(contentFolder, FILE);
        string text;
        try
        {
            text = File.ReadAllText(path);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            // A missing or locked file becomes the same exception as a faulty list, so callers
            // handle one type; "$" stands for the whole document.
            throw new ContentLoadException([new ContentError(FILE, "$", "the file could not be read: " + ex.Message)]);
        }

        return Parse(text, contentFolder);
    }

    /// <summary>Checks <paramref name="json"/> as the icon list of <paramref name="contentFolder"/>.</summary>
    public static IconCatalog Parse(string json, string contentFolder)
    {
        var errors = new List<ContentError>();
        // Made absolute because ReadEntry compares it as a text prefix with other absolute paths.
        var artFolder = Path.GetFullPath(Path.Combine(contentFolder, Path.GetDirectoryName(FILE)!));
        var groups = new Dictionary<string, Dictionary<string, string>>(StringComparer.Ordinal);
        try
        {
            // The document is disposed at the end of the try block, so only strings, never
            // JsonElement values, may be carried into the groups.
            using var document = JsonDocument.Parse(json, DocumentOptions);
            ReadRoot(document.RootElement, artFolder, groups, errors);
        }
        catch (JsonException ex)
        {
            var where = ex.LineNumber is { } line ? " at line " + (line + 1) + ", column " + (ex.BytePositionInLine + 1) : "";
            errors.Add(new ContentError(FILE, "$", "not valid JSON" + where));
        }

        if (errors.Count > 0)
        {
            throw new ContentLoadException(errors);
        }

        return new IconCatalog(groups, artFolder);
    }

    /// <summary>The image file of a sprite reference, or null when the set has no such icon.</summary>
    public string? FilePath(string? reference)
    {
        if (reference is null)
        {
            return null;
        }

        // Only the first slash separates. In "resources/Wood" it is at index 9, giving the group
        // "resources" and the name "Wood"; without a slash the index is -1, and the test below
        // returns null before anything is sliced.
        var slash = reference.IndexOf('/', StringComparison.Ordinal);
        if (slash < 0 || !groups.TryGetValue(reference[..slash], out var names)
            || !names.TryGetValue(reference[(slash + 1)..], out var relative))
        {
            return null;
        }

        return Path.Combine(artFolder, relative);
    }

    /// <summary>The reference of a name in a group, or null when the group has no icon for it.</summary>
    public string? Reference(string group, string name) =>
        groups.TryGetValue(group, out var names) && names.ContainsKey(name) ? group + "/" + name : null;

    private static void ReadRoot(JsonElement root, string artFolder, Dictionary<string, Dictionary<string, string>> groups, List<ContentError> errors)
    {
        if (root.ValueKind != JsonValueKind.Object)
        {
            errors.Add(new ContentError(FILE, "$", "expected an object of icon groups, found " + Describe(root.ValueKind)));
            return;
        }

        foreach (var group in root.EnumerateObject())
        {
            var groupPath = "$." + group.Name;
            if (!KnownGroups.TryGetValue(group.Name, out var allowed))
            {
                errors.Add(new ContentError(FILE, groupPath, "unknown icon group; the groups are " + string.Join(", ", KnownGroups.Keys)));
                continue;
            }

            if (group.Value.ValueKind != JsonValueKind.Object)
            {
                errors.Add(new ContentError(FILE, groupPath, "expected an object from name to icon, found " + Describe(group.Value.ValueKind)));
                continue;
            }

            // EnumerateObject yields repeated keys one by one, so a second listing reaches this
            // point; it is reported and its entries are skipped, leaving the first listing's names
            // untouched.
            if (!groups.TryAdd(group.Name, new Dictionary<string, string>(StringComparer.Ordinal)))
            {
                errors.Add(new ContentError(FILE, groupPath, "the group is listed twice"));
                continue;
            }

            var names = groups[group.Name];
            foreach (var entry in group.Value.EnumerateObject())
            {
                var entryPath = groupPath + "." + entry.Name;
                // A null list of allowed names, as for "ships" and "ui", lets any name through.
                if (allowed is not null && Array.IndexOf(allowed, entry.Name) < 0)
                {
                    errors.Add(new ContentError(FILE, entryPath, "'" + entry.Name + "' is not a name of this group"));
                    continue;
                }

                // A null result means ReadEntry has already reported the fault, so nothing is
                // added here and only a valid entry can count as a duplicate.
                if (ReadEntry(entry.Value, entryPath, artFolder, errors) is { } file && !names.TryAdd(entry.Name, file))
                {
                    errors.Add(new ContentError(FILE, entryPath, "the name is listed twice"));
                }
            }
        }
    }

    /// <summary>
    /// Returns the relative path of a valid entry, or null after adding at least one error.
    /// </summary>
    private static string? ReadEntry(JsonElement entry, string entryPath, string artFolder, List<ContentError> errors)
    {
        if (entry.ValueKind != JsonValueKind.Object)
        {
            errors.Add(new ContentError(FILE, entryPath, "expected an object with a Path, found " + Describe(entry.ValueKind)));
            return null;
        }

        string? file = null;
        var ok = true;
        foreach (var property in entry.EnumerateObject())
        {
            var propertyPath = entryPath + "." + property.Name;
            if (!EntryProperties.Contains(property.Name))
            {
                errors.Add(new ContentError(FILE, propertyPath, "unknown property; an icon has Path, Codepoint and ShortName"));
                ok = false;
            }
            else if (property.Value.ValueKind != JsonValueKind.String)
            {
                errors.Add(new ContentError(FILE, propertyPath, "expected a string, found " + Describe(property.Value.ValueKind)));
                ok = false;
            }
            else if (property.Name == "Path")
            {
                file = property.Value.GetString();
            }
        }

        if (file is null)
        {
            // A Path of the wrong type also leaves the file null but already has its error, so
            // this one is added only when nothing else was wrong.
            if (ok)
            {
                errors.Add(new ContentError(FILE, entryPath, "the icon has no Path"));
            }

            return null;
        }

        // GetFullPath resolves ".." segments, so "../x.png" shows its real location before the
        // prefix test.
        var full = Path.GetFullPath(Path.Combine(artFolder, file));
        // The trailing separator keeps a sibling such as "art2" from matching "art". Rooted paths
        // are refused even when they point into the folder, because stored paths must stay
        // relative.
        var inside = !Path.IsPathRooted(file)
            && full.StartsWith(artFolder + Path.DirectorySeparatorChar, StringComparison.Ordinal);
        if (!inside)
        {
            errors.Add(new ContentError(FILE, entryPath + ".Path", "'" + file + "' must be a path inside the art folder"));
            return null;
        }

        if (!File.Exists(full))
        {
            errors.Add(new ContentError(FILE, entryPath + ".Path", "the image '" + file + "' does not exist"));
            return null;
        }

        // An entry with a good Path but another faulty property is still rejected; its Path was
        // checked first so that both faults are reported together.
        return ok ? file : null;
    }

    private static string Describe(JsonValueKind kind) => kind switch
    {
        JsonValueKind.Object => "an object",
        JsonValueKind.Array => "an array",
        JsonValueKind.String => "a string",
        JsonValueKind.Number => "a number",
        JsonValueKind.True or JsonValueKind.False => "a bool",
        _ => "null",
    };
}
