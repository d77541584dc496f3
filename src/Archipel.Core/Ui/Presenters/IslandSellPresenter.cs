using Archipel.Presentation;

namespace Archipel.Ui.Presenters;

/// <summary>
/// The sale of one island (the shell's <see cref="UIManager.SelledIsland"/>): what it fetches line by
/// line in coins and in Solarch points, and the button that sells it.
/// </summary>
public sealed class IslandSellPresenter : IDialogPresenter
{
    private readonly UIManager shell;
    private readonly Action sell;

    public IslandSellPresenter(UIManager shell)
    {
        ArgumentNullException.ThrowIfNull(shell);
        this.shell = shell;
        sell = () => shell.SellSelledIsland();
    }

    public EnumDialog Dialog => EnumDialog.IslandSell;

    public void Opened()
    {
    }

    public void Publish(LiveBindingEventTreeNode root)
    {
        ArgumentNullException.ThrowIfNull(root);
        var node = root.T("Islands", "SelledIsland");
        if (shell.SelledIsland is not { } island)
        {
            node.UpdateBool(false);
            return;
        }

        node.UpdateBool(true);
        island.UpdateLiveBindingsWithSellValues(node);
        node.UpdateEvent(sell, "OnSell");
    }
}
