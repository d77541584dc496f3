/*
 * Plays voyages of discovery in a running game, from the submitted search to the island found,
 * given up or replayed offline. Submit turns the composed settings and the selected ship into an
 * undiscovered island, a ship under way and a pending notification, and then leaves the search
 * without settings. Game time brings the ship to its arrival, and a frame after that withdraws the
 * notification. Each game is launched without being started, so that the test's ship type is in
 * place before Start runs.
 */
using System.Text.Json.Nodes;
using Archipel.Archipelago;
using Archipel.Economy;
using Archipel.Hosting;
using Archipel.Persistence;
using Archipel.Shipping;
using Archipel.Tests.Hosting;
using Archipel.Time;
using Archipel.Ui.Notifications;
using Archipel.World;

namespace Archipel.Tests.Archipelago;

/// <summary>Voyages of discovery in whole games: a ship type four times as fast as the base, so a voyage of 0 Cartography takes an hour.</summary>
public sealed class IslandSearchVoyageTests : HostTest
{
    private static readonly ShipData Fast = new() { Type = EnumShip.FastMerchant, TravelSpeed = 4f };

    /// <summary>
    /// Looked up at each use, so that no search is held over from a game that has since been quit.
    /// </summary>
    private static IslandSearchManager Search => IslandSearchManager.Require;

    [Fact]
    public void ASubmitListsTheIslandUndiscoveredAndTheShipDiscoversItWhenTheClockReachesItsArrival()
    {
        var game = Start();
        var ship = Ship(game, "Gull");
        var closed = 0;
        var sounds = new List<string>();
        Search.CloseDialogRequested += () => closed++;
        Search.SoundRequested += sounds.Add;
        // The steps from 12 to 14 and from 14 to 16 cost 1 each, so 2 Cartography are spent. The
        // voyage then takes (14400 + 600) / 4 = 3750 seconds, the figure behind the arrival tick,
        // the notification and the clock steps below.
        Compose(cartography: 10, sizeSteps: 2);
        Assert.True(Search.SelectShip(ship));
        Assert.Equal((14400 + (300 * 2)) / 4, Search.TravelTime);
        var home = game.ActiveIsland;
        var now = GameTimeManager.CurrentTick;

        Assert.True(Search.Submit());

        var island = Assert.Single(game.Islands.Islands, candidate => candidate != home);
        Assert.Same(home, game.ActiveIsland);
        Assert.False(island.IsDiscovered);
        Assert.Equal((16, now, now + (3750 * GameTimeManager.TICKS_PER_SECOND)), (island.MapSize.x, island.DiscoveryStartedAt, island.DiscoveredAt));
        Assert.Equal((island, island.DiscoveredAt, home), (ship.Island, ship.ArrivesAt, ship.LastIsland));
        Assert.True(ship.IsOnDiscovery);
        Assert.Null(Search.Settings);
        // The balance is still 10: the Cartography spent limits the composition but is not taken
        // from the storage.
        Assert.Equal(10, GlobalResourceManager.GlobalStorage.Balance(EnumResource.Cartography));
        // The ship has no arrival notification of its own, so the player is told of the voyage
        // once, through the island's.
        Assert.Equal((1, "DiscoveryStart", ""), (closed, sounds.Single(), ship.ArrivalNotificationUID));
        var notice = Assert.Single(NotificationManager.Require.PendingNotifications, pending => pending.Channel == EnumNotificationChannel.Island);
        Assert.Equal(game.WallClock.UtcNow.AddSeconds(3750), notice.FireTimeUtc);
        Assert.Contains(island.Name, notice.Text, StringComparison.Ordinal);
        // The test never calls Save. The second island must reach the file through the submit
        // itself, once the game has settled.
        game.RunUntilSettled();
        Assert.Equal(2, JsonNode.Parse(File.ReadAllBytes(MainFile))![SaveFile.KEY_ISLANDS]!["islands"]!.AsArray().Count);

        // One second short of the 3750 nothing may be found yet; the next second brings the
        // arrival.
        game.AdvanceOnline(3749);
        Assert.False(island.IsDiscovered);
        game.AdvanceOnline(1);
        Assert.True(island.IsDiscovered);
        Assert.True(ship.IsIdle);
        Assert.Same(island, ship.Island);

        // Found in front of the player, the island needs its notice no more.
        game.Frame();
        Assert.DoesNotContain(NotificationManager.Require.PendingNotifications, pending => pending.Channel == EnumNotificationChannel.Island);
    }

