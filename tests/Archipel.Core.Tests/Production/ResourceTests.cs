/*
 * Tests a single Resource spot: taking damage, emptying, growing back, its image and sound, and
 * its saved record. Spots come from Generate and so start full and idle; Deplete followed by Seed
 * brings one to the start of its growth. Growth adds one stack per cooldown, and at 5 ticks a
 * second the usual 2 seconds are 10 ticks. Harvest takes its strength by reference and leaves in
 * it what the spot could not use.
 */
using System.Text.Json.Nodes;
using Archipel.Content;
using Archipel.Persistence;
using Archipel.Production;
using Archipel.Time;
using Archipel.World;

namespace Archipel.Tests.Production;

public sealed class ResourceTests : ProductionTest
{
    private readonly Island island;

    public ResourceTests()
    {
        island = MakeIsland(3, 3);
    }

    /// <summary>
    /// Stacks have health 5 and yield 3 when finished. A blow of 12 spends 5 + 5 + 2, so it yields
    /// 6 and leaves one stack with health 3. Blows of 2 and 13 spend exactly 15 and empty the spot.
    /// Against two stacks a blow of 20 uses 10 and hands 10 back. Zero or negative strength does
    /// nothing and comes back unchanged.
    /// </summary>
    [Theory]
    // stacks, strengths dealt one after the other, yields, stacks and health left, strength handed back by the last blow
    [InlineData(3, new[] { 1, 1, 1, 1 }, new[] { 0, 0, 0, 0 }, 3, 1, 0)]
    [InlineData(3, new[] { 1, 1, 1, 1, 1 }, new[] { 0, 0, 0, 0, 3 }, 2, 5, 0)]
    [InlineData(3, new[] { 12 }, new[] { 6 }, 1, 3, 0)]
    [InlineData(3, new[] { 5 }, new[] { 3 }, 2, 5, 0)]
    [InlineData(3, new[] { 2, 13 }, new[] { 0, 9 }, 0, 0, 0)]
    [InlineData(2, new[] { 20 }, new[] { 6 }, 0, 0, 10)]
    [InlineData(2, new[] { 0, -4 }, new[] { 0, 0 }, 2, 5, -4)]
    public void DamageCompletesStacksAndCarriesTheRestIntoTheNext(int stacks, int[] blows, int[] yields, int stacksLeft, int healthLeft, int handedBack)
    {
        var spot = Generate(island, FieldOf("Grove", Tree(stacks, health: 5, amount: 3)), 1, 1).ResourceSpots[0];

        var got = new List<int>();
        var strength = 0;
        foreach (var blow in blows)
        {
            // Set afresh for each blow, since Harvest changes it; after the loop it holds what the
            // last blow left.
            strength = blow;
            got.Add(spot.Harvest(ref strength));
        }

        Assert.Equal(yields, got);
        Assert.Equal((stacksLeft, healthLeft, handedBack), (spot.CurrentAvailableStacks, spot.CurrentStackHealth, strength));
    }

    /// <summary>
    /// The first blow empties both stacks. The second meets an empty spot, so it must yield
    /// nothing, keep its strength of 20 and not raise the event again, even when auto seeding has
    /// already started new growth.
    /// </summary>
    [Theory]
    [InlineData(false, true, false)]
    [InlineData(true, false, true)]
    public void TheLastStackEmptiesTheSpotOnceAndOnlyAutoSeedSowsIt(bool autoSeed, bool uncultivated, bool growing)
    {
        var spot = Generate(island, FieldOf("Grove", Tree(2, autoSeed: autoSeed)), 1, 1).ResourceSpots[0];
        var depleted = 0;
        Field(island, 1, 1).OnResourceDepleted += () => depleted++;
        // Moves off tick 0 so that LastDepletedTick cannot match by being unset.
        RunTo(40);

        var strength = 20;
        spot.Harvest(ref strength);
        strength = 20;
        var again = spot.Harvest(ref strength);

        Assert.Equal(1, depleted);
        Assert.Equal((0, 20), (again, strength));
        Assert.Equal(40, spot.LastDepletedTick);
        Assert.Equal((uncultivated, growing), (spot.IsUncultivated, spot.IsGrowing));
    }

