namespace Archipel.Content;

/// <summary>
/// Marks a class as a kind of authored definition whose files live under data/<see cref="Folder"/>.
/// <see cref="ContentSchema.FromAssembly"/> picks it up, so declaring the class is all a new kind needs.
/// </summary>
[AttributeUsage(AttributeTargets.Class, Inherited = false)]
public sealed class ContentDefinitionAttribute(string folder) : Attribute
{
    /// <summary>Folder below data/, with forward slashes ("buildings", "units").</summary>
    public string Folder { get; } = folder;

    /// <summary>The property holding the definition's identifier: a string, or an enumeration written by name.</summary>
    public string Key { get; init; } = "Identifier";
}
