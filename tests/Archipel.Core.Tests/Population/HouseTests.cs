/*
 * Checks how a single house behaves: how its population drifts toward a target, how supplied goods
 * and services become one satisfaction value, and when an upgrade is allowed and carried out. The
 * tests place a real house on the active island, give it inhabitants through Settle, which takes
 * the loading path, and then call the house directly; no game ticks are run, so one Grow call
 * stands for one cycle. The constructor sets the tier before any house is built. For the upgrade
 * tests the target from UpgradeTarget must exist before ContentHouse, since the house definition
 * refers to it.
 */
using Archipel.Economy;
using Archipel.Foundation;
using Archipel.Population;
using Archipel.World;

namespace Archipel.Tests.Population;

public sealed class HouseTests : PopulationTest
{
    private readonly PopulationTierData vantler = new() { Tier = EnumPopulationTier.Vantler, PopulationPerHouse = 10 };

    public HouseTests() => SetTiers(vantler);

    /// <summary>
    /// A rise goes by 1/10 a cycle and a fall by 1/60: from 2 to 5 takes 3 / (1/10) = 30 cycles,
    /// from 10 to 2 takes 8 / (1/60) = 480. The target is capacity times satisfaction but not below
    /// 2, which is why a satisfaction of zero settles at 2.
    /// </summary>
    public static TheoryData<int, Rational, Rational, int, Rational> Growth => new()
    {
        // per house, satisfaction, start, cycles until settled, settled at
        { 10, new Rational(1, 2), (Rational)2, 30, (Rational)5 },
        { 10, Rational.zero, (Rational)10, 480, (Rational)2 },
        { 10, Rational.one, (Rational)2, 80, (Rational)10 },
        // 16/3 is off the tenths: the 34th step stops on it instead of passing it.
        { 8, new Rational(2, 3), (Rational)2, 34, new Rational(16, 3) },
        // Off the sixtieths on the way down as well.
        { 8, new Rational(2, 3), (Rational)8, 160, new Rational(16, 3) },
    };

    [Theory]
    [MemberData(nameof(Growth))]
    public void AHouseMovesTowardItsTargetAndSettlesThere(int perHouse, Rational satisfaction, Rational start, int cycles, Rational settled)
    {
        var house = Build(HouseOf(new PopulationTierData { Tier = EnumPopulationTier.Vantler, PopulationPerHouse = perHouse }), 0);
        Settle(house, start);
        var growing = settled > start;

        // Stops one cycle short of the expected count, so a house that arrives too early fails the
        // test just as a late one does.
        for (var cycle = 1; cycle < cycles; cycle++)
        {
            house.Grow(satisfaction);
            Assert.Equal(growing, house.IsGrowing);
            Assert.NotEqual(settled, house._CurrentPopulation);
        }

        house.Grow(satisfaction);
        Assert.Equal(settled, house._CurrentPopulation);

        // IsGrowing has three states: true on the way up, false on the way down and null once
        // settled. More cycles must not push the value off its target.
        for (var cycle = 0; cycle < 3; cycle++)
        {
            house.Grow(satisfaction);
            Assert.Null(house.IsGrowing);
            Assert.Equal(settled, house._CurrentPopulation);
        }
    }

    /// <summary>
    /// The result is (goods * their satisfaction + services met) / (goods + services wanted). Two
    /// fully supplied goods with one of two services give (2 + 1) / 4 = 3/4.
    /// </summary>
    [Theory]
    [InlineData(3, 1, 2, 1, 2, 1, 2)] // three goods at a half, one of two services: (3/2 + 1) / 5
    [InlineData(2, 1, 1, 1, 2, 3, 4)]
    [InlineData(1, 1, 1, 0, 2, 1, 3)]
    [InlineData(0, 0, 1, 1, 1, 1, 1)] // a group of services only
    public void GoodsAndServicesWeighAlike(int goods, long num, long den, int met, int total, long expectedNum, long expectedDen)
    {
        var flags = new[] { EnumFieldFlag.DrinkingWaterNearby, EnumFieldFlag.TavernNearby };
        var wants = new PopulationWantsData { Effects = [.. flags.Take(total).Select(flag => new PopulationEffectData { Flag = flag })] };
        var house = Build(HouseOf(vantler), 0);
        foreach (var flag in flags.Take(met))
        {
            house.Field!.ApplyEffect(flag);
        }

        Assert.Equal((met, total), house.EffectSatisfaction(wants));
        Assert.Equal(R(expectedNum, expectedDen), house.NeedsSatisfaction(wants, R(num, den), goods));
        // With no services wanted, the goods' satisfaction comes back unchanged, even for zero
        // goods, where the weighted mean would divide zero by zero.
        Assert.Equal(R(num, den), house.NeedsSatisfaction(new PopulationWantsData(), R(num, den), goods));
    }

