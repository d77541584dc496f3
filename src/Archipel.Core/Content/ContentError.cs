namespace Archipel.Content;

/// <summary>One authoring fault: the file (relative to the content folder), the JSON path and what is wrong.</summary>
public sealed record ContentError(string File, string JsonPath, string Message)
{
    public override string ToString() => File + ", " + JsonPath + ": " + Message;
}
