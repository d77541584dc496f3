using System.Globalization;

namespace Archipel.Military;

/// <summary>Sides, recruitment order and names of the unit types.</summary>
public static class EnumUnitExtension
{
    // Enum.ToString allocates each time; unit lists publish their names every frame.
    private static readonly Dictionary<EnumUnit, string> Names =
        Enum.GetValues<EnumUnit>().ToDictionary(unit => unit, unit => unit.ToString());

    /// <summary>Every allied type in the order of an island's garrison.</summary>
    public static readonly IReadOnlyList<EnumUnit> AlliedUnitsInUnlockOrder = Array.AsReadOnly(
        Enum.GetValues<EnumUnit>().Where(IsAlliedUnit).OrderBy(UnlockOrderValue).ToArray());

    /// <summary>True for the player's types: not <see cref="EnumUnit.None"/> and below 100.</summary>
    public static bool IsAlliedUnit(this EnumUnit unit) => unit != EnumUnit.None && (int)unit < 100;

    /// <summary>True for the enemy's types, bosses included.</summary>
    public static bool IsEnemyUnit(this EnumUnit unit) => (int)unit >= 100;

    /// <summary>
    /// The place of the type in the garrison list. Ranged and mounted lines interleave there, so the
    /// value differs from the stored number for most allied types.
    /// </summary>
    public static int UnlockOrderValue(this EnumUnit unit) => unit switch
    {
        EnumUnit.Militia => 0,
        EnumUnit.Archer => 1,
        EnumUnit.Cavalry => 4,
        EnumUnit.LongbowArcher => 5,
        EnumUnit.Knight => 6,
        EnumUnit.CrossbowArcher => 7,
        EnumUnit.Cuirassier => 8,
        EnumUnit.Cannoneer => 9,
        _ => (int)unit,
    };

    /// <summary>The enumeration name: translation key, presentation node and sprite name.</summary>
    public static string Name(this EnumUnit unit) =>
        Names.TryGetValue(unit, out var name) ? name : ((int)unit).ToString(CultureInfo.InvariantCulture);
}
