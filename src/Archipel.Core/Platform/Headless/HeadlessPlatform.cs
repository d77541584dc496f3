namespace Archipel.Platform.Headless;

/// <summary>Builds the headless services that tests and the tool run scenes on.</summary>
public static class HeadlessPlatform
{
    /// <summary>The moment a headless wall clock starts at unless told otherwise.</summary>
    public static readonly DateTime DefaultStart = new(2026, 6, 1, 12, 0, 0, DateTimeKind.Utc);

    public static PlatformServices Create(
        string? dataFolder = null,
        int seed = 12345,
        FakeWallClock? wallClock = null,
        FakeRealTime? realTime = null,
        IPreferences? preferences = null,
        ILog? log = null,
        string? contentFolder = null,
        string systemLanguage = "English",
        IAudioDevice? audio = null,
        INotificationService? notifications = null) => new()
        {
            Log = log ?? new MemoryLog(),
            WallClock = wallClock ?? new FakeWallClock(DefaultStart),
            RealTime = realTime ?? new FakeRealTime(),
            Preferences = preferences ?? new MemoryPreferences(),
            DataFolder = dataFolder ?? Path.Combine(Path.GetTempPath(), "archipel-headless"),
            Random = new SeededRandom(seed),

            // Islands found by a search are made from the seed too, so one seed replays a whole game.
            WorldSeed = seed,
            PresentationRandom = new SeededRandom(seed ^ PlatformServices.PRESENTATION_SEED_MASK),
            ContentFolder = contentFolder ?? Path.Combine(AppContext.BaseDirectory, "content"),
            SystemLanguage = systemLanguage,
            Audio = audio ?? new SilentAudio(),
            Notifications = notifications ?? new RecordingNotifications(),
        };
}
