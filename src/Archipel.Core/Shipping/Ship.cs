using System.Text.Json;
using Archipel.Archipelago;
using Archipel.Economy;
using Archipel.Foundation;
using Archipel.Military;
using Archipel.Persistence;
using Archipel.Presentation;
using Archipel.Time;
using Archipel.World;

namespace Archipel.Shipping;

/// <summary>
/// A ship of the fleet: where it lies or sails to, its cargo slots and its pending arrival
/// notification. A voyage takes the same time between any two islands (the base time over the
/// type's speed) and needs no clock event: the ship has arrived once the clock passes
/// <see cref="ArrivesAt"/>.
/// </summary>
public sealed partial class Ship : ILiveBindingObject
{
    private Island? island;

    /// <summary>An empty ship without a type; <see cref="BindShipData"/> gives it one.</summary>
    public Ship()
    {
    }

    /// <summary>An empty ship of the type, with its slots.</summary>
    public Ship(ShipData data) => BindShipData(data);

    /// <summary>Where the ship lies, or its destination while it sails.</summary>
    public Island Island => island ?? throw new InvalidOperationException("The ship lies at no island: add it to the fleet first.");

    /// <summary>Where the current or last voyage began; none after a voyage that may not be turned around.</summary>
    public Island? LastIsland { get; internal set; }

    public ShipData Data { get; private set; } = null!;

    public string Name { get; set; } = "";

    /// <summary>The tick of arrival; 0 for a ship that never sailed.</summary>
    public int ArrivesAt { get; private set; }

    public List<ShipSlot> Slots { get; } = [];

    /// <summary>The pending arrival notification's UID; empty when none.</summary>
    public string ArrivalNotificationUID { get; internal set; } = "";

    /// <summary>
    /// The pending step of the ship's route on the clock; exactly one while it sails a route, none
    /// otherwise. Destroying the ship cancels it, and a step of a ship no longer in the fleet does nothing.
    /// </summary>
    public GameTimeEvent? Execution { get; private set; }

    /// <summary>The trade route the ship sails; none when it sails by hand.</summary>
    public Route? Route { get; private set; }

    /// <summary>The stop the ship serves or heads for.</summary>
    public string? CurrentWaypointUID { get; private set; }

    public RouteWaypoint? CurrentWaypoint => Route?.GetWaypointByUID(CurrentWaypointUID);

    /// <summary>The fleet the ship belongs to; none before it is added and after it was destroyed.</summary>
    public ShipManager? Fleet { get; internal set; }

    public bool HasRoute => Route is not null;

    public bool HasArrived => GameTimeManager.CurrentTick >= ArrivesAt;

    public bool IsIdle => !HasRoute && HasArrived;

    /// <summary>At sea towards an island that is not discovered yet.</summary>
    public bool IsOnDiscovery => !HasArrived && island is { IsDiscovered: false };

    /// <summary>Seconds of play until arrival; 0 once arrived.</summary>
    public float ArrivesIn => HasArrived ? 0f : GameTimeManager.RemainingSecondsToTick(ArrivesAt);

    public bool HasCargo => Slots.Exists(slot => !slot.IsEmpty);

    /// <summary>Seconds of any voyage before the type's speed: an hour with the perk for faster ships, else two.</summary>
    public static float BaseMoveDuration => AscensionManager.Has(EnumAscensionPerk.FasterShips) ? 3600f : 7200f;

    /// <summary>Seconds of a voyage of this ship.</summary>
    public float MoveDuration => BaseMoveDuration / Data.TravelSpeed;

    public bool CanMoveReverse => LastIsland is not null && !HasArrived && !IsOnDiscovery;

    /// <summary>Binds the type and adds its slots, each of the type's slot size.</summary>
    public void BindShipData(ShipData data)
    {
        ArgumentNullException.ThrowIfNull(data);
        if (Data is not null)
        {
            throw new InvalidOperationException(this + " has its type already.");
        }

        Data = data;
        var size = data.StorageSize;
        for (var i = 0; i < data.StorageSlots; i++)
        {
            Slots.Add(new ShipSlot(size));
        }
    }

