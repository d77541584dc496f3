using Archipel.Presentation;

namespace Archipel.World;

/// <summary>Texts and island-search prices of the deposit kinds.</summary>
public static class EnumDepositMethods
{
    // Built once: the construction menu asks for these while it is open.
    private static readonly Dictionary<EnumDeposit, string> Icons =
        Enum.GetValues<EnumDeposit>().Where(deposit => deposit != EnumDeposit.None).ToDictionary(deposit => deposit, deposit => "deposits/" + deposit);

    public static string Name(EnumDeposit deposit) => Trans.Translate("Strings", "Deposit/" + deposit);

    /// <summary>The sprite reference of the deposit's icon in the icon set; none for <see cref="EnumDeposit.None"/>.</summary>
    public static string? Icon(EnumDeposit deposit) => Icons.GetValueOrDefault(deposit);

    /// <summary>The name and description of the deposit as a spot on the map.</summary>
    public static (string Name, string Description) NameDescription(EnumDeposit deposit) =>
        (Trans.Translate("Strings", "Deposit/" + deposit + "/SpotName"), Trans.Translate("Strings", "Deposit/" + deposit + "/SpotDescription"));

    /// <summary>Cartography asked for a searched island to have this deposit; the common ones are free.</summary>
    public static int CarthographyCost(EnumDeposit deposit) => deposit switch
    {
        EnumDeposit.Clay or EnumDeposit.Coal => 1,
        EnumDeposit.Halite or EnumDeposit.Iron or EnumDeposit.Gold => 2,
        EnumDeposit.Marble or EnumDeposit.Gemstone or EnumDeposit.Reef => 4,
        EnumDeposit.Salpetre => 8,
        _ => 0,
    };
}
