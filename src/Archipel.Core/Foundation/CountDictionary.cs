using System.Collections;

namespace Archipel.Foundation;

/// <summary>A map from key to a count in which a missing key reads 0 (without being added).</summary>
public sealed class CountDictionary<T> : IEnumerable<KeyValuePair<T, int>>
    where T : notnull
{
    private readonly Dictionary<T, int> counts = [];

    public int this[T key]
    {
        get => counts.TryGetValue(key, out var count) ? count : 0;
        set => counts[key] = value;
    }

    public int Count => counts.Count;

    public IEnumerable<T> Keys => counts.Keys;

    public bool ContainsKey(T key) => counts.ContainsKey(key);

    /// <summary>Adds step, creating the key at step when absent.</summary>
    public void Inc(T key, int step = 1)
    {
        counts.TryGetValue(key, out var count);
        counts[key] = count + step;
    }

    /// <summary>Subtracts step from a present key, which stays even at 0 or below; nothing when absent.</summary>
    public void Dec(T key, int step = 1)
    {
        if (counts.TryGetValue(key, out var count))
        {
            counts[key] = count - step;
        }
    }

    /// <summary>Subtracts step from a present key, removing it when step reaches its count.</summary>
    public void DecDelete(T key, int step = 1)
    {
        if (!counts.TryGetValue(key, out var count))
        {
            return;
        }

        if (step < count)
        {
            counts[key] = count - step;
        }
        else
        {
            counts.Remove(key);
        }
    }

    public bool Remove(T key) => counts.Remove(key);

    public void Clear() => counts.Clear();

    public IEnumerator<KeyValuePair<T, int>> GetEnumerator() => counts.GetEnumerator();

    IEnumerator IEnumerable.GetEnumerator() => GetEnumerator();
}
