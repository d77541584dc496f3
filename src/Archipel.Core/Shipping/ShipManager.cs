using System.Text.Json;
using System.Text.Json.Nodes;
using Archipel.Archipelago;
using Archipel.Economy;
using Archipel.Foundation;
using Archipel.Persistence;
using Archipel.Platform;
using Archipel.Presentation;
using Archipel.Time;
using Archipel.Ui.Notifications;
using Archipel.World;

namespace Archipel.Shipping;

/// <summary>
/// The fleet: every ship in the order it was made, the state of the ship dialog, sinking ships,
/// the ships' arrival notifications and what happens to ships when an island goes. It saves the
/// ships (the "ShipManager" record); the ship types are <see cref="ShipyardManager"/>'s registry,
/// which joins it when composed.
/// </summary>
public sealed partial class ShipManager : Singleton<ShipManager>, IJsonSerializableObject
{
    private readonly List<Ship> ships = [];
    private readonly IslandManager islands;
    private readonly RouteManager routes;
    private readonly GameTimeManager clock;
    private readonly NotificationManager? notifications;
    private readonly IWallClock wallClock;
    private readonly Action offlineFinished;
    private ShipyardManager? shipyards;

    /// <summary>A fleet over the scene's islands and trade routes, announcing arrivals through <paramref name="notifications"/> where the game has them.</summary>
    public ShipManager(IslandManager islands, RouteManager routes, NotificationManager? notifications = null)
    {
        ArgumentNullException.ThrowIfNull(islands);
        ArgumentNullException.ThrowIfNull(routes);
        this.islands = islands;
        this.routes = routes;
        this.notifications = notifications;
        clock = GameTimeManager.Require;
        routes.Join(this);
        routes.OnPostDeleteRoute += OnPostDeleteRoute;
        wallClock = Scene.Platform.WallClock;
        offlineFinished = WithdrawArrivedAnnouncements;
        GameTimeManager.OnOfflineFinished += offlineFinished;
        islands.OnPostDeleteIsland += OnPostDeleteIsland;
    }

    /// <summary>Raised by the player's changes to the fleet (sinking, sailing, loading, renaming), so the game is saved.</summary>
    public event Action? PlayerActionRequested;

    /// <summary>Raised when the ship dialog should close (its ship was sunk, or it set sail).</summary>
    public event Action? CloseDialogsRequested;

    /// <summary>Raised when the ship dialog should open on <see cref="SelectedShip"/>.</summary>
    public event Action<Ship>? ShipDialogRequested;

    /// <summary>Raised for the sail sound; the interface plays it as an interface sound.</summary>
    public event Action<string>? SoundRequested;

    /// <summary>The sound of a ship setting sail by the player's order.</summary>
    public string ShipSail { get; set; } = "Sail";

    /// <summary>The fleet in creation order.</summary>
    public IReadOnlyList<Ship> Ships => ships;

    public EnumShipTab ShipTab { get; set; } = EnumShipTab.Storage;

    /// <summary>The ship of the open ship dialog.</summary>
    public Ship? SelectedShip { get; private set; }

    /// <summary>The resource filter of the dialog's storage tab.</summary>
    public EnumResourceCategory ShownResourceCategory { get; set; } = EnumResourceCategory.Material;

    /// <summary>What one load or unload click of the ship dialog moves.</summary>
    public int MaxBalanceToLoad { get; set; }

    public int TotalCount => ships.Count;

    /// <summary>The trade routes the ships sail.</summary>
    public RouteManager Routes => routes;

    /// <summary>The clock the ships' route steps wait on.</summary>
    public GameTimeManager Clock => clock;

    public bool HasShips => ships.Count > 0;

    /// <summary>The ship types, once the shipyards' registry has joined.</summary>
    public ShipyardManager Shipyards => shipyards ?? throw new InvalidOperationException(
        "ShipyardManager is not part of this scene: the fleet reads its ship types there (compose ScenePart.Fleet).");

