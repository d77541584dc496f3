/*
 * Hands out events by tick and, within one tick, by enqueue sequence. Sequence stamps the key, the
 * heap orders by it, and Version rises with every enqueue, dequeue and re-timing.
 */
namespace Archipel.Time;

/// <summary>The plain design: one binary heap over (tick, sequence).</summary>
internal sealed class BinaryHeapEventQueue : IGameTimeEventQueue
{
    private readonly EventHeap heap = new(QueueSlot.Heap, 1024);
    private readonly EventSequence sequence = new();

    public int Count => heap.Count;

    public int Version { get; private set; }

    public void CopyTo(List<GameTimeEvent> into) => heap.CopyTo(into);

    /// <summary>The sequence number the next enqueue gets; tests move it close to wrapping.</summary>
    internal uint NextSequence
    {
        get => sequence.Next;
        set => sequence.Next = value;
    }

    public void Enqueue(GameTimeEvent gameTimeEvent)
    {
        // Stamp comes first because Insert copies the key; when the counter is exhausted, it also
        // drains and refills this queue through Dequeue and Enqueue.
        sequence.Stamp(gameTimeEvent, this);
        heap.Insert(gameTimeEvent);
        Version++;
    }

    public GameTimeEvent? Peek() => heap.Count == 0 ? null : heap.Min;

    public GameTimeEvent Dequeue()
    {
        if (heap.Count == 0)
        {
            throw new InvalidOperationException("The event queue is empty.");
        }

        Version++;
        return heap.PopMin();
    }

    public void UpdatePriority(GameTimeEvent gameTimeEvent, int tick)
    {
        if (gameTimeEvent.Slot != QueueSlot.Heap)
        {
            throw new InvalidOperationException("The event to re-time is not queued.");
        }

        // The heap holds its own copy of the key, so the event leaves before the key changes. Its
        // old sequence still breaks ties.
        heap.Remove(gameTimeEvent);
        gameTimeEvent.Key = GameTimeEvent.ComposeKey(tick, gameTimeEvent.Sequence);
        heap.Insert(gameTimeEvent);
        Version++;
    }
}
