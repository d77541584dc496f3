/*
 * Checks how the data folder is chosen: from an explicit path, from environment variables or from
 * fallback folders, and how the option is read from the command line. Locate receives the
 * environment as a function and the fallbacks as arguments, so those cases need no real variables
 * or folders.
 */
using Archipel.Platform;

namespace Archipel.Tests.Platform;

public sealed class DataFolderTests
{
    /// <summary>
    /// The cases follow the order of precedence: explicit path, XDG_DATA_HOME, HOME, then the
    /// profile folder. A blank explicit path counts as not given, and an XDG value that is empty or
    /// relative is passed over. With useXdg off, both variables are ignored.
    /// </summary>
    [Theory]
    [InlineData("/games/mine", "/xdg", "/home/ann", true, "/games/mine")]
    [InlineData(null, "/xdg", "/home/ann", true, "/xdg/archipel")]
    [InlineData(null, "relative/xdg", "/home/ann", true, "/home/ann/.local/share/archipel")]
    [InlineData(null, "", "/home/ann", true, "/home/ann/.local/share/archipel")]
    [InlineData(null, null, null, true, "/profile/.local/share/archipel")]
    [InlineData(null, "/xdg", "/home/ann", false, "/appdata/Archipel")]
    [InlineData("  ", null, "/home/ann", true, "/home/ann/.local/share/archipel")]
    public void LocatesTheFolderFromTheGivenEnvironment(string? explicitPath, string? xdg, string? home, bool useXdg, string expected)
    {
        var environment = new Dictionary<string, string?> { ["XDG_DATA_HOME"] = xdg, ["HOME"] = home };
        var folder = DataFolder.Locate(explicitPath, key => environment.GetValueOrDefault(key), useXdg, "/appdata", "/profile");
        // Both sides are made full paths, so separators and drive prefixes do not matter.
        Assert.Equal(Path.GetFullPath(expected), Path.GetFullPath(folder));
    }

    [Theory]
    [InlineData(new[] { "--script", "a", "--data-dir", "/tmp/x" }, "/tmp/x")]
    [InlineData(new[] { "--data-dir=/tmp/y" }, "/tmp/y")]
    [InlineData(new[] { "--windowed" }, null)]
    public void ReadsTheOptionFromTheCommandLine(string[] args, string? expected)
    {
        Assert.Equal(expected, DataFolder.FromArguments(args));
    }

    [Fact]
    public void TheOptionWithoutAFolderIsAnError()
    {
        Assert.Throws<ArgumentException>(() => DataFolder.FromArguments(["--data-dir"]));
    }

    [Fact]
    public void ResolveCreatesTheFolder()
    {
        var folder = Path.Combine(Path.GetTempPath(), "archipel-tests", Guid.NewGuid().ToString("N"), "data");
        try
        {
            Assert.Equal(folder, DataFolder.Resolve(folder));
            Assert.True(Directory.Exists(folder));
        }
        finally
        {
            // Removes the uniquely named parent, so that "data" does not leave an empty folder
            // behind.
            Directory.Delete(Path.GetDirectoryName(folder)!, recursive: true);
        }
    }
}
