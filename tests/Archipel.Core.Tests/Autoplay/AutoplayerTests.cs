using Archipel.Autoplay;
using Archipel.Hosting;
using Archipel.Platform;
using Archipel.Platform.Headless;
using Archipel.Population;
using Archipel.Tests.Hosting;
using Archipel.Time;

namespace Archipel.Tests.Autoplay;

/// <summary>
/// The autoplayer as the economy's proof: a new game played by its plain strategy must reach the
/// second tier on time, run a whole day cleanly, and come out as a game that saves and loads.
/// </summary>
public sealed class AutoplayerTests : HostTest
{
    // The balance document promises the first colonist house within ten minutes of play and its
    // basic needs met within two more; the autoplayer is no better than a new player.
    private const double FirstColonistMinutes = 10;
    private const double ColonistNeedsMinutes = 12;

    [Theory]
    [InlineData(1)]
    [InlineData(5)]
    [InlineData(42)]
    [InlineData(2024)]
    public void ANewGameReachesColonistsWithTheirBasicNeedsMetWithinThePromisedPacing(int seed)
    {
        var game = Launch(seed: seed);
        Autoplayer.UseStartingIslandOf(game, seed);
        var player = new Autoplayer(game);

        var reached = player.Play(ColonistNeedsMinutes * 60, () => player.BasicNeedsMet.ContainsKey(EnumPopulationTier.Colonist));

        Assert.True(reached, "No colonist house had its basic needs met after " + ColonistNeedsMinutes + " minutes; out of reach: " + string.Join("; ", player.Blockers));
        Assert.True(player.FirstHouses[EnumPopulationTier.Colonist].PlayedSeconds <= FirstColonistMinutes * 60,
            "The first colonist house came after " + (player.FirstHouses[EnumPopulationTier.Colonist].PlayedSeconds / 60) + " minutes.");
        Assert.True(player.FirstHouses[EnumPopulationTier.Vantler].Tick <= player.FirstHouses[EnumPopulationTier.Colonist].Tick);
    }

    [Fact]
    public void ADayOfPlayLogsNoWarningAndItsGameSavesLoadsAndSavesAlike()
    {
        var game = Launch(seed: 7);
        Autoplayer.UseStartingIslandOf(game, 7);

        // A decision a game minute keeps the day quick; the economy runs tick by tick regardless.
        var player = new Autoplayer(game, decisionSeconds: 60);
        player.Play(24 * 3600);
        var complaints = ((MemoryLog)game.Log).Entries.Where(entry => entry.Level >= LogLevel.Warning).Select(entry => entry.Message).ToList();
        var population = game.ActiveIsland.Population.TotalPopulation;
        var tick = GameTimeManager.CurrentTick;
        game.Quit();
        var saved = File.ReadAllBytes(MainFile);

        var again = Launch(game.WallClock.UtcNow);
        again.Save();

        Assert.Empty(complaints);
        Assert.True(population > 0, "The day ended without inhabitants; out of reach: " + string.Join("; ", player.Blockers));
        Assert.InRange(tick, 24 * 3600 * GameTimeManager.TICKS_PER_SECOND, (24 * 3600 + 60) * GameTimeManager.TICKS_PER_SECOND);
        Assert.Equal(saved, File.ReadAllBytes(MainFile));
    }

    [Fact]
    public void OneSeedPlaysOneGame()
    {
        static IReadOnlyList<string> Play(string folder)
        {
            using var host = new GameHost(folder, seed: 3).Start();
            Autoplayer.UseStartingIslandOf(host, 3);
            new Autoplayer(host).Play(20 * 60);
            return host.ActiveIsland.Grid.Values
                .Where(field => field.Object is { Prefab.IsBuilding: true })
                .Select(field => field.Coordinate + " " + field.Object!.Prefab.Identifier)
                .Order(StringComparer.Ordinal)
                .ToList();
        }

        var first = Play(Path.Combine(DataFolder, "first"));
        var second = Play(Path.Combine(DataFolder, "second"));

        Assert.True(first.Count > 3, "The game built almost nothing: " + string.Join(", ", first));
        Assert.Equal(first, second);
    }
}
