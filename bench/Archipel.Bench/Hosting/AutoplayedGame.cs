using Archipel.Autoplay;
using Archipel.Bench.Persistence;
using Archipel.Hosting;

namespace Archipel.Bench.Hosting;

/// <summary>A new game the autoplayer has played for a day: the large game of a steady player.</summary>
internal static class AutoplayedGame
{
    public const int SEED = 7;

    /// <summary>A started host in <paramref name="dataFolder"/> after <paramref name="hours"/> game hours of autoplay, saved.</summary>
    public static GameHost Play(string dataFolder, double hours = 24)
    {
        var host = new GameHost(dataFolder, seed: SEED, contentFolder: BenchFolders.Content()).Start();
        Autoplayer.UseStartingIslandOf(host, SEED);
        new Autoplayer(host, decisionSeconds: 60).Play(hours * 3600);
        host.Save();
        return host;
    }
}
