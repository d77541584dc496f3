namespace Archipel.Archipelago;

/// <summary>The permanent perks kept across ascensions; one bit each, stored as their union.</summary>
[Flags]
public enum EnumAscensionPerk
{
    None = 0,
    Flagship = 1,
    RefundOnDeconstruction = 2,
    ExtraIslands = 4,
    BetterStartingIsland = 8,
    FasterShips = 16,
    FasterBattle = 32,
    BiggerAttackGroup = 64,
    BiggerShipSlots = 128,
    BiggerIslandStorage = 256,
    StartResources = 512,
    BiggerGarrison = 1024,
}
