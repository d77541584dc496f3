/*
 * Turns the JSON text of layouts into trees of SceneObject templates. Build creates one loader for
 * the whole set and calls BuildLayout per name; that parses the text and lets BuildNode walk the
 * tree, adding rectangles, components, children and finally the "Set" entries. An "Include" or an
 * "@" reference calls BuildLayout again on demand, so finished layouts are cached and the names
 * under construction are kept to detect loops. Faults are added to one shared error list while the
 * walk goes on, and Build throws them together at the end. The scopes hold the template children
 * visible at the current point of the walk, and each node must remove its own when it is done.
 */
using System.Numerics;
using System.Text.Json;
using Archipel.Content;
using Archipel.Platform;
using Archipel.Ui.Widgets;

namespace Archipel.Ui.Layout;

/// <summary>
/// Builds the layout files of content/ui into template trees. The format is described in
/// content/ui/README.md. The loader is strict: every fault of every file is collected and reported
/// at once, each with the file, the object's path and the component and member concerned.
/// </summary>
public sealed class LayoutLoader
{
    /// <summary>The layouts' folder, relative to the content folder.</summary>
    public const string FOLDER = "ui";

    /// <summary>
    /// Comments and trailing commas are accepted, but a key repeated within one object makes the
    /// parse fail, so a second "Rect" cannot silently replace the first.
    /// </summary>
    private static readonly JsonDocumentOptions DocumentOptions = new()
    {
        CommentHandling = JsonCommentHandling.Skip,
        AllowTrailingCommas = true,
        AllowDuplicateProperties = false,
    };

    /// <summary>
    /// Matching is case-sensitive, so "name" is reported as an unknown key. A new key needs an
    /// entry here as well as its handling in BuildNode, or each use of it is an error.
    /// </summary>
    private static readonly HashSet<string> NodeKeys = new(StringComparer.Ordinal) { "Name", "Active", "Template", "Rect", "Components", "Children", "Include", "Set" };

    private static readonly HashSet<string> RectKeys = new(StringComparer.Ordinal) { "Stretch", "Anchor", "AnchorMin", "AnchorMax", "Pivot", "Size", "Position", "OffsetMin", "OffsetMax" };

    private readonly IReadOnlyDictionary<string, string> sources;
    /// <summary>
    /// Null marks a text that did not parse. The documents stay open until Build ends, because the
    /// JsonElements being walked read from them.
    /// </summary>
    private readonly Dictionary<string, JsonDocument?> documents = new(StringComparer.Ordinal);
    /// <summary>
    /// Finished layouts by name. Null marks one that failed, so that a layout used in several
    /// places reports its faults only once.
    /// </summary>
    private readonly Dictionary<string, SceneObject?> built = new(StringComparer.Ordinal);
    /// <summary>
    /// The layouts under construction, outermost first; the last one holds the reference being
    /// followed.
    /// </summary>
    private readonly List<string> building = [];
    private readonly List<ContentError> errors = [];
    /// <summary>
    /// Template children by name, one dictionary for each enclosing object, innermost last.
    /// </summary>
    private readonly List<Dictionary<string, SceneObject>> scopes = [];
    private readonly LayoutValueReader values;
    private readonly Dictionary<string, Type> extraTypes;

    private LayoutLoader(IReadOnlyDictionary<string, string> sources, IEnumerable<Type> extraComponentTypes)
    {
        this.sources = sources;
        // Extra types are known by simple name only, and two with the same simple name make
        // ToDictionary throw.
        extraTypes = extraComponentTypes.ToDictionary(t => t.Name, StringComparer.Ordinal);
        // The reader calls back into this loader when a value refers to a template, so reading one
        // component's value can build another whole layout.
        values = new LayoutValueReader(ResolveTemplate);
    }

    /// <summary>The file name a layout's errors name.</summary>
    public static string FileOf(string layout) => FOLDER + "/" + layout + ".json";

    /// <summary>Every layout file of content/ui (the name is the file name without ".json").</summary>
    public static Dictionary<string, string> ReadFolder(string contentFolder)
    {
        var folder = Path.Combine(contentFolder, FOLDER);
        var result = new Dictionary<string, string>(StringComparer.Ordinal);
        // A missing folder counts as having no layouts and is not an error.
        if (!Directory.Exists(folder))
        {
            return result;
        }

        foreach (var file in Directory.GetFiles(folder, "*.json").Order(StringComparer.Ordinal))
        {
            try
            {
                result[Path.GetFileNameWithoutExtension(file)] = File.ReadAllText(file);
            }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
            {
                // An unreadable file stops the reading at once with this single error, unlike
                // faults in the content, which Build collects.
                throw new ContentLoadException([new ContentError(FileOf(Path.GetFileNameWithoutExtension(file)), "$", "the file could not be read: " + ex.Message)]);
            }
        }

        return result;
    }

