namespace Archipel.Content;

/// <summary>
/// Marks a class as a component definition that may appear in a polymorphic list, chosen by the
/// list element's "Type" property. The name defaults to the class name.
/// </summary>
[AttributeUsage(AttributeTargets.Class, Inherited = false)]
public sealed class ContentComponentAttribute(string? name = null) : Attribute
{
    public string? Name { get; } = name;
}
