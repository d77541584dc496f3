/*
 * Runs a caller's delegate or a plain value over an IList by position, to count, sum, test,
 * search, visit or overwrite elements. The methods stand alone and keep no state between calls.
 * Forward loops read Count again before each step, so a delegate that changes the list's length
 * alters which elements are visited.
 */
namespace Archipel.Foundation;

// Index-based loops: no enumerator allocation in per-tick code.
public static partial class TypeExtensions
{
    public static int CountF<T>(this IList<T> list, Func<T, bool> predicate)
    {
        var count = 0;
        for (var i = 0; i < list.Count; i++)
        {
            if (predicate(list[i]))
            {
                count++;
            }
        }

        return count;
    }

    public static int SumF<T>(this IList<T> list, Func<T, int> selector)
    {
        var sum = 0;
        for (var i = 0; i < list.Count; i++)
        {
            sum += selector(list[i]);
        }

        return sum;
    }

    /// <summary>
    /// Stops at the first match, so the predicate may not run for later elements; an empty list
    /// gives false.
    /// </summary>
    public static bool AnyF<T>(this IList<T> list, Func<T, bool> predicate)
    {
        for (var i = 0; i < list.Count; i++)
        {
            if (predicate(list[i]))
            {
                return true;
            }
        }

        return false;
    }

    /// <summary>
    /// Stops at the first failure; an empty list gives true.
    /// </summary>
    public static bool AllF<T>(this IList<T> list, Func<T, bool> predicate)
    {
        for (var i = 0; i < list.Count; i++)
        {
            if (!predicate(list[i]))
            {
                return false;
            }
        }

        return true;
    }

    /// <summary>The last element matching the predicate, or default.</summary>
    public static T? LastF<T>(this IList<T> list, Func<T, bool> predicate)
    {
        // Walking backwards makes the first hit the last match. For ints, a returned 0 may be a
        // matching element or no match.
        for (var i = list.Count - 1; i >= 0; i--)
        {
            if (predicate(list[i]))
            {
                return list[i];
            }
        }

        return default;
    }

    public static void ForEach<T>(this IList<T> list, Action<T> action)
    {
        // If the action removes the current element, the next is skipped: removing a from [a, b,
        // c] at i = 0 leads straight to c.
        for (var i = 0; i < list.Count; i++)
        {
            action(list[i]);
        }
    }

    public static void ForEach<T>(this IList<T> list, Action<T, int> action)
    {
        for (var i = 0; i < list.Count; i++)
        {
            action(list[i], i);
        }
    }

    /// <summary>Replaces every element by the function's result for it.</summary>
    public static void ForEachReplace<T>(this IList<T> list, Func<T, T> replace)
    {
        for (var i = 0; i < list.Count; i++)
        {
            // Written back at once, so a function that reads the list sees earlier elements
            // already replaced.
            list[i] = replace(list[i]);
        }
    }

    /// <summary>
    /// With a reference type, all slots end up sharing the one object.
    /// </summary>
    public static void Fill<T>(this IList<T> list, T value)
    {
        for (var i = 0; i < list.Count; i++)
        {
            list[i] = value;
        }
    }

    /// <summary>True when some element differs from the type's default (zero, false, null).</summary>
    public static bool AnyNotDefault<T>(this IList<T> list)
    {
        var comparer = EqualityComparer<T>.Default;
        for (var i = 0; i < list.Count; i++)
        {
            if (!comparer.Equals(list[i], default!))
            {
                return true;
            }
        }

        return false;
    }
}
