using System.Collections;

namespace Archipel.Archipelago;

/// <summary>
/// A set that remembers the order its items were added in: the island search's preferred
/// fertilities and deposits, which generation draws from in that order.
/// </summary>
public sealed class InsertionOrderedSet<T> : IReadOnlyList<T>
    where T : notnull
{
    private readonly List<T> items = [];

    public InsertionOrderedSet()
    {
    }

    public InsertionOrderedSet(IEnumerable<T> items)
    {
        ArgumentNullException.ThrowIfNull(items);
        foreach (var item in items)
        {
            Add(item);
        }
    }

    public int Count => items.Count;

    public T this[int index] => items[index];

    /// <summary>Appends the item unless it is present already; true when it was added.</summary>
    public bool Add(T item)
    {
        if (items.Contains(item))
        {
            return false;
        }

        items.Add(item);
        return true;
    }

    public bool Remove(T item) => items.Remove(item);

    public bool Contains(T item) => items.Contains(item);

    public void Clear() => items.Clear();

    public IEnumerator<T> GetEnumerator() => items.GetEnumerator();

    IEnumerator IEnumerable.GetEnumerator() => GetEnumerator();
}
