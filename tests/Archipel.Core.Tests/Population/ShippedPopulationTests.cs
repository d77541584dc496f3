/*
 * Checks the real content copied next to the test binaries instead of made-up fixtures: the
 * upgrade chain of the houses, the growth of a supplied house over time, and the supply chain
 * behind each consumed good. The database is static and lazy, so it is loaded once and shared by
 * the tests. The constructor runs before each test and registers the prefabs and then the tiers,
 * which the tests read back through the prefab registry and the population manager.
 */
using Archipel.Content;
using Archipel.Economy;
using Archipel.Foundation;
using Archipel.Population;
using Archipel.World;

namespace Archipel.Tests.Population;

/// <summary>The shipped tiers and houses: they load, chain up, and a fed colony grows on the clock.</summary>
public sealed class ShippedPopulationTests : PopulationTest
{
    private static readonly Lazy<ContentDatabase> Content = new(() =>
        ContentLoader.Load(ContentSchema.ForGame(), Path.Combine(AppContext.BaseDirectory, "content")));

    public ShippedPopulationTests()
    {
        Prefabs.SetEntities(Content.Value);
        Manager.SetTiers(Content.Value);
    }

    [Fact]
    public void EachHouseUpgradesToTheHouseOfTheNextTierUpToTheLast()
    {
        // Sequence equality asks for one data entry per enum value, in the enum's order; a
        // missing, doubled or misplaced tier fails here.
        Assert.Equal(Enum.GetValues<EnumPopulationTier>(), Manager.PopulationTierDatas.Select(data => data.Tier));
        var house = Prefabs.GetGameEntityPrefab("VantlerHouse").Components.OfType<House>().Single();
        foreach (var data in Manager.PopulationTierDatas)
        {
            Assert.Same(data, house.Data);
            // The last tier is left out because it has no next house; the house reached there must
            // report no upgrade.
            if (data != Manager.PopulationTierDatas[^1])
            {
                house = house.UpgradesTo!.Components.OfType<House>().Single();
            }
        }

        Assert.False(house.HasUpgrade);
        Assert.All(Manager.PopulationTierDatas, data => Assert.NotEmpty(data.BasicNeeds.ConsumedResources));
    }

    [Fact]
    public void AFedVantlerHutFillsUpAndStaysFull()
    {
        Clock.GoOnline();
        Active.Storage.Transact(EnumResource.Fish, 100);
        var house = Build(Prefabs.GetGameEntityPrefab("VantlerHouse"), 1, 1);

        // Moving in at a tenth of an inhabitant a second: 2 to 10 takes 80 cycles.
        RunTo(5 * 82);

        // Growth from 2 to 10 needs (10 - 2) / 0.1 = 80 cycles and the run lasts 82, so exactly 10
        // also shows that the house stops at its limit.
        Assert.Equal(10, house.CurrentPopulation);
        Assert.True(house.IsFull);
        Assert.Equal(10, Manager.MaxPopulation(EnumPopulationTier.Vantler));
        Assert.True(Active.Storage.Balance(EnumResource.Fish) < 100);
    }

    [Fact]
    public void EveryGoodATierConsumesComesFromABuildingWhoseInputsComeFromTheMap()
    {
        var buildings = Prefabs.Entities;
        var fromMap = buildings.SelectMany(building => building.Components.OfType<Archipel.Production.Harvester>())
            .SelectMany(harvester => new[] { harvester.IsHarvester ? harvester.HarvestedResource : EnumResource.None, harvester.IsGatherer ? harvester.GatheredResource : EnumResource.None })
            .Where(resource => resource != EnumResource.None)
            .ToHashSet();
        var factories = buildings.SelectMany(building => building.Components.OfType<Archipel.Production.Factory>()).ToList();

        // The depth limit ends the recursion when recipes form a circle: at depth 8 only goods
        // taken from the map still count. A factory without inputs passes, since All holds for an
        // empty list.
        bool Obtainable(EnumResource good, int depth) =>
            fromMap.Contains(good)
            || (depth < 8 && factories.Any(factory =>
                factory.Produces.Any(line => line.Resource == good)
                && factory.Consumes.All(line => Obtainable(line.Resource, depth + 1))));

        var goods = Manager.PopulationTierDatas
            .SelectMany(data => data.BasicNeeds.ConsumedResources.Concat(data.LuxuryNeeds.ConsumedResources))
            .Select(need => need.ConsumedResource)
            .Distinct();
        Assert.All(goods, good => Assert.True(Obtainable(good, 0), ResourceMethods.Name(good) + " has no chain"));
    }
}
