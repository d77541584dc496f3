/*
 * Drives Timer through RealTime, which the tests set and advance by hand, so elapsed time is exact
 * and no test waits.
 */
using Archipel.Foundation;

namespace Archipel.Tests.Foundation;

public sealed class TimerTests : SceneTest
{
    [Fact]
    public void MeasuresShortIntervalsAfterDaysOfRunning()
    {
        // At three days a float has only 1/32 s resolution; a double keeps milliseconds exact.
        RealTime.Seconds = 3 * 86400 + 0.013;
        var timer = new Timer(0.1f);
        timer.Start();

        RealTime.Advance(0.05);
        Assert.Equal(0.5f, timer.Delta, 3);
        Assert.False(timer.Expired);

        RealTime.Advance(0.06);
        Assert.True(timer.Expired);
        Assert.Equal(1f, timer.Delta);
        // 0.05 and 0.06 add up to 0.11 seconds, 1.1 times the interval; Delta stops at 1.
        Assert.Equal(1.1f, timer.DeltaUnclamped, 3);
    }

    [Fact]
    public void StartReplacesTheIntervalAndExpiryIgnoresStop()
    {
        var timer = new Timer();
        Assert.Equal(1f, timer.Interval);

        RealTime.Seconds = 10;
        timer.Start(2f);
        Assert.True(timer.IsActive);
        Assert.Equal(2f, timer.Interval);
        Assert.Equal(10, timer.StartTime);

        timer.Stop();
        RealTime.Advance(2);
        Assert.False(timer.IsActive);
        // Expiry depends on start time and interval alone, so a stopped timer still runs out.
        Assert.True(timer.Expired);

        // Start without an argument keeps the interval of 2 and measures from now again.
        timer.Start();
        Assert.Equal(2f, timer.Interval);
        Assert.False(timer.Expired);
    }

    [Fact]
    public void AZeroIntervalIsCompleteAtOnce()
    {
        var timer = new Timer(0f);
        timer.Start();
        Assert.True(timer.Expired);
        Assert.Equal(1f, timer.Delta);
        // Zero elapsed over a zero interval would be 0/0, which is NaN in floats.
        Assert.False(float.IsNaN(timer.DeltaUnclamped));
    }
}
