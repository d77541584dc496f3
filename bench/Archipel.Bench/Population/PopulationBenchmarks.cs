using Archipel.Archipelago;
using Archipel.Economy;
using Archipel.Foundation;
using Archipel.Hosting;
using Archipel.Platform;
using Archipel.Platform.Headless;
using Archipel.Population;
using Archipel.Time;
using Archipel.World;
using BenchmarkDotNet.Attributes;

namespace Archipel.Bench.Population;

/// <summary>
/// One consumption cycle of a tier of 25 or 400 houses with three basic goods, two luxury goods
/// and a service: the unit of every replayed second. The houses move in groups of houses alike,
/// so the cycle should cost about the same for both.
/// </summary>
[MemoryDiagnoser]
public class PopulationBenchmarks
{
    private Scene? scene;
    private PopulationTier tier = null!;
    private Island island = null!;

    /// <summary>Houses along each side of the square they stand in.</summary>
    [Params(5, 20)]
    public int Side { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        scene = new Scene(HeadlessPlatform.Create());
        GameComposition.Compose(ScenePart.Bindings | ScenePart.Economy | ScenePart.Population, new GameDevices { WithoutContent = true });
        var prefabs = GameEntityPrefabManager.Require;
        var islands = IslandManager.Require;
        var manager = PopulationManager.Require;
        static PopulationConsumptionData Good(EnumResource resource, long per, long production = 0) => new()
        {
            ConsumedResource = resource,
            ConsumedAmount = new Rational(1, per),
            ProductionAmount = production == 0 ? Rational.zero : new Rational(1, production),
            StartFulfilled = true,
        };
        var data = new PopulationTierData
        {
            Tier = EnumPopulationTier.Vantler,
            BasicNeeds = new PopulationWantsData { ConsumedResources = [Good(EnumResource.Fish, 300), Good(EnumResource.Schnapps, 450), Good(EnumResource.WoolCloth, 600)] },
            LuxuryNeeds = new PopulationWantsData
            {
                ConsumedResources = [Good(EnumResource.Linen, 600, 30), Good(EnumResource.Bread, 450, 30)],
                Effects = [new PopulationEffectData { Flag = EnumFieldFlag.TavernNearby, ProductionAmount = new Rational(1, 120) }],
            },
        };
        manager.SetTiers([data]);
        var hut = new GameEntityData { Identifier = "Hut", Components = [new House { Data = data }] };
        prefabs.SetEntities([hut]);
        island = new Island { Name = "Bench" };
        islands.Islands.Add(island);
        islands.ActiveIsland = island;
        for (var x = 0; x < Side; x++)
        {
            for (var y = 0; y < Side; y++)
            {
                var field = island.GetField(new GridCoordinate(x, y), CreateIfMissing: true)!;
                field.Type = EnumTileType.Grass;
                island.InstantiateToGrid(hut, field.Coordinate);
                if (x < Side * 3 / 5)
                {
                    field.ApplyEffect(EnumFieldFlag.TavernNearby);
                }
            }
        }

        tier = island.Population.Tier(EnumPopulationTier.Vantler)!;
    }

    [GlobalCleanup]
    public void Cleanup() => scene?.Dispose();

    /// <summary>One cycle with the storage kept topped up, so the houses keep moving and paying.</summary>
    [Benchmark]
    public Rational Cycle()
    {
        // Fish stands for all the goods here: at 1/300 it has the largest consumed amount, against
        // 1/450 and 1/600 for the others.
        if (island.Storage.Balance(EnumResource.Fish) < 10)
        {
            island.Storage.TransactAll(90);
        }

        tier.Consume();
        // Returning a value that Consume's work feeds keeps the benchmark's result in use.
        return tier.ProductionAmountRemainder;
    }
}
