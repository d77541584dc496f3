/*
 * Checks how routes react to editing and loss: islands and routes removed under their ships,
 * options and actions that affect each other, the editor's selection, and the delivery figures.
 * Tests that need a ship launch one at the active island and assign it to a route; the first stop
 * is then served at once, so some results can be read without moving the clock. Where a voyage
 * matters, RunTo goes one tick past the due tick so that the step has run.
 */
using Archipel.Archipelago;
using Archipel.Economy;
using Archipel.Military;
using Archipel.Shipping;

namespace Archipel.Tests.Shipping;

public sealed class RouteManagerTests : RouteTest
{
    [Fact]
    public void AnIslandThatGoesTakesItsStopsAndARouteLeftWithOneStopLetsItsShipsGo()
    {
        // Three stops, so the first removal leaves a route that can still be sailed and only the
        // second drops it to a single stop.
        var third = Third();
        var route = WoodRoute();
        route.AddWaypoint(third).AddAction(EnumResource.Wood, load: false);
        var ship = Launch();
        ship.AssignToRoute(route);

        Assert.True(Islands.RemoveIsland(third));
        Assert.Equal([Active, Other], route.Waypoints.Select(w => w.Island));
        Assert.True(ship.HasRoute);
        Assert.Contains(Warnings, line => line.Contains("Third", StringComparison.Ordinal));

        Assert.True(Islands.RemoveIsland(Other));
        Assert.Equal([Active], route.Waypoints.Select(w => w.Island));
        // One stop is no route to sail, so the ship loses its route and its pending step together,
        // though the route itself and its last stop remain.
        Assert.False(ship.HasRoute);
        Assert.Null(ship.Execution);
    }

