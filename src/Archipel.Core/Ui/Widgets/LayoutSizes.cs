namespace Archipel.Ui.Widgets;

/// <summary>What a widget asks of a layout group along one axis: at least Min, ideally Preferred, and a share of any extra space by Flexible.</summary>
public readonly record struct LayoutSizes(float Min, float Preferred, float Flexible);
