using Archipel.Economy;
using Archipel.Population;

namespace Archipel.Archipelago;

// How many islands the player may hold: slots earned by population peaks, by the perk, and by
// Solarch points.
public sealed partial class IslandManager
{
    /// <summary>The size an island searched for must reach before the starting island may be sold.</summary>
    public const int STARTING_ISLAND_SELLABLE_SIZE = 20;

    /// <summary>Slots every game has; the perk raises them.</summary>
    public const int BASE_ISLAND_SLOTS = 2;

    public const int PERK_ISLAND_SLOTS = 4;

    private static readonly EnumPopulationTier[] SlotTiers =
        [EnumPopulationTier.Colonist, EnumPopulationTier.Townsman, EnumPopulationTier.Merchant, EnumPopulationTier.Solarch];

    /// <summary>
    /// The widest island searched for so far (the starting island aside); it opens the sale of the
    /// starting island. Raised as islands join, so a load finds it again from the islands it holds.
    /// </summary>
    public int IslandsMaxSize { get; set; }

    public bool HasFreeIslandSlot => CurrentIslandCount < MaxIslandCount();

    /// <summary>The population peak of a tier that earns one island slot; 0 for a tier that earns none.</summary>
    public static int IslandSlotFromPopulationThreshold(EnumPopulationTier tier) => tier switch
    {
        EnumPopulationTier.Colonist => 150,
        EnumPopulationTier.Townsman => 200,
        EnumPopulationTier.Merchant => 300,
        EnumPopulationTier.Solarch => 300,
        _ => 0,
    };

    /// <summary>
    /// Slots the player has: one per tier whose peak reached its threshold, the base (more with the
    /// perk) and those of the Solarch points. Never more than <see cref="int.MaxValue"/>.
    /// </summary>
    public int MaxIslandCount()
    {
        long slots = AscensionManager.Has(EnumAscensionPerk.ExtraIslands) ? PERK_ISLAND_SLOTS : BASE_ISLAND_SLOTS;
        foreach (var tier in SlotTiers)
        {
            if (MaxPopulation(tier) >= IslandSlotFromPopulationThreshold(tier))
            {
                slots++;
            }
        }

        return (int)Math.Min(slots + IslandSlotsFromSolarchPoints(), int.MaxValue);
    }

    /// <summary>The next population slot to earn as (tier, threshold), or (Vantler, 0) when all are earned.</summary>
    public (EnumPopulationTier Tier, int Threshold) NextIslandSlotFromPopulation()
    {
        foreach (var tier in SlotTiers)
        {
            var threshold = IslandSlotFromPopulationThreshold(tier);
            if (MaxPopulation(tier) < threshold)
            {
                return (tier, threshold);
            }
        }

        return (EnumPopulationTier.Vantler, 0);
    }

    /// <summary>Slots earned by the Solarch points held: slot k asks for 2^(k-1) more points, so p points give floor(log2(p + 1)).</summary>
    public int IslandSlotsFromSolarchPoints() => SolarchSlots(SolarchPoints()).Slots;

    /// <summary>The Solarch points at which the next slot is earned (1, 3, 7, 15, ...), at most <see cref="int.MaxValue"/>.</summary>
    public int NextIslandSlotsFromSolarchPoints() => (int)Math.Min(SolarchSlots(SolarchPoints()).NextAt, int.MaxValue);

    /// <summary>
    /// The walk over doubling prices, in 64 bits: in 32 the price doubles past the largest balance
    /// into a negative number and the walk never ends.
    /// </summary>
    internal static (int Slots, long NextAt) SolarchSlots(long points)
    {
        var slots = 0;
        var left = Math.Max(0, points);
        long price = 1;
        while (price <= left)
        {
            left -= price;
            price *= 2;
            slots++;
        }

        return (slots, (2 * price) - 1);
    }

    private static long SolarchPoints() =>
        GlobalResourceManager.GlobalStorage.GetResourceStorage(EnumResource.SolarchPoint)?.Balance ?? 0;

    private int MaxPopulation(EnumPopulationTier tier) => population?.MaxPopulation(tier) ?? 0;
}
