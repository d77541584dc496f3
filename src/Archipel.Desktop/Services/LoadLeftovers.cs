using System.Diagnostics;
using System.Globalization;
using System.Runtime;
using Archipel.Platform;

namespace Archipel.Desktop.Services;

/// <summary>
/// Gives the system back the managed memory a load leaves behind, once the window is out of
/// sight. A large save's parsed text lives through many frames of the staged load, so it ends up
/// among the long-lived objects, which the collector reclaims only by compacting them: a pause of
/// a few hundred milliseconds on the largest archipelagos, too long for a frame anyone watches.
/// It is taken once per load, the next time the window loses focus or is minimised.
/// Before that, when the records are read and the replay of the time away begins, a background
/// collection is started once: the parsed save has just become garbage, and without it the replay
/// grows the heap past it instead of reusing its room (some 20 MB more at the peak on 15 islands).
/// It runs beside the frames, which it stops for about a millisecond.
/// </summary>
public sealed class LoadLeftovers
{
    private bool loading;
    private bool pending;
    private bool collectedForReplay;

    /// <summary>Background collections started when a replay began, since this object was made.</summary>
    public int ReplayCollections { get; private set; }

    /// <summary>
    /// Follows the loading screen each frame, and whether it is replaying the time away (the load's
    /// records are all read then); a load that has just ended leaves leftovers.
    /// </summary>
    public void Track(bool loadingScreenShown, bool replaying = false)
    {
        if (loadingScreenShown && replaying && !collectedForReplay)
        {
            collectedForReplay = true;
            ReplayCollections++;
            GC.Collect(2, GCCollectionMode.Forced, blocking: false);
        }

        collectedForReplay &= loadingScreenShown;
        pending |= loading && !loadingScreenShown;
        loading = loadingScreenShown;
    }

    /// <summary>The window went out of sight: compacts the heap if a load ended since the last time, and says whether it did.</summary>
    public bool WindowAway()
    {
        if (!pending)
        {
            return false;
        }

        pending = false;
        var before = GC.GetGCMemoryInfo().TotalCommittedBytes;
        var watch = Stopwatch.StartNew();
        GCSettings.LargeObjectHeapCompactionMode = GCLargeObjectHeapCompactionMode.CompactOnce;
        GC.Collect(2, GCCollectionMode.Aggressive, blocking: true, compacting: true);
        var after = GC.GetGCMemoryInfo().TotalCommittedBytes;
        Log.Info(string.Create(
            CultureInfo.InvariantCulture,
            $"Managed memory after the load compacted from {before >> 20} MB to {after >> 20} MB in {watch.Elapsed.TotalMilliseconds:F0} ms while the window was away."));
        return true;
    }
}
