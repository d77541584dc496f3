using Archipel.Archipelago;
using Archipel.Foundation;
using Archipel.Hosting;
using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Engines;

namespace Archipel.Bench.Persistence;

/// <summary>
/// Clearing an island, as regenerating or reloading it does: every entity destroyed and its
/// components leaving their fields and the clock. Either the 500-building colony, or an 80 x 80
/// island left to its forest (thousands of tree spots).
/// </summary>
[SimpleJob(RunStrategy.Monitoring, iterationCount: 5, warmupCount: 1)]
public class ClearIslandBenchmarks
{
    private string folder = null!;
    private GameHost host = null!;

    [Params("Colony", "Forest80")]
    public string Island { get; set; } = "Colony";

    [IterationSetup]
    public void Setup()
    {
        folder = BenchFolders.NewData();
        host = Colony.Build(folder);
        if (Island == "Forest80")
        {
            MapGenerator.Require.GenerateMap(host.ActiveIsland, new MapGeneratorSettings { MapSize = new GridCoordinate(80, 80) });
        }
    }

    [IterationCleanup]
    public void Cleanup()
    {
        host.Dispose();
        Directory.Delete(folder, recursive: true);
    }

    [Benchmark]
    public void Clear() => host.ActiveIsland.Clear();
}
