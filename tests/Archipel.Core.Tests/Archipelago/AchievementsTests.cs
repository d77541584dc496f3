/*
 * Checks how the static Achievements calls reach the service of the current scene, and what
 * happens when that service throws or no scene exists. NewScene builds a scene around a
 * RecordingService, which either keeps what it receives or fails. The calls are not handed the
 * scene, so they must be made while it is open.
 */
using Archipel.Archipelago;
using Archipel.Platform;
using Archipel.Platform.Headless;

namespace Archipel.Tests.Archipelago;

public sealed class AchievementsTests : SceneTest
{
    [Fact]
    public void ReportsReachTheScenesServiceAsIntegers()
    {
        var service = new RecordingService();
        using (NewScene(service))
        {
            Achievements.AwardAchievement(EnumAchievement.custodian_all_unlock);
            Achievements.TrackStat(EnumStat.island_count, 3);
            Achievements.TrackStat(EnumStat.tap_tree);
        }

        Assert.Equal([(int)EnumAchievement.custodian_all_unlock], service.Awarded);
        // The second statistic was tracked without a value and arrives as 1.
        Assert.Equal([((int)EnumStat.island_count, 3), ((int)EnumStat.tap_tree, 1)], service.Tracked);
    }

    [Fact]
    public void AFailingServiceIsReportedAndPlayGoesOn()
    {
        var log = new MemoryLog();
        using (NewScene(new RecordingService { Fail = true }, log))
        {
            Achievements.AwardAchievement(EnumAchievement.ship_sink);
            Achievements.TrackStat(EnumStat.route_add_ships, 2);
        }

        // Two entries show that the first failure did not stop the second call. Only the start is
        // compared, as an exception's full text goes on with its stack trace.
        Assert.Collection(
            log.Messages(LogLevel.Error),
            e => Assert.StartsWith("Awarding achievement ship_sink: System.InvalidOperationException: offline", e),
            e => Assert.StartsWith("Tracking statistic route_add_ships: System.InvalidOperationException: offline", e));
    }

    [Fact]
    public void WithoutASceneNothingHappens()
    {
        // Leaves no current scene; the test passes when neither call throws.
        Scene.Dispose();
        Achievements.AwardAchievement(EnumAchievement.special_credits);
        Achievements.TrackStat(EnumStat.construction_build);
    }

    /// <summary>
    /// Takes the other services from the test base and logs to LogLines unless a test brings its
    /// own log.
    /// </summary>
    private Scene NewScene(IAchievementsService service, ILog? log = null) => new(new PlatformServices
    {
        Log = log ?? LogLines,
        WallClock = WallClock,
        RealTime = RealTime,
        Preferences = Preferences,
        DataFolder = Platform.DataFolder,
        Achievements = service,
    });

    private sealed class RecordingService : IAchievementsService
    {
        public bool Fail { get; init; }

        public List<int> Awarded { get; } = [];

        public List<(int, int)> Tracked { get; } = [];

        public void Award(int achievement)
        {
            // Runs before the list is touched, so a failing service records nothing.
            Check();
            Awarded.Add(achievement);
        }

        public void TrackStat(int stat, int value)
        {
            Check();
            Tracked.Add((stat, value));
        }

        private void Check()
        {
            if (Fail)
            {
                throw new InvalidOperationException("offline");
            }
        }
    }
}
