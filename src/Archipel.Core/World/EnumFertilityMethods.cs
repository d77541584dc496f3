using Archipel.Presentation;

namespace Archipel.World;

/// <summary>Texts and island-search prices of the crops.</summary>
public static class EnumFertilityMethods
{
    public static string Name(EnumFertility fertility) => Trans.Translate("Strings", "Fertility/" + fertility);

    /// <summary>Cartography asked for a searched island to grow this crop; the first crops are free.</summary>
    public static int CarthographyCost(EnumFertility fertility) => fertility switch
    {
        EnumFertility.Wheat or EnumFertility.Tobacco => 1,
        EnumFertility.Hops or EnumFertility.Cotton => 2,
        EnumFertility.Silk or EnumFertility.Indigo or EnumFertility.Honey or EnumFertility.Grapes => 4,
        _ => 0,
    };
}