    /// <summary>
    /// Builds every layout of <paramref name="layoutSources"/> (name to file text) into a template tree.
    /// Throws <see cref="ContentLoadException"/> listing every fault when any file is broken.
    /// Components are the game's own; <paramref name="extraComponentTypes"/> adds others by their simple names.
    /// </summary>
    public static IReadOnlyDictionary<string, SceneObject> Build(IReadOnlyDictionary<string, string> layoutSources, IEnumerable<Type>? extraComponentTypes = null)
    {
        var loader = new LayoutLoader(layoutSources, extraComponentTypes ?? []);
        var result = new Dictionary<string, SceneObject>(StringComparer.Ordinal);
        try
        {
            // The sorted order keeps the order of the reported errors independent of how the
            // dictionary was filled.
            foreach (var name in layoutSources.Keys.Order(StringComparer.Ordinal))
            {
                if (loader.BuildLayout(name) is { } template)
                {
                    result[name] = template;
                }
            }
        }
        finally
        {
            // Runs on failure too. The elements are unusable after this, so a finished tree must
            // hold only values already read from them, never a JsonElement.
            foreach (var document in loader.documents.Values)
            {
                document?.Dispose();
            }
        }

        // One fault in any file withholds every layout, including those that were built without
        // trouble.
        if (loader.errors.Count > 0)
        {
            throw new ContentLoadException(loader.errors);
        }

        return result;
    }

    /// <summary>
    /// Returns the finished template of a layout, building it on first use, or null if it has none.
    /// The cache is checked before the loop test, since a layout enters the cache only when its
    /// construction is over.
    /// </summary>
    private SceneObject? BuildLayout(string name)
    {
        if (built.TryGetValue(name, out var done))
        {
            return done;
        }

        if (building.Contains(name))
        {
            // If "a" includes "b" and "b" includes "a", the list is [a, b] when "a" is asked for
            // again: the text reads "a -> b -> a" and the error is filed under "b", which holds
            // the closing reference.
            Error(building[^1], building[^1], "the layouts include each other in a loop: " + string.Join(" -> ", building.Append(name)));
            return null;
        }

        // No error is recorded here; Include reports an unknown name itself before it calls, and
        // ResolveTemplate checks the name as well.
        if (!sources.ContainsKey(name))
        {
            return null;
        }

        var document = Parse(name);
        if (document is null)
        {
            built[name] = null;
            return null;
        }

        building.Add(name);
        // The scopes of the layout that asked are set aside. The result is cached for all users,
        // so it must not depend on which template children happened to be visible to the first
        // one.
        var outerScopes = scopes.ToArray();
        scopes.Clear();
        SceneObject? root = null;
        try
        {
            if (document.RootElement.ValueKind != JsonValueKind.Object)
            {
                Error(name, "$", "a layout file holds one object: the root of its tree");
            }
            else if (document.RootElement.TryGetProperty("Include", out _))
            {
                Error(name, "$", "the root of a layout cannot be an \"Include\"");
            }
            else
            {
                // The layout's own name serves as the default, so a root may leave out "Name".
                root = BuildNode(name, document.RootElement, null, "", defaultName: name);
            }
        }
        finally
        {
            // Puts back the state of the layout that asked, even after an exception, so that its
            // remaining nodes find their template children again.
            scopes.Clear();
            scopes.AddRange(outerScopes);
            building.RemoveAt(building.Count - 1);
        }

        built[name] = root;
        return root;
    }

    private JsonDocument? Parse(string name)
    {
        if (documents.TryGetValue(name, out var known))
        {
            return known;
        }

        JsonDocument? document = null;
        try
        {
            document = JsonDocument.Parse(sources[name], DocumentOptions);
        }
        catch (JsonException ex)
        {
            var where = ex.LineNumber is { } line ? " at line " + (line + 1) + ", column " + (ex.BytePositionInLine + 1) : "";
            Error(name, "$", "the file is not valid JSON" + where + ": " + ex.Message);
        }

        documents[name] = document;
        return document;
    }

