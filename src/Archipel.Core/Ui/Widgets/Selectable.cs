using Archipel.Platform;

namespace Archipel.Ui.Widgets;

/// <summary>A widget the player operates: button, slider, input field or drop-down list.</summary>
public abstract class Selectable : Component
{
    /// <summary>The widget's own switch; bindings turn it on and off.</summary>
    public bool Interactable { get; set; } = true;

    /// <summary>Switched on, alive, active in the hierarchy and allowed by every alpha group above.</summary>
    public bool IsInteractable =>
        Interactable && IsActiveAndAlive && AlphaGroup.AllowsInteraction(SceneObject);

    public UiRect Rect => RectTransform.RectOf(SceneObject);
}
