namespace Archipel.Ui.Widgets;

/// <summary>How a filled image grows from empty to full.</summary>
public enum FillMethod
{
    Horizontal,
    Vertical,
    Radial360,
}
