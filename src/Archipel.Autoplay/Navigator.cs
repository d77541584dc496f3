using Archipel.Archipelago;
using Archipel.Economy;
using Archipel.Foundation;
using Archipel.Shipping;
using Archipel.Time;
using Archipel.World;

namespace Archipel.Autoplay;

/// <summary>
/// The autoplayer's fleet: it orders a ship at a home shipyard, composes an island search for the
/// ground home lacks, sends the ship, and then carries goods by hand between home and the islands
/// it settled: the goods home wants from abroad one way, building materials the other. It acts as
/// the shipyard, island search and ship dialogs do, through the same calls.
/// </summary>
public sealed class Navigator
{
    // A ship in an outpost's port waits until each good grown there fills this part of its share of the hold...
    private const double LoadShareWorthSailing = 0.5;

    // ...but never longer than this, so a slow farm does not keep the ship in port for good.
    private const double LongestWaitSeconds = 20 * 60;

    // Three small merchants carry about what the first farms of an outpost grow.
    private const int LargestFleet = 3;

    // Building materials kept on an outpost for its farms, carried out from home.
    private const int MaterialsKeptAbroad = 30;

    private readonly IslandManager islands;
    private readonly ShipManager fleet;
    private readonly ShipyardManager yards;
    private readonly IslandSearchManager search;
    private readonly Func<Milestone> now;
    private readonly List<Voyage> voyages = [];
    private readonly Dictionary<Island, Milestone> discoveries = [];

    /// <summary>A fleet over the scene's islands, ships, shipyards and island search.</summary>
    public Navigator(Func<Milestone> now)
        : this(IslandManager.Require, ShipManager.Require, ShipyardManager.Require, IslandSearchManager.Require, now)
    {
    }

    public Navigator(IslandManager islands, ShipManager fleet, ShipyardManager yards, IslandSearchManager search, Func<Milestone> now)
    {
        ArgumentNullException.ThrowIfNull(islands);
        ArgumentNullException.ThrowIfNull(fleet);
        ArgumentNullException.ThrowIfNull(yards);
        ArgumentNullException.ThrowIfNull(search);
        ArgumentNullException.ThrowIfNull(now);
        this.islands = islands;
        this.fleet = fleet;
        this.yards = yards;
        this.search = search;
        this.now = now;
    }

    /// <summary>Told of every order, search, voyage and load; for following a game.</summary>
    public Action<string>? Trace { get; set; }

    /// <summary>How often each kind of move was made ("order SmallMerchant", "search", "sail", "load", "unload").</summary>
    public CountDictionary<string> Moves { get; } = new();

    /// <summary>Every voyage the player sent, in order, with what it carried.</summary>
    public IReadOnlyList<Voyage> Voyages => voyages;

    /// <summary>Goods unloaded, by good and the island they were unloaded at (its name).</summary>
    public CountDictionary<string> Delivered { get; } = new();

    /// <summary>When the first ship was ordered and launched, and the first search sent.</summary>
    public Milestone? FirstOrder { get; private set; }

    public Milestone? FirstLaunch { get; private set; }

    public Milestone? FirstSearch { get; private set; }

    /// <summary>When the first goods from abroad were unloaded at home.</summary>
    public Milestone? FirstHomecoming { get; private set; }

    /// <summary>When each searched island was first seen discovered.</summary>
    public IReadOnlyDictionary<Island, Milestone> Discoveries => discoveries;

