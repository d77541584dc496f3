/*
 * Turns a chart's canvas-unit geometry into Raylib strokes, without keeping any state. Draw
 * multiplies every position the chart reports by the scale, then paints grid and labels, the
 * series in their order, and the zero line last. The helpers for lines, areas and bars get the
 * same chart and scale, and the filled shapes share one baseline that is already scaled. The alpha
 * of the surrounding group is multiplied into each colour, so the chart fades with its dialog.
 */
using System.Numerics;
using Archipel.Foundation;
using Archipel.Ui.Widgets;
using Raylib_cs;

namespace Archipel.Desktop.Rendering.Ui;

/// <summary>Strokes a <see cref="LineChart"/>: grid lines with their labels, then each series as an area, a line or bars.</summary>
public static class LineChartDrawer
{
    /// <summary>Draws the chart at the canvas's scale; <paramref name="dpi"/> keeps the labels on whole device pixels.</summary>
    public static void Draw(LineChart chart, FontCache font, float scale, float dpi)
    {
        ArgumentNullException.ThrowIfNull(chart);
        ArgumentNullException.ThrowIfNull(font);
        var plot = chart.PlotRect;
        // A plot without area, as in a chart squeezed to nothing, draws neither lines nor labels.
        if (plot.Width <= 0f || plot.Height <= 0f)
        {
            return;
        }

        var alpha = AlphaGroup.EffectiveAlpha(chart.SceneObject);
        var size = chart.FontSize * scale;
        var labelFont = font.Get(MathF.Max(1f, size), dpi);
        var grid = ToColor(chart.GridColor, alpha);
        var ink = ToColor(chart.LabelColor, alpha);
        var gridWidth = MathF.Max(1f, 2f * scale);

        foreach (var tick in chart.YTicks())
        {
            var y = tick.Position * scale;
            Raylib.DrawLineEx(new Vector2(plot.X * scale, y), new Vector2(plot.Right * scale, y), gridWidth, grid);
            var measure = Raylib.MeasureTextEx(labelFont, tick.Label, size, 0f);
            // Right-aligned: the label ends 12 canvas units left of the plot, with half the font
            // size above its grid line.
            var at = new Vector2((plot.X * scale) - measure.X - (12f * scale), y - (size / 2f));
            Raylib.DrawTextEx(labelFont, tick.Label, Snap(at, dpi), size, 0f, ink);
        }

        var ticks = chart.XTicks();
        for (var i = 0; i < ticks.Count; i++)
        {
            var measure = Raylib.MeasureTextEx(labelFont, ticks[i].Label, size, 0f);

            // The outer labels stay within the plot's width instead of hanging over its ends.
            var anchor = ticks.Count == 1 ? 0.5f : i == 0 ? 0f : i == ticks.Count - 1 ? 1f : 0.5f;
            // The anchor is the share of the label lying left of its tick. With four ticks it runs
            // 0, 0.5, 0.5, 1; a lone tick is centred.
            var at = new Vector2((ticks[i].Position * scale) - (measure.X * anchor), (plot.Bottom * scale) + (10f * scale));
            Raylib.DrawTextEx(labelFont, ticks[i].Label, Snap(at, dpi), size, 0f, ink);
        }

        var baseline = chart.BaselineY() * scale;
        foreach (var series in chart.Series)
        {
            var values = series.Values;
            // DrawLine reads the first value unconditionally, so an empty series must be skipped
            // here.
            if (values.Count == 0)
            {
                continue;
            }

            var colour = ToColor(series.Color, alpha);
            switch (series.Kind)
            {
                case ChartSeriesKind.Bars:
                    DrawBars(chart, values, colour, baseline, scale);
                    break;
                case ChartSeriesKind.Area:
                    // The fill goes under its own line, at 28 percent of the colour's alpha: 255
                    // becomes 71.
                    DrawArea(chart, values, Fade(colour, 0.28f), baseline, scale);
                    DrawLine(chart, values, colour, series.LineWidth * scale, scale);
                    break;
                default:
                    DrawLine(chart, values, colour, series.LineWidth * scale, scale);
                    break;
            }
        }

        // The zero line over the bars, so rises and falls read from one edge.
        Raylib.DrawLineEx(new Vector2(plot.X * scale, baseline), new Vector2(plot.Right * scale, baseline), gridWidth * 1.5f, Fade(ink, 0.6f));
    }

