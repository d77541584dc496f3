using Archipel.Presentation;

namespace Archipel.Economy;

/// <summary>A (resource, amount) pair: the element of every cost, input, output and transfer list.</summary>
public readonly record struct ResourceItem(EnumResource Resource, int Amount) : ILiveBindingObject
{
    /// <summary>
    /// Publishes the item as a price tag: "Type", "Icon", "Amount", "CanPay" and "MissingAmount"
    /// (0 or negative), read from the storage the player would pay from.
    /// </summary>
    public void UpdateLiveBindings(LiveBindingEventTreeNode node)
    {
        ArgumentNullException.ThrowIfNull(node);
        node.UpdateInt((int)Resource, "Type");
        node.UpdateSprite(ResourceMethods.Icon(Resource), "Icon");
        node.UpdateInt(Amount, "Amount");
        node.UpdateBool(GlobalResourceManager.CanPay(Resource, Amount), "CanPay");
        node.UpdateInt(-GlobalResourceManager.MissingAmountToPay(Resource, Amount), "MissingAmount");
    }
}
