/*
 * Works out which fields to tint for a building at a given field, as a list of entries of the type
 * OverlayPresenter.Draw accepts. Compute picks the fields, either the footprint of an oversized
 * building or the range read from the building template's components, and RangeState then judges
 * each field of a range. RangeState is a chain of early returns, so the order of its checks
 * decides which state wins. Nothing is kept between calls.
 */
using Archipel.Economy;
using Archipel.Foundation;
using Archipel.Production;
using Archipel.World;

namespace Archipel.Ui.Presenters;

/// <summary>The overlay of a building's range: which fields it works, and how well.</summary>
public static class RangeOverlay
{
    /// <summary>
    /// The fields a building at <paramref name="position"/> would work, each tinted by whether it
    /// can: green where it finds what it needs, yellow where another gatherer already works it,
    /// red where its kind of ground is used up, grey where the field is of no use to it.
    /// </summary>
    public static IReadOnlyList<OverlayEntry> Compute(GridField? position, GameEntityData building, bool constructing, IEnumerable<GridCoordinate> oversizeFields, string tile)
    {
        ArgumentNullException.ThrowIfNull(building);
        var result = new List<OverlayEntry>();
        // Without a field there is nothing to tint, but a null building still throws because it is
        // checked first.
        if (position is null)
        {
            return result;
        }

        // An oversized building shows only its footprint, all in Success; its range is never
        // evaluated, and offsets without a neighbouring field are skipped.
        if (building.IsOversized)
        {
            foreach (var offset in oversizeFields)
            {
                if (position.GetNeighbour(offset) is { } part)
                {
                    result.Add(new OverlayEntry(part, EnumSelectionState.Success, tile));
                }
            }

            return result;
        }

        // The template's components are attached, so they answer as a placed building would.
        var template = building.Prefab;
        var harvester = template.GetComponent<Harvester>();
        var transporter = template.GetComponent<Transporter>();
        var emitter = template.GetComponent<EffectEmitter>();
        var costly = template.GetComponent<EffectEmitterWithCost>();
        // The first component present supplies both range and corner cutting, in the same
        // precedence RangeState follows; with none of them the range is 0.
        var (range, corner) = harvester is not null ? (harvester.Range, harvester.RangeCornerCutting)
            : transporter is not null ? (transporter.Range, transporter.RangeCornerCutting)
            : emitter is not null ? (emitter.Range, emitter.RangeCornerCutting)
            : costly is not null ? (costly.Range, costly.RangeCornerCutting)
            : (0, 0);

        // Stays empty unless a tile gatherer is planned over a standing one of the same tile type.
        // RangeState counts one more worker on each field it holds.
        var alreadyWorked = new HashSet<GridField>();
        if (harvester is { IsGatherer: true, IsDepositGatherer: false }
            && constructing
            && position.Object is { } standing
            && standing.TryGetComponent<Harvester>(out var existing)
            && existing is { IsGatherer: true, IsDepositGatherer: false }
            && existing.GatherTileType == harvester.GatherTileType)
        {
            alreadyWorked.UnionWith(position.GetNeighbours(existing.Range, existing.RangeCornerCutting, true, existing.HeightMustEqual));
        }

        // Height is not filtered here, so fields at another height stay in the list and RangeState
        // mutes them if the harvester requires equal height.
        foreach (var field in position.GetNeighbours(range, corner, true, false))
        {
            result.Add(new OverlayEntry(field, RangeState(field, position, range, harvester, transporter, emitter is not null || costly is not null, alreadyWorked, constructing), tile));
        }

        return result;
    }

    private static EnumSelectionState RangeState(
        GridField field,
        GridField position,
        int range,
        Harvester? harvester,
        Transporter? transporter,
        bool isEmitter,
        HashSet<GridField> alreadyWorked,
        bool constructing)
    {
        // Tested before the lock, so the building's own field is never Enemy: it is Success at
        // range 0 and Clear otherwise.
        if (field == position)
        {
            return range == 0 ? EnumSelectionState.Success : EnumSelectionState.Clear;
        }

        if (!field.IsUnlocked)
        {
            return EnumSelectionState.Enemy;
        }

        if (harvester is null)
        {
            if (transporter is not null)
            {
                return transporter.CanTransportFrom(field) ? EnumSelectionState.Success : EnumSelectionState.Muted;
            }

            if (isEmitter)
            {
                return field.Object is { } entity && entity.HasComponent<Population.House>() ? EnumSelectionState.Success : EnumSelectionState.Muted;
            }

            return EnumSelectionState.Muted;
        }

        // Harvesting is judged before seeding, and both give StrongWarning on an unsuitable field,
        // where a gatherer may give Muted.
        if (harvester.IsHarvester)
        {
            return field.IsHarvestable(harvester.HarvestedResource) ? EnumSelectionState.Success : EnumSelectionState.StrongWarning;
        }

        if (harvester.IsSeeder)
        {
            return field.IsSeedable(harvester.SeededResource) ? EnumSelectionState.Success : EnumSelectionState.StrongWarning;
        }

        if (!harvester.IsGatherer)
        {
            return EnumSelectionState.Muted;
        }

        if (harvester.HeightMustEqual && field.Height != position.Height)
        {
            return EnumSelectionState.Muted;
        }

        var gatherable = harvester.IsDepositGatherer ? field.IsGatherable(harvester.GatherDepositType) : field.IsGatherable(harvester.GatherTileType);
        if (gatherable)
        {
            // The planned building counts itself: with one gatherer registered, constructing gives
            // 1 + 1 = 2 and Warning, while without constructing the same field counts 1 and is
            // Success.
            var workers = field.EffectorCount(EnumFieldFlag.UsedByGatherer) + (alreadyWorked.Contains(field) ? 1 : 0) + (constructing ? 1 : 0);
            return workers < 2 ? EnumSelectionState.Success : EnumSelectionState.Warning;
        }

        // Reached only when the field cannot be gathered now: a matching tile kind gives
        // StrongWarning, any other Muted.
        var ofItsKind = harvester.IsDepositGatherer ? field.IsGatherableTile(harvester.GatherDepositType) : field.IsGatherableTile(harvester.GatherTileType);
        return ofItsKind ? EnumSelectionState.StrongWarning : EnumSelectionState.Muted;
    }
}
