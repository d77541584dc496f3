/*
 * Turns parsed JSON into definition objects in two phases. BindDefinition walks one element with
 * TryRead, which picks a reader by the shape's kind; the list, dictionary, polymorphic and object
 * readers call back into TryRead for nested values, so the recursion follows the JSON. An
 * identifier that names another definition becomes a PendingReference, since its target may not be
 * bound yet. Finish must therefore come after the BindDefinition calls: it fills those references
 * and then lets the built objects check themselves. Faults from both phases gather in Errors, each
 * with its file and JSON path.
 */
using System.Collections;
using System.Collections.ObjectModel;
using System.Globalization;
using System.Text.Json;
using System.Text.RegularExpressions;

namespace Archipel.Content;

/// <summary>
/// Binds the JSON of one load to objects. Every fault is recorded and binding goes on with the next
/// value, so one pass finds all of them; a value in error keeps its default.
/// </summary>
internal sealed partial class ContentBinder(ContentShapeBuilder shapes, ContentSchema schema)
{
    /// <summary>
    /// Both lists grow across BindDefinition calls and are never cleared, so a second Finish would
    /// assign and validate everything again.
    /// </summary>
    private readonly List<PendingReference> references = [];
    private readonly List<(IValidatedContent Target, string File, string Path)> validated = [];
    /// <summary>
    /// File of the definition being bound, which Fail stamps on each error. It changes with each
    /// BindDefinition call, so whatever outlives the call, such as a reference or a validation
    /// entry, has to carry its own copy.
    /// </summary>
    private string file = "";

    public List<ContentError> Errors { get; } = [];

    /// <summary>Binds one definition of a file; null when it could not be built at all.</summary>
    public object? BindDefinition(ContentKind kind, JsonElement element, string fileName, string path)
    {
        file = fileName;
        var shape = shapes.DefinitionShape(kind);
        // TryRead returns false for a fault at any depth, so null also comes back for an object
        // that was built but holds a faulty member. Such an object stays in the validated list,
        // and Finish still runs its checks.
        return TryRead(shape, element, path, out var value) ? value : null;
    }

    /// <summary>
    /// Takes the file name from the caller, unlike Fail, because in Finish the current file is
    /// merely the last one bound.
    /// </summary>
    public void Error(string fileName, string path, string message) => Errors.Add(new ContentError(fileName, path, message));

    /// <summary>Assigns every reference read, then runs the objects' own checks.</summary>
    public void Finish(Func<ContentKind, string, object?> find)
    {
        // References come first so that Validate, in the second loop, sees objects already linked
        // to each other. A reference that finds no target is reported and leaves its slot at the
        // default or placeholder value.
        foreach (var reference in references)
        {
            var target = find(reference.Kind, reference.Identifier);
            if (target is null)
            {
                Error(
                    reference.File,
                    reference.JsonPath,
                    "unknown identifier \"" + reference.Identifier + "\": no definition in data/" + reference.Kind.Folder + " has it");
            }
            else
            {
                // Assign is set here because Deliver stores the callback before it adds the
                // reference to this list.
                reference.Assign!(target);
            }
        }

        foreach (var (target, fileName, path) in validated)
        {
            // The check gets the same Errors list, so its findings join the binding faults under
            // the file and path where the object was read.
            target.Validate(new ContentValidation(Errors, fileName, path));
        }
    }