    [Theory]
    [InlineData("over budget")]
    [InlineData("no ship")]
    [InlineData("ship sailed")]
    [InlineData("no free slot")]
    public void ASubmitThatCannotStartChangesNothing(string why)
    {
        var game = Start();
        var ship = Ship(game, "Gull");
        Compose(cartography: 10, sizeSteps: 2);
        Search.SelectShip(ship);
        switch (why)
        {
            case "over budget":
                // Leaves 1 in the bank against the 2 already spent on the composition.
                GlobalResourceManager.GlobalStorage.Transact(EnumResource.Cartography, -9);
                break;
            case "no ship":
                Search.DeselectShip();
                break;
            case "ship sailed":
                // The island the ship sails to takes a slot as well. Without the extra room the
                // submit would fail for want of a slot, and the case would say nothing about the
                // ship.
                RoomForFourIslands();
                ship.Move(game.Islands.GenerateIsland(new MapGeneratorSettings(), setActive: false));
                break;
            case "no free slot":
                // This second island fills the last slot of a new game.
                game.Islands.GenerateIsland(new MapGeneratorSettings(), setActive: false);
                break;
        }

        // Copied after the case is set up, so the comparison shows only what Submit does and not
        // the island a case may have added.
        var islands = game.Islands.Islands.ToList();
        var settings = Search.Settings;

        Assert.False(Search.Submit());

        Assert.Equal(islands, game.Islands.Islands);
        Assert.Same(settings, Search.Settings);
        Assert.Equal(2, Search.SpentCartography);
    }

    [Fact]
    public void ASecondSubmitInTheSameFrameFindsTheSearchSpentAndDoesNothing()
    {
        var game = Start();
        // Room for more islands and a second ship rule out the other reasons for a refusal. What
        // is left is that the first submit has used up the settings.
        RoomForFourIslands();
        Compose(cartography: 0, sizeSteps: 0);
        var steppers = Search.Sections();
        Search.SelectShip(Ship(game, "Gull"));
        Assert.True(Search.Submit());
        var island = game.Islands.Islands[^1];

        Assert.True(Search.SelectShip(Ship(game, "Tern")));
        Assert.False(Search.Submit());
        // This stepper was taken before the submit. It must not reach the settings of the island
        // already listed, whose width is checked to be 12 still.
        Assert.False(steppers[0].Parameters[0].Inc());

        Assert.Equal(2, game.Islands.CurrentIslandCount);
        Assert.Equal(12, island.MapSettings!.MapSize.x);
    }

