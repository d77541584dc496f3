using Archipel.Foundation;

namespace Archipel.Ui;

/// <summary>What the renderer draws above an entity: the icon's sprite (null hides it) and the shine behind it.</summary>
public readonly record struct IndicatorDisplay(string? Icon, bool ShowShine, Colour ShineColor)
{
    public static readonly IndicatorDisplay Hidden = new(null, false, Colour.clear);
}
