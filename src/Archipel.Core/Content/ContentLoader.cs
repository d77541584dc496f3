using System.Text.Json;
using Archipel.Platform;

namespace Archipel.Content;

// Content file format
// -------------------
// Definitions live in <content>/data/<kind folder>/**/*.json; each kind of definition registers its
// folder (ContentDefinitionAttribute or ContentSchema.AddDefinition). Files are read in ordinal order
// of their paths, so the order of All<T>() never depends on the file system.
//
// A file holds one definition as a JSON object, or several as a JSON array of objects:
//
//   {
//     "Identifier": "Sawmill",                       // the kind's key property; unique per kind
//     "NeededDeposit": "None",                       // enumerations by name, any case
//     "Cost": [ { "Resource": "Wood", "Amount": 4 } ],
//     "Components": [                                // polymorphic list: "Type" names the class
//       { "Type": "Factory", "Cooldown": 12.5, "Inputs": { "Wood": 2 } }
//     ]
//   }
//
// Binding rules:
// - Property names are the C# member names, matched exactly. A property the class does not have
//   is an error (a misspelt name would otherwise silently keep its default).
// - Members: public settable or init-only properties and fields, or the parameters of the public
//   constructor whose parameters all match readable members (records, small structs). Members
//   marked `required`, and constructor parameters without a default, must be present; the others
//   keep the default the class gives them. null is accepted only where the member is nullable.
// - Values: int and long (whole numbers in range), float and double (finite), bool, string,
//   enumerations by name (never by number), nested objects, lists ([...]) for IReadOnlyList<T> and
//   T[], objects for IReadOnlyDictionary<K, V> with string or enumeration keys (compared without
//   regard to case), and types with a registered reader.
// - A member whose type is another kind of definition holds that definition's identifier as a
//   string ("UpgradesTo": "Townhouse"); it is resolved once every file is read, so definitions may
//   refer to each other in any order.
// - A member whose type is abstract (or an interface) holds an object whose "Type" property names
//   a registered component class deriving from it.
// - Identifiers are compared without regard to case, across every file of a kind.
// - // and /* */ comments and trailing commas are allowed, for the authors' convenience.
//
// Every fault of a load is collected; the load then throws one ContentLoadException listing each
// on its own line as "<file relative to the content folder>, <JSON path>: <what is wrong>".

/// <summary>Reads the authored definitions under content/data into a <see cref="ContentDatabase"/>.</summary>
public static class ContentLoader
{
    /// <summary>The folder below the content folder that holds the definitions.</summary>
    public const string DATA_FOLDER = "data";

    /// <summary>The discriminator of a polymorphic value.</summary>
    public const string TYPE_PROPERTY = "Type";

    private static readonly JsonDocumentOptions DocumentOptions = new()
    {
        CommentHandling = JsonCommentHandling.Skip,
        AllowTrailingCommas = true,
    };

    /// <summary>Loads the definitions of <paramref name="schema"/> from the current scene's content folder.</summary>
    public static ContentDatabase Load(ContentSchema schema) => Load(schema, Scene.Require.Platform.ContentFolder);

    /// <summary>Loads the definitions of <paramref name="schema"/> from <paramref name="contentFolder"/>; throws <see cref="ContentLoadException"/> on any fault.</summary>
    public static ContentDatabase Load(ContentSchema schema, string contentFolder)
    {
        var shapes = new ContentShapeBuilder(schema);
        foreach (var kind in schema.Kinds)
        {
            shapes.DefinitionShape(kind);
        }

        var binder = new ContentBinder(shapes, schema);
        var dataFolder = Path.Combine(contentFolder, DATA_FOLDER);
        if (!Directory.Exists(dataFolder))
        {
            binder.Error(DATA_FOLDER, "$", "the content folder " + contentFolder + " has no " + DATA_FOLDER + " folder");
            throw new ContentLoadException(binder.Errors);
        }

        ReportStrayFiles(schema, contentFolder, dataFolder, binder);
        var loaded = new List<(ContentKind Kind, IReadOnlyList<object> Definitions)>();
        var tables = new Dictionary<ContentKind, Dictionary<string, object>>();
        foreach (var kind in schema.Kinds)
        {
            var definitions = new List<object>();
            var byId = new Dictionary<string, (object Definition, string File, string Path)>(StringComparer.OrdinalIgnoreCase);
            foreach (var path in JsonFiles(Path.Combine(dataFolder, kind.Folder)))
            {
                var file = Relative(contentFolder, path);
                foreach (var (element, elementPath) in Definitions(file, path, binder))
                {
                    var errorsBefore = binder.Errors.Count;
                    if (binder.BindDefinition(kind, element, file, elementPath) is not { } definition)
                    {
                        continue;
                    }

                    var keyPath = ContentBinder.PropertyPath(elementPath, kind.Key.Name);
                    var identifier = kind.IdentifierOf(definition);
                    if (KeyFailed(binder, errorsBefore, element, kind, keyPath))
                    {
                        // Already reported; a made-up identifier would only add false duplicates.
                        continue;
                    }

                    if (identifier.Length == 0)
                    {
                        binder.Error(file, keyPath, "the identifier " + kind.Key.Name + " must not be empty");
                    }
                    else if (byId.TryGetValue(identifier, out var first))
                    {
                        binder.Error(
                            file,
                            keyPath,
                            "duplicate identifier \"" + identifier + "\": \"" + kind.IdentifierOf(first.Definition)
                            + "\" is already defined in " + first.File + ", " + first.Path + " (identifiers are compared without regard to case)");
                    }
                    else
                    {
                        byId.Add(identifier, (definition, file, keyPath));
                        definitions.Add(definition);
                    }
                }
            }

            loaded.Add((kind, definitions));
            tables.Add(kind, byId.ToDictionary(p => p.Key, p => p.Value.Definition, StringComparer.OrdinalIgnoreCase));
        }

        binder.Finish((kind, identifier) => tables[kind].GetValueOrDefault(identifier));
        if (binder.Errors.Count > 0)
        {
            // Grouped by file for the author; the sort is stable, so each file keeps its own order.
            throw new ContentLoadException(binder.Errors.OrderBy(e => e.File, StringComparer.Ordinal).ToList());
        }

        return new ContentDatabase(loaded);
    }

