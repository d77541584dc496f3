namespace Archipel.Content;

/// <summary>Collects the faults an <see cref="IValidatedContent"/> object finds in itself.</summary>
public sealed class ContentValidation
{
    private readonly List<ContentError> errors;
    private readonly string file;
    private readonly string path;

    internal ContentValidation(List<ContentError> errors, string file, string path)
    {
        this.errors = errors;
        this.file = file;
        this.path = path;
    }

    /// <summary>Reports a fault of one property, e.g. Error("CampCost", "must be at least 1").</summary>
    public void Error(string property, string message) => errors.Add(new ContentError(file, path + "." + property, message));

    /// <summary>Reports a fault of the object as a whole.</summary>
    public void Error(string message) => errors.Add(new ContentError(file, path, message));
}