    /// <summary>
    /// One look at the fleet: take in discoveries, order a ship when none exists, send an idle ship
    /// on a search for <paramref name="wanted"/> ground home lacks, and carry goods.
    /// </summary>
    /// <param name="home">The island where the people live.</param>
    /// <param name="wanted">Goods home wants from abroad.</param>
    /// <param name="soil">The fertilities those goods grow on.</param>
    /// <param name="materialsAbroad">Building materials an outpost has to be sent.</param>
    /// <param name="canGather">Whether home has or can make a ship's building material in that amount.</param>
    /// <param name="grownOn">The goods wanted from abroad that an island's buildings make.</param>
    public void Decide(
        Island home,
        IReadOnlyCollection<EnumResource> wanted,
        IReadOnlyCollection<EnumFertility> soil,
        IReadOnlyCollection<EnumResource> materialsAbroad,
        Func<ResourceItem, bool> canGather,
        Func<Island, IReadOnlyCollection<EnumResource>> grownOn)
    {
        ArgumentNullException.ThrowIfNull(home);
        ArgumentNullException.ThrowIfNull(wanted);
        ArgumentNullException.ThrowIfNull(soil);
        ArgumentNullException.ThrowIfNull(materialsAbroad);
        ArgumentNullException.ThrowIfNull(canGather);
        ArgumentNullException.ThrowIfNull(grownOn);
        foreach (var island in islands.Islands.Where(island => island.IsDiscovered && !island.IsStartingIsland && !ReferenceEquals(island, home)))
        {
            if (discoveries.TryAdd(island, now()))
            {
                Trace?.Invoke(Minute() + " discovered " + island.Name + " (" + string.Join(", ", island.Fertilities) + ")");
            }
        }

        if (FirstLaunch is null && fleet.HasShips)
        {
            FirstLaunch = now();
        }

        var missingSoil = soil.Where(fertility => !islands.Islands.Any(island => island.HasFertility(fertility))).ToList();

        // One ship for the search; once an island grows what home wants, more to carry it.
        if ((missingSoil.Count > 0 && !fleet.HasShips) || (OutpostFor(soil, home, wanted) is not null && fleet.TotalCount < LargestFleet))
        {
            OrderShip(home, canGather);
        }

        foreach (var ship in fleet.Ships.Where(ship => ship.IsIdle).ToList())
        {
            if (ReferenceEquals(ship.Island, home))
            {
                if (FirstHomecoming is null && ship.Slots.Any(slot => wanted.Any(slot.ContainsResource)))
                {
                    FirstHomecoming = now();
                }

                UnloadAll(ship);
                if (missingSoil.Count > 0 && !Searching() && Discover(ship, home, missingSoil, materialsAbroad))
                {
                    continue;
                }

                if (OutpostFor(soil, home, wanted) is { } outpost)
                {
                    LoadMaterials(ship, home, outpost, materialsAbroad);
                    Sail(ship, outpost);
                }
            }
            else if (ship.Island.IsDiscovered)
            {
                UnloadAll(ship);
                var waited = (GameTimeManager.CurrentTick - ship.ArrivesAt) / (double)GameTimeManager.TICKS_PER_SECOND;
                var local = grownOn(ship.Island);
                var share = Share(ship, local);
                var stored = local.Where(resource => ship.Island.Storage.Balance(resource) > 0).ToList();

                // Home needs every one of them (bread wants wheat, beer wants hops as well), so the
                // ship waits until each has a fair part of its share, or for so long that waiting
                // longer would cost more than a half-empty voyage.
                if ((local.Count > 0 && stored.Count == local.Count && local.All(resource => ship.Island.Storage.Balance(resource) >= share * LoadShareWorthSailing))
                    || (stored.Count > 0 && waited >= LongestWaitSeconds))
                {
                    LoadGoods(ship, local);
                    Sail(ship, home);
                }
            }
        }
    }

    /// <summary>The shipyards standing on <paramref name="island"/>, in field order.</summary>
    public static IEnumerable<Shipyard> ShipyardsOn(Island island)
    {
        ArgumentNullException.ThrowIfNull(island);
        return island.Grid.Values.Where(field => field.IsUnlocked && field.Object is not null)
            .OrderBy(field => field.Coordinate.y)
            .ThenBy(field => field.Coordinate.x)
            .Select(field => field.Object!.GameComponents.OfType<Shipyard>().FirstOrDefault())
            .OfType<Shipyard>();
    }

    // A search is on its way while some island of the list is not discovered yet.
    private bool Searching() => islands.Islands.Any(island => !island.IsDiscovered);

    // The settled island that grows what home wants with the most of it waiting, counting the
    // holds of the ships already bound there.
    private Island? OutpostFor(IReadOnlyCollection<EnumFertility> soil, Island home, IReadOnlyCollection<EnumResource> wanted) =>
        islands.Islands.Where(island => !ReferenceEquals(island, home) && island.IsDiscovered && soil.Any(island.HasFertility))
            .OrderByDescending(island => wanted.Sum(island.Storage.Balance)
                - fleet.Ships.Where(ship => ReferenceEquals(ship.Island, island)).Sum(ship => ship.Data.StorageSlots * ship.Data.StorageSize))
            .FirstOrDefault();

    // As the shipyard dialog: select the yard, choose the type, order it.
    private void OrderShip(Island home, Func<ResourceItem, bool> canGather)
    {
        var yard = ShipyardsOn(home).FirstOrDefault();
        if (yard is null || yard.IsProducing)
        {
            return;
        }

        yards.SelectShipyard(yard);
        var choice = yard.AvailableShips.Select(yards.GetShipData)
            .Where(data => data.CanBeBuilt && data.CanPay && data.BuildCost.All(canGather))
            .OrderByDescending(data => data.TravelSpeed)
            .ThenByDescending(data => data.StorageSlots * data.StorageSize)
            .FirstOrDefault();
        if (choice is null)
        {
            return;
        }

        yards.SelectedShip = choice;
        yards.BuildShip(choice);
        if (yard.IsProducing)
        {
            FirstOrder ??= now();
            Moves["order " + choice.Type]++;
            Trace?.Invoke(Minute() + " order a " + choice.Type + " at the shipyard");
        }
    }

