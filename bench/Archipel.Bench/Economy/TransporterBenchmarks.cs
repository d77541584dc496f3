using Archipel.Archipelago;
using Archipel.Economy;
using Archipel.Foundation;
using Archipel.Hosting;
using Archipel.Platform;
using Archipel.Platform.Headless;
using Archipel.Time;
using Archipel.World;
using BenchmarkDotNet.Attributes;

namespace Archipel.Bench.Economy;

/// <summary>A warehouse among producers: one carrier pass, and the cost of a change nobody asleep cares about.</summary>
[MemoryDiagnoser]
public class TransporterBenchmarks
{
    private Scene? scene;
    private Transporter warehouse = null!;
    private InternalStorage[] producers = [];
    private Island island = null!;

    [GlobalSetup]
    public void Setup()
    {
        (scene, island) = BenchIslands.EconomyOnGrass(9);
        var prefabs = GameEntityPrefabManager.Require;
        var store = new GameEntityData { Identifier = "Store", Components = [new Transporter { Range = 4, Cap = 1, HasSplash = true }, new IslandStorageAccess()] };
        var farm = new GameEntityData
        {
            Identifier = "Farm",
            Components = [new InternalStorage { OutputResourceList = [new(EnumResource.Wheat, 10), new(EnumResource.Wood, 10)] }],
        };
        prefabs.SetEntities([store, farm]);
        warehouse = island.InstantiateToGrid(store, new GridCoordinate(4, 4)).Instance!.GetComponent<Transporter>()!;
        var list = new List<InternalStorage>();
        for (var x = 0; x < 9; x += 2)
        {
            for (var y = 0; y < 9; y += 2)
            {
                if (x != 4 || y != 4)
                {
                    list.Add(island.InstantiateToGrid(farm, new GridCoordinate(x, y)).Instance!.GetComponent<InternalStorage>()!);
                }
            }
        }

        producers = [.. list];
    }

    [GlobalCleanup]
    public void Cleanup() => scene?.Dispose();

    /// <summary>One splash pass over 24 producers moving one unit from each, then the goods put back.</summary>
    [Benchmark]
    public bool CarrierPass()
    {
        // Restocks every producer before the pass, as the pass before it has carried the last unit
        // away.
        foreach (var producer in producers)
        {
            producer.OutputResources.Transact(EnumResource.Wheat, 1);
        }

        var moved = warehouse.OnExecute();
        // Takes out one wheat per producer, 24 in all, so the island's stock does not climb from
        // one invocation to the next.
        island.Storage.Transact(EnumResource.Wheat, -producers.Length);
        return moved;
    }

    /// <summary>A change of the island storage in a good no producer makes: the warehouse stays asleep.</summary>
    [Benchmark]
    public int UnrelatedIslandChange()
    {
        // The farms list only wheat and wood as outputs, and the two transactions net to zero.
        island.Storage.Transact(EnumResource.Fish, 1);
        return island.Storage.Transact(EnumResource.Fish, -1);
    }
}
