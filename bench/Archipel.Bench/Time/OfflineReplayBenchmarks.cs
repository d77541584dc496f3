using Archipel.Platform;
using Archipel.Platform.Headless;
using Archipel.Time;
using BenchmarkDotNet.Attributes;

namespace Archipel.Bench.Time;

/// <summary>
/// The offline replay of one game day with 1,000 callbacks that reschedule themselves on cooldowns
/// of 1 to 30 seconds, through the real clock and a new event per execution. Each invocation
/// replays the next day of the same steady state.
/// </summary>
[MemoryDiagnoser]
public class OfflineReplayBenchmarks
{
    private const int Callbacks = 1_000;
    private const int TicksPerDay = 86_400 * GameTimeManager.TICKS_PER_SECOND;

    // Sum over the callbacks of 86,400 / cooldown seconds: the events of one day, on average
    // (a cooldown that does not divide the day fires once more or less on some days).
    private const int EventsPerDay = 11_643_570;

    private readonly MemoryLog log = new();
    private Scene scene = null!;
    private GameTimeManager clock = null!;

    [Params("Calendar", "BinaryHeap")]
    public string Queue { get; set; } = "Calendar";

    [GlobalSetup]
    public void Setup()
    {
        scene = new Scene(HeadlessPlatform.Create(log: log));
        clock = new GameTimeManager(Queue == "Calendar" ? new CalendarEventQueue() : new BinaryHeapEventQueue());
        for (var i = 0; i < Callbacks; i++)
        {
            var cooldown = (1 + (i % 30)) * GameTimeManager.TICKS_PER_SECOND;
            var owner = clock;
            Action execute = null!;
            execute = () => owner.ExecuteAt(GameTimeManager.CurrentTick + cooldown, execute);
            clock.ExecuteAt(cooldown, execute);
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

    [Benchmark(OperationsPerInvoke = EventsPerDay)]
    public int ReplayOneDay() => clock.ProcessOfflineTicks(TicksPerDay);
}