    /// <summary>
    /// True means the value was read without a fault; false means at least one error has been
    /// recorded. Callers must go by the result and not by the value, because lists, dictionaries
    /// and objects hand back a partly filled instance together with false.
    /// </summary>
    private bool TryRead(ContentShape shape, JsonElement element, string path, out object? value)
    {
        value = null;
        switch (shape.Kind)
        {
            case ShapeKind.Int:
                return ReadNumber(element, path, "a whole number", (JsonElement e, out object? v) =>
                {
                    var ok = e.TryGetInt32(out var n);
                    v = n;
                    return ok;
                }, out value);
            case ShapeKind.Long:
                return ReadNumber(element, path, "a whole number", (JsonElement e, out object? v) =>
                {
                    var ok = e.TryGetInt64(out var n);
                    v = n;
                    return ok;
                }, out value);
            case ShapeKind.Float:
                return ReadNumber(element, path, "a number", (JsonElement e, out object? v) =>
                {
                    // Parsing can succeed with infinity for a number beyond the type's range, such
                    // as 1e39 for a float, so the finite test is what turns it into an error.
                    var ok = e.TryGetSingle(out var n) && float.IsFinite(n);
                    v = n;
                    return ok;
                }, out value);
            case ShapeKind.Double:
                return ReadNumber(element, path, "a number", (JsonElement e, out object? v) =>
                {
                    var ok = e.TryGetDouble(out var n) && double.IsFinite(n);
                    v = n;
                    return ok;
                }, out value);
            case ShapeKind.Bool:
                if (element.ValueKind is JsonValueKind.True or JsonValueKind.False)
                {
                    value = element.GetBoolean();
                    return true;
                }

                return Expected(path, "true or false", element);
            case ShapeKind.String:
                if (element.ValueKind == JsonValueKind.String)
                {
                    value = element.GetString();
                    return true;
                }

                return Expected(path, "a text in double quotes", element);
            case ShapeKind.Enum:
                return ReadEnum(shape, element, path, out value);
            case ShapeKind.List:
            case ShapeKind.Array:
                return ReadList(shape, element, path, out value);
            case ShapeKind.Dictionary:
                return ReadDictionary(shape, element, path, out value);
            case ShapeKind.Reference:
                if (element.ValueKind != JsonValueKind.String)
                {
                    return Expected(path, "the identifier of a definition in data/" + shape.Referenced!.Folder + ", in double quotes", element);
                }

                // The identifier is only noted at this point, and the file and path go with it so
                // that Finish can report an unknown identifier where it was written.
                value = new PendingReference(shape.Referenced!, element.GetString()!, file, path);
                return true;
            case ShapeKind.Polymorphic:
                return ReadPolymorphic(shape, element, path, out value);
            case ShapeKind.Object:
                return ReadObject(shape.Object!, element, path, out value);
            case ShapeKind.Custom:
                // Only these two exception types count as faulty content; JsonElement getters
                // throw InvalidOperationException when the value has the wrong kind. Any other
                // exception ends the load.
                try
                {
                    value = shape.Reader!.Read(element);
                    return true;
                }
                catch (Exception ex) when (ex is FormatException or InvalidOperationException)
                {
                    return Fail(path, "expected " + shape.Reader!.Expected + ": " + ex.Message);
                }

            default:
                throw new InvalidOperationException("Unhandled shape " + shape.Kind + ".");
        }
    }

    /// <summary>
    /// A delegate of its own is needed because Func cannot declare an out parameter.
    /// </summary>
    private delegate bool NumberParser(JsonElement element, out object? value);

    private bool ReadNumber(JsonElement element, string path, string expected, NumberParser parse, out object? value)
    {
        value = null;
        if (element.ValueKind != JsonValueKind.Number)
        {
            return Expected(path, expected, element);
        }

        if (parse(element, out value))
        {
            return true;
        }

        // The parser refused a real JSON number, so the text decides the message. For an Int
        // shape, 1.5 has a fraction and gives "expected a whole number", while 3000000000 is whole
        // but above 2147483647 and gives "too large here".
        var text = element.GetRawText();
        return expected == "a whole number" && !IsWholeNumber(text)
            ? Fail(path, "expected a whole number, found " + text)
            : Fail(path, "the number " + text + " is too large here");
    }