    public int Count(ShipData shipData) => ships.Count(ship => ship.Data == shipData);

    /// <summary>Adds the ship to the fleet, lying at <paramref name="island"/>.</summary>
    public void AddShip(Ship ship, Island island)
    {
        ArgumentNullException.ThrowIfNull(ship);
        ArgumentNullException.ThrowIfNull(island);
        if (ship.Fleet is not null)
        {
            throw new InvalidOperationException(ship + " is already in a fleet.");
        }

        if (ship.Data is null)
        {
            throw new ArgumentException(ship + " has no type: bind its ship data first.", nameof(ship));
        }

        ship.PlaceAt(island);
        ship.Fleet = this;
        ships.Add(ship);
    }

    /// <summary>
    /// Sinks a ship with its cargo. A type that may not be sunk (the flagship) and a ship on a
    /// discovery voyage are refused: false. With the perk for refunds, a type that shipyards build
    /// gives both its prices back to the island it lies at.
    /// </summary>
    public bool DestroyShip(Ship ship)
    {
        ArgumentNullException.ThrowIfNull(ship);
        if (!ships.Contains(ship))
        {
            return false;
        }

        if (!ship.Data.Sinkable || ship.IsOnDiscovery)
        {
            Log.Info(ship + (ship.IsOnDiscovery ? " is on a discovery voyage" : " may not be sunk") + "; it stays.");
            return false;
        }

        // A type no shipyard builds comes back by itself (the flagship after every load), so it
        // must never pay out.
        if (AscensionManager.Has(EnumAscensionPerk.RefundOnDeconstruction) && ship.Data.CanBeBuilt)
        {
            GlobalResourceManager.Transact(ship.Data.BuildCost, ship.Island);
            GlobalResourceManager.Transact(ship.Data.Cost, ship.Island);
        }

        Remove(ship);
        CloseDialogsRequested?.Invoke();
        RequestSave();
        Achievements.AwardAchievement(EnumAchievement.ship_sink);
        return true;
    }

    /// <summary>Selects the ship for the ship dialog (storage tab, a whole slot per click) and asks for the dialog.</summary>
    public void OpenShipDialog(Ship ship)
    {
        ArgumentNullException.ThrowIfNull(ship);
        SelectedShip = ship;
        ShipTab = EnumShipTab.Storage;
        MaxBalanceToLoad = ship.Data.StorageSize;
        ShipDialogRequested?.Invoke(ship);
    }

    /// <summary>
    /// After <paramref name="island"/> left the list: a ship bound for it turns back (a discovery is
    /// called off, a voyage turned around, a ship lying there sails to the home island), and no
    /// ship keeps it as where it came from.
    /// </summary>
    public void OnPostDeleteIsland(Island island)
    {
        ArgumentNullException.ThrowIfNull(island);
        foreach (var ship in ships)
        {
            if (!ReferenceEquals(ship.Island, island))
            {
                continue;
            }

            if (!island.IsDiscovered)
            {
                ship.AbortDiscovery();
            }
            else if (ship.CanMoveReverse && ship.LastIsland is { } last && islands.Islands.Contains(last))
            {
                ship.MoveReverse(noReverse: true);
            }
            else if (HomeIsland(except: island) is { } home)
            {
                ship.Move(home, noReverse: true);
            }
        }

        foreach (var ship in ships)
        {
            if (ReferenceEquals(ship.LastIsland, island))
            {
                ship.LastIsland = null;
            }
        }
    }

    /// <summary>A route went: its ships leave it where they are; those at sea sail on.</summary>
    public void OnPostDeleteRoute(Route route)
    {
        ArgumentNullException.ThrowIfNull(route);
        foreach (var ship in ships)
        {
            if (ReferenceEquals(ship.Route, route))
            {
                ship.UnassignFromRoute(save: true);
            }
        }
    }

    /// <summary>Empties the fleet for a new game, withdrawing every arrival notification.</summary>
    public void Reset()
    {
        foreach (var ship in ships.ToList())
        {
            Remove(ship);
        }

        ShipTab = EnumShipTab.Storage;
        ShownResourceCategory = EnumResourceCategory.Material;
    }

