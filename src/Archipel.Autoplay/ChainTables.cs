/*
 * Builds one markdown string in a single pass from top to bottom. Markdown wraps the loaded
 * entities in a ProductionCatalog, and each section then loops over one of the catalog's groups,
 * except the tiers, which come straight from the content. For each definition the small helpers
 * turn costs, ranges, needs and unlock conditions into cell text, and Row joins the cells into a
 * table line. The helpers keep no state between calls, so what a section prints depends only on
 * the definitions; a dash stands for a value that does not apply.
 */
using System.Globalization;
using System.Text;
using Archipel.Content;
using Archipel.Economy;
using Archipel.Foundation;
using Archipel.Population;
using Archipel.Production;
using Archipel.World;

namespace Archipel.Autoplay;

/// <summary>
/// The content's economy as markdown tables (producers, fields, services, storage, tiers, houses),
/// printed by the tool so the balance document quotes the data rather than a copy of it.
/// </summary>
public static class ChainTables
{
    /// <summary>
    /// Number formatting goes through this culture so that half prints as 0.5 on a machine whose
    /// locale would write 0,5.
    /// </summary>
    private static readonly CultureInfo Invariant = CultureInfo.InvariantCulture;

    /// <summary>Every table, each with a heading, for the definitions in <paramref name="content"/>.</summary>
    public static string Markdown(ContentDatabase content)
    {
        ArgumentNullException.ThrowIfNull(content);
        var entities = content.All<GameEntityData>();
        // The catalog decides which section a definition appears in; the loops below only read
        // components off what it hands them.
        var catalog = new ProductionCatalog(entities);
        var text = new StringBuilder();

        text.AppendLine("### Producers").AppendLine();
        // The header, the separator under it and the cells passed to Row must agree in number and
        // order, nine here. A column added to one has to be added to all three, or values land
        // under the wrong heading.
        text.AppendLine("| Building | Unlocked at | Takes | Makes | Cycle (s) | Range | Buffers (cap) | Needs | Cost |");
        text.AppendLine("|---|---|---|---|---|---|---|---|---|");
        // The identifier, compared ordinally, breaks ties between buildings unlocked at the same
        // tier and amount, so the row order does not hang on load order or locale.
        foreach (var info in catalog.AllProducers().OrderBy(info => info.Definition.UnlockTier).ThenBy(info => info.Definition.UnlockAmount).ThenBy(info => info.Definition.Identifier, StringComparer.Ordinal))
        {
            var definition = info.Definition;
            // A producer without a Factory must have a Harvester, which the null-forgiving access
            // relies on. A factory's conversions are shown beside its output, not multiplied in:
            // an output of 2 with 3 conversions reads as 2 of the good followed by x3. The range
            // is the harvester's, else that of the first Transporter on the building, else a dash.
            text.AppendLine(Row(
                definition.Identifier,
                Unlock(definition),
                info.Factory is null ? Source(info) : Items(info.Inputs),
                info.Factory is { } factory ? Items(factory.Produces) + (factory.ConversionsPerProduction > 1 ? " x" + factory.ConversionsPerProduction.ToString(Invariant) : "")
                    : info.Harvester is { IsGatherer: true } gatherer ? gatherer.GatheredResource + " " + Fraction(gatherer.GatheredAmount) + " per tile"
                    : info.Harvester!.HarvestedResource + ", strength " + info.Harvester.DamagePerHarvest.ToString(Invariant),
                Number(info.Cooldown),
                Range(info.Harvester ?? (IHasWorkRange?)definition.Components.OfType<Transporter>().FirstOrDefault()),
                Buffers(info.Storage),
                Ground(definition),
                Items(definition.Cost)));
        }

        text.AppendLine().AppendLine("### Fields and trees").AppendLine();
        text.AppendLine("| Map object | Yields | Spots (built / generated) | Stacks x units, health | Regrowth per stack (s) | Regrows by itself | Needs | Cost |");
        text.AppendLine("|---|---|---|---|---|---|---|---|");
        foreach (var definition in catalog.SpotFields)
        {
            // First throws when the component is missing, so each definition in SpotFields has to
            // carry a ResourceField.
            var field = definition.Components.OfType<ResourceField>().First();
            var spot = field.Spot;
            // The spots cell gives the count for a field that is built, then the minimum and
            // maximum for a generated one, as in 4 / 2-6. A definition that cannot be built shows
            // that in place of its cost, even if a cost is set.
            text.AppendLine(Row(
                definition.Identifier,
                field.ResourceType.ToString(),
                field.ResourceSpotCountWhenBuilt.ToString(Invariant) + " / " + field.MinResourceSpotCount.ToString(Invariant) + "-" + field.MaxResourceSpotCount.ToString(Invariant),
                spot.AvailableStacks.ToString(Invariant) + " x " + spot.AmountPerStack.ToString(Invariant) + ", " + spot.HealthPerStack.ToString(Invariant),
                Number(spot.Cooldown),
                spot.AutoSeed ? "yes" : "no",
                Ground(definition),
                definition.IsBuildable ? Items(definition.Cost) : "not buildable"));
        }

        // Without planters the whole section is left out, heading included; the other sections
        // print their heading and header even when they have no rows.
        if (catalog.Planters.Count > 0)
        {
            text.AppendLine().AppendLine("### Planters").AppendLine();
            text.AppendLine("| Building | Unlocked at | Tends | Cycle (s) | Range | Cost |");
            text.AppendLine("|---|---|---|---|---|---|");
            foreach (var definition in catalog.Planters)
            {
                var tender = definition.Components.OfType<Harvester>().First();
                var tends = new List<string>();
                // Planting and sowing are tested separately because one harvester may do both, in
                // which case the cell lists the two joined by a comma.
                if (tender.IsPlanter)
                {
                    tends.Add("plants " + tender.PlantedResource + " fields up to " + tender.PlantCap.ToString(Invariant) + " spots");
                }

                if (tender.IsSeeder)
                {
                    tends.Add("sows bare " + tender.SeededResource + " spots");
                }

                text.AppendLine(Row(definition.Identifier, Unlock(definition), string.Join(", ", tends), Number(tender.Cooldown), Range(tender), Items(definition.Cost)));
            }
        }

        text.AppendLine().AppendLine("### Services").AppendLine();
        text.AppendLine("| Building | Unlocked at | Gives | Range | Running cost | Cost |");
        text.AppendLine("|---|---|---|---|---|---|");
        foreach (var definition in catalog.Services)
        {
            var free = definition.Components.OfType<EffectEmitter>().FirstOrDefault();
            var paid = definition.Components.OfType<EffectEmitterWithCost>().FirstOrDefault();
            // A service needs at least one of the two emitters, or this access throws. If it has
            // both, flags and range come from the free one while the running cost still comes from
            // the paid one.
            var flags = free?.EmittedFlags ?? paid!.EmittedFlags;
            text.AppendLine(Row(
                definition.Identifier,
                Unlock(definition),
                string.Join(", ", flags),
                Range(free ?? (IHasWorkRange?)paid),
                paid is null ? "none" : paid.Consumes.Amount.ToString(Invariant) + " " + paid.Consumes.Resource + " every " + Number(paid.Cooldown) + " s",
                Items(definition.Cost)));
        }

        text.AppendLine().AppendLine("### Storage").AppendLine();
        text.AppendLine("| Building | Opens the island storage | Carries every | Range | Units per trip | Adds storage | Cost |");
        text.AppendLine("|---|---|---|---|---|---|---|");
        // Union drops repeats, so a building that both carries goods and opens the storage gets
        // one row, placed where its first group puts it: carriers, then accesses, then extensions.
        foreach (var definition in catalog.Carriers.Union(catalog.StorageAccesses).Union(catalog.StorageExtensions))
        {
            var carrier = definition.Components.OfType<Transporter>().FirstOrDefault();
            var extension = definition.Components.OfType<StorageExtension>().FirstOrDefault();
            // A carrier cap of zero or less means no limit and prints as all. An extension entry
            // for the resource None counts for every good.
            text.AppendLine(Row(
                definition.Identifier,
                catalog.StorageAccesses.Contains(definition) ? "yes" : "no",
                carrier is null ? "-" : Number(carrier.Cooldown) + " s",
                carrier is null ? "-" : Range(carrier),
                carrier is null ? "-" : carrier.Cap > 0 ? carrier.Cap.ToString(Invariant) : "all",
                extension is null ? "-" : string.Join(", ", extension.Space.Select(item => "+" + item.Amount.ToString(Invariant) + " " + (item.Resource == EnumResource.None ? "every good" : item.Resource.ToString()))),
                Items(definition.Cost)));
        }

        text.AppendLine().AppendLine("### Tiers").AppendLine();
        text.AppendLine("Amounts are per 100 inhabitants per game minute; output is at full luxury satisfaction.").AppendLine();
        text.AppendLine("| Tier | People per house | Basic needs | Luxury needs | Output per 100 people per minute |");
        text.AppendLine("|---|---|---|---|---|");
        foreach (var tier in content.All<PopulationTierData>().OrderBy(tier => tier.Tier))
        {
            // Only luxury needs add to output, goods and effects alike; summing each amount in
            // full is what makes the figure hold at full satisfaction.
            var output = tier.LuxuryNeeds.ConsumedResources.Sum(need => (float)need.ProductionAmount) + tier.LuxuryNeeds.Effects.Sum(effect => (float)effect.ProductionAmount);
            // The stored rates are per person and second, so times 100 people and 60 seconds gives
            // the unit stated above the table: 0.0005 becomes 3.
            text.AppendLine(Row(
                tier.Tier.ToString(),
                tier.PopulationPerHouse.ToString(Invariant),
                Needs(tier.BasicNeeds),
                Needs(tier.LuxuryNeeds),
                Number(output * 100 * 60) + " " + tier.ProducedResource));
        }

        text.AppendLine().AppendLine("### Houses").AppendLine();
        text.AppendLine("| House | Tier | Built by hand | Cost (build or upgrade) | Upgrades to |");
        text.AppendLine("|---|---|---|---|---|");
        foreach (var definition in catalog.Houses)
        {
            // Every definition in Houses must have a House component, since First throws
            // otherwise.
            var house = definition.Components.OfType<House>().First();
            text.AppendLine(Row(
                definition.Identifier,
                house.Data.Tier.ToString(),
                definition.IsBuildable ? "yes" : "no",
                Items(definition.Cost),
                house.UpgradesTo?.Identifier ?? "-"));
        }

        return text.ToString();
    }

