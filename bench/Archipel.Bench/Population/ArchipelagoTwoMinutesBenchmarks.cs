/*
 * Measures how the cost of population consumption grows with the number of islands. Setup composes
 * a scene without shipped content, defines one tier and one house prefab in code, and fills each
 * island with the same 10 x 10 square of houses. It keeps each island with its tier in a list,
 * which the benchmark walks once per cycle. Storage and population carry over from one call to the
 * next, so setup plays several rounds first to leave the start-up state behind.
 */
using Archipel.Archipelago;
using Archipel.Economy;
using Archipel.Foundation;
using Archipel.Hosting;
using Archipel.Platform;
using Archipel.Platform.Headless;
using Archipel.Population;
using Archipel.World;
using BenchmarkDotNet.Attributes;

namespace Archipel.Bench.Population;

/// <summary>
/// Two game minutes of every tier on 1, 4 and 15 islands of 100 houses each, fed for the first
/// and starved for the second, so that houses keep gaining and losing inhabitants. The cost
/// per island should not depend on how many islands there are.
/// </summary>
[MemoryDiagnoser]
public class ArchipelagoTwoMinutesBenchmarks
{
    private const int HousesPerSide = 10;

    private readonly List<(Island Island, PopulationTier Tier)> tiers = [];
    private Scene? scene;

    [Params(1, 4, 15)]
    public int Islands { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        scene = new Scene(HeadlessPlatform.Create());
        GameComposition.Compose(ScenePart.Bindings | ScenePart.Economy | ScenePart.Population, new GameDevices { WithoutContent = true });
        var prefabs = GameEntityPrefabManager.Require;
        var islands = IslandManager.Require;
        // Amounts are fractions: Good(Linen, 600, 30) consumes 1/600 and produces 1/30. A
        // production of 0 means none and is mapped to Rational.zero, because it would otherwise
        // become a denominator of zero.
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
            BasicNeeds = new PopulationWantsData
            {
                ConsumedResources = [Good(EnumResource.Fish, 30), Good(EnumResource.Schnapps, 450)],
                Effects = [new PopulationEffectData { Flag = EnumFieldFlag.DrinkingWaterNearby }],
            },
            LuxuryNeeds = new PopulationWantsData
            {
                ConsumedResources = [Good(EnumResource.Linen, 600, 30)],
                Effects = [new PopulationEffectData { Flag = EnumFieldFlag.TavernNearby, ProductionAmount = new Rational(1, 120) }],
            },
        };
        PopulationManager.Require.SetTiers([data]);
        var hut = new GameEntityData { Identifier = "Hut", Components = [new House { Data = data }] };
        prefabs.SetEntities([hut]);
        for (var i = 0; i < Islands; i++)
        {
            var island = new Island { Name = "Bench" + i };
            islands.Islands.Add(island);
            islands.ActiveIsland ??= island;
            for (var x = 0; x < HousesPerSide; x++)
            {
                for (var y = 0; y < HousesPerSide; y++)
                {
                    var field = island.GetField(new GridCoordinate(x, y), CreateIfMissing: true)!;
                    field.Type = EnumTileType.Grass;
                    island.InstantiateToGrid(hut, field.Coordinate);
                    // The two overlapping strips split the 100 houses into four service groups: 15
                    // with tavern and water, 15 with the tavern only, 35 with water only and 35
                    // with neither.
                    if (x < 3)
                    {
                        field.ApplyEffect(EnumFieldFlag.TavernNearby);
                    }

                    if (y < 5)
                    {
                        field.ApplyEffect(EnumFieldFlag.DrinkingWaterNearby);
                    }
                }
            }

            tiers.Add((island, island.Population.Tier(EnumPopulationTier.Vantler)!));
        }

        // Into the rhythm of feeding and starving before measuring.
        for (var round = 0; round < 10; round++)
        {
            // Needs the tiers list filled by the loop above; ten rounds make 1,200 cycles per
            // island.
            TwoMinutes();
        }
    }

    [GlobalCleanup]
    public void Cleanup() => scene?.Dispose();

    /// <summary>120 cycles of every tier: fish for the first sixty, none for the rest.</summary>
    [Benchmark]
    public int TwoMinutes()
    {
        for (var cycle = 0; cycle < 120; cycle++)
        {
            foreach (var (island, tier) in tiers)
            {
                // Only the fish balance decides when to top up, and only in cycles 0 to 59.
                if (cycle < 60 && island.Storage.Balance(EnumResource.Fish) < 10)
                {
                    island.Storage.TransactAll(90);
                }
                else if (cycle == 60)
                {
                    // Withdrawing the exact balance brings fish to zero once; the other goods
                    // stay, and no branch tops up again before cycle 0 of the next call.
                    island.Storage.Transact(EnumResource.Fish, -island.Storage.Balance(EnumResource.Fish));
                }

                tier.Consume();
            }
        }

        // Returning a population gives the benchmark a result that depends on the work; the first
        // island exists for each value of Islands.
        return tiers[0].Tier.CurrentPopulation;
    }
}
