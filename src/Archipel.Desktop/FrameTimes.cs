using System.Globalization;

namespace Archipel.Desktop;

/// <summary>Collects the length of every frame of a run and sums them up for --report-fps.</summary>
public sealed class FrameTimes
{
    private readonly List<double> frames = [];
    private readonly List<double> busy = [];

    public int Count => frames.Count;

    /// <summary>Adds one frame: its whole length and the part spent on work rather than waiting, both in milliseconds.</summary>
    public void Add(double frameMilliseconds, double busyMilliseconds)
    {
        frames.Add(frameMilliseconds);
        busy.Add(busyMilliseconds);
    }

    public double MedianMilliseconds => Median(frames);

    public double WorstMilliseconds => frames.Count == 0 ? 0 : frames.Max();

    public double MedianBusyMilliseconds => Median(busy);

    /// <summary>Frames per second at the median frame time; 0 without frames.</summary>
    public double MedianFps => MedianMilliseconds > 0 ? 1000.0 / MedianMilliseconds : 0;

    /// <summary>The one-line summary printed at exit.</summary>
    public string Report() => frames.Count == 0
        ? "Frame times: no frames drawn."
        : string.Create(
            CultureInfo.InvariantCulture,
            $"Frame times over {frames.Count} frames: median {MedianMilliseconds:F2} ms ({MedianFps:F1} fps), worst {WorstMilliseconds:F2} ms; work per frame median {MedianBusyMilliseconds:F2} ms.");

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
