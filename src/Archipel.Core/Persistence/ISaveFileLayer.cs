namespace Archipel.Persistence;

/// <summary>
/// The three file steps of a save, apart so that a test can make each one fail in turn: write the
/// temporary file, flush it to the disk, rename it over the target.
/// </summary>
public interface ISaveFileLayer
{
    /// <summary>Creates or truncates the file and writes the bytes; returns the open stream.</summary>
    Stream Write(string path, ReadOnlySpan<byte> bytes);

    /// <summary>Makes sure the written bytes are on the disk.</summary>
    void Flush(Stream stream);

    /// <summary>Replaces <paramref name="target"/> by <paramref name="source"/> in one step.</summary>
    void Rename(string source, string target);
}
