/*
 * Fights battles between hand-made stacks and checks the rules of strikes, stages, loot, duration,
 * retreat and the result view. A test first sets the unit data through Units, then calls Battle,
 * which fills a BattleResult and executes it; the order matters because the fight reads that data.
 * Within a round the stages run first, normal, last strike, and a stage that deals damage leaves a
 * phase for the assertions to read. The random generator, the owned perks and the live binding
 * tree are shared scene state, which some tests set or compare.
 */
using Archipel.Archipelago;
using Archipel.Hosting;
using Archipel.Military;
using Archipel.Persistence;
using Archipel.Platform;
using Archipel.Presentation;

namespace Archipel.Tests.Military;

/// <summary>
/// The battle on small hand-made armies. Every unit here hits for a fixed damage (both damages
/// equal), so the outcome does not depend on the draws and each case can be followed by hand.
/// </summary>
public sealed class BattleResultTests : MilitaryTest
{
    public BattleResultTests()
        : base(ScenePart.Ascension | ScenePart.Translation)
    {
    }

    [Fact]
    public void EveryStrikeDrawsOnceAndTheSideStopsDrawingWhenNothingIsLeftToHit()
    {
        Units(
            [Fighter(EnumUnit.Militia, health: 100, damage: 100)],
            [Fighter(EnumUnit.OrcRecruit, health: 100, damage: 1)]);
        // A second generator starts from the same state, so stepping it by hand and comparing
        // states counts the draws the battle made. The state has to be copied before the battle
        // runs.
        var expected = new SeededRandom(0) { State = Platform.Random.State };

        var result = Battle([(EnumUnit.Militia, 3)], [(EnumUnit.OrcRecruit, 1)]);

        // The first militia kills the orc, the second draws and finds nobody, the third draws
        // nothing; the orc, alive when the stage began, still strikes: three draws in all.
        for (var i = 0; i < 3; i++)
        {
            expected.NextUInt();
        }

        Assert.Equal(expected.State, Platform.Random.State);
        Assert.True(result.HasWon);
        var phase = Assert.Single(result.Phases);
        Assert.Equal((1, EnumAttackStage.NormalStrike), (phase.Round, phase.Phase));
        Assert.Equal((true, true, 1), (phase.AttackingUnits[0].WasAttacking, phase.AttackingUnits[0].WasAttacked, phase.AttackingUnits[0].CurrentHealthLost));
        Assert.Equal(0, result.AttackingUnits[0].UnitLostCount);
    }

    [Fact]
    public void TheSameGeneratorStateAndStacksFightTheSameBattle()
    {
        // Rolled damage this time, so the draws decide.
        Garrison.SetUnits([new UnitData { Type = EnumUnit.Militia }, new UnitData { Type = EnumUnit.OrcRecruit, HasSplash = true }]);
        var start = Platform.Random.State;

        var first = JsonExtensions.SerializeToUtf8(Battle([(EnumUnit.Militia, 40)], [(EnumUnit.OrcRecruit, 35)]));
        // Rewinding the generator is what makes the second battle comparable. The serialized bytes
        // then compare phases and losses as well as the winner.
        Platform.Random.State = start;
        var second = JsonExtensions.SerializeToUtf8(Battle([(EnumUnit.Militia, 40)], [(EnumUnit.OrcRecruit, 35)]));

        Assert.Equal(first, second);
    }

    [Fact]
    public void TwoStacksThatKillEachOtherInOneStageBothStrikeAndTheRoundIsAVictory()
    {
        Units([Fighter(EnumUnit.Militia, health: 10, damage: 10)], [Fighter(EnumUnit.OrcRecruit, health: 10, damage: 10)]);

        var result = Battle([(EnumUnit.Militia, 2)], [(EnumUnit.OrcRecruit, 2)]);

        // Strikes within a stage count as simultaneous, so units killed in it still deal their
        // blow. When both sides are wiped out together, the attacker gets the win.
        Assert.True(result.HasWon);
        Assert.Equal(2, result.AttackingUnits[0].UnitLostCount);
        Assert.Equal(2, result.DefendingUnits[0].UnitLostCount);
        Assert.Single(result.Phases);
    }

