using Archipel.Hosting;
using Archipel.Persistence;
using Archipel.Time;
using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Engines;

namespace Archipel.Bench.Persistence;

/// <summary>
/// Coming back to the 500-building colony after a week: the staged return replays the week at
/// the plain budget of 2000 events per frame, frame after frame, as headless callers do. The
/// events replayed are the frames times the budget, less at most one budget.
/// </summary>
[MemoryDiagnoser]
[SimpleJob(RunStrategy.Monitoring, launchCount: 1, warmupCount: 1, iterationCount: 5)]
public class WeekReplayBenchmarks
{
    private string folder = null!;
    private GameHost host = null!;
    private byte[] saved = null!;

    [GlobalSetup]
    public void Setup()
    {
        folder = BenchFolders.NewData();
        host = Colony.Build(folder);
        saved = File.ReadAllBytes(host.Game.MainFilePath);
    }

    [IterationSetup]
    public void Away()
    {
        File.WriteAllBytes(host.Game.MainFilePath, saved);
        host.Game.LoadGameStaged();
        host.RunUntilSettled();
        host.Pause();
        host.WallClock.Advance(TimeSpan.FromDays(7));
    }

    [Benchmark]
    public int ReplayWeek()
    {
        var frames = host.Frames;
        var tick = GameTimeManager.CurrentTick;
        host.Resume();
        frames = host.Frames - frames;
        Console.WriteLine("// Replayed " + (GameTimeManager.CurrentTick - tick) + " ticks in " + frames + " frames: about " + ((long)frames * LoadingManager.DEFAULT_MAX_EVENTS_PER_FRAME) + " events");
        return frames;
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        host.Dispose();
        Directory.Delete(folder, recursive: true);
    }
}
