using System.Text.Json;
using System.Text.Json.Nodes;
using Archipel.Archipelago;
using Archipel.Economy;
using Archipel.Foundation;
using Archipel.Persistence;
using Archipel.Platform;
using Archipel.World;

namespace Archipel.Shipping;

/// <summary>
/// The trade routes in the player's order and the state of the route list and route editor. It
/// saves them (the "RouteManager" record), which loads after the islands the stops name and before
/// the ships that sail the routes. The ships' side of a route is <see cref="Ship"/>'s.
/// </summary>
public sealed class RouteManager : Singleton<RouteManager>, IJsonSerializableObject
{
    /// <summary>How long a change in the editor may wait before it is saved, so a burst of clicks saves once.</summary>
    public const float SaveDelay = 0.2f;

    private readonly List<Route> routes = [];
    private readonly IslandManager islands;
    private readonly HashSet<Route> brokenOnLoad = [];
    private LocalizedNameGenerator? routeNames;
    private ShipManager? fleet;
    private bool showRouteReordering;

    public RouteManager(IslandManager islands)
    {
        ArgumentNullException.ThrowIfNull(islands);
        this.islands = islands;
        islands.OnPostDeleteIsland += OnPostDeleteIsland;
    }

    /// <summary>Raised after a route was removed; its ships leave it.</summary>
    public event Action<Route>? OnPostDeleteRoute;

    /// <summary>Raised by the player's changes to the routes, with the delay the save may wait.</summary>
    public event Action<float>? SaveRequested;

    /// <summary>Raised when the route editor should open on <see cref="SelectedRoute"/>.</summary>
    public event Action<Route>? RouteEditorRequested;

    /// <summary>Raised when the route list should open (the editor closed).</summary>
    public event Action? RouteListRequested;

    /// <summary>Raised when the route editor must close (its route was deleted).</summary>
    public event Action? CloseRouteEditorRequested;

    /// <summary>Raised when <see cref="ShowRouteReordering"/> changes, for the interface to publish it.</summary>
    public event Action<bool>? ShowRouteReorderingChanged;

    /// <summary>The source of route names (content/names/routes), read on first use unless set.</summary>
    public LocalizedNameGenerator RouteNameGenerator
    {
        get => routeNames ??= LocalizedNameGenerator.Load(Path.Combine(Scene.Platform.ContentFolder, "names", "routes"), "Routes/NumberedName");
        set => routeNames = value;
    }

    /// <summary>In the player's order.</summary>
    public IReadOnlyList<Route> Routes => routes;

    /// <summary>The route open in the editor.</summary>
    public Route? SelectedRoute { get; private set; }

    public RouteWaypoint? SelectedWaypoint { get; private set; }

    public EnumShipTab WaypointTab { get; set; } = EnumShipTab.Storage;

    /// <summary>Whether goods picked in the editor become load (true) or unload actions.</summary>
    public bool LoadGood { get; set; } = true;

    /// <summary>The island picker for a new stop is open.</summary>
    public bool ShowAddWaypoint { get; set; }

    public EnumResourceCategory ShownResourceCategory { get; set; } = EnumResourceCategory.Need;

    public bool ShowRouteReordering
    {
        get => showRouteReordering;
        set
        {
            showRouteReordering = value;
            ShowRouteReorderingChanged?.Invoke(value);
        }
    }

    public Route CreateRoute()
    {
        var route = new Route(name: GenerateRouteName());
        routes.Add(route);
        SaveRequested?.Invoke(SaveDelay);
        return route;
    }

    /// <summary>Opens <paramref name="route"/> in the editor, nothing selected, picking goods to load.</summary>
    public void SelectRoute(Route route)
    {
        ArgumentNullException.ThrowIfNull(route);
        WaypointTab = EnumShipTab.Storage;
        LoadGood = true;
        SelectedRoute = route;
        SelectedWaypoint = null;
        RouteEditorRequested?.Invoke(route);
    }

    /// <summary>The route list opens: no reordering, no route selected.</summary>
    public void OnRoutesDialogOpen()
    {
        ShowRouteReordering = false;
        SelectedRoute = null;
    }

    /// <summary>The editor closes: back to the list, and the edits are saved.</summary>
    public void CloseRoute()
    {
        RouteListRequested?.Invoke();
        SaveRequested?.Invoke(SaveDelay);
    }

