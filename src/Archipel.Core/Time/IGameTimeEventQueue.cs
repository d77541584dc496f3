namespace Archipel.Time;

/// <summary>
/// The clock's priority queue: smallest tick first, and among equal ticks the event enqueued first.
/// Re-keying keeps an event's first enqueue position for that tie-break.
/// </summary>
internal interface IGameTimeEventQueue
{
    int Count { get; }

    /// <summary>Moves on with every enqueue, dequeue and re-timing, so a copy of the order can tell it is stale.</summary>
    int Version { get; }

    /// <summary>Adds every queued event to <paramref name="into"/>, in no particular order.</summary>
    void CopyTo(List<GameTimeEvent> into);

    /// <summary>Queues the event at its <see cref="GameTimeEvent.TriggersAtTick"/>.</summary>
    void Enqueue(GameTimeEvent gameTimeEvent);

    /// <summary>The first event, or null when the queue is empty.</summary>
    GameTimeEvent? Peek();

    /// <summary>Removes and returns the first event; fails on an empty queue.</summary>
    GameTimeEvent Dequeue();

    /// <summary>Moves a queued event to another tick; fails if the event is not in this queue.</summary>
    void UpdatePriority(GameTimeEvent gameTimeEvent, int tick);
}
