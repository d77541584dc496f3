using System.Globalization;
using Archipel.Desktop.Audio;
using Archipel.Platform;
using Archipel.Ui;

namespace Archipel.Desktop.Services;

/// <summary>Builds the device services the desktop game runs its scene on.</summary>
public static class DesktopPlatform
{
    /// <summary>
    /// The services for one run, with the folders resolved from the command line; a scripted run
    /// passes its own stepped <paramref name="realTime"/>, and a <paramref name="seed"/> makes new islands
    /// and the game's chance repeat from run to run. Without <paramref name="systemNotifications"/>
    /// (a hidden window: a test or a script) nothing is handed to the desktop's notifications.
    /// </summary>
    public static PlatformServices Create(string dataFolder, string contentFolder, IRealTime? realTime = null, int? seed = null, bool systemNotifications = true)
    {
        var wallClock = new SystemWallClock();
        var log = new FileLog(dataFolder, wallClock);
        var notifications = systemNotifications
            ? DesktopNotifications.ForThisSession(wallClock, log, contentFolder)
            : new DesktopNotifications(wallClock, log, notifier: null, timers: null, whyNone: "A hidden window hands no notifications to the desktop; the game lists on its return what fell due while it was away.");
        return new PlatformServices
        {
            Log = log,
            WallClock = wallClock,
            RealTime = realTime ?? new StopwatchRealTime(),
            Preferences = new JsonFilePreferences(dataFolder, log),
            DataFolder = dataFolder,
            ContentFolder = contentFolder,
            SystemLanguage = SystemLanguageName(CultureInfo.CurrentUICulture),
            Random = new SeededRandom(seed ?? Environment.TickCount),
            PresentationRandom = new SeededRandom((seed ?? Environment.TickCount) ^ PlatformServices.PRESENTATION_SEED_MASK),
            WorldSeed = seed,
            ErrorReporter = new ErrorDialogReporter(),
            Audio = new RaylibAudioDevice(),
            Notifications = notifications,
        };
    }

    /// <summary>
    /// The English name of the user's interface language ("German"), as the language choice
    /// expects it; the invariant culture of a bare environment counts as English.
    /// </summary>
    public static string SystemLanguageName(CultureInfo culture)
    {
        if (culture.Equals(CultureInfo.InvariantCulture) || culture.TwoLetterISOLanguageName == "iv")
        {
            return "English";
        }

        if (culture.TwoLetterISOLanguageName == "zh")
        {
            var traditional = culture.Name.Contains("Hant", StringComparison.OrdinalIgnoreCase)
                || culture.Name is "zh-TW" or "zh-HK" or "zh-MO";
            return traditional ? "Chinese Traditional" : "Chinese Simplified";
        }

        var neutral = culture.IsNeutralCulture ? culture : culture.Parent;
        return neutral.Equals(CultureInfo.InvariantCulture) ? culture.EnglishName : neutral.EnglishName;
    }
}
