/*
 * Checks how the stage and growth of a resource spot follow from its stacks and the growth step in
 * progress. A spot is brought into a known state by generating or building its field, harvesting
 * and perhaps sowing, and the game clock is then run on by ticks.
 */
using Archipel.Production;
using Archipel.Tests.Production;
using Archipel.Time;
using Archipel.Ui.MapEntities;
using Archipel.World;

namespace Archipel.Tests.Ui.MapEntities;

public sealed class SpotStageTests : ProductionTest
{
    /// <summary>
    /// Each stack has 5 health. With two stacks, strength 5 leaves one, which already counts as
    /// Grown. Strength 10 takes both: after 2 ticks the spot is still Empty, and after 16 one stack
    /// is back and the second is 6 ticks along, so it is Grown but not Ripe.
    /// </summary>
    [Theory]
    [InlineData(1, true, 0, false, 0, EnumSpotStage.Ripe)]
    [InlineData(1, true, 5, false, 0, EnumSpotStage.Empty)]
    [InlineData(1, true, 5, false, 4, EnumSpotStage.Seedling)]
    [InlineData(1, true, 5, false, 8, EnumSpotStage.Grown)]
    [InlineData(1, true, 5, false, 10, EnumSpotStage.Ripe)]
    [InlineData(1, false, 5, false, 20, EnumSpotStage.Empty)]
    [InlineData(1, false, 5, true, 1, EnumSpotStage.Seedling)]
    [InlineData(1, false, 5, true, 8, EnumSpotStage.Grown)]
    [InlineData(2, true, 5, false, 0, EnumSpotStage.Grown)]
    [InlineData(2, true, 10, false, 2, EnumSpotStage.Empty)]
    [InlineData(2, true, 10, false, 16, EnumSpotStage.Grown)]
    public void TheStageFollowsTheStacksAndTheRunningGrowthStep(int stacks, bool autoSeed, int strength, bool sow, int ticks, EnumSpotStage stage)
    {
        // Two seconds of growth per stack: ten ticks. A harvested spot that sows itself starts bare, a sown one as a seedling.
        var island = MakeIsland(3, 3);
        // Generate places the field with full stacks, which is why strength 0 leaves the spot
        // Ripe.
        var field = Generate(island, FieldOf("Grove", Tree(stacks, health: 5, autoSeed: autoSeed, cooldown: 2f)), 1, 1);
        var spot = field.ResourceSpots[0];
        spot.Harvest(ref strength);
        if (sow)
        {
            spot.Seed();
        }

        RunTo(GameTimeManager.CurrentTick + ticks);

        Assert.Equal(stage, SpotStage.Of(spot).Stage);
    }

    [Fact]
    public void GrowthRisesSmoothlyWithTheGrowthStep()
    {
        var island = MakeIsland(3, 3);
        // Build starts the spot bare, so growth begins at 0.
        var spot = Build(island, FieldOf("Grove", Tree(2, cooldown: 2f)), 1, 1).ResourceSpots[0];
        var seen = new List<float>();
        // Two stacks take twenty ticks. Reading before each tick gives samples at ticks 0 to 18,
        // the last near 18 / 20 = 0.9.
        for (var i = 0; i < 19; i++)
        {
            seen.Add(SpotStage.Of(spot).Growth);
            RunTo(GameTimeManager.CurrentTick + 1);
        }

        // Equal to its own sorted copy means the growth never falls between two samples.
        Assert.Equal(seen.Order(), seen);
        Assert.InRange(seen[^1], 0.9f, 1f);
        Assert.Equal(0f, seen[0]);
    }
}
