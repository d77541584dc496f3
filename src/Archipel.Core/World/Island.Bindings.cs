/*
 * Publishes the island's state into the interface's binding tree and takes the panel's input back.
 * The sell dialog's method runs the whole panel first, and the panel runs the list entry's method
 * on the same node, so the three share one set of keys there. Values are worked out anew on each
 * call and nothing here listens for changes, so new state shows only after another call. The
 * discovery callbacks write ShowDiscoveryOptions and DiscoveryAbortUnlocked, which the next
 * publish reads back.
 */
using System.Globalization;
using Archipel.Economy;
using Archipel.Foundation;
using Archipel.Military;
using Archipel.Population;
using Archipel.Presentation;
using Archipel.Time;

namespace Archipel.World;

// What the island publishes for the island panel, the island list and the sell dialog. Actions
// that open dialogs or move the camera are the interface's to add.
public sealed partial class Island
{
    /// <summary>
    /// Each delegate is made at the first publish that needs it and then reused, so a refresh hands
    /// over the same instance instead of allocating a new one.
    /// </summary>
    private Action<string>? renameEvent;
    private Action? travelEvent;
    private Action? toggleDiscoveryOptionsEvent;
    private Action? abortEvent;

    /// <summary>The island panel: its state, people, size, units, soil, conquest, buildings and discovery.</summary>
    public void UpdateLiveBindings(LiveBindingEventTreeNode node)
    {
        ArgumentNullException.ThrowIfNull(node);
        // False for an island without an owner, which therefore never gets state 0 below.
        var active = Owner is { } owner && ReferenceEquals(owner.ActiveIsland, this);
        node.UpdateBool(IsSellable, "IsSellable");
        // Being the active island wins over the rest: 0 when active, 1 when conquered or still
        // undiscovered, 2 when discovered with sectors left to conquer. An island without sectors
        // counts as conquered.
        node.UpdateInt(active ? 0 : IsConquered || !IsDiscovered ? 1 : 2, "State");

        var people = Population.TotalPopulation;
        node.UpdateBool(people > 0, "HasPopulation");
        var population = node.T("Population");
        Population.SyncStatsToUI(population);
        population.UpdateSprite(Population.MaxPopulationTier.Icon(), "Icon");

        node.UpdateInt(MapSize.x, "Size", "Value");
        var units = node.T("Units");
        units.UpdateString(UnitCount.ToString(CultureInfo.InvariantCulture), "FillString");
        var busy = UnitBusyCount;
        var idle = UnitIdleCount.ToString(CultureInfo.InvariantCulture);
        // With 12 idle and 3 busy this reads "12 (+3)"; with none busy, just "12".
        units.UpdateString(busy > 0 ? idle + string.Format(CultureInfo.InvariantCulture, " (+{0})", busy) : idle, "Stats");

        node.UpdateBool(fertilities.Count > 0, "HasFertilities");
        node.UpdateList(fertilities, PublishFertility, "Fertilities");
        // The kinds come from a set, which promises no order; sorting keeps the icons in the same
        // places from one refresh to the next.
        var deposits = DepositTypes.Order().ToList();
        node.UpdateBool(deposits.Count > 0, "HasDeposits");
        node.UpdateList(deposits, PublishDeposit, "Deposits");

        node.UpdateEventWithStringParameter(renameEvent ??= Rename, "OnNameChange");
        node.UpdateEvent(travelEvent ??= Travel, "OnTravel");
        UpdateLiveBindingsForIslandSelectionList(node);

        var conquered = IsConquered;
        node.UpdateBool(conquered, "IsConquered");
        // Only one branch publishes, so readers of SolarchValue or Sectors must look at
        // IsConquered first.
        if (conquered)
        {
            node.UpdateString(TotalSolarchValue.ToString(CultureInfo.InvariantCulture), "SolarchValue", "FillString");
        }
        else
        {
            var all = SectorFieldCount;
            // The cast comes before the division because whole numbers would give 0 for any
            // partial conquest: 30 of 120 fields is 0.25. Without any sector fields the share is
            // 1, which avoids dividing zero by zero.
            var share = all == 0 ? 1f : (float)SectorConqueredFieldCount / all;
            var sectorsNode = node.T("Sectors");
            sectorsNode.UpdateString(Helper.Percentage(share), "FillString");
            var finished = FinishedBattleCamp();
            sectorsNode.UpdateBool(finished is not null, "HasFinishedBattle");
            // False for a lost battle and also when no battle is finished; HasFinishedBattle tells
            // the two apart.
            sectorsNode.UpdateBool(finished?.BattleResult?.HasWon == true, "HasWon");
        }

        node.UpdateString(BuildingCount.ToString(CultureInfo.InvariantCulture), "Buildings", "FillString");

        var discovered = IsDiscovered;
        node.UpdateBool(discovered, "IsDiscovered");
        if (!discovered)
        {
            PublishDiscovery(node.T("Discovery"));
        }
    }

