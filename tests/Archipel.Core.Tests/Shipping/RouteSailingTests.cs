/*
 * Follows ships along their routes tick by tick. Assigning a ship that lies at the first stop
 * serves it immediately; the ship then stays, sails, and is served again on arrival, with one
 * pending Execution step carrying it from each point to the next. Tests therefore read
 * TriggersAtTick or ArrivesAt and run one tick beyond it before looking at the result. While a
 * ship sails, Island is its destination, and CurrentWaypoint moves on as soon as a stop is
 * finished, before the ship has left.
 */
using Archipel.Economy;
using Archipel.Shipping;
using Archipel.Time;

namespace Archipel.Tests.Shipping;

public sealed class RouteSailingTests : RouteTest
{
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void AShipServesEachStopStaysThereAndSailsOnWrappingOrLeavingAfterTheLast(bool release)
    {
        Active.Storage.Transact(EnumResource.Wood, 40);
        var ship = Launch();
        var route = WoodRoute(release);
        var start = GameTimeManager.CurrentTick;

        Assert.True(ship.AssignToRoute(route));

        // Loaded at once, then a stay before it sets sail.
        Assert.Equal(40, ship.Slots[0].Balance);
        // The stay is counted from the moment of loading, so the departure is due at start + Stay.
        Assert.Equal(start + Stay, ship.Execution!.TriggersAtTick);
        RunTo(start + Stay + 1);
        Assert.Equal((Other, start + Stay + Voyage), (ship.Island, ship.ArrivesAt));
        // A ship on a route sails without announcing its arrival, unlike one sent by hand.
        Assert.Equal("", ship.ArrivalNotificationUID);

        RunTo(ship.ArrivesAt + 1);
        Assert.Equal(40, Other.Storage.Balance(EnumResource.Wood));
        Assert.Equal(release, !ship.HasRoute);
        // After the last stop the releasing route lets its ship go where it lies, with no step and
        // no stop left over.
        if (release)
        {
            Assert.Null(ship.Execution);
            Assert.Null(ship.CurrentWaypointUID);
            return;
        }

        Assert.Equal(route.Waypoints[0], ship.CurrentWaypoint);
        // The route has wrapped to its first stop, but the ship still stays its time at Other
        // before sailing back.
        var back = ship.ArrivesAt + Stay;
        RunTo(back + 1);
        Assert.Equal((Active, back + Voyage), (ship.Island, ship.ArrivesAt));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void AStopThatCannotTakeEverythingLetsTheShipGoOrKeepsItUnloadingUntilEmpty(bool waitUntilEmpty)
    {
        // 80 Wood in two slots of 40; the other island has room for 30 of it.
        var ship = Launch(at: Other);
        // Filled before the 70 Wood are stored, since the 80 pass through Other's storage and its
        // limit is 100.
        Fill(ship, EnumResource.Wood, 80);
        Other.Storage.Transact(EnumResource.Wood, 70);
        var route = Routes.CreateRoute();
        var unload = route.AddWaypoint(Other);
        unload.AddAction(EnumResource.Wood, load: false);
        unload.WaitUntilEmpty = waitUntilEmpty;
        route.AddWaypoint(Active).AddAction(EnumResource.Stone, load: true);

        ship.AssignToRoute(route);

        // The island takes 30 up to its limit of 100, which leaves 80 - 30 = 50 aboard.
        Assert.Equal(50, CargoOf(ship, EnumResource.Wood));
        Assert.Equal(waitUntilEmpty ? unload : route.Waypoints[1], ship.CurrentWaypoint);
        Assert.Equal(100, Other.Storage.Balance(EnumResource.Wood));
        if (!waitUntilEmpty)
        {
            return;
        }

        // Room again: each try unloads at most one slot's size, and the ship stays until all is off.
        Other.Storage.Pay(EnumResource.Wood, 100);
        // Of the 50 left, the first try takes 40, one slot's size, and leaves 10; the second takes
        // those 10.
        RunTo(ship.Execution!.TriggersAtTick + 1);
        Assert.Equal((10, unload), (CargoOf(ship, EnumResource.Wood), ship.CurrentWaypoint));
        RunTo(ship.Execution!.TriggersAtTick + 1);
        Assert.Equal(0, CargoOf(ship, EnumResource.Wood));
        Assert.Equal(route.Waypoints[1], ship.CurrentWaypoint);
        // The next stop is already set, but the ship lies here until its stay is over.
        Assert.Equal(Other, ship.Island);
    }

    [Fact]
    public void ClearingAfterUnloadingThrowsTheRestOverboardBeforeLoading()
    {
        Active.Storage.Transact(EnumResource.Stone, 40);
        var ship = Launch();
        // This empties the island's Stone again, so any Stone found there later could only have
        // been unloaded by the route.
        ship.LoadResource(EnumResource.Stone, 40);
        Active.Storage.Transact(EnumResource.Wood, 30);
        var route = Routes.CreateRoute();
        var stop = route.AddWaypoint(Active);
        stop.ClearCargoAfterUnloading = true;
        stop.AddAction(EnumResource.Wood, load: true);
        route.AddWaypoint(Other).AddAction(EnumResource.Wood, load: false);

        ship.AssignToRoute(route);

        // The Wood lies in the first slot, which Stone held before, so the hold was cleared ahead
        // of the loading.
        Assert.Equal([(EnumResource.Wood, 30), (EnumResource.None, 0)], ship.Slots.Select(slot => (slot.Resource, slot.Balance)));
        Assert.Equal(0, Active.Storage.Balance(EnumResource.Stone));
    }

    /// <summary>
    /// One visit loads 40 Wood into one slot. An empty second slot could take more, so the ship
    /// waits; one holding 10 Stone never can, so the ship counts as full and moves on.
    /// </summary>
    [Theory]
    [InlineData(EnumResource.None, true)]
    [InlineData(EnumResource.Stone, false)]
    public void WaitingUntilFullCountsEmptySlotsButNotSlotsOfOtherGoods(EnumResource inSecondSlot, bool waits)
    {
        var ship = Launch();
        if (inSecondSlot != EnumResource.None)
        {
            Fill(ship, inSecondSlot, 10);
        }

        // More Wood than one visit can load, so the source running dry plays no part in whether
        // the ship waits.
        Active.Storage.Transact(EnumResource.Wood, 100);
        var route = WoodRoute();
        route.Waypoints[0].WaitUntilFull = true;

        ship.AssignToRoute(route);

        Assert.Equal(40, CargoOf(ship, EnumResource.Wood));
        Assert.Equal(waits, ship.CurrentWaypoint == route.Waypoints[0]);
    }

    [Fact]
    public void AShipAssignedAtSeaEndsItsVoyageBeforeHeadingForTheFirstStop()
    {
        var third = Third();
        var ship = Launch();
        ship.Move(third);
        var arrival = ship.ArrivesAt;

        ship.AssignToRoute(WoodRoute());

        // Assigning leaves the course alone and only sets a step for the tick of arrival.
        Assert.Equal((third, arrival, arrival), (ship.Island, ship.ArrivesAt, ship.Execution!.TriggersAtTick));
        RunTo(arrival + 1);
        // Third is no stop of the route, so there is no stay: the ship turns towards Active on the
        // tick it arrives.
        Assert.Equal((Active, arrival + Voyage), (ship.Island, ship.ArrivesAt));
    }

    [Fact]
    public void AShipOnARouteHasOnePendingStepAndNoneOnceItLeaves()
    {
        var ship = Launch();
        ship.AssignToRoute(WoodRoute());
        // The step objects are kept so that IsActive can show they were cancelled, not merely
        // dropped by the ship.
        var first = ship.Execution!;

        // Moving or assigning again replaces the step; it never adds one.
        ship.Move(Other);
        var second = ship.Execution!;
        ship.AssignToRoute(Routes.Routes[0]);
        Assert.False(first.IsActive);
        Assert.False(second.IsActive);
        Assert.True(ship.Execution!.IsActive);

        var last = ship.Execution;
        ship.UnassignFromRoute();
        Assert.Null(ship.Execution);
        Assert.False(last.IsActive);
        // The ship is at sea when it leaves the route, so its arrival is announced again.
        Assert.NotEqual("", ship.ArrivalNotificationUID);
    }

    [Fact]
    public void ARouteWithoutStopsKeepsItsShipIdleAndRechecksUntilItHasSome()
    {
        var ship = Launch();
        var route = Routes.CreateRoute();
        ship.AssignToRoute(route);
        // With nowhere to go, the step is repeated after the length of a stay, so stops added
        // later are noticed.
        Assert.Equal(Stay, ship.Execution!.TriggersAtTick - GameTimeManager.CurrentTick);

        Active.Storage.Transact(EnumResource.Wood, 5);
        route.AddWaypoint(Active).AddAction(EnumResource.Wood, load: true);
        route.AddWaypoint(Other).AddAction(EnumResource.Wood, load: false);
        // The recheck only picks the first stop; the 5 Wood are loaded by the step after it.
        RunTo(ship.Execution.TriggersAtTick + 1);
        Assert.Equal(route.Waypoints[0], ship.CurrentWaypoint);
        RunTo(ship.Execution!.TriggersAtTick + 1);
        Assert.Equal(5, CargoOf(ship, EnumResource.Wood));
    }

    /// <summary>
    /// A current of -1 means no stop yet, which leads to the first one. From stop 1 of two, the
    /// route wraps to 0, or finishes if it releases its ships; from stop 1 of three it goes on to 2
    /// either way.
    /// </summary>
    [Theory]
    [InlineData(0, -1, false, null, false)]
    [InlineData(2, -1, false, 0, false)]
    [InlineData(2, 0, false, 1, false)]
    [InlineData(2, 1, false, 0, false)]
    [InlineData(2, 1, true, null, true)]
    [InlineData(3, 1, true, 2, false)]
    [InlineData(0, -1, true, null, true)]
    public void TheNextStopWrapsAfterTheLastUnlessTheRouteReleasesItsShips(int stops, int current, bool release, int? next, bool finished)
    {
        var route = new Route { UnassignShipsAfterCompletion = release };
        for (var i = 0; i < stops; i++)
        {
            // With three stops Active is visited twice, so the next stop has to be found by the
            // stop's UID and not by its island.
            route.AddWaypoint(i % 2 == 0 ? Active : Other);
        }

        var (uid, done) = route.GetNextWaypointUID(current < 0 ? null : route.Waypoints[current]);

        Assert.Equal((next is { } n ? route.Waypoints[n].UID : null, finished), (uid, done));
    }

    private static int CargoOf(Ship ship, EnumResource resource) =>
        ship.Slots.Where(slot => slot.ContainsResource(resource)).Sum(slot => slot.Balance);

    /// <summary>
    /// Takes the cargo through the storage of the island where the ship lies, leaving that storage
    /// as it was. The island needs room for the amount, and the ship must not be at sea.
    /// </summary>
    private void Fill(Ship ship, EnumResource resource, int amount)
    {
        ship.Island.Storage.Transact(resource, amount);
        ship.LoadResource(resource, amount);
    }
}
