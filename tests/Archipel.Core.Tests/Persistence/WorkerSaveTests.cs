using System.Text.Json.Nodes;
using Archipel.Hosting;
using Archipel.Persistence;
using Archipel.Tests.Hosting;
using Archipel.Time;
using Archipel.Ui;

namespace Archipel.Tests.Persistence;

/// <summary>
/// Saves written on a worker while the frames go on, as in the window: the game holds still until
/// the worker is done, saves never overlap, and none asked for is lost.
/// </summary>
public sealed class WorkerSaveTests : HostTest
{
    private static readonly string[] TwoSaves = ["write SaveData.tmp", "rename SaveData.dat", "write SaveData.tmp", "rename SaveData.dat"];

    // Waiting for the worker, frames are paced so that a slow machine does not pile up minutes of
    // held time: the clock's timer is a float, and at that size the frames' additions round off.
    private static void PaceFrame(GameHost game)
    {
        System.Threading.Thread.Sleep(1);
        game.Frame();
    }

    [Fact]
    public void TheClockHoldsWhileTheWorkerReadsAndASaveAskedForDuringTheWriteFollowsIt()
    {
        var files = new GatedSaveFileLayer();
        var game = LaunchOnWorker(files);
        files.Close();

        // The worker starts at the life cycle's next update.
        game.Game.SaveGame();
        game.Frame();
        Assert.True(game.Game.IsHoldingForSave);
        var tick = GameTimeManager.CurrentTick;
        var timer = GameTimeManager.tickTimer;
        var frames = game.Frames;
        while (game.Game.IsHoldingForSave)
        {
            PaceFrame(game);
            Assert.Equal(tick, GameTimeManager.CurrentTick);
        }

        // Read, the game plays on while the file is written; a save asked for now waits its turn.
        files.WaitForHeldWrite();
        var first = CurrentRecord(game);
        game.Game.SaveGame();
        for (var i = 0; i < 60; i++)
        {
            game.Frame();
        }

        Assert.True(GameTimeManager.CurrentTick > tick);
        Assert.Equal(["write SaveData.tmp"], files.Steps);

        files.Open();
        while (game.Game.IsSaving || game.Game.PendingDeferredSaves > 0)
        {
            PaceFrame(game);
        }

        Assert.False(files.Overlapped);
        Assert.Equal(TwoSaves, files.Steps);
        var saved = File.ReadAllBytes(MainFile);
        Assert.NotEqual(first, saved);
        Assert.InRange(SavedTick(saved), tick + 1, GameTimeManager.CurrentTick);

        // The held time is played afterwards, a tick a frame, so no tick is lost to the save.
        for (var i = 0; i < 100_000 && GameTimeManager.tickTimer >= 1f / GameTimeManager.TICKS_PER_SECOND; i++)
        {
            game.Frame();
        }

        var played = (game.Frames - frames) * GameHost.FRAME_SECONDS;
        var owed = (int)((timer + played) * GameTimeManager.TICKS_PER_SECOND);
        Assert.InRange(GameTimeManager.CurrentTick - tick, owed - 1, owed);
    }

    [Fact]
    public void QuittingDuringAWorkerWriteWaitsForItAndLeavesTheNewerSave()
    {
        var files = new GatedSaveFileLayer();
        var game = LaunchWithAWriteHeld(files);
        var online = CurrentRecord(game);

        // The worker has what it writes; a later moment makes the quitting save differ from it.
        game.WallClock.Advance(TimeSpan.FromMinutes(3));
        _ = Task.Run(async () =>
        {
            await Task.Delay(200);
            files.Open();
        });
        game.Quit();

        Assert.True(GameTimeManager.IsOffline);
        Assert.False(files.Overlapped);
        Assert.Equal(TwoSaves, files.Steps);
        var saved = File.ReadAllBytes(MainFile);
        Assert.NotEqual(online, saved);
        Assert.Equal(CurrentRecord(game), saved);
        Assert.False(File.Exists(TempFile));
    }

