namespace Archipel.Ui.Widgets;

public static class TextAnchorMethods
{
    /// <summary>Share of the free space left of the content: 0, 0.5 or 1.</summary>
    public static float HorizontalFraction(this TextAnchor anchor) => ((int)anchor % 3) * 0.5f;

    /// <summary>Share of the free space above the content: 0, 0.5 or 1.</summary>
    public static float VerticalFraction(this TextAnchor anchor) => ((int)anchor / 3) * 0.5f;

    /// <summary>The fraction along axis 0 (horizontal) or 1 (vertical).</summary>
    public static float Fraction(this TextAnchor anchor, int axis) =>
        axis == 0 ? anchor.HorizontalFraction() : anchor.VerticalFraction();
}
