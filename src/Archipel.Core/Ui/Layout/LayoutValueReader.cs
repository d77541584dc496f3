/*
 * Converts layout JSON to member values by dispatching on the target type, not on the shape of the
 * JSON. Read is the entry point and the recursive step: lists and settings objects call it again
 * for each item or property, and each level puts its index or name in front of the message from
 * below. Faults in the JSON value come back through the error text alongside a null result, and
 * the first one ends the conversion. The only state is the resolver given to the constructor,
 * which turns template references into scene objects.
 */
using System.Collections;
using System.Globalization;
using System.Numerics;
using System.Text.Json;
using Archipel.Foundation;
using Archipel.Platform;
using Archipel.Ui.Widgets;

namespace Archipel.Ui.Layout;

/// <summary>Turns one JSON value of a layout into a value of a component member's type; faults come back as a message.</summary>
internal sealed class LayoutValueReader(Func<string, SceneObject?> resolveTemplate)
{
    /// <summary>
    /// Callers must test the error, not the result, because null is also a valid value for a
    /// nullable type. The order of the type tests matters: the last, general branch would also
    /// accept strings, lists, numbers and enums, and would demand a JSON object for them.
    /// </summary>
    public object? Read(JsonElement json, Type type, out string? error)
    {
        error = null;
        var underlying = Nullable.GetUnderlyingType(type);
        if (underlying is not null)
        {
            // JSON null is accepted only here, with the error still null; for a plain int or
            // string it is a fault.
            return json.ValueKind == JsonValueKind.Null ? null : Read(json, underlying, out error);
        }

        if (type == typeof(string))
        {
            return json.ValueKind == JsonValueKind.String ? json.GetString() : Fail("a text", out error);
        }

        if (type == typeof(bool))
        {
            return json.ValueKind is JsonValueKind.True or JsonValueKind.False ? json.GetBoolean() : Fail("true or false", out error);
        }

        if (type == typeof(int))
        {
            // The kind is tested first because TryGetInt32 throws on anything but a number. It
            // returns false for fractions and for values outside the int range, so 1.5 and
            // 3000000000 both end as faults.
            return json.ValueKind == JsonValueKind.Number && json.TryGetInt32(out var i) ? i : Fail("a whole number", out error);
        }

        if (type == typeof(long))
        {
            return json.ValueKind == JsonValueKind.Number && json.TryGetInt64(out var l) ? l : Fail("a whole number", out error);
        }

        if (type == typeof(float) || type == typeof(double))
        {
            if (json.ValueKind != JsonValueKind.Number || !double.IsFinite(json.GetDouble()))
            {
                return Fail("a number", out error);
            }

            // The cast to object keeps a float boxed as a float. Without it the conditional would
            // widen both branches to double, and adding that boxed double to a List of float would
            // throw.
            return type == typeof(float) ? (object)(float)json.GetDouble() : json.GetDouble();
        }

        if (type.IsEnum)
        {
            return ReadEnum(json, type, out error);
        }

        if (type == typeof(Vector2))
        {
            return Numbers(json, 2, 2) is { } v ? new Vector2(v[0], v[1]) : Fail("[x, y]", out error);
        }

        if (type == typeof(UiPadding))
        {
            if (json.ValueKind == JsonValueKind.Number)
            {
                return UiPadding.All((float)json.GetDouble());
            }

            return Numbers(json, 4, 4) is { } p ? new UiPadding(p[0], p[1], p[2], p[3]) : Fail("a number or [left, top, right, bottom]", out error);
        }

        if (type == typeof(Colour))
        {
            return ReadColour(json, out error);
        }

        if (type == typeof(SceneObject))
        {
            return ReadTemplate(json, out error);
        }

        if (type.IsArray || (type.IsGenericType && type.GetGenericTypeDefinition() == typeof(List<>)))
        {
            return ReadList(json, type, out error);
        }

        // Components and other live objects are wired by the game, never made from text.
        if ((type.IsClass && !type.IsAbstract && !typeof(Component).IsAssignableFrom(type) && !typeof(Delegate).IsAssignableFrom(type)) || type.IsValueType)
        {
            return ReadObject(json, type, out error);
        }

        // Reached by interfaces, abstract classes, components and delegates that no earlier branch
        // took.
        return Fail("a value this loader can read", out error);
    }

    /// <summary>"#RRGGBB", "#RRGGBBAA" or [r, g, b] / [r, g, b, a] with channels in [0, 1].</summary>
    public static Colour? ParseColour(JsonElement json)
    {
        if (json.ValueKind == JsonValueKind.String)
        {
            var text = json.GetString()!;
            // The lengths include the '#', so they mean six or eight hex digits; AllowHexSpecifier
            // alone permits no sign or spaces.
            if (text.Length is 7 or 9 && text[0] == '#'
                && uint.TryParse(text.AsSpan(1), NumberStyles.AllowHexSpecifier, CultureInfo.InvariantCulture, out var rgba))
            {
                if (text.Length == 7)
                {
                    // Moves the six digits up one byte and fills in full alpha, so both forms
                    // unpack alike: "#FF8000" becomes FF8000FF, giving red 1, green 128/255, blue
                    // 0 and alpha 1.
                    rgba = (rgba << 8) | 0xFF;
                }

                return new Colour(((rgba >> 24) & 0xFF) / 255f, ((rgba >> 16) & 0xFF) / 255f, ((rgba >> 8) & 0xFF) / 255f, (rgba & 0xFF) / 255f);
            }

            return null;
        }

        if (Numbers(json, 3, 4) is { } c && c.All(v => v is >= 0f and <= 1f))
        {
            // Three channels mean an opaque colour.
            return new Colour(c[0], c[1], c[2], c.Length == 4 ? c[3] : 1f);
        }

        return null;
    }