    [Theory]
    // A 30 damage strike on a front unit with 10 hit points: without splash the other 20 are
    // lost, with splash they kill the next unit and run on into the next stack.
    [InlineData(false, 1, 0)]
    [InlineData(true, 2, 10)]
    public void ExcessDamageIsLostUnlessTheStrikerSplashes(bool splash, int recruitsLost, int archerHealthLost)
    {
        Units(
            [Fighter(EnumUnit.Militia, health: 10, damage: 30, splash: splash)],
            [Fighter(EnumUnit.OrcRecruit, health: 10, damage: 0, normal: false), Fighter(EnumUnit.OrcArcher, health: 50, damage: 0, normal: false)]);

        var result = Battle([(EnumUnit.Militia, 1)], [(EnumUnit.OrcRecruit, 2), (EnumUnit.OrcArcher, 1)]);

        var first = result.Phases[0];
        Assert.Equal(recruitsLost, first.DefendingUnits[0].CurrentUnitLost);
        Assert.Equal(archerHealthLost, first.DefendingUnits[1].CurrentHealthLost);
        Assert.True(result.HasWon);
    }

    [Theory]
    [InlineData(false, EnumUnit.OrcRecruit)]
    [InlineData(true, EnumUnit.OrcArcher)]
    public void AFlankingStrikerHitsTheWeakestTypeFirstWhateverItsPriority(bool flanking, EnumUnit struck)
    {
        Units(
            [Fighter(EnumUnit.Cavalry, health: 10, damage: 1, flanking: flanking)],
            [Fighter(EnumUnit.OrcRecruit, health: 50, damage: 0, normal: false), Fighter(EnumUnit.OrcArcher, health: 20, damage: 0, normal: false)]);

        var result = Battle([(EnumUnit.Cavalry, 1)], [(EnumUnit.OrcRecruit, 1), (EnumUnit.OrcArcher, 1)]);

        Assert.Equal([struck], result.Phases[0].DefendingUnits.Where(unit => unit.WasAttacked).Select(unit => unit.Type));
    }

    [Fact]
    public void TheFrontUnitKeepsItsWoundsFromRoundToRoundAndOnlyStagesWithDamageAreRecorded()
    {
        Units(
            [Fighter(EnumUnit.Archer, health: 10, damage: 30, first: true, normal: false)],
            [Fighter(EnumUnit.OrcRecruit, health: 50, damage: 0, normal: false)]);

        var result = Battle([(EnumUnit.Archer, 1)], [(EnumUnit.OrcRecruit, 1)]);

        Assert.Equal(
            [(1, EnumAttackStage.FirstStrike, 20, 30), (2, EnumAttackStage.FirstStrike, 50, 20)],
            result.Phases.Select(phase => (phase.Round, phase.Phase, phase.DefendingUnits[0].CurrentHealth, phase.DefendingUnits[0].CurrentHealthLost)));
        Assert.Equal(1, result.Phases[1].DefendingUnits[0].CurrentUnitLost);
        Assert.True(result.HasWon);
    }

    [Fact]
    public void LootCountsEveryDefenderKilledBossIncludedEvenInALostBattle()
    {
        Units(
            [Fighter(EnumUnit.Militia, health: 1, damage: 100, splash: true)],
            [Fighter(EnumUnit.OrcBoss, health: 30, damage: 0, loot: 50, boss: true), Fighter(EnumUnit.OrcRecruit, health: 40, damage: 5, loot: 2)]);

        var result = Battle([(EnumUnit.Militia, 1)], [(EnumUnit.OrcBoss, 1), (EnumUnit.OrcRecruit, 5)]);

        Assert.False(result.HasWon);
        // The one blow of 100 kills the boss (30 health) and a recruit (40), and the 30 left over
        // cannot kill another: 50 + 2 loot. The militia has 1 health and falls to the recruits in
        // the same stage, so the battle is lost all the same.
        Assert.Equal(52, result.CarthographyLoot);
        Assert.True(result.BossWasKilled);
    }

    [Fact]
    public void ABattleNobodyCanWinStopsAtTheRoundCapAsADefeatWithAnError()
    {
        Units([Fighter(EnumUnit.Militia, health: 10, damage: 0)], [Fighter(EnumUnit.OrcRecruit, health: 10, damage: 0)]);

        var result = Battle([(EnumUnit.Militia, 5)], [(EnumUnit.OrcRecruit, 5)]);

        Assert.False(result.HasWon);
        // Nobody deals damage, so no stage is recorded however many rounds are fought. The round
        // cap is what ends the loop.
        Assert.Empty(result.Phases);
        Assert.Contains(Errors, line => line.Contains("undecided after " + BattleResult.MAX_ROUNDS, StringComparison.Ordinal));
    }

