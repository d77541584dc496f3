using Archipel.Platform;

namespace Archipel.Presentation;

/// <summary>
/// The listeners of one value kind on one node, called in the order they were added.
/// <para>
/// The list is copied on every change, so a publication walks a snapshot without allocating and
/// listeners may register or deregister others while it runs. A listener that throws is reported
/// the first time it does and skipped over, so one broken widget cannot starve the rest of a value.
/// </para>
/// </summary>
public sealed class LiveBindingListeners<T>
{
    private Entry[] entries = [];

    // Bumped by every publication; a listener that republishes this kind on the same node starts a
    // newer round, which has already reached every listener, so the older round stops.
    private int round;

    public int Count => entries.Length;

    /// <summary>True when <paramref name="listener"/> (same target and method) is registered.</summary>
    public bool Contains(OnLiveBindingHandler<T> listener) => IndexOf(listener) >= 0;

    internal Entry Add(OnLiveBindingHandler<T> listener)
    {
        ArgumentNullException.ThrowIfNull(listener);
        var entry = new Entry(listener);
        var grown = new Entry[entries.Length + 1];
        entries.CopyTo(grown, 0);
        grown[^1] = entry;
        entries = grown;
        return entry;
    }

    /// <summary>Removes one registration of the listener; false when it was not registered.</summary>
    internal bool Remove(OnLiveBindingHandler<T> listener)
    {
        var index = IndexOf(listener);
        if (index < 0)
        {
            return false;
        }

        // A snapshot being walked right now must not call it any more either.
        entries[index].Removed = true;
        var shrunk = new Entry[entries.Length - 1];
        Array.Copy(entries, 0, shrunk, 0, index);
        Array.Copy(entries, index + 1, shrunk, index, entries.Length - index - 1);
        entries = shrunk;
        return true;
    }

    internal void Invoke(T value, LiveBindingEventTreeNode node)
    {
        var snapshot = entries;
        var current = ++round;
        for (var i = 0; i < snapshot.Length; i++)
        {
            var entry = snapshot[i];
            if (entry.Removed)
            {
                continue;
            }

            entry.Call(value, node);
            if (round != current)
            {
                return;
            }
        }
    }

    // The latest registration first, as removing a delegate from a multicast chain does.
    private int IndexOf(OnLiveBindingHandler<T> listener)
    {
        for (var i = entries.Length - 1; i >= 0; i--)
        {
            if (entries[i].Handler.Equals(listener))
            {
                return i;
            }
        }

        return -1;
    }

    internal sealed class Entry(OnLiveBindingHandler<T> handler)
    {
        public readonly OnLiveBindingHandler<T> Handler = handler;
        public bool Removed;
        private bool reported;

        public void Call(T value, LiveBindingEventTreeNode node)
        {
            try
            {
                Handler(value);
            }
            catch (Exception exception)
            {
                // A listener that throws on every frame would flood the log and the error dialog.
                if (!reported)
                {
                    reported = true;
                    ErrorReports.Report(exception, "Live binding listener on \"" + node.PathAsString + "\" (" + typeof(T).Name + ") failed");
                }
            }
        }
    }
}
