namespace Archipel.Content;

/// <summary>One authored member of an object: a constructor parameter or a settable property or field.</summary>
internal sealed class MemberPlan
{
    public required string Name { get; init; }

    public required ContentShape Shape { get; init; }

    public required bool AllowsNull { get; init; }

    public required bool IsRequired { get; init; }

    /// <summary>Position among the constructor's parameters, or -1 for a member set after construction.</summary>
    public int ConstructorIndex { get; init; } = -1;

    public object? DefaultArgument { get; init; }

    public Action<object, object?>? Set { get; init; }
}
