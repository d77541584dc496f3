using System.Reflection;

namespace Archipel.Content;

/// <summary>A registered kind of definition: its class, its folder below data/ and its identifier property.</summary>
public sealed class ContentKind
{
    internal ContentKind(Type type, string folder, PropertyInfo key)
    {
        Type = type;
        Folder = folder;
        Key = key;
    }

    public Type Type { get; }

    /// <summary>Folder below data/, with forward slashes.</summary>
    public string Folder { get; }

    /// <summary>The identifier property: a string, or an enumeration whose name is the identifier.</summary>
    public PropertyInfo Key { get; }

    /// <summary>The identifier of a loaded definition of this kind.</summary>
    public string IdentifierOf(object definition) => Key.GetValue(definition)?.ToString() ?? "";
}
