using System.Text.Json;
using System.Text.Json.Nodes;
using Archipel.Economy;
using Archipel.Military;
using Archipel.Persistence;
using Archipel.Platform;
using Archipel.Presentation;
using Archipel.World;

namespace Archipel.Shipping;

/// <summary>
/// One cargo slot of a ship: one resource or one unit type at a time, up to its capacity. A slot
/// emptied by unloading keeps its type until something else is loaded or it is cleared.
/// </summary>
public sealed class ShipSlot : IJsonSerializableObject, ILiveBindingObject
{
    /// <summary>An empty slot of capacity <paramref name="cap"/>.</summary>
    public ShipSlot(int cap = 100) => Cap = cap;

    public EnumResource Resource { get; private set; }

    public EnumUnit Unit { get; private set; }

    public int Balance { get; private set; }

    /// <summary>Capacity; not saved, it is the ship type's slot size when the ship is made or loaded.</summary>
    public int Cap { get; }

    public int FreeSpace => Cap - Balance;

    public bool IsEmpty => !ContainsResource() && !ContainsUnit();

    public bool IsFull => FreeSpace <= 0;

    public float FillProgress => Cap <= 0 ? 0f : Balance / (float)Cap;

    public bool ContainsResource() => Resource != EnumResource.None && Balance > 0;

    public bool ContainsResource(EnumResource resource) => Resource == resource && Balance > 0;

    public bool ContainsUnit() => Unit != EnumUnit.None && Balance > 0;

    public bool ContainsUnit(EnumUnit unit) => Unit == unit && Balance > 0;

    /// <summary>Takes up to <paramref name="maxAmount"/> of the resource out of the island's own storage; returns what was loaded.</summary>
    public int LoadResource(EnumResource resource, int maxAmount, Island island)
    {
        ArgumentNullException.ThrowIfNull(island);
        if (resource == EnumResource.None || !(ContainsResource(resource) || IsEmpty))
        {
            return 0;
        }

        var amount = Math.Min(Math.Min(maxAmount, FreeSpace), island.Storage.GetResourceStorage(resource)?.Balance ?? 0);
        if (amount <= 0)
        {
            return Math.Max(0, amount);
        }

        Resource = resource;
        Unit = EnumUnit.None;
        Balance += amount;
        island.Storage.Pay(resource, amount);
        return amount;
    }

    /// <summary>Takes up to <paramref name="maxAmount"/> idle units of the type out of the island's garrison; returns how many boarded.</summary>
    public int LoadUnit(EnumUnit unit, int maxAmount, Island island)
    {
        ArgumentNullException.ThrowIfNull(island);
        if (unit == EnumUnit.None || !(ContainsUnit(unit) || IsEmpty))
        {
            return 0;
        }

        var amount = Math.Min(Math.Min(maxAmount, FreeSpace), island.Units.IdleUnits(unit));
        if (amount <= 0)
        {
            return Math.Max(0, amount);
        }

        Unit = unit;
        Resource = EnumResource.None;
        Balance += amount;
        island.Units.Transact(unit, -amount);
        return amount;
    }

    /// <summary>Puts up to <paramref name="maxAmount"/> of the cargo into the island's storage or garrison, as far as there is room; returns what moved.</summary>
    public int Unload(Island island, int maxAmount)
    {
        ArgumentNullException.ThrowIfNull(island);
        if (ContainsResource())
        {
            var amount = Math.Min(Math.Min(maxAmount, Balance), island.Storage.FreeSpace(Resource));
            if (amount > 0)
            {
                Balance -= amount;
                island.Storage.Transact(Resource, amount);
                return amount;
            }
        }
        else if (ContainsUnit())
        {
            var amount = Math.Min(Math.Min(maxAmount, Balance), island.Units.FreeSpace(Unit));
            if (amount > 0)
            {
                Balance -= amount;
                island.Units.Transact(Unit, amount);
                return amount;
            }
        }

        return 0;
    }

    /// <summary>Throws the cargo overboard.</summary>
    public void Clear()
    {
        Resource = EnumResource.None;
        Unit = EnumUnit.None;
        Balance = 0;
    }

    /// <summary>"IsEmpty", "ContainsUnit", "ContainsResource", "Icon" (and "WeaponIcon" for units), "Balance", "FillProgress".</summary>
    public void UpdateLiveBindings(LiveBindingEventTreeNode node)
    {
        ArgumentNullException.ThrowIfNull(node);
        node.UpdateBool(IsEmpty, "IsEmpty");
        node.UpdateBool(ContainsUnit(), "ContainsUnit");
        node.UpdateBool(ContainsResource(), "ContainsResource");
        if (ContainsUnit())
        {
            var data = GarrisonManager.Require.GetUnitData(Unit);
            node.UpdateSprite(data.Icon, "Icon");
            node.UpdateSprite(data.WeaponIcon, "WeaponIcon");
        }
        else
        {
            node.UpdateSprite(Resource == EnumResource.None ? "" : ResourceMethods.Icon(Resource), "Icon");
        }

        node.UpdateInt(Balance, "Balance");
        node.UpdateFloat(FillProgress, "FillProgress");
    }

    // Record: "Resource": int (None when missing), "Unit": int (None when missing), "Balance": int
    // (0 when missing). The cap is not saved. A slot naming a resource or unit type the game does
    // not know, or holding both, is emptied with a warning; a balance outside 0 .. cap is cut into it.
    public void WriteAsJson(Utf8JsonWriter writer)
    {
        ArgumentNullException.ThrowIfNull(writer);
        writer.WriteNumber("Resource", (int)Resource);
        writer.WriteNumber("Unit", (int)Unit);
        writer.WriteNumber("Balance", Balance);
    }

    public void LoadFromJson(JsonObject json)
    {
        ArgumentNullException.ThrowIfNull(json);
        var resource = (EnumResource)json.AsValue("Resource", (int)EnumResource.None);
        var unit = (EnumUnit)json.AsValue("Unit", (int)EnumUnit.None);
        var balance = json.AsValue("Balance", 0);
        if (!Enum.IsDefined(resource) || !Enum.IsDefined(unit) || (resource != EnumResource.None && unit != EnumUnit.None && balance > 0))
        {
            Log.Warning("A ship's cargo slot holds " + (int)resource + " / " + (int)unit + ", which is no good or unit the game knows; the slot is emptied.");
            Clear();
            return;
        }

        if (balance < 0 || balance > Cap)
        {
            Log.Warning("A ship's cargo slot holds " + balance + " of a capacity of " + Cap + "; cut into it.");
            balance = Math.Clamp(balance, 0, Cap);
        }

        Resource = resource;
        Unit = unit;
        Balance = balance;
    }
}
