using Archipel.Autoplay;
using Archipel.Hosting;
using Archipel.Persistence;
using Archipel.Platform.Headless;

namespace Archipel.Bench.Archipelago;

/// <summary>
/// The large archipelagos of 1, 4 and 15 islands, built once per process by the construction
/// rules and kept as their saves, so the benchmarks that share a size share one build.
/// </summary>
internal static class LargeGame
{
    public const int SEED = 3;

    private static readonly Dictionary<int, byte[]> Saves = [];

    /// <summary>The saved game of <paramref name="islands"/> islands and their default buildings.</summary>
    public static byte[] Save(int islands)
    {
        lock (Saves)
        {
            if (!Saves.TryGetValue(islands, out var saved))
            {
                var folder = BenchFolders.NewData();
                try
                {
                    using var host = new GameHost(folder, seed: SEED, contentFolder: BenchFolders.Content()).Start();
                    var report = LargeArchipelago.Build(host, islands, LargeArchipelago.DefaultBuildings(islands), SEED);
                    saved = host.SavedBytes();
                    Console.WriteLine("// " + islands + " islands: " + report.Buildings + " buildings, houses " + string.Join(", ", report.HousesByTier.Where(tier => tier.Houses > 0)) + ", save " + saved.Length + " bytes");
                }
                finally
                {
                    Directory.Delete(folder, recursive: true);
                }

                Saves[islands] = saved;
            }

            return saved;
        }
    }

    /// <summary>Writes the save of <paramref name="islands"/> islands into <paramref name="folder"/>, which the caller made.</summary>
    public static void WriteInto(string folder, int islands)
    {
        var saved = Save(islands);
        Directory.CreateDirectory(folder);
        File.WriteAllBytes(SaveFile.MainPath(folder), saved);
    }

    /// <summary>A host in <paramref name="folder"/> that has loaded the game of <paramref name="islands"/> islands.</summary>
    public static GameHost Open(string folder, int islands)
    {
        WriteInto(folder, islands);
        return Start(new GameHost(folder, startUtc: Moment, contentFolder: BenchFolders.Content()));
    }

    /// <summary>Starts <paramref name="host"/> on its save and runs frames until it is settled.</summary>
    public static GameHost Start(GameHost host) => host.Start();

    /// <summary>The moment the built game was saved, so opening it replays no time.</summary>
    public static DateTime Moment => HeadlessPlatform.DefaultStart + TimeSpan.FromSeconds(LargeArchipelago.PLAYED_SECONDS);
}