    /// <summary>
    /// Builds one object and everything below it. Without a parent the object becomes the root of a
    /// template. Null means that no object could be made; any lesser fault is recorded and the
    /// object is still returned, so that one run finds as many faults as possible.
    /// </summary>
    private SceneObject? BuildNode(string file, JsonElement node, SceneObject? parent, string parentPath, string? defaultName = null)
    {
        // Errors found before the name is known are placed at the parent, as in "Menu/?".
        var provisional = parentPath.Length == 0 ? defaultName ?? "?" : parentPath + "/?";
        if (node.ValueKind != JsonValueKind.Object)
        {
            Error(file, provisional, "an object of the tree must be a JSON object");
            return null;
        }

        var name = defaultName;
        if (node.TryGetProperty("Name", out var nameJson))
        {
            name = nameJson.ValueKind == JsonValueKind.String ? nameJson.GetString() : null;
            // The slash is refused because it separates the steps of the paths used by "Set" and
            // in the error texts.
            if (string.IsNullOrEmpty(name) || name.Contains('/', StringComparison.Ordinal))
            {
                Error(file, provisional, "\"Name\" must be a non-empty text without \"/\"");
                return null;
            }
        }

        SceneObject? obj;
        if (node.TryGetProperty("Include", out var include))
        {
            // The included copy is treated like a new object from here on: the node's own
            // rectangle, components and children are applied on top of what the copy brought
            // along.
            obj = Include(file, include, parent, name, parentPath);
            if (obj is null)
            {
                return null;
            }
        }
        else if (name is null)
        {
            Error(file, provisional, "every object needs a \"Name\"");
            return null;
        }
        else
        {
            obj = parent is null ? SceneObject.CreateTemplate(name) : new SceneObject(name, parent);
            var transform = obj.AddComponent<RectTransform>();
            // An object without a "Rect" fills its parent.
            transform.Stretch();
        }

        // Uses the object's name and not the local one, which is null for an "Include" without
        // "Name"; the copy then keeps its layout's name.
        var path = parentPath.Length == 0 ? obj.Name : parentPath + "/" + obj.Name;
        foreach (var property in node.EnumerateObject())
        {
            if (!NodeKeys.Contains(property.Name))
            {
                Error(file, path, "unknown key \"" + property.Name + "\"; an object may have " + string.Join(", ", NodeKeys));
            }
        }

        if (node.TryGetProperty("Active", out var active))
        {
            if (active.ValueKind is JsonValueKind.True or JsonValueKind.False)
            {
                obj.SetActive(active.GetBoolean());
            }
            else
            {
                Error(file, path, "\"Active\" must be true or false");
            }
        }

        if (node.TryGetProperty("Rect", out var rect))
        {
            ApplyRect(file, path, rect, obj.GetComponent<RectTransform>()!);
        }

        // Template children are built before the components, because a component's value may refer
        // to one of them.
        var children = Array(file, path, node, "Children");
        var scope = new Dictionary<string, SceneObject>(StringComparer.Ordinal);
        var plain = new List<JsonElement>();
        foreach (var child in children)
        {
            if (child.ValueKind == JsonValueKind.Object && child.TryGetProperty("Template", out var flag) && flag.ValueKind == JsonValueKind.True)
            {
                // A template child stays out of the live tree: list bindings copy it, one per entry.
                if (BuildNode(file, child, null, path) is { } template)
                {
                    // On a repeated name the first template stays and the second is only reported.
                    if (!scope.TryAdd(template.Name, template))
                    {
                        Error(file, path, "two template children are named \"" + template.Name + "\"");
                    }
                }
            }
            else
            {
                // A flag that is neither true nor false is reported, and the child is then built
                // as an ordinary one so that its own faults show up too.
                if (child.ValueKind == JsonValueKind.Object && child.TryGetProperty("Template", out var other) && other.ValueKind != JsonValueKind.False)
                {
                    Error(file, path, "\"Template\" must be true or false");
                }

                plain.Add(child);
            }
        }

        // Added only now, so template children are built without seeing their siblings, only the
        // templates of enclosing objects. This object's components, ordinary children and "Set"
        // entries do see them.
        scopes.Add(scope);
        try
        {
            var index = 0;
            foreach (var component in Array(file, path, node, "Components"))
            {
                AddComponent(file, path, index++, component, obj);
            }

            // Starts with the children already present, since an included copy brings its own and
            // a new child must not repeat their names.
            var names = new HashSet<string>(obj.Children.Select(c => c.Name), StringComparer.Ordinal);
            foreach (var child in plain)
            {
                // The child attaches itself to its parent while it is built; the result is needed
                // here only for the name check.
                if (BuildNode(file, child, obj, path) is { } made && !names.Add(made.Name))
                {
                    Error(file, path, "two children are named \"" + made.Name + "\"; children are found by name");
                }
            }

            // Comes last because its paths and types may point at the children and components made
            // just above.
            if (node.TryGetProperty("Set", out var set))
            {
                ApplySet(file, path, set, obj);
            }
        }
        finally
        {
            scopes.RemoveAt(scopes.Count - 1);
        }

        return obj;
    }

