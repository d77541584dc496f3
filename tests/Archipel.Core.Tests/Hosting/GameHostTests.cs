/*
 * Runs whole games through the hosts of HostTest to check what reaches the save file and what
 * comes back from it. One test quits a game and launches a second host on the same data folder;
 * the other builds once and steps frames until the deferred save is written.
 */
using Archipel.Persistence;
using Archipel.Time;

namespace Archipel.Tests.Hosting;

public sealed class GameHostTests : HostTest
{
    [Fact]
    public void ANewGameRunsOnlineAndComesBackFromItsSave()
    {
        var game = Launch();
        Assert.True(GameManager.IsRunning);
        Assert.False(GameTimeManager.IsOffline);
        BuildColony(game);
        game.AdvanceOnline(60);
        var tick = GameTimeManager.CurrentTick;
        game.Quit();
        var saved = game.SavedBytes();

        // Starting at the old host's clock time leaves no time away to catch up on, so the tick
        // must match exactly.
        var again = Launch(game.WallClock.UtcNow);

        Assert.True(GameManager.IsRunning);
        Assert.Equal(tick, GameTimeManager.CurrentTick);
        Assert.Equal(game.ActiveIsland.BuildingCount, again.ActiveIsland.BuildingCount);
        Assert.NotEmpty(saved);
    }

    [Fact]
    public void AConstructionThroughTheBuildDialogIsPaidAndSavedHalfASecondLater()
    {
        var game = Launch();
        Archipel.Economy.GlobalResourceManager.Instance!.CheatResources();
        game.ActiveIsland.CheatResources();
        var field = game.ActiveIsland.Grid.Values.First(f => f.IsBuildableLand && f.IsBuildable && f.IsUnlocked);

        var report = game.Construct("Lumberjack", field.Coordinate);

        Assert.Single(report.Built);
        Assert.False(File.Exists(MainFile));
        for (var i = 0; i < 40; i++)
        {
            game.Frame();
        }

        Assert.Contains("\"Lumberjack\"", File.ReadAllText(MainFile), StringComparison.Ordinal);
    }
}
