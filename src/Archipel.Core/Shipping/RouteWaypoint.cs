using System.Text.Json;
using Archipel.Economy;
using Archipel.Foundation;
using Archipel.Military;
using Archipel.Persistence;
using Archipel.World;

namespace Archipel.Shipping;

/// <summary>
/// A stop of a trade route: the island, what ships unload and load there, and whether they clear
/// their hold after unloading, wait there until full, or wait until the unloaded goods are gone.
/// </summary>
public sealed class RouteWaypoint
{
    private readonly List<RouteWaypointAction> actions = [];
    private bool clearCargoAfterUnloading;
    private bool waitUntilFull;

    public RouteWaypoint(Island island, string? uid = null)
    {
        ArgumentNullException.ThrowIfNull(island);
        Island = island;
        UID = uid ?? Helper.RandomUID();
    }

    public string UID { get; }

    public Island Island { get; set; }

    /// <summary>In the order the player added them.</summary>
    public IReadOnlyList<RouteWaypointAction> Actions => actions;

    /// <summary>Destroys what is left in the hold after unloading. Excludes <see cref="WaitUntilFull"/>: a hold emptied on purpose never fills.</summary>
    public bool ClearCargoAfterUnloading
    {
        get => clearCargoAfterUnloading;
        set
        {
            clearCargoAfterUnloading = value;
            if (value)
            {
                waitUntilFull = false;
            }
        }
    }

    /// <summary>Stays after loading until the loaded goods fill the ship. Excludes <see cref="ClearCargoAfterUnloading"/>.</summary>
    public bool WaitUntilFull
    {
        get => waitUntilFull;
        set
        {
            waitUntilFull = value;
            if (value)
            {
                clearCargoAfterUnloading = false;
            }
        }
    }

    /// <summary>Stays after unloading until the unloaded goods have left the ship.</summary>
    public bool WaitUntilEmpty { get; set; }

    public bool HasLoadActions => actions.Exists(action => action.Load);

    public bool HasUnloadActions => actions.Exists(action => !action.Load);

    /// <summary>Whether the stop does anything: an action, or clearing the hold.</summary>
    public bool HasActions => actions.Count > 0 || ClearCargoAfterUnloading;

    public RouteWaypointAction AddAction(EnumResource resource, bool load) => Add(RouteWaypointAction.ForResource(resource, load));

    public RouteWaypointAction AddAction(EnumUnit unit, bool load) => Add(RouteWaypointAction.ForUnit(unit, load));

    /// <summary>Removes the action; without a load action left there is nothing to wait to fill, without an unload action nothing to wait to leave.</summary>
    public void DeleteAction(RouteWaypointAction action)
    {
        if (!actions.Remove(action))
        {
            return;
        }

        if (!HasLoadActions)
        {
            waitUntilFull = false;
        }

        if (!HasUnloadActions)
        {
            WaitUntilEmpty = false;
        }
    }

    // Record, in this order: "UID", "IslandUID", "Actions" (required), "ClearCargoAfterUnloading",
    // "WaitUntilFull", "WaitUntilEmpty" (false when missing). Read by Route, which knows the islands.
    public void WriteAsJson(Utf8JsonWriter writer)
    {
        ArgumentNullException.ThrowIfNull(writer);
        writer.WriteString("UID", UID);
        writer.WriteString("IslandUID", Island.UID);
        writer.WriteObjectList("Actions", actions);
        writer.WriteBoolean("ClearCargoAfterUnloading", clearCargoAfterUnloading);
        writer.WriteBoolean("WaitUntilFull", waitUntilFull);
        writer.WriteBoolean("WaitUntilEmpty", WaitUntilEmpty);
    }

    public override string ToString() => "Stop at " + Island.Name;

    /// <summary>Both options as a save holds them, which may break their rule; the caller repairs it.</summary>
    internal void RestoreOptions(bool clear, bool full, bool empty)
    {
        clearCargoAfterUnloading = clear;
        waitUntilFull = full;
        WaitUntilEmpty = empty;
    }

    internal void RestoreAction(RouteWaypointAction action) => actions.Add(action);

    private RouteWaypointAction Add(RouteWaypointAction action)
    {
        actions.Add(action);
        return action;
    }
}
