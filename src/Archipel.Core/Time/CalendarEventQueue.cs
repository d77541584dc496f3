using System.Numerics;

namespace Archipel.Time;

/// <summary>
/// The calendar design: a ring of first-in-first-out buckets, one per tick, over a window of
/// upcoming ticks starting at the cursor (the earliest queued tick in the ring). Events beyond the
/// window wait in a far heap and move into the ring as the cursor reaches them; events scheduled
/// before the cursor (overdue ones) wait in a small early heap, which always comes first.
/// <para>
/// Buckets stay sorted by enqueue sequence: new events append, while a re-timed or migrated event
/// is placed by its original sequence. An occupancy bitmap finds the next filled bucket without
/// walking empty ticks, and an empty ring jumps straight to the far heap's first tick, so skipping
/// a week of empty time costs nothing.
/// </para>
/// </summary>
internal sealed class CalendarEventQueue : IGameTimeEventQueue
{
    private const int WindowBits = 10;
    private const int Window = 1 << WindowBits;
    private const int Mask = Window - 1;

    private readonly GameTimeEvent?[] heads = new GameTimeEvent?[Window];
    private readonly GameTimeEvent?[] tails = new GameTimeEvent?[Window];
    private readonly ulong[] occupied = new ulong[Window / 64];
    private readonly EventHeap early = new(QueueSlot.Early, 16);
    private readonly EventHeap far = new(QueueSlot.Far, 64);
    private readonly EventSequence sequence = new();
    private int ringCount;
    private int cursor;

    public int Count => ringCount + early.Count + far.Count;

    public int Version { get; private set; }

    public void CopyTo(List<GameTimeEvent> into)
    {
        early.CopyTo(into);
        foreach (var head in heads)
        {
            for (var queued = head; queued is not null; queued = queued.Next)
            {
                into.Add(queued);
            }
        }

        far.CopyTo(into);
    }

    /// <summary>The sequence number the next enqueue gets; tests move it close to wrapping.</summary>
    internal uint NextSequence
    {
        get => sequence.Next;
        set => sequence.Next = value;
    }

    public void Enqueue(GameTimeEvent gameTimeEvent)
    {
        sequence.Stamp(gameTimeEvent, this);
        Place(gameTimeEvent);
        Version++;
    }

    public GameTimeEvent? Peek()
    {
        if (early.Count > 0)
        {
            return early.Min;
        }

        // While the ring is empty the far heap is empty too (Normalize refills the ring from it).
        return ringCount > 0 ? heads[cursor & Mask] : null;
    }

    public GameTimeEvent Dequeue()
    {
        var first = Peek() ?? throw new InvalidOperationException("The event queue is empty.");
        Remove(first);
        Version++;
        return first;
    }

    public void UpdatePriority(GameTimeEvent gameTimeEvent, int tick)
    {
        if (gameTimeEvent.Slot is not (QueueSlot.Ring or QueueSlot.Early or QueueSlot.Far))
        {
            throw new InvalidOperationException("The event to re-time is not queued.");
        }

        Remove(gameTimeEvent);
        gameTimeEvent.Key = GameTimeEvent.ComposeKey(tick, gameTimeEvent.Sequence);
        Place(gameTimeEvent);
        Version++;
    }

    private void Place(GameTimeEvent gameTimeEvent)
    {
        var tick = gameTimeEvent.TriggersAtTick;
        if (ringCount == 0 && far.Count == 0 && (early.Count == 0 || tick >= cursor))
        {
            // Nothing ahead of the cursor: move the window to this event.
            cursor = tick;
            RingInsert(gameTimeEvent);
        }
        else if (tick < cursor)
        {
            early.Insert(gameTimeEvent);
        }
        else if ((long)tick - cursor < Window)
        {
            RingInsert(gameTimeEvent);
        }
        else
        {
            far.Insert(gameTimeEvent);
        }
    }

    private void Remove(GameTimeEvent gameTimeEvent)
    {
        switch (gameTimeEvent.Slot)
        {
            case QueueSlot.Ring:
                RingRemove(gameTimeEvent);
                Normalize();
                break;
            case QueueSlot.Early:
                early.Remove(gameTimeEvent);
                break;
            case QueueSlot.Far:
                far.Remove(gameTimeEvent);
                break;
            default:
                throw new InvalidOperationException("The event is not queued.");
        }
    }

    private void RingInsert(GameTimeEvent gameTimeEvent)
    {
        var bucket = gameTimeEvent.TriggersAtTick & Mask;
        gameTimeEvent.Slot = QueueSlot.Ring;
        ringCount++;

        var tail = tails[bucket];
        if (tail is null)
        {
            gameTimeEvent.Previous = null;
            gameTimeEvent.Next = null;
            heads[bucket] = gameTimeEvent;
            tails[bucket] = gameTimeEvent;
            occupied[bucket >> 6] |= 1UL << bucket;
            return;
        }

        // Almost always the newest event, so the walk back from the tail ends at once.
        var sequenceNumber = gameTimeEvent.Sequence;
        var after = tail;
        while (after is not null && after.Sequence > sequenceNumber)
        {
            after = after.Previous;
        }

        gameTimeEvent.Previous = after;
        if (after is null)
        {
            var head = heads[bucket]!;
            gameTimeEvent.Next = head;
            head.Previous = gameTimeEvent;
            heads[bucket] = gameTimeEvent;
        }
        else
        {
            gameTimeEvent.Next = after.Next;
            if (after.Next is null)
            {
                tails[bucket] = gameTimeEvent;
            }
            else
            {
                after.Next.Previous = gameTimeEvent;
            }

            after.Next = gameTimeEvent;
        }
    }

    private void RingRemove(GameTimeEvent gameTimeEvent)
    {
        var bucket = gameTimeEvent.TriggersAtTick & Mask;
        var previous = gameTimeEvent.Previous;
        var next = gameTimeEvent.Next;
        if (previous is null)
        {
            heads[bucket] = next;
        }
        else
        {
            previous.Next = next;
        }

        if (next is null)
        {
            tails[bucket] = previous;
        }
        else
        {
            next.Previous = previous;
        }

        if (heads[bucket] is null)
        {
            occupied[bucket >> 6] &= ~(1UL << bucket);
        }

        gameTimeEvent.Previous = null;
        gameTimeEvent.Next = null;
        gameTimeEvent.Slot = QueueSlot.None;
        ringCount--;
    }

    // Keeps the cursor on the first filled bucket, refilling the ring from the far heap.
    private void Normalize()
    {
        if (ringCount == 0)
        {
            if (far.Count > 0)
            {
                cursor = far.MinTick;
                Migrate();
            }

            return;
        }

        if (heads[cursor & Mask] is not null)
        {
            return;
        }

        cursor += DistanceToNextOccupied(cursor & Mask);
        Migrate();
    }

    private int DistanceToNextOccupied(int bucket)
    {
        // Bits above the start bucket in its own word first, then whole words with wrap-around.
        var word = bucket >> 6;
        var bits = occupied[word] & (~0UL << (bucket & 63));
        while (bits == 0)
        {
            word = (word + 1) & (occupied.Length - 1);
            bits = occupied[word];
        }

        var found = (word << 6) + BitOperations.TrailingZeroCount(bits);
        return (found - bucket) & Mask;
    }

    private void Migrate()
    {
        var end = (long)cursor + Window;
        while (far.Count > 0 && far.MinTick < end)
        {
            RingInsert(far.PopMin());
        }
    }
}
