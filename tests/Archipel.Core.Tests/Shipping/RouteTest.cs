using Archipel.Economy;
using Archipel.Shipping;
using Archipel.World;

namespace Archipel.Tests.Shipping;

/// <summary>The fleet's scene with its routes, and a route between the active island and the other one.</summary>
public abstract class RouteTest : ShippingTest
{
    protected RouteTest() => Routes = RouteManager.Require;

    protected RouteManager Routes { get; }

    /// <summary>Ticks a ship stays at a stop.</summary>
    protected static int Stay => Ticks(Ship.RouteStepSeconds);

    /// <summary>Ticks of a voyage of the small merchant.</summary>
    protected int Voyage => Ticks(Ship.BaseMoveDuration / Small.TravelSpeed);

    /// <summary>Active loads Wood, Other unloads it.</summary>
    protected Route WoodRoute(bool release = false)
    {
        var route = Routes.CreateRoute();
        route.UnassignShipsAfterCompletion = release;
        route.AddWaypoint(Active).AddAction(EnumResource.Wood, load: true);
        route.AddWaypoint(Other).AddAction(EnumResource.Wood, load: false);
        return route;
    }

    protected Island Third()
    {
        var island = MakeIsland(4, 4);
        island.Name = "Third";
        Islands.Islands.Add(island);
        return island;
    }
}