    /// <summary>
    /// Sends the ship to <paramref name="destination"/>, arriving at <paramref name="arrivesAt"/> or
    /// one voyage from now. The island it leaves becomes <see cref="LastIsland"/> unless
    /// <paramref name="noReverse"/>; the arrival is announced unless <paramref name="suppressNotification"/>.
    /// Sending it where it already is does nothing.
    /// </summary>
    public void Move(Island destination, int? arrivesAt = null, bool noReverse = false, bool suppressNotification = false)
    {
        ArgumentNullException.ThrowIfNull(destination);
        if (ReferenceEquals(destination, island))
        {
            return;
        }

        LastIsland = noReverse ? null : island;
        island = destination;
        ArrivesAt = arrivesAt ?? GameTimeManager.TickAfterSeconds(MoveDuration);
        if (!HasRoute && !suppressNotification)
        {
            NotifyArrival();
        }
        else
        {
            // The old announcement names an arrival that no longer happens.
            ClearArrivalNotification();
        }

        if (HasRoute)
        {
            CancelExecution();
            ExecuteCurrentWaypoint();
        }
    }

    /// <summary>Turns back to <see cref="LastIsland"/>, taking as long as the ship has sailed so far.</summary>
    public void MoveReverse(bool noReverse = false)
    {
        if (!CanMoveReverse)
        {
            return;
        }

        var sailed = Math.Max(0f, MoveDuration - ArrivesIn);
        Move(LastIsland!, GameTimeManager.TickAfterSeconds(sailed), noReverse);
    }

    /// <summary>
    /// Calls off a voyage to an undiscovered island: back to where it came from (or the fleet's home
    /// island), no longer than it has sailed and no longer than a whole voyage. A discovered
    /// destination is left alone.
    /// </summary>
    public void AbortDiscovery()
    {
        if (island is not { } destination || destination.IsDiscovered)
        {
            return;
        }

        var now = GameTimeManager.CurrentTick;
        var back = (long)now + ((long)now - destination.DiscoveryStartedAt);
        var arrival = (int)Math.Min(back, GameTimeManager.TickAfterSeconds(MoveDuration));
        var home = LastIsland ?? Fleet?.HomeIsland(except: destination);
        if (home is null)
        {
            return;
        }

        Move(home, Math.Max(now, arrival), noReverse: true);
    }

    /// <summary>Loads up to <paramref name="maxAmount"/> of the resource from the island's storage: first into slots already holding it, then into empty ones. Nothing at sea.</summary>
    public int LoadResource(EnumResource resource, int maxAmount)
    {
        if (!HasArrived)
        {
            return 0;
        }

        var left = maxAmount;
        foreach (var slot in Slots)
        {
            if (left > 0 && slot.ContainsResource(resource))
            {
                left -= slot.LoadResource(resource, left, Island);
            }
        }

        foreach (var slot in Slots)
        {
            if (left > 0 && slot.IsEmpty)
            {
                left -= slot.LoadResource(resource, left, Island);
            }
        }

        return maxAmount - left;
    }

    /// <summary>Boards up to <paramref name="maxAmount"/> idle units of the type, like <see cref="LoadResource"/>. Nothing at sea.</summary>
    public int LoadUnit(EnumUnit unit, int maxAmount)
    {
        if (!HasArrived)
        {
            return 0;
        }

        var left = maxAmount;
        foreach (var slot in Slots)
        {
            if (left > 0 && slot.ContainsUnit(unit))
            {
                left -= slot.LoadUnit(unit, left, Island);
            }
        }

        foreach (var slot in Slots)
        {
            if (left > 0 && slot.IsEmpty)
            {
                left -= slot.LoadUnit(unit, left, Island);
            }
        }

        return maxAmount - left;
    }

    /// <summary>Unloads up to <paramref name="maxAmount"/> of the resource, slot by slot, as far as the island has room. Nothing at sea.</summary>
    public int UnloadResource(EnumResource resource, int maxAmount)
    {
        if (!HasArrived)
        {
            return 0;
        }

        var left = maxAmount;
        foreach (var slot in Slots)
        {
            if (left > 0 && slot.ContainsResource(resource))
            {
                left -= slot.Unload(Island, left);
            }
        }

        return maxAmount - left;
    }

