using Archipel.Bench.Time;
using Archipel.Hosting;
using Archipel.Persistence;
using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Engines;

namespace Archipel.Bench.Archipelago;

/// <summary>
/// Coming back to the large archipelago after a week away: the staged return replays the week at
/// the plain budget of 2000 events per frame, and each operation is one replayed event of the
/// first 500,000, so the figures read per event and compare across 1, 4 and 15 islands of the
/// same size each. The bare calendar queue's enqueue plus dequeue, in the same run, is the
/// baseline: the ratio is what the rules add to the clock's own work.
/// </summary>
[MemoryDiagnoser]
[SimpleJob(RunStrategy.Monitoring, launchCount: 1, warmupCount: 1, iterationCount: 5)]
public class LargeArchipelagoReplayBenchmarks
{
    private const int Frames = 250;
    private const int Events = Frames * LoadingManager.DEFAULT_MAX_EVENTS_PER_FRAME;

    // The bare queue's own case: a million events held as the clock holds them.
    private const int QueueOperations = 1_000_000;

    private readonly EventQueueBenchmarks queue = new() { Pattern = "Hold" };
    private string folder = null!;
    private GameHost? host;

    [Params(1, 4, 15)]
    public int Islands { get; set; }

    [GlobalSetup(Target = nameof(BareCalendarQueue))]
    public void SetupQueue() => queue.Setup();

    // The replay needs an iteration setup, which gives it its own job; the baseline's empty one
    // puts both in the same job, so the table shows their ratio.
    [IterationSetup(Target = nameof(BareCalendarQueue))]
    public void SameJobAsTheReplay()
    {
    }

    [Benchmark(Baseline = true, OperationsPerInvoke = QueueOperations)]
    public long BareCalendarQueue() => queue.Calendar();

    [GlobalSetup(Target = nameof(ReplayAWeekAway))]
    public void Build()
    {
        folder = BenchFolders.NewData();
        LargeGame.Save(Islands);
    }

    // Each iteration opens the game afresh, so every one replays the same first events of the week.
    [IterationSetup(Target = nameof(ReplayAWeekAway))]
    public void Away()
    {
        host = LargeGame.Open(folder, Islands);
        host.Pause();
        host.WallClock.Advance(TimeSpan.FromDays(7));
        host.Scene.ApplicationPause(false);
    }

    [Benchmark(OperationsPerInvoke = Events)]
    public int ReplayAWeekAway()
    {
        var game = host!;
        for (var i = 0; i < Frames; i++)
        {
            game.Frame();
        }

        // A return that ended early replayed fewer events than the figure is divided by.
        if (!game.Loading.IsGoingOnline)
        {
            throw new InvalidOperationException("The week was replayed in fewer than " + Frames + " frames.");
        }

        return game.Frames;
    }

    [IterationCleanup(Target = nameof(ReplayAWeekAway))]
    public void Close()
    {
        host?.Dispose();
        host = null;
    }

    [GlobalCleanup(Target = nameof(ReplayAWeekAway))]
    public void Cleanup()
    {
        if (Directory.Exists(folder))
        {
            Directory.Delete(folder, recursive: true);
        }
    }
}
