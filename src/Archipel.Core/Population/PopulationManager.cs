using System.Text.Json;
using System.Text.Json.Nodes;
using Archipel.Foundation;
using Archipel.Persistence;
using Archipel.Platform;

namespace Archipel.Population;

/// <summary>
/// The highest population each tier ever reached, summed over all islands; it unlocks buildings
/// and construction tabs and never falls when houses are demolished. For now it holds only these
/// peaks: the tier definitions, the consumption cycle and the display preference come with the
/// population issue, which completes this class.
/// </summary>
public sealed class PopulationManager : Singleton<PopulationManager>, IJsonSerializableObject
{
    private readonly Dictionary<int, int> maxPopulationCount = [];

    /// <summary>The peak of every tier that has one, keyed by tier number.</summary>
    public IReadOnlyDictionary<int, int> MaxPopulationCount => maxPopulationCount;

    /// <summary>The highest population <paramref name="tier"/> ever reached; 0 when never.</summary>
    public int MaxPopulation(EnumPopulationTier tier) => maxPopulationCount.GetValueOrDefault((int)tier);

    /// <summary>Keeps <paramref name="population"/> as the tier's peak when it is higher than the one held.</summary>
    public void RaiseMaxPopulation(EnumPopulationTier tier, int population)
    {
        if (population > MaxPopulation(tier))
        {
            maxPopulationCount[(int)tier] = population;
        }
    }

    /// <summary>Forgets every peak; a new game starts with only the first tab open.</summary>
    public void Reset()
    {
        Log.Info("Reset Population activated!");
        maxPopulationCount.Clear();
    }

    // Record: { "MaxPopulationCount": [{"key": tier, "value": peak}, ...] } in tier order; required.
    public void WriteAsJson(Utf8JsonWriter writer)
    {
        ArgumentNullException.ThrowIfNull(writer);
        writer.WriteDictionary("MaxPopulationCount", maxPopulationCount.OrderBy(entry => entry.Key), (tier, peak) => (tier, peak));
    }

    public void LoadFromJson(JsonObject json)
    {
        ArgumentNullException.ThrowIfNull(json);
        json.DeserializeDictionary("MaxPopulationCount", out Dictionary<int, int> loaded, (tier, peak) => (tier, peak));
        maxPopulationCount.Clear();
        foreach (var (tier, peak) in loaded)
        {
            maxPopulationCount[tier] = peak;
        }
    }
}
