using Archipel.Hosting;
using Archipel.Persistence;
using BenchmarkDotNet.Attributes;

namespace Archipel.Bench.Persistence;

/// <summary>
/// Saving a colony of 500 buildings: the whole record written through the temporary file, flush
/// and rename.
/// </summary>
[MemoryDiagnoser]
public class SaveBenchmarks
{
    private string folder = null!;
    private GameHost host = null!;

    [GlobalSetup]
    public void Setup()
    {
        folder = BenchFolders.NewData();
        host = Colony.Build(folder);
        Console.WriteLine("// Save file: " + new FileInfo(host.Game.MainFilePath).Length + " bytes, " + host.ActiveIsland.BuildingCount + " buildings");
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        host.Dispose();
        Directory.Delete(folder, recursive: true);
    }

    [Benchmark]
    public void Save() => host.Game.SaveGame();

}
