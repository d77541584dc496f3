using Archipel.Content;
using Archipel.Economy;
using Archipel.Foundation;

namespace Archipel.Population;

/// <summary>One good a tier consumes: how much per inhabitant and cycle, and what it yields when supplied.</summary>
public sealed class PopulationConsumptionData : IValidatedContent
{
    /// <summary>The satisfaction history starts full, so new houses do not begin in a shortage.</summary>
    public bool StartFulfilled { get; init; }

    public required EnumResource ConsumedResource { get; init; }

    /// <summary>Units per inhabitant per consumption cycle.</summary>
    public Rational ConsumedAmount { get; init; } = Rational.zero;

    /// <summary>Output per inhabitant per cycle at full satisfaction; only luxury goods produce.</summary>
    public Rational ProductionAmount { get; init; } = Rational.zero;

    public void Validate(ContentValidation validation)
    {
        ArgumentNullException.ThrowIfNull(validation);
        if (ResourceMethods.IsGlobal(ConsumedResource) || ResourceMethods.IsUnitProxy(ConsumedResource) || ConsumedResource == EnumResource.None)
        {
            validation.Error(nameof(ConsumedResource), "must be a good of the island storage");
        }

        PopulationTierData.CheckFraction(validation, nameof(ConsumedAmount), ConsumedAmount);
        PopulationTierData.CheckFraction(validation, nameof(ProductionAmount), ProductionAmount);
    }
}
