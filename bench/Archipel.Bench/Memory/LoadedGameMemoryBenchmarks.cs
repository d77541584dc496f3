using Archipel.Bench.Archipelago;
using Archipel.Content;
using Archipel.Hosting;
using Archipel.Persistence;
using BenchmarkDotNet.Attributes;

namespace Archipel.Bench.Memory;

/// <summary>
/// What a loaded archipelago costs in managed memory: the heap the GC has committed when the load
/// ends (before any forced collection, as a player's process has it) and what is still held once
/// everything unreachable is collected. Both are the growth over the same scene just before the
/// load, and appear as the Committed and Held columns; the time column is the load itself.
/// </summary>
[Config(typeof(LoadedGameMemoryConfig))]
public class LoadedGameMemoryBenchmarks
{
    private string folder = null!;
    private ContentDatabase content = null!;
    private GameHost host = null!;
    private MemoryFigures.Baseline before;

    [Params(1, 4, 15)]
    public int Islands { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        folder = BenchFolders.NewData();
        LargeGame.WriteInto(folder, Islands);
        content = ContentLoader.Load(ContentSchema.ForGame(), BenchFolders.Content());
    }

    [IterationSetup]
    public void NewScene()
    {
        host = new GameHost(folder, startUtc: LargeGame.Moment, contentFolder: BenchFolders.Content(), content: content);
        before = MemoryFigures.Measure();
    }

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
    public void CloseScene()
    {
        // Read before anything collects: the committed heap is what the load left behind.
        MemoryFigures.Record(Islands, before, host);
        host.Dispose();
    }

    [GlobalCleanup]
    public void Cleanup() => Directory.Delete(folder, recursive: true);
}
