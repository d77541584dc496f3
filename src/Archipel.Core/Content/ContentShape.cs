namespace Archipel.Content;

/// <summary>How one CLR type is written in a content file.</summary>
internal sealed class ContentShape(ShapeKind kind, Type type)
{
    public ShapeKind Kind { get; } = kind;

    public Type Type { get; } = type;

    /// <summary>Element of a list or array; value of a dictionary.</summary>
    public ContentShape? Element { get; set; }

    /// <summary>Key of a dictionary: a string or an enumeration.</summary>
    public ContentShape? Key { get; set; }

    public ObjectPlan? Object { get; set; }

    public ContentKind? Referenced { get; set; }

    public ContentValueReader? Reader { get; set; }

    /// <summary>Registered components a polymorphic value may be, by name.</summary>
    public IReadOnlyDictionary<string, Type>? Candidates { get; set; }

    /// <summary>Enumeration names, for matching without regard to case.</summary>
    public string[]? Names { get; set; }
}