    /// <summary>
    /// The first row meets all conditions: 10 of 10 inhabitants, both satisfactions at exactly one
    /// and the full price of 100 coins. Each further row misses a single condition by a small step,
    /// so near misses such as 99/100 must not round up.
    /// </summary>
    [Theory]
    [InlineData(10, 1, 1, 1, 1, 100, true)]
    [InlineData(10, 1, 1, 99, 100, 100, false)]
    [InlineData(9, 1, 1, 1, 1, 100, false)]
    [InlineData(10, 99, 100, 1, 1, 100, false)]
    [InlineData(10, 1, 1, 1, 1, 99, false)]
    public void OnlyAFullContentAffordableHouseMayUpgrade(int population, long basicNum, long basicDen, long luxuryNum, long luxuryDen, int coins, bool expected)
    {
        var better = Define(new GameEntityData { Identifier = "Better", Cost = [new ResourceItem(EnumResource.Coin, 100)], Components = [new House { Data = vantler }] });
        var house = Build(HouseOf(vantler, upgradesTo: better), 0);
        Settle(house, (Rational)population);
        house.BasicNeedsSatisfaction(R(basicNum, basicDen), 1);
        house.LuxuryNeedsSatisfaction(R(luxuryNum, luxuryDen), 1);
        Global.Transact(EnumResource.Coin, coins);

        Assert.Equal(expected, house.CanUpgrade);
    }

    /// <summary>
    /// The range runs from 2 to the tier's 10 per house: 50 becomes 10, 1/2 and -7/2 become 2, and
    /// 31/4 is kept as a fraction.
    /// </summary>
    [Theory]
    [InlineData(50, 1, 10, 1)]
    [InlineData(1, 1, 2, 1)]
    [InlineData(-7, 2, 2, 1)]
    [InlineData(31, 4, 31, 4)]
    public void ALoadedPopulationIsClampedIntoTheHousesRange(long num, long den, long expectedNum, long expectedDen)
    {
        var house = Build(HouseOf(vantler), 0);
        Settle(house, R(num, den));
        Assert.Equal(R(expectedNum, expectedDen), house._CurrentPopulation);
    }

    /// <summary>
    /// The ten inhabitants move into the new house as far as it holds them: a capacity of 15 keeps
    /// all 10, a capacity of 6 leaves 6.
    /// </summary>
    [Theory]
    [InlineData(15, 10)]
    [InlineData(6, 6)]
    public void AnUpgradePaysReplacesTheHouseAndMovesTheInhabitantsAlong(int colonistsPerHouse, int carried)
    {
        var colonist = new PopulationTierData { Tier = EnumPopulationTier.Colonist, PopulationPerHouse = colonistsPerHouse };
        SetTiers(vantler, colonist);
        var house = ContentHouse(UpgradeTarget(colonist));
        var field = house.Field!;

        var upgraded = house.Upgrade();

        Assert.NotNull(upgraded);
        Assert.Same(field, upgraded.Field);
        Assert.Equal("ColonistHut", field.Object!.Prefab.Identifier);
        Assert.Equal((Rational)carried, upgraded._CurrentPopulation);
        Assert.Equal(0, Global.Balance(EnumResource.Coin));
        // Both stores pay: the 100 coins come from the global balance and 2 of the 5 wood from the
        // island's storage.
        Assert.Equal(3, Active.Storage.Balance(EnumResource.Wood));
        Assert.False(TierOf(EnumPopulationTier.Vantler).HasPopulation);
        Assert.Same(upgraded, Assert.Single(TierOf(EnumPopulationTier.Colonist).Houses));
        // The new tier's peak counts those who fitted in, so with a capacity of 6 it is 6 and not
        // 10.
        Assert.Equal(carried, Manager.MaxPopulation(EnumPopulationTier.Colonist));
    }

    /// <summary>
    /// ContentHouse has already asserted CanUpgrade, so that property does not cover the missing
    /// fertility. Upgrade finds it out itself, and must do so before paying or clearing the field;
    /// it then returns null and logs a warning naming the target.
    /// </summary>
    [Fact]
    public void AnUpgradeThatCannotStandOnTheFieldPaysAndClearsNothing()
    {
        var colonist = new PopulationTierData { Tier = EnumPopulationTier.Colonist };
        SetTiers(vantler, colonist);
        var target = UpgradeTarget(colonist, EnumFertility.Wheat);
        var house = ContentHouse(target);

        Assert.Null(house.Upgrade());

        Assert.True(house.Field!.Object!.TryGetComponent<House>(out var still));
        Assert.Same(house, still);
        Assert.Equal(100, Global.Balance(EnumResource.Coin));
        Assert.Equal(5, Active.Storage.Balance(EnumResource.Wood));
        Assert.Equal(0, Manager.MaxPopulation(EnumPopulationTier.Colonist));
        Assert.Contains(Warnings, line => line.Contains("ColonistHut", StringComparison.Ordinal));
    }

    /// <summary>
    /// IsBuildable is false, yet the upgrade still places this entity. Asking for a fertility is
    /// what makes the target impossible on the test field.
    /// </summary>
    private GameEntityData UpgradeTarget(PopulationTierData colonist, EnumFertility fertility = EnumFertility.None) => Define(new GameEntityData
    {
        Identifier = "ColonistHut",
        IsBuildable = false,
        NeededFertility = fertility,
        Cost = [new ResourceItem(EnumResource.Coin, 100), new ResourceItem(EnumResource.Wood, 2)],
        Components = [new House { Data = colonist }],
    });

    // A full house whose needs were all met at the last cycle, with the upgrade's price in store.
    private House ContentHouse(GameEntityData target)
    {
        var house = Build(HouseOf(vantler, upgradesTo: target), 2, 2);
        Settle(house, (Rational)10);
        house.BasicNeedsSatisfaction(Rational.one, 1);
        house.LuxuryNeedsSatisfaction(Rational.one, 1);
        Global.Transact(EnumResource.Coin, 100);
        Active.Storage.Transact(EnumResource.Wood, 5);
        Assert.True(house.CanUpgrade);
        return house;
    }
}
