using Archipel.Time;

namespace Archipel.Economy;

/// <summary>
/// One listener of a <see cref="ResourceListenerList"/>: its handler and the resources it wants to
/// hear about. Interests can change while it stays in the list, without losing its place in the
/// calling order.
/// </summary>
public sealed class ResourceListener
{
    /// <summary>Resources below this number are kept as bits and indexed; any other is kept in a set.</summary>
    internal const int INDEXED_RESOURCES = 128;

    private ResourceListenerList? owner;
    private ulong low;
    private ulong high;
    private HashSet<EnumResource>? others;

    internal ResourceListener(ResourceListenerList owner, Action<EnumResource> handler, bool everyResource, bool joinedAsEvent, GameTimeComponent? wakes = null)
    {
        this.owner = owner;
        Handler = handler;
        WatchesEveryResource = everyResource;
        JoinedAsEvent = joinedAsEvent;
        Wakes = wakes;
    }

    public bool WatchesEveryResource { get; }

    /// <summary>Still in its list; false once it left.</summary>
    public bool IsJoined => owner is not null;

    internal Action<EnumResource> Handler { get; }

    internal bool JoinedAsEvent { get; }

    // The component the handler exists to wake, if that is all it does: while the component waits
    // for its execution a wake-up changes nothing, so a notice passes the listener by.
    internal GameTimeComponent? Wakes { get; }

    public bool Watches(EnumResource resource)
    {
        if (WatchesEveryResource)
        {
            return true;
        }

        var slot = (uint)(int)resource;
        return slot switch
        {
            < 64 => (low & (1UL << (int)slot)) != 0,
            < INDEXED_RESOURCES => (high & (1UL << (int)(slot - 64))) != 0,
            _ => others?.Contains(resource) == true,
        };
    }

    /// <summary>Starts hearing about <paramref name="resource"/>; nothing when it already does.</summary>
    public void Watch(EnumResource resource) => Set(resource, true);

    /// <summary>Stops hearing about <paramref name="resource"/>; nothing when it did not.</summary>
    public void Unwatch(EnumResource resource) => Set(resource, false);

    /// <summary>Leaves the list for good; nothing when it already left.</summary>
    public void Leave()
    {
        owner?.Drop(this);
        owner = null;
    }

    private void Set(EnumResource resource, bool on)
    {
        if (WatchesEveryResource || Watches(resource) == on)
        {
            return;
        }

        var slot = (uint)(int)resource;
        if (slot < 64)
        {
            low ^= 1UL << (int)slot;
        }
        else if (slot < INDEXED_RESOURCES)
        {
            high ^= 1UL << (int)(slot - 64);
        }
        else if (on)
        {
            (others ??= []).Add(resource);
        }
        else
        {
            others!.Remove(resource);
        }

        owner?.InterestChanged();
    }
}
