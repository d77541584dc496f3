using System.Globalization;
using Archipel.Population;
using Archipel.Presentation;
using Archipel.World;

namespace Archipel.Archipelago;

// What the archipelago publishes under "Islands": counts and slots, the shown island, and the
// list while the island list is open.
public sealed partial class IslandManager
{
    private Action? toggleReorderingEvent;

    /// <summary>The island list is in reorder mode; lives only in memory.</summary>
    public bool ShowIslandReordering { get; private set; }

    /// <summary>
    /// Publishes under <paramref name="node"/> ("Islands"): whether a slot is free, the count over
    /// the slots, the next population slot and the next Solarch slot, the shown island as
    /// "Current", and with <paramref name="syncIslandList"/> (the island list is open) the list,
    /// whether it can be reordered and the reorder mode.
    /// </summary>
    public void SyncToUI(LiveBindingEventTreeNode node, bool syncIslandList)
    {
        ArgumentNullException.ThrowIfNull(node);
        var slots = MaxIslandCount();
        node.UpdateBool(CurrentIslandCount < slots, "HasFreeIslandSlot");
        node.UpdateString(Trans.TranslateFormat("Strings", "Islands/SlotLimit", CurrentIslandCount, slots), "IslandCountText");

        var (tier, threshold) = NextIslandSlotFromPopulation();
        var byPopulation = node.T("FreeIslandByPopulation");
        var open = tier != EnumPopulationTier.Vantler;
        byPopulation.UpdateBool(open);
        if (open)
        {
            byPopulation.UpdateSprite(tier.Icon(), "Icon");
            byPopulation.UpdateString(threshold.ToString(CultureInfo.InvariantCulture), "Threshold");
        }

        node.UpdateString(NextIslandSlotsFromSolarchPoints().ToString(CultureInfo.InvariantCulture), "IslandSlotsFromSolarchPoints", "NextThreshold");
        if (ActiveIsland is { } active)
        {
            active.UpdateLiveBindings(node.T("Current"));
        }

        if (syncIslandList)
        {
            node.UpdateBool(HasMultipleIslands, "CanReorderIslands");
            node.UpdateList(Islands, PublishListEntry, "Islands");
            SyncReorderingToUI(node);
        }
    }

    /// <summary>The island list opens: out of reorder mode, and every island's discovery details folded.</summary>
    public void OnIslandDialogOpen()
    {
        SetShowIslandReordering(false);
        foreach (var island in Islands)
        {
            island.ShowDiscoveryOptions = false;
            island.DiscoveryAbortUnlocked = false;
        }
    }

    public void ToggleShowIslandReordering() => SetShowIslandReordering(!ShowIslandReordering);

    /// <summary>Publishes the reorder mode and the action that flips it.</summary>
    public void SyncReorderingToUI(LiveBindingEventTreeNode node)
    {
        ArgumentNullException.ThrowIfNull(node);
        node.UpdateBool(ShowIslandReordering, "ShowIslandReordering");
        node.UpdateEvent(toggleReorderingEvent ??= ToggleShowIslandReordering, "OnToggleShowIslandReordering");
    }

    private static void PublishListEntry(LiveBindingEventTreeNode element, Island island) => island.UpdateLiveBindings(element);

    private void SetShowIslandReordering(bool show) => ShowIslandReordering = show;
}