    private static bool KeyFailed(ContentBinder binder, int errorsBefore, JsonElement element, ContentKind kind, string keyPath)
    {
        if (!element.TryGetProperty(kind.Key.Name, out _))
        {
            return true;
        }

        for (var i = errorsBefore; i < binder.Errors.Count; i++)
        {
            if (binder.Errors[i].JsonPath == keyPath)
            {
                return true;
            }
        }

        return false;
    }

    private static IEnumerable<(JsonElement Element, string Path)> Definitions(string file, string path, ContentBinder binder)
    {
        JsonElement root;
        try
        {
            using var document = JsonDocument.Parse(File.ReadAllText(path), DocumentOptions);
            root = document.RootElement.Clone();
        }
        catch (JsonException ex)
        {
            var where = ex.LineNumber is { } line ? " at line " + (line + 1) + ", column " + (ex.BytePositionInLine + 1) : "";
            binder.Error(file, "$", "not valid JSON" + where + ": " + FirstSentence(ex.Message));
            yield break;
        }
        catch (IOException ex)
        {
            binder.Error(file, "$", "the file could not be read: " + ex.Message);
            yield break;
        }

        switch (root.ValueKind)
        {
            case JsonValueKind.Object:
                yield return (root, "$");
                break;
            case JsonValueKind.Array:
                var index = 0;
                foreach (var element in root.EnumerateArray())
                {
                    yield return (element, "$[" + index++ + "]");
                }

                break;
            default:
                binder.Error(file, "$", "a content file holds one definition as an object {...} or several as a list [...]");
                break;
        }
    }

    private static void ReportStrayFiles(ContentSchema schema, string contentFolder, string dataFolder, ContentBinder binder)
    {
        // A file in a folder no kind reads would be ignored without a word: most likely a misspelt folder.
        var folders = schema.Kinds.Select(k => Path.GetFullPath(Path.Combine(dataFolder, k.Folder)) + Path.DirectorySeparatorChar).ToList();
        foreach (var path in JsonFiles(dataFolder))
        {
            var full = Path.GetFullPath(path);
            if (!folders.Any(folder => full.StartsWith(folder, StringComparison.Ordinal)))
            {
                var known = string.Join(", ", schema.Kinds.Select(k => DATA_FOLDER + "/" + k.Folder).Order(StringComparer.Ordinal));
                binder.Error(Relative(contentFolder, path), "$", "no kind of definition is read from this folder; definitions go in " + (known.Length == 0 ? "(none registered)" : known));
            }
        }
    }

    private static IEnumerable<string> JsonFiles(string folder) =>
        Directory.Exists(folder)
            ? Directory.EnumerateFiles(folder, "*", SearchOption.AllDirectories)
                .Where(f => f.EndsWith(".json", StringComparison.OrdinalIgnoreCase))
                .Order(StringComparer.Ordinal)
            : [];

    private static string Relative(string contentFolder, string path) =>
        Path.GetRelativePath(contentFolder, path).Replace(Path.DirectorySeparatorChar, '/');

    private static string FirstSentence(string message)
    {
        var cut = message.IndexOf(" LineNumber:", StringComparison.Ordinal);
        return cut > 0 ? message[..cut] : message;
    }
}
