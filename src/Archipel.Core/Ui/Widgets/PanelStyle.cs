using Archipel.Foundation;

namespace Archipel.Ui.Widgets;

/// <summary>How the window draws a plain image (one without a sprite) on the same object: rounded, shadowed, outlined.</summary>
public sealed class PanelStyle : Platform.Component
{
    /// <summary>Corner radius in canvas units.</summary>
    public float CornerRadius { get; set; } = 24f;

    /// <summary>How far the soft shadow spreads below the panel, in canvas units; 0 for none.</summary>
    public float Shadow { get; set; }

    public float OutlineWidth { get; set; }

    public Colour OutlineColor { get; set; } = new(0.36f, 0.25f, 0.14f, 1f);
}
