using System.Text.Json;
using System.Text.Json.Nodes;
using Archipel.Foundation;
using Archipel.Persistence;
using Archipel.Platform;
using Archipel.Presentation;
using Archipel.World;

namespace Archipel.Population;

/// <summary>An island's inhabitants: one tier per authored tier definition, each with the island's houses of that tier.</summary>
public sealed class Population : IJsonSerializableObject, ILiveBindingObject
{
    private readonly List<PopulationTier> tiers = [];

    public Population(Island island)
    {
        ArgumentNullException.ThrowIfNull(island);
        Island = island;
        SyncTiers();
    }

    public Island Island { get; }

    /// <summary>One tier per entry of the manager's tier definitions, in tier order.</summary>
    public IReadOnlyList<PopulationTier> PopulationTiers
    {
        get
        {
            SyncTiers();
            return tiers;
        }
    }

    public int TotalPopulation => PopulationTiers.Sum(tier => tier.CurrentPopulation);

    /// <summary>The highest tier with inhabitants; <see cref="EnumPopulationTier.Vantler"/> when there are none.</summary>
    public EnumPopulationTier MaxPopulationTier
    {
        get
        {
            var list = PopulationTiers;
            for (var i = list.Count - 1; i >= 0; i--)
            {
                if (list[i].CurrentPopulation > 0)
                {
                    return list[i].Data.Tier;
                }
            }

            return EnumPopulationTier.Vantler;
        }
    }

    /// <summary>The island's mood: the worst of its inhabited tiers, judged by their needs.</summary>
    public EnumSatistfactionLevel SatisfactionLevel
    {
        get
        {
            var level = TotalPopulation > 0 ? EnumSatistfactionLevel.Happy : EnumSatistfactionLevel.None;
            foreach (var tier in PopulationTiers)
            {
                if (tier.HasPopulation && TierMood(tier.CurrentBasicNeedsSatisfaction, tier.CurrentLuxuryNeedsSatisfaction) is { } mood && mood < level)
                {
                    level = mood;
                }
            }

            return level;
        }
    }

    /// <summary>How far an inhabited tier lowers the island's mood; null when its needs are all met.</summary>
    internal static EnumSatistfactionLevel? TierMood(Rational basic, Rational luxury)
    {
        if (basic >= 1 && luxury >= 1)
        {
            return null;
        }

        // Lacking only luxury, or nearly all of the basics, still leaves them pleased.
        return basic >= 1 || basic > new Rational(4, 5) ? EnumSatistfactionLevel.Pleased
            : basic > new Rational(1, 2) ? EnumSatistfactionLevel.Meh
            : EnumSatistfactionLevel.Angry;
    }

    /// <summary>The tier of <paramref name="tier"/>, or null when no such tier is defined.</summary>
    public PopulationTier? Tier(EnumPopulationTier tier)
    {
        var list = PopulationTiers;
        var index = (int)tier;
        return index >= 0 && index < list.Count ? list[index] : null;
    }

    /// <summary>Whole inhabitants of the tier; 0 for a tier beyond the defined ones.</summary>
    public int CurrentPopulation(EnumPopulationTier tier) => Tier(tier)?.CurrentPopulation ?? 0;

    /// <summary>Hands the house to the tier of its definition.</summary>
    public void AddHouse(House house)
    {
        ArgumentNullException.ThrowIfNull(house);
        if (Tier(house.Data.Tier) is { } tier)
        {
            tier.AddHouse(house);
        }
        else
        {
            Log.Error("Population tier " + house.Data.Tier.Name() + " is not defined, the house at " + house.Field?.Coordinate + " has no inhabitants!");
        }
    }

    public void RemoveHouse(House house)
    {
        ArgumentNullException.ThrowIfNull(house);
        Tier(house.Data.Tier)?.RemoveHouse(house);
    }

    /// <summary>Publishes the island list's "SatisfactionLevel" (with its words, "SatisfactionText") and "TotalPopulation".</summary>
    public void SyncStatsToUI(LiveBindingEventTreeNode node)
    {
        ArgumentNullException.ThrowIfNull(node);
        var level = SatisfactionLevel;
        node.UpdateInt((int)level, "SatisfactionLevel");
        node.UpdateString(Trans.Translate("Strings", "Population/Mood/" + level), "SatisfactionText");
        node.UpdateInt(TotalPopulation, "TotalPopulation");
    }

    /// <summary>Publishes "Tiers", each with its keys and the hint of how to reach the next tier.</summary>
    public void UpdateLiveBindings(LiveBindingEventTreeNode node)
    {
        ArgumentNullException.ThrowIfNull(node);
        EnumPopulationTier? next = TotalPopulation == 0 ? EnumPopulationTier.Vantler
            : MaxPopulationTier < EnumPopulationTier.Solarch ? MaxPopulationTier + 1
            : null;
        node.UpdateList(
            PopulationTiers,
            (element, tier) =>
            {
                tier.UpdateLiveBindings(element);
                element.UpdateBool(tier.Data.Tier == next, "ShowHowToGetHint");
                element.UpdateString(Trans.Translate("Strings", "Population/HintUnlock/" + tier.Data.Tier.Name()), "HowToGetHint");
            },
            "Tiers");
    }

    // Record layout: "PopulationTiers": [tier record, ...] in tier order; required.
    // Loading fills the existing tiers by position; a tier defined since keeps its fresh state.
    public void WriteAsJson(Utf8JsonWriter writer)
    {
        ArgumentNullException.ThrowIfNull(writer);
        writer.WriteObjectList("PopulationTiers", PopulationTiers);
    }

    public void LoadFromJson(JsonObject json)
    {
        ArgumentNullException.ThrowIfNull(json);
        json.PopulateObjectList("PopulationTiers", PopulationTiers);
    }

    // Tiers follow the manager's definitions; an island made before they were set gets them on first use.
    /// <summary><see cref="PopulationTiers"/> for a caller that has looked the scene's manager up already (null: none).</summary>
    internal IReadOnlyList<PopulationTier> TiersOf(PopulationManager? manager)
    {
        SyncTiers(manager);
        return tiers;
    }

    // Islands are plain data, made in scenes with and without the tiers (the generator's, the
    // world's); without the population manager an island simply has no tiers yet.
    private void SyncTiers() => SyncTiers(PopulationManager.Instance);

    private void SyncTiers(PopulationManager? manager)
    {
        if (manager is null)
        {
            return;
        }

        var datas = manager.PopulationTierDatas;
        for (var i = tiers.Count; i < datas.Count; i++)
        {
            tiers.Add(new PopulationTier(Island, datas[i]));
        }
    }
}
