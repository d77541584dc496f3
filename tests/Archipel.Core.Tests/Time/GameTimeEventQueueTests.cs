/*
 * Tests the two queue designs, binary heap and calendar, against one contract. The earliest tick
 * leaves first, and equal ticks leave in the order of their first enqueue, even after an event has
 * been moved to another tick. Theories take the design by name and Create builds it; Enqueue and
 * Drain fill and empty the queue. A long random run compares both designs with a plain list, and
 * further tests cover sequence wrap and wide gaps between ticks.
 */
using Archipel.Platform;
using Archipel.Time;

namespace Archipel.Tests.Time;

public sealed class GameTimeEventQueueTests
{
    /// <summary>
    /// Names instead of queue objects, so each case builds its own empty queue through Create.
    /// </summary>
    public static TheoryData<string> Designs => new() { "heap", "calendar" };

    [Theory]
    [MemberData(nameof(Designs))]
    public void EqualTicksLeaveInEnqueueOrderAndReKeyingKeepsTheFirstPosition(string design)
    {
        var queue = Create(design);
        var a = Enqueue(queue, 10);
        var b = Enqueue(queue, 12);
        var c = Enqueue(queue, 10);
        var d = Enqueue(queue, 5);

        // b was enqueued between a and c: moved to their tick it sits between them.
        queue.UpdatePriority(b, 10);
        // d was enqueued last, so it goes behind all of them.
        queue.UpdatePriority(d, 10);

        Assert.Equal([a, b, c, d], Drain(queue));
    }

    /// <summary>
    /// Peek on an empty queue answers null, while Dequeue throws. An event may be queued only once,
    /// and it can be moved only while it is queued.
    /// </summary>
    [Theory]
    [MemberData(nameof(Designs))]
    public void EmptyQueueAndUnqueuedEventsAreRejected(string design)
    {
        var queue = Create(design);
        Assert.Null(queue.Peek());
        Assert.Throws<InvalidOperationException>(() => queue.Dequeue());

        var gameTimeEvent = Enqueue(queue, 3);
        Assert.Throws<InvalidOperationException>(() => queue.Enqueue(gameTimeEvent));
        queue.Dequeue();
        Assert.False(gameTimeEvent.IsQueued);
        Assert.Throws<InvalidOperationException>(() => queue.UpdatePriority(gameTimeEvent, 4));
    }

    [Theory]
    [InlineData("heap", 1)]
    [InlineData("calendar", 1)]
    [InlineData("calendar", 2)]
    [InlineData("calendar", 3)]
    public void MatchesASortedReferenceUnderMixedSchedules(string design, int seed)
    {
        // Ticks spread far beyond the calendar's window and behind its cursor, with re-keys of
        // queued events in every region, compared against a list sorted by (tick, first enqueue).
        var random = new SeededRandom(seed);
        var queue = Create(design);
        var reference = new List<(int Tick, int Order, GameTimeEvent Event)>();
        // Number of the next enqueue, used to break ties; an entry keeps its number when its tick
        // changes.
        var order = 0;
        // Highest tick dequeued so far; new ticks are picked around it, so the schedule moves
        // forward like a running clock.
        var now = 0;
        for (var step = 0; step < 20_000; step++)
        {
            // Of ten rolls, five enqueue, two move an event and three dequeue, so the queue grows
            // over the run. With an empty list, the last two kinds do nothing.
            var roll = random.Range(0, 10);
            if (roll < 5)
            {
                var tick = now + PickOffset(random);
                var gameTimeEvent = Enqueue(queue, tick);
                reference.Add((tick, order++, gameTimeEvent));
            }
            else if (roll < 7 && reference.Count > 0)
            {
                var index = random.Range(0, reference.Count);
                var entry = reference[index];
                var tick = now + PickOffset(random);
                queue.UpdatePriority(entry.Event, tick);
                // Keeps entry.Order, as the queue must keep the event's first position among equal
                // ticks.
                reference[index] = (tick, entry.Order, entry.Event);
            }
            else if (reference.Count > 0)
            {
                // Packs tick and order into one long, the tick in the upper half. It stays signed,
                // so negative ticks sort first, and the order decides between equal ticks.
                var expected = reference.MinBy(e => ((long)e.Tick << 32) | (uint)e.Order);
                Assert.Same(expected.Event, queue.Peek());
                Assert.Same(expected.Event, queue.Dequeue());
                reference.Remove(expected);
                // Events behind the cursor may come out with an earlier tick, and these must not
                // pull the reference point back.
                now = Math.Max(now, expected.Tick);
            }

            Assert.Equal(reference.Count, queue.Count);
        }

        var rest = reference.OrderBy(e => e.Tick).ThenBy(e => e.Order).Select(e => e.Event).ToList();
        Assert.Equal(rest, Drain(queue));
    }

    [Theory]
    [MemberData(nameof(Designs))]
    public void SequenceWrapRenumbersWithoutChangingTheOrder(string design)
    {
        var queue = Create(design);
        // Only four numbers are left before the uint wraps, so the eight events below straddle the
        // wrap.
        SetNextSequence(queue, uint.MaxValue - 3);
        var events = new List<GameTimeEvent>();
        for (var i = 0; i < 8; i++)
        {
            events.Add(Enqueue(queue, 7));
        }

        // Enqueued last but at an earlier tick; moved to 7, it must still go behind the eight
        // events from around the wrap.
        var late = Enqueue(queue, 6);
        queue.UpdatePriority(late, 7);

        Assert.Equal([.. events, late], Drain(queue));
    }

    [Fact]
    public void CalendarJumpsOverLongEmptyStretches()
    {
        var queue = new CalendarEventQueue();
        var near = Enqueue(queue, 1);
        // 3,024,000 ticks are seven days at five ticks per second. With int.MaxValue after it, a
        // search tick by tick would take far too long.
        var week = Enqueue(queue, 3_024_000);
        var farther = Enqueue(queue, int.MaxValue);
        // A negative tick enqueued last must still come out first.
        var behind = Enqueue(queue, -5);

        Assert.Equal([behind, near, week, farther], Drain(queue));
    }

    /// <summary>
    /// Four equally likely ranges: behind the current tick, just ahead of it, a middle distance and
    /// far ahead.
    /// </summary>
    private static int PickOffset(SeededRandom random) => random.Range(0, 4) switch
    {
        0 => random.Range(-50, 0),
        1 => random.Range(0, 8),
        2 => random.Range(0, 1500),
        _ => random.Range(0, 200_000),
    };

    private static IGameTimeEventQueue Create(string design) =>
        design == "heap" ? new BinaryHeapEventQueue() : new CalendarEventQueue();

    private static void SetNextSequence(IGameTimeEventQueue queue, uint next)
    {
        if (queue is BinaryHeapEventQueue heap)
        {
            heap.NextSequence = next;
        }
        else
        {
            ((CalendarEventQueue)queue).NextSequence = next;
        }
    }

    private static GameTimeEvent Enqueue(IGameTimeEventQueue queue, int tick)
    {
        // The callback is empty because the queue only orders events; these tests do not fire
        // them.
        var gameTimeEvent = new GameTimeEvent(tick, () => { });
        queue.Enqueue(gameTimeEvent);
        return gameTimeEvent;
    }

    private static List<GameTimeEvent> Drain(IGameTimeEventQueue queue)
    {
        var events = new List<GameTimeEvent>();
        while (queue.Count > 0)
        {
            events.Add(queue.Dequeue());
        }

        return events;
    }
}
