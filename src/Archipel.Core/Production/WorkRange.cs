using Archipel.Content;
using Archipel.Economy;
using Archipel.Foundation;
using Archipel.Population;
using Archipel.World;

namespace Archipel.Production;

/// <summary>
/// The one rule for a building's range: which component carries it, which fields lie in it, and
/// how each of those fields suits the building. The map overlay, the content check, the chain
/// tables and the autoplayer all read ranges through it.
/// </summary>
public static class WorkRange
{
    /// <summary>
    /// The component whose range is the building's: a harvester's first, then a carrier's, then an
    /// effect emitter's, free before paid; null for a building without a range.
    /// </summary>
    public static IHasWorkRange? Of(GameEntityData building)
    {
        ArgumentNullException.ThrowIfNull(building);

        // The template's components are attached, so they answer as a placed building would.
        var template = building.Prefab;
        return (IHasWorkRange?)template.GetComponent<Harvester>()
            ?? (IHasWorkRange?)template.GetComponent<Transporter>()
            ?? (IHasWorkRange?)template.GetComponent<EffectEmitter>()
            ?? template.GetComponent<EffectEmitterWithCost>();
    }

    /// <summary>The fields within <paramref name="ranged"/>'s range of <paramref name="at"/>, the field itself only when asked.</summary>
    public static IReadOnlyList<GridField> Around(GridField at, IHasWorkRange ranged, bool includeSelf = false, bool heightMustEqual = false)
    {
        ArgumentNullException.ThrowIfNull(at);
        ArgumentNullException.ThrowIfNull(ranged);
        return at.GetNeighbours(ranged.Range, ranged.RangeCornerCutting, includeSelf, heightMustEqual);
    }

    /// <summary>The fields an effect emitter marks: its neighbourhood, the own field only for range 0.</summary>
    public static IReadOnlyList<GridField> MarkedBy(GridField at, IHasWorkRange ranged)
    {
        ArgumentNullException.ThrowIfNull(ranged);
        return Around(at, ranged, includeSelf: ranged.Range == 0);
    }

    /// <summary>Reports a range or a corner cutting that no neighbourhood can have, under the component's property names.</summary>
    public static void Validate(ContentValidation validation, IHasWorkRange ranged)
    {
        ArgumentNullException.ThrowIfNull(validation);
        ArgumentNullException.ThrowIfNull(ranged);
        if (!IsRangeWithinLimits(ranged.Range))
        {
            validation.Error(nameof(IHasWorkRange.Range), "must be 0 to " + GridField.MAX_RANGE);
        }

        if (!IsCornerCuttingWithinLimits(ranged.RangeCornerCutting))
        {
            validation.Error(nameof(IHasWorkRange.RangeCornerCutting), "must be 0 to " + GridField.MAX_RANGE_CORNER_CUTTING);
        }
    }

    /// <summary>Whether a range is one a neighbourhood can have.</summary>
    public static bool IsRangeWithinLimits(int range) => range is >= 0 and <= GridField.MAX_RANGE;

    /// <summary>Whether a corner cutting is one a neighbourhood can have.</summary>
    public static bool IsCornerCuttingWithinLimits(int cornerCutting) => cornerCutting is >= 0 and <= GridField.MAX_RANGE_CORNER_CUTTING;

    /// <summary>
    /// The fields a building at <paramref name="position"/> would work, each tinted by whether it
    /// can: green where it finds what it needs, yellow where another gatherer already works it,
    /// red where its kind of ground is used up, grey where the field is of no use to it. An
    /// oversized building shows its footprint instead. <paramref name="constructing"/> counts the
    /// building being placed among a field's gatherers.
    /// </summary>
    public static IReadOnlyList<OverlayEntry> Display(GridField? position, GameEntityData building, bool constructing, IReadOnlyList<GridCoordinate> oversizeFields, string tile)
    {
        ArgumentNullException.ThrowIfNull(building);
        ArgumentNullException.ThrowIfNull(oversizeFields);
        var result = new List<OverlayEntry>();
        if (position is null)
        {
            return result;
        }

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

        var ranged = Of(building);
        var harvester = ranged as Harvester;
        var transporter = ranged as Transporter;
        var isEmitter = ranged is EffectEmitter or EffectEmitterWithCost;
        var range = ranged?.Range ?? 0;

        var alreadyWorked = new HashSet<GridField>();
        if (harvester is { IsGatherer: true, IsDepositGatherer: false }
            && constructing
            && position.Object is { } standing
            && standing.TryGetComponent<Harvester>(out var existing)
            && existing is { IsGatherer: true, IsDepositGatherer: false }
            && existing.GatherTileType == harvester.GatherTileType)
        {
            alreadyWorked.UnionWith(Around(position, existing, true, existing.HeightMustEqual));
        }

        foreach (var field in position.GetNeighbours(range, ranged?.RangeCornerCutting ?? 0, true, false))
        {
            result.Add(new OverlayEntry(field, StateOf(field, position, range, harvester, transporter, isEmitter, alreadyWorked, constructing), tile));
        }

        return result;
    }

    private static EnumSelectionState StateOf(
        GridField field,
        GridField position,
        int range,
        Harvester? harvester,
        Transporter? transporter,
        bool isEmitter,
        HashSet<GridField> alreadyWorked,
        bool constructing)
    {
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
                return field.Object is { } entity && entity.HasComponent<House>() ? EnumSelectionState.Success : EnumSelectionState.Muted;
            }

            return EnumSelectionState.Muted;
        }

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
            var workers = field.EffectorCount(EnumFieldFlag.UsedByGatherer) + (alreadyWorked.Contains(field) ? 1 : 0) + (constructing ? 1 : 0);
            return workers < 2 ? EnumSelectionState.Success : EnumSelectionState.Warning;
        }

        var ofItsKind = harvester.IsDepositGatherer ? field.IsGatherableTile(harvester.GatherDepositType) : field.IsGatherableTile(harvester.GatherTileType);
        return ofItsKind ? EnumSelectionState.StrongWarning : EnumSelectionState.Muted;
    }
}
