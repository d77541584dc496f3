/*
 * Runs the real game for 40 frames on a data folder of its own and then inspects the files left
 * there. One test carries a save from a first run into a second, the other plants a broken save
 * and expects it back unchanged.
 */
namespace Archipel.Desktop.Tests;

/// <summary>The window's side of a game's life: ending a run saves it, and a damaged save survives a run.</summary>
public sealed class LifecycleSmokeTests : IDisposable
{
    /// <summary>
    /// xUnit creates the class anew for each test, so no two tests share a folder.
    /// </summary>
    private readonly string data = Path.Combine(Path.GetTempPath(), "archipel-desktop-tests", Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        if (Directory.Exists(data))
        {
            Directory.Delete(data, recursive: true);
        }
    }

    [DisplayFact]
    public void LeavingAfterItsFramesSavesTheGameAndTheNextRunLoadsIt()
    {
        var first = GameProcess.Run(["--hidden", "--frames", "40", "--data-dir", data]);
        Assert.True(first.ExitCode == 0, first.ToString());
        var save = Path.Combine(data, "SaveData.dat");
        Assert.True(File.Exists(save), first.ToString());
        var island = System.Text.Json.Nodes.JsonNode.Parse(File.ReadAllText(save))!["IslandManager"]!["islands"]![0]!["UID"]!.GetValue<string>();

        var second = GameProcess.Run(["--hidden", "--frames", "40", "--data-dir", data]);

        Assert.True(second.ExitCode == 0, second.ToString());
        // The first run's island id must still be in the file after the second run, which shows
        // that run went on from the save.
        Assert.Contains(island, File.ReadAllText(save), StringComparison.Ordinal);
    }

    [DisplayFact]
    public void ADamagedSaveIsLeftAsItWas()
    {
        Directory.CreateDirectory(data);
        var save = Path.Combine(data, "SaveData.dat");
        // The JSON breaks off before a value, so it cannot be parsed.
        File.WriteAllText(save, "{\"SaveFileVersion\":19,\"GameTimeManager\":{\"current_tick\":");

        var run = GameProcess.Run(["--hidden", "--frames", "40", "--data-dir", data]);

        // A failed load must still end in exit code 0; the failure shows in the log.
        Assert.True(run.ExitCode == 0, run.ToString());
        Assert.Equal("{\"SaveFileVersion\":19,\"GameTimeManager\":{\"current_tick\":", File.ReadAllText(save));
        Assert.Contains("Error on loading game!", File.ReadAllText(Path.Combine(data, "archipel.log")), StringComparison.Ordinal);
    }
}