    /// <summary>A new game: an empty fleet, and the flagship when the perk grants it.</summary>
    public void StartNewGame()
    {
        Reset();
        if (AscensionManager.Has(EnumAscensionPerk.Flagship))
        {
            Shipyards.BuildBluePearl();
        }
    }

    /// <summary>Gives every ship a newly generated name.</summary>
    public void RenameAllShips()
    {
        foreach (var ship in ships)
        {
            ship.Name = Shipyards.GenerateShipName();
        }
    }

    public void PlayShipSail() => SoundRequested?.Invoke(ShipSail);

    /// <summary>Asks the life cycle for a save after a change the player made.</summary>
    public void RequestSave() => PlayerActionRequested?.Invoke();

    /// <summary>Where ships go that have nowhere else: the active island, else the first island other than <paramref name="except"/>.</summary>
    public Island? HomeIsland(Island? except = null)
    {
        if (islands.ActiveIsland is { } active && !ReferenceEquals(active, except) && islands.Islands.Contains(active))
        {
            return active;
        }

        return islands.Islands.FirstOrDefault(island => !ReferenceEquals(island, except));
    }

    /// <summary>
    /// A ship that has arrived while the game runs in front of the player needs no announcement:
    /// it is withdrawn, as the return from time away drops those that fell due meanwhile. In the
    /// background the device shows it, so it stays until the return.
    /// </summary>
    public override void Update(float deltaTime)
    {
        if (!GameTimeManager.IsOffline)
        {
            WithdrawArrivedAnnouncements();
        }
    }

    // Record: "Ships": [ship, ...] in fleet order (see Ship.WriteAsJson). A record without "Ships"
    // is the empty record of a build before the fleet and reads as no ships; anything but an array
    // there fails the load.
    public void WriteAsJson(Utf8JsonWriter writer)
    {
        ArgumentNullException.ThrowIfNull(writer);
        writer.WritePropertyName("Ships");
        writer.WriteStartArray();
        foreach (var ship in ships)
        {
            writer.WriteStartObject();
            ship.WriteAsJson(writer);
            writer.WriteEndObject();
        }

        writer.WriteEndArray();
    }

    /// <summary>Replaces the fleet with the saved one; islands must be loaded first.</summary>
    public void LoadFromJson(JsonObject json)
    {
        ArgumentNullException.ThrowIfNull(json);

        // The ships of the game replaced (an import) leave nothing behind on the clock; their
        // announcements go with the notifications' own record, read after this one.
        foreach (var old in ships)
        {
            old.CancelExecution();
            old.Fleet = null;
        }

        ships.Clear();
        SelectedShip = null;
        foreach (var shipRecord in json.ManagerRecords("Ships", "a ship"))
        {
            if (ReadShip(shipRecord) is { } ship)
            {
                ship.Fleet = this;
                ships.Add(ship);
                ReadRoute(ship, shipRecord);
            }
        }

        if (AscensionManager.Has(EnumAscensionPerk.Flagship) && !ships.Exists(ship => ship.Data.Type == EnumShip.Flagship))
        {
            Shipyards.BuildBluePearl();
        }
    }

    protected override void OnDestroy()
    {
        islands.OnPostDeleteIsland -= OnPostDeleteIsland;
        routes.OnPostDeleteRoute -= OnPostDeleteRoute;

        // Only while the scene still holds the clock's state.
        if (Scene.Current is not null)
        {
            GameTimeManager.OnOfflineFinished -= offlineFinished;
        }

        base.OnDestroy();
    }

    internal string? PrepareArrivalNotification(Ship ship)
    {
        if (notifications is null)
        {
            return null;
        }

        var title = Trans.TranslateFormat("Strings", "Notifications/Ship/Arrival/Caption", ship.Name);
        var text = Trans.TranslateFormat("Strings", "Notifications/Ship/Arrival/Text", ship.Island.Name);
        var fireTime = DateTime.SpecifyKind(wallClock.UtcNow.AddSeconds(ship.ArrivesIn), DateTimeKind.Utc);
        return notifications.PrepareNotification(EnumNotificationChannel.Ship, title, text, fireTime).UID;
    }

