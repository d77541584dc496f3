namespace Archipel.Content;

/// <summary>A reference read from a file, assigned once every definition of its kind is known.</summary>
internal sealed record PendingReference(ContentKind Kind, string Identifier, string File, string JsonPath)
{
    public Action<object>? Assign { get; set; }
}
