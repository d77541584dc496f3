using Archipel.Presentation;
using Archipel.Shipping;

namespace Archipel.Ui.Presenters;

/// <summary>
/// The ship dialog under "Ship"/"Ship": what the fleet publishes of the selected ship (its slots,
/// tabs, goods and units to load, islands to sail to, turning around), and what only the screen
/// needs: whether it may load, whether it is at sea, the voyage's length on every tab, and sinking
/// or throwing the cargo overboard after a prompt.
/// </summary>
public sealed class ShipPresenter : IDialogPresenter
{
    private readonly UIManager shell;
    private readonly ShipManager fleet;
    private readonly Action sink;
    private readonly Action sacrifice;

    public ShipPresenter(UIManager shell, ShipManager fleet)
    {
        ArgumentNullException.ThrowIfNull(shell);
        ArgumentNullException.ThrowIfNull(fleet);
        this.shell = shell;
        this.fleet = fleet;
        sink = AskSink;
        sacrifice = AskSacrifice;

        // The fleet asks for its dialog and for it to close; the shell decides where closing leads.
        fleet.ShipDialogRequested += _ => shell.OpenDialog(EnumDialog.Ship);
        fleet.CloseDialogsRequested += CloseShipDialog;
    }

    public EnumDialog Dialog => EnumDialog.Ship;

    /// <summary>The ship of the open dialog, while it is still in the fleet.</summary>
    public Ship? Ship => fleet.SelectedShip is { Fleet: not null } ship ? ship : null;

    public void Opened()
    {
    }

    public void Publish(LiveBindingEventTreeNode root)
    {
        ArgumentNullException.ThrowIfNull(root);
        var node = root.T("Ship", "Ship");
        if (Ship is not { } ship)
        {
            // Sunk while the dialog stood open, or never chosen.
            node.UpdateBool(false);
            return;
        }

        node.UpdateBool(true);
        fleet.UpdateLiveBindings(node);
        node.UpdateBool(ship.HasArrived, "CanLoad");
        node.UpdateBool(!ship.HasArrived, "IsTravelling");
        node.UpdateBool(ship.Island.Units.TotalIdle > 0, "HasIslandUnits");
        node.UpdateString(Trans.TranslateFormat("Strings", "Ship/EstimatedTravelTime", Trans.Duration(ship.MoveDuration)), "TravelDurationText");
        node.UpdateEvent(sink, "OnSink");
        node.UpdateEvent(sacrifice, "OnSacrifice");
    }

    private void AskSink()
    {
        if (Ship is not { } ship)
        {
            return;
        }

        shell.Prompt.Show(
            Trans.TranslateFormat("Strings", "Ship/Sink/Confirm", ship.Name),
            Trans.Translate("Strings", "Ship/Sink/Submit"),
            () => fleet.DestroyShip(ship));
    }

    // As the ship's own "OnSacrificeCargo", with the prompt before it: the cargo is gone for good.
    private void AskSacrifice()
    {
        if (Ship is not { HasCargo: true } ship)
        {
            return;
        }

        shell.Prompt.Show(
            Trans.TranslateFormat("Strings", "Ship/Sacrifice/Confirm", ship.Name),
            Trans.Translate("Strings", "Ship/Sacrifice/Submit"),
            () =>
            {
                ship.ClearCargo();
                fleet.RequestSave();
            });
    }

    private void CloseShipDialog()
    {
        if (shell.OpenDialogIdentifier == EnumDialog.Ship)
        {
            shell.CloseDialog();
        }
    }
}
