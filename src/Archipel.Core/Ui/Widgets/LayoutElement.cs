/*
 * Replaces, axis by axis, the sizes that LayoutPass.Sizes has gathered from the object's layout
 * group or label, and can drop the object from the children its parent's group places.
 */
using Archipel.Platform;

namespace Archipel.Ui.Widgets;

/// <summary>Overrides the sizes a layout group reads for its object; a negative value leaves that size alone.</summary>
public sealed class LayoutElement : Component
{
    public bool IgnoreLayout { get; set; }

    public float MinWidth { get; set; } = -1f;

    public float MinHeight { get; set; } = -1f;

    public float PreferredWidth { get; set; } = -1f;

    public float PreferredHeight { get; set; } = -1f;

    public float FlexibleWidth { get; set; } = -1f;

    public float FlexibleHeight { get; set; } = -1f;

    /// <summary>
    /// Zero counts as set: PreferredWidth 0 turns (10, 80, 0) into (10, 0, 0), and LayoutPass.Sizes
    /// then raises the preferred size to the minimum, 10.
    /// </summary>
    internal LayoutSizes Apply(LayoutSizes sizes, int axis)
    {
        var min = axis == 0 ? MinWidth : MinHeight;
        var preferred = axis == 0 ? PreferredWidth : PreferredHeight;
        var flexible = axis == 0 ? FlexibleWidth : FlexibleHeight;
        return new LayoutSizes(
            min >= 0f ? min : sizes.Min,
            preferred >= 0f ? preferred : sizes.Preferred,
            flexible >= 0f ? flexible : sizes.Flexible);
    }
}
