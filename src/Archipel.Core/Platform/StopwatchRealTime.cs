using System.Diagnostics;

namespace Archipel.Platform;

/// <summary>Real time from the high-resolution timer, counted from construction.</summary>
public sealed class StopwatchRealTime : IRealTime
{
    private readonly long start = Stopwatch.GetTimestamp();

    public double Seconds => Stopwatch.GetElapsedTime(start).TotalSeconds;
}
