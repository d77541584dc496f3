namespace Archipel.Ui.Widgets;

/// <summary>How a chart series is drawn.</summary>
public enum ChartSeriesKind
{
    /// <summary>A polyline through the values.</summary>
    Line,

    /// <summary>A polyline with the area down to the baseline filled.</summary>
    Area,

    /// <summary>One bar per value, rising or falling from the baseline.</summary>
    Bars,
}
