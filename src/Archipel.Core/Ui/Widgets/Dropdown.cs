using Archipel.Platform;

namespace Archipel.Ui.Widgets;

/// <summary>A list of options of which one is selected; with no options the index is 0 and nothing is shown.</summary>
public sealed class Dropdown : Selectable
{
    private List<DropdownOption> options = [];
    private int value;

    /// <summary>Raised with the new index whenever the selection changes.</summary>
    public WidgetEvent<int> OnValueChanged { get; private set; } = new();

    public IReadOnlyList<DropdownOption> Options => options;

    /// <summary>The selected index, kept inside the options.</summary>
    public int Value
    {
        get => value;
        set => Set(value, notify: true);
    }

    /// <summary>The selected option, or null without options.</summary>
    public DropdownOption? Selected => options.Count == 0 ? null : options[value];

    /// <summary>Whether the option list is open.</summary>
    public bool IsExpanded { get; private set; }

    /// <summary>Replaces the options; the index is kept when it is still inside them.</summary>
    public void SetOptions(IEnumerable<DropdownOption> newOptions)
    {
        options = [.. newOptions];
        Set(value, notify: true);
    }

    public void AddOptions(IEnumerable<DropdownOption> more)
    {
        options.AddRange(more);
        Set(value, notify: true);
    }

    public void ClearOptions()
    {
        options.Clear();
        Set(0, notify: true);
    }

    public void SetValueWithoutNotify(int index) => Set(index, notify: false);

    /// <summary>Opens the option list; false when the list cannot be operated or is empty.</summary>
    public bool Show()
    {
        IsExpanded = IsInteractable && options.Count > 0;
        return IsExpanded;
    }

    public void Hide() => IsExpanded = false;

    /// <summary>The player picked option <paramref name="index"/> from the open list.</summary>
    public void Choose(int index)
    {
        if (!IsExpanded || !IsInteractable)
        {
            return;
        }

        IsExpanded = false;
        Set(index, notify: true);
    }

    protected override void OnDisable() => IsExpanded = false;

    protected override void OnCloned(Component original, InstantiateMap map)
    {
        options = [.. options];
        OnValueChanged = new WidgetEvent<int>();
        IsExpanded = false;
    }

    private void Set(int requested, bool notify)
    {
        var clamped = options.Count == 0 ? 0 : Math.Clamp(requested, 0, options.Count - 1);
        if (clamped == value)
        {
            return;
        }

        value = clamped;
        if (notify)
        {
            OnValueChanged.Invoke(value);
        }
    }
}
