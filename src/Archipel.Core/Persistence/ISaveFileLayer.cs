namespace Archipel.Persistence;

/// <summary>
/// The three file steps of a save, apart so that a test can make each one fail in turn: write the
/// temporary file, flush it to the disk, rename it over the target.
/// </summary>
public interface ISaveFileLayer
{
    /// <summary>
    /// Creates or truncates the file and has <paramref name="content"/> write into it, so a large
    /// save goes to the disk as it is serialised instead of being built whole in memory first;
    /// returns the open stream.
    /// </summary>
    Stream Write(string path, Action<Stream> content);

    /// <summary>Makes sure the written bytes are on the disk.</summary>
    void Flush(Stream stream);

    /// <summary>Replaces <paramref name="target"/> by <paramref name="source"/> in one step.</summary>
    void Rename(string source, string target);
}
