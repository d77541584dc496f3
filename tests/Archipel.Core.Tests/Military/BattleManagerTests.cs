/*
 * Drives the battle manager through attack, siege, resolution and retreat against one camp, whose
 * scene comes from the base class. Tests put militia on the camp's island, call Attack or Assign,
 * move the clock with RunSiege or RunTo, and then resolve or retreat. They read the outcome from
 * the camp, the garrison's busy counts, the cartography balance and the recorded sounds, saves and
 * notices. The outcome is computed when the attack starts, but resolving needs the siege to be
 * over, so the clock must run before ResolveBattle can pay out.
 */
using Archipel.Archipelago;
using Archipel.Economy;
using Archipel.Military;
using Archipel.Presentation;
using Archipel.Time;

namespace Archipel.Tests.Military;

public sealed class BattleManagerTests : CampTest
{
    [Fact]
    public void AnAttackLocksTheUnitsOnTheCampsIslandAndHidesTheOutcomeBehindTheSiege()
    {
        CampIsland.Units.Transact(EnumUnit.Militia, 10);
        Active.Units.Transact(EnumUnit.Militia, 10);

        Attack(Camp, (EnumUnit.Militia, 5));

        // Attacking units stay in the total and are merely marked busy: 10 owned, 5 of them
        // locked. The active island holds the same 10 militia, so a lock taken from the wrong
        // garrison would show up in the next assertion.
        Assert.Equal((10, 5), (CampIsland.Units.UnitCount(EnumUnit.Militia), CampIsland.Units.GetUnitStorage(EnumUnit.Militia)!.Busy));
        Assert.Equal(0, Active.Units.GetUnitStorage(EnumUnit.Militia)!.Busy);
        var result = Assert.IsType<BattleResult>(Camp.BattleResult);
        Assert.Equal((EnumUnit.Militia, 5), (result.AttackingUnits[0].Type, result.AttackingUnits[0].UnitCount));
        // The win is known already: five militia deal 20 each against three orcs with 20 health.
        // The player sees just the siege indicator until the timer fires.
        Assert.True(result.HasWon);
        Assert.Empty(Battles.AssignedUnits);
        Assert.Equal(result.Duration * GameTimeManager.TICKS_PER_SECOND, Camp.TicksToNextExecution);
        Assert.Equal(EnumIndicator.UnderSiege, Camp.IndicatorHandler!.Current);
        Assert.Equal(["BattleStart"], Sounds);
        Assert.Equal(1, Saves);
        // This scene loads no translations, so the title is the missing-key text. It still proves
        // that the victory caption was picked when the siege began.
        Assert.Equal("Missing translation {Notifications/Battle/Victory/Caption} in table {Strings}", Notices.Prepared.Single().Title);
        Assert.Equal(WallClock.UtcNow.AddSeconds(result.Duration), Notices.Prepared.Single().FireTime);

        RunSiege(Camp);

        Assert.True(Camp.IsBattleOver);
        Assert.Equal(EnumIndicator.BattleVictory, Camp.IndicatorHandler!.Current);
        Assert.Equal(["BattleStart", "BattleVictory"], Sounds);
    }

