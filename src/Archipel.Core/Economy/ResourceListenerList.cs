using Archipel.Platform;
using Archipel.Time;

namespace Archipel.Economy;

/// <summary>
/// The listeners of a per-resource change notice (a storage's, or a field's for the buffers of the
/// building on it). Each listener names the resources it cares about, or all of them, and a notice
/// calls only those interested, in the order they joined; the others cost nothing, so an island
/// storage with a hundred sleeping carriers pays for the two that move the changed good.
/// <para>
/// The interested listeners are called in exactly the order a multicast delegate of all of them
/// would have called them, and one that throws is reported while the rest still run. A notice
/// goes to the listeners present when it started: joining or leaving meanwhile takes effect from
/// the next notice.
/// </para>
/// </summary>
public sealed class ResourceListenerList
{
    // Up to this many listeners a notice simply asks each one; above, it reads an index by resource.
    private const int SCAN_AT_MOST = 8;

    private static readonly ResourceListener[] None = [];
    private static readonly Entry[] NoEntries = [];

    // The members in their first `count` slots. Joining writes into spare room past the count,
    // which a notice going round (it keeps the arrays and the count it started with) never reads;
    // a fresh array for every joining made filling a busy field's list quadratic on load.
    private ResourceListener[] members = None;

    // The members again, each beside the component it only wakes, so that a notice passes an
    // awake one by looking at the component alone; replaced together with the members.
    private Entry[] entries = NoEntries;
    private int count;

    // The interested listeners of each resource, in joining order; dropped by every change of the
    // membership or of an interest, and rebuilt by the next notice that needs it.
    private Entry[][]? index;

    public int Count => count;

    /// <summary>The listeners in joining order.</summary>
    public IReadOnlyList<ResourceListener> Members => new ArraySegment<ResourceListener>(members, 0, count);

    /// <summary>Adds a listener that hears the resources it will <see cref="ResourceListener.Watch"/>, or every resource.</summary>
    public ResourceListener Join(Action<EnumResource> handler, bool everyResource = false)
    {
        ArgumentNullException.ThrowIfNull(handler);
        var listener = new ResourceListener(this, handler, everyResource, joinedAsEvent: false);
        Append(listener);
        return listener;
    }

    /// <summary>
    /// Adds a listener whose handler does nothing but, at most, <see cref="GameTimeComponent.WakeUp"/>
    /// <paramref name="wakes"/>, which must not override it: a notice skips the listener while the
    /// component's execution is pending, since the wake-up would then change nothing.
    /// </summary>
    public ResourceListener JoinToWake(Action<EnumResource> handler, GameTimeComponent wakes) => JoinToWake(handler, wakes, direct: null);

    /// <summary>
    /// <see cref="JoinToWake(Action{EnumResource}, GameTimeComponent)"/>, with <paramref name="direct"/>
    /// doing exactly what <paramref name="handler"/> does: a notice then calls it instead of the delegate.
    /// </summary>
    internal ResourceListener JoinToWake(Action<EnumResource> handler, GameTimeComponent wakes, IWokenByResource? direct)
    {
        ArgumentNullException.ThrowIfNull(handler);
        ArgumentNullException.ThrowIfNull(wakes);
        var listener = new ResourceListener(this, handler, everyResource: false, joinedAsEvent: false, wakes);
        Append(listener, direct);
        return listener;
    }

    /// <summary>What subscribing to a per-resource event does: every element of the delegate hears every resource.</summary>
    public void Add(Action<EnumResource>? handler)
    {
        if (handler is null)
        {
            return;
        }

        foreach (var single in Delegate.EnumerateInvocationList(handler))
        {
            Append(new ResourceListener(this, single, everyResource: true, joinedAsEvent: true));
        }
    }

    /// <summary>What unsubscribing from the event does: the latest joining of each element goes, as with a delegate.</summary>
    public void Remove(Action<EnumResource>? handler)
    {
        if (handler is null)
        {
            return;
        }

        var singles = new List<Action<EnumResource>>();
        foreach (var single in Delegate.EnumerateInvocationList(handler))
        {
            singles.Add(single);
        }

        for (var s = singles.Count - 1; s >= 0; s--)
        {
            for (var i = count - 1; i >= 0; i--)
            {
                if (members[i].JoinedAsEvent && members[i].Handler.Equals(singles[s]))
                {
                    members[i].Leave();
                    break;
                }
            }
        }
    }

