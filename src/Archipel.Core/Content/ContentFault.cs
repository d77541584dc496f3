namespace Archipel.Content;

/// <summary>One broken content rule: where it is (file and JSON path), which rule, what it concerns and why.</summary>
public sealed record ContentFault(string File, string JsonPath, string Rule, string Subject, string Message)
{
    /// <summary>The "rule: subject" line a known-gaps file lists this fault by.</summary>
    public string Key => Rule + ": " + Subject;

    public override string ToString() => File + ", " + JsonPath + ": [" + Rule + "] " + Message;
}
