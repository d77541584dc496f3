using System.Globalization;
using System.Numerics;
using Archipel.Foundation;

namespace Archipel.Ui.Widgets;

/// <summary>
/// A plot of one or more series over evenly spaced points, with a value axis of labelled grid
/// lines and labels along the bottom. Everything a drawing needs (the plot area, where each value
/// lands, the ticks) is worked out here, so the window only strokes what it is given.
/// </summary>
public sealed class LineChart : Platform.Component
{
    private static readonly float[] NiceSteps = [1f, 2f, 2.5f, 5f, 10f];

    public List<ChartSeries> Series { get; set; } = [];

    /// <summary>Lowest value the axis shows; with <see cref="AutoScale"/> data below it extends the axis.</summary>
    public float YMin { get; set; }

    /// <summary>Highest value the axis shows; with <see cref="AutoScale"/> data above it extends the axis.</summary>
    public float YMax { get; set; } = 1f;

    /// <summary>Widen the axis to the data and round its ends to even steps.</summary>
    public bool AutoScale { get; set; } = true;

    /// <summary>Keep zero in the middle, for values that rise and fall from it.</summary>
    public bool Symmetric { get; set; }

    /// <summary>Intervals between grid lines on the value axis.</summary>
    public int YTickCount { get; set; } = 4;

    public string YLabelFormat { get; set; } = "N0";

    /// <summary>
    /// The number format of the value labels, asked for each time they are made: the binding that
    /// fills the chart gives it the player's language; a chart on its own writes invariant numbers.
    /// </summary>
    public Func<NumberFormatInfo> NumberFormat { get; set; } = static () => CultureInfo.InvariantCulture.NumberFormat;

    /// <summary>Appended to every value label ("%").</summary>
    public string YLabelSuffix { get; set; } = string.Empty;

    /// <summary>Labels spread evenly along the bottom, first at the left edge and last at the right.</summary>
    public List<string> XLabels { get; set; } = [];

    /// <summary>Room around the plot for the labels: the value labels on the left, the bottom labels below.</summary>
    public UiPadding PlotPadding { get; set; } = new(90f, 16f, 16f, 44f);

    public float FontSize { get; set; } = 26f;

    public Colour GridColor { get; set; } = new(0.54f, 0.42f, 0.27f, 0.35f);

    public Colour LabelColor { get; set; } = new(0.23f, 0.16f, 0.1f);

    /// <summary>Grows whenever a series' values change, so a drawing can tell when to rebuild.</summary>
    public int Version { get; private set; }

    /// <summary>The chart's rectangle from the last layout pass.</summary>
    public UiRect Rect => RectTransform.RectOf(SceneObject);

    /// <summary>Where the series are drawn: the rectangle less <see cref="PlotPadding"/>, never negative.</summary>
    public UiRect PlotRect
    {
        get
        {
            var inner = Rect.Inset(PlotPadding);
            return inner with { Width = MathF.Max(0f, inner.Width), Height = MathF.Max(0f, inner.Height) };
        }
    }

    /// <summary>The most values any series holds.</summary>
    public int PointCount => Series.Count == 0 ? 0 : Series.Max(s => s.Values.Count);

    /// <summary>The series of that name, or null.</summary>
    public ChartSeries? FindSeries(string name) => Series.FirstOrDefault(s => string.Equals(s.Name, name, StringComparison.Ordinal));

    /// <summary>Replaces the values of the named series; false (and logged) when the chart has no such series.</summary>
    public bool SetSeries(string name, IReadOnlyList<float> values)
    {
        if (FindSeries(name) is not { } series)
        {
            Platform.Log.Warning("The chart " + (IsAttached ? SceneObject.FullPath : "(detached)") + " has no series \"" + name + "\".");
            return false;
        }

        if (series.SetValues(values))
        {
            Version++;
        }

        return true;
    }

    /// <summary>The value range of the axis for the current data.</summary>
    public (float Min, float Max) YRange()
    {
        float lo = MathF.Min(YMin, YMax), hi = MathF.Max(YMin, YMax);
        if (!AutoScale)
        {
            return hi > lo ? (lo, hi) : (lo, lo + 1f);
        }

        foreach (var series in Series)
        {
            foreach (var v in series.Values)
            {
                lo = MathF.Min(lo, v);
                hi = MathF.Max(hi, v);
            }
        }

        if (Symmetric)
        {
            var m = MathF.Max(MathF.Abs(lo), MathF.Abs(hi));
            (lo, hi) = m > 0f ? (-m, m) : (-1f, 1f);
        }

        if (!(hi > lo))
        {
            hi = lo + 1f;
        }

        var step = Step(lo, hi);
        return (MathF.Floor(lo / step) * step, MathF.Ceiling(hi / step) * step);
    }

