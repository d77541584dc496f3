namespace Archipel.Ui.Widgets;

/// <summary>A labelled grid line of a chart axis, at a value and at a canvas coordinate.</summary>
public readonly record struct ChartTick(float Value, float Position, string Label);