    internal void WithdrawNotification(string uid) => notifications?.ClearPendingNotification(uid);

    internal void Join(ShipyardManager registry) => shipyards = registry;

    private void WithdrawArrivedAnnouncements()
    {
        if (notifications is { IsInBackground: true })
        {
            return;
        }

        foreach (var ship in ships)
        {
            if (ship.ArrivalNotificationUID.Length > 0 && ship.HasArrived)
            {
                ship.ClearArrivalNotification();
            }
        }
    }

    private void Remove(Ship ship)
    {
        ship.ClearArrivalNotification();
        ship.CancelExecution();
        ships.Remove(ship);
        ship.Fleet = null;
        if (ReferenceEquals(SelectedShip, ship))
        {
            SelectedShip = null;
        }
    }

    // The route part of a ship record (layout in Ship.WriteAsJson), once the ship is in the fleet.
    private void ReadRoute(Ship ship, JsonObject json)
    {
        if (!json.AsValue("HasRoute", false))
        {
            return;
        }

        var uid = json.AsValue("RouteUID", "");
        if (routes.GetRouteByUID(uid) is not { } route)
        {
            Log.Warning(ship + " was saved on a trade route the game does not have (" + uid + "); it sails by hand.");
            return;
        }

        if (routes.ReleasesShipsAfterLoad(route))
        {
            Log.Warning(ship + " leaves " + route + ", which has fewer than two stops left; it sails by hand.");
            return;
        }

        int? rank = json.HasValue("QueueRank") ? json.AsValue<int>("QueueRank") : null;
        var current = json.HasValue("CurrentWaypointUID") ? json.AsValue<string>("CurrentWaypointUID") : null;
        ship.RestoreRoute(route, current, json.AsValue("TriggersAtTick", 0), rank);
    }

    // One ship record (layout in Ship.WriteAsJson); none for a type the game does not know.
    private Ship? ReadShip(JsonObject json)
    {
        var type = (EnumShip)json.AsValue("Type", (int)EnumShip.None);
        if (!Shipyards.TryGetShipData(type, out var data))
        {
            Log.Warning("A saved ship of type " + (int)type + " has no ship type of the game; the ship is left out.");
            return null;
        }

        var ship = new Ship(data)
        {
            Name = json.AsValue("Name", ""),
            ArrivalNotificationUID = json.AsValue("ArrivalNotificationUID", ""),
        };
        var islandUID = json.AsValue("IslandUID", "");
        var lastUID = json.AsValue("LastIslandUID", "");
        var arrivesAt = json.AsValue("ArrivesAt", 0);
        var at = islands.GetIslandByUID(islandUID);
        var last = lastUID.Length == 0 ? null : islands.GetIslandByUID(lastUID);
        if (at is null)
        {
            at = islands.Islands.FirstOrDefault();
            if (at is null)
            {
                Log.Warning(ship + " lies at no island of the game and there is none to place it at; the ship is left out.");
                return null;
            }

            Log.Warning(ship + " names an island the game does not have (" + islandUID + "); it lies at " + at.Name + ".");
            last = null;
            arrivesAt = Math.Min(arrivesAt, GameTimeManager.CurrentTick);
        }

        ship.Restore(at, last, arrivesAt);
        if (json.TryGetPropertyValue("Slots", out var slotsNode) && slotsNode is JsonArray slots)
        {
            for (var i = 0; i < Math.Min(slots.Count, ship.Slots.Count); i++)
            {
                if (slots[i] is JsonObject slot)
                {
                    ship.Slots[i].LoadFromJson(slot);
                }
            }
        }
        else
        {
            Log.Warning("Missing value for Slots, returning default.");
        }

        return ship;
    }
}
