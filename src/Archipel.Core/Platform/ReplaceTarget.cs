using System.Runtime.InteropServices;

namespace Archipel.Platform;

/// <summary>
/// What a write by rename may replace: a regular file or nothing. A link is followed to the file it
/// names, so the link keeps working; a folder, a device, a pipe or a socket is refused, since a
/// rename would put a plain file in its place (at /dev/null, run as root, it would be gone). The
/// replaced file's permissions pass to the new one, so a read-only save stays read-only.
/// </summary>
public static class ReplaceTarget
{
    // The type bits of a file's mode, alike on every Unix.
    private const uint TypeMask = 0xF000;
    private const uint RegularFile = 0x8000;

    /// <summary>
    /// The path a write to <paramref name="path"/> must rename onto: the path itself, or the file
    /// its link chain ends at. Throws an <see cref="IOException"/> naming the path when something
    /// other than a regular file is there.
    /// </summary>
    public static string Resolve(string path)
    {
        ArgumentNullException.ThrowIfNull(path);
        var full = Path.GetFullPath(path);
        var info = new FileInfo(full);
        if (info.LinkTarget is not null && File.ResolveLinkTarget(full, returnFinalTarget: true) is { } final)
        {
            full = final.FullName;
        }

        if (Directory.Exists(full))
        {
            throw new IOException(path + " is a folder, not a file; nothing was written.");
        }

        if (File.Exists(full) && !IsRegularFile(full))
        {
            throw new IOException(path + " is not a regular file (a device, pipe or socket); nothing was written.");
        }

        return full;
    }

    /// <summary>Renames <paramref name="temp"/> over <paramref name="target"/>, giving it the replaced file's permissions.</summary>
    public static void Move(string temp, string target)
    {
        ArgumentNullException.ThrowIfNull(temp);
        ArgumentNullException.ThrowIfNull(target);
        if (!OperatingSystem.IsWindows() && File.Exists(target))
        {
            File.SetUnixFileMode(temp, File.GetUnixFileMode(target));
        }

        File.Move(temp, target, overwrite: true);
    }

    private static bool IsRegularFile(string path)
    {
        if (!OperatingSystem.IsLinux())
        {
            // Elsewhere the folder check above is all; the game's own folders hold no devices.
            return true;
        }

        // struct stat as the C library of each architecture lays it out; where st_mode sits.
        var modeOffset = RuntimeInformation.ProcessArchitecture switch
        {
            Architecture.X64 => 24,
            Architecture.Arm64 or Architecture.RiscV64 or Architecture.LoongArch64 => 16,
            _ => -1,
        };
        if (modeOffset < 0)
        {
            return true;
        }

        var buffer = new byte[256];
        if (Stat(path, buffer) != 0)
        {
            // Gone between the check and now, or unreadable: the write itself will say so.
            return true;
        }

        return (BitConverter.ToUInt32(buffer, modeOffset) & TypeMask) == RegularFile;
    }

    // A plain import: the buffer is blittable and the core library is built without unsafe code.
    [DllImport("libc", EntryPoint = "stat", CharSet = CharSet.Ansi, BestFitMapping = false, ThrowOnUnmappableChar = true)]
    [DefaultDllImportSearchPaths(DllImportSearchPath.SafeDirectories)]
    private static extern int Stat(string path, [Out] byte[] buffer);
}
