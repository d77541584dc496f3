using Archipel.Presentation;

namespace Archipel.Population;

public static class EnumPopulationTierExtensions
{
    /// <summary>The tier's name as the player reads it.</summary>
    public static string DisplayName(this EnumPopulationTier tier) =>
        Trans.TranslateFormat("Strings", "Population{0}", tier.ToString());
}
