/*
 * Sums the islands' own counts into one snapshot and renders it as text: Of merges the per-island
 * figures by kind and by tier, and Lines later reads only the stored totals, not the islands.
 */
using Archipel.World;

namespace Archipel.Autoplay;

/// <summary>What a built archipelago holds: its islands, its buildings by kind and its houses by tier.</summary>
public sealed record LargeArchipelagoReport(int Islands, int Buildings, IReadOnlyList<(string Kind, int Count)> BuildingsByKind, IReadOnlyList<(string Tier, int Houses)> HousesByTier)
{
    public static LargeArchipelagoReport Of(IReadOnlyCollection<Island> islands)
    {
        ArgumentNullException.ThrowIfNull(islands);
        // Islands are merged by identifier, so 3 of a kind on one and 2 on another give a single
        // entry of 5. Ordinal sorting keeps the order the same under any culture.
        var kinds = islands.SelectMany(island => island.BuildingCounts)
            .GroupBy(pair => pair.Key.Identifier, StringComparer.Ordinal)
            .Select(group => (group.Key, group.Sum(pair => pair.Value)))
            .OrderBy(pair => pair.Key, StringComparer.Ordinal)
            .ToList();
        // Sorted before the tier becomes text, so the order follows the tier's value and not its
        // spelling.
        var tiers = islands.SelectMany(island => island.Population.PopulationTiers)
            .GroupBy(tier => tier.Data.Tier)
            .OrderBy(group => group.Key)
            .Select(group => (group.Key.ToString(), group.Sum(tier => tier.HouseCount)))
            .ToList();
        // The total comes from each island's BuildingCount, not from adding up the kinds above.
        return new LargeArchipelagoReport(islands.Count, islands.Sum(island => island.BuildingCount), kinds, tiers);
    }

    /// <summary>The report as lines for a console.</summary>
    public IEnumerable<string> Lines()
    {
        yield return "Islands: " + Islands;
        yield return "Buildings: " + Buildings;
        foreach (var (kind, count) in BuildingsByKind)
        {
            yield return "  " + kind + ": " + count;
        }

        yield return "Houses by tier:";
        foreach (var (tier, houses) in HousesByTier)
        {
            yield return "  " + tier + ": " + houses;
        }
    }
}
