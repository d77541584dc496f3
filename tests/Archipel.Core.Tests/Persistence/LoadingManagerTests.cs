using Archipel.Hosting;
using Archipel.Presentation;
using Archipel.Tests.Hosting;
using Archipel.Time;

namespace Archipel.Tests.Persistence;

public sealed class LoadingManagerTests : HostTest
{
    /// <summary>A running game owing <paramref name="events"/> due events after two hours away, paused and not yet resumed.</summary>
    private GameHost AwayWithEvents(int events)
    {
        var game = Launch();
        var from = GameTimeManager.CurrentTick;
        // Counting from 1 gives each event its own tick, all of them after the current one, so
        // none is due before the absence begins.
        for (var i = 1; i <= events; i++)
        {
            game.Clock.ExecuteAt(from + i, () => { });
        }

        // The pause has to come before the clock moves, so that the two hours count as time away.
        game.Pause();
        game.WallClock.Advance(TimeSpan.FromHours(2));
        return game;
    }

    [Fact]
    public void AReturnOwingMoreThanTheBudgetSpreadsOverFramesAndFinishesOnce()
    {
        var game = AwayWithEvents(5000);
        var finished = new List<int>();
        // The handler notes the frame number, so one comparison with the last frame proves both
        // that it fired once and that it fired at the end.
        GameTimeManager.OnOfflineFinished += () => finished.Add(game.Frames);
        var progress = new List<float>();

        game.Scene.ApplicationPause(false);
        Assert.True(game.Loading.IsLoadingScreenShown);
        Assert.Equal("2 hours", game.Loading.OfflineTime);
        while (game.Loading.IsGoingOnline)
        {
            game.Frame();
            progress.Add(game.Loading.OfflineProgress);
        }

        Assert.True(progress.Count >= 3);
        Assert.Equal([game.Frames], finished);
        Assert.True(progress[1] > progress[0]);
        Assert.False(game.Loading.IsLoadingScreenShown);
        // After the return the bound text is back at its placeholder, no longer "2 hours".
        Assert.Equal("...", LiveBindingManager.T("Loading", "OfflineTime").LastStringValue);
    }

    [Fact]
    public void WithAFrameBudgetTheReplayRunsOnWithinTheFrame()
    {
        var game = AwayWithEvents(5000);
        game.Loading.FrameBudgetMilliseconds = 12;

        game.Scene.ApplicationPause(false);
        game.Frame();

        // The fake real time stands still within a frame, so the budget is never used up.
        Assert.False(GameTimeManager.IsOffline);
        Assert.False(game.Loading.IsGoingOnline);
    }

    [Fact]
    public void WithAFrameBudgetEachFrameReplaysOnlyWhatFitsIt()
    {
        // Every event costs a millisecond of real time, so a full call of events would take seconds.
        var game = Launch();
        var from = GameTimeManager.CurrentTick;
        var replayed = 0;
        for (var i = 1; i <= 500; i++)
        {
            game.Clock.ExecuteAt(from + i, () =>
            {
                replayed++;
                game.RealTime.Advance(0.001);
            });
        }

        game.Pause();
        game.WallClock.Advance(TimeSpan.FromHours(2));
        game.Loading.FrameBudgetMilliseconds = 12;
        game.Scene.ApplicationPause(false);

        var perFrame = new List<int>();
        while (game.Loading.IsGoingOnline && perFrame.Count < 100)
        {
            var before = replayed;
            if (perFrame.Count == 5)
            {
                // This frame spent 20 ms before the replay: the budget is gone, one event still runs.
                game.Loading.FrameStartedAt = game.RealTime.Seconds + GameHost.FRAME_SECONDS - 0.020;
            }

            game.Frame();
            game.Loading.FrameStartedAt = double.NaN;
            perFrame.Add(replayed - before);
        }

        Assert.Equal(500, replayed);
        Assert.False(game.Loading.IsGoingOnline);

        // The first call of a return is a short one; then each frame stops within its budget.
        Assert.InRange(perFrame[0], 1, 16);
        Assert.Equal(1, perFrame[5]);
        Assert.All(perFrame.Skip(1).SkipLast(1).Where((_, i) => i != 4), events => Assert.InRange(events, 10, 13));
    }

    [Fact]
    public void GoingOnlineWhileOnlineOnlyClearsTheStepText()
    {
        var game = Launch();
        game.Loading.SetState(Archipel.Persistence.EnumLoadingState.Backup);

        game.Loading.GoOnline();

        Assert.Equal(" ", game.Loading.StateText);
        Assert.False(game.Loading.IsLoadingScreenShown);
        Assert.False(game.Loading.IsGoingOnline);
    }

    [Fact]
    public void ASecondGoOnlineDuringAReturnKeepsItsCounters()
    {
        var game = AwayWithEvents(5000);
        game.Scene.ApplicationPause(false);
        game.Frame();
        // A restarted return would reset this count and the frame count, so both are compared
        // after the second call.
        var ticks = game.Loading.TicksProcessed;

        game.Loading.GoOnline();

        Assert.Equal(ticks, game.Loading.TicksProcessed);
        Assert.Equal(1, game.Loading.LoadingFrames);
        Assert.True(game.Loading.IsGoingOnline);
    }
}
