/*
 * Checks how an enemy camp turns a budget into unit stacks, chooses its boss, comes back from a
 * save in the middle of a siege, and settles a battle alike online and offline. The generation
 * tests replace the garrison's unit definitions and then read the stacks of the shared Camp. The
 * siege tests put militia on the island before they attack, then either save the camp or let the
 * clock run. Write and Parse give them a record they can compare or damage, and Siege plays one
 * fixed battle for the online and offline comparison.
 */
using System.Text;
using System.Text.Json;
using System.Text.Json.Nodes;
using Archipel.Military;
using Archipel.Persistence;
using Archipel.Presentation;
using Archipel.Time;
using Archipel.Ui.MapEntities;
using static Archipel.Tests.Military.BattleResultTests;

namespace Archipel.Tests.Military;

public sealed class EnemyCampTests : CampTest
{
    [Theory]
    // A lone candidate: the draw (at least 10 above a budget of 40) and a top-up of the whole leftover.
    [InlineData(100, 100)]
    [InlineData(41, 41)]
    [InlineData(30, 30)]
    public void ALoneCandidateSpendsTheWholeBudget(int budget, int count)
    {
        // Militia is defined as well but must not turn up: a camp takes enemy types only, which
        // leaves OrcMilita as the one candidate.
        Garrison.SetUnits([Fighter(EnumUnit.Militia, 10, 1), Fighter(EnumUnit.OrcMilita, 10, 1)]);

        // At one point per unit the count equals the budget. With 41, a draw of 10 would leave 31,
        // and the same stack has to take those too.
        Camp.GenerateUnits(20, budget);

        Assert.Equal([(EnumUnit.OrcMilita, count)], Camp.Units.Select(stack => (stack.Type, stack.Count)));
    }

    [Fact]
    public void GeneratedStacksStandInTargetPriorityAndOnlyTypesThatFitTheCamp()
    {
        // Only the type of this object is used below. The OrcKnight that gets registered is the
        // one with MinCampSize 500, which a budget of 200 does not reach.
        var late = Fighter(EnumUnit.OrcKnight, 10, 1);
        Garrison.SetUnits(
        [
            Fighter(EnumUnit.Militia, 10, 1),
            Fighter(EnumUnit.OrcMilita, 10, 1),
            Fighter(EnumUnit.OrcRecruit, 10, 1, campCost: 2),
            Fighter(EnumUnit.OrcArcher, 10, 1, first: true),
            new UnitData { Type = EnumUnit.OrcKnight, MinCampSize = 500 },
        ]);
        // The expected order is written out by hand, so the check does not lean on the garrison's
        // own priorities.
        var priorities = new Dictionary<EnumUnit, int> { [EnumUnit.OrcMilita] = 0, [EnumUnit.OrcRecruit] = 1, [EnumUnit.OrcArcher] = 2 };

        // The mix is drawn at random, so one run proves little. A fixed seed per round makes a
        // failure repeatable.
        for (var seed = 0; seed < 20; seed++)
        {
            Platform.Random.InitState(seed);
            Camp.GenerateUnits(20, 200);

            var types = Camp.Units.Select(stack => stack.Type).ToList();
            // Three types fit this camp, yet a camp is made of one or two of them.
            Assert.InRange(types.Count, 1, 2);
            Assert.DoesNotContain(late.Type, types);
            // Sorting by priority changes nothing only if the stacks already stand in that order.
            Assert.Equal(types.OrderBy(type => priorities[type]), types);
            Assert.All(Camp.Units, stack => Assert.True(stack.Count >= 10));
        }
    }

