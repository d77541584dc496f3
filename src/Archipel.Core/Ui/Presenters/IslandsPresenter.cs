using System.Globalization;
using Archipel.Archipelago;
using Archipel.Presentation;
using Archipel.Shipping;
using Archipel.Time;
using Archipel.World;

namespace Archipel.Ui.Presenters;

/// <summary>
/// The island list. The archipelago publishes the slots and the list (the main screen's publish
/// runs it while this dialog is open) and each island itself; this adds what only the screen
/// needs: the slots in words, whether a search can start and why not, and per island its facts
/// as text, which of its buttons apply, the sale's dialog and the moves of reorder mode.
/// </summary>
public sealed class IslandsPresenter : IDialogPresenter
{
    private readonly UIManager shell;
    private readonly IslandManager islands = IslandManager.Require;
    private readonly ShipManager ships = ShipManager.Require;

    // One set of actions per listed island, so republishing an unchanged list binds nothing new.
    private readonly Dictionary<Island, IslandActions> actions = new(ReferenceEqualityComparer.Instance);

    public IslandsPresenter(UIManager shell)
    {
        ArgumentNullException.ThrowIfNull(shell);
        this.shell = shell;
    }

    public EnumDialog Dialog => EnumDialog.Islands;

    /// <summary>Each visit starts out of reorder mode, with no discovery's give-up armed.</summary>
    public void Opened() => islands.OnIslandDialogOpen();

    public void Publish(LiveBindingEventTreeNode root)
    {
        ArgumentNullException.ThrowIfNull(root);
        var node = root.T("Islands");
        PublishSlots(node);
        PublishSearch(node);

        ForgetIslandsNoLongerListed();
        var list = islands.Islands;
        node.UpdateList(list, (element, island, index) => PublishEntry(element, island, index, list.Count), "Islands");
    }

    /// <summary>Moves the island at <paramref name="index"/> one place up (-1) or down (+1) the list; a move off the list does nothing.</summary>
    public void MoveIsland(int index, int step)
    {
        var target = index + step;
        if (index < 0 || index >= islands.Islands.Count || target < 0 || target >= islands.Islands.Count)
        {
            return;
        }

        islands.SwapIslands(index, target);
        shell.OnPlayerAction();
    }

    // What the next slots need, in words beside their icons.
    private void PublishSlots(LiveBindingEventTreeNode node)
    {
        var (tier, threshold) = islands.NextIslandSlotFromPopulation();
        if (tier != Population.EnumPopulationTier.Vantler)
        {
            node.T("FreeIslandByPopulation").UpdateString(
                Trans.TranslateFormat("Strings", "Islands/NextSlot/Population", threshold, Trans.Translate("Strings", "Population" + tier)), "Text");
        }

        node.T("IslandSlotsFromSolarchPoints").UpdateString(
            Trans.TranslatePluralize("Strings", "Islands/NextSlot/SolarchPoints", islands.NextIslandSlotsFromSolarchPoints()), "Text");
    }

    // A search needs a free slot and an idle ship; the hint says which is missing.
    private void PublishSearch(LiveBindingEventTreeNode node)
    {
        var hint = !islands.HasFreeIslandSlot ? Trans.Translate("Strings", "IslandSearch/Hint/NoSlot")
            : !HasIdleShip() ? Trans.Translate("Strings", "Islands/Search/NoShip")
            : null;
        node.UpdateBool(hint is null, "CanSearch");
        node.UpdateBool(hint is not null, "SearchHint");
        node.UpdateString(hint ?? string.Empty, "SearchHint");
    }

    private bool HasIdleShip() => ships.Ships.Any(ship => ship.IsIdle);

    private void PublishEntry(LiveBindingEventTreeNode element, Island island, int index, int count)
    {
        if (!actions.TryGetValue(island, out var entry))
        {
            entry = new IslandActions(this, island);
            actions[island] = entry;
        }

        entry.Index = index;
        var discovered = island.IsDiscovered;
        element.UpdateString(Trans.TranslateFormat("Strings", "Islands/Size", island.MapSize.x), "SizeText");
        element.UpdateString(island.Population.TotalPopulation.ToString(CultureInfo.CurrentCulture), "PopulationText");
        element.UpdateBool(discovered && island != islands.ActiveIsland, "CanTravel");
        element.UpdateBool(discovered && island.IsSellable, "CanSell");
        element.UpdateEvent(entry.PrepareSell, "OnPrepareSell");
        element.UpdateBool(index > 0, "CanMoveUp");
        element.UpdateBool(index < count - 1, "CanMoveDown");
        element.UpdateEvent(entry.MoveUp, "OnMoveUp");
        element.UpdateEvent(entry.MoveDown, "OnMoveDown");
        if (!discovered)
        {
            element.T("Discovery").UpdateString(
                Trans.TranslateFormat("Strings", "Islands/Discovery/Arrival", Trans.Duration(GameTimeManager.RemainingSecondsToTick(island.DiscoveredAt))),
                "ArrivalText");
        }
    }

    // Only a discovered island can be sold: one still on its way would pay for land nobody has seen.
    private void PrepareSell(Island island)
    {
        if (island.IsDiscovered && island.IsSellable && islands.Contains(island))
        {
            shell.OpenIslandSellDialog(island);
        }
    }

    private void ForgetIslandsNoLongerListed()
    {
        if (actions.Count <= islands.Islands.Count)
        {
            return;
        }

        foreach (var island in actions.Keys.Where(island => !islands.Contains(island)).ToList())
        {
            actions.Remove(island);
        }
    }

    // The list's own buttons of one island; the index is refreshed at every publish, so a move
    // acts on where the island stands now.
    private sealed class IslandActions
    {
        public IslandActions(IslandsPresenter presenter, Island island)
        {
            MoveUp = () => presenter.MoveIsland(Index, -1);
            MoveDown = () => presenter.MoveIsland(Index, +1);
            PrepareSell = () => presenter.PrepareSell(island);
        }

        public int Index { get; set; }

        public Action MoveUp { get; }

        public Action MoveDown { get; }

        public Action PrepareSell { get; }
    }
}
