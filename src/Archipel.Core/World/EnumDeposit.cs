namespace Archipel.World;

/// <summary>The mineral deposit under a field.</summary>
public enum EnumDeposit
{
    None = 0,
    Copper = 1,
    Clay = 2,
    Coal = 3,
    Halite = 4,
    Iron = 5,
    Gold = 6,
    Marble = 7,
    Gemstone = 8,
    Reef = 9,
    Salpetre = 10,
}