    [Theory]
    // idle militia, idle archers, assigned militia, assigned archers, perk -> locked militia, archers
    [InlineData(3, 0, 10, 0, false, 3, 0)]
    [InlineData(200, 200, 80, 50, false, 80, 20)]
    [InlineData(200, 200, 80, 50, true, 80, 50)]
    [InlineData(200, 0, 80, 50, false, 80, 0)]
    public void TheAssignmentIsCutToTheIdleUnitsAndTheLimitAtTheMomentOfAttack(
        int idleMilitia, int idleArchers, int militia, int archers, bool biggerGroup, int lockedMilitia, int lockedArchers)
    {
        AscensionManager.Require.OwnedPerks = biggerGroup ? (int)EnumAscensionPerk.BiggerAttackGroup : 0;
        CampIsland.Units.Transact(EnumUnit.Militia, idleMilitia);
        CampIsland.Units.Transact(EnumUnit.Archer, idleArchers);
        Assign(Camp, (EnumUnit.Militia, militia), (EnumUnit.Archer, archers));

        Battles.StartBattle();

        Assert.Equal(lockedMilitia, CampIsland.Units.GetUnitStorage(EnumUnit.Militia)!.Busy);
        Assert.Equal(lockedArchers, CampIsland.Units.GetUnitStorage(EnumUnit.Archer)!.Busy);
        // A stack cut to zero is left out of the battle altogether, so the expected list drops it
        // too.
        Assert.Equal(
            new[] { (EnumUnit.Militia, lockedMilitia), (EnumUnit.Archer, lockedArchers) }.Where(stack => stack.Item2 > 0),
            Camp.BattleResult!.AttackingUnits.Select(unit => (unit.Type, unit.UnitCount)));
    }

    [Fact]
    public void AnAttackOnACampAlreadyUnderSiegeIsIgnored()
    {
        CampIsland.Units.Transact(EnumUnit.Militia, 10);
        Attack(Camp, (EnumUnit.Militia, 5));
        var first = Camp.BattleResult;

        // Five militia are still idle here, so the second attack could be manned; it is the
        // running siege that turns it away. The same result object, an unchanged lock and a single
        // notice show that nothing was started twice.
        Attack(Camp, (EnumUnit.Militia, 5));

        Assert.Same(first, Camp.BattleResult);
        Assert.Equal(5, CampIsland.Units.GetUnitStorage(EnumUnit.Militia)!.Busy);
        Assert.Single(Notices.Prepared);
    }

    [Fact]
    public void ABattleWithoutLengthIsOverAtOnceWithNoTimer()
    {
        // Five militia and three orcs weigh 8 together, which the perk brings down to zero
        // seconds. The battle must then finish inside StartBattle, since no timer will come to end
        // it and ask for the result dialog.
        AscensionManager.Require.OwnedPerks = (int)EnumAscensionPerk.FasterBattle;
        CampIsland.Units.Transact(EnumUnit.Militia, 10);
        var shown = 0;
        Battles.ResultDialogRequested += () => shown++;

        Attack(Camp, (EnumUnit.Militia, 5));

        Assert.Equal(0, Camp.BattleResult!.Duration);
        Assert.True(Camp.IsBattleOver);
        Assert.False(Camp.IsWaitingForExecution);
        Assert.Equal(1, shown);
        Assert.Same(Camp, Battles.SelectedCamp);
        Assert.Equal(EnumIndicator.BattleVictory, Camp.IndicatorHandler!.Current);
    }

    [Fact]
    public void AWonBattleReleasesTheUnitsPaysTheLootAndConquersTheSector()
    {
        CampIsland.Units.Transact(EnumUnit.Militia, 10);
        Active.Units.Transact(EnumUnit.Militia, 10);
        Attack(Camp, (EnumUnit.Militia, 5));
        RunSiege(Camp);
        // The field is read before resolving, because a won battle takes the camp off it.
        var field = Camp.Field!;

        CampIsland.ResolveAllBattles();

        // All ten militia are back and free: three orcs deal 30 damage at most, too little for a
        // front unit with 60 health. The loot is one for each of the three orcs killed.
        Assert.Equal((10, 0), (CampIsland.Units.UnitCount(EnumUnit.Militia), CampIsland.Units.GetUnitStorage(EnumUnit.Militia)!.Busy));
        Assert.Equal(10, Active.Units.UnitCount(EnumUnit.Militia));
        Assert.Equal(3, Global.Balance(EnumResource.Cartography));
        Assert.True(CampIsland.GetSector(1).IsConquered);
        Assert.True(field.IsUnlocked);
        Assert.Null(field.Object);
    }

