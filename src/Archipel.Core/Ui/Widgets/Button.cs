using Archipel.Platform;

namespace Archipel.Ui.Widgets;

public sealed class Button : Selectable
{
    public WidgetEvent OnClick { get; private set; } = new();

    /// <summary>Raises <see cref="OnClick"/> when the button can be operated; returns whether it did.</summary>
    public bool Click()
    {
        if (!IsInteractable)
        {
            return false;
        }

        OnClick.Invoke();
        return true;
    }

    // Listeners are added at run time by whoever uses the copy; a copy starts with none.
    protected override void OnCloned(Component original, InstantiateMap map) => OnClick = new WidgetEvent();
}
