/*
 * Checks counting, harvesting and seeding through a grid field. The constructor puts four resource
 * fields around the empty centre (1, 1), one of them locked, and each test starts from that
 * layout. Counting looks from the centre at its surroundings, while taps act on the spots of a
 * single field and credit the island's storage.
 */
using Archipel.Economy;
using Archipel.Tests.Production;
using Archipel.World;

namespace Archipel.Tests.World;

/// <summary>The resource and tap operations of a field, with real resource fields on a small island.</summary>
public sealed class GridFieldResourceTests : ProductionTest
{
    private readonly Island island;

    public GridFieldResourceTests()
    {
        island = MakeIsland(3, 3);

        // Around (1, 1): a grown forest west, a bare forest east, a wheat field north and a locked forest south.
        Generate(island, FieldOf("Forest", Tree(2), min: 2, max: 2), 0, 1);
        var bare = Generate(island, FieldOf("Copse", Tree(2), min: 3, max: 3), 2, 1);
        // Leaves three different spots: the first is bare and unsown, the second is sown and
        // growing, the third is untouched.
        bare.ResourceSpots[0].Deplete();
        bare.ResourceSpots[1].Deplete();
        bare.ResourceSpots[1].Seed();
        Generate(island, FieldOf("Wheatfield", Tree(kind: EnumResource.Wheat), min: 1, max: 1), 1, 2);
        Generate(island, FieldOf("Thicket", Tree(), min: 4, max: 4), 1, 0);
        Field(island, 1, 0).IsUnlocked = false;
    }

    /// <summary>
    /// In range and unlocked are 2 forest, 3 copse and 1 wheat spots, 6 in all and 5 of wood. Only
    /// the copse's first spot is uncultivated, which splits the wood into 1 and 4. The thicket's 4
    /// spots are locked and never counted.
    /// </summary>
    [Theory]
    [InlineData(null, null, 6)]
    [InlineData(EnumResource.Wood, null, 5)]
    [InlineData(EnumResource.Wheat, null, 1)]
    [InlineData(EnumResource.Wood, true, 1)]
    [InlineData(EnumResource.Wood, false, 4)]
    [InlineData(EnumResource.Stone, null, 0)]
    public void ResourceCountSumsTheSpotsOfUnlockedFieldsInRange(EnumResource? kind, bool? uncultivated, int count)
    {
        Assert.Equal(count, Field(island, 1, 1).ResourceCount(1, 0, false, kind, uncultivated));
    }

    [Theory]
    [InlineData(0, 1, EnumResource.Wood, true)]
    [InlineData(0, 1, EnumResource.Wheat, false)]
    [InlineData(1, 2, null, true)]
    [InlineData(1, 0, EnumResource.Wood, false)]
    [InlineData(1, 1, null, false)]
    public void HarvestableMeansAnUnlockedFieldOfThatKindHere(int x, int y, EnumResource? kind, bool harvestable)
    {
        Assert.Equal(harvestable, Field(island, x, y).IsHarvestable(kind));
        // Both questions look at lock and kind, not at the state of the spots: the fully grown
        // forest counts as seedable as well.
        Assert.Equal(harvestable, Field(island, x, y).IsSeedable(kind));
    }

    [Fact]
    public void ATapHarvestsTheFrontMostStandingSpotIntoTheIslandStorage()
    {
        var field = Field(island, 0, 1);
        var spots = field.GetComponents<Archipel.Production.ResourceField>()[0].ResourceSpots;
        // Front-most means the lowest y position.
        var front = spots.OrderBy(s => s.Position.y).First();

        var first = field.Harvest(5);
        var second = field.Harvest(3);

        // A stack has 5 health. The first tap uses up one stack and yields 1 wood; the second
        // takes 3 from the next stack, yields 0 and leaves 5 - 3 = 2.
        Assert.Equal((1, 0), (first, second));
        Assert.Equal(1, front.CurrentAvailableStacks);
        Assert.Equal(2, front.CurrentStackHealth);
        Assert.Equal(1, island.Storage.Balance(EnumResource.Wood));
        Assert.True(field.IsResource);
    }

    [Theory]
    [InlineData(1, 0)]
    [InlineData(1, 1)]
    public void ATapOnALockedFieldOrOneWithoutSpotsHarvestsNothing(int x, int y)
    {
        // Null says there was nothing to tap, unlike 0, which stands for a hit that has not yet
        // finished a stack.
        Assert.Null(Field(island, x, y).Harvest(50));
        Assert.False(Field(island, x, y).Seed());
        Assert.Equal(0, island.Storage.Balance(EnumResource.Wood));
        Assert.All(Field(island, 1, 0).GetComponents<Archipel.Production.Resource>(), spot => Assert.True(spot.IsFull));
    }

    [Fact]
    public void SeedingSowsTheFirstUncultivatedSpotOfEachFieldOnly()
    {
        var copse = Field(island, 2, 1);
        var spots = copse.GetComponents<Archipel.Production.ResourceField>()[0].ResourceSpots;
        // Now the first and third spots are bare and the second is growing. Each call sows one
        // bare spot in list order, so two calls succeed and the third finds nothing.
        spots[2].Deplete();

        Assert.True(copse.Seed());
        Assert.Equal([true, true, false], spots.Select(s => s.IsGrowing));
        Assert.True(copse.Seed());
        Assert.False(copse.Seed());
    }
}
