/*
 * Resolves the class and member names written in layout files to .NET types and setters by
 * reflection. LayoutLoader asks Find for a component's type and then Member for the means to
 * assign its values. The name table is built from the assembly that holds Component, on the first
 * lookup that needs it, and reused afterwards. An unknown name is no exception here: Find returns
 * null with an explanation and Member returns plain null, and the loader turns both into collected
 * errors.
 */
using System.Collections.Frozen;
using System.Reflection;
using Archipel.Platform;
using Archipel.Ui.Widgets;

namespace Archipel.Ui.Layout;

/// <summary>The component classes a layout may name: every public, concrete, parameterless <see cref="Component"/> of the game.</summary>
internal static class LayoutComponentTypes
{
    /// <summary>
    /// The value is an array because classes in different namespaces can share a simple name; Find
    /// accepts only an entry with exactly one type.
    /// </summary>
    private static readonly Lazy<FrozenDictionary<string, Type[]>> ByName = new(Collect);

    /// <summary>The type named <paramref name="name"/> (simple or full name), or an explanation of why there is none.</summary>
    public static Type? Find(string name, IReadOnlyDictionary<string, Type> extra, out string? error)
    {
        error = null;
        // Extra types are looked up first, so one that shares its name with a game component takes
        // that component's place.
        if (extra.TryGetValue(name, out var added))
        {
            return added;
        }

        if (name == nameof(RectTransform))
        {
            error = "RectTransform is set through the object's \"Rect\", not as a component";
            return null;
        }

        if (ByName.Value.TryGetValue(name, out var types))
        {
            if (types.Length == 1)
            {
                return types[0];
            }

            error = "the component name \"" + name + "\" is ambiguous; use one of " + string.Join(", ", types.Select(t => t.FullName));
            return null;
        }

        error = "unknown component type \"" + name + "\"";
        return null;
    }

    private static FrozenDictionary<string, Type[]> Collect()
    {
        // IsPublic is false for nested classes, even public ones, so a layout cannot name those.
        var usable = typeof(Component).Assembly.GetTypes()
            .Where(t => t.IsPublic && !t.IsAbstract && typeof(Component).IsAssignableFrom(t) && t.GetConstructor(Type.EmptyTypes) is not null)
            .ToArray();
        var result = new Dictionary<string, List<Type>>(StringComparer.Ordinal);
        foreach (var type in usable)
        {
            // Each class is entered under both names: when two namespaces hold the same simple
            // name, that key lists two types while each full name still leads to one.
            Add(result, type.Name, type);
            Add(result, type.FullName!, type);
        }

        return result.ToFrozenDictionary(p => p.Key, p => p.Value.ToArray(), StringComparer.Ordinal);
    }

    private static void Add(Dictionary<string, List<Type>> into, string key, Type type)
    {
        if (!into.TryGetValue(key, out var list))
        {
            into[key] = list = [];
        }

        list.Add(type);
    }

    /// <summary>The settable public property or field of <paramref name="type"/> named <paramref name="name"/>.</summary>
    public static (Type Type, Action<object, object?> Set)? Member(Type type, string name)
    {
        // Indexers are left out because the returned setter is called with only a target and a
        // value.
        if (type.GetProperty(name, BindingFlags.Public | BindingFlags.Instance) is { } property
            && property.SetMethod is { IsPublic: true } && property.GetIndexParameters().Length == 0)
        {
            return (property.PropertyType, property.SetValue);
        }

        if (type.GetField(name, BindingFlags.Public | BindingFlags.Instance) is { IsInitOnly: false, IsLiteral: false } field)
        {
            return (field.FieldType, field.SetValue);
        }

        return null;
    }
}