    [Theory]
    // island size -> the boss that leads its camps; ranges overlap at 16, where the later-starting one wins
    [InlineData(12, EnumUnit.OrcBoss)]
    [InlineData(16, EnumUnit.OrcBoss2)]
    [InlineData(30, EnumUnit.OrcBoss2)]
    public void TheBossIsTheOneMadeForTheLargestIslandsThatFit(int islandSize, EnumUnit boss)
    {
        // A limit left out is open: OrcBoss has no lower bound and OrcBoss2 no upper one, so size
        // 12 fits only the first and size 30 only the second.
        Garrison.SetUnits(
        [
            Fighter(EnumUnit.Militia, 10, 1),
            Fighter(EnumUnit.OrcMilita, 10, 1),
            new UnitData { Type = EnumUnit.OrcBoss, IsBoss = true, MaxIslandSize = 16 },
            new UnitData { Type = EnumUnit.OrcBoss2, IsBoss = true, MinIslandSize = 16 },
        ]);

        Camp.AddBoss(islandSize);

        // The boss is a single unit and stands behind the other stacks, hence the look at the last
        // one.
        Assert.Equal((boss, 1), (Camp.Units[^1].Type, Camp.Units[^1].Count));
        Assert.True(Camp.HasBoss);
        Assert.Equal(Camp.BossCamp, Camp.Sprite);
    }

    [Fact]
    public void ABesiegedCampLoadsBackItsBattleTimerAndBossLook()
    {
        Fill(Camp, (EnumUnit.OrcMilita, 300), (EnumUnit.OrcBoss, 1));
        CampIsland.Units.Transact(EnumUnit.Militia, 10);
        Attack(Camp, (EnumUnit.Militia, 5));
        // The retreat frees the camp for a second attack, so the record comes from a siege that
        // follows an earlier one.
        Battles.RetreatBattle(Camp);
        Attack(Camp, (EnumUnit.Militia, 5));
        var record = Write(Camp);
        // Read before the execution is cleared, because the loaded camp must be due at this very
        // tick.
        var due = Camp.NextExecutionAtTick;

        // Loaded in place of the original, so the loaded timer has that tick to itself.
        Camp.ClearExecution();
        var island = MakeIsland(6, 6);
        var loaded = PlaceCamp(island);
        // Filled with no stacks, so the units compared below can only come from the record.
        Fill(loaded);
        loaded.LoadFromJson(Parse(record));

        // Writing the loaded camp again must give the same text, which compares every written
        // value at once.
        Assert.Equal(record, Write(loaded));
        Assert.Equal(due, loaded.NextExecutionAtTick);
        Assert.True(loaded.IsWaitingForExecution);
        Assert.Equal(EnumIndicator.UnderSiege, loaded.IndicatorHandler!.Current);
        Assert.Equal(loaded.BossCamp, loaded.Sprite);

        // The camp does not guard the boss sector: its look comes from its units.
        Assert.True(EntityLooks.IsBossCamp(loaded.Field!.Object!, island));
    }

    [Theory]
    [InlineData("Units")]
    [InlineData("BattleResult/Duration")]
    [InlineData("IsBattleOver")]
    public void ACampRecordWithoutARequiredKeyFailsToLoad(string path)
    {
        // An attack has to be under way, since the nested path needs a battle result in the
        // record.
        CampIsland.Units.Transact(EnumUnit.Militia, 10);
        Attack(Camp, (EnumUnit.Militia, 5));
        var json = Parse(Write(Camp));
        var parts = path.Split('/');
        // "BattleResult/Duration" removes Duration from the inner object, while a path without a
        // slash removes the key from the record itself.
        var parent = parts.Length == 1 ? json : json[parts[0]]!.AsObject();
        parent.Remove(parts[^1]);

        Assert.Throws<SaveFileException>(() => PlaceCamp(MakeIsland(6, 6)).LoadFromJson(json));
    }

    [Fact]
    public void ARunningSiegeSavedWithoutItsTimerGetsItBack()
    {
        CampIsland.Units.Transact(EnumUnit.Militia, 10);
        Attack(Camp, (EnumUnit.Militia, 5));
        var due = Camp.NextExecutionAtTick;
        var json = Parse(Write(Camp));
        // The record now claims that no timer is set although its battle is still running. Loading
        // must notice the contradiction, set the timer for the old tick and log a warning.
        json["IsWaitingForExecution"] = false;
        Camp.ClearExecution();

        var loaded = PlaceCamp(MakeIsland(6, 6));
        loaded.LoadFromJson(json);

        Assert.True(loaded.IsWaitingForExecution);
        Assert.Equal(due, loaded.NextExecutionAtTick);
        Assert.Contains(Warnings, line => line.Contains("had no timer", StringComparison.Ordinal));
    }

