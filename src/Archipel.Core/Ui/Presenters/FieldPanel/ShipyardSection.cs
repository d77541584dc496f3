using Archipel.Presentation;
using Archipel.Shipping;
using Archipel.World;

namespace Archipel.Ui.Presenters.FieldPanel;

/// <summary>"Shipyard": the ship on the slips with its progress and a cancel button, or while idle the button that opens the shipyard dialog.</summary>
public sealed class ShipyardSection : IFieldPanelSection
{
    public void Publish(LiveBindingEventTreeNode selection, GameEntity? entity)
    {
        ArgumentNullException.ThrowIfNull(selection);
        var node = selection.T("Shipyard");
        var shipyard = entity is not null && entity.TryGetComponent<Shipyard>(out var found) ? found : null;
        node.UpdateBool(shipyard is not null);
        shipyard?.UpdateLiveBindings(node);
    }
}
