using Archipel.Archipelago;
using Archipel.Economy;
using Archipel.Foundation;
using Archipel.Hosting;
using Archipel.Platform;
using Archipel.Platform.Headless;
using Archipel.World;
using BenchmarkDotNet.Attributes;

namespace Archipel.Bench.Economy;

/// <summary>
/// An island storage watched by many carriers, each next to a producer of one of eight goods: a
/// change of one good should cost what its own carriers need, however many others the island has.
/// </summary>
[MemoryDiagnoser]
public class IslandStorageFanOutBenchmarks
{
    private static readonly EnumResource[] Goods =
    [
        EnumResource.Wheat, EnumResource.Wood, EnumResource.Fish, EnumResource.Stone,
        EnumResource.Wool, EnumResource.Clay, EnumResource.Hops, EnumResource.Grapes,
    ];

    private Scene? scene;
    private Island island = null!;

    [Params(8, 64)]
    public int Carriers { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        (scene, island) = BenchIslands.EconomyOnGrass(24);
        var prefabs = GameEntityPrefabManager.Require;
        var carrier = new GameEntityData { Identifier = "Carrier", Components = [new Transporter { Range = 1 }] };
        var farms = Goods.Select(good => new GameEntityData
        {
            Identifier = "Farm" + good,
            Components = [new InternalStorage { OutputResourceList = [new(good, 10)] }],
        }).ToArray();
        prefabs.SetEntities([carrier, .. farms]);
        for (var k = 0; k < Carriers; k++)
        {
            var at = new GridCoordinate(3 * (k % 8), 3 * (k / 8));
            island.InstantiateToGrid(farms[k % farms.Length], at + new GridCoordinate(1, 0));
            island.InstantiateToGrid(carrier, at);
        }
    }

    [GlobalCleanup]
    public void Cleanup() => scene?.Dispose();

    /// <summary>One good arrives and leaves again.</summary>
    [Benchmark]
    public int ChangeOfOneGood()
    {
        island.Storage.Transact(EnumResource.Wheat, 1);
        return island.Storage.Transact(EnumResource.Wheat, -1);
    }
}