    /// <summary>
    /// Time grows faster than weight: ten times the weight, from 10 to 100, takes about 25 times as
    /// long. It stops at 28800 seconds, eight hours, and the largest int must land on that cap
    /// instead of overflowing. The perk can bring a siege down to zero but not below.
    /// </summary>
    [Theory]
    // weighted count, perk for faster battles -> seconds
    [InlineData(10, false, 66)]
    [InlineData(100, false, 1665)]
    [InlineData(300, false, 7751)]
    [InlineData(300, true, 275)]
    [InlineData(250, true, 0)]
    [InlineData(1000, false, 28800)]
    [InlineData(int.MaxValue, false, 28800)]
    [InlineData(0, false, 0)]
    public void TheSiegeLastsByTheWeightOfBothArmies(int weightedCount, bool fasterBattle, int seconds)
    {
        AscensionManager.Require.OwnedPerks = fasterBattle ? (int)EnumAscensionPerk.FasterBattle : 0;

        Assert.Equal(seconds, BattleManager.ComputeDuration(weightedCount));
    }

    [Fact]
    public void TheDurationWeighsEachUnitByItsCampCost()
    {
        Units([Fighter(EnumUnit.Militia, health: 10, damage: 10)], [Fighter(EnumUnit.OrcRecruit, health: 10, damage: 10, campCost: 3)]);

        var result = Battle([(EnumUnit.Militia, 4)], [(EnumUnit.OrcRecruit, 2)]);

        // Four militia at cost 1 and two recruits at cost 3 weigh 4 + 6 = 10, whereas a plain head
        // count would give 6.
        Assert.Equal(BattleManager.ComputeDuration(10), result.Duration);
    }

    [Theory]
    // seconds the siege lasted, health of the type -> units lost of 7, damage
    [InlineData(3599, 60, 0, 59)]
    [InlineData(3599, 40, 7, 59)]
    [InlineData(3600, 60, 7, 60)]
    [InlineData(59, 1, 0, 0)]
    public void ARetreatCostsEveryUnitOfATypeOnceTheMinutesReachItsHealth(int seconds, int health, int lost, int damage)
    {
        Units([Fighter(EnumUnit.Militia, health: health, damage: 10)], [Fighter(EnumUnit.OrcRecruit, health: 10, damage: 10)]);
        var result = new BattleResult();
        result.AttackingUnits.Add(new BattleUnit(EnumUnit.Militia, 7));

        var (losses, minutes) = result.ComputeRetreat(seconds);

        Assert.Equal(damage, minutes);
        Assert.Equal(lost, Assert.Single(losses).UnitLostCount);
        // The losses come back in separate stacks, and the result's own stay untouched, so asking
        // what a retreat would cost changes nothing.
        Assert.Equal(0, result.AttackingUnits[0].UnitLostCount);
    }

    /// <summary>
    /// Three phases and the result make four views, so index 4 is the result again and -1 is the
    /// same as 3. The result view has a stage text too, which reads as the normal strike.
    /// </summary>
    [Theory]
    // shown index -> final view, stage shown; 0 is the result, 1 the last phase, 3 the first, and it wraps
    [InlineData(0, true, "BattleResult/NormalStrike")]
    [InlineData(1, false, "BattleResult/LastStrike")]
    [InlineData(2, false, "BattleResult/NormalStrike")]
    [InlineData(3, false, "BattleResult/FirstStrike")]
    [InlineData(4, true, "BattleResult/NormalStrike")]
    [InlineData(-1, false, "BattleResult/FirstStrike")]
    public void ThePhaseIndexCountsBackFromTheResultAndWraps(int index, bool isResult, string stageKey)
    {
        var result = ThreeStageBattle();
        var node = LiveBindingManager.Require.Root.T("Result");

        result.UpdateLiveBindings(node, index);

        Assert.Equal(isResult, node.T("IsResult").LastBoolValue);
        Assert.Equal(Trans.Translate("Strings", stageKey), node.T("Phase").LastStringValue);
        Assert.Equal(isResult ? "Result" : "Round 1", node.T("Round").LastStringValue);
        Assert.Equal(true, node.T("HasNext").LastBoolValue);
    }

