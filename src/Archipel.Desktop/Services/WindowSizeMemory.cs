using Archipel.Platform;
using Raylib_cs;

namespace Archipel.Desktop.Services;

/// <summary>
/// Remembers the window's size in the preferences and opens the next game at it. A size is stored
/// only once the player has stopped dragging the border, so a resize writes the file once, not
/// every frame; full screen is never stored as a window size.
/// </summary>
public sealed class WindowSizeMemory(IPreferences preferences)
{
    public const string WIDTH_KEY = "Window.Width";
    public const string HEIGHT_KEY = "Window.Height";

    // Seconds a new size must hold before it is written.
    private const double SETTLE_SECONDS = 0.5;

    private (int Width, int Height) stored = (preferences.GetInt(WIDTH_KEY), preferences.GetInt(HEIGHT_KEY));
    private (int Width, int Height) pending;
    private double pendingSince = double.NaN;

    /// <summary>Gives the open window the stored size when it fits between the minimum and the monitor.</summary>
    public void Restore(int minWidth, int minHeight)
    {
        var (width, height) = stored;
        var monitor = Raylib.GetCurrentMonitor();
        var maxWidth = Raylib.GetMonitorWidth(monitor);
        var maxHeight = Raylib.GetMonitorHeight(monitor);
        if (width < minWidth || height < minHeight || (maxWidth > 0 && width > maxWidth) || (maxHeight > 0 && height > maxHeight))
        {
            return;
        }

        Raylib.SetWindowSize(width, height);
    }

    /// <summary>Called every frame with real time: stores a windowed size that has settled.</summary>
    public void Track(double seconds)
    {
        if (Raylib.IsWindowFullscreen() || Raylib.IsWindowState(ConfigFlags.BorderlessWindowMode) || Raylib.IsWindowMinimized())
        {
            pendingSince = double.NaN;
            return;
        }

        var now = (Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
        if (now == stored)
        {
            pendingSince = double.NaN;
            return;
        }

        if (now != pending || double.IsNaN(pendingSince))
        {
            pending = now;
            pendingSince = seconds;
            return;
        }

        if (seconds - pendingSince >= SETTLE_SECONDS)
        {
            Store(now);
        }
    }

    /// <summary>Stores a size still settling when the game closes.</summary>
    public void Flush()
    {
        if (!double.IsNaN(pendingSince))
        {
            Store(pending);
        }
    }

    private void Store((int Width, int Height) size)
    {
        stored = size;
        pendingSince = double.NaN;
        preferences.SetInt(WIDTH_KEY, size.Width);
        preferences.SetInt(HEIGHT_KEY, size.Height);
    }
}
