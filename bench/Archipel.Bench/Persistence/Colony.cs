using Archipel.Archipelago;
using Archipel.Foundation;
using Archipel.Hosting;
using Archipel.Platform;

namespace Archipel.Bench.Persistence;

/// <summary>A generated island carrying 500 buildings of every shipped kind, played for ten minutes.</summary>
internal static class Colony
{
    public const int BUILDINGS = 500;

    // Repeating pattern: a warehouse among its producers, so goods keep moving.
    private static readonly string[] Pattern = ["Warehouse", "Lumberjack", "Forest", "Sawmill", "Lumberjack", "Forest", "Fisher", "Forest", "Lumberjack", "Sawmill"];

    /// <summary>A started host in <paramref name="dataFolder"/> with the colony built and saved.</summary>
    public static GameHost Build(string dataFolder)
    {
        var host = new GameHost(dataFolder, contentFolder: BenchFolders.Content()).Start();
        var island = host.ActiveIsland;
        var settings = new MapGeneratorSettings { MapGenerationRandomState = new SeededRandom(11).State, MapSize = new GridCoordinate(44, 44), MountainCount = 2 };
        MapGenerator.Require.GenerateMap(island, settings);

        // The colony has cleared the generated forest where it builds.
        var free = island.Grid.Values.Where(field => field.IsBuildableLand && field.Object?.Prefab.Identifier is null or MapGenerator.FOREST).ToList();
        foreach (var field in free)
        {
            field.Clear();
        }

        // Forests are map objects, not buildings: the pattern places them on top of the 500.
        var built = island.BuildingCount;
        for (var i = 0; island.BuildingCount - built < BUILDINGS; i++)
        {
            if (i >= free.Count)
            {
                throw new InvalidOperationException("The island has only " + free.Count + " free fields.");
            }

            host.Build(Pattern[i % Pattern.Length], free[i].Coordinate);
        }

        host.RunUntilSettled();
        host.AdvanceOnline(600);
        host.Save();
        return host;
    }
}
