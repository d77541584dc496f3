/*
 * Checks the ship manager's upkeep around voyages: arrival announcements, sinking with or without
 * a refund, ships whose island is deleted, and the start of a new game. A voyage between these
 * islands lasts 7200 seconds and a turned ship needs as long back as it has sailed, which gives
 * the expected arrival ticks. Announcements are matched to ships by ArrivalNotificationUID, which
 * is empty when none is pending. Both the per-frame Fleet.Update and the end of an offline replay
 * withdraw those of ships that have arrived.
 */
using Archipel.Archipelago;
using Archipel.Economy;
using Archipel.Shipping;
using Archipel.Ui.Notifications;

namespace Archipel.Tests.Shipping;

public sealed class ShipManagerTests : ShippingTest
{
    [Fact]
    public void ASailingShipAnnouncesItsArrivalOnTheShipChannelAndEachNewCourseReplacesTheAnnouncement()
    {
        var ship = Launch(name: "Seahawk");
        ship.Move(Other);

        var pending = Assert.Single(Notifications.PendingNotifications);
        Assert.Equal((EnumNotificationChannel.Ship, ship.ArrivalNotificationUID), (pending.Channel, pending.UID));
        // The announcement is timed by the wall clock and not in ticks, so that it can fire while
        // the game is not running.
        Assert.Equal(WallClock.UtcNow.AddSeconds(7200), pending.FireTimeUtc);
        Assert.Contains("Seahawk", pending.Title, StringComparison.Ordinal);
        Assert.Contains("Other", pending.Text, StringComparison.Ordinal);

        RunTo(Ticks(600));
        ship.MoveReverse();
        var turned = Assert.Single(Notifications.PendingNotifications);
        Assert.Equal(ship.ArrivalNotificationUID, turned.UID);
        // The new course gets a new announcement with its own UID; the old one is withdrawn and
        // not moved.
        Assert.NotEqual(pending.UID, turned.UID);

        // A course set without an announcement withdraws the old one all the same.
        RunTo(Ticks(900));
        ship.Move(Other, suppressNotification: true);
        Assert.Empty(Notifications.PendingNotifications);
        Assert.Equal("", ship.ArrivalNotificationUID);
    }

    [Fact]
    public void AnArrivalWhileTheGameIsPlayedWithdrawsItsAnnouncementAndTheEndOfAReplayDoesTheSame()
    {
        Clock.GoOnline();
        var played = Launch(name: "Played");
        var away = Launch(name: "Away");
        played.Move(Other);
        // One tick short of the arrival, an update must still leave the announcement alone.
        RunTo(played.ArrivesAt - 1);
        Fleet.Update(0.016f);
        Assert.Single(Notifications.PendingNotifications);

        RunTo(played.ArrivesAt);
        // The second ship sets out just as the first arrives, so the update has to withdraw one
        // announcement and keep the other.
        away.Move(Other);
        Fleet.Update(0.016f);
        Assert.Equal(("", away.ArrivalNotificationUID), (played.ArrivalNotificationUID, Assert.Single(Notifications.PendingNotifications).UID));

        Clock.GoOffline();
        // Three hours cover the whole two-hour voyage, so the ship arrives during the replay. No
        // Fleet.Update follows, so the withdrawal comes from going online.
        WallClock.Advance(TimeSpan.FromHours(3));
        Clock.GoOnline();
        Assert.Equal("", away.ArrivalNotificationUID);
        Assert.Empty(Notifications.PendingNotifications);
    }

    [Fact]
    public void SinkingAShipTakesItsCargoItsAnnouncementAndItsPendingStepWithIt()
    {
        var ship = Launch();
        Launch(name: "Tern");
        Active.Storage.Transact(EnumResource.Wood, 30);
        ship.LoadResource(EnumResource.Wood, 30);
        ship.Move(Other);
        var steps = 0;
        // Due after the sinking; the run further down proves that it was cancelled and not just
        // forgotten.
        ship.ScheduleStep(Clock, Ticks(60), _ => steps++);
        var saves = 0;
        var closed = 0;
        Fleet.PlayerActionRequested += () => saves++;
        Fleet.CloseDialogsRequested += () => closed++;
        Fleet.OpenShipDialog(ship);

        Assert.True(Fleet.DestroyShip(ship));

        Assert.Equal(["Tern"], Fleet.Ships.Select(s => s.Name));
        Assert.Empty(Notifications.PendingNotifications);
        Assert.Null(ship.Execution);
        Assert.Null(Fleet.SelectedShip);
        Assert.Equal((1, 1), (saves, closed));
        // The 30 Wood were aboard and are lost with the ship, reaching neither the island it left
        // nor the one it was bound for.
        Assert.Equal((0, 0), (Active.Storage.Balance(EnumResource.Wood), Other.Storage.Balance(EnumResource.Wood)));
        RunTo(Ticks(120));
        Assert.Equal(0, steps);

        // Gone is gone: a second sinking is refused.
        Assert.False(Fleet.DestroyShip(ship));
    }