    // As the island search dialog: the smallest island, as many crops as are wanted and those
    // crops chosen, the ship selected; building materials go aboard first for the new colony.
    private bool Discover(Ship ship, Island home, List<EnumFertility> soil, IReadOnlyCollection<EnumResource> materials)
    {
        if (!islands.HasFreeIslandSlot)
        {
            return false;
        }

        search.OnDialogOpen(returningFromShip: false);
        for (var i = 0; i < soil.Count; i++)
        {
            if (!search.Sections()[1].Parameters[0].Inc())
            {
                return false;
            }
        }

        var kinds = Enum.GetValues<EnumFertility>().Where(fertility => fertility != EnumFertility.None).ToList();
        foreach (var fertility in soil)
        {
            if (!search.Sections()[1].Options[kinds.IndexOf(fertility)].Click())
            {
                return false;
            }
        }

        foreach (var material in materials)
        {
            Load(ship, home, material, MaterialsKeptAbroad);
        }

        var spent = search.SpentCartography;
        if (search.SelectShip(ship) && search.Submit())
        {
            FirstSearch ??= now();
            Moves["search"]++;
            voyages.Add(new Voyage(now(), ship.Name, home.Name, "(new island)", Cargo(ship)));
            Trace?.Invoke(Minute() + " search for " + string.Join(", ", soil) + " with " + spent + " Cartography: " + ship.Name + " sails for " + ship.ArrivesIn / 60 + " min");
            return true;
        }

        // Nothing sailed: what was loaded for the new colony goes back into the store.
        UnloadAll(ship, delivery: false);
        return false;
    }

    private void LoadMaterials(Ship ship, Island home, Island outpost, IReadOnlyCollection<EnumResource> materials)
    {
        foreach (var material in materials)
        {
            var missing = MaterialsKeptAbroad - outpost.Storage.Balance(material);
            if (missing > 0)
            {
                Load(ship, home, material, missing);
            }
        }
    }

    private void LoadGoods(Ship ship, IReadOnlyCollection<EnumResource> wanted)
    {
        // An even share of the hold for each good, then whatever room is left.
        var share = Share(ship, wanted);
        foreach (var resource in wanted)
        {
            Load(ship, ship.Island, resource, share);
        }

        foreach (var resource in wanted)
        {
            Load(ship, ship.Island, resource, int.MaxValue);
        }
    }

    // Slots a good may take so that each wanted good has its part of the hold, in units.
    private static int Share(Ship ship, IReadOnlyCollection<EnumResource> wanted) =>
        Math.Max(1, ship.Data.StorageSlots / Math.Max(1, wanted.Count)) * ship.Data.StorageSize;

    private void Load(Ship ship, Island at, EnumResource resource, int amount)
    {
        var loaded = ship.LoadResource(resource, Math.Min(amount, at.Storage.Balance(resource)));
        if (loaded > 0)
        {
            Moves["load"]++;
        }
    }

    // As the ship dialog's slots: a tap on each full slot unloads it; a delivery counts what it brought.
    private void UnloadAll(Ship ship, bool delivery = true)
    {
        for (var i = 0; i < ship.Slots.Count; i++)
        {
            var slot = ship.Slots[i];
            if (!slot.ContainsResource())
            {
                continue;
            }

            var resource = slot.Resource;
            var moved = ship.UnloadSlot(i);
            if (moved > 0 && delivery)
            {
                Delivered[resource + " to " + ship.Island.Name] += moved;
                Moves["unload"]++;
            }
        }
    }

    // As the ship dialog's travel tab: choose the destination, and the game saves.
    private void Sail(Ship ship, Island destination)
    {
        var from = ship.Island.Name;
        var cargo = Cargo(ship);
        ship.Move(destination);
        fleet.PlayShipSail();
        fleet.RequestSave();
        Moves["sail"]++;
        voyages.Add(new Voyage(now(), ship.Name, from, destination.Name, cargo));
        Trace?.Invoke(Minute() + " " + ship.Name + " sails from " + from + " to " + destination.Name + " with " + (cargo.Length == 0 ? "nothing" : cargo));
    }

    private static string Cargo(Ship ship) =>
        string.Join(", ", ship.Slots.Where(slot => slot.ContainsResource()).GroupBy(slot => slot.Resource).Select(group => group.Sum(slot => slot.Balance) + " " + group.Key));

    private static string Minute() =>
        (GameTimeManager.CurrentTick / (double)GameTimeManager.TICKS_PER_SECOND / 60).ToString("0.0", System.Globalization.CultureInfo.InvariantCulture);
}
