using System.Diagnostics.CodeAnalysis;

namespace Archipel.Content;

/// <summary>
/// The loaded definitions, by kind and identifier. Identifiers are matched without regard to case;
/// a missing one fails with a message naming it and the folder it was looked for in.
/// </summary>
public sealed class ContentDatabase
{
    private readonly Dictionary<Type, Table> tables;

    internal ContentDatabase(IEnumerable<(ContentKind Kind, IReadOnlyList<object> Definitions)> kinds)
    {
        tables = kinds.ToDictionary(k => k.Kind.Type, k => new Table(k.Kind, k.Definitions));
    }

    /// <summary>Every definition of <typeparamref name="T"/> in file order (by path, then position in the file).</summary>
    public IReadOnlyList<T> All<T>()
        where T : class => TableOf(typeof(T)).Typed<T>();

    /// <summary>The definition of <typeparamref name="T"/> with this identifier; throws when there is none.</summary>
    public T Get<T>(string identifier)
        where T : class
    {
        var table = TableOf(typeof(T));
        return table.ById.TryGetValue(identifier, out var definition)
            ? (T)definition
            : throw new KeyNotFoundException(
                "There is no " + typeof(T).Name + " \"" + identifier + "\" in the content (data/" + table.Kind.Folder + " holds "
                + table.Ordered.Count + " definitions).");
    }

    /// <summary>The definition of <typeparamref name="T"/> keyed by this enumeration value; throws when there is none.</summary>
    public T Get<T>(Enum key)
        where T : class => Get<T>(key.ToString());

    /// <summary>The definition of <typeparamref name="T"/> with this identifier, if any.</summary>
    public bool TryGet<T>(string identifier, [NotNullWhen(true)] out T? definition)
        where T : class
    {
        if (TableOf(typeof(T)).ById.TryGetValue(identifier, out var found))
        {
            definition = (T)found;
            return true;
        }

        definition = null;
        return false;
    }

    internal object? Find(ContentKind kind, string identifier) =>
        tables[kind.Type].ById.GetValueOrDefault(identifier);

    private Table TableOf(Type type) =>
        tables.TryGetValue(type, out var table)
            ? table
            : throw new InvalidOperationException(type.Name + " is not a kind of definition in this content.");

    private sealed class Table
    {
        private object? typed;

        public Table(ContentKind kind, IReadOnlyList<object> ordered)
        {
            Kind = kind;
            Ordered = ordered;
            ById = new Dictionary<string, object>(StringComparer.OrdinalIgnoreCase);
            foreach (var definition in ordered)
            {
                ById.TryAdd(kind.IdentifierOf(definition), definition);
            }
        }

        public ContentKind Kind { get; }

        public IReadOnlyList<object> Ordered { get; }

        public Dictionary<string, object> ById { get; }

        public IReadOnlyList<T> Typed<T>() =>
            (IReadOnlyList<T>)(typed ??= Ordered.Cast<T>().ToList().AsReadOnly());
    }
}
