using Archipel.Presentation;

namespace Archipel.World;

/// <summary>Texts and island-search prices of the crops.</summary>
public static class EnumFertilityMethods
{
    // Built once: the construction menu asks for these while it is open.
    private static readonly Dictionary<EnumFertility, string> Icons =
        Enum.GetValues<EnumFertility>().Where(fertility => fertility != EnumFertility.None).ToDictionary(fertility => fertility, fertility => "fertilities/" + fertility);

    public static string Name(EnumFertility fertility) => Trans.Translate("Strings", "Fertility/" + fertility);

    /// <summary>The sprite reference of the crop's icon in the icon set; none for <see cref="EnumFertility.None"/>.</summary>
    public static string? Icon(EnumFertility fertility) => Icons.GetValueOrDefault(fertility);

    /// <summary>Cartography asked for a searched island to grow this crop; the first crops are free.</summary>
    public static int CarthographyCost(EnumFertility fertility) => fertility switch
    {
        EnumFertility.Wheat or EnumFertility.Tobacco => 1,
        EnumFertility.Hops or EnumFertility.Cotton => 2,
        EnumFertility.Silk or EnumFertility.Indigo or EnumFertility.Honey or EnumFertility.Grapes => 4,
        _ => 0,
    };
}