    [Fact]
    public void ALostBattleLeavesTheCampItsSurvivorsAndStillPaysTheLoot()
    {
        // The recruit's 1000 health outlasts anything three militia can deal at 20 a blow, and
        // each of its own blows kills one of them. Both weaker orcs fall, which pays 2 loot, and
        // the recruit is what the camp keeps.
        Fill(Camp, (EnumUnit.OrcMilita, 2), (EnumUnit.OrcRecruit, 1));
        CampIsland.Units.Transact(EnumUnit.Militia, 10);
        Attack(Camp, (EnumUnit.Militia, 3));
        RunSiege(Camp);
        Assert.Equal(EnumIndicator.BattleDefeat, Camp.IndicatorHandler!.Current);

        Battles.ResolveBattle(Camp);

        Assert.Equal((7, 0), (CampIsland.Units.UnitCount(EnumUnit.Militia), CampIsland.Units.GetUnitStorage(EnumUnit.Militia)!.Busy));
        Assert.Equal(2, Global.Balance(EnumResource.Cartography));
        Assert.Equal([(EnumUnit.OrcRecruit, 1)], Camp.Units.Select(stack => (stack.Type, stack.Count)));
        Assert.Null(Camp.BattleResult);
        Assert.False(CampIsland.GetSector(1).IsConquered);
        Assert.Null(Camp.IndicatorHandler!.Current);
    }

    [Fact]
    public void ABattleThatIsNotOverCannotBeResolved()
    {
        CampIsland.Units.Transact(EnumUnit.Militia, 10);
        Attack(Camp, (EnumUnit.Militia, 5));

        // The siege timer has not fired, so this call must leave the result, the locks and the
        // balance as they are.
        Battles.ResolveBattle(Camp);

        Assert.NotNull(Camp.BattleResult);
        Assert.Equal(5, CampIsland.Units.GetUnitStorage(EnumUnit.Militia)!.Busy);
        Assert.Equal(0, Global.Balance(EnumResource.Cartography));
    }

    [Theory]
    // minutes the siege lasted -> militia (health 60) lost of 5
    [InlineData(59, 0)]
    [InlineData(60, 5)]
    public void ARetreatCostsWhatTheMinutesHaveReachedAndWithdrawsTheNotice(int minutes, int lost)
    {
        // 300 orcs stretch the siege well past two hours (a weight of 300 alone gives 7751
        // seconds), so the retreat after 60 minutes still happens in the middle of it.
        Fill(Camp, (EnumUnit.OrcMilita, 300));
        CampIsland.Units.Transact(EnumUnit.Militia, 10);
        Attack(Camp, (EnumUnit.Militia, 5));
        RunTo(GameTimeManager.CurrentTick + (minutes * 60 * GameTimeManager.TICKS_PER_SECOND));

        Battles.RetreatBattle(Camp);

        Assert.Equal((10 - lost, 0), (CampIsland.Units.UnitCount(EnumUnit.Militia), CampIsland.Units.GetUnitStorage(EnumUnit.Militia)!.Busy));
        Assert.Null(Camp.BattleResult);
        Assert.Null(Camp.NotificationUID);
        Assert.Equal([Notices.Prepared.Single().Uid], Notices.Withdrawn);
        // The battle worked out at the start is thrown away with the retreat, so the camp keeps
        // its full strength.
        Assert.Equal(300, Camp.TotalCount);

        // The timer runs on to nothing.
        RunTo(GameTimeManager.CurrentTick + (BattleManager.MAX_DURATION * GameTimeManager.TICKS_PER_SECOND));
        // With the result gone, the end of the siege time must neither mark the battle as over nor
        // play a victory or defeat sound.
        Assert.False(Camp.IsBattleOver);
        Assert.Equal(["BattleStart"], Sounds);
    }

