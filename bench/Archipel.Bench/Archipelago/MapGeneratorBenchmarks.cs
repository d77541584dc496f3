using Archipel.Archipelago;
using Archipel.Foundation;
using Archipel.Hosting;
using Archipel.Platform;
using Archipel.Platform.Headless;
using Archipel.World;
using BenchmarkDotNet.Attributes;

namespace Archipel.Bench.Archipelago;

/// <summary>
/// A whole island from its settings, as a new game or an arriving discovery voyage makes it: the
/// default 20 x 20 start and the largest islands the search offers.
/// </summary>
[MemoryDiagnoser]
public class MapGeneratorBenchmarks
{
    private readonly MemoryLog log = new();
    private Scene scene = null!;
    private MapGenerator generator = null!;
    private MapGeneratorSettings settings = null!;
    private Island island = null!;

    [Params(20, 40)]
    public int Size { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        scene = new Scene(HeadlessPlatform.Create(log: log));
        GameComposition.Compose(ScenePart.Prefabs | ScenePart.Generator, new GameDevices { WithoutContent = true });
        GameEntityPrefabManager.Require.SetEntities(
        [
            new GameEntityData { Identifier = MapGenerator.FOREST, IsBuilding = false },
            new GameEntityData { Identifier = MapGenerator.SECTOR_CAMP, IsBuilding = false },
            new GameEntityData { Identifier = MapGenerator.KONTOR },
            new GameEntityData { Identifier = MapGenerator.KONTOR_WITH_ASCENSION },
        ]);
        generator = MapGenerator.Require;
        settings = new MapGeneratorSettings
        {
            MapGenerationRandomState = new SeededRandom(7).State,
            MapSize = new GridCoordinate(Size, Size),
            MountainCount = Size / 10,
            DepositTypeCount = 3,
            DepositExtraCount = 2,
        };
        island = new Island { Name = "Bench" };
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        scene.Dispose();
        // The stand-in camp has no units to generate, which generation notes at information level.
        foreach (var entry in log.Entries)
        {
            if (entry.Level != LogLevel.Information)
            {
                throw new InvalidOperationException("The benchmark logged: " + entry.Message);
            }
        }
    }

    [Benchmark]
    public int Generate()
    {
        generator.GenerateMap(island, settings);
        return island.Sectors.Count;
    }
}
