using Archipel.Archipelago;
using Archipel.Economy;
using Archipel.Hosting;
using Archipel.Shipping;
using Archipel.Tests.Economy;
using Archipel.Ui.Notifications;
using Archipel.World;

namespace Archipel.Tests.Shipping;

/// <summary>
/// An economy with the fleet, the notifications and the perks, three plain ship types (a small
/// and a fast merchant, and the flagship) and a second, discovered island beside the active one.
/// </summary>
public abstract class ShippingTest : EconomyTest
{
    protected ShippingTest(ScenePart more = ScenePart.None)
        : base(ScenePart.Translation | ScenePart.Notifications | ScenePart.Ascension | ScenePart.Fleet | more)
    {
        Fleet = ShipManager.Require;
        Shipyards = ShipyardManager.Require;
        Notifications = NotificationManager.Require;
        Perks = AscensionManager.Require;
        Small = new ShipData
        {
            Type = EnumShip.SmallMerchant,
            Cost = [new ResourceItem(EnumResource.Coin, 100)],
            BuildCost = [new ResourceItem(EnumResource.Plank, 100), new ResourceItem(EnumResource.Tool, 50)],
        };
        Fast = new ShipData { Type = EnumShip.FastMerchant, TravelSpeed = 2f, StorageSlots = 3 };
        Flagship = new ShipData { Type = EnumShip.Flagship, CanBeBuilt = false, Sinkable = false, StorageSlots = 4, OriginalStorageSize = 60 };
        Shipyards.RawShips = [Small, Fast, Flagship];
        Other = MakeIsland(4, 4);
        Other.Name = "Other";
        Islands.Islands.Add(Other);
    }

    protected ShipManager Fleet { get; }

    protected ShipyardManager Shipyards { get; }

    protected NotificationManager Notifications { get; }

    protected AscensionManager Perks { get; }

    protected ShipData Small { get; }

    protected ShipData Fast { get; }

    protected ShipData Flagship { get; }

    /// <summary>A second island, discovered, not active.</summary>
    protected Island Other { get; }

    /// <summary>A new ship of <paramref name="data"/> (the small merchant by default) lying at <paramref name="at"/> (the active island by default).</summary>
    protected Ship Launch(ShipData? data = null, Island? at = null, string name = "Gull") =>
        Shipyards.CreateShip(data ?? Small, at ?? Active, name);

    /// <summary>An island whose discovery started at <paramref name="startedAt"/> and completes at <paramref name="discoveredAt"/>.</summary>
    protected Island Undiscovered(int startedAt, int discoveredAt)
    {
        var island = MakeIsland(3, 3);
        island.Name = "Far";
        island.DiscoveryStartedAt = startedAt;
        island.DiscoveredAt = discoveredAt;
        Islands.Islands.Add(island);
        return island;
    }

    protected static int Ticks(float seconds) => (int)(seconds * 5);
}