    /// <summary>
    /// Reads an array of min to max finite numbers, all or nothing: a wrong count or one bad item
    /// gives null, and the caller words the fault for its own type.
    /// </summary>
    public static float[]? Numbers(JsonElement json, int min, int max)
    {
        if (json.ValueKind != JsonValueKind.Array)
        {
            return null;
        }

        var count = json.GetArrayLength();
        if (count < min || count > max)
        {
            return null;
        }

        var result = new float[count];
        var i = 0;
        foreach (var item in json.EnumerateArray())
        {
            if (item.ValueKind != JsonValueKind.Number || !double.IsFinite(item.GetDouble()))
            {
                return null;
            }

            result[i++] = (float)item.GetDouble();
        }

        return result;
    }

    /// <summary>
    /// Returns null typed as object so that a conversion and its fault fit in one conditional
    /// expression.
    /// </summary>
    private static object? Fail(string expected, out string error)
    {
        error = "expected " + expected;
        return null;
    }

    private static object? ReadEnum(JsonElement json, Type type, out string? error)
    {
        error = null;
        var names = Enum.GetNames(type);
        // Only an exact, case-sensitive name passes. Enum.Parse alone would also take numeric text
        // such as "3" and comma-separated names.
        if (json.ValueKind == JsonValueKind.String && names.Contains(json.GetString(), StringComparer.Ordinal))
        {
            return Enum.Parse(type, json.GetString()!);
        }

        error = "expected one of " + string.Join(", ", names);
        return null;
    }

    private static object? ReadColour(JsonElement json, out string? error)
    {
        error = null;
        if (ParseColour(json) is { } colour)
        {
            return colour;
        }

        error = "expected a colour: \"#RRGGBB\", \"#RRGGBBAA\" or [r, g, b, a] in 0..1";
        return null;
    }

    private object? ReadTemplate(JsonElement json, out string? error)
    {
        error = null;
        // Anything but a string becomes empty text, which the length test below rejects with the
        // same message.
        var text = json.ValueKind == JsonValueKind.String ? json.GetString()! : "";
        if (text.Length < 2 || text[0] is not ('#' or '@'))
        {
            error = "expected a template: \"#ChildName\" (a child marked \"Template\") or \"@layout\" (another layout file)";
            return null;
        }

        // The resolver gets the text with its prefix, since '#' and '@' select different kinds of
        // lookup.
        var found = resolveTemplate(text);
        if (found is null)
        {
            error = text[0] == '#'
                ? "no template child named \"" + text[1..] + "\" on this object or above it"
                : "no layout named \"" + text[1..] + "\"";
        }

        return found;
    }

    private object? ReadList(JsonElement json, Type type, out string? error)
    {
        error = null;
        if (json.ValueKind != JsonValueKind.Array)
        {
            return Fail("a list [ ... ]", out error);
        }

        var itemType = type.IsArray ? type.GetElementType()! : type.GetGenericArguments()[0];
        // The item type is known only at run time, so the list is built by reflection and filled
        // through IList, which needs each value boxed as exactly that type.
        var list = (IList)Activator.CreateInstance(typeof(List<>).MakeGenericType(itemType))!;
        var index = 0;
        foreach (var item in json.EnumerateArray())
        {
            var value = Read(item, itemType, out var itemError);
            if (itemError is not null)
            {
                // Messages nest from the outside in: a bad third item of a property named sizes
                // reads "sizes: [2]: expected a whole number".
                error = "[" + index + "]: " + itemError;
                return null;
            }

            list.Add(value);
            index++;
        }

        if (!type.IsArray)
        {
            return list;
        }

        var array = Array.CreateInstance(itemType, list.Count);
        list.CopyTo(array, 0);
        return array;
    }

    // Plain settings objects (an int-to-text entry, say): every member by name, strictly.
    private object? ReadObject(JsonElement json, Type type, out string? error)
    {
        error = null;
        // A class needs a public parameterless constructor to be created here; a struct can be
        // created without declaring one.
        if (json.ValueKind != JsonValueKind.Object || (type.IsClass && type.GetConstructor(Type.EmptyTypes) is null))
        {
            return Fail("an object of " + type.Name + " settings", out error);
        }

        var instance = Activator.CreateInstance(type)!;
        // Settings absent from the JSON keep the values the new instance started with, and a name
        // given twice is set twice, so the later one stands.
        foreach (var property in json.EnumerateObject())
        {
            if (LayoutComponentTypes.Member(type, property.Name) is not { } member)
            {
                error = "unknown setting \"" + property.Name + "\" of " + type.Name;
                return null;
            }

            var value = Read(property.Value, member.Type, out var memberError);
            if (memberError is not null)
            {
                error = property.Name + ": " + memberError;
                return null;
            }

            // Boxed structs are set in place, so the changed copy is the one returned.
            member.Set(instance, value);
        }

        return instance;
    }
}