    /// <summary>
    /// The first camp, in sector order, at the centre of a sector still to conquer whose siege is
    /// fought out and waits to be resolved; none when there is no such camp. The panel offers to jump there.
    /// </summary>
    public EnemyCamp? FinishedBattleCamp()
    {
        foreach (var sector in sectors.Values)
        {
            // A sector without a centre, or with nothing standing on it, is passed over.
            if (!sector.IsConquered
                && sector.Center?.Object is { } entity
                && entity.TryGetComponent<EnemyCamp>(out var camp)
                && camp.IsUnderSiege
                && camp.IsBattleOver)
            {
                return camp;
            }
        }

        return null;
    }

    /// <summary>An entry of the island list: soil and deposit icons, whether it is the shown island, its name.</summary>
    public void UpdateLiveBindingsForIslandSelectionList(LiveBindingEventTreeNode node)
    {
        ArgumentNullException.ThrowIfNull(node);
        var icons = new List<string?>(fertilities.Count + DepositTypes.Count);
        // Fertilities come first in the island's own order, then deposits sorted by value, all in
        // one icon list.
        icons.AddRange(fertilities.Select(EnumFertilityMethods.Icon));
        icons.AddRange(DepositTypes.Order().Select(EnumDepositMethods.Icon));
        node.UpdateList(icons, static (element, icon) => element.UpdateSprite(icon, "Icon"), "FertilitiesAndDeposits");
        node.UpdateBool(Owner is { } owner && ReferenceEquals(owner.ActiveIsland, this), "IsCurrent");
        node.UpdateString(ShownName, "Name");
    }

    /// <summary>The sell dialog: the panel, then each coin and Solarch point bonus and their totals.</summary>
    public void UpdateLiveBindingsWithSellValues(LiveBindingEventTreeNode node)
    {
        ArgumentNullException.ThrowIfNull(node);
        UpdateLiveBindings(node);
        var coins = TotalSellValue;
        var points = TotalSolarchValue;
        var conquered = IsConquered;
        PublishValues(node, SellValues(), ResourceMethods.Icon(EnumResource.Coin), "SellValues");
        node.UpdateInt(coins, "TotalSellValue");
        // Coins do not depend on conquest, so current and total are equal; the points below do
        // depend on it.
        node.UpdateInt(coins, "CurrentSellValue");
        PublishValues(node, SolarchValues(), ResourceMethods.Icon(EnumResource.SolarchPoint), "SolarchValues");
        node.UpdateInt(points, "TotalSolarchValues");
        node.UpdateInt(conquered ? points : 0, "CurrentSolarchValue");
        // True also when there are no points to lose. An unconquered island of size 20 has a total
        // of 16, a current value of 0 and false here; one of size 10 has no points and gets true.
        node.UpdateBool(conquered || points <= 0, "SellableForSolarchPoints");
    }

    private static void PublishFertility(LiveBindingEventTreeNode element, EnumFertility fertility) =>
        element.UpdateSprite(EnumFertilityMethods.Icon(fertility), "Icon");

    private static void PublishDeposit(LiveBindingEventTreeNode element, EnumDeposit deposit) =>
        element.UpdateSprite(EnumDepositMethods.Icon(deposit), "Icon");

