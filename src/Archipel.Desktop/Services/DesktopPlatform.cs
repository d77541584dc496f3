using Archipel.Platform;
using Archipel.Platform.Headless;

namespace Archipel.Desktop.Services;

/// <summary>Builds the device services the desktop game runs its scene on.</summary>
public static class DesktopPlatform
{
    /// <summary>The services for one run, with the folders resolved from the command line.</summary>
    public static PlatformServices Create(string dataFolder, string contentFolder)
    {
        // Stand-ins until the file log, file preferences and system clocks are wired in.
        return new PlatformServices
        {
            Log = new MemoryLog { Echo = true },
            WallClock = new FakeWallClock(DateTime.UtcNow, TimeZoneInfo.Local),
            RealTime = new FakeRealTime(),
            Preferences = new MemoryPreferences(),
            DataFolder = dataFolder,
            ContentFolder = contentFolder,
            Random = new SeededRandom(Environment.TickCount),
        };
    }

    /// <summary>Keeps the stand-in clocks moving with the real ones; goes once the system clocks are in.</summary>
    public static void AdvanceStandInClocks(PlatformServices platform, double secondsSinceStart)
    {
        if (platform.WallClock is FakeWallClock wall)
        {
            wall.UtcNow = DateTime.UtcNow;
        }

        if (platform.RealTime is FakeRealTime real)
        {
            real.Seconds = secondsSinceStart;
        }
    }

    /// <summary>
    /// The per-user data folder: $XDG_DATA_HOME/archipel or ~/.local/share/archipel on Linux,
    /// the application-data folder elsewhere.
    /// </summary>
    public static string DefaultDataFolder()
    {
        // Local resolution until the shared data-folder service is wired in.
        if (OperatingSystem.IsWindows())
        {
            return Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.ApplicationData), "Archipel");
        }

        var home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
        if (OperatingSystem.IsMacOS())
        {
            return Path.Combine(home, "Library", "Application Support", "Archipel");
        }

        var xdg = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
        var root = !string.IsNullOrEmpty(xdg) && Path.IsPathFullyQualified(xdg)
            ? xdg
            : Path.Combine(home, ".local", "share");
        return Path.Combine(root, "archipel");
    }
}
