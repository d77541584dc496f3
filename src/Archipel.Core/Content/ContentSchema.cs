using System.Reflection;
using System.Text.Json;

namespace Archipel.Content;

/// <summary>
/// What the loader knows: the kinds of definitions with their folders, the component classes that
/// may appear in polymorphic lists, and readers for value types with a format of their own.
/// Registration mistakes are programming errors and throw at once.
/// </summary>
public sealed class ContentSchema
{
    private readonly List<ContentKind> kinds = [];
    private readonly Dictionary<string, Type> components = new(StringComparer.OrdinalIgnoreCase);
    private readonly Dictionary<Type, ContentValueReader> readers = [];

    public IReadOnlyList<ContentKind> Kinds => kinds;

    /// <summary>Component classes by their "Type" name (matched without regard to case).</summary>
    public IReadOnlyDictionary<string, Type> Components => components;

    internal IReadOnlyDictionary<Type, ContentValueReader> Readers => readers;

    /// <summary>The game's schema: every class of the Core assembly marked as a definition or a component.</summary>
    public static ContentSchema ForGame() => FromAssembly(typeof(ContentSchema).Assembly);

    /// <summary>A schema of the classes in <paramref name="assembly"/> marked with the content attributes.</summary>
    public static ContentSchema FromAssembly(Assembly assembly)
    {
        var schema = new ContentSchema();
        foreach (var type in assembly.GetTypes().OrderBy(t => t.FullName, StringComparer.Ordinal))
        {
            if (type.GetCustomAttribute<ContentDefinitionAttribute>() is { } definition)
            {
                schema.AddDefinition(type, definition.Folder, definition.Key);
            }

            if (type.GetCustomAttribute<ContentComponentAttribute>() is { } component)
            {
                schema.AddComponent(type, component.Name);
            }
        }

        return schema;
    }

    /// <summary>Registers a kind of definition stored under data/<paramref name="folder"/>.</summary>
    public ContentSchema AddDefinition<T>(string folder, string key = "Identifier")
        where T : class => AddDefinition(typeof(T), folder, key);

    /// <summary>Registers a kind of definition stored under data/<paramref name="folder"/>.</summary>
    public ContentSchema AddDefinition(Type type, string folder, string key = "Identifier")
    {
        if (type.IsValueType || type.IsAbstract || type.IsInterface)
        {
            throw new ArgumentException(type.Name + ": a definition must be a concrete class.", nameof(type));
        }

        if (kinds.Any(k => k.Type == type))
        {
            throw new ArgumentException(type.Name + " is already registered as a definition.", nameof(type));
        }

        folder = folder.Replace('\\', '/').Trim('/');
        if (folder.Length == 0 || folder.Split('/').Any(part => part is "" or "." or ".."))
        {
            throw new ArgumentException(type.Name + ": \"" + folder + "\" is not a folder below data/.", nameof(folder));
        }

        foreach (var other in kinds)
        {
            if (IsSameOrInside(folder, other.Folder) || IsSameOrInside(other.Folder, folder))
            {
                throw new ArgumentException(
                    type.Name + ": folder \"" + folder + "\" overlaps the folder \"" + other.Folder + "\" of " + other.Type.Name + ".",
                    nameof(folder));
            }
        }

        var keyProperty = type.GetProperty(key, BindingFlags.Public | BindingFlags.Instance)
            ?? throw new ArgumentException(type.Name + " has no public property " + key + " to serve as its identifier.", nameof(key));
        if (keyProperty.PropertyType != typeof(string) && !keyProperty.PropertyType.IsEnum)
        {
            throw new ArgumentException(type.Name + "." + key + ": an identifier must be a string or an enumeration.", nameof(key));
        }

        kinds.Add(new ContentKind(type, folder, keyProperty));
        return this;
    }

    /// <summary>Registers a component definition, written with "Type": <paramref name="name"/> (default: the class name).</summary>
    public ContentSchema AddComponent<T>(string? name = null)
        where T : class => AddComponent(typeof(T), name);

    /// <summary>Registers a component definition, written with "Type": <paramref name="name"/> (default: the class name).</summary>
    public ContentSchema AddComponent(Type type, string? name = null)
    {
        name ??= type.Name;
        if (type.IsValueType || type.IsAbstract || type.IsInterface)
        {
            throw new ArgumentException(type.Name + ": a component definition must be a concrete class.", nameof(type));
        }

        if (components.TryGetValue(name, out var existing))
        {
            throw new ArgumentException("Component name \"" + name + "\" is taken by " + existing.Name + ".", nameof(name));
        }

        // The discriminator owns the name "Type"; a member of that name could never be written.
        if (type.GetMember(ContentLoader.TYPE_PROPERTY, BindingFlags.Public | BindingFlags.Instance).Length > 0)
        {
            throw new ArgumentException(type.Name + ": a component definition cannot have a member named Type.", nameof(type));
        }

        components.Add(name, type);
        return this;
    }

    /// <summary>
    /// Registers the reader of a value type with a format of its own. The reader throws a
    /// <see cref="FormatException"/> whose message tells the author what is wrong.
    /// </summary>
    public ContentSchema AddValueReader<T>(string expected, Func<JsonElement, T> read)
    {
        readers[typeof(T)] = new ContentValueReader(expected, element => read(element));
        return this;
    }

    internal string ComponentName(Type type) =>
        components.First(pair => pair.Value == type).Key;

    private static bool IsSameOrInside(string folder, string parent) =>
        folder == parent || folder.StartsWith(parent + "/", StringComparison.Ordinal);
}
