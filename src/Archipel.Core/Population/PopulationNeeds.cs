using System.Text.Json;
using System.Text.Json.Nodes;
using Archipel.Foundation;
using Archipel.Persistence;
using Archipel.World;

namespace Archipel.Population;

/// <summary>The live state of one group of a tier's needs: one consumption per good, in authored order.</summary>
public sealed class PopulationNeeds : IJsonSerializableObject
{
    private long lastHundredths = -1;
    private Rational lastSatisfaction;
    private int[]? producedFor;
    private Rational production;

    public PopulationNeeds(Island island, PopulationWantsData data)
    {
        ArgumentNullException.ThrowIfNull(island);
        ArgumentNullException.ThrowIfNull(data);
        Island = island;
        Data = data;
        ConsumedResources = data.ConsumedResources.Select(good => new PopulationConsumption(island, good)).ToList();
    }

    public Island Island { get; }

    public PopulationWantsData Data { get; }

    public IReadOnlyList<PopulationConsumption> ConsumedResources { get; }

    /// <summary>The mean rounded satisfaction of the goods; 0 for a group without goods.</summary>
    public Rational CurrentResourceSatisfaction
    {
        get
        {
            // All in hundredths: the numerators add up and the mean is reduced once.
            var hundredths = 0L;
            for (var i = 0; i < ConsumedResources.Count; i++)
            {
                hundredths += ConsumedResources[i].SatisfactionHundredths;
            }

            // Read every cycle and mostly unchanged: reduced only when the numerators changed.
            if (hundredths != lastHundredths)
            {
                lastHundredths = hundredths;
                lastSatisfaction = new Rational(hundredths, 100L * ConsumedResources.Count);
            }

            return lastSatisfaction;
        }
    }

    /// <summary>Output per inhabitant per cycle at the goods' current satisfaction.</summary>
    public Rational CurrentProductionAmount
    {
        get
        {
            // Read every cycle and mostly unchanged: summed again only when a good's hundredths changed.
            var same = producedFor is not null;
            producedFor ??= new int[ConsumedResources.Count];
            for (var i = 0; i < ConsumedResources.Count; i++)
            {
                var hundredths = ConsumedResources[i].SatisfactionHundredths;
                if (hundredths != producedFor[i])
                {
                    producedFor[i] = hundredths;
                    same = false;
                }
            }

            if (!same)
            {
                production = ConsumedResources.SumF(consumption => consumption.CurrentProductionAmount);
            }

            return production;
        }
    }

    /// <summary>One cycle of every good, in list order, for the same population.</summary>
    public void Consume(int PopulationCount)
    {
        // By index: the list is held as an interface, whose enumerator would be allocated every cycle.
        for (var i = 0; i < ConsumedResources.Count; i++)
        {
            ConsumedResources[i].Consume(PopulationCount);
        }
    }

    // Record layout: "ConsumedResources": [consumption record, ...] in list order; required.
    // Loading fills the existing consumptions by position, so a good added to the tier since keeps its fresh state.
    public void WriteAsJson(Utf8JsonWriter writer)
    {
        ArgumentNullException.ThrowIfNull(writer);
        writer.WriteObjectList("ConsumedResources", ConsumedResources);
    }

    public void LoadFromJson(JsonObject json)
    {
        ArgumentNullException.ThrowIfNull(json);
        json.PopulateObjectList("ConsumedResources", ConsumedResources);
    }
}
