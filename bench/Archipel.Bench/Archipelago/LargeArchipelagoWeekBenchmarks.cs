using Archipel.Hosting;
using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Engines;

namespace Archipel.Bench.Archipelago;

/// <summary>
/// The whole of a week away on the largest archipelago: the game is opened, seven days pass on the
/// wall clock, and one operation is the staged return from the first replayed event until the
/// clock is online again, headless, one call of the plain budget a frame. It is long, so it is
/// measured a few times only; the per-event figures are the replay benchmarks'.
/// </summary>
[MemoryDiagnoser]
[SimpleJob(RunStrategy.Monitoring, launchCount: 1, warmupCount: 0, iterationCount: 3)]
public class LargeArchipelagoWeekBenchmarks
{
    private string folder = null!;
    private GameHost? host;

    [Params(15)]
    public int Islands { get; set; }

    [GlobalSetup]
    public void Build()
    {
        folder = BenchFolders.NewData();
        LargeGame.Save(Islands);
    }

    [IterationSetup]
    public void Away()
    {
        host = LargeGame.Open(folder, Islands);
        host.Pause();
        host.WallClock.Advance(TimeSpan.FromDays(7));
    }

    [Benchmark]
    public int ReturnAfterAWeek()
    {
        var game = host!;
        game.Resume();
        return game.Frames;
    }

    [IterationCleanup]
    public void Close()
    {
        host?.Dispose();
        host = null;
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        if (Directory.Exists(folder))
        {
            Directory.Delete(folder, recursive: true);
        }
    }
}
