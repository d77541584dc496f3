using System.Globalization;
using Archipel.Archipelago;
using Archipel.Persistence;
using Archipel.Platform;
using Archipel.Presentation;
using Archipel.Ui.Map;

namespace Archipel.Ui.Presenters;

/// <summary>The corner menu: the interface switches, which are kept between sessions, and the picture of the island to share.</summary>
public sealed class CornerMenuPresenter
{
    public const string PREFERENCE_SHOW_MORE_BUTTONS = "UI.ShowMoreButtonsOnMainScreen";
    public const string PREFERENCE_USE_CUSTOM_CURSOR = "UI.UseCustomCursor";

    private readonly LiveBindingManager bindings = LiveBindingManager.Require;
    private readonly IslandManager islands = IslandManager.Require;
    private readonly MapManager map = MapManager.Require;
    private readonly PlatformServices platform;
    private readonly IPreferences preferences;
    private bool showMoreButtonsOnMainScreen;
    private bool useCustomCursor;

    public CornerMenuPresenter(PlatformServices platform)
    {
        ArgumentNullException.ThrowIfNull(platform);
        this.platform = platform;
        preferences = platform.Preferences;
        showMoreButtonsOnMainScreen = preferences.GetInt(PREFERENCE_SHOW_MORE_BUTTONS, 0) == 1;
        useCustomCursor = preferences.GetInt(PREFERENCE_USE_CUSTOM_CURSOR, 1) == 1;
    }

    /// <summary>Raised when a picture of the whole island is wanted; the window draws the map without the interface and saves it.</summary>
    public event Action<IslandScreenshotRequest>? ScreenshotRequested;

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
        root.UpdateEvent(ShareIslandScreenshot, "UI", "ShareScreenshot");
    }

    /// <summary>Asks the window for a picture of the whole island, saved in the data folder and then offered to pass on.</summary>
    public void ShareIslandScreenshot()
    {
        var stamp = platform.WallClock.LocalNow().ToString("yy_MM_dd_HH_mm_ss", CultureInfo.InvariantCulture);
        var path = Path.Combine(platform.DataFolder, "screenshot_" + stamp + IslandScreenshotRequest.EXTENSION);
        var width = islands.ActiveIsland?.MapSize.x ?? 0;
        var request = new IslandScreenshotRequest(path, map.Center, (width + 2) / 2f, OnScreenshotSaved);
        if (ScreenshotRequested is null)
        {
            Log.Warning("Pictures of the island can only be taken in the game's window.");
        }
        else
        {
            ScreenshotRequested(request);
        }

        SetCollapsed(true);
    }

    // The switches are kept between sessions and shown at once.
    private void StoreSwitch(string preference, string binding, bool value)
    {
        preferences.SetInt(preference, value ? 1 : 0);
        bindings.Root.UpdateBool(value, "UI", binding);
    }

    // Passing the picture on is the device's, which the game's life cycle holds; the window has one by the time a picture is saved.
    private static void OnScreenshotSaved(string path) =>
        GameManager.Require.Device.ShareFile(path, Trans.Translate("Strings", "UI/ShareScreenshot/Subject"), "");
}
