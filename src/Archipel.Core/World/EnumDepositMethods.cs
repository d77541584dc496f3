using Archipel.Presentation;

namespace Archipel.World;

/// <summary>Texts and island-search prices of the deposit kinds.</summary>
public static class EnumDepositMethods
{
    public static string Name(EnumDeposit deposit) => Trans.Translate("Strings", "Deposit/" + deposit);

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
