namespace Archipel.Time;

/// <summary>
/// One scheduled callback on the game clock. The scheduler keeps the reference to re-time it
/// (<see cref="GameTimeManager.UpdateExecuteAt"/>) or to cancel it by clearing <see cref="IsActive"/>.
/// </summary>
public sealed class GameTimeEvent
{
    // High 32 bits: the tick; low 32 bits: the enqueue sequence. One signed comparison orders by
    // (tick, first enqueue), which is what keeps equal ticks first-in-first-out.
    internal long Key;

    // Its place among the queued events when a save last ranked them, and the place a loaded save
    // gave it (-1: none), so a load can put equal ticks back in the order they had.
    internal int SaveRank;
    internal int LoadRank = -1;

    // Queue bookkeeping, so that no queue needs a side table or allocates per event.
    internal int HeapIndex = -1;
    internal QueueSlot Slot;
    internal GameTimeEvent? Previous;
    internal GameTimeEvent? Next;

    // The object whose Execute the callback calls, when that is all the callback does; the clock
    // then calls it without the delegate.
    internal IClockTarget? Target;

    /// <summary>Creates an active event; it is not queued until the clock enqueues it.</summary>
    public GameTimeEvent(int triggersAtTick, Action callback)
    {
        ArgumentNullException.ThrowIfNull(callback);
        Key = (long)triggersAtTick << 32;
        Callback = callback;
    }

    /// <summary>The tick at which the callback fires; change it only through the clock.</summary>
    public int TriggersAtTick => (int)(Key >> 32);

    /// <summary>False once cancelled: the clock then drops the event instead of firing it.</summary>
    public bool IsActive { get; set; } = true;

    public Action Callback { get; }

    /// <summary>True while the event sits in a queue.</summary>
    public bool IsQueued => Slot != QueueSlot.None;

    internal uint Sequence => (uint)Key;

    internal static long ComposeKey(int tick, uint sequence) => ((long)tick << 32) | sequence;
}