    private static bool IsWholeNumber(string text) =>
        decimal.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out var number) && number == decimal.Truncate(number);

    private bool ReadEnum(ContentShape shape, JsonElement element, string path, out object? value)
    {
        value = null;
        if (element.ValueKind != JsonValueKind.String)
        {
            return Fail(path, "expected a name of " + shape.Type.Name + " in double quotes (" + NameList(shape) + "), found " + Describe(element));
        }

        return TryParseName(shape, element.GetString()!, path, out value);
    }

    private bool TryParseName(ContentShape shape, string text, string path, out object? value)
    {
        value = null;
        // Matching against the name list, without regard to case, keeps out texts that Enum.Parse
        // would accept by itself, such as "3" or a comma-separated combination. Enum.Parse then
        // gets the listed spelling.
        var name = shape.Names!.FirstOrDefault(n => string.Equals(n, text, StringComparison.OrdinalIgnoreCase));
        if (name is null)
        {
            return Fail(path, "unknown " + shape.Type.Name + " \"" + text + "\"; expected one of " + NameList(shape));
        }

        value = Enum.Parse(shape.Type, name);
        return true;
    }

    private static string NameList(ContentShape shape) => string.Join(", ", shape.Names!);

    private bool ReadList(ContentShape shape, JsonElement element, string path, out object? value)
    {
        value = null;
        if (element.ValueKind != JsonValueKind.Array)
        {
            return Expected(path, "a list in square brackets", element);
        }

        var elementType = shape.Element!.Type;
        var count = element.GetArrayLength();
        // An array has its full length from the start, with default elements. A list only has
        // capacity, so the loop must add a slot before anything can be stored by index.
        IList items = shape.Kind == ShapeKind.Array
            ? Array.CreateInstance(elementType, count)
            : (IList)Activator.CreateInstance(typeof(List<>).MakeGenericType(elementType), count)!;
        var ok = true;
        var index = 0;
        foreach (var item in element.EnumerateArray())
        {
            var itemPath = path + "[" + index.ToString(CultureInfo.InvariantCulture) + "]";
            // The assignment may run as late as Finish, when index has moved on to the end of the
            // list; this copy keeps the element's own position.
            var at = index;
            if (shape.Kind == ShapeKind.List)
            {
                // The placeholder keeps positions in step with the JSON even when an element is
                // faulty or still a pending reference. With a fault at [1], the element at [2]
                // still lands in slot 2.
                items.Add(elementType.IsValueType ? Activator.CreateInstance(elementType) : null);
            }

            if (item.ValueKind == JsonValueKind.Null)
            {
                ok = Fail(itemPath, "a list element cannot be null");
            }
            else if (TryRead(shape.Element, item, itemPath, out var read))
            {
                Deliver(read, v => items[at] = v);
            }
            else
            {
                ok = false;
            }

            index++;
        }

        // ReadOnlyCollection wraps the list without copying it, so references that Finish stores
        // in items later show through the wrapper.
        value = shape.Kind == ShapeKind.Array
            ? items
            : Activator.CreateInstance(typeof(ReadOnlyCollection<>).MakeGenericType(elementType), items);
        return ok;
    }

    private bool ReadDictionary(ContentShape shape, JsonElement element, string path, out object? value)
    {
        value = null;
        if (element.ValueKind != JsonValueKind.Object)
        {
            return Expected(path, "an object of \"name\": value pairs", element);
        }

        var keyShape = shape.Key!;
        var dictionaryType = typeof(Dictionary<,>).MakeGenericType(keyShape.Type, shape.Element!.Type);
        // Text keys ignore case, so "Wood" and "wood" collide in the duplicate test below. Enum
        // keys are parsed first and collide when they give the same value.
        var comparer = keyShape.Kind == ShapeKind.String ? (object)StringComparer.OrdinalIgnoreCase : null;
        var items = (IDictionary)(comparer is null
            ? Activator.CreateInstance(dictionaryType)!
            : Activator.CreateInstance(dictionaryType, comparer)!);
        var ok = true;
        foreach (var property in element.EnumerateObject())
        {
            var itemPath = PropertyPath(path, property.Name);
            object? key = property.Name;
            if (keyShape.Kind == ShapeKind.Enum && !TryParseName(keyShape, property.Name, itemPath, out key))
            {
                ok = false;
                continue;
            }

            if (items.Contains(key!))
            {
                ok = Fail(itemPath, "\"" + property.Name + "\" appears twice in this object (names are compared without regard to case)");
                continue;
            }

            // The key is taken before its value is read, so a later duplicate is caught even if
            // this value is faulty or a reference still waiting for Finish.
            items.Add(key!, shape.Element.Type.IsValueType ? Activator.CreateInstance(shape.Element.Type) : null);
            if (property.Value.ValueKind == JsonValueKind.Null)
            {
                ok = Fail(itemPath, "a value here cannot be null");
            }
            else if (TryRead(shape.Element, property.Value, itemPath, out var read))
            {
                Deliver(read, v => items[key!] = v);
            }
            else
            {
                ok = false;
            }
        }

        // The wrapper reads through to items, which is how values assigned in Finish become
        // visible.
        value = Activator.CreateInstance(
            typeof(ReadOnlyDictionary<,>).MakeGenericType(keyShape.Type, shape.Element.Type),
            items);
        return ok;
    }

    private bool ReadPolymorphic(ContentShape shape, JsonElement element, string path, out object? value)
    {
        value = null;
        var choices = shape.Candidates!.Count == 0 ? "(none registered yet)" : string.Join(", ", shape.Candidates.Keys.Order(StringComparer.Ordinal));
        if (element.ValueKind != JsonValueKind.Object)
        {
            return Expected(path, "an object with a \"Type\" property", element);
        }

        if (!element.TryGetProperty(ContentLoader.TYPE_PROPERTY, out var discriminator))
        {
            return Fail(path, "missing \"Type\": say which kind of " + shape.Type.Name + " this is (" + choices + ")");
        }

        var typePath = path + "." + ContentLoader.TYPE_PROPERTY;
        if (discriminator.ValueKind != JsonValueKind.String)
        {
            return Expected(typePath, "the name of a kind of " + shape.Type.Name + " (" + choices + ")", discriminator);
        }

        var name = discriminator.GetString()!;
        if (!shape.Candidates.TryGetValue(name, out var type))
        {
            // A name that is registered but does not fit this place gets a different message from
            // one that is not registered at all.
            var message = schema.Components.TryGetValue(name, out var elsewhere)
                ? "\"" + name + "\" (" + elsewhere.Name + ") cannot be used as a " + shape.Type.Name + " here; expected one of " + choices
                : "unknown component type \"" + name + "\"; expected one of " + choices;
            return Fail(typePath, message);
        }

        return ReadObject(shapes.ShapeOf(type).Object!, element, path, out value);
    }

    private bool ReadObject(ObjectPlan plan, JsonElement element, string path, out object? value)
    {
        value = null;
        if (element.ValueKind != JsonValueKind.Object)
        {
            return Expected(path, "an object in curly braces", element);
        }

        var ok = true;
        var seen = new HashSet<string>(StringComparer.Ordinal);
        var misspelt = new HashSet<string>(StringComparer.Ordinal);
        // Constructor arguments are collected by parameter position, while other members wait in
        // assignments until the object exists.
        var arguments = new object?[plan.ParameterCount];
        foreach (var member in plan.Members.Values.Where(m => m.ConstructorIndex >= 0))
        {
            // A member in error or left out keeps its default, so the object can still be built and checked further.
            arguments[member.ConstructorIndex] = member.DefaultArgument;
        }

        var constructible = true;
        var assignments = new List<(MemberPlan Member, object? Value)>();
        foreach (var property in element.EnumerateObject())
        {
            var memberPath = PropertyPath(path, property.Name);
            // "Type" has already served to choose the class and is no member of the plan, so
            // without this skip it would be reported as an unknown property.
            if (plan.IsComponent && property.NameEquals(ContentLoader.TYPE_PROPERTY))
            {
                continue;
            }

            // The first occurrence wins; a repeat is reported and its value is not read.
            if (!seen.Add(property.Name))
            {
                ok = Fail(memberPath, "\"" + property.Name + "\" appears twice in this object");
                continue;
            }

            if (!plan.Members.TryGetValue(property.Name, out var member))
            {
                ok = Fail(memberPath, UnknownProperty(plan, property.Name, out var close));
                if (close is not null)
                {
                    // The "did you mean" says it all; "missing Identifier" beside it would only confuse.
                    misspelt.Add(close);
                }

                continue;
            }

            object? read = null;
            var readOk = property.Value.ValueKind == JsonValueKind.Null
                ? member.AllowsNull || Fail(memberPath, property.Name + " cannot be null")
                : TryRead(member.Shape, property.Value, memberPath, out read);
            if (!readOk)
            {
                ok = false;
                // Only a required constructor parameter prevents building. A faulty optional
                // parameter falls back to its default argument, and a faulty settable member is
                // simply not assigned.
                constructible &= member.ConstructorIndex < 0 || !member.IsRequired;
                continue;
            }

            if (member.ConstructorIndex >= 0)
            {
                arguments[member.ConstructorIndex] = read;
            }
            else
            {
                assignments.Add((member, read));
            }
        }

        foreach (var member in plan.Members.Values)
        {
            if (seen.Contains(member.Name))
            {
                continue;
            }

            if (member.IsRequired)
            {
                // If the JSON says "identifier" for a required "Identifier", the unknown-property
                // error already covers it. The object still counts as faulty, and it is not built
                // when that member is a constructor parameter.
                if (!misspelt.Contains(member.Name))
                {
                    Fail(path, "missing required property \"" + member.Name + "\"");
                }

                ok = false;
                constructible &= member.ConstructorIndex < 0;
            }
        }

        if (!constructible)
        {
            return false;
        }

        var target = plan.Constructor is null
            ? Activator.CreateInstance(plan.Type)!
            : plan.Constructor.Invoke(arguments);
        foreach (var (member, read) in assignments)
        {
            Deliver(read, v => member.Set!(target, v));
        }

        if (target is IValidatedContent checkable)
        {
            // Nested objects are read before their owner is built, so they enter this list first
            // and Finish validates inner objects before outer ones. An object with faults is
            // listed too, as long as it could be built.
            validated.Add((checkable, file, path));
        }

        value = target;
        return ok;
    }

    /// <summary>
    /// Stores a plain value at once, but for a reference keeps the assignment as a callback for
    /// Finish. Only references that pass through here are resolved, so code that stores a read
    /// value which may be a reference has to use this method.
    /// </summary>
    private void Deliver(object? value, Action<object?> assign)
    {
        if (value is PendingReference pending)
        {
            pending.Assign = v => assign(v);
            references.Add(pending);
        }
        else
        {
            assign(value);
        }
    }

    private static string UnknownProperty(ObjectPlan plan, string name, out string? close)
    {
        close = plan.Members.Keys.FirstOrDefault(k => string.Equals(k, name, StringComparison.OrdinalIgnoreCase));
        if (close is not null)
        {
            return "unknown property \"" + name + "\": property names are case-sensitive, did you mean \"" + close + "\"?";
        }

        var known = plan.Members.Keys.Order(StringComparer.Ordinal).ToList();
        if (plan.IsComponent)
        {
            // The discriminator is not among the plan's members, so it is put into the list by
            // hand, ahead of the sorted names.
            known.Insert(0, ContentLoader.TYPE_PROPERTY);
        }

        return "unknown property \"" + name + "\" of " + plan.Type.Name + "; known properties: " + string.Join(", ", known);
    }

    private bool Expected(string path, string expected, JsonElement found) =>
        Fail(path, "expected " + expected + ", found " + Describe(found));

    /// <summary>
    /// The result is always false, so a caller can record a fault and mark its own failure in one
    /// statement, as in "return Fail(...)" or "ok = Fail(...)".
    /// </summary>
    private bool Fail(string path, string message)
    {
        Errors.Add(new ContentError(file, path, message));
        return false;
    }

    private static string Describe(JsonElement element) => element.ValueKind switch
    {
        JsonValueKind.Object => "an object",
        JsonValueKind.Array => "a list",
        JsonValueKind.String => "the text " + Excerpt(element.GetRawText()),
        JsonValueKind.Number => "the number " + Excerpt(element.GetRawText()),
        JsonValueKind.True => "true",
        JsonValueKind.False => "false",
        JsonValueKind.Null => "null",
        _ => element.ValueKind.ToString(),
    };

    /// <summary>
    /// Keeps the result within 40 characters: a text of 41 is cut to 37 plus three dots. Raw JSON
    /// text includes its quotes, so a shortened string loses the closing one.
    /// </summary>
    private static string Excerpt(string text) => text.Length <= 40 ? text : text[..37] + "...";

    /// <summary>
    /// A plain name is joined with a dot, as in path.Cost; any other is put in brackets, so "a.b"
    /// gives path['a.b'] and cannot be mistaken for two nested names.
    /// </summary>
    internal static string PropertyPath(string path, string name) =>
        PlainName().IsMatch(name) ? path + "." + name : path + "['" + name.Replace("'", "\\'", StringComparison.Ordinal) + "']";

    [GeneratedRegex("^[A-Za-z_][A-Za-z0-9_]*$")]
    private static partial Regex PlainName();
}