    /// <summary>Unloads up to <paramref name="maxAmount"/> units of the type into the garrison, as far as it has room. Nothing at sea.</summary>
    public int UnloadUnit(EnumUnit unit, int maxAmount)
    {
        if (!HasArrived)
        {
            return 0;
        }

        var left = maxAmount;
        foreach (var slot in Slots)
        {
            if (left > 0 && slot.ContainsUnit(unit))
            {
                left -= slot.Unload(Island, left);
            }
        }

        return maxAmount - left;
    }

    /// <summary>Unloads one slot, up to a whole slot's size, once the ship has arrived; returns what moved.</summary>
    public int UnloadSlot(int index) => UnloadSlot(index, Data.StorageSize);

    /// <summary>Unloads up to <paramref name="maxAmount"/> of one slot once the ship has arrived; returns what moved.</summary>
    public int UnloadSlot(int index, int maxAmount) =>
        HasArrived && index >= 0 && index < Slots.Count ? Slots[index].Unload(Island, maxAmount) : 0;

    /// <summary>Throws every slot's cargo overboard.</summary>
    public void ClearCargo()
    {
        foreach (var slot in Slots)
        {
            slot.Clear();
        }
    }

    /// <summary>Withdraws the pending arrival notification and, while the ship sails, prepares one for its arrival.</summary>
    public void NotifyArrival()
    {
        ClearArrivalNotification();
        if (HasArrived || Fleet is not { } fleet)
        {
            return;
        }

        ArrivalNotificationUID = fleet.PrepareArrivalNotification(this) ?? "";
    }

    public void ClearArrivalNotification()
    {
        if (ArrivalNotificationUID.Length > 0)
        {
            Fleet?.WithdrawNotification(ArrivalNotificationUID);
        }

        ArrivalNotificationUID = "";
    }

    /// <summary>Schedules the ship's next step at <paramref name="tick"/>, replacing a pending one; the step runs only while the ship is still in the fleet.</summary>
    public void ScheduleStep(GameTimeManager clock, int tick, Action<Ship> step)
    {
        ArgumentNullException.ThrowIfNull(clock);
        ArgumentNullException.ThrowIfNull(step);
        CancelExecution();
        GameTimeEvent? scheduled = null;
        scheduled = clock.ExecuteAt(tick, () =>
        {
            if (ReferenceEquals(Execution, scheduled))
            {
                Execution = null;
            }

            if (Fleet is { } fleet && fleet.Ships.Contains(this))
            {
                step(this);
            }
        });
        Execution = scheduled;
    }

    /// <summary>Cancels the pending step, if any.</summary>
    public void CancelExecution()
    {
        if (Execution is { } pending)
        {
            pending.IsActive = false;
            Execution = null;
        }
    }

    public void OpenShipDialog() => Fleet?.OpenShipDialog(this);

    /// <summary>A name typed by the player; an empty one keeps the old name.</summary>
    public void Rename(string name)
    {
        if (!string.IsNullOrWhiteSpace(name))
        {
            Name = name.Trim();
            Fleet?.RequestSave();
        }
    }

    /// <summary>The keys of the ship in a ship list: "Icon", "Name", "IsIdle", "HasArrived", "HasRoute", "Slots", "TimeText", "OnSelect".</summary>
    public void UpdateListBindings(LiveBindingEventTreeNode node)
    {
        ArgumentNullException.ThrowIfNull(node);
        node.UpdateSprite(Data.Icon, "Icon");
        node.UpdateString(Name, "Name");
        node.UpdateBool(IsIdle, "IsIdle");
        node.UpdateBool(HasArrived, "HasArrived");
        node.UpdateBool(HasRoute, "HasRoute");
        node.UpdateList(Slots, (element, slot, index) =>
        {
            slot.UpdateLiveBindings(element);
            element.UpdateEvent(() => UnloadSlotByPlayer(index), "OnClick");
        }, "Slots");
        // At sea the voyage's time; lying at a stop of a route, the time until the next route step.
        var time = node.T("TimeText");
        var travelling = !HasArrived;
        var waiting = !travelling && Execution is { } step;
        time.UpdateBool(travelling || waiting);
        time.UpdateString(travelling
            ? Helper.SecondsToTimeString(ArrivesIn)
            : waiting ? Helper.SecondsToTimeString(GameTimeManager.RemainingSecondsToTick(Execution!.TriggersAtTick)) : "");
        node.UpdateEvent(OpenShipDialog, "OnSelect");
    }

