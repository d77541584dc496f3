using System.Globalization;
using Archipel.Archipelago;
using Archipel.Presentation;
using Archipel.Shipping;
using Archipel.World;

namespace Archipel.Ui.Presenters;

/// <summary>
/// The fleet list under "ShipList": the tabs, and the islands with the ships that lie or sail
/// there, filtered by the tab. Every island is listed on the first tab; the others list only the
/// islands that have a ship to show.
/// </summary>
public sealed class ShipsPresenter : IDialogPresenter
{
    private static readonly EnumShipCategory[] Tabs =
        [EnumShipCategory.PerIsland, EnumShipCategory.Travelling, EnumShipCategory.Idle, EnumShipCategory.Route];

    private readonly UIManager shell;
    private readonly ShipManager fleet;
    private readonly IslandManager islands;
    private readonly Dictionary<EnumShipCategory, Action> tabEvents = [];
    private readonly Dictionary<Island, Action> islandEvents = [];
    private readonly Action<LiveBindingEventTreeNode, FleetGroup> publishGroup;
    private readonly Action<LiveBindingEventTreeNode, Ship> publishShip;

    public ShipsPresenter(UIManager shell, ShipManager fleet, IslandManager islands)
    {
        ArgumentNullException.ThrowIfNull(shell);
        ArgumentNullException.ThrowIfNull(fleet);
        ArgumentNullException.ThrowIfNull(islands);
        this.shell = shell;
        this.fleet = fleet;
        this.islands = islands;
        foreach (var tab in Tabs)
        {
            tabEvents[tab] = () => ShownCategory = tab;
        }

        publishGroup = PublishGroup;
        publishShip = PublishShip;
        OpenIdle = () => Open(EnumShipCategory.Idle);
    }

    public EnumDialog Dialog => EnumDialog.Ships;

    /// <summary>The tab shown; it stays when the player comes back from a ship.</summary>
    public EnumShipCategory ShownCategory { get; set; } = EnumShipCategory.PerIsland;

    /// <summary>Opens the list on the ships waiting in harbour, for the main screen's idle-ships button.</summary>
    public Action OpenIdle { get; }

    /// <summary>Whether a ship shows on the tab of <paramref name="category"/>: a route tab of its own, and for the others the ships sailing by hand that are idle or under way.</summary>
    public static bool IsListed(Ship ship, EnumShipCategory category)
    {
        ArgumentNullException.ThrowIfNull(ship);
        return category switch
        {
            EnumShipCategory.Route => ship.HasRoute,
            EnumShipCategory.Idle => !ship.HasRoute && ship.IsIdle,
            EnumShipCategory.Travelling => !ship.HasRoute && !ship.HasArrived,
            _ => !ship.HasRoute,
        };
    }

    /// <summary>
    /// The list a tab shows: the ships that pass its filter grouped by the island they lie at or sail
    /// to, islands in the player's order; waiting ships by name, the others by arrival and then by
    /// name. Only the first tab keeps islands without a listed ship.
    /// </summary>
    public static IReadOnlyList<FleetGroup> Group(IReadOnlyList<Island> islands, IEnumerable<Ship> ships, EnumShipCategory category)
    {
        ArgumentNullException.ThrowIfNull(islands);
        ArgumentNullException.ThrowIfNull(ships);
        var byIsland = new Dictionary<Island, List<Ship>>();
        foreach (var ship in ships)
        {
            if (!IsListed(ship, category))
            {
                continue;
            }

            if (!byIsland.TryGetValue(ship.Island, out var list))
            {
                list = [];
                byIsland[ship.Island] = list;
            }

            list.Add(ship);
        }

        var groups = new List<FleetGroup>();
        foreach (var island in islands)
        {
            if (!byIsland.TryGetValue(island, out var listed))
            {
                if (category == EnumShipCategory.PerIsland)
                {
                    groups.Add(new FleetGroup(island, []));
                }

                continue;
            }

            IEnumerable<Ship> ordered = category == EnumShipCategory.Idle
                ? listed.OrderBy(ship => ship.Name, StringComparer.Ordinal)
                : listed.OrderBy(ship => ship.ArrivesIn).ThenBy(ship => ship.Name, StringComparer.Ordinal);
            groups.Add(new FleetGroup(island, [.. ordered]));
        }

        return groups;
    }

    /// <summary>The ships waiting in the harbour of <paramref name="island"/>.</summary>
    public static int IdleCount(IEnumerable<Ship> ships, Island? island)
    {
        ArgumentNullException.ThrowIfNull(ships);
        return island is null ? 0 : ships.Count(ship => ship.IsIdle && ReferenceEquals(ship.Island, island));
    }

    /// <summary>What a ship's line says of where it is: in harbour, or sailing and when it arrives.</summary>
    public static string PlaceText(Ship ship)
    {
        ArgumentNullException.ThrowIfNull(ship);
        if (ship.HasArrived)
        {
            return Trans.Translate("Strings", "Ships/Place/InHarbour");
        }

        var key = ship.IsOnDiscovery ? "Ships/Place/Discovery" : "Ships/Place/Sailing";
        return Trans.TranslateFormat("Strings", key, Trans.Duration(ship.ArrivesIn));
    }

    public void Opened()
    {
    }

    public void Publish(LiveBindingEventTreeNode root)
    {
        ArgumentNullException.ThrowIfNull(root);
        var node = root.T("ShipList");
        var tabs = node.T("Tabs");
        foreach (var tab in Tabs)
        {
            var child = tabs.T(tab.ToString());
            child.UpdateBool(tab == ShownCategory);
            child.UpdateEvent(tabEvents[tab], "OnSelect");
        }

        // An island that left the list is not kept alive by its button.
        if (islandEvents.Count > islands.Islands.Count)
        {
            islandEvents.Clear();
        }

        var groups = Group(islands.Islands, fleet.Ships, ShownCategory);
        node.UpdateBool(groups.All(group => group.Ships.Count == 0), "IsEmpty");
        node.UpdateList(groups, publishGroup, "Islands");
    }

    private void Open(EnumShipCategory category)
    {
        ShownCategory = category;
        shell.OpenDialog(EnumDialog.Ships);
    }

    private void PublishGroup(LiveBindingEventTreeNode element, FleetGroup group)
    {
        var island = group.Island;
        element.UpdateString(island.ShownName, "Name");
        element.UpdateBool(ReferenceEquals(island, islands.ActiveIsland), "IsCurrent");
        element.UpdateBool(island.IsDiscovered, "IsDiscovered");
        if (!islandEvents.TryGetValue(island, out var show))
        {
            show = () => ShowIsland(island);
            islandEvents[island] = show;
        }

        element.UpdateEvent(show, "OnClick");
        element.UpdateString(group.Ships.Count.ToString(CultureInfo.CurrentCulture), "ShipCount");
        element.UpdateBool(group.Ships.Count > 0, "HasShips");
        element.UpdateList(group.Ships, publishShip, "ShipsOfIsland");
    }

    private void PublishShip(LiveBindingEventTreeNode element, Ship ship)
    {
        ship.UpdateListBindings(element);
        element.UpdateString(PlaceText(ship), "PlaceText");
    }

    // An island still being discovered cannot be shown; one that left the list meanwhile neither.
    private void ShowIsland(Island island)
    {
        if (island.IsDiscovered && islands.Islands.Contains(island))
        {
            islands.SetIslandActive(island);
            shell.CloseAll();
        }
    }
}
