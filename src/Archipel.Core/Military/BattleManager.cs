using Archipel.Archipelago;

namespace Archipel.Military;

/// <summary>The flow of battles: how long a siege lasts and how many units an attack may take.</summary>
public sealed class BattleManager
{
    /// <summary>No siege lasts longer than this, in seconds (eight hours).</summary>
    public const int MAX_DURATION = 28800;

    /// <summary>What the perk for faster battles takes off a siege before halving the rest, in seconds.</summary>
    public const int FASTER_BATTLE_REDUCTION = 7200;

    // The single-precision 1.4 widened, so durations match those the game has always shown.
    private const double DURATION_EXPONENT = 1.4f;

    /// <summary>The most units one attack may take: 150 with the perk for bigger attack groups, else 100.</summary>
    public static int AssignLimit => AscensionManager.Has(EnumAscensionPerk.BiggerAttackGroup) ? 150 : 100;

    /// <summary>
    /// Seconds a siege lasts for <paramref name="weightedUnitCount"/> units of both sides, each
    /// counted by its camp cost: (2n)^1.4 truncated, shortened by the perk, at most eight hours.
    /// </summary>
    public static int ComputeDuration(int weightedUnitCount)
    {
        var p = Math.Pow(2.0 * weightedUnitCount, DURATION_EXPONENT);

        // Saturate by hand: NaN (a negative count) and values beyond int must not wrap.
        var d = p >= int.MaxValue ? int.MaxValue : p > 0 ? (int)p : 0;
        if (AscensionManager.Has(EnumAscensionPerk.FasterBattle))
        {
            d = Math.Max(0, d - FASTER_BATTLE_REDUCTION) / 2;
        }

        return Math.Min(d, MAX_DURATION);
    }
}