    /// <summary>The ship's own keys: the list keys, its type's keys and what the ship dialog shows of it.</summary>
    public void UpdateLiveBindings(LiveBindingEventTreeNode node)
    {
        ArgumentNullException.ThrowIfNull(node);
        Data.UpdateLiveBindings(node);
        UpdateListBindings(node);
        node.UpdateEventWithStringParameter(Rename, "OnNameChange");
        node.UpdateBool(Data.Sinkable && !IsOnDiscovery, "Sinkable");
        node.UpdateBool(HasCargo, "HasCargo");
        if (!HasArrived)
        {
            var text = IsOnDiscovery
                ? Trans.Translate("Strings", "Ship/OnDiscovery")
                : Trans.TranslateFormat("Strings", "Ship/TravelTime", Island.ShownName);
            node.UpdateString(text, "TravelText");
            node.UpdateString(Trans.Duration(ArrivesIn), "ArrivesAt");
        }

        node.UpdateEvent(() => Fleet?.DestroyShip(this), "OnDestroy");
        node.UpdateEvent(SacrificeCargo, "OnSacrificeCargo");
    }

    public override string ToString() => "Ship " + Name;

    // Record, in this order (read by ShipManager, which knows the types and the islands):
    //   "Type": int EnumShip            a type without data is skipped with a warning
    //   "Name": string                  lenient ("")
    //   "ArrivalNotificationUID": string, empty when none   lenient ("")
    //   "IslandUID": string             an unknown island places the ship at the first island, arrived
    //   "LastIslandUID": string, empty when none           an unknown one reads as none
    //   "HasRoute": bool                lenient (false)
    //   "RouteUID": string              with a route; an unknown route reads as none (the ship sails by hand)
    //   "TriggersAtTick": int tick      with a route: its pending step (0 when missing)
    //   "QueueRank": int                with a route: the step's place among the clock's events of its tick; lenient
    //   "CurrentWaypointUID": string    with a route and a current stop; none when missing
    //   "ArrivesAt": int tick           lenient (0)
    //   "Slots": [slot, ...]            element i loads into slot i while both lists last
    public void WriteAsJson(Utf8JsonWriter writer)
    {
        ArgumentNullException.ThrowIfNull(writer);
        writer.WriteNumber("Type", (int)Data.Type);
        writer.WriteString("Name", Name);
        writer.WriteString("ArrivalNotificationUID", ArrivalNotificationUID);
        writer.WriteString("IslandUID", island?.UID ?? "");
        writer.WriteString("LastIslandUID", LastIsland?.UID ?? "");
        writer.WriteBoolean("HasRoute", HasRoute);
        if (Route is { } route)
        {
            writer.WriteString("RouteUID", route.UID);
            writer.WriteNumber("TriggersAtTick", Execution?.TriggersAtTick ?? 0);
            if (Execution is { } pending && Fleet is { } fleet)
            {
                writer.WriteNumber("QueueRank", fleet.Clock.QueueRank(pending));
            }

            if (CurrentWaypointUID is { } current)
            {
                writer.WriteString("CurrentWaypointUID", current);
            }
        }

        writer.WriteNumber("ArrivesAt", ArrivesAt);
        writer.WriteObjectList("Slots", Slots);
    }

    internal void PlaceAt(Island at)
    {
        island = at;
        ArrivesAt = Math.Min(ArrivesAt, GameTimeManager.CurrentTick);
    }

    internal void Restore(Island at, Island? last, int arrivesAt)
    {
        island = at;
        LastIsland = last;
        ArrivesAt = arrivesAt;
    }

    private void UnloadSlotByPlayer(int index)
    {
        if (UnloadSlot(index) > 0)
        {
            Fleet?.RequestSave();
        }
    }

    private void SacrificeCargo()
    {
        ClearCargo();
        Fleet?.RequestSave();
    }
}
