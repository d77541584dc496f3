using Archipel.Archipelago;
using Archipel.Economy;
using Archipel.Military;
using Archipel.Platform;
using Archipel.Time;

namespace Archipel.Shipping;

/// <summary>The ship's side of a trade route: joining and leaving it, and the route step that sails it from stop to stop.</summary>
public sealed partial class Ship
{
    /// <summary>How long a ship stays at a stop after its work there, and how often a waiting ship tries again.</summary>
    public const float RouteStepSeconds = 300f;

    private static readonly Action<Ship> RouteStep = static ship => ship.ExecuteCurrentWaypoint();

    // Scratch sets of the stop's work: the goods this stop unloaded or loaded.
    private readonly HashSet<EnumResource> resourceCache = [];
    private readonly HashSet<EnumUnit> unitCache = [];

    /// <summary>
    /// Puts the ship on <paramref name="route"/>, heading for its first stop: a ship at sea first
    /// ends its voyage. A ship on a discovery voyage is refused (false); one outside a fleet is an error.
    /// </summary>
    public bool AssignToRoute(Route route)
    {
        ArgumentNullException.ThrowIfNull(route);
        if (Fleet is not { } fleet)
        {
            throw new InvalidOperationException(this + " is in no fleet: add it before it sails a route.");
        }

        if (IsOnDiscovery)
        {
            Log.Info(this + " is on a discovery voyage; it cannot join " + route + ".");
            return false;
        }

        ClearArrivalNotification();
        Route = route;
        CurrentWaypointUID = route.GetNextWaypointUID(null).UID;
        CancelExecution();
        ExecuteCurrentWaypoint();
        fleet.RequestSave();
        Achievements.TrackStat(EnumStat.route_add_ships, fleet.Routes.ShipCount(route));
        return true;
    }

    /// <summary>Takes the ship off its route where it is; a ship at sea sails on and announces its arrival.</summary>
    public void UnassignFromRoute(bool save = true)
    {
        CancelExecution();
        Route = null;
        CurrentWaypointUID = null;
        if (!HasArrived)
        {
            NotifyArrival();
        }

        if (save)
        {
            Fleet?.RequestSave();
        }
    }

    /// <summary>
    /// The route step: sail for the current stop, or wait for the arrival there; at the stop, do its
    /// work and, unless it must wait, pick the next stop (or leave a route that is done). Then stay
    /// <see cref="RouteStepSeconds"/> and come back here.
    /// </summary>
    public void ExecuteCurrentWaypoint()
    {
        if (Route is not { } route || Fleet is not { } fleet)
        {
            return;
        }

        var clock = fleet.Clock;
        if (CurrentWaypoint is { } waypoint)
        {
            if (!ReferenceEquals(waypoint.Island, island) || !HasArrived)
            {
                if (HasArrived)
                {
                    // Moving runs this step again, which then waits for the arrival.
                    Move(waypoint.Island);
                }
                else
                {
                    ScheduleStep(clock, ArrivesAt, RouteStep);
                }

                return;
            }

            if (!ExecuteWaypointActions())
            {
                var (uid, finished) = route.GetNextWaypointUID(waypoint);
                CurrentWaypointUID = uid;
                if (finished)
                {
                    UnassignFromRoute(save: false);
                    return;
                }
            }
        }
        else
        {
            // No such stop (the route is empty, or the stop was deleted): start over at the first.
            var (uid, finished) = route.GetNextWaypointUID(null);
            CurrentWaypointUID = uid;
            if (finished)
            {
                UnassignFromRoute(save: false);
                return;
            }
        }

        ScheduleStep(clock, GameTimeManager.TickAfterSeconds(RouteStepSeconds), RouteStep);
    }

    /// <summary>
    /// The current stop's work: unload, maybe wait for the unloaded goods to go, maybe clear the hold,
    /// load, maybe wait to be full. Each action moves at most one slot's size. True while the ship
    /// must stay.
    /// </summary>
    public bool ExecuteWaypointActions()
    {
        if (CurrentWaypoint is not { } waypoint)
        {
            return false;
        }

        var size = Data.StorageSize;
        var moves = new List<RouteActionMove>(waypoint.Actions.Count);
        try
        {
            resourceCache.Clear();
            unitCache.Clear();
            foreach (var action in waypoint.Actions)
            {
                if (!action.Load)
                {
                    var moved = action.IsResource ? UnloadResource(action.Resource, size) : UnloadUnit(action.Unit, size);
                    moves.Add(new RouteActionMove(action, moved, moved > 0 ? EnumRouteIdleReason.None : UnloadIdleReason(action)));
                    Remember(action);
                }
            }

            if (waypoint.WaitUntilEmpty && waypoint.HasUnloadActions && Slots.Exists(slot => HoldsRemembered(slot)))
            {
                return true;
            }

            if (waypoint.ClearCargoAfterUnloading)
            {
                ClearCargo();
            }

            resourceCache.Clear();
            unitCache.Clear();
            foreach (var action in waypoint.Actions)
            {
                if (action.Load)
                {
                    var moved = action.IsResource ? LoadResource(action.Resource, size) : LoadUnit(action.Unit, size);
                    moves.Add(new RouteActionMove(action, moved, moved > 0 ? EnumRouteIdleReason.None : LoadIdleReason(action)));
                    Remember(action);
                }
            }

            return waypoint.WaitUntilFull && waypoint.HasLoadActions
                && Slots.Exists(slot => slot.IsEmpty || (HoldsRemembered(slot) && !slot.IsFull));
        }
        finally
        {
            Route?.Deliveries.Record(new RouteStopVisit(waypoint.UID, GameTimeManager.CurrentTick, moves));
        }
    }

    /// <summary>Back on its saved route with its one pending step; the ship must be in the fleet.</summary>
    internal void RestoreRoute(Route route, string? currentWaypointUID, int triggersAtTick, int? queueRank)
    {
        Route = route;
        CurrentWaypointUID = currentWaypointUID;
        ScheduleStep(Fleet!.Clock, triggersAtTick, RouteStep);
        if (queueRank is { } rank)
        {
            Execution!.LoadRank = Math.Max(0, rank);
        }
    }

    private void Remember(RouteWaypointAction action)
    {
        if (action.IsResource)
        {
            resourceCache.Add(action.Resource);
        }
        else
        {
            unitCache.Add(action.Unit);
        }
    }

    // Why a load moved nothing: the island had none, or the hold had no room for it.
    private EnumRouteIdleReason LoadIdleReason(RouteWaypointAction action)
    {
        var available = action.IsResource
            ? Island.Storage.GetResourceStorage(action.Resource)?.Balance ?? 0
            : Island.Units.IdleUnits(action.Unit);
        return available <= 0 ? EnumRouteIdleReason.EmptySource : EnumRouteIdleReason.FullHold;
    }

    // Why an unload moved nothing: none of it aboard, or no room for it on the island.
    private EnumRouteIdleReason UnloadIdleReason(RouteWaypointAction action) =>
        Slots.Exists(slot => action.IsResource ? slot.ContainsResource(action.Resource) : slot.ContainsUnit(action.Unit))
            ? EnumRouteIdleReason.FullTarget
            : EnumRouteIdleReason.NothingAboard;

    private bool HoldsRemembered(ShipSlot slot) =>
        (slot.ContainsResource() && resourceCache.Contains(slot.Resource)) || (slot.ContainsUnit() && unitCache.Contains(slot.Unit));
}
