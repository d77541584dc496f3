using System.Globalization;
using Archipel.Archipelago;
using Archipel.Content;
using Archipel.Economy;
using Archipel.Presentation;

namespace Archipel.Shipping;

/// <summary>
/// The authored description of one ship type, read from data/ships: its cargo slots, speed and
/// the two prices of building one (coins when ordered, materials delivered to the shipyard).
/// Read-only at run time.
/// </summary>
[ContentDefinition("ships", Key = nameof(Type))]
public sealed class ShipData : IValidatedContent, ILiveBindingObject
{
    /// <summary>The type described; the registry's key.</summary>
    public required EnumShip Type { get; init; }

    /// <summary>Sprite name of the ship.</summary>
    public string Icon { get; init; } = "";

    /// <summary>Number of cargo slots.</summary>
    public int StorageSlots { get; init; } = 2;

    /// <summary>Capacity of one slot before perks.</summary>
    public int OriginalStorageSize { get; init; } = 40;

    /// <summary>Speed factor; every voyage's base time is divided by it.</summary>
    public float TravelSpeed { get; init; } = 1f;

    /// <summary>Offered by shipyards.</summary>
    public bool CanBeBuilt { get; init; } = true;

    /// <summary>The player may sink a ship of this type.</summary>
    public bool Sinkable { get; init; } = true;

    /// <summary>Materials the shipyard collects from its building storage while it builds.</summary>
    public IReadOnlyList<ResourceItem> BuildCost { get; init; } = [];

    /// <summary>The price paid from the global storage when the order is placed.</summary>
    public IReadOnlyList<ResourceItem> Cost { get; init; } = [];

    /// <summary>Capacity of one slot: doubled with the perk for bigger ship slots.</summary>
    public int StorageSize => AscensionManager.Has(EnumAscensionPerk.BiggerShipSlots) ? OriginalStorageSize * 2 : OriginalStorageSize;

    public string TypeName => Trans.Translate("Ships", Type.ToString());

    public string Description => Trans.Translate("Ships", Type + "Description");

    /// <summary>The global storage holds the whole price.</summary>
    public bool CanPay => GlobalResourceManager.CanPay(Cost);

    /// <summary>The price lines the global storage cannot pay.</summary>
    public IReadOnlyList<ResourceItem> MissingCost => [.. Cost.Where(item => !GlobalResourceManager.CanPay(item))];

    public void UpdateLiveBindings(LiveBindingEventTreeNode node)
    {
        ArgumentNullException.ThrowIfNull(node);
        node.UpdateInt((int)Type, "Type");
        node.UpdateString(TypeName, "TypeName");
        node.UpdateString(Description, "Description");
        node.UpdateSprite(Icon, "Icon");
        node.UpdateInt(StorageSlots, "StorageSlots");
        node.UpdateInt(StorageSize, "StorageSize");
        node.UpdateString(string.Format(CultureInfo.CurrentCulture, "{0}%", (int)(TravelSpeed * 100f)), "TravelSpeed");
        node.UpdateString(string.Format(CultureInfo.CurrentCulture, "{0} x {1}", StorageSlots, StorageSize), "StorageText");
        node.UpdateBool(Sinkable, "Sinkable");
        node.UpdateList(BuildCost, "BuildCost");
        node.UpdateBool(CanPay, "CanPay");
        node.UpdateList(Cost, "Cost");
        node.UpdateList(MissingCost, "MissingCost");
    }

    public void Validate(ContentValidation validation)
    {
        ArgumentNullException.ThrowIfNull(validation);
        if (Type == EnumShip.None)
        {
            validation.Error(nameof(Type), "must name a ship type");
        }

        if (StorageSlots < 1)
        {
            validation.Error(nameof(StorageSlots), "must be 1 or more");
        }

        if (OriginalStorageSize < 1)
        {
            validation.Error(nameof(OriginalStorageSize), "must be 1 or more");
        }

        // The voyage's time is divided by the speed.
        if (!(TravelSpeed > 0f) || !float.IsFinite(TravelSpeed))
        {
            validation.Error(nameof(TravelSpeed), "must be a number above 0");
        }

        CheckCost(validation, nameof(Cost), Cost, global: true);
        CheckCost(validation, nameof(BuildCost), BuildCost, global: false);
    }

    // The price is paid from the global storage and the materials are carried to the shipyard, so
    // each list holds only its own kind; a shipyard keeps one delivered count per material.
    private static void CheckCost(ContentValidation validation, string property, IReadOnlyList<ResourceItem> items, bool global)
    {
        var seen = new HashSet<EnumResource>();
        for (var i = 0; i < items.Count; i++)
        {
            var item = items[i];
            var where = property + "[" + i.ToString(CultureInfo.InvariantCulture) + "]";
            if (item.Amount <= 0)
            {
                validation.Error(where, "must have an amount above 0");
            }

            if (ResourceMethods.IsGlobal(item.Resource) != global)
            {
                validation.Error(where, global ? "must be a global resource (paid from the global storage)" : "must be an island resource (delivered to the shipyard)");
            }

            if (!seen.Add(item.Resource))
            {
                validation.Error(where, "names " + ResourceMethods.Name(item.Resource) + " a second time");
            }
        }
    }
}
