/*
 * Tests preferences kept in a JSON file: that values survive a reload, and what happens when the
 * file cannot be written or read. A reload is played by constructing a second JsonFilePreferences
 * on the same folder, as the constructor reads the file and each change writes it. The shared
 * MemoryLog shows what was reported and how often.
 */
using Archipel.Platform;
using Archipel.Platform.Headless;

namespace Archipel.Tests.Platform;

public sealed class JsonFilePreferencesTests : IDisposable
{
    private readonly string folder = Path.Combine(Path.GetTempPath(), "archipel-tests", Guid.NewGuid().ToString("N"));
    private readonly MemoryLog log = new();

    public JsonFilePreferencesTests() => Directory.CreateDirectory(folder);

    private string FilePath => Path.Combine(folder, "preferences.json");

    public void Dispose() => Directory.Delete(folder, recursive: true);

    [Fact]
    public void ValuesSurviveAReload()
    {
        var preferences = new JsonFilePreferences(folder, log);
        preferences.SetInt("Sound.UI.Enabled", 0);
        preferences.SetInt("Game.PerformanceMode", -2);
        preferences.SetString("lang", "Français \"fr\"");
        preferences.SetString("gone", "x");
        preferences.DeleteKey("gone");

        var reloaded = new JsonFilePreferences(folder, log);
        Assert.True(reloaded.HasKey("Sound.UI.Enabled"));
        // The default is 1, so a result of 0 must come from the file. Further down, "lang" holds
        // text, so asking for it as a number gives the default 7.
        Assert.Equal(0, reloaded.GetInt("Sound.UI.Enabled", 1));
        Assert.Equal(-2, reloaded.GetInt("Game.PerformanceMode"));
        Assert.Equal("Français \"fr\"", reloaded.GetString("lang"));
        Assert.False(reloaded.HasKey("gone"));
        Assert.Equal(7, reloaded.GetInt("lang", 7));
        Assert.Empty(log.Entries);
    }

    [Fact]
    public void AFolderThatRefusesWritesIsReportedOnceUntilAWriteGoesThrough()
    {
        var preferences = new JsonFilePreferences(folder, log);
        // A directory under the temporary file's name makes each write fail until it is deleted.
        var blocker = FilePath + ".tmp";
        Directory.CreateDirectory(blocker);
        for (var i = 0; i < 5; i++)
        {
            preferences.SetInt("Sound.UI.Enabled", i);
        }

        // Five failed writes give one error, while the value in memory still follows each change
        // up to the last, 4.
        Assert.Single(log.Messages(LogLevel.Error));
        Assert.Equal(4, preferences.GetInt("Sound.UI.Enabled"));

        Directory.Delete(blocker);
        // This write succeeds and ends the silence, so the failure after it is reported again,
        // making two errors in all. The file keeps 5, as 6 never reached it.
        preferences.SetInt("Sound.UI.Enabled", 5);
        Directory.CreateDirectory(blocker);
        preferences.SetInt("Sound.UI.Enabled", 6);

        Assert.Equal(2, log.Messages(LogLevel.Error).Count());
        Assert.Equal(5, new JsonFilePreferences(folder, new MemoryLog()).GetInt("Sound.UI.Enabled"));
    }

    /// <summary>
    /// The cases are JSON cut short, an empty file, a root that is not an object, and a key given
    /// twice.
    /// </summary>
    [Theory]
    [InlineData("{\"Sound.UI.Enabled\": 1,")]
    [InlineData("")]
    [InlineData("[1, 2]")]
    [InlineData("{\"a\": 1, \"a\": 2}")]
    public void ADamagedFileIsSetAsideAndDefaultsAreUsed(string damaged)
    {
        File.WriteAllText(FilePath, damaged);

        var preferences = new JsonFilePreferences(folder, log);
        Assert.False(preferences.HasKey("Sound.UI.Enabled"));
        Assert.Equal(damaged, File.ReadAllText(Path.Combine(folder, "preferences.damaged.json")));
        Assert.Contains("kept it as", Assert.Single(log.Messages(LogLevel.Warning)));

        // Writing again starts a fresh file, and a second damage does not overwrite the first.
        preferences.SetInt("Sound.UI.Enabled", 1);
        Assert.Equal(1, new JsonFilePreferences(folder, log).GetInt("Sound.UI.Enabled"));
        File.WriteAllText(FilePath, "{");
        // Constructing is enough to set the damaged file aside; the name gets a number because the
        // first one is taken.
        _ = new JsonFilePreferences(folder, log);
        Assert.True(File.Exists(Path.Combine(folder, "preferences.damaged-2.json")));
        Assert.Equal(damaged, File.ReadAllText(Path.Combine(folder, "preferences.damaged.json")));
    }

    [Fact]
    public void ValuesOfAnotherKindAreSkippedAndTheRestKept()
    {
        // Encoding.UTF8 puts a byte order mark in front, which the reader has to accept. Four
        // entries are skipped with a warning each: a fraction, a list, a boolean, and 3000000000,
        // which is above the int maximum of 2147483647.
        File.WriteAllText(FilePath, """{"a": 1.5, "b": [1], "c": 3, "d": true, "e": 3000000000}""", System.Text.Encoding.UTF8);

        var preferences = new JsonFilePreferences(folder, log);
        Assert.Equal(3, preferences.GetInt("c"));
        Assert.False(preferences.HasKey("a"));
        Assert.Equal(4, log.Messages(LogLevel.Warning).Count());
    }
}
