/*
 * Drives one chart through its public settings and reads back numbers and positions without
 * drawing anything. The constructor builds a laid-out chart with two empty series, and xUnit makes
 * a new instance for each test case, so settings do not leak between them. Data goes in through
 * SetSeries, which applies scale and cleaning; YRange, YTicks, PointAt and BaselineY then answer
 * from the stored values and axis settings. Positions are canvas units with y growing downwards,
 * so the bottom of the plot is 250 and the top 50.
 */
using System.Numerics;
using Archipel.Platform;
using Archipel.Ui.Widgets;

namespace Archipel.Tests.Ui.Widgets;

/// <summary>The chart's axis range, ticks and the placement of values inside its plot area.</summary>
public sealed class LineChartTests : SceneTest
{
    private readonly Canvas canvas;
    private readonly LineChart chart;

    public LineChartTests()
    {
        canvas = WidgetTree.NewCanvas();
        // A 600 x 300 chart whose plot is 500 x 200 at (50, 50) of the canvas.
        var obj = WidgetTree.Box(canvas.SceneObject, "Chart", 600f, 300f);
        chart = obj.AddComponent<LineChart>();
        chart.PlotPadding = new UiPadding(50f, 50f, 50f, 50f);
        chart.Series = [new ChartSeries { Name = "A" }, new ChartSeries { Name = "B" }];
        // Layout must run before a test asks for positions, since they are derived from the
        // chart's resolved rectangle.
        canvas.Layout();
    }

    /// <summary>
    /// A fixed axis ignores the data, while an automatic one rounds outward to an even step: 37
    /// becomes 40 and -5 becomes -6. Symmetric takes the larger magnitude for both sides, so 12 and
    /// -30 give -40 to 40. A range without height is widened, 5 to 5 becoming 5 to 6, so that
    /// placing a value never divides by zero.
    /// </summary>
    public static TheoryData<bool, bool, float, float, float[], float, float> Ranges => new()
    {
        // auto, symmetric, YMin, YMax, data: expected range
        { false, false, 0f, 100f, [150f, -20f], 0f, 100f },
        { true, false, 0f, 1f, [0f, 37f], 0f, 40f },
        { true, false, 0f, 1f, [0f, 0f], 0f, 1f },
        { true, false, 0f, 0f, [-5f, 0f], -6f, 0f },
        { true, true, 0f, 0f, [12f, -30f], -40f, 40f },
        { true, true, 0f, 0f, [0f], -1f, 1f },
        { false, false, 5f, 5f, [1f], 5f, 6f },
    };

    [Theory]
    [MemberData(nameof(Ranges))]
    public void TheAxisCoversTheDataInEvenSteps(bool auto, bool symmetric, float min, float max, float[] data, float lo, float hi)
    {
        chart.AutoScale = auto;
        chart.Symmetric = symmetric;
        chart.YMin = min;
        chart.YMax = max;
        chart.SetSeries("A", data);

        Assert.Equal((lo, hi), chart.YRange());
        var ticks = chart.YTicks();
        // The first and last ticks must sit exactly on the ends of the range, and so on the bottom
        // and top edges of the plot.
        Assert.Equal(lo, ticks[0].Value, 4);
        Assert.Equal(hi, ticks[^1].Value, 4);
        Assert.Equal(250f, ticks[0].Position);
        Assert.Equal(50f, ticks[^1].Position);
    }

    [Fact]
    public void ValuesLandInsideThePlotFromLeftToRightAndBottomToTop()
    {
        chart.AutoScale = false;
        chart.YMax = 100f;
        chart.SetSeries("A", [0f, 50f, 100f, 250f, -3f]);

        Assert.Equal(new Vector2(50f, 250f), chart.PointAt(0, 0f));
        // Five points make four gaps: x is 50 + 500 / 4 = 175, and half of the axis is y 250 - 100
        // = 150.
        Assert.Equal(new Vector2(175f, 150f), chart.PointAt(1, 50f));
        Assert.Equal(new Vector2(550f, 250f), chart.PointAt(4, -3f));

        // Beyond a fixed axis a value is held at its edge, never drawn outside the chart.
        Assert.Equal(50f, chart.PointAt(3, 250f).Y);
        Assert.Equal(250f, chart.BaselineY());
    }

