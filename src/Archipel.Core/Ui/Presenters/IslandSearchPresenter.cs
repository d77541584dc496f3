using Archipel.Archipelago;
using Archipel.Presentation;

namespace Archipel.Ui.Presenters;

/// <summary>
/// The island search. The search publishes the composition, the ships and the budget; this adds
/// whether the voyage can start and, when not, what is missing. A visit starts a new search
/// unless it comes back from the ship dialog the search opened, which keeps what was composed.
/// </summary>
public sealed class IslandSearchPresenter : IDialogPresenter
{
    private readonly UIManager shell;
    private readonly IslandSearchManager search = IslandSearchManager.Require;
    private readonly IslandManager islands = IslandManager.Require;

    public IslandSearchPresenter(UIManager shell)
    {
        ArgumentNullException.ThrowIfNull(shell);
        this.shell = shell;
    }

    public EnumDialog Dialog => EnumDialog.IslandSearch;

    public void Opened() => search.OnDialogOpen(returningFromShip: shell.LastOpenDialogIdentifier == EnumDialog.Ship);

    public void Publish(LiveBindingEventTreeNode root)
    {
        ArgumentNullException.ThrowIfNull(root);
        var node = root.T("Islands", "Discovery");
        search.UpdateLiveBindings(node);

        var hint = search.RemainingCartography < 0 ? "IslandSearch/Hint/OverBudget"
            : !islands.HasFreeIslandSlot ? "IslandSearch/Hint/NoSlot"
            : search.SelectedShip is null ? "IslandSearch/Hint/NoShip"
            : null;
        node.UpdateBool(hint is null, "CanSearch");
        node.UpdateBool(hint is not null, "SearchHint");
        node.UpdateString(hint is null ? string.Empty : Trans.Translate("Strings", hint), "SearchHint");
    }
}
