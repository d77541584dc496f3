using Archipel.Foundation;

namespace Archipel.Ui.Widgets;

/// <summary>One row of values of a <see cref="LineChart"/>, value i at the i-th of the chart's points.</summary>
public sealed class ChartSeries
{
    private float[] values = [];

    public string Name { get; set; } = string.Empty;

    public ChartSeriesKind Kind { get; set; } = ChartSeriesKind.Line;

    public Colour Color { get; set; } = new(0.23f, 0.16f, 0.1f);

    /// <summary>Stroke width of a line in canvas units.</summary>
    public float LineWidth { get; set; } = 4f;

    /// <summary>Values are multiplied by this before they are plotted (100 turns fill ratios into percent).</summary>
    public float Scale { get; set; } = 1f;

    /// <summary>The plotted values: scaled, with anything not finite read as 0.</summary>
    public IReadOnlyList<float> Values => values;

    /// <summary>A separate copy with the same settings and values.</summary>
    public ChartSeries Clone() => new()
    {
        Name = Name,
        Kind = Kind,
        Color = Color,
        LineWidth = LineWidth,
        Scale = Scale,
        values = (float[])values.Clone(),
    };

    /// <summary>Replaces the values; true when they differ from the ones held.</summary>
    public bool SetValues(IReadOnlyList<float> raw)
    {
        ArgumentNullException.ThrowIfNull(raw);
        var changed = raw.Count != values.Length;
        var next = changed ? new float[raw.Count] : values;
        for (var i = 0; i < raw.Count; i++)
        {
            var v = float.IsFinite(raw[i]) ? raw[i] * Scale : 0f;
            if (!float.IsFinite(v))
            {
                v = 0f;
            }

            changed |= next[i] != v;
            next[i] = v;
        }

        values = next;
        return changed;
    }
}