    /// <summary>
    /// A pipe inside a cell would open another column and shift the rest of the row, so it is
    /// replaced by a slash.
    /// </summary>
    private static string Row(params string[] cells) => "| " + string.Join(" | ", cells.Select(cell => cell.Replace("|", "/", StringComparison.Ordinal))) + " |";

    /// <summary>
    /// An amount of zero or less means available from the start, whatever tier is set.
    /// </summary>
    private static string Unlock(GameEntityData definition) =>
        definition.UnlockAmount <= 0 ? "start" : definition.UnlockAmount.ToString(Invariant) + " " + definition.UnlockTier;

    private static string Items(IEnumerable<ResourceItem> items)
    {
        var list = items.Select(item => item.Amount.ToString(Invariant) + " " + item.Resource).ToList();
        return list.Count == 0 ? "-" : string.Join(", ", list);
    }

    /// <summary>
    /// A missing storage and one with no input or output slots both come out as a dash.
    /// </summary>
    private static string Buffers(InternalStorage? storage)
    {
        if (storage is null)
        {
            return "-";
        }

        var parts = storage.InputResourceList.Select(item => "in " + item.Resource + " " + item.Cap.ToString(Invariant))
            .Concat(storage.OutputResourceList.Select(item => "out " + item.Resource + " " + item.Cap.ToString(Invariant)))
            .ToList();
        return parts.Count == 0 ? "-" : string.Join(", ", parts);
    }

