using Archipel.Economy;
using Archipel.Foundation;
using Archipel.Production;
using Archipel.World;

namespace Archipel.Autoplay;

/// <summary>
/// What one building definition makes, read from its components: its inputs and outputs per
/// cycle, the cycle, its working range and buffer caps, and what the ground must offer it.
/// </summary>
public sealed record ProducerInfo(GameEntityData Definition, Harvester? Harvester, Factory? Factory, InternalStorage? Storage)
{
    /// <summary>The goods it makes.</summary>
    public IReadOnlyList<EnumResource> Outputs =>
        Factory is not null ? Factory.Produces.Where(item => item.Amount > 0).Select(item => item.Resource).Distinct().ToList()
        : Harvester is { IsGatherer: true } gatherer ? [gatherer.GatheredResource]
        : Harvester is { IsHarvester: true } harvester ? [harvester.HarvestedResource]
        : [];

    /// <summary>The goods one conversion takes; none for harvesters.</summary>
    public IReadOnlyList<ResourceItem> Inputs => Factory?.Consumes.Where(item => item.Amount > 0).ToList() ?? [];

    public float Cooldown => (float?)Factory?.Cooldown ?? Harvester?.Cooldown ?? 0f;

    /// <summary>Takes spots from resource fields (trees, crops) rather than gathering tiles.</summary>
    public bool HarvestsSpots => Harvester is { IsHarvester: true, IsGatherer: false };

    public bool IsGatherer => Harvester is { IsGatherer: true };

    /// <summary>Units per cycle at full work: a factory's products, a gatherer's share of one full tile, a harvester's strike.</summary>
    public Rational OutputPerCycle(EnumResource resource)
    {
        if (Factory is not null)
        {
            return (Rational)(Factory.ConversionsPerProduction * Factory.Produces.Where(item => item.Resource == resource).Sum(item => item.Amount));
        }

        return Harvester is { IsGatherer: true } gatherer ? gatherer.GatheredAmount : (Rational)(Harvester?.DamagePerHarvest ?? 0);
    }
}
