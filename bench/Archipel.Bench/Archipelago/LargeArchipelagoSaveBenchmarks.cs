using Archipel.Hosting;
using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Engines;

namespace Archipel.Bench.Archipelago;

/// <summary>Saving the 15-island, 5,000-building archipelago over its main file, as after a player's action.</summary>
[MemoryDiagnoser]
[SimpleJob(RunStrategy.Monitoring, launchCount: 1, warmupCount: 2, iterationCount: 10)]
public class LargeArchipelagoSaveBenchmarks
{
    private string folder = null!;
    private GameHost host = null!;

    [GlobalSetup]
    public void Setup()
    {
        folder = BenchFolders.NewData();
        host = LargeGame.Open(folder, 15);
    }

    [Benchmark]
    public long Save()
    {
        host.Save();
        return new FileInfo(host.Game.MainFilePath).Length;
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        host.Dispose();
        Directory.Delete(folder, recursive: true);
    }
}