    [Fact]
    public void APhaseShowsTheStacksAsTheStageFoundThemAndTheFinalViewTheWholeBattle()
    {
        Units(
            [Fighter(EnumUnit.Militia, health: 10, damage: 300)],
            [Fighter(EnumUnit.OrcRecruit, health: 1, damage: 0, normal: false), Fighter(EnumUnit.OrcBoss, health: 1000, damage: 0, normal: false, boss: true)]);
        // Each militia deals 300 without splash. The boss goes from 1000 to 700 in round 1, to 100
        // in round 2 and falls in round 3, so there are three phases.
        var result = Battle([(EnumUnit.Militia, 2)], [(EnumUnit.OrcBoss, 1), (EnumUnit.OrcRecruit, 1)]);
        var node = LiveBindingManager.Require.Root.T("Result");
        const string heart = " " + UnitStorageItem.HEART_ICON;

        // Round 1: one militia kills the recruit, the other wounds the boss; stacks by priority.
        result.UpdateLiveBindings(node, result.Phases.Count);
        Assert.Equal([("1", "-1", true), ("1k" + heart, "-300" + heart, true)], Stacks(node, "DefendingUnits"));
        Assert.Equal([("2", "-", false)], Stacks(node, "AttackingUnits"));

        // Round 3 shows only the boss, which falls to the first blow: its health then reads 0.
        result.UpdateLiveBindings(node, 1);
        Assert.Equal([("0" + heart, "-100" + heart, true)], Stacks(node, "DefendingUnits"));

        result.UpdateLiveBindings(node, 0);
        // The final view gives survivors and total units lost, so the boss's loss reads as one
        // unit here and not as health. No stack is marked as attacked.
        Assert.Equal([("0", "-1", false), ("0" + heart, "-1", false)], Stacks(node, "DefendingUnits"));
        Assert.Equal([("2", "-", false)], Stacks(node, "AttackingUnits"));
        Assert.Equal(true, node.T("HasWon").LastBoolValue);
    }

    /// <summary>
    /// Reads the rows of a list as the player would see them. A row whose own value is not true is
    /// skipped, which is how round 3 comes to list the boss alone.
    /// </summary>
    private static List<(string? Text, string? SecondText, bool? WasAttacked)> Stacks(LiveBindingEventTreeNode node, string list) =>
        [.. node.T(list).Children.Where(child => child.LastBoolValue == true).Select(child => (child.T("Text").LastStringValue, child.T("SecondText").LastStringValue, child.T("WasAttacked").LastBoolValue))];

    /// <summary>Three phases in one round, one per stage: archers first, militia, then a cannoneer's kill.</summary>
    private BattleResult ThreeStageBattle()
    {
        // The recruit's 3 health is worn down by one point in each stage, so the cannoneer's last
        // strike is the one that kills. More damage or less health would end the battle early and
        // lose a phase.
        Units(
            [
                Fighter(EnumUnit.Militia, health: 10, damage: 1),
                Fighter(EnumUnit.Archer, health: 10, damage: 1, first: true, normal: false),
                Fighter(EnumUnit.Cannoneer, health: 10, damage: 1, normal: false, last: true),
            ],
            [Fighter(EnumUnit.OrcRecruit, health: 3, damage: 0, normal: false)]);
        var result = Battle([(EnumUnit.Militia, 1), (EnumUnit.Archer, 1), (EnumUnit.Cannoneer, 1)], [(EnumUnit.OrcRecruit, 1)]);
        // The tests on view indexes count on exactly three phases, so a change in the stage rules
        // fails here first.
        Assert.Equal(3, result.Phases.Count);
        return result;
    }

    /// <summary>
    /// Both sides go into one table of unit data; the two parameters just keep allied and enemy
    /// types apart for the reader.
    /// </summary>
    private void Units(UnitData[] allied, UnitData[] enemy) => Garrison.SetUnits([.. allied, .. enemy]);

    /// <summary>
    /// Builds the stacks straight from the given counts, with no garrison units locked or spent.
    /// Winner, losses, loot, phases and duration are filled in by ExecuteBattle, using the unit
    /// data set beforehand.
    /// </summary>
    internal static BattleResult Battle((EnumUnit Type, int Count)[] attackers, (EnumUnit Type, int Count)[] defenders)
    {
        var result = new BattleResult();
        result.AttackingUnits.AddRange(attackers.Select(stack => new BattleUnit(stack.Type, stack.Count)));
        result.DefendingUnits.AddRange(defenders.Select(stack => new BattleUnit(stack.Type, stack.Count)));
        result.ExecuteBattle();
        return result;
    }

    /// <summary>
    /// Equal minimum and maximum damage with full accuracy make each blow land for a known amount.
    /// By default a unit strikes in the normal stage; with all three stage flags off it can be hit
    /// but never strikes. A camp cost of 1 makes a stack weigh as much as its head count.
    /// </summary>
    internal static UnitData Fighter(
        EnumUnit type,
        int health,
        int damage,
        bool splash = false,
        bool flanking = false,
        bool first = false,
        bool normal = true,
        bool last = false,
        int loot = 0,
        bool boss = false,
        int campCost = 1) => new()
        {
            Type = type,
            IsAvailableForPlayer = type.IsAlliedUnit(),
            Health = health,
            MinDamage = damage,
            MaxDamage = damage,
            Accuracy = 1f,
            HasSplash = splash,
            HasFlanking = flanking,
            FirstStrike = first,
            NormalStrike = normal,
            LastStrike = last,
            CarthographyLoot = loot,
            IsBoss = boss,
            CampCost = campCost,
        };
}
