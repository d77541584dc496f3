using Archipel.Presentation;

namespace Archipel.Population;

public static class EnumPopulationTierExtensions
{
    /// <summary>The tier's name as the player reads it.</summary>
    public static string DisplayName(this EnumPopulationTier tier) =>
        Trans.Translate("Strings", "Population" + tier);
}
