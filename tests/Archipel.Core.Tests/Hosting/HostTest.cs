using Archipel.Archipelago;
using Archipel.Foundation;
using Archipel.Hosting;
using Archipel.Persistence;
using Archipel.Platform;
using Archipel.Platform.Headless;
using Archipel.World;

namespace Archipel.Tests.Hosting;

/// <summary>
/// Base of tests that run whole games: a data folder of their own, hosts started on it one after
/// the other (a second host is the app started again), and a colony to give the games substance.
/// </summary>
public abstract class HostTest : IDisposable
{
    /// <summary>One of every kind of building and map object the game ships, placed by hand.</summary>
    public static readonly string[] ColonyBuildings = ["Warehouse", "Lumberjack", "Sawmill", "Fisher", "Forest", "Forest", "Lumberjack"];

    private GameHost? host;

    protected HostTest()
    {
        DataFolder = Path.Combine(Path.GetTempPath(), "archipel-tests", Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(DataFolder);
    }

    protected string DataFolder { get; }

    /// <summary>Preferences that outlive a host, as the device's do.</summary>
    protected MemoryPreferences Preferences { get; } = new();

    protected GameHost Host => host ?? throw new InvalidOperationException("No host was started.");

    protected string MainFile => SaveFile.MainPath(DataFolder);

    protected string TempFile => SaveFile.TempPath(DataFolder);

    protected IEnumerable<string> Errors => ((MemoryLog)Host.Log).Messages(LogLevel.Error);

    /// <summary>Starts the app (again) on the data folder at <paramref name="utcNow"/>; the previous host is closed without quitting.</summary>
    protected GameHost Launch(DateTime? utcNow = null, int seed = 12345, ISaveFileLayer? files = null, bool start = true)
    {
        host?.Dispose();
        host = new GameHost(DataFolder, seed: seed, startUtc: utcNow, preferences: Preferences, files: files);
        return start ? host.Start() : host;
    }

    /// <summary>
    /// Generates the active island again from <paramref name="seed"/>, so the colony stands on a
    /// known map (a new game's own starting island differs from run to run), builds the colony on
    /// the free grass nearest the start and waits for the deferred save.
    /// </summary>
    protected static void BuildColony(GameHost game, int seed = 1)
    {
        var island = game.ActiveIsland;
        var settings = new MapGeneratorSettings { MapGenerationRandomState = new SeededRandom(seed).State, MapSize = new GridCoordinate(24, 24) };
        MapGenerator.Instance!.GenerateMap(island, settings);

        var free = island.Grid.Values
            .Where(field => field.IsBuildableLand && field.IsUnlocked && field.Object is null)
            .OrderBy(field => Math.Abs(field.Coordinate.x - island.StartCoordinate.x) + Math.Abs(field.Coordinate.y - island.StartCoordinate.y))
            .ThenBy(field => field.Coordinate.x)
            .ThenBy(field => field.Coordinate.y)
            .ToList();
        var placed = 0;
        foreach (var identifier in ColonyBuildings)
        {
            var field = free[placed];
            Assert.NotNull(game.Build(identifier, field.Coordinate));
            placed++;
        }

        game.RunUntilSettled();
    }

    /// <summary>Writes a file into the data folder.</summary>
    protected string WriteFile(string name, string text)
    {
        var path = Path.Combine(DataFolder, name);
        File.WriteAllText(path, text);
        return path;
    }

    public virtual void Dispose()
    {
        host?.Dispose();
        if (Directory.Exists(DataFolder))
        {
            Directory.Delete(DataFolder, recursive: true);
        }

        GC.SuppressFinalize(this);
    }

    protected static GridCoordinate At(int x, int y) => new(x, y);
}
