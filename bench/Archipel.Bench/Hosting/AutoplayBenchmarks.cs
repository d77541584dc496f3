using Archipel.Autoplay;
using Archipel.Hosting;
using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Engines;

namespace Archipel.Bench.Hosting;

/// <summary>
/// A day-old autoplayed game: saving it, and playing one more game hour online with the
/// autoplayer deciding every minute (each iteration plays the hour after the last).
/// </summary>
[SimpleJob(RunStrategy.Monitoring, iterationCount: 5, warmupCount: 1)]
[MemoryDiagnoser]
public class AutoplayBenchmarks
{
    private string folder = null!;
    private GameHost host = null!;
    private Autoplayer player = null!;

    [GlobalSetup]
    public void Setup()
    {
        folder = BenchFolders.NewData();
        host = AutoplayedGame.Play(folder);
        player = new Autoplayer(host, decisionSeconds: 60);
        Console.WriteLine("// Save file: " + new FileInfo(host.Game.MainFilePath).Length + " bytes, " + host.ActiveIsland.BuildingCount + " buildings, "
            + host.ActiveIsland.Population.TotalPopulation + " inhabitants");
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        host.Dispose();
        Directory.Delete(folder, recursive: true);
    }

    [Benchmark]
    public void Save() => host.Game.SaveGame();

    [Benchmark]
    public void PlayOneHour() => player.Play(3600);
}
