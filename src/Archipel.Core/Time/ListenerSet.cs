using Archipel.Platform;

namespace Archipel.Time;

/// <summary>
/// Listeners of a clock notification that every timed component joins when created and leaves
/// when destroyed. Joining and leaving cost constant time, where a multicast delegate copies its
/// whole list at each change and made building or clearing an island of thousands of components
/// quadratic. Listeners hear the notification in the order they joined; one that joined twice
/// hears it twice, and leaving removes its latest joining, as with delegates.
/// </summary>
internal sealed class ListenerSet
{
    private const int COMPACT_ABOVE = 64;

    private readonly List<Action?> slots = [];

    // The slot of each listener's latest joining; the earlier ones of a listener that joined more
    // than once, which is rare, wait aside, so a joining costs no stack of its own.
    private readonly Dictionary<Action, int> latest = [];
    private readonly Dictionary<Action, Stack<int>> earlier = [];
    private int live;

    public int Count => live;

    public void Add(Action? listener)
    {
        if (listener is null)
        {
            return;
        }

        if (latest.TryGetValue(listener, out var before))
        {
            if (!earlier.TryGetValue(listener, out var stack))
            {
                stack = new Stack<int>(1);
                earlier.Add(listener, stack);
            }

            stack.Push(before);
        }

        latest[listener] = slots.Count;
        slots.Add(listener);
        live++;
    }

    public void Remove(Action? listener)
    {
        if (listener is null || !latest.TryGetValue(listener, out var at))
        {
            return;
        }

        slots[at] = null;
        if (earlier.TryGetValue(listener, out var stack))
        {
            latest[listener] = stack.Pop();
            if (stack.Count == 0)
            {
                earlier.Remove(listener);
            }
        }
        else
        {
            latest.Remove(listener);
        }

        live--;
        if (slots.Count > COMPACT_ABOVE && live < slots.Count / 2)
        {
            Compact();
        }
    }

    /// <summary>Calls every listener in joining order; one that throws is reported and the rest still run.</summary>
    public void Raise(string context)
    {
        if (live == 0)
        {
            return;
        }

        // A copy, so listeners may join or leave while the notification goes round.
        var listeners = new List<Action>(live);
        foreach (var slot in slots)
        {
            if (slot is not null)
            {
                listeners.Add(slot);
            }
        }

        foreach (var listener in listeners)
        {
            try
            {
                listener();
            }
            catch (Exception ex)
            {
                ErrorReports.Report(ex, context);
            }
        }
    }

    private void Compact()
    {
        var kept = slots.Where(slot => slot is not null).ToList();
        slots.Clear();
        latest.Clear();
        earlier.Clear();
        live = 0;
        foreach (var listener in kept)
        {
            Add(listener);
        }
    }
}
