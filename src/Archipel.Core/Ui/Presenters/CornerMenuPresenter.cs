using Archipel.Platform;
using Archipel.Presentation;

namespace Archipel.Ui.Presenters;

/// <summary>The corner menu and the interface switches it holds, which are kept between sessions.</summary>
public sealed class CornerMenuPresenter
{
    public const string PREFERENCE_SHOW_MORE_BUTTONS = "UI.ShowMoreButtonsOnMainScreen";
    public const string PREFERENCE_USE_CUSTOM_CURSOR = "UI.UseCustomCursor";

    private readonly LiveBindingManager bindings = LiveBindingManager.Require;
    private readonly IPreferences preferences;
    private bool showMoreButtonsOnMainScreen;
    private bool useCustomCursor;

    public CornerMenuPresenter(IPreferences preferences)
    {
        ArgumentNullException.ThrowIfNull(preferences);
        this.preferences = preferences;
        showMoreButtonsOnMainScreen = preferences.GetInt(PREFERENCE_SHOW_MORE_BUTTONS, 0) == 1;
        useCustomCursor = preferences.GetInt(PREFERENCE_USE_CUSTOM_CURSOR, 1) == 1;
    }

    public bool IsCollapsed { get; private set; } = true;

    public bool ShowMoreButtonsOnMainScreen
    {
        get => showMoreButtonsOnMainScreen;
        set => StoreSwitch(PREFERENCE_SHOW_MORE_BUTTONS, "ShowMoreButtonsOnMainScreen", showMoreButtonsOnMainScreen = value);
    }

    public bool UseCustomCursor
    {
        get => useCustomCursor;
        set => StoreSwitch(PREFERENCE_USE_CUSTOM_CURSOR, "UseCustomCursor", useCustomCursor = value);
    }

    public void Toggle() => SetCollapsed(!IsCollapsed);

    public void SetCollapsed(bool collapsed)
    {
        IsCollapsed = collapsed;
        bindings.Root.UpdateBool(collapsed, "CornerMenu", "IsCollapsed");
    }

    /// <summary>Publishes the menu's state and its buttons, once.</summary>
    public void PublishButtons(LiveBindingEventTreeNode root)
    {
        ArgumentNullException.ThrowIfNull(root);
        root.UpdateBool(showMoreButtonsOnMainScreen, "UI", "ShowMoreButtonsOnMainScreen");
        root.UpdateBool(useCustomCursor, "UI", "UseCustomCursor");
        root.UpdateBool(IsCollapsed, "CornerMenu", "IsCollapsed");
        root.UpdateEvent(Toggle, "CornerMenu", "OnToggle");
        root.UpdateEvent(() => ShowMoreButtonsOnMainScreen = !ShowMoreButtonsOnMainScreen, "UI", "OnToggleShowMoreButtonsOnMainScreen");
        root.UpdateEvent(() => UseCustomCursor = !UseCustomCursor, "UI", "OnToggleUseCustomCursor");
    }

    // The switches are kept between sessions and shown at once.
    private void StoreSwitch(string preference, string binding, bool value)
    {
        preferences.SetInt(preference, value ? 1 : 0);
        bindings.Root.UpdateBool(value, "UI", binding);
    }
}
