namespace Archipel.Population;

/// <summary>The five population tiers, lowest first; stored in saves and authored data.</summary>
public enum EnumPopulationTier
{
    Vantler = 0,
    Colonist = 1,
    Townsman = 2,
    Merchant = 3,
    Solarch = 4,
}