    /// <summary>
    /// The order of the arms matters: a deposit gatherer also matches the plain gatherer pattern,
    /// so it has to be tested first. The third arm takes any remaining harvester, and the last one
    /// only null.
    /// </summary>
    private static string Source(ProducerInfo info) => info.Harvester switch
    {
        { IsGatherer: true, IsDepositGatherer: true } h => h.GatherDepositType + " deposit tiles",
        { IsGatherer: true } h => h.GatherTileType + " tiles" + (h.HeightMustEqual ? " of its height" : ""),
        { } h => h.HarvestedResource + " spots",
        _ => "-",
    };

    /// <summary>
    /// Each condition is tested on its own and all that hold are listed, so a building may need
    /// fertile ground and also have a limit per island.
    /// </summary>
    private static string Ground(GameEntityData definition)
    {
        var parts = new List<string>();
        if (definition.NeededFertility != EnumFertility.None)
        {
            parts.Add(definition.NeededFertility + " ground");
        }

        if (definition.NeededDeposit != EnumDeposit.None)
        {
            parts.Add(definition.NeededDeposit + " deposit");
        }

        if (definition.IsOnlyBuildableNearWater)
        {
            parts.Add("water beside it");
        }

        if (definition.HasLimit)
        {
            parts.Add(definition.LimitPerIsland.ToString(Invariant) + " per island");
        }

        return parts.Count == 0 ? "-" : string.Join(", ", parts);
    }

    /// <summary>
    /// Goods are scaled to 100 people per minute as the output is, while effects are listed by flag
    /// alone, with no rate.
    /// </summary>
    private static string Needs(PopulationWantsData wants)
    {
        var parts = wants.ConsumedResources.Select(need => need.ConsumedResource + " " + Number((float)need.ConsumedAmount * 100 * 60))
            .Concat(wants.Effects.Select(effect => effect.Flag.ToString()))
            .ToList();
        return parts.Count == 0 ? "-" : string.Join(", ", parts);
    }

    /// <summary>
    /// Corner cutting is mentioned only above zero: range 8 with cutting 2 prints 8 (cut 2), and
    /// without cutting just 8.
    /// </summary>
    private static string Range(IHasWorkRange? ranged) =>
        ranged is null ? "-" : ranged.Range.ToString(Invariant) + (ranged.RangeCornerCutting > 0 ? " (cut " + ranged.RangeCornerCutting.ToString(Invariant) + ")" : "");

    /// <summary>
    /// Uses the Rational's own text, which keeps the amount out of the two-decimal rounding in
    /// Number.
    /// </summary>
    private static string Fraction(Rational value) => value.ToString();

    /// <summary>
    /// Rounds to at most two decimals and drops trailing zeros: 2.50 prints as 2.5, and a rate as
    /// small as 0.004 prints as 0.
    /// </summary>
    private static string Number(float value) => value.ToString("0.##", Invariant);
}
