/*
 * Passes each step of a save through to the real disk until a test sets Armed, then throws at the
 * one step chosen in the constructor. A test can therefore write a good save through the same
 * object first and arm it only for the save that should fail.
 */
using Archipel.Persistence;

namespace Archipel.Tests.Persistence;

public enum SaveStep
{
    Write,
    Flush,
    Rename,
}

/// <summary>The disk, except that one step of a save fails while <see cref="Armed"/>; a failed write leaves half its bytes behind.</summary>
internal sealed class FailingSaveFileLayer(SaveStep failing) : ISaveFileLayer
{
    private readonly DiskSaveFileLayer disk = new();

    public bool Armed { get; set; }

    public Stream Write(string path, Action<Stream> content)
    {
        if (Armed && failing == SaveStep.Write)
        {
            using var whole = new MemoryStream();
            content(whole);
            using var partial = new FileStream(path, FileMode.Create, FileAccess.Write);
            // GetBuffer returns the whole backing array, spare capacity included, so the slice is
            // measured from Length: a save of 101 bytes leaves 50 on disk.
            partial.Write(whole.GetBuffer().AsSpan(0, (int)(whole.Length / 2)));
            throw new IOException("No space left on device");
        }

        return disk.Write(path, content);
    }

    public void Flush(Stream stream)
    {
        if (Armed && failing == SaveStep.Flush)
        {
            throw new IOException("Input/output error");
        }

        disk.Flush(stream);
    }

    public void Rename(string source, string target)
    {
        if (Armed && failing == SaveStep.Rename)
        {
            throw new UnauthorizedAccessException("Access to the path is denied.");
        }

        disk.Rename(source, target);
    }
}
