namespace Archipel.Content;

/// <summary>Keeps a settable member out of the authored format (run-time caches, derived values).</summary>
[AttributeUsage(AttributeTargets.Property | AttributeTargets.Field)]
public sealed class ContentIgnoreAttribute : Attribute
{
}
