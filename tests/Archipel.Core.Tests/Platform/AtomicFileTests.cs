/*
 * Tests that AtomicFile replaces a file completely or leaves it as it was. Each test works in a
 * folder with a random name, which Dispose deletes with all its contents. Failures are provoked
 * with real file system objects, such as a directory or a pipe standing where a file should be.
 */
using System.Diagnostics;
using Archipel.Platform;

namespace Archipel.Tests.Platform;

public sealed class AtomicFileTests : IDisposable
{
    private readonly string folder = Path.Combine(Path.GetTempPath(), "archipel-tests", Guid.NewGuid().ToString("N"));

    public void Dispose() => Directory.Delete(folder, recursive: true);

    [Fact]
    public void ReplacesTheFileAndLeavesNoTemporaryBehind()
    {
        // Neither the test folder nor "nested" exists yet, so the first write has to create both;
        // the second meets an existing file.
        var path = Path.Combine(folder, "nested", "SaveData.dat");
        AtomicFile.WriteAllText(path, "first");
        AtomicFile.WriteAllText(path, "second ✓");

        Assert.Equal("second ✓", File.ReadAllText(path));
        Assert.Equal([path], Directory.GetFiles(Path.GetDirectoryName(path)!));
        // 0xEF is the first byte of the UTF-8 byte order mark, so the text must be written without
        // one.
        Assert.NotEqual(0xEF, File.ReadAllBytes(path)[0]);
    }

    [Fact]
    public void UsesTheGivenTemporaryFile()
    {
        Directory.CreateDirectory(folder);
        var path = Path.Combine(folder, "SaveData.dat");
        var temp = Path.Combine(folder, "SaveData.tmp");
        AtomicFile.WriteAllBytes(path, "{}"u8, temp);

        Assert.Equal("{}", File.ReadAllText(path));
        Assert.False(File.Exists(temp));
    }

    [Fact]
    public void AFailedWriteLeavesTheLastGoodFile()
    {
        Directory.CreateDirectory(folder);
        var path = Path.Combine(folder, "SaveData.dat");
        File.WriteAllText(path, "good");

        // A directory where the temporary file should go cannot be opened for writing.
        var blocked = Path.Combine(folder, "blocked.tmp");
        Directory.CreateDirectory(blocked);

        // Any exception type will do; what counts is that the failure reaches the caller and the
        // old text stays.
        Assert.ThrowsAny<Exception>(() => AtomicFile.WriteAllText(path, "new", blocked));
        Assert.Equal("good", File.ReadAllText(path));
    }

    [Theory]
    [InlineData("folder")]
    [InlineData("pipe")]
    public void RefusesToReplaceWhatIsNotARegularFile(string kind)
    {
        Directory.CreateDirectory(folder);
        var path = Path.Combine(folder, "SaveData.dat");
        if (kind == "folder")
        {
            Directory.CreateDirectory(path);
        }
        else
        {
            if (!OperatingSystem.IsLinux())
            {
                return;
            }

            // A named pipe is made with the system's mkfifo command. The checks below only ask
            // whether it exists, since opening a pipe to read could block.
            using var mkfifo = Process.Start("mkfifo", [path]);
            mkfifo.WaitForExit();
        }

        var refused = Assert.Throws<IOException>(() => AtomicFile.WriteAllText(path, "new"));

        Assert.Contains(path, refused.Message, StringComparison.Ordinal);
        Assert.Equal(kind == "folder", Directory.Exists(path));
        // File.Exists is true for a pipe and false for a directory, so this shows that the pipe is
        // still in place.
        Assert.Equal(kind == "pipe", File.Exists(path) && !Directory.Exists(path));
        Assert.False(File.Exists(path + ".tmp"));
    }

    [Fact]
    public void KeepsTheReplacedFilesPermissionsAndFollowsALink()
    {
        if (OperatingSystem.IsWindows())
        {
            return;
        }

        Directory.CreateDirectory(folder);
        var real = Path.Combine(folder, "real.dat");
        var link = Path.Combine(folder, "SaveData.dat");
        File.WriteAllText(real, "old");
        // The target is read-only, so both the new content and the unchanged mode have to be
        // achieved without the owner's write permission on it.
        File.SetUnixFileMode(real, UnixFileMode.UserRead | UnixFileMode.GroupRead);
        File.CreateSymbolicLink(link, real);

        AtomicFile.WriteAllText(link, "new");

        // Renaming over the link itself would leave a regular file here, with no link target.
        Assert.Equal(real, new FileInfo(link).LinkTarget);
        Assert.Equal("new", File.ReadAllText(real));
        Assert.Equal(UnixFileMode.UserRead | UnixFileMode.GroupRead, File.GetUnixFileMode(real));
    }
}
