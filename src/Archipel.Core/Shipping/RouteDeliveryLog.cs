using Archipel.Economy;
using Archipel.Military;
using Archipel.Time;

namespace Archipel.Shipping;

/// <summary>
/// What ships actually moved at each stop of a route over its last few visits, so the route list
/// can show goods per hour and point at an action that moves nothing. Kept in memory only: a
/// loaded game starts counting afresh.
/// </summary>
public sealed class RouteDeliveryLog
{
    /// <summary>Visits kept per stop: enough for a few loops, few enough to follow a changed route quickly.</summary>
    public const int KeptVisitsPerStop = 4;

    private readonly Dictionary<string, Queue<RouteStopVisit>> visits = new(StringComparer.Ordinal);

    public void Record(RouteStopVisit visit)
    {
        ArgumentNullException.ThrowIfNull(visit);
        if (!visits.TryGetValue(visit.WaypointUID, out var kept))
        {
            kept = new Queue<RouteStopVisit>(KeptVisitsPerStop);
            visits[visit.WaypointUID] = kept;
        }

        if (kept.Count == KeptVisitsPerStop)
        {
            kept.Dequeue();
        }

        kept.Enqueue(visit);
    }

    /// <summary>The kept visits of a stop, oldest first.</summary>
    public IReadOnlyCollection<RouteStopVisit> VisitsOf(string waypointUID) =>
        visits.TryGetValue(waypointUID, out var kept) ? kept : [];

    /// <summary>Forgets a stop that left the route.</summary>
    public void Forget(string waypointUID) => visits.Remove(waypointUID);

    /// <summary>
    /// Goods delivered per hour of play, per good (an action's resource or unit), from the unloads of
    /// the kept visits over the time since the oldest of them; empty while that time is none.
    /// </summary>
    public IReadOnlyDictionary<(EnumResource Resource, EnumUnit Unit), float> DeliveredPerHour(int now)
    {
        var totals = new Dictionary<(EnumResource, EnumUnit), int>();
        var since = int.MaxValue;
        foreach (var kept in visits.Values)
        {
            foreach (var visit in kept)
            {
                since = Math.Min(since, visit.Tick);
                foreach (var (action, moved, _) in visit.Moves)
                {
                    if (!action.Load)
                    {
                        var key = (action.Resource, action.Unit);
                        totals[key] = totals.GetValueOrDefault(key) + moved;
                    }
                }
            }
        }

        var hours = since == int.MaxValue ? 0f : (now - since) / (float)(GameTimeManager.TICKS_PER_SECOND * 3600);
        var perHour = new Dictionary<(EnumResource, EnumUnit), float>();
        if (hours <= 0f)
        {
            return perHour;
        }

        foreach (var (key, total) in totals)
        {
            perHour[key] = total / hours;
        }

        return perHour;
    }

    /// <summary>
    /// The actions of <paramref name="waypoint"/> that moved nothing in every kept visit (an empty
    /// source, a full target, a full hold), each with the reason of its latest visit; none before
    /// the stop was visited.
    /// </summary>
    public IReadOnlyList<(RouteWaypointAction Action, EnumRouteIdleReason Reason)> IdleActions(RouteWaypoint waypoint)
    {
        ArgumentNullException.ThrowIfNull(waypoint);
        var kept = VisitsOf(waypoint.UID);
        var idle = new List<(RouteWaypointAction, EnumRouteIdleReason)>();
        if (kept.Count == 0)
        {
            return idle;
        }

        foreach (var action in waypoint.Actions)
        {
            var reason = EnumRouteIdleReason.None;
            var moved = false;
            foreach (var visit in kept)
            {
                foreach (var move in visit.Moves)
                {
                    if (ReferenceEquals(move.Action, action))
                    {
                        moved |= move.Moved > 0;
                        reason = move.Reason;
                    }
                }
            }

            // An action added since the last visit has not had its chance yet.
            if (!moved && reason != EnumRouteIdleReason.None)
            {
                idle.Add((action, reason));
            }
        }

        return idle;
    }
}
