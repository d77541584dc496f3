/*
 * Times one workload on three event queues, the two of the game and the framework's, and returns
 * the sum of the dequeued ticks so the work has a used result. Setup prepares events, cooldowns
 * and ticks once per pattern, outside the measured time. BinaryHeap and Calendar share Run, while
 * FrameworkPriorityQueue repeats the same steps with its own packed key. Both patterns enqueue and
 * dequeue each of the million events once.
 */
using Archipel.Time;
using BenchmarkDotNet.Attributes;

namespace Archipel.Bench.Time;

/// <summary>
/// The bare queues: a million events, enqueued and dequeued. "Hold" keeps 1,000 events queued and
/// replaces the first by one a cooldown later (the clock's steady state); "Bulk" fills the queue with
/// a million events over a day of ticks and drains it. The framework's queue is the baseline.
/// </summary>
[MemoryDiagnoser]
public class EventQueueBenchmarks
{
    private const int Operations = 1_000_000;
    private const int Held = 1_000;

    private GameTimeEvent[] events = [];
    private int[] cooldowns = [];
    private int[] bulkTicks = [];

    [Params("Hold", "Bulk")]
    public string Pattern { get; set; } = "Hold";

    [GlobalSetup]
    public void Setup()
    {
        // The fixed seed gives each queue the same cooldowns and ticks, without which the figures
        // could not be compared.
        var random = new Random(7);
        events = new GameTimeEvent[Operations];
        for (var i = 0; i < events.Length; i++)
        {
            events[i] = new GameTimeEvent(0, static () => { });
        }

        cooldowns = new int[Operations];
        for (var i = 0; i < cooldowns.Length; i++)
        {
            // Next excludes its upper bound, so cooldowns run from 5 to 150 ticks in steps of 5.
            cooldowns[i] = 5 * random.Next(1, 31);
        }

        bulkTicks = new int[Operations];
        for (var i = 0; i < bulkTicks.Length; i++)
        {
            bulkTicks[i] = random.Next(0, 432_000);
        }
    }

    [Benchmark(OperationsPerInvoke = Operations)]
    public long BinaryHeap() => Run(new BinaryHeapEventQueue());

    [Benchmark(OperationsPerInvoke = Operations)]
    public long Calendar() => Run(new CalendarEventQueue());

    [Benchmark(Baseline = true, OperationsPerInvoke = Operations)]
    public long FrameworkPriorityQueue()
    {
        // Room for the held events means Hold never grows the queue; Bulk does.
        var queue = new PriorityQueue<GameTimeEvent, long>(Held);
        uint sequence = 0;
        long sum = 0;
        if (Pattern == "Hold")
        {
            for (var i = 0; i < Held; i++)
            {
                // The tick fills the high 32 bits and a running number the low ones, so equal
                // ticks leave in the order they came; shifting right by 32 gives the tick back.
                queue.Enqueue(events[i], ((long)cooldowns[i] << 32) | sequence++);
            }

            for (var i = Held; i < Operations; i++)
            {
                queue.TryDequeue(out _, out var key);
                var tick = (int)(key >> 32);
                sum += tick;
                queue.Enqueue(events[i], ((long)(tick + cooldowns[i]) << 32) | sequence++);
            }
        }
        else
        {
            for (var i = 0; i < Operations; i++)
            {
                queue.Enqueue(events[i], ((long)bulkTicks[i] << 32) | sequence++);
            }
        }

        while (queue.TryDequeue(out _, out var key))
        {
            sum += key >> 32;
        }

        return sum;
    }

    private long Run(IGameTimeEventQueue queue)
    {
        long sum = 0;
        if (Pattern == "Hold")
        {
            for (var i = 0; i < Held; i++)
            {
                queue.Enqueue(Retimed(events[i], cooldowns[i]));
            }

            for (var i = Held; i < Operations; i++)
            {
                var tick = queue.Dequeue().TriggersAtTick;
                sum += tick;
                queue.Enqueue(Retimed(events[i], tick + cooldowns[i]));
            }
        }
        else
        {
            for (var i = 0; i < Operations; i++)
            {
                queue.Enqueue(Retimed(events[i], bulkTicks[i]));
            }
        }

        while (queue.Count > 0)
        {
            sum += queue.Dequeue().TriggersAtTick;
        }

        return sum;
    }

    private static GameTimeEvent Retimed(GameTimeEvent gameTimeEvent, int tick)
    {
        // Changes the shared event in place instead of allocating one. That works because each run
        // drains its queue, so no event is still queued when the next run retimes it.
        gameTimeEvent.Key = GameTimeEvent.ComposeKey(tick, 0);
        return gameTimeEvent;
    }
}