    /// <summary>Removes the route; its ships leave it where they are.</summary>
    public void DeleteRoute(Route route)
    {
        ArgumentNullException.ThrowIfNull(route);
        if (ReferenceEquals(SelectedRoute, route))
        {
            CloseRouteEditorRequested?.Invoke();
            SelectedRoute = null;
            SelectedWaypoint = null;
        }

        if (!routes.Remove(route))
        {
            return;
        }

        OnPostDeleteRoute?.Invoke(route);
        SaveRequested?.Invoke(SaveDelay);
    }

    /// <summary>A name the player typed (the text field has cleaned it); an empty one keeps the old name.</summary>
    public void RenameRoute(Route route, string? name)
    {
        ArgumentNullException.ThrowIfNull(route);
        if (!string.IsNullOrWhiteSpace(name))
        {
            route.Name = name.Trim();
            SaveRequested?.Invoke(SaveDelay);
        }
    }

    /// <summary>Selects a stop of the open route (none deselects), on the storage tab.</summary>
    public void SelectWaypoint(RouteWaypoint? waypoint)
    {
        SelectedWaypoint = waypoint;
        WaypointTab = EnumShipTab.Storage;
    }

    /// <summary>
    /// The picker's choice: a stop at <paramref name="island"/> appended to the open route and
    /// selected. After a stop that only loads (or does nothing) goods picked next are unloaded.
    /// </summary>
    public RouteWaypoint? AddWaypoint(Island island)
    {
        ArgumentNullException.ThrowIfNull(island);
        if (SelectedRoute is not { } route)
        {
            return null;
        }

        if (route.Waypoints.Count > 0)
        {
            LoadGood = !route.Waypoints[^1].Actions.All(action => action.Load);
        }

        var waypoint = route.AddWaypoint(island);
        SelectWaypoint(waypoint);
        ShowAddWaypoint = false;
        return waypoint;
    }

    /// <summary>Removes a stop from the open route and clears the selection.</summary>
    public void DeleteWaypoint(RouteWaypoint waypoint)
    {
        ArgumentNullException.ThrowIfNull(waypoint);
        SelectedWaypoint = null;
        SelectedRoute?.DeleteWaypoint(waypoint);
    }

    public Route? GetRouteByUID(string? uid) => uid is null ? null : routes.Find(route => route.UID == uid);

    /// <summary>The ships sailing <paramref name="route"/>, in fleet order.</summary>
    public IEnumerable<Ship> ShipsOf(Route route) => fleet?.Ships.Where(ship => ReferenceEquals(ship.Route, route)) ?? [];

    public int ShipCount(Route route) => ShipsOf(route).Count();

    /// <summary>Whether some stop of the route is the active island.</summary>
    public bool VisitsCurrentIsland(Route route)
    {
        ArgumentNullException.ThrowIfNull(route);
        return islands.ActiveIsland is { } active && route.Waypoints.Any(waypoint => ReferenceEquals(waypoint.Island, active));
    }

    /// <summary>
    /// An island went (sold, or its discovery called off): every route drops its stops there, with a
    /// warning, and a route left with fewer than two stops, which can carry nothing anywhere, lets
    /// its ships go.
    /// </summary>
    public void OnPostDeleteIsland(Island island)
    {
        ArgumentNullException.ThrowIfNull(island);
        foreach (var route in routes)
        {
            if (!route.OnPostDeleteIsland(island))
            {
                continue;
            }

            Log.Warning(route + " loses its stops at " + island.Name + ", which is gone.");
            if (route.Waypoints.Count < 2)
            {
                foreach (var ship in ShipsOf(route).ToList())
                {
                    ship.UnassignFromRoute(save: false);
                }
            }
        }
    }

    /// <summary>No routes, for a new game; the fleet is emptied beside it, so no ship is told.</summary>
    public void Reset()
    {
        routes.Clear();
        brokenOnLoad.Clear();
        SelectedRoute = null;
        SelectedWaypoint = null;
        ShowAddWaypoint = false;
        LoadGood = true;
        WaypointTab = EnumShipTab.Storage;
    }

    public string GenerateRouteName() => RouteNameGenerator.GenerateName(routes.Count + 1);

    public void RenameAllRoutes()
    {
        foreach (var route in routes)
        {
            route.Name = GenerateRouteName();
        }
    }

    public void ToggleShowRouteReordering() => ShowRouteReordering = !ShowRouteReordering;

