using Archipel.Platform;

namespace Archipel.Foundation;

/// <summary>
/// A real-time interval timer for input handling, unaffected by the game clock. Times are kept in
/// double precision, so a hold measures the same after days of running as after a second.
/// </summary>
public sealed class Timer
{
    public Timer(float Interval = 1f) => this.Interval = Interval;

    /// <summary>The interval in seconds.</summary>
    public float Interval { get; set; }

    public bool IsActive { get; private set; }

    /// <summary>Real seconds since program start when the timer was last started.</summary>
    public double StartTime { get; private set; }

    /// <summary>True once the interval has passed since the start, whether or not the timer is active.</summary>
    public bool Expired => Interval <= Elapsed;

    /// <summary>The elapsed fraction of the interval, clamped to [0, 1].</summary>
    public float Delta => Math.Clamp(DeltaUnclamped, 0f, 1f);

    /// <summary>The elapsed fraction of the interval; a non-positive interval counts as complete.</summary>
    public float DeltaUnclamped => Interval > 0f ? (float)(Elapsed / Interval) : 1f;

    private static double Now => Scene.Require.Platform.RealTime.Seconds;

    private double Elapsed => Now - StartTime;

    /// <summary>Starts (or restarts) the timer now, replacing the interval when one is given.</summary>
    public void Start(float? Interval = null)
    {
        if (Interval is { } interval)
        {
            this.Interval = interval;
        }

        StartTime = Now;
        IsActive = true;
    }

    public void Stop() => IsActive = false;
}
