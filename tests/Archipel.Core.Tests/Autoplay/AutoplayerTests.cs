using Archipel.Autoplay;
using Archipel.Economy;
using Archipel.Hosting;
using Archipel.Military;
using Archipel.Platform;
using Archipel.Platform.Headless;
using Archipel.Population;
using Archipel.Production;
using Archipel.Shipping;
using Archipel.Tests.Hosting;
using Archipel.Time;
using Archipel.World;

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

    // The starting island's camps are militia fights: two sectors and a mine on their mountains
    // are what a player reaches within two hours.
    [Theory]
    [InlineData(1)]
    [InlineData(5)]
    [InlineData(42)]
    public void WithinTwoHoursTheColonyTakesTwoSectorsAndMinesTheWonLand(int seed)
    {
        var game = Launch(seed: seed);
        Autoplayer.UseStartingIslandOf(game, seed);
        var player = new Autoplayer(game);
        var island = game.ActiveIsland;

        var reached = player.Play(2 * 3600, () => player.Commander.SectorsTaken.Count >= 2 && MinesOnWonLand(island, player.Commander).Any());

        Assert.True(reached, "Sectors taken: " + string.Join(", ", player.Commander.SectorsTaken) + "; battles: " + string.Join("; ", player.Commander.Battles));
        Assert.All(player.Commander.SectorsTaken, id => Assert.True(island.GetSector(id).IsConquered));
        Assert.All(player.Commander.Battles.Where(battle => battle.Won), battle => Assert.True(battle.Resolved.Tick >= battle.Started.Tick));
        Assert.Empty(((MemoryLog)game.Log).Entries.Where(entry => entry.Level >= LogLevel.Warning).Select(entry => entry.Message));
    }

    [Theory]
    // Looked at while the siege runs, a beaten attack goes home whole; looked at only after it
    // ended, it is taken in as lost and the camp keeps its survivors.
    [InlineData(false)]
    [InlineData(true)]
    public void AnAttackTheCommanderReckonsLostIsAbandonedOrTakenInAsLost(bool siegeOverFirst)
    {
        var game = Launch(seed: 1);
        Autoplayer.UseStartingIslandOf(game, 1);
        var player = new Autoplayer(game);
        var island = game.ActiveIsland;
        var camp = Camps(island)
            .Where(camp => camp.GuardedSector!.Neighbours.Any(neighbour => neighbour.IsConquered))
            .MaxBy(camp => camp.TotalCount)!;
        var defenders = camp.TotalCount;
        island.Units.Transact(EnumUnit.Militia, 2);

        // A player's hasty attack, through the preparation dialog.
        var battles = BattleManager.Require;
        battles.SelectCamp(camp);
        battles.SetSelectedUnitAssigned(2);
        battles.StartBattle();
        if (siegeOverFirst)
        {
            game.AdvanceOnline(camp.BattleResult!.Duration + 1);
        }

        player.Commander.Decide(island, coinsKept: int.MaxValue);

        Assert.False(camp.IsUnderSiege);
        Assert.False(camp.GuardedSector!.IsConquered);
        Assert.Equal(0, island.Units.GetUnitStorage(EnumUnit.Militia)!.Busy);
        if (siegeOverFirst)
        {
            var battle = Assert.Single(player.Commander.Battles);
            Assert.False(battle.Won);
            Assert.Equal(2, battle.UnitsLost);
            Assert.Equal(0, island.Units.UnitCount(EnumUnit.Militia));
            Assert.InRange(camp.TotalCount, 1, defenders);
            Assert.Equal(0, player.Commander.Retreats);
        }
        else
        {
            Assert.Empty(player.Commander.Battles);
            Assert.Equal(1, player.Commander.Retreats);
            Assert.Equal(2, island.Units.UnitCount(EnumUnit.Militia));
        }
    }

    [Fact]
    public void CampsMilitiaCannotTakeWithinTheAssignmentLimitAreFoughtWithTheBarracksUnits()
    {
        var game = Launch(seed: 1);
        Autoplayer.UseStartingIslandOf(game, 1);
        var island = game.ActiveIsland;
        var free = island.Grid.Values.Where(field => field.IsBuildableLand && field.IsUnlocked && field.Object is null)
            .OrderBy(field => field.Coordinate.y).ThenBy(field => field.Coordinate.x).First();
        Assert.NotNull(game.Build("Barracks", free.Coordinate));
        var inReach = Camps(island).Where(camp => camp.GuardedSector!.Neighbours.Any(neighbour => neighbour.IsConquered)).ToList();
        foreach (var camp in inReach)
        {
            camp.Units.Clear();
            camp.Units.Add(new UnitStorageItem(EnumUnit.OrcRecruit, 70));
        }

        // A full garrison of militia, of which one attack may take only a hundred.
        island.Units.Transact(EnumUnit.Militia, 200);
        Assert.Equal(50, island.Storage.Transact(EnumResource.CopperSword, 50));
        GlobalResourceManager.GlobalStorage.Transact(EnumResource.Coin, 100000);
        var player = new Autoplayer(game);

        player.Commander.Decide(island, coinsKept: 0);
        var recruits = island.Units.UnitCount(EnumUnit.Recruit);
        player.Commander.Decide(island, coinsKept: 0);

        Assert.InRange(recruits, 1, 50);
        Assert.Equal(200, island.Units.UnitCount(EnumUnit.Militia));
        var besieged = Assert.Single(inReach, camp => camp.IsUnderSiege);
        Assert.Contains(besieged.BattleResult!.AttackingUnits, unit => unit.Type == EnumUnit.Recruit && unit.UnitCount == recruits);
        Assert.InRange(besieged.BattleResult.AttackingUnits.Sum(unit => unit.UnitCount), recruits + 1, BattleManager.AssignLimit);
    }

    [Theory]
    // A camp a hundred militia take wants nothing more; one they cannot wants the barracks.
    [InlineData(30, false)]
    [InlineData(150, true)]
    public void ACampBeyondAFullAttackOfMilitiaCallsForTheBarracksRecruits(int orcRecruits, bool wanted)
    {
        var game = Launch(seed: 1);
        Autoplayer.UseStartingIslandOf(game, 1);
        var island = game.ActiveIsland;
        foreach (var camp in Camps(island))
        {
            camp.Units.Clear();
            camp.Units.Add(new UnitStorageItem(EnumUnit.OrcRecruit, orcRecruits));
        }

        var player = new Autoplayer(game);
        player.Commander.Decide(island, coinsKept: 0);

        Assert.Equal(wanted ? EnumUnit.Recruit : null, player.Commander.WantedTraining?.Type);
    }

    // No starting island grows wheat or hops: the colony searches for an island that does, and
    // while the player is away the ship finds it; back at the game, the player settles it and
    // builds its farms. The voyage and the discovery are replayed offline.
    [Fact]
    public void ASearchForTheGroundHomeLacksFindsAnIslandThePlayerSettlesOnReturn()
    {
        var game = Launch(seed: 1);
        Autoplayer.UseStartingIslandOf(game, 1);
        var player = new Autoplayer(game);
        var home = game.ActiveIsland;

        var sent = player.Play(2 * 3600, () => player.Navigator.FirstSearch is not null);
        Assert.True(sent, "No search was sent; out of reach: " + string.Join("; ", player.Blockers));
        var found = Assert.Single(game.Islands.Islands, island => island != home);
        Assert.False(found.IsDiscovered);
        var voyage = Assert.Single(ShipManager.Require.Ships, ship => ship.Island == found);

        game.ComeBackAfter(TimeSpan.FromSeconds(voyage.ArrivesIn + 60));
        var settled = player.Play(30 * 60, () => Farms(found).Any());

        Assert.True(found.IsDiscovered);
        Assert.Contains(EnumFertility.Wheat, found.Fertilities);
        Assert.Contains(EnumFertility.Hops, found.Fertilities);
        Assert.True(settled, "Nothing grows on " + found.Name + "; out of reach: " + string.Join("; ", player.Blockers));
        Assert.Contains(player.Navigator.Delivered, delivery => delivery.Key.EndsWith(" to " + found.Name, StringComparison.Ordinal));
        Assert.Equal(home, game.ActiveIsland);
        Assert.Empty(((MemoryLog)game.Log).Entries.Where(entry => entry.Level >= LogLevel.Warning).Select(entry => entry.Message));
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

    private static IEnumerable<EnemyCamp> Camps(Island island) =>
        island.Grid.Values.Where(field => !field.IsUnlocked && field.Object is not null)
            .Select(field => field.Object!.GameComponents.OfType<EnemyCamp>().FirstOrDefault())
            .OfType<EnemyCamp>();

    // Farms of the crops a searched island was asked for.
    private static IEnumerable<GameEntity> Farms(Island island) =>
        island.Grid.Values.Where(field => field.Object is { Prefab.IsBuilding: true, Prefab.NeededFertility: EnumFertility.Wheat or EnumFertility.Hops })
            .Select(field => field.Object!);

    // Buildings that gather mountain or deposit tiles, standing in sectors the commander took.
    private static IEnumerable<GridField> MinesOnWonLand(Island island, Commander commander) =>
        island.Grid.Values.Where(field => field.SectorID is { } id && commander.SectorsTaken.Contains(id)
            && field.Object is { Prefab.IsBuilding: true } building
            && building.GameComponents.OfType<Harvester>().Any(gatherer => gatherer.IsGatherer && (gatherer.IsDepositGatherer || gatherer.GatherTileType == EnumTileType.Mountain)));
}
