namespace Archipel.Shipping;

/// <summary>The tabs of the ship dialog (the route editor uses them too).</summary>
public enum EnumShipTab
{
    Storage = 0,
    Units = 1,
    Travel = 2,
}