    [Fact]
    public void DeletingARouteReleasesItsShipsWhereTheyAreAndClosesItsEditor()
    {
        var route = WoodRoute();
        var kept = WoodRoute();
        var atSea = Launch();
        atSea.AssignToRoute(route);
        // The ship is now under way; Island already names its destination, which is why Other is
        // expected after the release.
        atSea.Move(Other);
        var other = Launch(name: "Other ship");
        other.AssignToRoute(kept);
        Routes.SelectRoute(route);
        var closed = 0;
        Routes.CloseRouteEditorRequested += () => closed++;

        Routes.DeleteRoute(route);

        Assert.Equal([kept], Routes.Routes);
        Assert.Null(Routes.SelectedRoute);
        Assert.Equal(1, closed);
        Assert.Equal((false, Other), (atSea.HasRoute, atSea.Island));
        // Voyages on a route carry no arrival announcement. A ship released at sea sails on by
        // hand, so it must get one for the rest of the trip.
        Assert.NotEqual("", atSea.ArrivalNotificationUID);
        Assert.True(other.HasRoute);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void ClearingTheHoldAndWaitingUntilFullExcludeEachOther(bool clearLast)
    {
        // A bare Route is enough here, because the rule sits in the setters of the stop and needs
        // no manager.
        var stop = new Route().AddWaypoint(Active);
        if (clearLast)
        {
            stop.WaitUntilFull = true;
            stop.ClearCargoAfterUnloading = true;
        }
        else
        {
            stop.ClearCargoAfterUnloading = true;
            stop.WaitUntilFull = true;
        }

        // The option switched on last wins.
        Assert.Equal((clearLast, !clearLast), (stop.ClearCargoAfterUnloading, stop.WaitUntilFull));
    }

    [Fact]
    public void DeletingTheLastLoadOrUnloadActionSwitchesItsWaitOff()
    {
        var stop = new Route().AddWaypoint(Active);
        var load = stop.AddAction(EnumResource.Wood, load: true);
        var unload = stop.AddAction(EnumResource.Stone, load: false);
        stop.WaitUntilFull = true;
        stop.WaitUntilEmpty = true;

        // With the only load action gone, waiting until full could never end, so that wait goes
        // off. The unload action is still there and keeps its own wait.
        stop.DeleteAction(load);
        Assert.Equal((false, true), (stop.WaitUntilFull, stop.WaitUntilEmpty));
        stop.DeleteAction(unload);
        Assert.False(stop.WaitUntilEmpty);
    }

    [Fact]
    public void AStopThatOnlyClearsTheHoldStillCountsAsDoingSomething()
    {
        var route = WoodRoute();
        // This stop has no action, but throwing the hold overboard is an effect, so the route
        // stays valid.
        route.AddWaypoint(Active).ClearCargoAfterUnloading = true;
        Assert.False(route.IsInvalid(shipCount: 1));

        // A fourth stop with neither action nor clearing makes the whole route invalid.
        route.AddWaypoint(Other);
        Assert.True(route.IsInvalid(shipCount: 1));
        // The same two-stop route that is otherwise in order is invalid as soon as no ship sails
        // it.
        Assert.True(WoodRoute().IsInvalid(shipCount: 0));
    }

    [Fact]
    public void TheGoodsOfARouteAreListedOnceResourcesByValueThenUnits()
    {
        var route = WoodRoute();
        // Wood is now named three times over both stops, loaded twice and unloaded once, yet must
        // appear once in the list.
        route.Waypoints[0].AddAction(EnumUnit.Militia, load: true);
        route.Waypoints[1].AddAction(EnumResource.Stone, load: true);
        route.Waypoints[1].AddAction(EnumResource.Fish, load: true);
        route.Waypoints[1].AddAction(EnumResource.Wood, load: true);

        // By the resource's value, not the order they were added in; units last.
        Assert.Equal(
            [(EnumResource.Wood, EnumUnit.None), (EnumResource.Fish, EnumUnit.None), (EnumResource.Stone, EnumUnit.None), (EnumResource.None, EnumUnit.Militia)],
            route.TransportedGoods().Select(g => (g.Resource, g.Unit)));
    }

    [Fact]
    public void AddingAStopAfterOneThatOnlyLoadsPicksGoodsToUnload()
    {
        var route = Routes.CreateRoute();
        Routes.SelectRoute(route);
        Routes.AddWaypoint(Active)!.AddAction(EnumResource.Wood, load: true);

        var second = Routes.AddWaypoint(Other);

        // The stop before only loads, so the editor switches to unloading for the new one. After a
        // stop that only unloads it switches back, as the last assertion shows.
        Assert.False(Routes.LoadGood);
        Assert.Same(second, Routes.SelectedWaypoint);
        second!.AddAction(EnumResource.Wood, load: false);
        Routes.AddWaypoint(Active);
        Assert.True(Routes.LoadGood);
    }

    [Theory]
    [InlineData("  Salt run ", "Salt run")]
    [InlineData(" \t ", "Old")]
    public void ATypedNameIsTrimmedAndAnEmptyOneKeepsTheOld(string typed, string expected)
    {
        var route = Routes.CreateRoute();
        route.Name = "Old";

        Routes.RenameRoute(route, typed);

        Assert.Equal(expected, route.Name);
    }

    [Fact]
    public void TheDeliveriesOfARouteCountWhatWasUnloadedAndNameTheActionThatMovesNothing()
    {
        Active.Storage.Transact(EnumResource.Wood, 40);
        var route = WoodRoute();
        // The island holds no Stone, so this action moves nothing beside the Wood action that
        // moves 40.
        var stone = route.Waypoints[0].AddAction(EnumResource.Stone, load: true);
        var ship = Launch();
        var start = Clock.Now;
        ship.AssignToRoute(route);

        // The first run ends the stay and sets sail, the second passes the arrival, where the 40
        // Wood are unloaded.
        RunTo(start + Stay + 1);
        RunTo(ship.ArrivesAt + 1);

        // An hour is 5 * 3600 = 18000 ticks here; the float divisor keeps the fraction, as the run
        // lasts no whole number of hours.
        var hours = (Clock.Now - start) / (5f * 3600);
        var perHour = route.Deliveries.DeliveredPerHour(Clock.Now);
        Assert.Equal(40f / hours, perHour[(EnumResource.Wood, EnumUnit.None)], 2);
        Assert.Equal([(stone, EnumRouteIdleReason.EmptySource)], route.Deliveries.IdleActions(route.Waypoints[0]));
        Assert.Empty(route.Deliveries.IdleActions(route.Waypoints[1]));
    }

    /// <summary>
    /// In the second case 80 Stone fill both slots of 40, so the 50 Wood ashore find no room. In
    /// the last, 80 Wood are aboard but the island already holds its limit of 100.
    /// </summary>
    [Theory]
    [InlineData(true, 0, EnumResource.None, EnumRouteIdleReason.EmptySource)]
    [InlineData(true, 50, EnumResource.Stone, EnumRouteIdleReason.FullHold)]
    [InlineData(false, 0, EnumResource.None, EnumRouteIdleReason.NothingAboard)]
    [InlineData(false, 100, EnumResource.Wood, EnumRouteIdleReason.FullTarget)]
    public void AnActionThatMovesNothingSaysWhy(bool load, int woodOnIsland, EnumResource aboard, EnumRouteIdleReason reason)
    {
        var ship = Launch();
        if (aboard != EnumResource.None)
        {
            // Cargo passes through the island's storage before the Wood of the case is put there;
            // the other way round, 100 and 80 Wood would not fit together.
            Active.Storage.Transact(aboard, 80);
            ship.LoadResource(aboard, 80);
        }

        Active.Storage.Transact(EnumResource.Wood, woodOnIsland);
        var route = Routes.CreateRoute();
        var stop = route.AddWaypoint(Active);
        var action = stop.AddAction(EnumResource.Wood, load);
        route.AddWaypoint(Other).ClearCargoAfterUnloading = true;

        ship.AssignToRoute(route);

        // Assigning has already served the first stop, so its idle action is recorded without any
        // run of the clock.
        Assert.Equal([(action, reason)], route.Deliveries.IdleActions(stop));
    }
}