    [Theory]
    [InlineData(SaveStep.Write)]
    [InlineData(SaveStep.Flush)]
    [InlineData(SaveStep.Rename)]
    public void AFailedWorkerWriteIsReportedOnTheFrameAndTheNextSaveIsWritten(SaveStep step)
    {
        var files = new FailingSaveFileLayer(step);
        var game = LaunchOnWorker(files);
        var before = File.ReadAllBytes(MainFile);
        game.AdvanceOnline(120);
        var reportedOn = new List<int>();
        game.Game.Errors.Reported += (_, _) => reportedOn.Add(Environment.CurrentManagedThreadId);

        files.Armed = true;
        game.Game.SaveGame();
        game.RunUntilSettled();

        Assert.Equal(before, File.ReadAllBytes(MainFile));
        Assert.False(File.Exists(TempFile));
        Assert.Equal([Environment.CurrentManagedThreadId], reportedOn);
        Assert.StartsWith(GameManager.SAVE_ERROR, ErrorManager.Instance!.ErrorMessage, StringComparison.Ordinal);
        Assert.False(game.Game.IsHoldingForSave);
        Assert.True(GameTimeManager.Require.IsGameRunning);

        files.Armed = false;
        game.Game.SaveGame();
        game.RunUntilSettled();
        Assert.True(SavedTick(File.ReadAllBytes(MainFile)) > SavedTick(before));
        Assert.False(File.Exists(TempFile));
    }

    [Fact]
    public void BuildingsConfirmedInARowMakeOneSaveThatHoldsThemAll()
    {
        var files = new GatedSaveFileLayer();
        var game = Launch(files: files);
        var free = game.ActiveIsland.Grid.Values.Where(field => field.IsBuildableLand && field.IsBuildable && field.IsUnlocked).Take(3).ToList();
        files.Close();
        files.Open();

        foreach (var field in free)
        {
            game.Build("Lumberjack", field.Coordinate);
            for (var i = 0; i < 10; i++)
            {
                game.Frame();
            }
        }

        game.RunUntilSettled();

        Assert.Equal(["write SaveData.tmp", "rename SaveData.dat"], files.Steps);
        var again = Launch(game.WallClock.UtcNow);
        Assert.All(free, field => Assert.NotNull(again.ActiveIsland.GetField(field.Coordinate)?.Object));
    }

    [Fact]
    public void AHostThatCannotSettleSaysWhatWasUnderWayOnceItsTimeIsSpent()
    {
        var files = new GatedSaveFileLayer();
        var game = LaunchWithAWriteHeld(files);
        game.SettleTimeLimit = TimeSpan.FromMilliseconds(200);

        var gaveUp = Assert.Throws<TimeoutException>(() => game.RunUntilSettled());

        Assert.Contains("a save was still under way", gaveUp.Message, StringComparison.Ordinal);
        files.Open();
        game.SettleTimeLimit = TimeSpan.FromMinutes(2);
        game.RunUntilSettled();
    }

    // A game with a colony, saved once, whose saves while it plays run on the worker from now on.
    private GameHost LaunchOnWorker(ISaveFileLayer files)
    {
        var game = Launch(files: files);
        BuildColony(game);
        Assert.True(File.Exists(MainFile));
        game.Game.SavesOnWorker = true;
        return game;
    }

    // The same, with a save on the worker read and its write held at the closed gate.
    private GameHost LaunchWithAWriteHeld(GatedSaveFileLayer files)
    {
        var game = LaunchOnWorker(files);
        files.Close();
        game.Game.SaveGame();
        game.Frame();
        files.WaitForHeldWrite();
        return game;
    }

    private static byte[] CurrentRecord(GameHost game) => JsonExtensions.SerializeToUtf8(game.Game, indented: false);

    private static int SavedTick(byte[] saved) => JsonNode.Parse(saved)![SaveFile.KEY_TIME]!["current_tick"]!.GetValue<int>();
}