    private static void DrawLine(LineChart chart, IReadOnlyList<float> values, Color colour, float width, float scale)
    {
        width = MathF.Max(1f, width);
        var previous = chart.PointAt(0, values[0]) * scale;
        // One value has no segment to stroke, so it becomes a dot whose radius is the line width.
        if (values.Count == 1)
        {
            Raylib.DrawCircleV(previous, width, colour);
            return;
        }

        for (var i = 1; i < values.Count; i++)
        {
            var point = chart.PointAt(i, values[i]) * scale;
            Raylib.DrawLineEx(previous, point, width, colour);

            // Round joints, so steep turns show no notches.
            Raylib.DrawCircleV(point, width / 2f, colour);
            previous = point;
        }
    }

    private static void DrawArea(LineChart chart, IReadOnlyList<float> values, Color colour, float baseline, float scale)
    {
        // Each pair of neighbouring points and their feet on the baseline form a strip of two
        // triangles. A single value gives no strip, which leaves only the dot from DrawLine.
        for (var i = 1; i < values.Count; i++)
        {
            var a = chart.PointAt(i - 1, values[i - 1]) * scale;
            var b = chart.PointAt(i, values[i]) * scale;
            Triangle(a, new Vector2(a.X, baseline), new Vector2(b.X, baseline), colour);
            Triangle(a, new Vector2(b.X, baseline), b, colour);
        }
    }

    private static void DrawBars(LineChart chart, IReadOnlyList<float> values, Color colour, float baseline, float scale)
    {
        var width = chart.BarWidth() * scale;
        for (var i = 0; i < values.Count; i++)
        {
            // Without this skip the minimum height of 1 below would give a zero value a visible
            // sliver.
            if (values[i] == 0f)
            {
                continue;
            }

            // Slots are counted over the chart's PointCount, not this series' length, so a shorter
            // series keeps its bars in the chart's columns.
            var x = chart.XPosition(i, chart.PointCount) * scale;
            var y = chart.PointAt(i, values[i]).Y * scale;
            // Screen y grows downward. With the baseline at 100, a point at 80 gives a bar from 80
            // to 100, and a point at 130 gives one from 100 to 130.
            var top = MathF.Min(y, baseline);
            var height = MathF.Max(1f, MathF.Abs(y - baseline));
            Raylib.DrawRectangleRec(new Rectangle(x - (width / 2f), top, width, height), colour);
        }
    }

    // Both windings: the renderer culls one of them, and which one depends on the slope.
    private static void Triangle(Vector2 a, Vector2 b, Vector2 c, Color colour)
    {
        Raylib.DrawTriangle(a, b, c, colour);
        Raylib.DrawTriangle(a, c, b, colour);
    }

    /// <summary>
    /// Rounds in device pixels and converts back: at dpi 1.5, 10.4 is 15.6 device pixels, which
    /// becomes 16 and returns as about 10.67.
    /// </summary>
    private static Vector2 Snap(Vector2 v, float dpi) => new(MathF.Round(v.X * dpi) / dpi, MathF.Round(v.Y * dpi) / dpi);

    private static Color Fade(Color c, float alpha) => c with { A = (byte)Math.Clamp((int)(c.A * alpha), 0, 255) };

    /// <summary>
    /// Channels are clamped before the cast, because a byte would not hold values outside 0..255.
    /// The colour's own alpha and the group's multiply: 0.5 and 0.5 give 64.
    /// </summary>
    private static Color ToColor(Colour c, float alpha) => new(
        (byte)Math.Clamp((int)MathF.Round(c.r * 255f), 0, 255),
        (byte)Math.Clamp((int)MathF.Round(c.g * 255f), 0, 255),
        (byte)Math.Clamp((int)MathF.Round(c.b * 255f), 0, 255),
        (byte)Math.Clamp((int)MathF.Round(c.a * alpha * 255f), 0, 255));
}
