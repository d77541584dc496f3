using System.Text.Json;
using System.Text.Json.Nodes;
using Archipel.Economy;
using Archipel.Military;
using Archipel.Persistence;

namespace Archipel.Shipping;

/// <summary>One good or unit type a ship loads at a stop, or unloads there.</summary>
public sealed class RouteWaypointAction : IJsonSerializableObject
{
    public EnumResource Resource { get; set; }

    public EnumUnit Unit { get; set; }

    /// <summary>True: onto the ship; false: off it.</summary>
    public bool Load { get; set; } = true;

    public bool IsResource => Resource != EnumResource.None;

    public bool IsUnit => Unit != EnumUnit.None;

    /// <summary>The good as one number, resources first, for sorting a route's goods.</summary>
    public int GoodOrder => IsResource ? (int)Resource : (int)Unit + 10000;

    public static RouteWaypointAction ForResource(EnumResource resource, bool load) => new() { Resource = resource, Load = load };

    public static RouteWaypointAction ForUnit(EnumUnit unit, bool load) => new() { Unit = unit, Load = load };

    /// <summary>Whether both name the same good, load or unload alike.</summary>
    public bool SameGood(RouteWaypointAction other)
    {
        ArgumentNullException.ThrowIfNull(other);
        return other.Resource == Resource && other.Unit == Unit;
    }

    // Record: "Resource": int (None when missing), "Unit": int (None when missing), "Load": bool
    // (false when missing, always written). One without a good, or with both, is refused by the
    // waypoint that reads it.
    public void WriteAsJson(Utf8JsonWriter writer)
    {
        ArgumentNullException.ThrowIfNull(writer);
        if (IsResource)
        {
            writer.WriteNumber("Resource", (int)Resource);
        }

        if (IsUnit)
        {
            writer.WriteNumber("Unit", (int)Unit);
        }

        writer.WriteBoolean("Load", Load);
    }

    public void LoadFromJson(JsonObject json)
    {
        ArgumentNullException.ThrowIfNull(json);
        // Only the good that is set is written, so a missing one is no fault.
        Resource = json.HasValue("Resource") ? (EnumResource)json.AsValue<int>("Resource") : EnumResource.None;
        Unit = json.HasValue("Unit") ? (EnumUnit)json.AsValue<int>("Unit") : EnumUnit.None;
        Load = json.AsValue("Load", false);
    }

    public override string ToString() => (Load ? "load " : "unload ") + (IsResource ? Resource.ToString() : Unit.ToString());
}
