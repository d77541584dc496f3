using Archipel.Archipelago;
using Archipel.Presentation;

namespace Archipel.Population;

/// <summary>Names, icons and achievement hooks of the population tiers.</summary>
public static class EnumPopulationTierExtensions
{
    // Enum.ToString allocates; the tier panels ask for names every frame.
    private static readonly Dictionary<EnumPopulationTier, string> Names =
        Enum.GetValues<EnumPopulationTier>().ToDictionary(tier => tier, tier => tier.ToString());

    private static readonly Dictionary<EnumPopulationTier, string> Icons =
        Names.ToDictionary(pair => pair.Key, pair => "population/" + pair.Value);

    /// <summary>The localised name of the tier.</summary>
    public static string DisplayName(this EnumPopulationTier tier) => Trans.Translate("Strings", "Population" + tier.Name());

    /// <summary>The enumeration name, used in translation keys and sprite names.</summary>
    public static string Name(this EnumPopulationTier tier) =>
        Names.TryGetValue(tier, out var name) ? name : ((int)tier).ToString(System.Globalization.CultureInfo.InvariantCulture);

    /// <summary>The sprite reference of the tier's icon: its name in the icon set's "population" group, which the interface resolves.</summary>
    public static string Icon(this EnumPopulationTier tier) => Icons.TryGetValue(tier, out var icon) ? icon : "population/" + tier.Name();

    /// <summary>The achievement for having reached the tier at all; null for a value outside the five tiers.</summary>
    public static EnumAchievement? ReachedAchievement(this EnumPopulationTier tier) => tier switch
    {
        EnumPopulationTier.Vantler => EnumAchievement.population_vantlers_1,
        EnumPopulationTier.Colonist => EnumAchievement.population_colonists_1,
        EnumPopulationTier.Townsman => EnumAchievement.population_townsmen_1,
        EnumPopulationTier.Merchant => EnumAchievement.population_merchants_1,
        EnumPopulationTier.Solarch => EnumAchievement.population_solarchs_1,
        _ => null,
    };

    /// <summary>The statistic of the tier's fully satisfied population; null for a value outside the five tiers.</summary>
    public static EnumStat? SatisfiedStat(this EnumPopulationTier tier) => tier switch
    {
        EnumPopulationTier.Vantler => EnumStat.population_satisfied_vantlers,
        EnumPopulationTier.Colonist => EnumStat.population_satisfied_colonists,
        EnumPopulationTier.Townsman => EnumStat.population_satisfied_townsmen,
        EnumPopulationTier.Merchant => EnumStat.population_satisfied_merchants,
        EnumPopulationTier.Solarch => EnumStat.population_satisfied_solarchs,
        _ => null,
    };
}
