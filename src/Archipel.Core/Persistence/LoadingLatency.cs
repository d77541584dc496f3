using System.Runtime;

namespace Archipel.Persistence;

/// <summary>
/// While a loading screen is up, the collector is asked to avoid blocking full collections: a
/// load and a long replay build a large young heap, and one blocking collection of it stops a
/// frame for a quarter of a second. The collector's mode belongs to the process, so every scene
/// showing a loading screen holds one claim, and the mode goes back when the last claim does.
/// </summary>
internal static class LoadingLatency
{
    private static readonly System.Threading.Lock Gate = new();
    private static int claims;
    private static GCLatencyMode before;

    public static void Claim()
    {
        lock (Gate)
        {
            if (claims++ == 0)
            {
                before = GCSettings.LatencyMode;
                GCSettings.LatencyMode = GCLatencyMode.SustainedLowLatency;
            }
        }
    }

    public static void Release()
    {
        lock (Gate)
        {
            if (claims > 0 && --claims == 0)
            {
                GCSettings.LatencyMode = before;
            }
        }
    }
}