    [Fact]
    public void TheNoticeIsKeptOnTheCampAndWithdrawnByANewAttackAndBySellingTheIsland()
    {
        Fill(Camp, (EnumUnit.OrcMilita, 300));
        CampIsland.Units.Transact(EnumUnit.Militia, 10);
        Attack(Camp, (EnumUnit.Militia, 5));
        var first = Notices.Prepared[0].Uid;
        Assert.Equal(first, Camp.NotificationUID);

        // A retreat leaves the notice to the retreat; a notice kept from an interrupted save goes with a new attack.
        Battles.RetreatBattle(Camp);
        // The retreat has cleared the identifier, so one is planted by hand. The next attack has
        // to withdraw it before storing its own, or the old notice could no longer be reached
        // through the camp.
        Camp.NotificationUID = "kept-from-before";
        Attack(Camp, (EnumUnit.Militia, 5));
        var second = Notices.Prepared[1].Uid;

        Battles.WithdrawNotifications(CampIsland);

        Assert.Equal([first, "kept-from-before", second], Notices.Withdrawn);
        Assert.Null(Camp.NotificationUID);
    }

    [Fact]
    public void ACampThatLostItsSectorIdentifierLogsItAndIsStillRemoved()
    {
        CampIsland.Units.Transact(EnumUnit.Militia, 10);
        Attack(Camp, (EnumUnit.Militia, 5));
        RunSiege(Camp);
        // Without the identifier the camp no longer names the sector it guards. Resolving must
        // still empty the field and conquer sector 1, and leave an error in the log.
        Camp.GuardedSectorID = null;
        var field = Camp.Field!;

        Battles.ResolveBattle(Camp);

        Assert.Null(field.Object);
        Assert.True(CampIsland.GetSector(1).IsConquered);
        Assert.Contains(Errors, line => line.Contains("guards no known sector", StringComparison.Ordinal));
    }

    [Fact]
    public void AnEnemyTypeIsShownApartTakesNoAssignmentAndClosingGoesBackToMilitia()
    {
        var battle = LiveBindingManager.Require.Root.T("Battle");
        Battles.SelectCamp(Camp);

        Battles.SelectedUnit = EnumUnit.OrcMilita;
        // An enemy type can be selected to look at it, but setting a count for it must do nothing,
        // or orcs would end up in the attacking group.
        Battles.SetSelectedUnitAssigned(7);

        Assert.Equal(true, battle.T("Attack").T("SelectedEnemyUnit").LastBoolValue);
        Assert.Equal(false, battle.T("Attack").T("SelectedUnit").LastBoolValue);
        Assert.Empty(Battles.AssignedUnits);

        Battles.Clear();
        Assert.Equal(EnumUnit.Militia, Battles.SelectedUnit);
    }

    [Theory]
    // idle militia, archers assigned, militia assigned -> what the militia slider reaches
    [InlineData(200, 30, 0, 70)]
    [InlineData(200, 30, 50, 70)]
    [InlineData(40, 30, 10, 40)]
    [InlineData(0, 0, 0, 0)]
    public void TheSliderReachesWhatTheLimitLeavesAndNoMoreThanTheIdleUnits(int idle, int archers, int militia, int limit)
    {
        Active.Units.Transact(EnumUnit.Militia, idle);
        Active.Units.Transact(EnumUnit.Archer, archers);
        // Militia are assigned last so that they remain the selected unit, whose slider SyncToUI
        // then fills. The idle count comes from the active island here, while StartBattle locks
        // units on the camp's island.
        Assign(Camp, (EnumUnit.Archer, archers), (EnumUnit.Militia, militia));
        var shown = LiveBindingManager.Require.Root.T("Battle").T("Attack").T("SelectedUnit");

        Battles.SyncToUI();

        Assert.Equal(limit, shown.T("SelectedUnitLimit").LastIntValue);
        Assert.Equal(idle <= 0, shown.T("ShowUnlockText").LastBoolValue);
    }
}