    [Fact]
    public void WithTheRefundPerkBothPricesComeBackToTheShipsIsland()
    {
        Perks.OwnedPerks = (int)EnumAscensionPerk.RefundOnDeconstruction;
        // Lies away from the active island, so a refund paid to the wrong one would be noticed.
        var ship = Launch(at: Other);

        Assert.True(Fleet.DestroyShip(ship));

        // The coins go to the global storage, the materials to the storage of the island where the
        // ship lies.
        Assert.Equal(100, Global.Balance(EnumResource.Coin));
        Assert.Equal((100, 50), (Other.Storage.Balance(EnumResource.Plank), Other.Storage.Balance(EnumResource.Tool)));
        Assert.Equal(0, Active.Storage.Balance(EnumResource.Plank));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void AShipThatMayNotSinkOrIsOnADiscoveryIsRefusedAndRefundsNothing(bool onDiscovery)
    {
        // The refund perk is on in both cases, so a payment made before the refusal would show in
        // the balances.
        Perks.OwnedPerks = (int)(EnumAscensionPerk.RefundOnDeconstruction | EnumAscensionPerk.Flagship);
        var ship = onDiscovery ? Launch() : Shipyards.BuildBluePearl()!;
        if (onDiscovery)
        {
            // Bound for an island not yet discovered, an ordinary ship that could otherwise be
            // sunk is protected too.
            ship.Move(Undiscovered(startedAt: 0, discoveredAt: Ticks(7200)));
        }

        Assert.False(Fleet.DestroyShip(ship));

        Assert.Contains(ship, Fleet.Ships);
        Assert.Equal(0, Global.Balance(EnumResource.Coin));
        Assert.Equal(0, Active.Storage.Balance(EnumResource.Plank));
    }

    [Fact]
    public void AnAuthoredSinkableFlagshipStillRefundsNothing()
    {
        // It comes back after every load, so a refund would pay out again and again.
        Perks.OwnedPerks = (int)EnumAscensionPerk.RefundOnDeconstruction;
        // Unlike the standard flagship this one may be sunk, and its price of 500 Coin would show
        // if it were paid back.
        var sinkable = new ShipData { Type = EnumShip.Flagship, CanBeBuilt = false, Cost = [new ResourceItem(EnumResource.Coin, 500)] };
        Shipyards.RawShips = [Small, sinkable];

        Assert.True(Fleet.DestroyShip(Launch(sinkable)));

        Assert.Equal(0, Global.Balance(EnumResource.Coin));
    }

    [Fact]
    public void ADeletedIslandSendsItsShipsAwayAndIsForgottenAsWhereShipsCameFrom()
    {
        var third = MakeIsland(3, 3);
        Islands.Islands.Add(third);
        var lying = Launch(at: Other, name: "Lying");
        var inbound = Launch(name: "Inbound");
        var outbound = Launch(at: Other, name: "Outbound");
        inbound.Move(Other);
        outbound.Move(third);
        // The two sailing ships are now 600 seconds out, which sets how long the way back takes
        // for the one that turns.
        RunTo(Ticks(600));

        Assert.True(Islands.RemoveIsland(Other));

        // Lying there: a whole voyage home. Bound there: back the way it came. Come from there: on
        // its way, with no way back to turn to.
        Assert.Equal((Active, Ticks(600 + 7200)), (lying.Island, lying.ArrivesAt));
        Assert.Equal((Active, Ticks(600 + 600)), (inbound.Island, inbound.ArrivesAt));
        // Its course is untouched: it left at 0 and still arrives at 7200.
        Assert.Equal((third, Ticks(7200)), (outbound.Island, outbound.ArrivesAt));
        Assert.All(Fleet.Ships, ship => Assert.Null(ship.LastIsland));
        Assert.False(outbound.CanMoveReverse);
        // One for each ship, including the one that lay in port and had none before it was sent
        // home.
        Assert.Equal(3, Notifications.PendingNotifications.Count);
    }

    [Fact]
    public void ADeletedUndiscoveredIslandCallsOffTheDiscovery()
    {
        var far = Undiscovered(startedAt: 0, discoveredAt: Ticks(7200));
        var ship = Launch(at: Other);
        ship.Move(far);
        RunTo(Ticks(1000));

        Assert.True(Islands.AbortDiscovery(far));

        // It sailed for 1000 seconds before turning, so it is back at 1000 + 1000 = 2000.
        Assert.Equal((Other, Ticks(2000)), (ship.Island, ship.ArrivesAt));
        // The island it turned away from is gone, so the ship must not keep it as a place to
        // return to.
        Assert.Null(ship.LastIsland);
    }

    [Fact]
    public void ANewGameWithTheFlagshipPerkStartsWithBluePearlAtTheFirstIsland()
    {
        // A ship of the old game, which the new one has to remove before Blue Pearl can be the
        // only ship.
        Launch();
        Perks.OwnedPerks = (int)EnumAscensionPerk.Flagship;

        Fleet.StartNewGame();

        var ship = Assert.Single(Fleet.Ships);
        Assert.Equal((Flagship, "Blue Pearl", Active, true), (ship.Data, ship.Name, ship.Island, ship.HasArrived));
    }
}
