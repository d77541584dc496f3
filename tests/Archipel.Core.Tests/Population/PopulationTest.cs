using Archipel.Economy;
using Archipel.Foundation;
using Archipel.Hosting;
using Archipel.Population;
using Archipel.Tests.Economy;
using Archipel.World;

namespace Archipel.Tests.Population;

/// <summary>An economy with the population manager, a garrison registry and small tier and house definitions made on demand.</summary>
public abstract class PopulationTest : EconomyTest
{
    protected PopulationTest(ScenePart more = ScenePart.None)
        : base(ScenePart.Population | ScenePart.Garrison | more)
    {
        Manager = PopulationManager.Require;
        Garrison = Archipel.Military.GarrisonManager.Require;
    }

    protected PopulationManager Manager { get; }

    protected Archipel.Military.GarrisonManager Garrison { get; }

    protected static Rational R(long numerator, long denominator = 1) => new(numerator, denominator);

    protected static PopulationConsumptionData Good(EnumResource resource, Rational amount, Rational? production = null, bool startFulfilled = false) =>
        new() { ConsumedResource = resource, ConsumedAmount = amount, ProductionAmount = production ?? Rational.zero, StartFulfilled = startFulfilled };

    /// <summary>Sets the manager's tiers to <paramref name="tiers"/>, filling the ones below with empty definitions.</summary>
    protected void SetTiers(params PopulationTierData[] tiers)
    {
        var all = new List<PopulationTierData>(tiers);
        for (var tier = EnumPopulationTier.Vantler; tier < tiers.Max(t => t.Tier); tier++)
        {
            if (!all.Exists(t => t.Tier == tier))
            {
                all.Add(new PopulationTierData { Tier = tier });
            }
        }

        Manager.SetTiers(all);
    }

    /// <summary>A registered house definition of <paramref name="tier"/>.</summary>
    protected GameEntityData HouseOf(PopulationTierData tier, string identifier = "Hut", GameEntityData? upgradesTo = null, params ResourceItem[] cost) =>
        Define(new GameEntityData
        {
            Identifier = identifier,
            Cost = cost,
            Components = [new House { Data = tier, UpgradesTo = upgradesTo }],
        });

    /// <summary>Builds a house of <paramref name="definition"/> on the active island at (x, y).</summary>
    protected House Build(GameEntityData definition, int x, int y = 0, Island? island = null)
    {
        island ??= Active;
        var entity = island.Build(island.GetField(new GridCoordinate(x, y)), definition)!;
        Assert.True(entity.TryGetComponent<House>(out var house));
        return house;
    }

    /// <summary>Sets the house's inhabitants the way a loaded save does.</summary>
    protected static void Settle(House house, Rational population) =>
        house.LoadFromJson(new System.Text.Json.Nodes.JsonObject
        {
            ["CurrentPopulation"] = new System.Text.Json.Nodes.JsonObject { ["Numerator"] = population.Numerator, ["Denominator"] = population.Denominator },
        });

    protected PopulationTier TierOf(EnumPopulationTier tier, Island? island = null) => (island ?? Active).Population.Tier(tier)!;
}