    /// <summary>
    /// Bonuses that do not apply are listed as well, with Unlocked false, although the totals leave
    /// them out.
    /// </summary>
    private static void PublishValues(LiveBindingEventTreeNode node, IReadOnlyList<IslandValue> values, string icon, string path) =>
        node.UpdateList(values, (element, value) =>
        {
            element.UpdateString(value.Text, "Text");
            element.UpdateInt(value.Value, "Value");
            element.UpdateBool(value.Applies, "Unlocked");
            element.UpdateSprite(icon, "Icon");
        }, path);

    // "-" when no kind is asked for; nothing when the pool names them all; else how many come at random.
    private static string CountText(int asked, int pooled)
    {
        if (asked <= 0)
        {
            return "-";
        }

        if (pooled >= asked)
        {
            return string.Empty;
        }

        // Asked 4 with 1 in the pool gives "+ 3", the plus joining the pool's icons; asked 3 with
        // an empty pool gives "3".
        var random = (asked - pooled).ToString(CultureInfo.InvariantCulture);
        return pooled == 0 ? random : "+ " + random;
    }

    private void PublishDiscovery(LiveBindingEventTreeNode discovery)
    {
        discovery.UpdateString(Trans.Duration(GameTimeManager.RemainingSecondsToTick(DiscoveredAt)), "DiscoveredIn");
        discovery.UpdateBool(ShowDiscoveryOptions, "ShowDiscoveryOptions");
        discovery.UpdateBool(DiscoveryAbortUnlocked, "AbortUnlocked");
        discovery.UpdateEvent(toggleDiscoveryOptionsEvent ??= ToggleDiscoveryOptions, "OnToggleShowDiscoveryOptions");
        discovery.UpdateEvent(abortEvent ??= PressAbort, "OnAbort");
        // The countdown and both buttons are published before this exit, so they work without
        // settings; size, counts and pools are then left untouched.
        if (MapSettings is not { } settings)
        {
            return;
        }

        discovery.UpdateInt(settings.MapSize.x, "Size");
        discovery.UpdateInt(settings.MountainCount, "MountainCount");
        discovery.UpdateString(CountText(settings.FertilityTypeCount, settings.FertilityPool.Count), "FertilityCountText");
        var deposits = CountText(settings.DepositTypeCount, settings.DepositPool.Count);
        if (settings.DepositExtraCount > 0)
        {
            // Asked 3 with 1 in the pool and 2 extra gives "+ 2 (+2x)".
            deposits += string.Format(CultureInfo.InvariantCulture, " (+{0}x)", settings.DepositExtraCount);
        }

        discovery.UpdateString(deposits, "DepositCountText");
        discovery.UpdateList(settings.FertilityPool.ToList(), PublishFertility, "FertilityPool");
        discovery.UpdateList(settings.DepositPool.ToList(), PublishDeposit, "DepositPool");
    }

    /// <summary>
    /// A blank name keeps the old one. Renaming also works before discovery, but ShownName shows
    /// the new name only afterwards.
    /// </summary>
    private void Rename(string name)
    {
        // An empty name would leave the island without a label in every list.
        if (!string.IsNullOrWhiteSpace(name))
        {
            Name = name.Trim();
        }
    }

    private void Travel()
    {
        // The event is wired whatever the island's state, so the check has to happen here, at the
        // moment of the press.
        if (Owner is { } owner && IsDiscovered)
        {
            owner.SetIslandActive(this);
        }
    }

    private void ToggleDiscoveryOptions()
    {
        ShowDiscoveryOptions = !ShowDiscoveryOptions;
        // Folding or unfolding disarms the abort, so an earlier first press cannot complete later.
        DiscoveryAbortUnlocked = false;
    }

    // Two presses give up a discovery: the first arms the button, the second aborts.
    private void PressAbort()
    {
        if (!DiscoveryAbortUnlocked)
        {
            DiscoveryAbortUnlocked = true;
            return;
        }

        // Disarmed before the owner is called, so the flag is down whatever the abort does;
        // without an owner only the disarming happens.
        DiscoveryAbortUnlocked = false;
        Owner?.AbortDiscovery(this);
    }
}
