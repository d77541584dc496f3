namespace Archipel.Shipping;

/// <summary>What one action moved on a visit, and why nothing when it moved nothing.</summary>
public readonly record struct RouteActionMove(RouteWaypointAction Action, int Moved, EnumRouteIdleReason Reason);
