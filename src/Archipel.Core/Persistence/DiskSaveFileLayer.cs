/*
 * Splits a disk save into steps for the caller to run: Write fills a file, Flush forces its stream
 * to disk, Rename moves it to the target.
 */
using Archipel.Platform;

namespace Archipel.Persistence;

/// <summary>The file steps of a save on the real disk.</summary>
public sealed class DiskSaveFileLayer : ISaveFileLayer
{
    public Stream Write(string path, Action<Stream> content)
    {
        ArgumentNullException.ThrowIfNull(content);
        var stream = new FileStream(path, FileMode.Create, FileAccess.Write, FileShare.None);
        try
        {
            content(stream);
            // Stays open so Flush can still use it; the caller disposes it.
            return stream;
        }
        catch
        {
            // After a failure nobody else holds the stream; the partial file remains.
            stream.Dispose();
            throw;
        }
    }

    public void Flush(Stream stream)
    {
        ArgumentNullException.ThrowIfNull(stream);
        if (stream is FileStream file)
        {
            // A plain Flush may leave data in the operating system's cache.
            file.Flush(flushToDisk: true);
        }
        else
        {
            stream.Flush();
        }
    }

    public void Rename(string source, string target) => ReplaceTarget.Move(source, ReplaceTarget.Resolve(target));
}
