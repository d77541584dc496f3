using Archipel.Platform;
using Archipel.Platform.Headless;
using Archipel.Time;
using BenchmarkDotNet.Attributes;

namespace Archipel.Bench.Time;

/// <summary>
/// A week of absence with nothing (or one event far beyond the week) to replay: the cost must not
/// depend on the ticks skipped.
/// </summary>
public class EmptyWeekBenchmarks
{
    private const int TicksPerWeek = 7 * 86_400 * GameTimeManager.TICKS_PER_SECOND;

    private readonly MemoryLog log = new();
    private Scene scene = null!;
    private GameTimeManager clock = null!;

    [Params("Empty", "OneEventBeyondTheWeek")]
    public string Queue { get; set; } = "Empty";

    [GlobalSetup]
    public void Setup()
    {
        scene = new Scene(HeadlessPlatform.Create(log: log));
        clock = new GameTimeManager();
        if (Queue != "Empty")
        {
            clock.ExecuteAt(int.MaxValue, static () => { });
        }
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        scene.Dispose();

        // A callback that failed (say, without a scene on this thread) would be caught and would
        // leave a figure that measured nothing.
        if (log.Entries.Count > 0)
        {
            throw new InvalidOperationException("The benchmark logged: " + log.Entries[0].Message);
        }
    }

    [Benchmark]
    public int ReplayAWeek() => clock.ProcessOfflineTicks(TicksPerWeek);
}