    /// <summary>
    /// Puts a copy of another layout under the parent, renamed if the node gives a name. The parent
    /// is null only for a template child, because BuildLayout rejects an "Include" at the root
    /// beforehand.
    /// </summary>
    private SceneObject? Include(string file, JsonElement include, SceneObject? parent, string? name, string parentPath)
    {
        var where = parentPath.Length == 0 ? "?" : parentPath + "/" + (name ?? "?");
        if (include.ValueKind != JsonValueKind.String || string.IsNullOrEmpty(include.GetString()))
        {
            Error(file, where, "\"Include\" names another layout file");
            return null;
        }

        var target = include.GetString()!;
        if (!sources.ContainsKey(target))
        {
            Error(file, where, "\"Include\": no layout named \"" + target + "\"");
            return null;
        }

        if (BuildLayout(target) is not { } template)
        {
            // The included file reported its own faults.
            return null;
        }

        if (parent is null)
        {
            Error(file, where, "a template child cannot be an \"Include\"; reference the layout as \"@" + target + "\" instead");
            return null;
        }

        // The template is cached and shared by all who include it, so it is copied; the node's
        // "Rect", "Set" and other changes then touch only this copy.
        var copy = SceneObject.Instantiate(template, parent);
        if (name is not null)
        {
            copy.Name = name;
        }

        return copy;
    }

    /// <summary>
    /// Applies a "Rect" in a fixed order, whatever the order of keys in the file. Faulty keys are
    /// reported and the remaining ones still take effect.
    /// </summary>
    private void ApplyRect(string file, string path, JsonElement rect, RectTransform transform)
    {
        if (rect.ValueKind != JsonValueKind.Object)
        {
            Error(file, path, "\"Rect\" must be an object");
            return;
        }

        foreach (var key in rect.EnumerateObject())
        {
            if (!RectKeys.Contains(key.Name))
            {
                Error(file, path, "unknown key \"Rect." + key.Name + "\"; a rect may have " + string.Join(", ", RectKeys));
            }
        }

        if (rect.TryGetProperty("Stretch", out var stretch))
        {
            // Tests only whether the keys are present, so a clash is reported whatever their
            // values are.
            var clash = new[] { "Anchor", "AnchorMin", "AnchorMax", "Size", "Position", "OffsetMin", "OffsetMax" }.Where(k => rect.TryGetProperty(k, out _)).ToArray();
            if (clash.Length > 0)
            {
                Error(file, path, "\"Rect.Stretch\" sets the anchors and offsets itself; drop " + string.Join(", ", clash));
            }

            if (stretch.ValueKind == JsonValueKind.True)
            {
                transform.Stretch();
            }
            else if (values.Read(stretch, typeof(UiPadding), out var error) is UiPadding padding && error is null)
            {
                transform.Stretch(padding);
            }
            else
            {
                Error(file, path, "\"Rect.Stretch\" must be true, a margin or [left, top, right, bottom]");
            }

            return;
        }

        // Anchors and pivot first: sizes and offsets are measured from them.
        if (Vector(file, path, rect, "Anchor") is { } anchor)
        {
            transform.AnchorMin = anchor;
            transform.AnchorMax = anchor;
        }

        if (rect.TryGetProperty("Anchor", out _) && (rect.TryGetProperty("AnchorMin", out _) || rect.TryGetProperty("AnchorMax", out _)))
        {
            Error(file, path, "\"Rect.Anchor\" sets both anchors; drop AnchorMin and AnchorMax");
        }

        if (Vector(file, path, rect, "AnchorMin") is { } min)
        {
            transform.AnchorMin = min;
        }

        if (Vector(file, path, rect, "AnchorMax") is { } max)
        {
            transform.AnchorMax = max;
        }

        // With only "Size": [200, 50], both anchors become (0.5, 0.5) and SizeDelta becomes (200,
        // 50). Presence is tested, not validity, so a malformed anchor gets its error and is not
        // replaced by the middle.
        if (!rect.TryGetProperty("Anchor", out _) && !rect.TryGetProperty("AnchorMin", out _) && !rect.TryGetProperty("AnchorMax", out _)
            && (rect.TryGetProperty("Size", out _) || rect.TryGetProperty("Position", out _)))
        {
            // A sized rectangle without anchors sits in the middle, not stretched over its parent.
            transform.AnchorMin = transform.AnchorMax = new Vector2(0.5f, 0.5f);
        }

        if (Vector(file, path, rect, "Pivot") is { } pivot)
        {
            transform.Pivot = pivot;
        }

        var hasSize = rect.TryGetProperty("Size", out _) || rect.TryGetProperty("Position", out _);
        if (hasSize && (rect.TryGetProperty("OffsetMin", out _) || rect.TryGetProperty("OffsetMax", out _)))
        {
            Error(file, path, "give either \"Size\" and \"Position\" or \"OffsetMin\" and \"OffsetMax\", not both");
        }

        // A "Position" without a "Size" leaves the size as it stands, which lets an included piece
        // be moved without repeating its size. With neither key the size and position are cleared,
        // and the offsets below start from that.
        transform.SizeDelta = Vector(file, path, rect, "Size") ?? (hasSize ? transform.SizeDelta : Vector2.Zero);
        transform.AnchoredPosition = Vector(file, path, rect, "Position") ?? Vector2.Zero;
        // The offsets are written last, because the size and position assigned above would
        // otherwise overwrite them.
        if (Vector(file, path, rect, "OffsetMin") is { } offsetMin)
        {
            transform.OffsetMin = offsetMin;
        }

        if (Vector(file, path, rect, "OffsetMax") is { } offsetMax)
        {
            transform.OffsetMax = offsetMax;
        }
    }

