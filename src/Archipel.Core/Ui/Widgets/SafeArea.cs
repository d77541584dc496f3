using Archipel.Platform;

namespace Archipel.Ui.Widgets;

/// <summary>Keeps its object's rectangle out of the screen's unsafe edges (notches, rounded corners, system bars).</summary>
public sealed class SafeArea : Component
{
    /// <summary>Its rectangle cut down to the canvas's safe rectangle.</summary>
    internal static UiRect Apply(UiRect rect, UiRect safe) => rect.Intersect(safe);
}