    [Fact]
    public void TheFieldPanelShowsTheOutcomeOnlyOnceTheSiegeIsOver()
    {
        CampIsland.Units.Transact(EnumUnit.Militia, 10);
        Attack(Camp, (EnumUnit.Militia, 5));
        var node = LiveBindingManager.Require.Root.T("Selection").T("Camp");

        Camp.UpdateLiveBindings(node);

        // While the siege runs the outcome is not published as a loss or a blank: the node is
        // absent.
        Assert.False(node.ChildrenLookup.ContainsKey("Result"));
        Assert.Equal(false, node.T("IsBattleOver").LastBoolValue);
        Assert.Equal("5", node.T("Attacker").Children[0].T("Text").LastStringValue);

        RunSiege(Camp);
        Camp.UpdateLiveBindings(node);

        Assert.Equal(true, node.T("Result").T("HasWon").LastBoolValue);
    }

    [Fact]
    public void ASiegeThatEndsWhileAwayEndsAsItWouldOnlineOnlySilently()
    {
        // The second camp stands on an island of its own, so losses from the first siege cannot
        // change the garrison of the second.
        var other = PlaceCamp(MakeIsland(6, 6));
        Islands.Islands.Add(other.Island!);
        var online = Siege(Camp, away: false);
        Assert.Single(Sounds, sound => sound == Battles.BattleVictorySound || sound == Battles.BattleLoseSound);

        // Cleared so that the last check hears the second siege alone.
        Sounds.Clear();
        var replayed = Siege(other, away: true);

        Assert.Equal(online, replayed);
        // The start sound remains because the attack begins before the clock goes offline; the end
        // adds none.
        Assert.Equal([Battles.BattleStartSound], Sounds);
    }

    /// <summary>The same battle each time: its record, the camp's state at the end and the garrison once it is resolved.</summary>
    private (string Result, bool IsOver, EnumIndicator? Shown, int Militia, int Busy, int Left) Siege(EnemyCamp camp, bool away)
    {
        Fill(camp, (EnumUnit.OrcMilita, 30));
        var units = camp.Island!.Units;
        units.Transact(EnumUnit.Militia, 20);
        // Seeded directly before the attack, so both runs draw the same numbers.
        Platform.Random.InitState(11);
        Attack(camp, (EnumUnit.Militia, 20));
        // The duration is in seconds and the clock counts ticks; five ticks more carry the clock
        // past the end of the battle.
        var ticks = (camp.BattleResult!.Duration * GameTimeManager.TICKS_PER_SECOND) + 5;
        if (away)
        {
            Clock.GoOffline();
            Clock.ProcessOfflineTicks(ticks);
            Clock.GoOnline();
        }
        else
        {
            RunTo(GameTimeManager.CurrentTick + ticks);
        }

        // Record and state are taken before the battle is resolved, since resolving it can remove
        // the camp.
        var result = Encoding.UTF8.GetString(JsonExtensions.SerializeToUtf8(camp.BattleResult!, indented: false));
        var state = (camp.IsBattleOver, camp.IndicatorHandler!.Current);
        Battles.ResolveBattle(camp);
        // A camp without a field is gone from the map and counts as zero units left.
        return (result, state.IsBattleOver, state.Current, units.UnitCount(EnumUnit.Militia), units.GetUnitStorage(EnumUnit.Militia)!.Busy, camp.Field is null ? 0 : camp.TotalCount);
    }

    private static string Write(EnemyCamp camp)
    {
        var buffer = new MemoryStream();
        // The writer must be disposed before the buffer is read, otherwise text it still holds
        // would be missing.
        using (var writer = new Utf8JsonWriter(buffer))
        {
            // The camp writes only its properties, so the enclosing object has to be opened and
            // closed here.
            writer.WriteStartObject();
            camp.WriteAsJson(writer);
            writer.WriteEndObject();
        }

        return Encoding.UTF8.GetString(buffer.ToArray());
    }

    private static JsonObject Parse(string text) => JsonNode.Parse(text)!.AsObject();
}
