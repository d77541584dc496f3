using System.Globalization;
using Archipel.Foundation;
using Archipel.Military;
using Archipel.Platform;
using Archipel.Presentation;

namespace Archipel.Ui.Presenters;

/// <summary>
/// The battle result dialog: the outcome, both sides' losses and the loot, the battle replayed
/// stage by stage with previous and next, and a playback that steps through the stages by itself,
/// counting each stack's losses down while its stage is shown. While the siege still runs the
/// dialog shows only the time left, so it cannot give the outcome away.
/// </summary>
public sealed class BattleResultPresenter : IDialogPresenter
{
    /// <summary>How long the playback shows one stage, in real seconds.</summary>
    public const double STAGE_SECONDS = 1.6;

    // The part of a stage's time over which its losses count down; before it the strikes show, after it the outcome.
    private const double COUNT_FROM = 0.2;
    private const double COUNT_TO = 0.8;

    private readonly BattleManager battles;
    private readonly IRealTime realTime;
    private readonly Action next;
    private readonly Action previous;
    private readonly Action togglePlayback;
    private double stageStartedAt;

    public BattleResultPresenter(BattleManager battles, IRealTime realTime)
    {
        ArgumentNullException.ThrowIfNull(battles);
        ArgumentNullException.ThrowIfNull(realTime);
        this.battles = battles;
        this.realTime = realTime;
        next = () => Step(-1);
        previous = () => Step(1);
        togglePlayback = TogglePlayback;
    }

    public EnumDialog Dialog => EnumDialog.BattleResult;

    /// <summary>The playback is running.</summary>
    public bool IsPlaying { get; private set; }

    /// <summary>Each visit starts on the outcome, standing still.</summary>
    public void Opened()
    {
        IsPlaying = false;
        battles.ShownPhaseIndex = 0;
    }

    public void Publish(LiveBindingEventTreeNode root)
    {
        ArgumentNullException.ThrowIfNull(root);
        var camp = battles.SelectedCamp;
        var result = camp?.BattleResult;
        var over = camp?.IsBattleOver == true;
        if (result is null || !over)
        {
            IsPlaying = false;
        }

        var progress = Advance(result);
        var node = root.T("Battle");
        battles.UpdateLiveBindings(node);
        var view = node.T("Result");
        view.UpdateBool(result is not null && over, "IsOver");
        view.UpdateBool(result is not null && !over, "IsRunning");
        if (camp is null || result is null)
        {
            return;
        }

        if (!over)
        {
            view.UpdateFloat(Math.Clamp(camp.ExecutionProgress, 0f, 1f), "BattleProgress");
            view.UpdateString(Helper.SecondsToTimeString(Math.Max(0f, camp.SecondsToNextExecution)), "RemainingBattleDuration");
        }

        else
        {
            view.UpdateString(Trans.Translate("Strings", result.HasWon ? "BattleResult/Victory" : "BattleResult/Defeat"), "OutcomeText");
            view.UpdateString(Trans.Translate("Strings", result.HasWon ? "BattleResult/VictoryText" : "BattleResult/DefeatText"), "OutcomeDescription");
        }

        view.UpdateEvent(next, "OnNext");
        view.UpdateEvent(previous, "OnPrevious");
        view.UpdateEvent(togglePlayback, "Playback", "OnClick");
        view.UpdateBool(IsPlaying, "Playback", "IsPlaying");
        view.UpdateFloat((float)progress, "Playback", "Progress");

        var n = result.Phases.Count;
        var position = n - Helper.WrapIndex(battles.ShownPhaseIndex, n + 1);
        view.UpdateString(
            position < n ? Trans.TranslateFormat("Strings", "BattleResult/Step", position + 1, n) : Trans.TranslateFormat("Strings", "BattleResult/Steps", n),
            "StepText");
        if (IsPlaying && position < n)
        {
            var counted = Math.Clamp((progress - COUNT_FROM) / (COUNT_TO - COUNT_FROM), 0.0, 1.0);
            CountDown(view.T("DefendingUnits"), result.Phases[position].DefendingUnits, counted);
            CountDown(view.T("AttackingUnits"), result.Phases[position].AttackingUnits, counted);
        }

        UnitTexts.PlainList(view.T("DefendingUnits"));
        UnitTexts.PlainList(view.T("AttackingUnits"));
    }

    /// <summary>Starts the playback from the first stage (or from the stage shown), or stops it.</summary>
    public void TogglePlayback()
    {
        if (IsPlaying)
        {
            IsPlaying = false;
            return;
        }

        if (battles.SelectedCamp is not { IsBattleOver: true, BattleResult: { Phases.Count: > 0 } result })
        {
            return;
        }

        var n = result.Phases.Count;
        if (Helper.WrapIndex(battles.ShownPhaseIndex, n + 1) == 0)
        {
            battles.ShownPhaseIndex = n;
        }

        IsPlaying = true;
        stageStartedAt = realTime.Seconds;
    }

    // Where the playback stands in the stage shown (0..1); moves to the next stage when one is done
    // and stops on the outcome.
    private double Advance(BattleResult? result)
    {
        if (!IsPlaying || result is null)
        {
            return 0;
        }

        var n = result.Phases.Count;
        var elapsed = realTime.Seconds - stageStartedAt;
        while (elapsed >= STAGE_SECONDS && IsPlaying)
        {
            elapsed -= STAGE_SECONDS;
            stageStartedAt += STAGE_SECONDS;
            var index = Helper.WrapIndex(battles.ShownPhaseIndex, n + 1) - 1;
            battles.ShownPhaseIndex = index;
            IsPlaying = index > 0;
        }

        return IsPlaying ? Math.Clamp(elapsed / STAGE_SECONDS, 0, 1) : 0;
    }

    // Previous and next stop the playback and move by one, wrapping through the outcome.
    private void Step(int by)
    {
        IsPlaying = false;
        if (battles.SelectedCamp?.BattleResult is { } result)
        {
            battles.ShownPhaseIndex = Helper.WrapIndex(battles.ShownPhaseIndex + by, result.Phases.Count + 1);
        }
    }

    // The stacks of a stage as the replay shows them (standing when the stage began, by target
    // priority), each number moved the counted part of the way from the stage's start to its end.
    private static void CountDown(LiveBindingEventTreeNode list, List<BattleUnit> stacks, double counted)
    {
        var shown = stacks.Where(unit => unit.IsAlive).OrderBy(unit => unit.TargetPriority).ToList();
        for (var i = 0; i < shown.Count; i++)
        {
            var unit = shown[i];
            var element = list.T(i.ToString(CultureInfo.InvariantCulture));
            if (unit.Data.IsBoss)
            {
                var start = unit.CurrentIsAlive ? unit.CurrentHealth + unit.CurrentHealthLost : unit.CurrentHealthLost;
                var health = start - (int)Math.Round(counted * unit.CurrentHealthLost);
                element.UpdateString(Helper.IntToTextWithUnits(Math.Max(0, health)), "Text");
            }
            else
            {
                var alive = unit.UnitsAliveCount - (int)Math.Round(counted * unit.CurrentUnitLost);
                element.UpdateString(Math.Max(0, alive).ToString(CultureInfo.CurrentCulture), "Text");
            }
        }
    }
}