    /// <summary>
    /// Sown at tick 10, the spot gains stacks at ticks 20, 30 and 40. At tick 29 it therefore still
    /// has one, already at full health. Sowing a full spot must not schedule any growth.
    /// </summary>
    [Fact]
    public void ASownSpotGrowsOneStackPerCooldownUntilFullThenStops()
    {
        var spot = Generate(island, FieldOf("Grove", Tree(3, cooldown: 2f)), 1, 1).ResourceSpots[0];
        var refills = 0;
        Field(island, 1, 1).OnResourceRefilled += () => refills++;
        spot.Deplete();
        RunTo(10);
        spot.Seed();

        RunTo(29);
        Assert.Equal(1, spot.CurrentAvailableStacks);
        Assert.Equal(5, spot.CurrentStackHealth);
        RunTo(40);

        Assert.Equal((3, 3), (spot.CurrentAvailableStacks, refills));
        Assert.False(spot.IsWaitingForExecution);
        spot.Seed();
        Assert.False(spot.IsWaitingForExecution);
    }

    /// <summary>
    /// Two stacks have grown by tick 20 and the blow removes one. Growth goes on without a new
    /// sowing, so tick 30 brings the second back and the third is still to come.
    /// </summary>
    [Fact]
    public void APartlyHarvestedSpotThatWasSownKeepsGrowing()
    {
        var spot = Generate(island, FieldOf("Grove", Tree(3, cooldown: 2f)), 1, 1).ResourceSpots[0];
        spot.Deplete();
        spot.Seed();
        RunTo(20);
        var strength = 5;
        spot.Harvest(ref strength);

        RunTo(30);

        Assert.Equal(2, spot.CurrentAvailableStacks);
        Assert.True(spot.IsWaitingForExecution);
    }

    /// <summary>
    /// The sprite index points into the four sprites set by Tree. An empty spot shows 1 once sown,
    /// but an auto seeding one stays at 0, and only an unsown spot has its animation frozen.
    /// </summary>
    [Theory]
    [InlineData(false, "uncultivated", 0, Resource.ANIMATION_FREEZE)]
    [InlineData(false, "sown", 1, AnimationCue.IDLE)]
    [InlineData(true, "sown", 0, AnimationCue.IDLE)]
    [InlineData(false, "nearly grown", 2, AnimationCue.IDLE)]
    [InlineData(false, "full", 3, AnimationCue.IDLE)]
    public void TheImageFollowsTheGrowthStage(bool autoSeed, string state, int sprite, string animation)
    {
        var spot = Generate(island, FieldOf("Grove", Tree(1, autoSeed: autoSeed, cooldown: 2f)), 1, 1).ResourceSpots[0];
        RunTo(20);
        if (state != "full")
        {
            spot.Deplete();
            if (state != "uncultivated")
            {
                spot.Seed();
            }
        }

        if (state == "nearly grown")
        {
            // Eight of the ten growth ticks have passed, so there is still no stack but the image
            // has moved on. UpdateSprite is called so that the check does not rely on a refresh in
            // between.
            RunTo(28);
            spot.UpdateSprite();
        }

        Assert.Equal((sprite, animation), (spot.SpriteIndex, spot.Animation.State));
    }

    [Fact]
    public void HarvestingOnlineSoundsAndAnimatesButTheReplaySkipsBoth()
    {
        var tree = Tree(3);
        tree.HarvestSound = "Chop";
        var spot = Generate(island, FieldOf("Grove", tree), 1, 1).ResourceSpots[0];

        var strength = 5;
        spot.Harvest(ref strength);
        Assert.Equal((1, "Chop", Resource.ANIMATION_HARVESTED), (spot.Sounds.Count, spot.Sounds.Last!.Sound, spot.Animation.State));
        Assert.InRange(spot.Sounds.Last.Pitch, 0.95f, 1.05f);

        // While time is replayed the harvest itself must still count, so the stacks drop from 2 to
        // 1, but the sound count stays where it was.
        Clock.GoOffline();
        strength = 5;
        spot.Harvest(ref strength);
        Assert.Equal(1, spot.Sounds.Count);
        Assert.Equal(1, spot.CurrentAvailableStacks);
    }

    /// <summary>
    /// A cooldown of 3 seconds is 15 ticks, so 37 ticks give two stacks with the next one 8 ticks
    /// away. The two spots start at different ticks, which is why the time to the next execution is
    /// compared and not the tick itself. Four stacks keep either from filling up in that time.
    /// </summary>
    [Fact]
    public void GrowthReplayedOfflineEndsWhereTheSameTimeOnlineEnds()
    {
        var online = Generate(island, FieldOf("Grove", Tree(4, cooldown: 3f)), 0, 0).ResourceSpots[0];
        var offline = Generate(island, FieldOf("Copse", Tree(4, cooldown: 3f)), 2, 2).ResourceSpots[0];
        online.Deplete();
        online.Seed();
        RunTo(37);
        var onlineState = (online.CurrentAvailableStacks, online.NextExecutionAtTick - GameTimeManager.CurrentTick);

        offline.Deplete();
        offline.Seed();
        Clock.GoOffline();
        WallClock.Advance(TimeSpan.FromSeconds(37 / 5f));
        Clock.GoOnline();

        Assert.Equal(onlineState, (offline.CurrentAvailableStacks, offline.NextExecutionAtTick - GameTimeManager.CurrentTick));
    }

