using Archipel.Foundation;
using Archipel.Platform;
using Archipel.Platform.Headless;
using Archipel.World;
using BenchmarkDotNet.Attributes;

namespace Archipel.Bench.World;

/// <summary>
/// Neighbourhood queries on a 40 x 40 island, as every harvester and emitter runs them: a repeated
/// query must cost one lookup and allocate nothing; the first query of a field builds its lists.
/// </summary>
[MemoryDiagnoser]
public class NeighbourhoodBenchmarks
{
    private const int Size = 40;

    private readonly MemoryLog log = new();
    private Scene scene = null!;
    private Island island = null!;
    private GridField centre = null!;

    [GlobalSetup]
    public void Setup()
    {
        scene = new Scene(HeadlessPlatform.Create(log: log));
        island = MakeIsland();
        centre = island.GetField(new GridCoordinate(Size / 2, Size / 2))!;
        centre.GetNeighbours(4, 2, include_self: true);
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        scene.Dispose();
        if (log.Entries.Count > 0)
        {
            throw new InvalidOperationException("The benchmark logged: " + log.Entries[0].Message);
        }
    }

    [Benchmark]
    public int CachedQuery() => centre.GetNeighbours(4, 2, include_self: true).Count;

    [Benchmark]
    public int FirstQueryOfEveryField()
    {
        // A fresh island each time, so that no field has its lists yet.
        var fresh = MakeIsland();
        var total = 0;
        foreach (var field in fresh.Grid.Values)
        {
            total += field.GetNeighbours(2, 1).Count;
        }

        fresh.Root.Destroy();
        return total;
    }

    private static Island MakeIsland() => BenchIslands.Grass(Size);
}
