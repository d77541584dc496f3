using Archipel.Military;
using Archipel.Platform.Headless;
using Archipel.Presentation;
using Archipel.Tests.Military;
using Archipel.Ui.Presenters;

namespace Archipel.Tests.Ui.Presenters;

/// <summary>
/// The battle report over a known battle: two militia take three orcs in two rounds, one stage of
/// blood each (two orcs fall in the first, the last in the second).
/// </summary>
public sealed class BattleResultPresenterTests : CampTest
{
    private readonly FakeRealTime realTime = new();
    private readonly BattleResultPresenter presenter;
    private readonly LiveBindingEventTreeNode view;

    public BattleResultPresenterTests()
    {
        presenter = new BattleResultPresenter(Battles, realTime);
        view = LiveBindingManager.Require.Root.T("Battle", "Result");
        CampIsland.Units.Transact(EnumUnit.Militia, 2);
        Attack(Camp, (EnumUnit.Militia, 2));
        Assert.Equal(2, Camp.BattleResult!.Phases.Count);
    }

    [Fact]
    public void ThePlaybackStartsAtTheFirstStageStepsOnByItselfAndStopsOnTheOutcome()
    {
        Open();

        presenter.TogglePlayback();
        var shown = new List<int>();
        for (var frame = 0; frame < 200; frame++)
        {
            Publish(0.05);
            if (shown.Count == 0 || shown[^1] != Battles.ShownPhaseIndex)
            {
                shown.Add(Battles.ShownPhaseIndex);
            }
        }

        Assert.Equal([2, 1, 0], shown);
        Assert.False(presenter.IsPlaying);
        Assert.Equal(true, view.T("IsResult").LastBoolValue);
    }

    [Theory]
    // Seconds into the first stage -> orcs standing as the replay counts: the stage starts with
    // three, two fall over the middle of its time, one stands at its end.
    [InlineData(0.0, "3")]
    [InlineData(0.8, "2")]
    [InlineData(1.5, "1")]
    public void ThePlaybackCountsTheLossesOfTheStageShownDown(double seconds, string standing)
    {
        Open();
        presenter.TogglePlayback();

        Publish(seconds);

        Assert.Equal(standing, view.T("DefendingUnits", "0").T("Text").LastStringValue);
    }

    [Fact]
    public void PreviousAndNextStopThePlaybackAndWrapThroughTheOutcome()
    {
        Open();
        presenter.TogglePlayback();
        Publish(0.1);

        view.FireLiveBindingEvent("OnPrevious");
        Publish(5);

        Assert.False(presenter.IsPlaying);
        Assert.Equal(0, Battles.ShownPhaseIndex);

        view.FireLiveBindingEvent("OnNext");
        Publish(0);
        Assert.Equal(2, Battles.ShownPhaseIndex);

        // Standing still, the stack shows its number as the stage began and the stage's losses.
        Assert.Equal("3", view.T("DefendingUnits", "0").T("Text").LastStringValue);
        Assert.Equal("-2", view.T("DefendingUnits", "0").T("SecondText").LastStringValue);
    }

    [Fact]
    public void WhileTheSiegeRunsTheReportShowsTheTimeLeftAndNothingOfTheOutcome()
    {
        Battles.SelectCamp(Camp);
        presenter.Opened();

        presenter.TogglePlayback();
        Publish(0);

        Assert.False(presenter.IsPlaying);
        Assert.Equal(true, view.T("IsRunning").LastBoolValue);
        Assert.Equal(false, view.T("IsOver").LastBoolValue);
        Assert.Null(view.T("OutcomeText").LastStringValue);
        Assert.NotNull(view.T("RemainingBattleDuration").LastStringValue);
    }

    private void Open()
    {
        RunSiege(Camp);
        Battles.SelectCamp(Camp);
        presenter.Opened();
        Publish(0);
    }

    private void Publish(double seconds)
    {
        realTime.Advance(seconds);
        presenter.Publish(LiveBindingManager.Require.Root);
    }
}
