using System.Text.Json;
using System.Text.Json.Nodes;
using Archipel.Archipelago;
using Archipel.Content;
using Archipel.Foundation;
using Archipel.Persistence;
using Archipel.Platform;
using Archipel.Presentation;

namespace Archipel.Population;

/// <summary>
/// The tier definitions and the highest population each tier ever reached, summed over all
/// islands. The peaks unlock buildings, construction tabs and tutorial steps and never fall when
/// houses are demolished; only a new game empties them.
/// </summary>
public sealed class PopulationManager : Singleton<PopulationManager>, IJsonSerializableObject, ILiveBindingObject
{
    public const string PREFERENCE_SHOW_CONSUMPTION_RATE = "Population.ShowConsumptionRate";

    private const int CHEAT_AMOUNT = 10000;

    // Read on every inhabitant gained; Enum.GetValues would make a new array each time.
    private static readonly EnumPopulationTier[] AllTiers = Enum.GetValues<EnumPopulationTier>();

    private readonly Dictionary<int, int> maxPopulationCount = [];
    private readonly List<PopulationTierData> populationTierDatas = [];
    private readonly LiveBindingManager bindings;
    private readonly IslandManager islands;
    private bool showConsumptionRate;

    public PopulationManager()
        : this(LiveBindingManager.Require, IslandManager.Require)
    {
    }

    /// <summary>No tiers yet; peaks are counted over <paramref name="islands"/> and published into <paramref name="bindings"/>.</summary>
    public PopulationManager(LiveBindingManager bindings, IslandManager islands)
    {
        this.bindings = bindings;
        this.islands = islands;
        showConsumptionRate = Scene.Platform.Preferences.GetInt(PREFERENCE_SHOW_CONSUMPTION_RATE, 0) == 1;
    }

    public PopulationManager(ContentDatabase content)
        : this()
    {
        SetTiers(content);
    }

    /// <summary>The authored tiers; the index of each equals its tier value.</summary>
    public IReadOnlyList<PopulationTierData> PopulationTierDatas => populationTierDatas;

    /// <summary>The peak of every tier that has one, keyed by tier number.</summary>
    public IReadOnlyDictionary<int, int> MaxPopulationCount => maxPopulationCount;

    /// <summary>Whether needs show consumption per minute instead of satisfaction; stored as a preference.</summary>
    public bool ShowConsumptionRate
    {
        get => showConsumptionRate;
        set
        {
            showConsumptionRate = value;
            Scene.Platform.Preferences.SetInt(PREFERENCE_SHOW_CONSUMPTION_RATE, value ? 1 : 0);
            UpdateLiveBindings(bindings.Root);
        }
    }

    /// <summary>Tells the manager that some house gained a whole inhabitant.</summary>
    public static void PopulationIncreased() => Require.UpdateMaxPopulationCount();

    /// <summary>Takes the tier definitions of a loaded content database.</summary>
    public void SetTiers(ContentDatabase content)
    {
        ArgumentNullException.ThrowIfNull(content);
        SetTiers(content.All<PopulationTierData>());
    }

    /// <summary>Takes the tier definitions; they must be the tiers from the first one on, each once.</summary>
    public void SetTiers(IEnumerable<PopulationTierData> definitions)
    {
        ArgumentNullException.ThrowIfNull(definitions);
        var sorted = definitions.OrderBy(data => data.Tier).ToList();
        for (var i = 0; i < sorted.Count; i++)
        {
            if ((int)sorted[i].Tier != i)
            {
                throw new ArgumentException(
                    "The population tiers must be defined from " + EnumPopulationTier.Vantler.Name() + " on without gaps or repeats; found "
                    + sorted[i].Tier.Name() + " at position " + i + ".",
                    nameof(definitions));
            }
        }

        populationTierDatas.Clear();
        populationTierDatas.AddRange(sorted);
    }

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

    /// <summary>Raises each tier's peak to its current total over all islands and reports the tiers reached.</summary>
    public void UpdateMaxPopulationCount() => UpdateMaxPopulationCount(null, 0);

    /// <summary>
    /// <see cref="UpdateMaxPopulationCount()"/> with <paramref name="counted"/> taken at
    /// <paramref name="population"/> instead of its current total: the highest it reached during
    /// a cycle that reports its gains once.
    /// </summary>
    internal void UpdateMaxPopulationCount(PopulationTier? counted, int population)
    {
        Span<int> sums = stackalloc int[AllTiers.Length];
        Sum(sums, counted, population);
        foreach (var tier in AllTiers)
        {
            RaiseMaxPopulation(tier, sums[(int)tier]);
            if (MaxPopulation(tier) > 0 && tier.ReachedAchievement() is { } achievement)
            {
                Achievements.AwardAchievement(achievement);
            }
        }
    }

    /// <summary>Whether <paramref name="counted"/> at <paramref name="population"/> would raise its tier's peak.</summary>
    internal bool CouldRaise(PopulationTier counted, int population)
    {
        Span<int> sums = stackalloc int[AllTiers.Length];
        var index = Sum(sums, counted, population);
        return index >= 0 && sums[index] > MaxPopulation((EnumPopulationTier)index);
    }

    // One pass over the islands' tiers, whose totals are kept up to date by their houses; returns
    // the position of the substituted tier, or -1 when no island holds it.
    private int Sum(Span<int> sums, PopulationTier? counted, int population)
    {
        var index = -1;

        // Looked up once for all the islands, instead of by each island's list of tiers.
        var manager = Instance;
        foreach (var island in islands.Islands)
        {
            var tiers = island.Population.TiersOf(manager);
            for (var i = 0; i < tiers.Count && i < sums.Length; i++)
            {
                if (tiers[i] == counted)
                {
                    sums[i] += population;
                    index = i;
                }
                else
                {
                    sums[i] += tiers[i].CurrentPopulation;
                }
            }
        }

        return index;
    }

    public void ToggleShowConsumptionRate() => ShowConsumptionRate = !ShowConsumptionRate;

    /// <summary>Developer panel: adds 10000 to every tier's peak, unlocking everything.</summary>
    public void Cheat()
    {
        Log.Info("Cheat Population activated!");
        foreach (var tier in Enum.GetValues<EnumPopulationTier>())
        {
            maxPopulationCount[(int)tier] = MaxPopulation(tier) + CHEAT_AMOUNT;
        }
    }

    /// <summary>Forgets every peak; a new game starts with only the first tab open.</summary>
    public void Reset()
    {
        Log.Info("Reset Population activated!");
        maxPopulationCount.Clear();
    }

    /// <summary>Publishes "Population" / "ShowConsumptionRate" and the event that toggles it.</summary>
    public void UpdateLiveBindings(LiveBindingEventTreeNode node)
    {
        ArgumentNullException.ThrowIfNull(node);
        var population = node.T("Population");
        population.UpdateBool(showConsumptionRate, "ShowConsumptionRate");
        population.UpdateEvent(ToggleShowConsumptionRate, "OnToggleShowConsumptionRate");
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
