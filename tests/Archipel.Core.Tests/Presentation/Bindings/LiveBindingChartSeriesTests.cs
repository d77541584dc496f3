/*
 * Tests how a published list of floats fills one named series of a line chart. The constructor
 * puts two bindings on the same chart, one for each series, and they register in the first frame.
 * After that each publish reaches the chart at once, without another frame. The helpers at the end
 * write a list under the History node and read a series back.
 */
using Archipel.Platform;
using Archipel.Presentation.Bindings;
using Archipel.Ui.Widgets;

namespace Archipel.Tests.Presentation.Bindings;

/// <summary>A chart series filled from a published list of floats, following its length and values.</summary>
public sealed class LiveBindingChartSeriesTests : BindingTest
{
    private readonly LineChart chart;

    public LiveBindingChartSeriesTests()
    {
        var obj = new SceneObject("Chart");
        chart = obj.AddComponent<LineChart>();
        chart.Series = [new ChartSeries { Name = "In" }, new ChartSeries { Name = "Out" }];
        obj.AddComponent(new LiveBindingChartSeries { Identifier = "History.In", Series = "In" });
        obj.AddComponent(new LiveBindingChartSeries { Identifier = "History.Out", Series = "Out" });
    }

    [Fact]
    public void TheSeriesFollowsTheListAsItGrowsChangesAndShrinks()
    {
        // Published before the frame that registers the bindings, so this also covers picking up a
        // list that already exists.
        Publish("In", 1f, 2f, 3f);
        Frame();
        Assert.Equal([1f, 2f, 3f], Values("In"));

        Publish("In", 1f, 5f, 3f, 4f);
        Assert.Equal([1f, 5f, 3f, 4f], Values("In"));

        // Going from four values to one must drop the surplus points and not just overwrite the
        // first.
        Publish("In", 7f);
        Assert.Equal([7f], Values("In"));
        Assert.Empty(Values("Out"));

        // NaN is stored as 0, which keeps the number of points equal to the length of the list.
        Publish("Out", -2f, float.NaN);
        Assert.Equal([-2f, 0f], Values("Out"));
        Assert.Empty(Errors);
    }

    [Fact]
    public void DestroyingTheChartStopsTheUpdates()
    {
        Frame();
        Publish("In", 1f);
        chart.SceneObject.Destroy();
        Frame();

        Publish("In", 9f, 9f);
        // The destroyed chart's series can still be read, and keeping the old value proves that
        // the second publish did not arrive.
        Assert.Equal([1f], Values("In"));
    }

    [Fact]
    public void ABindingWithoutAChartOrWithAWrongSeriesIsReported()
    {
        var lone = new SceneObject("Lone");
        lone.AddComponent(new LiveBindingChartSeries { Identifier = "History.In", Series = "In" });
        chart.SceneObject.AddComponent(new LiveBindingChartSeries { Identifier = "History.In", Series = "Typo" });
        Frame();
        Publish("In", 1f);

        Assert.Contains(Warnings, w => w.Contains("without a chart on Lone", StringComparison.Ordinal));
        Assert.Contains(Warnings, w => w.Contains("no series \"Typo\"", StringComparison.Ordinal));
        // The wrongly named binding sits on the same chart as the correct one and must not disturb
        // it.
        Assert.Equal([1f], Values("In"));
    }

    /// <summary>
    /// The length sets the number of items, and the callback writes the value of item i, so a
    /// shorter array shrinks the list.
    /// </summary>
    private void Publish(string series, params float[] values) =>
        Root.T("History").UpdateProceduralList(values.Length, (item, i) => item.UpdateFloat(values[i]), series);

    private IReadOnlyList<float> Values(string series) => chart.FindSeries(series)!.Values;
}
