using System.Globalization;

namespace Archipel.Desktop;

/// <summary>
/// Collects the length of every frame of a run and sums them up for --report-fps, with the
/// frames of the loading screen and the ones just after it apart: that is where a load stutters.
/// </summary>
public sealed class FrameTimes
{
    /// <summary>Frames after the loading screen closes that count as "after the load": one second at 60 frames a second.</summary>
    public const int AFTER_LOAD_FRAMES = 60;

    private readonly List<double> frames = [];
    private readonly List<double> busy = [];
    private int framesSinceLoading = -1;

    public int Count => frames.Count;

    /// <summary>Frames drawn while the loading screen was shown.</summary>
    public int LoadingCount { get; private set; }

    /// <summary>The longest frame of the loading screen, in milliseconds; 0 without one.</summary>
    public double WorstLoadingMilliseconds { get; private set; }

    /// <summary>The longest of the <see cref="AFTER_LOAD_FRAMES"/> frames after a loading screen, in milliseconds; 0 without one.</summary>
    public double WorstAfterLoadMilliseconds { get; private set; }

    /// <summary>
    /// Adds one frame: its whole length and the part spent on work rather than waiting, both in
    /// milliseconds, and whether the loading screen was shown in it.
    /// </summary>
    public void Add(double frameMilliseconds, double busyMilliseconds, bool loading = false)
    {
        frames.Add(frameMilliseconds);
        busy.Add(busyMilliseconds);
        if (loading)
        {
            LoadingCount++;
            WorstLoadingMilliseconds = Math.Max(WorstLoadingMilliseconds, frameMilliseconds);
            framesSinceLoading = 0;
        }
        else if (framesSinceLoading >= 0 && framesSinceLoading < AFTER_LOAD_FRAMES)
        {
            framesSinceLoading++;
            WorstAfterLoadMilliseconds = Math.Max(WorstAfterLoadMilliseconds, frameMilliseconds);
        }
    }

    public double MedianMilliseconds => Median(frames);

    public double WorstMilliseconds => frames.Count == 0 ? 0 : frames.Max();

    public double MedianBusyMilliseconds => Median(busy);

    /// <summary>Frames per second at the median frame time; 0 without frames.</summary>
    public double MedianFps => MedianMilliseconds > 0 ? 1000.0 / MedianMilliseconds : 0;

    /// <summary>The one-line summary printed at exit; the loading screen's figures follow when there was one.</summary>
    public string Report()
    {
        if (frames.Count == 0)
        {
            return "Frame times: no frames drawn.";
        }

        var report = string.Create(
            CultureInfo.InvariantCulture,
            $"Frame times over {frames.Count} frames: median {MedianMilliseconds:F2} ms ({MedianFps:F1} fps), worst {WorstMilliseconds:F2} ms; work per frame median {MedianBusyMilliseconds:F2} ms.");
        return LoadingCount == 0
            ? report
            : report + string.Create(
                CultureInfo.InvariantCulture,
                $" Loading screen: {LoadingCount} frames, worst {WorstLoadingMilliseconds:F2} ms; after it: worst {WorstAfterLoadMilliseconds:F2} ms.");
    }

    private static double Median(List<double> values)
    {
        if (values.Count == 0)
        {
            return 0;
        }

        var sorted = values.Order().ToList();
        var middle = sorted.Count / 2;
        return sorted.Count % 2 == 1 ? sorted[middle] : (sorted[middle - 1] + sorted[middle]) / 2;
    }
}
