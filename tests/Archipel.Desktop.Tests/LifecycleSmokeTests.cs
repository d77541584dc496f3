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

    // A sample of the damage the tool's faults command makes: cut short, a value of the wrong
    // kind, an impossible tick.
    [DisplayTheory]
    [InlineData("{\"SaveFileVersion\":19,\"GameTimeManager\":{\"current_tick\":")]
    [InlineData("{\"SaveFileVersion\":19,\"GameTimeManager\":{\"current_tick\":\"soon\",\"offline_time\":0}}")]
    [InlineData("{\"SaveFileVersion\":19,\"GameTimeManager\":{\"current_tick\":-5,\"offline_time\":0}}")]
    public void ADamagedSaveIsLeftAsItWas(string damaged)
    {
        Directory.CreateDirectory(data);
        var save = Path.Combine(data, "SaveData.dat");
        File.WriteAllText(save, damaged);

        var run = GameProcess.Run(["--hidden", "--frames", "40", "--data-dir", data]);

        Assert.True(run.ExitCode == 0, run.ToString());
        Assert.Equal(damaged, File.ReadAllText(save));
        Assert.Contains("Error on loading game!", File.ReadAllText(Path.Combine(data, "archipel.log")), StringComparison.Ordinal);
    }
}