    [Fact]
    public void TheRecordRestoresStacksHealthAndGrowth()
    {
        var data = FieldOf("Grove", Tree(3, cooldown: 2f));
        var spot = Generate(island, data, 1, 1).ResourceSpots[0];
        spot.Deplete();
        spot.Seed();
        RunTo(20);
        var strength = 2;
        spot.Harvest(ref strength);
        var record = Record(spot);

        // The copy starts full and idle, so its growth and its damaged stack can only come from
        // the record. The tick of the next execution is kept as it was, not restarted from a whole
        // cooldown.
        var copy = Generate(island, data, 0, 0).ResourceSpots[0];
        copy.LoadFromJson(record);

        Assert.Equal((2, 3), (copy.CurrentAvailableStacks, copy.CurrentStackHealth));
        Assert.Equal(spot.NextExecutionAtTick, copy.Execution!.TriggersAtTick);
        Assert.Equal(0, copy.LastDepletedTick);
    }

    /// <summary>
    /// Seven stacks are cut to the maximum of 3 and a health of -2 is raised to 1, with a warning.
    /// Being full after that, the spot must ignore the waiting flag in the record.
    /// </summary>
    [Fact]
    public void AFullSpotLoadedAsWaitingDoesNotGrowAndBrokenNumbersAreClamped()
    {
        var spot = Generate(island, FieldOf("Grove", Tree(3)), 1, 1).ResourceSpots[0];
        var record = Record(spot);
        record["IsWaitingForExecution"] = true;
        record["current_available_stacks"] = 7;
        record["current_stack_health"] = -2;

        spot.LoadFromJson(record);

        Assert.Equal((3, 1), (spot.CurrentAvailableStacks, spot.CurrentStackHealth));
        Assert.False(spot.IsWaitingForExecution);
        Assert.Contains(Warnings, w => w.Contains("using 3 stacks of health 1", StringComparison.Ordinal));
    }

    [Theory]
    [InlineData("current_stack_health")]
    [InlineData("current_available_stacks")]
    public void ARecordWithoutItsStacksFailsTheLoadAndChangesNothing(string key)
    {
        var spot = Generate(island, FieldOf("Grove", Tree(3)), 1, 1).ResourceSpots[0];
        var record = Record(spot);
        record.Remove(key);
        // Harvested after the record was taken, so the spot at 2 stacks with health 4 differs from
        // the recorded 3 and 5. A load that applied one value before failing on the missing one
        // would show.
        var strength = 6;
        spot.Harvest(ref strength);

        Assert.Throws<SaveFileException>(() => spot.LoadFromJson(record));
        Assert.Equal((2, 4), (spot.CurrentAvailableStacks, spot.CurrentStackHealth));
    }

    /// <summary>
    /// Zero and negative numbers are refused while loading, and the path must lead into the nested
    /// Spot, not just to the component.
    /// </summary>
    [Theory]
    [InlineData("\"HealthPerStack\": 0", "$.Components[0].Spot.HealthPerStack")]
    [InlineData("\"AvailableStacks\": 0", "$.Components[0].Spot.AvailableStacks")]
    [InlineData("\"Cooldown\": 0", "$.Components[0].Spot.Cooldown")]
    [InlineData("\"Cooldown\": -1.5", "$.Components[0].Spot.Cooldown")]
    public void ContentWithAnUnplayableSpotIsRejected(string fault, string path)
    {
        using var folder = new ContentFolder();
        folder.Write("entities/Grove.json", """
            { "Identifier": "Grove", "IsBuilding": false,
              "Components": [ { "Type": "ResourceField", "ResourceType": "Wood",
                "Spot": { "ResourceType": "Wood", FAULT } } ] }
            """.Replace("FAULT", fault, StringComparison.Ordinal));

        var failure = Assert.Throws<ContentLoadException>(folder.Load);

        Assert.Contains(failure.Errors, e => e.JsonPath == path);
    }

    /// <summary>
    /// Goes through the game's own serializer and parses the result into a tree of its own, so
    /// tests can alter or remove keys without touching the spot.
    /// </summary>
    private static JsonObject Record(Resource spot) =>
        JsonNode.Parse(JsonExtensions.SerializeToUtf8(spot, indented: false))!.AsObject();
}
