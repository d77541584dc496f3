using Archipel.Foundation;
using Archipel.Time;

namespace Archipel.Ui;

/// <summary>How one indicator kind looks: its sprite reference and an optional tinted shine behind it.</summary>
public sealed record IndicatorData(EnumIndicator indicatorType, string sprite, bool hasShine = false, Colour shineColor = default)
{
    /// <summary>The icon set's mark for each kind; victories shine gold and sieges red so they catch the eye.</summary>
    public static readonly IReadOnlyList<IndicatorData> Defaults = Array.AsReadOnly(
    [
        new IndicatorData(EnumIndicator.Paused, "indicators/Paused"),
        new IndicatorData(EnumIndicator.StorageFull, "indicators/StorageFull"),
        new IndicatorData(EnumIndicator.ResourcesMissing, "indicators/ResourcesMissing"),
        new IndicatorData(EnumIndicator.BattleVictory, "indicators/BattleVictory", true, new Colour(1f, 0.84f, 0f)),
        new IndicatorData(EnumIndicator.BattleDefeat, "indicators/BattleDefeat"),
        new IndicatorData(EnumIndicator.UnderSiege, "indicators/UnderSiege", true, new Colour(0.9f, 0.12f, 0.1f)),
        new IndicatorData(EnumIndicator.Idle, "indicators/Idle"),
        new IndicatorData(EnumIndicator.WaitingForCropGrowth, "indicators/WaitingForCropGrowth"),
    ]);
}
