using System.Collections.Concurrent;
using System.Runtime;

namespace Archipel.Bench.Memory;

/// <summary>
/// The managed-memory figures of the loaded-game benchmarks, kept per number of islands. The
/// benchmarks run in the process that prints the summary, so the columns read them from here.
/// </summary>
internal static class MemoryFigures
{
    private static readonly ConcurrentDictionary<int, ConcurrentBag<(long Committed, long Held)>> Figures = new();

    /// <summary>The heap before a load: its live bytes and what the GC has committed, after a full, compacting collection.</summary>
    public readonly record struct Baseline(long Live, long Committed);

    public static Baseline Measure()
    {
        CollectEverything();
        return new Baseline(GC.GetTotalMemory(forceFullCollection: false), GC.GetGCMemoryInfo().TotalCommittedBytes);
    }

    /// <summary>
    /// Records the committed growth as the load left it, then the live growth once all garbage is
    /// gone; <paramref name="keepAlive"/> is what holds the loaded game meanwhile.
    /// </summary>
    public static void Record(int islands, Baseline before, object keepAlive)
    {
        var committed = GC.GetGCMemoryInfo().TotalCommittedBytes - before.Committed;
        CollectEverything();
        var held = GC.GetTotalMemory(forceFullCollection: false) - before.Live;
        GC.KeepAlive(keepAlive);
        Figures.GetOrAdd(islands, _ => []).Add((committed, held));
    }

    /// <summary>The median of one figure over the iterations of <paramref name="islands"/> islands, or null before any ran.</summary>
    public static double? Median(int islands, bool committed)
    {
        if (!Figures.TryGetValue(islands, out var bag) || bag.IsEmpty)
        {
            return null;
        }

        var values = bag.Select(f => committed ? f.Committed : f.Held).Order().ToArray();
        return values.Length % 2 == 1 ? values[values.Length / 2] : (values[(values.Length / 2) - 1] + values[values.Length / 2]) / 2.0;
    }

    private static void CollectEverything()
    {
        GCSettings.LargeObjectHeapCompactionMode = GCLargeObjectHeapCompactionMode.CompactOnce;
        GC.Collect(2, GCCollectionMode.Aggressive, blocking: true, compacting: true);
        GC.WaitForPendingFinalizers();
        GC.Collect(2, GCCollectionMode.Aggressive, blocking: true, compacting: true);
    }
}