    /// <summary>
    /// Returns null both for a missing key and for a malformed one, but records an error only for
    /// the latter. Callers that must tell the two apart test the key itself.
    /// </summary>
    private Vector2? Vector(string file, string path, JsonElement rect, string key)
    {
        if (!rect.TryGetProperty(key, out var json))
        {
            return null;
        }

        if (LayoutValueReader.Numbers(json, 2, 2) is { } v)
        {
            return new Vector2(v[0], v[1]);
        }

        Error(file, path, "\"Rect." + key + "\" must be [x, y]");
        return null;
    }

    private void AddComponent(string file, string path, int index, JsonElement json, SceneObject obj)
    {
        // Errors name the position in the list, as in "Menu: Components[2]", until the class is
        // known; after that they name the class.
        var where = path + ": Components[" + index + "]";
        if (json.ValueKind != JsonValueKind.Object || !json.TryGetProperty("Component", out var typeJson) || typeJson.ValueKind != JsonValueKind.String)
        {
            Error(file, where, "a component is an object with a \"Component\" naming its class");
            return;
        }

        var typeName = typeJson.GetString()!;
        if (LayoutComponentTypes.Find(typeName, extraTypes, out var problem) is not { } type)
        {
            Error(file, where, problem!);
            return;
        }

        where = path + ": " + typeName;
        // Activator wraps an exception thrown by the constructor, so the inner one carries the
        // message worth showing.
        Component component;
        try
        {
            component = (Component)Activator.CreateInstance(type)!;
        }
        catch (System.Reflection.TargetInvocationException ex)
        {
            Error(file, where, "the component could not be made: " + ex.InnerException?.Message);
            return;
        }

        // Members are set in the order of the file, and one that fails does not stop the others.
        foreach (var property in json.EnumerateObject())
        {
            if (property.Name != "Component")
            {
                SetMember(file, where, component, property.Name, property.Value);
            }
        }

        // Attached only after its members are set, so setters run while the component belongs to
        // no object yet. It is attached even if a member failed, so a later "Set" entry still
        // finds it.
        obj.AddComponent(component);
    }

