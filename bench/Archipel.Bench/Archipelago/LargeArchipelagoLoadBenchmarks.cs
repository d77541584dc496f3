using Archipel.Content;
using Archipel.Hosting;
using Archipel.Persistence;
using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Engines;

namespace Archipel.Bench.Archipelago;

/// <summary>
/// Starting the game on the saved 15-island archipelago: the parse on the worker, the staged
/// records frame by frame and the return online with no time away. Each iteration gets a fresh
/// scene on the same content, so only the load is measured.
/// </summary>
[MemoryDiagnoser]
[SimpleJob(RunStrategy.Monitoring, launchCount: 1, warmupCount: 1, iterationCount: 10)]
public class LargeArchipelagoLoadBenchmarks
{
    private string folder = null!;
    private ContentDatabase content = null!;
    private GameHost host = null!;

    [GlobalSetup]
    public void Setup()
    {
        folder = BenchFolders.NewData();
        LargeGame.WriteInto(folder, 15);
        content = ContentLoader.Load(ContentSchema.ForGame(), BenchFolders.Content());
    }

    [IterationSetup]
    public void NewScene() => host = new GameHost(folder, startUtc: LargeGame.Moment, contentFolder: BenchFolders.Content(), content: content);

    [Benchmark]
    public int Load()
    {
        LargeGame.Start(host);
        if (!GameManager.IsRunning)
        {
            throw new InvalidOperationException("The archipelago did not load.");
        }

        return host.Islands.Islands.Count;
    }

    [IterationCleanup]
    public void CloseScene() => host.Dispose();

    [GlobalCleanup]
    public void Cleanup() => Directory.Delete(folder, recursive: true);
}
