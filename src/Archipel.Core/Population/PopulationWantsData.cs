namespace Archipel.Population;

/// <summary>One group of a tier's needs (basic or luxury): the goods it consumes and the services it wants.</summary>
public sealed class PopulationWantsData
{
    public IReadOnlyList<PopulationConsumptionData> ConsumedResources { get; init; } = [];

    public IReadOnlyList<PopulationEffectData> Effects { get; init; } = [];
}