    /// <summary>
    /// Reads a JSON value as the member's type and assigns it, both for a component being made and
    /// for a "Set" entry. Each failure becomes one error and leaves the target's other members
    /// alone.
    /// </summary>
    private void SetMember(string file, string where, object target, string member, JsonElement json)
    {
        var type = target.GetType();
        if (target is Dropdown dropdown && member == "Options")
        {
            // The options are replaced as a whole; a layout lists them as texts.
            if (values.Read(json, typeof(List<string>), out var optionError) is List<string> texts && optionError is null)
            {
                dropdown.SetOptions(texts.Select(t => new DropdownOption(t)));
            }
            else
            {
                Error(file, where + ".Options", "expected a list of texts");
            }

            return;
        }

        if (LayoutComponentTypes.Member(type, member) is not { } settable)
        {
            Error(file, where + "." + member, "unknown or read-only member of " + type.Name);
            return;
        }

        var value = values.Read(json, settable.Type, out var error);
        // Failure is judged by the error alone, so a null value that comes without an error is
        // passed on to the setter.
        if (error is not null)
        {
            Error(file, where + "." + member, error);
            return;
        }

        try
        {
            settable.Set(target, value);
        }
        catch (System.Reflection.TargetInvocationException ex)
        {
            // Reflection wraps an exception from a property's setter, so a setter can reject a
            // value by throwing and its message ends up in the report.
            Error(file, where + "." + member, "the value was refused: " + ex.InnerException?.Message);
        }
    }

    // "Child/Path:Type.Member": settings of an object below, mostly of an included piece.
    private void ApplySet(string file, string path, JsonElement set, SceneObject obj)
    {
        if (set.ValueKind != JsonValueKind.Object)
        {
            Error(file, path, "\"Set\" must be an object of \"Child/Path:Type.Member\": value");
            return;
        }

        foreach (var entry in set.EnumerateObject())
        {
            var where = path + ": Set[\"" + entry.Name + "\"]";
            // In "Box/Title:Type.Member" the colon is at 9 and the dot at 14, giving the path
            // "Box/Title", the class "Type" and the member "Member". The last dot is taken so that
            // a full class name, which has dots of its own, also works.
            var colon = entry.Name.LastIndexOf(':');
            var dot = entry.Name.LastIndexOf('.');
            // The dot must be at least two places after the colon, which leaves one character or
            // more for the class, and may not end the key, which would leave no member.
            if (colon < 0 || dot < colon + 2 || dot == entry.Name.Length - 1)
            {
                Error(file, where, "a key of \"Set\" has the form \"Child/Path:Type.Member\" (the path may be empty)");
                continue;
            }

            var childPath = entry.Name[..colon];
            var target = childPath.Length == 0 ? obj : obj.Find(childPath);
            if (target is null)
            {
                Error(file, where, "no object at \"" + childPath + "\"");
                continue;
            }

            var typeName = entry.Name[(colon + 1)..dot];
            // Compares the exact class, so the name of a base class finds nothing. If the object
            // has two components of the class, only the first can be reached.
            var component = target.Components.FirstOrDefault(c => c.GetType().Name == typeName || c.GetType().FullName == typeName);
            if (component is null)
            {
                Error(file, where, "\"" + target.Name + "\" has no " + typeName);
                continue;
            }

            SetMember(file, where, component, entry.Name[(dot + 1)..], entry.Value);
        }
    }

    /// <summary>
    /// A missing key counts as an empty list, without an error; a value of another kind is reported
    /// and then also treated as empty.
    /// </summary>
    private List<JsonElement> Array(string file, string path, JsonElement node, string key)
    {
        if (!node.TryGetProperty(key, out var json))
        {
            return [];
        }

        if (json.ValueKind != JsonValueKind.Array)
        {
            Error(file, path, "\"" + key + "\" must be a list [ ... ]");
            return [];
        }

        return [.. json.EnumerateArray()];
    }

    private SceneObject? ResolveTemplate(string reference)
    {
        if (reference[0] == '@')
        {
            return sources.ContainsKey(reference[1..]) ? BuildLayout(reference[1..]) : null;
        }

        // Searches from the innermost object outward, so a nearer template hides one of the same
        // name further out.
        for (var i = scopes.Count - 1; i >= 0; i--)
        {
            if (scopes[i].TryGetValue(reference[1..], out var found))
            {
                return found;
            }
        }

        return null;
    }

    /// <summary>
    /// Only records the fault and returns, so each caller must itself leave or skip the broken
    /// part. Build throws once the whole walk is over.
    /// </summary>
    private void Error(string layout, string where, string message) => errors.Add(new ContentError(FileOf(layout), where, message));
}
