using Archipel.Platform;
using Archipel.Presentation;

namespace Archipel.Persistence;

/// <summary>
/// The settings of this device rather than of a game: the performance mode (which sets the frame
/// pace), running in the background and the window. They are kept in the preferences and shown
/// under the "Game" node of the settings dialog.
/// </summary>
public sealed class DeviceSettings
{
    public const string PREFERENCE_PERFORMANCE_MODE = "Game.PerformanceMode";
    public const string PREFERENCE_BATTERY_SAVER = "Game.BatterySaver";
    public const string PREFERENCE_RUN_IN_BACKGROUND = "Game.RunInBackground";
    public const string PREFERENCE_WINDOWED_MODE = "Game.WindowedMode";

    private const int BatterySaverFrameRate = 15;

    private readonly IGameDevice device;
    private readonly IPreferences preferences;
    private readonly LiveBindingEventTreeNode node;
    private EnumPerformanceMode performanceMode;
    private bool runInBackground;
    private bool windowedMode;

    /// <summary>Settings of <paramref name="device"/>, published under <paramref name="gameNode"/>; applies the stored ones at once.</summary>
    public DeviceSettings(IGameDevice device, IPreferences preferences, LiveBindingEventTreeNode gameNode)
    {
        this.device = device;
        this.preferences = preferences;
        node = gameNode;
        ApplyStoredSettings();
    }

    public EnumPerformanceMode PerformanceMode
    {
        get => performanceMode;
        set
        {
            performanceMode = value;
            node.UpdateBool(value == EnumPerformanceMode.BatterySaver, "BatterySaver");
            node.UpdateBool(value == EnumPerformanceMode.HighPerformanceMode, "HighPerformanceMode");
            preferences.SetInt(PREFERENCE_PERFORMANCE_MODE, (int)value);
            ApplyFrameRate();
        }
    }

    public bool RunInBackground
    {
        get => runInBackground;
        set
        {
            runInBackground = value;
            preferences.SetInt(PREFERENCE_RUN_IN_BACKGROUND, value ? 1 : 0);
            node.UpdateBool(value, "RunInBackground");
            device.SetRunInBackground(value);
        }
    }

    public bool WindowedMode
    {
        get => windowedMode;
        set
        {
            windowedMode = value;
            preferences.SetInt(PREFERENCE_WINDOWED_MODE, value ? 1 : 0);
            node.UpdateBool(value, "WindowedMode");
            device.SetWindowed(value);
        }
    }

    /// <summary>The screen's width over its height is between 1 and 2.</summary>
    public bool CanUseFullscreen
    {
        get
        {
            var (width, height) = device.ScreenSize;
            if (width <= 0 || height <= 0)
            {
                return false;
            }

            var ratio = width / (float)height;
            return ratio >= 1f && ratio <= 2f;
        }
    }

    public void ToggleBatterySaver() => PerformanceMode =
        PerformanceMode == EnumPerformanceMode.BatterySaver ? EnumPerformanceMode.None : EnumPerformanceMode.BatterySaver;

    public void ToggleHighPerformanceMode() => PerformanceMode =
        PerformanceMode == EnumPerformanceMode.HighPerformanceMode ? EnumPerformanceMode.None : EnumPerformanceMode.HighPerformanceMode;

    public void ToggleRunInBackground() => RunInBackground = !RunInBackground;

    public void ToggleWindowedMode() => WindowedMode = !WindowedMode;

    /// <summary>Publishes the settings' values (the toggles are published with the rest of the "Game" node).</summary>
    public void PublishValues()
    {
        node.UpdateBool(CanUseFullscreen, "CanUseFullscreen");
        node.UpdateBool(performanceMode == EnumPerformanceMode.BatterySaver, "BatterySaver");
        node.UpdateBool(performanceMode == EnumPerformanceMode.HighPerformanceMode, "HighPerformanceMode");
        node.UpdateBool(runInBackground, "RunInBackground");
        node.UpdateBool(windowedMode, "WindowedMode");
    }

    // Applied without writing the preferences back: a mode forced by the screen must not become
    // the player's stored choice.
    private void ApplyStoredSettings()
    {
        var mode = preferences.HasKey(PREFERENCE_PERFORMANCE_MODE)
            ? preferences.GetInt(PREFERENCE_PERFORMANCE_MODE)
            : preferences.GetInt(PREFERENCE_BATTERY_SAVER, 0);
        performanceMode = mode switch
        {
            2 => EnumPerformanceMode.HighPerformanceMode,
            1 => EnumPerformanceMode.BatterySaver,
            _ => EnumPerformanceMode.None,
        };
        ApplyFrameRate();
        runInBackground = preferences.GetInt(PREFERENCE_RUN_IN_BACKGROUND, 0) == 1;
        device.SetRunInBackground(runInBackground);
        windowedMode = !CanUseFullscreen || preferences.GetInt(PREFERENCE_WINDOWED_MODE, device.StartsWindowed ? 1 : 0) == 1;
        device.SetWindowed(windowedMode);
    }

    private void ApplyFrameRate()
    {
        switch (performanceMode)
        {
            case EnumPerformanceMode.BatterySaver:
                device.SetFrameRate(BatterySaverFrameRate, verticalSync: false);
                break;
            case EnumPerformanceMode.HighPerformanceMode:
                device.SetFrameRate(device.RefreshRate > 0 ? device.RefreshRate : null, verticalSync: false);
                break;
            default:
                device.SetFrameRate(null, verticalSync: true);
                break;
        }
    }
}
