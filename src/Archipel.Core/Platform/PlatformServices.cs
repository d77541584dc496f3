namespace Archipel.Platform;

/// <summary>
/// The device services a scene runs on. The desktop fills it with the real ones; tests and the
/// headless tool use the stand-ins under Headless/.
/// </summary>
public sealed class PlatformServices
{
    public required ILog Log { get; init; }

    public required IWallClock WallClock { get; init; }

    public required IRealTime RealTime { get; init; }

    public required IPreferences Preferences { get; init; }

    /// <summary>The app's persistent data folder: saves, backups, preferences and the log file.</summary>
    public required string DataFolder { get; init; }

    /// <summary>The authored content folder (data, ui, lang, names, art, fonts).</summary>
    public string ContentFolder { get; init; } = Path.Combine(AppContext.BaseDirectory, "content");

    /// <summary>The device's language as its English name ("German"), for the first language choice.</summary>
    public string SystemLanguage { get; init; } = "English";

    public IAchievementsService Achievements { get; init; } = new NoAchievementsService();

    /// <summary>Where unexpected exceptions go: logged, and later shown in the error dialog.</summary>
    public IErrorReporter ErrorReporter { get; init; } = new LoggingErrorReporter();

    /// <summary>The sound output; silent unless the window opened a device.</summary>
    public IAudioDevice Audio { get; init; } = new Headless.SilentAudio();

    /// <summary>The device's scheduler of local notifications; the stand-in only keeps account.</summary>
    public INotificationService Notifications { get; init; } = new Headless.RecordingNotifications();

    /// <summary>Measures text as the window draws it; the headless one assumes a fixed glyph width.</summary>
    public ITextMeasurer TextMeasurer { get; init; } = new Headless.HeadlessTextMeasurer();

    /// <summary>The kind of device, told to the interface; taken from the running system unless given.</summary>
    public DeviceFamily Device { get; init; } = DeviceFamily.Current;

    /// <summary>The shared generator. Seeded from the clock unless a seed is given.</summary>
    public SeededRandom Random { get; init; } = new(Environment.TickCount);

    /// <summary>
    /// The generator of what only changes the picture and the sound (where border stones lie, a
    /// sound's pitch): kept apart from the shared one, since when the map is redrawn or a sound
    /// plays depends on frames, and the game's own draws must depend only on the game.
    /// </summary>
    public SeededRandom PresentationRandom { get; init; } = new(Environment.TickCount ^ PRESENTATION_SEED_MASK);

    /// <summary>Mixed into a seed for the presentation's generator, so its numbers are not the shared one's.</summary>
    public const int PRESENTATION_SEED_MASK = 0x5bd1e995;

    /// <summary>The seed new islands are generated from; null takes it from the clock.</summary>
    public int? WorldSeed { get; init; }
}
