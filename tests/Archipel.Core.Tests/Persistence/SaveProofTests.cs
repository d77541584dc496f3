/*
 * Proves save and load by comparing the contents of MainFile after different ways of reaching the
 * same moment. A test plays a colony and quits, which writes the file, and keeps those bytes
 * together with the wall time of leaving. Two games then start from that one file: one launched at
 * the leaving time and advanced online, the other launched hours later so that its launch replays
 * the gap. Every launch shares MainFile, so a result must be read before the next save, and the
 * kept bytes put back before the second game starts.
 */
using System.Text.Json.Nodes;
using Archipel.Archipelago;
using Archipel.Economy;
using Archipel.Foundation;
using Archipel.Hosting;
using Archipel.Persistence;
using Archipel.Platform;
using Archipel.Shipping;
using Archipel.Tests.Hosting;
using Archipel.Time;
using Archipel.World;

namespace Archipel.Tests.Persistence;

/// <summary>What the save must guarantee of a whole colony: it reads back to itself, and time away replays as time played.</summary>
public sealed class SaveProofTests : HostTest
{
    [Fact]
    public void LoadingAndSavingAColonyReproducesTheFileByteForByte()
    {
        var game = Launch();
        BuildColony(game, seed: 5);
        game.AdvanceOnline(900);
        game.Quit();
        var saved = File.ReadAllBytes(MainFile);

        // Relaunching at the very time of quitting leaves no time away to replay, so a changed
        // byte can only come from loading or saving. Wall time is equal too, which is why nothing
        // has to be stripped before comparing.
        var again = Launch(game.WallClock.UtcNow);
        again.Save();

        Assert.Equal(saved, File.ReadAllBytes(MainFile));
    }

    [Theory]
    [InlineData(3, 2)]
    [InlineData(17, 3)]
    [InlineData(2024, 1)]
    public void HoursReplayedOfflineEndInTheStateOfTheSameHoursPlayedOnline(int seed, int hours)
    {
        var game = Launch();
        BuildColony(game, seed);
        game.AdvanceOnline(600);
        game.Quit();
        // Both later games count from this moment: one starts at it, the other starts the given
        // hours after it.
        var leftAt = game.WallClock.UtcNow;
        var saved = File.ReadAllBytes(MainFile);

        var online = Launch(leftAt);
        // AdvanceOnline takes seconds, so the case (3, 2) plays 7200 of them, matching the
        // AddHours(2) given to the offline game below.
        online.AdvanceOnline(hours * 3600);
        online.Save();
        var playedOnline = WithoutWallTime(File.ReadAllBytes(MainFile));

        // The online game's save has replaced the file. Without putting the old bytes back, the
        // offline game would start from the already played state.
        File.WriteAllBytes(MainFile, saved);
        var offline = Launch(leftAt.AddHours(hours));
        // The replay must be over when Launch returns; otherwise the save below would record a
        // colony part of the way through its time away.
        Assert.False(GameTimeManager.IsOffline);
        offline.Save();
        var replayed = WithoutWallTime(File.ReadAllBytes(MainFile));

        Assert.Equal(playedOnline, replayed);

        // The colony itself moved on, not just the clock.
        Assert.NotEqual(WithoutClock(saved), WithoutClock(File.ReadAllBytes(MainFile)));
    }

    [Fact]
    public void VoyagesAndAShipyardReplayedOfflineEndAsPlayedOnline()
    {
        var game = Launch();
        BuildColony(game, seed: 17);
        var home = game.ActiveIsland;
        // The fixed seed gives the same map on each run, and the home island stays the active one,
        // where the buildings below are placed.
        var second = game.Islands.GenerateIsland(
            new MapGeneratorSettings { MapGenerationRandomState = new SeededRandom(4).State, MapSize = new GridCoordinate(20, 20) },
            setActive: false);
        var shipyards = ShipyardManager.Require;
        var small = shipyards.GetShipData(EnumShip.SmallMerchant);

        // One ship crosses while the game is away, one turned back at sea, one arrived before.
        home.Storage.Transact(EnumResource.Fish, 30);
        var crossing = shipyards.CreateShip(small, home, "Crossing");
        crossing.LoadResource(EnumResource.Fish, 30);
        crossing.Move(second);
        var turned = shipyards.CreateShip(shipyards.GetShipData(EnumShip.FastMerchant), second, "Turned");
        turned.Move(home);
        // Both ships are under way for 600 seconds before one turns, so its way back starts from a
        // point at sea and not from a harbour.
        game.AdvanceOnline(600);
        turned.MoveReverse();

        // A shipyard with a warehouse of its own orders a ship just before the game is left, so its
        // materials are carried in and the ship launched while the game is away.
        var site = home.Grid.Values
            .Where(field => IsFree(field) && IsFree(home.GetField(new GridCoordinate(field.Coordinate.x + 1, field.Coordinate.y))))
            .OrderBy(field => field.Coordinate.x)
            .ThenBy(field => field.Coordinate.y)
            .First();
        Assert.NotNull(game.Build("Warehouse", new GridCoordinate(site.Coordinate.x + 1, site.Coordinate.y)));
        Assert.True(game.Build("Shipyard", site.Coordinate)!.TryGetComponent<Shipyard>(out var shipyard));
        home.Storage.Transact(EnumResource.Wood, 20);
        home.Storage.Transact(EnumResource.Plank, 30);
        home.Storage.Transact(EnumResource.Linen, 10);
        GlobalResourceManager.GlobalStorage.Transact(EnumResource.Coin, small.Cost[0].Amount);
        shipyards.SelectShipyard(shipyard);
        shipyards.SelectedShip = small;
        Assert.True(shipyards.BuildShip(small));
        // Two seconds are enough for the order to start but not to finish. The check that follows
        // makes sure the file really holds a shipyard at work.
        game.AdvanceOnline(2);
        Assert.True(shipyard.IsProducing);
        game.Quit();
        var leftAt = game.WallClock.UtcNow;
        var saved = File.ReadAllBytes(MainFile);

        var online = Launch(leftAt);
        online.AdvanceOnline(3 * 3600);

        // A frame, as a game played online has: the arrived ships' announcements are withdrawn.
        online.Frame();
        online.Save();
        var playedOnline = WithoutWallTime(File.ReadAllBytes(MainFile));
        // Two ships were created directly and the third is the one ordered, so this shows the
        // launch took place in the three hours. Without these checks, two games in which nothing
        // happened would also compare equal. They stand before the next launch because
        // ShipManager.Require is reached without naming a game.
        Assert.Equal(3, ShipManager.Require.TotalCount);
        Assert.All(ShipManager.Require.Ships, ship => Assert.True(ship.HasArrived));

        File.WriteAllBytes(MainFile, saved);
        var offline = Launch(leftAt.AddHours(3));
        Assert.False(GameTimeManager.IsOffline);
        offline.Save();

        Assert.Equal(playedOnline, WithoutWallTime(File.ReadAllBytes(MainFile)));
    }

