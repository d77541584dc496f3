namespace Archipel.Content;

/// <summary>The content could not be loaded; <see cref="Errors"/> holds every fault found, in file order.</summary>
public sealed class ContentLoadException : Exception
{
    public ContentLoadException(IReadOnlyList<ContentError> errors)
        : base(Describe(errors))
    {
        Errors = errors;
    }

    public IReadOnlyList<ContentError> Errors { get; }

    private static string Describe(IReadOnlyList<ContentError> errors)
    {
        var header = errors.Count == 1
            ? "The game content has 1 error:"
            : "The game content has " + errors.Count + " errors:";
        return header + Environment.NewLine + string.Join(Environment.NewLine, errors.Select(e => "  " + e));
    }
}
