using Archipel.Content;
using Archipel.Foundation;
using Archipel.World;

namespace Archipel.Population;

/// <summary>A service a tier wants near its houses, and what a house that has it yields.</summary>
public sealed class PopulationEffectData : IValidatedContent
{
    public EnumFieldFlag Flag { get; init; } = EnumFieldFlag.DrinkingWaterNearby;

    /// <summary>Output per inhabitant per cycle of a house that has the service; only luxury services produce.</summary>
    public Rational ProductionAmount { get; init; } = Rational.zero;

    public void Validate(ContentValidation validation)
    {
        ArgumentNullException.ThrowIfNull(validation);
        var bits = (int)Flag;
        if (bits == 0 || (bits & (bits - 1)) != 0 || Flag == EnumFieldFlag.UsedByGatherer)
        {
            validation.Error(nameof(Flag), "must be exactly one service flag");
        }

        PopulationTierData.CheckFraction(validation, nameof(ProductionAmount), ProductionAmount);
    }
}