    /// <summary>The grid lines of the value axis from bottom to top, with their labels in the player's language.</summary>
    public IReadOnlyList<ChartTick> YTicks()
    {
        var (lo, hi) = YRange();
        var step = AutoScale ? Step(lo, hi) : (hi - lo) / Math.Max(1, YTickCount);
        var count = (int)MathF.Round((hi - lo) / step);
        var format = NumberFormat();
        var ticks = new List<ChartTick>(count + 1);
        for (var i = 0; i <= count; i++)
        {
            var value = lo + (i * step);
            ticks.Add(new ChartTick(value, YPosition(value, lo, hi), Label(value, format)));
        }

        return ticks;
    }

    /// <summary>The bottom labels with their x coordinates.</summary>
    public IReadOnlyList<ChartTick> XTicks()
    {
        var plot = PlotRect;
        var ticks = new List<ChartTick>(XLabels.Count);
        for (var i = 0; i < XLabels.Count; i++)
        {
            var t = XLabels.Count == 1 ? 0.5f : i / (float)(XLabels.Count - 1);
            ticks.Add(new ChartTick(i, plot.X + (plot.Width * t), XLabels[i]));
        }

        return ticks;
    }

    /// <summary>Where value <paramref name="index"/> of a series lands; a single point sits in the middle.</summary>
    public Vector2 PointAt(int index, float value)
    {
        var (lo, hi) = YRange();
        return new Vector2(XPosition(index, PointCount), YPosition(value, lo, hi));
    }

    /// <summary>The x coordinate of point <paramref name="index"/> of <paramref name="count"/>.</summary>
    public float XPosition(int index, int count)
    {
        var plot = PlotRect;
        var t = count <= 1 ? 0.5f : Math.Clamp(index / (float)(count - 1), 0f, 1f);
        return plot.X + (plot.Width * t);
    }

    /// <summary>The y coordinate bars and areas grow from: zero, or the nearer end of an axis that leaves it out.</summary>
    public float BaselineY()
    {
        var (lo, hi) = YRange();
        return YPosition(Math.Clamp(0f, lo, hi), lo, hi);
    }

    /// <summary>Width of one bar: the points' spacing less a gap.</summary>
    public float BarWidth()
    {
        var count = Math.Max(1, PointCount);
        return PlotRect.Width / count * 0.7f;
    }

    protected override void OnCloned(Platform.Component original, Platform.InstantiateMap map)
    {
        base.OnCloned(original, map);

        // Series hold their values; a copy must not share them with the original.
        Series = ((LineChart)original).Series.Select(s => s.Clone()).ToList();
        XLabels = [.. XLabels];
    }

    // An even step (1, 2, 2.5 or 5 times a power of ten) giving about YTickCount intervals.
    private float Step(float lo, float hi)
    {
        var raw = (hi - lo) / Math.Max(1, YTickCount);
        if (!(raw > 0f) || !float.IsFinite(raw))
        {
            return 1f;
        }

        var magnitude = MathF.Pow(10f, MathF.Floor(MathF.Log10(raw)));
        foreach (var nice in NiceSteps)
        {
            if (nice * magnitude >= raw * 0.999f)
            {
                return nice * magnitude;
            }
        }

        return 10f * magnitude;
    }

    private float YPosition(float value, float lo, float hi)
    {
        var plot = PlotRect;
        var t = Math.Clamp((value - lo) / (hi - lo), 0f, 1f);
        return plot.Bottom - (plot.Height * t);
    }

    private string Label(float value, NumberFormatInfo format)
    {
        // Rounding can leave -0 at the zero line.
        if (MathF.Abs(value) < 1e-6f)
        {
            value = 0f;
        }

        try
        {
            return value.ToString(YLabelFormat, format) + YLabelSuffix;
        }
        catch (FormatException)
        {
            return value.ToString(format) + YLabelSuffix;
        }
    }
}
