/*
 * Checks what routes and ships keep through a save, and how loading treats records that are thin,
 * malformed or refer to something gone. Tests write a manager with Record, in places change the
 * JSON to a state the live objects would not produce, and load it into the same managers. Routes
 * are loaded before the fleet, since a ship's record names its route by UID. Missing references
 * cost a warning, while a wrong shape throws and leaves the old routes in place.
 */
using System.Text.Json.Nodes;
using Archipel.Economy;
using Archipel.Military;
using Archipel.Persistence;
using Archipel.Shipping;

namespace Archipel.Tests.Shipping;

public sealed class RouteRecordTests : RouteTest
{
    [Fact]
    public void RoutesAndTheShipsOnThemReadBackWithTheirOnePendingStep()
    {
        var route = WoodRoute();
        route.Name = "Timber run";
        route.Waypoints[0].AddAction(EnumUnit.Militia, load: true);
        route.Waypoints[1].WaitUntilEmpty = true;
        // This second route covers the options the first one leaves at their defaults, so the text
        // comparison below includes them too.
        var back = Routes.CreateRoute();
        back.UnassignShipsAfterCompletion = true;
        back.AddWaypoint(Other).ClearCargoAfterUnloading = true;
        var ship = Launch();
        ship.AssignToRoute(route);
        Launch(name: "By hand");
        var step = ship.Execution!.TriggersAtTick;
        // Both records are taken before either load, because loading replaces the routes and ships
        // they describe.
        var (routes, ships) = (Record(Routes), Record(Fleet));

        Routes.LoadFromJson(routes);
        Fleet.LoadFromJson(ships);

        // Writing the loaded state again must give the same text; a field that is saved but not
        // read back would show up here.
        Assert.Equal(routes.ToJsonString(), Record(Routes).ToJsonString());
        Assert.Equal(ships.ToJsonString(), Record(Fleet).ToJsonString());
        var loaded = Fleet.Ships[0];
        Assert.Same(Routes.Routes[0], loaded.Route);
        // Assigning served the first stop at once, so the ship was saved already heading for the
        // second.
        Assert.Same(Routes.Routes[0].Waypoints[1], loaded.CurrentWaypoint);
        Assert.Equal(step, loaded.Execution!.TriggersAtTick);
        // A ship sailed by hand has no step, and loading must not invent one.
        Assert.Null(Fleet.Ships[1].Execution);
        Assert.Equal(
            [(EnumResource.Wood, EnumUnit.None, true), (EnumResource.None, EnumUnit.Militia, true)],
            Routes.Routes[0].Waypoints[0].Actions.Select(a => (a.Resource, a.Unit, a.Load)));

        // The loaded ship's step sails it; the replaced ship's step went with it.
        RunTo(step + 1);
        Assert.Equal(Other, loaded.Island);
        Assert.Equal(Active, ship.Island);
    }

    /// <summary>
    /// A missing list reads as empty, and a route with an empty list of stops is still kept. In
    /// each case the old route is replaced.
    /// </summary>
    [Theory]
    [InlineData("{}", 0)]
    [InlineData("""{"Routes":[]}""", 0)]
    [InlineData("""{"Routes":[{"Waypoints":[]}]}""", 1)]
    public void AnEmptyOrThinRecordReadsLeniently(string json, int count)
    {
        WoodRoute();

        Routes.LoadFromJson(JsonNode.Parse(json)!.AsObject());

        Assert.Equal(count, Routes.Routes.Count);
    }

    /// <summary>
    /// In order: no list, a route without its stops, a stop without its actions, an action naming
    /// no goods, and one naming both a resource and a unit.
    /// </summary>
    [Theory]
    [InlineData("""{"Routes":5}""")]
    [InlineData("""{"Routes":[{"Name":"no stops"}]}""")]
    [InlineData("""{"Routes":[{"Waypoints":[{"IslandUID":"x"}]}]}""")]
    [InlineData("""{"Routes":[{"Waypoints":[{"IslandUID":"x","Actions":[{"Load":true}]}]}]}""")]
    [InlineData("""{"Routes":[{"Waypoints":[{"IslandUID":"x","Actions":[{"Resource":1,"Unit":1}]}]}]}""")]
    public void ARecordOfTheWrongShapeFailsTheLoadAndKeepsTheRoutes(string json)
    {
        var route = WoodRoute();

        Assert.Throws<SaveFileException>(() => Routes.LoadFromJson(JsonNode.Parse(json)!.AsObject()));

        // The very same route object is still there, so the failed load changed nothing.
        Assert.Same(route, Assert.Single(Routes.Routes));
    }

    /// <summary>
    /// Losing one of three stops leaves two, enough to sail on; losing one of two leaves a single
    /// stop, and the ship is let go.
    /// </summary>
    [Theory]
    [InlineData(3, true)]
    [InlineData(2, false)]
    public void AStopAtAnIslandTheSaveLacksIsDroppedAndARouteLeftWithTooFewStopsLetsItsShipsGo(int stops, bool staysOnRoute)
    {
        var route = WoodRoute();
        if (stops == 3)
        {
            route.AddWaypoint(Third()).AddAction(EnumResource.Stone, load: true);
        }

        var ship = Launch();
        ship.AssignToRoute(route);
        var routes = Record(Routes);
        // Index 1 is also the stop the ship was heading for, so with three stops it must carry on
        // although its saved stop has vanished.
        routes["Routes"]![0]!["Waypoints"]![1]!["IslandUID"] = "sunk-island";
        var ships = Record(Fleet);

        Routes.LoadFromJson(routes);
        Fleet.LoadFromJson(ships);

        Assert.Equal(stops - 1, Routes.Routes[0].Waypoints.Count);
        Assert.Contains(Warnings, line => line.Contains("sunk-island", StringComparison.Ordinal));
        var loaded = Fleet.Ships[0];
        Assert.Equal(staysOnRoute, loaded.HasRoute);
        Assert.Equal(staysOnRoute, loaded.Execution is not null);
    }

    [Fact]
    public void AShipSavedOnARouteTheGameLacksSailsByHand()
    {
        var ship = Launch();
        ship.AssignToRoute(WoodRoute());
        var ships = Record(Fleet);
        ships["Ships"]![0]!["RouteUID"] = "gone";

        Fleet.LoadFromJson(ships);

        Assert.False(Fleet.Ships[0].HasRoute);
        Assert.Null(Fleet.Ships[0].Execution);
        Assert.Contains(Warnings, line => line.Contains("gone", StringComparison.Ordinal));
    }

    [Fact]
    public void AStopSavedBothClearingAndWaitingUntilFullOnlyClears()
    {
        var route = WoodRoute();
        route.Waypoints[0].ClearCargoAfterUnloading = true;
        var routes = Record(Routes);
        // The setters switch each other off, so this pair can only be produced by writing it into
        // the JSON.
        routes["Routes"]![0]!["Waypoints"]![0]!["WaitUntilFull"] = true;

        Routes.LoadFromJson(routes);

        var stop = Routes.Routes[0].Waypoints[0];
        Assert.Equal((true, false), (stop.ClearCargoAfterUnloading, stop.WaitUntilFull));
        Assert.Contains(Warnings, line => line.Contains("waits until full", StringComparison.Ordinal));
    }

    /// <summary>
    /// Goes through the real bytes of a save and parses them, which gives a tree the tests can
    /// alter and load.
    /// </summary>
    private static JsonObject Record(IJsonSerializableObject manager) =>
        JsonNode.Parse(JsonExtensions.SerializeToUtf8(manager, indented: false))!.AsObject();
}
