using Archipel.Economy;
using Archipel.Platform;
using Archipel.Platform.Headless;
using BenchmarkDotNet.Attributes;

namespace Archipel.Bench.Economy;

/// <summary>The storage operations every production step and transporter pass makes.</summary>
[MemoryDiagnoser]
public class StorageBenchmarks
{
    private readonly ResourceItem[] cost = [new(EnumResource.Wood, 3), new(EnumResource.Plank, 2), new(EnumResource.Stone, 1)];
    private Scene? scene;
    private ResourceStorage island = new();
    private ResourceStorage[] buffers = [];
    private int woken;

    [GlobalSetup]
    public void Setup()
    {
        scene = new Scene(HeadlessPlatform.Create());
        island = new ResourceStorage(trackBalance: true);
        foreach (var resource in ResourceMethods.AllResources)
        {
            island.InitResource(resource, 1_000_000, 500_000);
        }

        // Two sleepers, as an island storage typically has.
        island.OnStorageChanged += () => woken++;
        island.OnSpecificStorageChanged += _ => woken++;

        buffers = new ResourceStorage[60];
        for (var i = 0; i < buffers.Length; i++)
        {
            buffers[i] = new ResourceStorage();
            buffers[i].InitResource(EnumResource.Wood, 10, i % 11);
            buffers[i].InitResource(EnumResource.Plank, 10, (i * 7) % 11);
        }
    }

    [GlobalCleanup]
    public void Cleanup() => scene?.Dispose();

    /// <summary>A deposit and a withdrawal on a tracking item, with their events.</summary>
    [Benchmark]
    public int DepositAndWithdraw()
    {
        island.Transact(EnumResource.Wood, 5);
        return island.Transact(EnumResource.Wood, -5);
    }

    /// <summary>A three-line cost checked as a whole and paid, then refunded.</summary>
    [Benchmark]
    public bool TryPayAndRefund()
    {
        var paid = island.TryPay(cost);
        island.Transact(cost);
        return paid;
    }

    /// <summary>A transporter's sort of its neighbours by fullness after one of them changed.</summary>
    [Benchmark]
    public float SortNeighboursByFullness()
    {
        buffers[0].Transact(EnumResource.Wood, buffers[0].IsFull(EnumResource.Wood) ? -1 : 1);
        Array.Sort(buffers, (a, b) => b.MaxFillState.CompareTo(a.MaxFillState));
        return buffers[0].MaxFillState;
    }
}
