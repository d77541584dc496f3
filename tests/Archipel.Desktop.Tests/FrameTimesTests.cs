/*
 * Checks how FrameTimes sums up the frame durations it is fed. Each test adds frames as a whole
 * time and a busy part, both in milliseconds, then reads the medians, the worst figures or the
 * finished report. Frames marked as loading, and those right after them, have worst figures of
 * their own.
 */
using System.Globalization;

namespace Archipel.Desktop.Tests;

public class FrameTimesTests
{
    /// <summary>
    /// An even count takes the mean of the middle two: the last case sorts to 15, 16, 17, 100, so
    /// its median is (16 + 17) / 2 = 16.5.
    /// </summary>
    [Theory]
    [InlineData(new[] { 20.0 }, 20.0, 20.0, 50.0)]
    [InlineData(new[] { 10.0, 40.0, 20.0 }, 20.0, 40.0, 50.0)]
    [InlineData(new[] { 16.0, 100.0, 15.0, 17.0 }, 16.5, 100.0, 1000.0 / 16.5)]
    public void TheMedianIgnoresOneSlowFrameWhileTheWorstShowsIt(double[] milliseconds, double median, double worst, double fps)
    {
        var times = new FrameTimes();
        foreach (var ms in milliseconds)
        {
            times.Add(ms, ms / 2);
        }

        Assert.Equal(median, times.MedianMilliseconds, 6);
        Assert.Equal(worst, times.WorstMilliseconds, 6);
        Assert.Equal(fps, times.MedianFps, 6);
        Assert.Equal(median / 2, times.MedianBusyMilliseconds, 6);
    }

    [Fact]
    public void TheLoadingScreenAndTheSecondAfterItAreReportedApart()
    {
        var times = new FrameTimes();
        times.Add(90, 80);
        times.Add(40, 35, loading: true);
        times.Add(45, 40, loading: true);
        times.Add(300, 290);
        // Starts at 1 because the 300 ms frame already took the first of the AFTER_LOAD_FRAMES
        // places.
        for (var i = 1; i < FrameTimes.AFTER_LOAD_FRAMES; i++)
        {
            times.Add(16, 4);
        }

        times.Add(200, 190);

        Assert.Equal(2, times.LoadingCount);
        Assert.Equal(45, times.WorstLoadingMilliseconds, 6);
        Assert.Equal(300, times.WorstAfterLoadMilliseconds, 6);
        Assert.EndsWith(" Loading screen: 2 frames, worst 45.00 ms; after it: worst 300.00 ms.", times.Report(), StringComparison.Ordinal);
    }

    [Fact]
    public void TheReportNamesTheFiguresInTheInvariantCultureAndCopesWithNoFrames()
    {
        Assert.Equal("Frame times: no frames drawn.", new FrameTimes().Report());

        var times = new FrameTimes();
        times.Add(16.25, 4.5);
        times.Add(33.5, 30);
        var previous = CultureInfo.CurrentCulture;
        try
        {
            CultureInfo.CurrentCulture = new CultureInfo("de-DE");
            // (16.25 + 33.5) / 2 = 24.875 ms and 1000 / 24.875 = 40.2 fps; German formatting would
            // put commas in these numbers.
            Assert.Equal(
                "Frame times over 2 frames: median 24.88 ms (40.2 fps), worst 33.50 ms; work per frame median 17.25 ms.",
                times.Report());
        }
        finally
        {
            CultureInfo.CurrentCulture = previous;
        }
    }
}
