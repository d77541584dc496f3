namespace Archipel.Time;

/// <summary>
/// The enqueue counter of a queue. It is 32 bits wide so that (tick, sequence) fits one long key;
/// before it would wrap, the queued events are numbered afresh in their current order, which keeps
/// every tie-break intact.
/// </summary>
internal sealed class EventSequence
{
    public uint Next { get; set; }

    public bool Exhausted => Next == uint.MaxValue;

    public uint Take() => Next++;

    /// <summary>
    /// Gives an event about to enter <paramref name="queue"/> its (tick, sequence) key, renumbering
    /// the queue first when the counter would wrap.
    /// </summary>
    public void Stamp(GameTimeEvent gameTimeEvent, IGameTimeEventQueue queue)
    {
        if (gameTimeEvent.IsQueued)
        {
            throw new InvalidOperationException("The event is already queued.");
        }

        if (Exhausted)
        {
            Renumber(queue);
        }

        gameTimeEvent.Key = GameTimeEvent.ComposeKey(gameTimeEvent.TriggersAtTick, Take());
    }

    public void Renumber(IGameTimeEventQueue queue)
    {
        var events = new List<GameTimeEvent>(queue.Count);
        while (queue.Count > 0)
        {
            events.Add(queue.Dequeue());
        }

        Next = 0;
        foreach (var gameTimeEvent in events)
        {
            queue.Enqueue(gameTimeEvent);
        }
    }
}