    [Theory]
    [InlineData(3)]
    [InlineData(17)]
    [InlineData(2024)]
    public void ADayOfTradeRoutesReplayedOfflineEndsAsPlayedOnline(int seed)
    {
        var game = Launch();
        BuildColony(game, seed);
        var home = game.ActiveIsland;
        var second = game.Islands.GenerateIsland(
            new MapGeneratorSettings { MapGenerationRandomState = new SeededRandom(seed + 1).State, MapSize = new GridCoordinate(20, 20) },
            setActive: false);
        var shipyards = ShipyardManager.Require;
        var routes = RouteManager.Require;

        // Fish out and Wood back, one ship waiting to be full of fish, one that clears its hold.
        home.Storage.Transact(EnumResource.Fish, 60);
        second.Storage.Transact(EnumResource.Wood, 60);
        // Waypoint order matters: home is index 0 and the second island index 1, and the check on
        // Routes[0].Waypoints[1] below relies on this route being created first.
        var route = routes.CreateRoute();
        var outward = route.AddWaypoint(home);
        outward.AddAction(EnumResource.Fish, load: true);
        outward.AddAction(EnumResource.Wood, load: false);
        var inward = route.AddWaypoint(second);
        inward.AddAction(EnumResource.Fish, load: false);
        inward.AddAction(EnumResource.Wood, load: true);
        inward.WaitUntilEmpty = true;
        // The second route has no unload action for its Wood at home; clearing the hold is the
        // only instruction there that deals with that cargo.
        var cleared = routes.CreateRoute();
        cleared.AddWaypoint(second).AddAction(EnumResource.Wood, load: true);
        cleared.AddWaypoint(home).ClearCargoAfterUnloading = true;
        var small = shipyards.GetShipData(EnumShip.SmallMerchant);
        Assert.True(shipyards.CreateShip(small, home, "Trader").AssignToRoute(route));
        Assert.True(shipyards.CreateShip(shipyards.GetShipData(EnumShip.FastMerchant), second, "Sweeper").AssignToRoute(cleared));
        game.AdvanceOnline(600);
        game.Quit();
        var leftAt = game.WallClock.UtcNow;
        var saved = File.ReadAllBytes(MainFile);

        var online = Launch(leftAt);
        online.AdvanceOnline(24 * 3600);
        online.Frame();
        online.Save();
        var playedOnline = WithoutWallTime(File.ReadAllBytes(MainFile));
        Assert.All(ShipManager.Require.Ships, ship => Assert.True(ship.HasRoute));
        // Islands are looked up through the loaded routes, since the variable second still refers
        // to an object of the first game. The test gave that island only Wood, so Fish there
        // points to a delivery by the route.
        Assert.True(RouteManager.Require.Routes[0].Waypoints[1].Island.Storage.Balance(EnumResource.Fish) > 0);

        File.WriteAllBytes(MainFile, saved);
        var offline = Launch(leftAt.AddHours(24));
        Assert.False(GameTimeManager.IsOffline);
        offline.Save();

        Assert.Equal(playedOnline, WithoutWallTime(File.ReadAllBytes(MainFile)));
        // Guards against an empty proof: the day must have changed something besides the time
        // section.
        Assert.NotEqual(WithoutClock(saved), WithoutClock(File.ReadAllBytes(MainFile)));
    }

    /// <summary>
    /// A null field fails the pattern, so a neighbour beyond the edge of the map counts as not
    /// free.
    /// </summary>
    private static bool IsFree(GridField? field) => field is { IsBuildableLand: true, IsUnlocked: true, Object: null };

    /// <summary>
    /// Drops the whole time section, tick included, so that two saves differ here only if something
    /// other than the clock has changed.
    /// </summary>
    private static string WithoutClock(byte[] file)
    {
        var json = JsonNode.Parse(file)!.AsObject();
        json.Remove(SaveFile.KEY_TIME);
        return json.ToJsonString();
    }

    /// <summary>
    /// Drops only the wall time. The current tick stays in the text, so two games compare equal
    /// only if they also played the same number of ticks.
    /// </summary>
    private static string WithoutWallTime(byte[] file)
    {
        var json = JsonNode.Parse(file)!.AsObject();
        json[SaveFile.KEY_TIME]!.AsObject().Remove("offline_time");
        return json.ToJsonString();
    }
}