    // Record: "Routes": [route, ...] in the player's order (see Route.WriteAsJson). A record without
    // "Routes" is the empty record of a build before routes and reads as none.
    public void WriteAsJson(Utf8JsonWriter writer)
    {
        ArgumentNullException.ThrowIfNull(writer);
        writer.WritePropertyName("Routes");
        writer.WriteStartArray();
        foreach (var route in routes)
        {
            writer.WriteStartObject();
            route.WriteAsJson(writer);
            writer.WriteEndObject();
        }

        writer.WriteEndArray();
    }

    /// <summary>Replaces the routes with the saved ones; islands must be loaded first, ships after.</summary>
    public void LoadFromJson(JsonObject json)
    {
        ArgumentNullException.ThrowIfNull(json);
        var read = new List<Route>();
        var broken = new HashSet<Route>();
        foreach (var routeRecord in json.ManagerRecords("Routes", "a route"))
        {
            read.Add(ReadRoute(routeRecord, broken));
        }

        // Only once the whole record has read: a failed load leaves the routes as they were.
        routes.Clear();
        routes.AddRange(read);
        brokenOnLoad.Clear();
        brokenOnLoad.UnionWith(broken);
        SelectedRoute = null;
        SelectedWaypoint = null;
        ShowAddWaypoint = false;
    }

    /// <summary>Whether a ship saved on <paramref name="route"/> should leave it: the load dropped stops of islands gone and fewer than two are left.</summary>
    internal bool ReleasesShipsAfterLoad(Route route) => brokenOnLoad.Contains(route);

    internal void Join(ShipManager ships) => fleet = ships;

    protected override void OnDestroy()
    {
        islands.OnPostDeleteIsland -= OnPostDeleteIsland;
        base.OnDestroy();
    }

    private static RouteWaypointAction ReadAction(JsonNode? node, JsonNode parent)
    {
        if (node is not JsonObject json)
        {
            throw new SaveFileException("a route action must be an object", location: node?.GetPath() ?? parent.GetPath());
        }

        var action = new RouteWaypointAction();
        action.LoadFromJson(json);
        if (action.IsResource == action.IsUnit)
        {
            throw new SaveFileException("a route action must name exactly one resource or one unit type", location: json.GetPath());
        }

        return action;
    }

    private static JsonArray RequiredArray(JsonObject json, string key) =>
        json.TryGetPropertyValue(key, out var node) && node is JsonArray array
            ? array
            : throw new SaveFileException(key + " must be an array", location: node?.GetPath() ?? json.GetPath());

    private Route ReadRoute(JsonObject json, HashSet<Route> broken)
    {
        var route = new Route(json.AsValue<string?>("UID", null), json.AsValue<string?>("Name", null))
        {
            UnassignShipsAfterCompletion = json.HasValue("UnassignShipsAfterCompletion") && json.AsValue<bool>("UnassignShipsAfterCompletion"),
        };
        var dropped = false;
        foreach (var node in RequiredArray(json, "Waypoints"))
        {
            if (node is not JsonObject record)
            {
                throw new SaveFileException("a waypoint must be an object", location: node?.GetPath() ?? json.GetPath());
            }

            var actions = RequiredArray(record, "Actions").Select(action => ReadAction(action, record)).ToList();
            var islandUID = record.AsValue("IslandUID", "");
            if (islands.GetIslandByUID(islandUID) is not { } island)
            {
                Log.Warning(route + " names a stop at an island the game does not have (" + islandUID + "); the stop is left out.");
                dropped = true;
                continue;
            }

            var waypoint = new RouteWaypoint(island, record.AsValue<string?>("UID", null));
            foreach (var action in actions)
            {
                waypoint.RestoreAction(action);
            }

            var clear = Flag(record, "ClearCargoAfterUnloading");
            var full = Flag(record, "WaitUntilFull");
            if (clear && full)
            {
                // A hold cleared on purpose never fills; the ship would wait for ever.
                Log.Warning(waypoint + " of " + route + " both clears the cargo and waits until full; it only clears the cargo.");
                full = false;
            }

            waypoint.RestoreOptions(clear, full, Flag(record, "WaitUntilEmpty"));
            route.RestoreWaypoint(waypoint);
        }

        if (dropped && route.Waypoints.Count < 2)
        {
            broken.Add(route);
        }

        return route;
    }

    private static bool Flag(JsonObject json, string key) => json.HasValue(key) && json.AsValue<bool>(key);
}
