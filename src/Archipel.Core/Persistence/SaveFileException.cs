namespace Archipel.Persistence;

/// <summary>
/// A save or content file that cannot be read as written: not JSON, cut short, or holding a value
/// of the wrong type. It names the file (once known) and where reading broke, either a line and
/// byte position or the JSON path of the offending value.
/// </summary>
public sealed class SaveFileException : Exception
{
    public SaveFileException(string problem, string? fileName = null, string? location = null, Exception? innerException = null)
        : base(Compose(problem, fileName, location), innerException)
    {
        Problem = problem;
        FileName = fileName;
        Location = location;
    }

    /// <summary>What is wrong, without the file and location.</summary>
    public string Problem { get; }

    /// <summary>The file being read, or null while a parsed record is being loaded.</summary>
    public string? FileName { get; }

    /// <summary>"line L, byte B" for a parse error, or the JSON path of a value of the wrong type.</summary>
    public string? Location { get; }

    /// <summary>The same error with the file it came from; unchanged when the file is already known.</summary>
    public SaveFileException InFile(string fileName) =>
        FileName is null ? new SaveFileException(Problem, fileName, Location, InnerException) : this;

    private static string Compose(string problem, string? fileName, string? location)
    {
        var where = (fileName, location) switch
        {
            (null, null) => "",
            (null, _) => location + ": ",
            (_, null) => fileName + ": ",
            _ => fileName + " at " + location + ": ",
        };
        return where + problem;
    }
}