    /// <summary>Calls every listener interested in <paramref name="resource"/>, in joining order.</summary>
    public void Raise(EnumResource resource, string context)
    {
        var all = entries;
        var n = count;
        if (n == 0)
        {
            return;
        }

        var slot = (int)resource;
        if (n <= SCAN_AT_MOST || (uint)slot >= ResourceListener.INDEXED_RESOURCES)
        {
            for (var i = 0; i < n; i++)
            {
                var entry = all[i];
                if (!entry.IsAwake && entry.Listener.Watches(resource))
                {
                    Call(entry, resource, context);
                }
            }

            return;
        }

        var interested = (index ??= BuildIndex(all, n))[slot];
        foreach (var entry in interested)
        {
            if (!entry.IsAwake)
            {
                Call(entry, resource, context);
            }
        }
    }

    internal void InterestChanged() => index = null;

    internal void Drop(ResourceListener listener)
    {
        var at = Array.IndexOf(members, listener, 0, count);
        if (at < 0)
        {
            return;
        }

        if (count == 1)
        {
            members = None;
            entries = NoEntries;
        }
        else
        {
            // New arrays, so a notice going round keeps the ones it started with.
            var kept = new ResourceListener[count - 1];
            Array.Copy(members, 0, kept, 0, at);
            Array.Copy(members, at + 1, kept, at, count - at - 1);
            members = kept;
            var keptEntries = new Entry[count - 1];
            Array.Copy(entries, 0, keptEntries, 0, at);
            Array.Copy(entries, at + 1, keptEntries, at, count - at - 1);
            entries = keptEntries;
        }

        count--;

        index = null;
    }

    private static void Call(in Entry entry, EnumResource resource, string context)
    {
        try
        {
            if (entry.Direct is { } direct)
            {
                direct.WakeFor(resource);
            }
            else
            {
                entry.Handler(resource);
            }
        }
        catch (Exception ex)
        {
            ErrorReports.Report(ex, context + " " + ResourceMethods.Name(resource));
        }
    }

    private static Entry[][] BuildIndex(Entry[] entries, int n)
    {
        var all = entries.AsSpan(0, n);
        var counts = new int[ResourceListener.INDEXED_RESOURCES];
        foreach (var entry in all)
        {
            for (var slot = 0; slot < counts.Length; slot++)
            {
                if (entry.Listener.Watches((EnumResource)slot))
                {
                    counts[slot]++;
                }
            }
        }

        var built = new Entry[counts.Length][];
        for (var slot = 0; slot < counts.Length; slot++)
        {
            built[slot] = counts[slot] == 0 ? NoEntries : new Entry[counts[slot]];
            counts[slot] = 0;
        }

        foreach (var entry in all)
        {
            for (var slot = 0; slot < counts.Length; slot++)
            {
                if (entry.Listener.Watches((EnumResource)slot))
                {
                    built[slot][counts[slot]++] = entry;
                }
            }
        }

        return built;
    }

    private void Append(ResourceListener listener, IWokenByResource? direct = null)
    {
        var entry = listener.Wakes is { } wakes ? new Entry(listener, wakes.AwakeSlot, direct) : new Entry(listener, default, null);
        if (count == members.Length)
        {
            var room = Math.Max(4, count * 2);
            var grown = new ResourceListener[room];
            Array.Copy(members, grown, count);
            var grownEntries = new Entry[room];
            Array.Copy(entries, grownEntries, count);
            members = grown;
            entries = grownEntries;
        }

        members[count] = listener;
        entries[count] = entry;
        count++;
        index = null;
    }

    private readonly struct Entry(ResourceListener listener, (AwakeSet? Set, int Id) wakes, IWokenByResource? direct)
    {
        public readonly ResourceListener Listener = listener;

        // The listener's handler again, so that calling it needs no visit to the listener.
        public readonly Action<EnumResource> Handler = listener.Handler;

        // What the handler does, called on the component itself, which the wake-up reads anyway.
        public readonly IWokenByResource? Direct = direct;

        private readonly AwakeSet? awake = wakes.Set;
        private readonly int id = wakes.Id;

        // Read when the notice reaches the listener, as the wake-up itself would read it then.
        public bool IsAwake => awake is not null && awake.IsAwake(id);
    }
}