    [Fact]
    public void ComingBackFromAShipsDialogKeepsTheCompositionAndAnyOtherOpeningStartsAnew()
    {
        var game = Start();
        Compose(cartography: 10, sizeSteps: 2);
        var composed = Search.Settings;
        var ship = Ship(game, "Gull");
        Search.SelectShip(ship);

        Search.OnDialogOpen(returningFromShip: true);
        Assert.Same(composed, Search.Settings);
        Assert.Equal((2, ship), (Search.SpentCartography, Search.SelectedShip));

        Search.OnDialogOpen(returningFromShip: false);
        Assert.NotSame(composed, Search.Settings);
        Assert.Equal((12, 0, null), (Search.Settings!.MapSize.x, Search.SpentCartography, Search.SelectedShip));

        Search.SelectShip(ship);
        Assert.True(Search.Submit());
        // The submit has used up the settings, so there is no composition to come back to. Even a
        // return from the ship's dialog must then begin a new search, or the dialog would open
        // with nothing to show.
        Search.OnDialogOpen(returningFromShip: true);
        Assert.NotNull(Search.Settings);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void GivingUpTheDiscoveryWithdrawsItsNotificationAlsoAfterALoad(bool reload)
    {
        var game = Start();
        var ship = Ship(game, "Gull");
        Compose(cartography: 0, sizeSteps: 0);
        Search.SelectShip(ship);
        Search.Submit();
        // The manager is looked up at each call, so after a reload the same function reads the
        // notifications of the new game.
        var notices = () => NotificationManager.Require.PendingNotifications.Where(pending => pending.Channel == EnumNotificationChannel.Island);
        Assert.Single(notices());
        if (reload)
        {
            game.Quit();
            game = Launch(game.WallClock.UtcNow, start: false);
            ShipyardManager.Require.RawShips = [Fast];
            game.Start();
            Assert.Single(notices());
        }

        // Taken after the reload, because AbortDiscovery needs the island of the game now running
        // and not the object from the one that was quit.
        var island = game.Islands.Islands[^1];
        Assert.True(game.Islands.AbortDiscovery(island));

        Assert.Empty(notices());
    }

    [Fact]
    public void AVoyageReplayedOfflineEndsInTheStateOfTheSameHoursPlayedOnline()
    {
        var game = Start();
        // Three steps cost 1 + 1 + 2 = 4, so the voyage takes (14400 + 1200) / 4 = 3900 seconds.
        // After 600 of them 3300 remain, and the two hours that follow cover the arrival on both
        // paths.
        Compose(cartography: 20, sizeSteps: 3);
        Search.SelectShip(Ship(game, "Gull"));
        Assert.True(Search.Submit());
        game.AdvanceOnline(600);
        game.Quit();
        var leftAt = game.WallClock.UtcNow;
        // Kept in memory because the online run saves to the same file. Writing these bytes back
        // lets the offline run start from the very same state.
        var saved = File.ReadAllBytes(MainFile);

        var online = Relaunch(leftAt);
        online.AdvanceOnline(2 * 3600);
        Assert.True(online.Islands.Islands[^1].IsDiscovered);

        // A frame, as a game played online has: the found island's notice is withdrawn.
        online.Frame();
        Assert.DoesNotContain(NotificationManager.Require.PendingNotifications, pending => pending.Channel == EnumNotificationChannel.Island);
        online.Save();
        var playedOnline = WithoutWallTime(File.ReadAllBytes(MainFile));

        File.WriteAllBytes(MainFile, saved);
        // Launched two hours later by the wall clock and not advanced by hand, so the arrival has
        // to come from the time made up at the start.
        var offline = Relaunch(leftAt.AddHours(2));
        Assert.True(offline.Islands.Islands[^1].IsDiscovered);
        Assert.True(ShipManager.Require.Ships.Single().IsIdle);
        offline.Save();

        Assert.Equal(playedOnline, WithoutWallTime(File.ReadAllBytes(MainFile)));
    }

    private GameHost Start() => Relaunch(null);

    private GameHost Relaunch(DateTime? utcNow)
    {
        var game = Launch(utcNow, start: false);
        ShipyardManager.Require.RawShips = [Fast];
        return game.Start();
    }

    private static Ship Ship(GameHost game, string name) => ShipyardManager.Require.CreateShip(Fast, game.ActiveIsland, name);

    // A new game has room for two islands, the perk for four.
    private static void RoomForFourIslands() => AscensionManager.Require.OwnedPerks = (int)EnumAscensionPerk.ExtraIslands;

    /// <summary>A new search with <paramref name="cartography"/> in the bank, grown by <paramref name="sizeSteps"/> steps of two.</summary>
    private static void Compose(int cartography, int sizeSteps)
    {
        // The bank is set by moving the difference, so the amount is exact whatever was there
        // before. It must cover the steps, since each is asserted to be taken: two cost 2 and
        // three cost 4.
        var storage = GlobalResourceManager.GlobalStorage;
        storage.Transact(EnumResource.Cartography, cartography - storage.Balance(EnumResource.Cartography));
        Search.Reset();
        for (var i = 0; i < sizeSteps; i++)
        {
            Assert.True(Search.Sections()[0].Parameters[0].Inc());
        }
    }

    /// <summary>
    /// Drops the one time entry in which the two saves may differ and compares the rest as text, so
    /// the order of the entries counts as well as their values.
    /// </summary>
    private static string WithoutWallTime(byte[] file)
    {
        var json = JsonNode.Parse(file)!.AsObject();
        json[SaveFile.KEY_TIME]!.AsObject().Remove("offline_time");
        return json.ToJsonString();
    }
}
