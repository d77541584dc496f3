/*
 * Checks that a file is replaced as a whole through a temporary file, which is gone after a
 * successful write, and that a failed write keeps the old content. The tests work on real files in
 * a uniquely named folder.
 */
using Archipel.Platform;

namespace Archipel.Tests.Platform;

public sealed class AtomicFileTests : IDisposable
{
    private readonly string folder = Path.Combine(Path.GetTempPath(), "archipel-tests", Guid.NewGuid().ToString("N"));

    /// <summary>
    /// Deleting a missing folder throws, so each test has to create it, directly or through the
    /// write.
    /// </summary>
    public void Dispose() => Directory.Delete(folder, recursive: true);

    [Fact]
    public void ReplacesTheFileAndLeavesNoTemporaryBehind()
    {
        // Neither folder exists yet, so the first write has to create both.
        var path = Path.Combine(folder, "nested", "SaveData.dat");
        AtomicFile.WriteAllText(path, "first");
        AtomicFile.WriteAllText(path, "second ✓");

        Assert.Equal("second ✓", File.ReadAllText(path));
        Assert.Equal([path], Directory.GetFiles(Path.GetDirectoryName(path)!));
        // 0xEF is the first byte of a UTF-8 byte order mark; the file must begin with the text
        // itself.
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

        Assert.ThrowsAny<Exception>(() => AtomicFile.WriteAllText(path, "new", blocked));
        Assert.Equal("good", File.ReadAllText(path));
    }
}
