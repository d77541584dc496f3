namespace Archipel.Time;

/// <summary>Where a queued event currently lives inside its queue.</summary>
internal enum QueueSlot : byte
{
    None,
    Heap,
    Ring,
    Early,
    Far,
}
