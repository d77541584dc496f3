using System.Reflection;

namespace Archipel.Content;

/// <summary>How to build one class or struct from a JSON object.</summary>
internal sealed class ObjectPlan(Type type)
{
    public Type Type { get; } = type;

    /// <summary>The constructor whose parameters are authored members; null for a parameterless one.</summary>
    public ConstructorInfo? Constructor { get; set; }

    public int ParameterCount { get; set; }

    public Dictionary<string, MemberPlan> Members { get; } = new(StringComparer.Ordinal);

    /// <summary>Set when the type is a component, whose JSON also carries the "Type" discriminator.</summary>
    public bool IsComponent { get; set; }
}
