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

    public IAchievementsService Achievements { get; init; } = new NoAchievementsService();

    /// <summary>The shared generator. Seeded from the clock unless a seed is given.</summary>
    public SeededRandom Random { get; init; } = new(Environment.TickCount);
}
