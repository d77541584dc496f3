using Archipel.Economy;
using Archipel.Population;
using Archipel.Production;
using Archipel.World;

namespace Archipel.Autoplay;

/// <summary>
/// The economy as the content describes it: which buildings make each good, which map objects
/// hold harvestable spots, which buildings give services, storage and homes. Read once from the
/// definitions, so every new building joins without code.
/// </summary>
public sealed class ProductionCatalog
{
    private readonly Dictionary<EnumResource, List<ProducerInfo>> producers = [];

    public ProductionCatalog(IEnumerable<GameEntityData> definitions)
    {
        ArgumentNullException.ThrowIfNull(definitions);
        foreach (var definition in definitions)
        {
            Definitions.Add(definition);
            var components = definition.Components;
            var field = components.OfType<ResourceField>().FirstOrDefault();
            if (field is not null)
            {
                SpotFields.Add(definition);
                continue;
            }

            if (components.OfType<House>().Any())
            {
                Houses.Add(definition);
                continue;
            }

            if (components.Any(c => c is EffectEmitter or EffectEmitterWithCost))
            {
                Services.Add(definition);
            }

            var storage = components.OfType<InternalStorage>().FirstOrDefault();
            if (components.OfType<IslandStorageAccess>().Any())
            {
                StorageAccesses.Add(definition);
            }

            if (storage is null && components.OfType<Transporter>().Any())
            {
                Carriers.Add(definition);
            }

            if (components.OfType<StorageExtension>().Any())
            {
                StorageExtensions.Add(definition);
            }

            if (components.OfType<Harvester>().FirstOrDefault() is { IsHarvester: false, IsGatherer: false } tender && (tender.IsPlanter || tender.IsSeeder))
            {
                Planters.Add(definition);
            }

            var info = new ProducerInfo(definition, components.OfType<Harvester>().FirstOrDefault(), components.OfType<Factory>().FirstOrDefault(), storage);
            foreach (var output in info.Outputs)
            {
                if (!producers.TryGetValue(output, out var list))
                {
                    producers.Add(output, list = []);
                }

                list.Add(info);
            }
        }
    }

    public List<GameEntityData> Definitions { get; } = [];

    /// <summary>Map objects with harvestable spots (forests, crop fields).</summary>
    public List<GameEntityData> SpotFields { get; } = [];

    public List<GameEntityData> Houses { get; } = [];

    /// <summary>Buildings that only plant or sow the fields around them (foresters), making nothing themselves.</summary>
    public List<GameEntityData> Planters { get; } = [];

    public List<GameEntityData> Services { get; } = [];

    /// <summary>Buildings that open the island storage to the buildings around them.</summary>
    public List<GameEntityData> StorageAccesses { get; } = [];

    /// <summary>Buildings without buffers whose carriers take their neighbours' goods to the island.</summary>
    public List<GameEntityData> Carriers { get; } = [];

    public List<GameEntityData> StorageExtensions { get; } = [];

    /// <summary>Every producer of <paramref name="resource"/>, in the content's order.</summary>
    public IReadOnlyList<ProducerInfo> Producers(EnumResource resource) =>
        producers.TryGetValue(resource, out var list) ? list : [];

    /// <summary>Every producer, each once, in the content's order.</summary>
    public IEnumerable<ProducerInfo> AllProducers() =>
        producers.Values.SelectMany(list => list).DistinctBy(info => info.Definition).OrderBy(info => Definitions.IndexOf(info.Definition));

    /// <summary>The buildable map objects whose spots yield <paramref name="resource"/>.</summary>
    public IEnumerable<GameEntityData> FieldsOf(EnumResource resource) =>
        SpotFields.Where(definition => definition.Components.OfType<ResourceField>().Any(field => field.ResourceType == resource));

    /// <summary>Services that put <paramref name="flag"/> on the fields around them.</summary>
    public IEnumerable<GameEntityData> ServicesOf(EnumFieldFlag flag) =>
        Services.Where(definition => definition.Components.Any(c =>
            (c is EffectEmitter emitter && emitter.EmittedFlags.Contains(flag))
            || (c is EffectEmitterWithCost paid && paid.EmittedFlags.Contains(flag))));
}
