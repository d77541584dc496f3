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
    public void TheVantlerHutUpgradesToTheColonistHouseOfTheNextTier()
    {
        Assert.Equal([EnumPopulationTier.Vantler, EnumPopulationTier.Colonist], Manager.PopulationTierDatas.Select(data => data.Tier));
        var hut = Prefabs.GetGameEntityPrefab("VantlerHouse").Components.OfType<House>().Single();
        var colonist = hut.UpgradesTo!.Components.OfType<House>().Single();

        Assert.Same(Manager.PopulationTierDatas[0], hut.Data);
        Assert.Same(Manager.PopulationTierDatas[1], colonist.Data);
        Assert.False(colonist.HasUpgrade);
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

        Assert.Equal(10, house.CurrentPopulation);
        Assert.True(house.IsFull);
        Assert.Equal(10, Manager.MaxPopulation(EnumPopulationTier.Vantler));
        Assert.True(Active.Storage.Balance(EnumResource.Fish) < 100);
    }
}
