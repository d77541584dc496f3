using System.Diagnostics.CodeAnalysis;
using System.Globalization;
using System.Numerics;

namespace Archipel.Foundation;

/// <summary>Shared operations on lists, maps, enumerations, vectors and colours.</summary>
public static partial class TypeExtensions
{
    /// <summary>The element at a random index drawn from the shared generator; default for an empty list.</summary>
    public static T? Random<T>(this IList<T> list) =>
        list.Count == 0 ? default : list[Helper.RandomIndex(list.Count)];

    /// <summary>Removes and returns a random element; false for an empty list, without drawing.</summary>
    public static bool TryRandomRemove<T>(this IList<T> list, [MaybeNullWhen(false)] out T result)
    {
        if (list.Count == 0)
        {
            result = default;
            return false;
        }

        var index = Helper.RandomIndex(list.Count);
        result = list[index];
        list.RemoveAt(index);
        return true;
    }

    public static T? RandomRemove<T>(this IList<T> list) => list.TryRandomRemove(out var result) ? result : default;

    /// <summary>
    /// In-place shuffle on the shared generator. The order of draws is fixed (one draw in [0, n)
    /// per step, n counting down), because island generation replays from a stored state.
    /// </summary>
    public static void Shuffle<T>(this IList<T> list)
    {
        var n = list.Count;
        while (n > 1)
        {
            var k = Helper.RandomIndex(n);
            n--;
            (list[k], list[n]) = (list[n], list[k]);
        }
    }

    /// <summary>Each component multiplied by its own draw in [0, 1], x first.</summary>
    public static WorldPoint Random(this WorldPoint vector)
    {
        var random = Helper.SharedRandom;
        var x = vector.x * random.Value();
        var y = vector.y * random.Value();
        return new WorldPoint(x, y);
    }

    /// <summary>The value after this one in ascending order; the last value yields itself.</summary>
    public static T Next<T>(this T value)
        where T : struct, Enum
    {
        var values = Helper.EnumValues<T>.Ascending;
        var i = Array.IndexOf(values, value);
        return i >= 0 && i < values.Length - 1 ? values[i + 1] : value;
    }

    /// <summary>The value before this one in ascending order; the first value yields itself.</summary>
    public static T Prev<T>(this T value)
        where T : struct, Enum
    {
        var values = Helper.EnumValues<T>.Ascending;
        var i = Array.IndexOf(values, value);
        return i > 0 ? values[i - 1] : value;
    }

    /// <summary>
    /// Among the items passing the filter, the first with the smallest key (ties keep the earlier);
    /// an item keyed int.MaxValue is never chosen. Default when none qualifies.
    /// </summary>
    public static T? SmallestF<T>(this IList<T> items, Func<T, int> key, Func<T, bool>? filter = null) =>
        Smallest(items, key, filter, int.MaxValue);

    /// <summary>
    /// Among the items passing the filter, the first with the smallest key (ties keep the earlier);
    /// an item keyed float.MaxValue or above (or NaN) is never chosen. Default when none qualifies.
    /// </summary>
    public static T? SmallestF<T>(this IList<T> items, Func<T, float> key, Func<T, bool>? filter = null) =>
        Smallest(items, key, filter, float.MaxValue);

    // Only a key strictly below the best so far wins, so the earlier of equal keys stays chosen
    // and a key of `never` (the type's largest value) is never picked.
    private static T? Smallest<T, TKey>(IList<T> items, Func<T, TKey> key, Func<T, bool>? filter, TKey never)
        where TKey : IComparisonOperators<TKey, TKey, bool>
    {
        var best = default(T);
        var bestKey = never;
        for (var i = 0; i < items.Count; i++)
        {
            var item = items[i];
            if (filter is not null && !filter(item))
            {
                continue;
            }

            var k = key(item);
            if (k < bestKey)
            {
                best = item;
                bestKey = k;
            }
        }

        return best;
    }

    /// <summary>Removes and returns the first element; default for an empty list.</summary>
    public static T? Pop<T>(this IList<T> list)
    {
        if (list.Count == 0)
        {
            return default;
        }

        var item = list[0];
        list.RemoveAt(0);
        return item;
    }

    /// <summary>Removes and returns the last element; default for an empty list.</summary>
    public static T? PopLast<T>(this IList<T> list)
    {
        if (list.Count == 0)
        {
            return default;
        }

        var item = list[^1];
        list.RemoveAt(list.Count - 1);
        return item;
    }

    /// <summary>Swaps two elements; nothing unless both indexes are within the list.</summary>
    public static void Swap<T>(this IList<T> list, int i, int j)
    {
        if (list.HasIndex(i) && list.HasIndex(j))
        {
            (list[i], list[j]) = (list[j], list[i]);
        }
    }

    public static bool HasIndex<T>(this IList<T> list, int i) => i >= 0 && i < list.Count;

    public static bool TryGetIndex<T>(this IList<T> list, int i, [MaybeNullWhen(false)] out T item)
    {
        if (list.HasIndex(i))
        {
            item = list[i];
            return true;
        }

        item = default;
        return false;
    }

    /// <summary>Map from key to the items with that key, each list in item order.</summary>
    public static Dictionary<TKey, List<T>> Groups<T, TKey>(this IEnumerable<T> items, Func<T, TKey> keyMapper)
        where TKey : notnull => items.FilteredGroups(keyMapper, _ => true);

    /// <summary>Map from key to the items passing the predicate with that key, each list in item order.</summary>
    public static Dictionary<TKey, List<T>> FilteredGroups<T, TKey>(
        this IEnumerable<T> items,
        Func<T, TKey> keyMapper,
        Func<T, bool> predicate)
        where TKey : notnull
    {
        var groups = new Dictionary<TKey, List<T>>();
        foreach (var item in items)
        {
            if (!predicate(item))
            {
                continue;
            }

            var key = keyMapper(item);
            if (!groups.TryGetValue(key, out var group))
            {
                group = [];
                groups.Add(key, group);
            }

            group.Add(item);
        }

        return groups;
    }

    /// <summary>A map built in item order; unlike LINQ's, a later duplicate key overwrites the earlier.</summary>
    public static Dictionary<TKey, TValue> ToDictionary<T, TKey, TValue>(
        this IList<T> items,
        Func<T, TKey> keyMapper,
        Func<T, TValue> valueMapper)
        where TKey : notnull
    {
        var map = new Dictionary<TKey, TValue>(items.Count);
        for (var i = 0; i < items.Count; i++)
        {
            map[keyMapper(items[i])] = valueMapper(items[i]);
        }

        return map;
    }

    public static TValue TryGetValue<TKey, TValue>(this Dictionary<TKey, TValue> map, TKey key, TValue defaultValue)
        where TKey : notnull => map.TryGetValue(key, out var value) ? value : defaultValue;

    public static TValue GetValueOrDefault<TKey, TValue>(this Dictionary<TKey, TValue> map, TKey key, TValue defaultValue)
        where TKey : notnull => map.TryGetValue(key, out var value) ? value : defaultValue;

    /// <summary>"#RRGGBB" in upper-case hex, each channel clamped to [0, 1]; alpha is left out.</summary>
    public static string ToHex(this Colour value) =>
        "#" + HexChannel(value.r) + HexChannel(value.g) + HexChannel(value.b);

    private static string HexChannel(float channel)
    {
        var clamped = float.IsNaN(channel) ? 0f : Math.Clamp(channel, 0f, 1f);
        return ((int)MathF.Round(clamped * 255f)).ToString("X2", CultureInfo.InvariantCulture);
    }
}