    [Fact]
    public void ASinglePointSitsInTheMiddleAndTheBaselineFollowsZero()
    {
        chart.Symmetric = true;
        chart.SetSeries("A", [4f]);

        // One point leaves no gap to divide the width by, so it goes to the centre, 50 + 500 / 2.
        Assert.Equal(300f, chart.PointAt(0, 4f).X);
        // A symmetric axis has zero halfway up, and the baseline moves there from the bottom edge.
        Assert.Equal(150f, chart.BaselineY());
    }

    [Fact]
    public void SeriesTakeScaledFiniteValuesAndCountChangesOnlyWhenTheyDiffer()
    {
        chart.Series[1].Scale = 100f;
        Assert.True(chart.SetSeries("B", [0.25f, float.NaN, float.PositiveInfinity]));
        var version = chart.Version;
        // The scale is applied on the way in, 0.25 x 100 = 25, and values that are not finite are
        // stored as 0.
        Assert.Equal([25f, 0f, 0f], chart.FindSeries("B")!.Values);

        // These inputs differ from the first call but store the same values, so the version must
        // not move; anyone watching Version would otherwise redo work for nothing.
        chart.SetSeries("B", [0.25f, 0f, 0f]);
        Assert.Equal(version, chart.Version);
        chart.SetSeries("B", [0.5f]);
        Assert.Equal(version + 1, chart.Version);
        Assert.Equal(1, chart.PointCount);
    }

    [Fact]
    public void AnUnknownSeriesIsReportedAndChangesNothing()
    {
        Assert.False(chart.SetSeries("Missing", [1f]));
        Assert.Contains(Warnings, w => w.Contains("no series \"Missing\"", StringComparison.Ordinal));
        // The version is still 0, which also shows that the setup in the constructor does not
        // count as a data change.
        Assert.Equal(0, chart.Version);
    }

    [Theory]
    [InlineData("N0", "%", 0f, 100f, new[] { "0%", "25%", "50%", "75%", "100%" })]
    [InlineData("N1", "", -1f, 1f, new[] { "-1.0", "-0.5", "0.0", "0.5", "1.0" })]
    [InlineData("0.#", "", 0f, 2f, new[] { "0", "0.5", "1", "1.5", "2" })]
    public void TickLabelsUseTheFormatWithoutANegativeZero(string format, string suffix, float min, float max, string[] labels)
    {
        // Five ticks split the range into quarters, so -1 to 1 gives -0.5 and 0.5 around a middle
        // tick that must read 0.0 and not -0.0.
        chart.AutoScale = false;
        chart.YMin = min;
        chart.YMax = max;
        chart.YLabelFormat = format;
        chart.YLabelSuffix = suffix;

        Assert.Equal(labels, chart.YTicks().Select(t => t.Label));
    }

    [Fact]
    public void BottomLabelsSpanThePlotAndACopyHasSeriesOfItsOwn()
    {
        chart.XLabels = ["-6 h", "-3 h", "0"];
        // Labels are spread by their own number and not by the data points: three of them take the
        // left edge, the middle and the right edge, although no values are set yet.
        Assert.Equal([50f, 300f, 550f], chart.XTicks().Select(t => t.Position));

        chart.SetSeries("A", [1f, 2f]);
        // The copy must own its series objects; if they were shared, the 9 written to the copy
        // would replace the values of the source chart.
        var copy = SceneObject.Instantiate(chart.SceneObject, canvas.SceneObject).GetComponent<LineChart>()!;
        copy.SetSeries("A", [9f]);

        Assert.Equal([1f, 2f], chart.FindSeries("A")!.Values);
        Assert.Equal([9f], copy.FindSeries("A")!.Values);
    }
}
