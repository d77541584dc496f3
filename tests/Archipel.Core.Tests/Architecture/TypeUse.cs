namespace Archipel.Tests.Architecture;

/// <summary>One use of a type of the assembly by another: who uses it, what, and where.</summary>
public sealed record TypeUse(string FromType, string FromNamespace, string ToType, string ToNamespace, string Where)
{
    public override string ToString() => $"{FromType} uses {ToType} ({Where})";
}
