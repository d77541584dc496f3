using Archipel.Content;
using Archipel.Hosting;
using Archipel.Persistence;
using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Engines;

namespace Archipel.Bench.Persistence;

/// <summary>
/// Starting the game on the saved 500-building colony: the parse on the worker, every record
/// stage one per frame, and the (empty) return online. Each iteration gets a fresh scene whose
/// managers already exist, so only the load is measured.
/// </summary>
[MemoryDiagnoser]
[SimpleJob(RunStrategy.Monitoring, launchCount: 1, warmupCount: 3, iterationCount: 20)]
public class LoadBenchmarks
{
    private string folder = null!;
    private ContentDatabase content = null!;
    private GameHost host = null!;

    [GlobalSetup]
    public void Setup()
    {
        folder = BenchFolders.NewData();
        using (var colony = Colony.Build(folder))
        {
            Console.WriteLine("// Save file: " + new FileInfo(colony.Game.MainFilePath).Length + " bytes, " + colony.ActiveIsland.BuildingCount + " buildings");
        }

        content = ContentLoader.Load(ContentSchema.ForGame(), BenchFolders.Content());
    }

    [IterationSetup]
    public void NewScene() => host = new GameHost(folder, startUtc: Archipel.Platform.Headless.HeadlessPlatform.DefaultStart, contentFolder: BenchFolders.Content(), content: content);

    [Benchmark]
    public int Load()
    {
        host.Start();
        if (!GameManager.IsRunning)
        {
            throw new InvalidOperationException("The colony did not load.");
        }

        return host.ActiveIsland.BuildingCount;
    }

    [IterationCleanup]
    public void CloseScene() => host.Dispose();

    [GlobalCleanup]
    public void Cleanup() => Directory.Delete(folder, recursive: true);
}
