using System.Text.Json;
using Archipel.Foundation;
using Archipel.Persistence;
using Archipel.World;

namespace Archipel.Shipping;

/// <summary>A named round of stops that any number of ships sail on their own.</summary>
public sealed class Route
{
    private readonly List<RouteWaypoint> waypoints = [];

    public Route(string? uid = null, string? name = null)
    {
        UID = uid ?? Helper.RandomUID();
        Name = name ?? "";
    }

    public string UID { get; }

    public string Name { get; set; }

    /// <summary>In sailing order.</summary>
    public IReadOnlyList<RouteWaypoint> Waypoints => waypoints;

    /// <summary>Ships leave the route after serving the last stop instead of starting over.</summary>
    public bool UnassignShipsAfterCompletion { get; set; }

    /// <summary>What ships moved at each stop lately.</summary>
    public RouteDeliveryLog Deliveries { get; } = new();

    /// <summary>
    /// Whether the route cannot work as it stands: no ship, fewer than two stops, or a stop that
    /// does nothing (neither an action nor clearing the hold).
    /// </summary>
    public bool IsInvalid(int shipCount) => shipCount <= 0 || waypoints.Count < 2 || waypoints.Exists(waypoint => !waypoint.HasActions);

    public RouteWaypoint? GetWaypointByUID(string? uid) => uid is null ? null : waypoints.Find(waypoint => waypoint.UID == uid);

    /// <summary>
    /// The stop after <paramref name="waypoint"/>, wrapping after the last; the first for none or a
    /// stop no longer on the route. Finished (and no UID) after the last stop of a route that
    /// releases its ships.
    /// </summary>
    public (string? UID, bool Finished) GetNextWaypointUID(RouteWaypoint? waypoint)
    {
        var i = waypoint is null ? -1 : waypoints.IndexOf(waypoint);
        var n = waypoints.Count;
        if (UnassignShipsAfterCompletion && i >= n - 1)
        {
            return (null, true);
        }

        if (i >= 0)
        {
            return (waypoints[(i + 1) % n].UID, false);
        }

        return (n >= 1 ? waypoints[0].UID : null, false);
    }

    /// <summary>Appends a stop without actions or options.</summary>
    public RouteWaypoint AddWaypoint(Island island)
    {
        var waypoint = new RouteWaypoint(island);
        waypoints.Add(waypoint);
        return waypoint;
    }

    public void DeleteWaypoint(RouteWaypoint waypoint)
    {
        if (waypoints.Remove(waypoint))
        {
            Deliveries.Forget(waypoint.UID);
        }
    }

    /// <summary>Moves a stop to another place in the sailing order.</summary>
    public void MoveWaypoint(RouteWaypoint waypoint, int index)
    {
        if (waypoints.Remove(waypoint))
        {
            waypoints.Insert(Math.Clamp(index, 0, waypoints.Count), waypoint);
        }
    }

    /// <summary>Every good any stop moves, once, resources by value and unit types after them.</summary>
    public IReadOnlyList<RouteWaypointAction> TransportedGoods()
    {
        var goods = new List<RouteWaypointAction>();
        foreach (var action in waypoints.SelectMany(waypoint => waypoint.Actions))
        {
            if (!goods.Exists(action.SameGood))
            {
                goods.Add(action);
            }
        }

        return goods.OrderBy(action => action.GoodOrder).ToList();
    }

    /// <summary>Drops every stop at <paramref name="island"/>; true when one went.</summary>
    public bool OnPostDeleteIsland(Island island)
    {
        var gone = waypoints.FindAll(waypoint => ReferenceEquals(waypoint.Island, island));
        foreach (var waypoint in gone)
        {
            DeleteWaypoint(waypoint);
        }

        return gone.Count > 0;
    }

    // Record: "UID", "Name", "UnassignShipsAfterCompletion", "Waypoints" (required; see
    // RouteWaypoint.WriteAsJson). Read by RouteManager, which knows the islands.
    public void WriteAsJson(Utf8JsonWriter writer)
    {
        ArgumentNullException.ThrowIfNull(writer);
        writer.WriteString("UID", UID);
        writer.WriteString("Name", Name);
        writer.WriteBoolean("UnassignShipsAfterCompletion", UnassignShipsAfterCompletion);
        writer.WritePropertyName("Waypoints");
        writer.WriteStartArray();
        foreach (var waypoint in waypoints)
        {
            writer.WriteStartObject();
            waypoint.WriteAsJson(writer);
            writer.WriteEndObject();
        }

        writer.WriteEndArray();
    }

    public override string ToString() => "Route " + Name;

    internal void RestoreWaypoint(RouteWaypoint waypoint) => waypoints.Add(waypoint);
}
