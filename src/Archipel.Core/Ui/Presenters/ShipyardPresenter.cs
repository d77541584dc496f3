using Archipel.Presentation;
using Archipel.Shipping;

namespace Archipel.Ui.Presenters;

/// <summary>
/// The shipyard dialog under "Shipyard": the types the yard builds and the one picked, with its
/// price, its materials and what the island holds of them. An order goes back to the yard's panel.
/// </summary>
public sealed class ShipyardPresenter : IDialogPresenter
{
    private readonly ShipyardManager shipyards;

    public ShipyardPresenter(UIManager shell, ShipyardManager shipyards)
    {
        ArgumentNullException.ThrowIfNull(shell);
        ArgumentNullException.ThrowIfNull(shipyards);
        this.shipyards = shipyards;

        // The yard's panel opens the dialog over itself; an order shows the panel again, building.
        shipyards.ShipyardDialogRequested += _ => shell.OpenDialog(EnumDialog.Shipyard);
        shipyards.FieldMenuRequested += shipyard =>
        {
            if (shipyard.Field is { } field)
            {
                shell.OpenFieldMenu(field);
            }
        };
    }

    public EnumDialog Dialog => EnumDialog.Shipyard;

    public void Opened()
    {
    }

    public void Publish(LiveBindingEventTreeNode root)
    {
        ArgumentNullException.ThrowIfNull(root);
        var node = root.T("Shipyard");
        shipyards.UpdateLiveBindings(node);
        node.UpdateBool(shipyards.SelectedShip is not null && shipyards.SelectedShipyard is not null, "SelectedShip");
    }
}
