using Archipel.Platform;

namespace Archipel.Ui.Widgets;

/// <summary>Sizes its own object to its content (a label's text, a layout group's children) before the object is placed.</summary>
public sealed class ContentSizeFitter : Component
{
    public FitMode HorizontalFit { get; set; } = FitMode.Unconstrained;

    public FitMode VerticalFit { get; set; } = FitMode.Unconstrained;

    internal FitMode Fit(int axis) => axis == 0 ? HorizontalFit : VerticalFit;
}
