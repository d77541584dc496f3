using Archipel.Economy;

namespace Archipel.Ui;

/// <summary>Which resources the material bar on the main screen shows.</summary>
public static class MaterialBar
{
    /// <summary>Slots of the bar when the tutorial sets none: a phone-width row upright, everything lying down.</summary>
    public const int PORTRAIT_SLOTS = 3;

    public const int LANDSCAPE_SLOTS = 1000;

    /// <summary>The building materials shown when nothing is selected.</summary>
    public static readonly IReadOnlyList<EnumResource> DefaultCandidates =
        [EnumResource.Marble, EnumResource.Tool, EnumResource.Brick, EnumResource.Stone, EnumResource.Plank, EnumResource.Wood];

    /// <summary>
    /// Picks up to <paramref name="slots"/> of <paramref name="candidates"/>, highest resource first,
    /// preferring those in stock (or every one with <paramref name="showEmpty"/>), yet always filling
    /// the bar while candidates remain; returned lowest first, as the bar lists them.
    /// </summary>
    public static List<EnumResource> Choose(IEnumerable<EnumResource> candidates, Func<EnumResource, int> balance, int slots, bool showEmpty)
    {
        ArgumentNullException.ThrowIfNull(candidates);
        ArgumentNullException.ThrowIfNull(balance);
        var ordered = candidates.Distinct().OrderByDescending(resource => (int)resource).ToList();
        var chosen = new List<EnumResource>();
        for (var i = 0; i < ordered.Count && chosen.Count < slots; i++)
        {
            var left = ordered.Count - i - 1;
            var free = slots - chosen.Count;
            if (showEmpty || balance(ordered[i]) > 0 || left < free)
            {
                chosen.Add(ordered[i]);
            }
        }

        chosen.Reverse();
        return chosen;
    }
}
