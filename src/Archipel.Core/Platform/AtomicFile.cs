using System.Text;

namespace Archipel.Platform;

/// <summary>
/// Replaces a file so that at no moment is the last good version missing or cut short: the new
/// content goes to a temporary file, is flushed to the disk, and only then renamed over the
/// target. A failure anywhere before the rename leaves the target as it was. Only a regular file
/// is ever replaced, through a link to it if that is what the path is, and it keeps its permissions.
/// </summary>
public static class AtomicFile
{
    /// <summary>Writes <paramref name="bytes"/> to <paramref name="path"/> through "path.tmp" or the given temporary file.</summary>
    public static void WriteAllBytes(string path, ReadOnlySpan<byte> bytes, string? tempPath = null)
    {
        path = ReplaceTarget.Resolve(path);
        tempPath ??= path + ".tmp";
        var folder = Path.GetDirectoryName(Path.GetFullPath(path));
        if (!string.IsNullOrEmpty(folder))
        {
            Directory.CreateDirectory(folder);
        }

        try
        {
            using (var stream = new FileStream(tempPath, FileMode.Create, FileAccess.Write, FileShare.None))
            {
                stream.Write(bytes);
                stream.Flush(flushToDisk: true);
            }

            ReplaceTarget.Move(tempPath, path);
        }
        catch
        {
            TryDelete(tempPath);
            throw;
        }
    }

    /// <summary>Writes text as UTF-8 without a byte-order mark, atomically.</summary>
    public static void WriteAllText(string path, string text, string? tempPath = null) =>
        WriteAllBytes(path, new UTF8Encoding(encoderShouldEmitUTF8Identifier: false).GetBytes(text), tempPath);

    private static void TryDelete(string path)
    {
        try
        {
            File.Delete(path);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            // The half-written temporary file is harmless; the next write truncates it.
        }
    }
}
