namespace Archipel.Ui.Widgets;

/// <summary>Which way a grid fills: along rows first (Horizontal) or down columns first (Vertical).</summary>
public enum GridAxis
{
    Horizontal,
    Vertical,
}
