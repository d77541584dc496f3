namespace Archipel.Shipping;

/// <summary>What one ship's work at a stop moved: each action of the stop with the amount it moved, at the tick it ran.</summary>
public sealed record RouteStopVisit(string WaypointUID, int Tick, IReadOnlyList<RouteActionMove> Moves);
