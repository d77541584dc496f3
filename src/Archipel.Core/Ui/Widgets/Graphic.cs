using Archipel.Foundation;

namespace Archipel.Ui.Widgets;

/// <summary>A widget the window draws: a label or an image. Only graphics can be hit by the pointer.</summary>
public abstract class Graphic : Platform.Component
{
    /// <summary>Text colour of a label, tint of an image.</summary>
    public Colour Color { get; set; } = Colour.white;

    /// <summary>Whether the pointer can hit this graphic (and so is "over the interface" on it).</summary>
    public bool RaycastTarget { get; set; } = true;

    /// <summary>The rectangle from the last layout pass.</summary>
    public UiRect Rect => RectTransform.RectOf(SceneObject);

    /// <summary>The colour to draw with: its own alpha times every alpha group above.</summary>
    public Colour DrawColor => Color with { a = Color.a * AlphaGroup.EffectiveAlpha(SceneObject) };
}
