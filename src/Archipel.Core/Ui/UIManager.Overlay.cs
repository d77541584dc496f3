/*
 * Keeps the tinted tiles laid over the map and works out which of them show a building's reach.
 * SetOverlayTile and ClearOverlay change the shared dictionary and raise OverlayVersion only when
 * its content changes, so a reader can compare version numbers instead of tiles.
 * ComputeRangeDisplay leaves the overlay alone: it returns a list of entries, graded field by
 * field by RangeState, and DrawRangeDisplay writes such a list into the overlay. States become
 * tints only when OverlayColour is asked.
 */
using Archipel.Economy;
using Archipel.Foundation;
using Archipel.Production;
using Archipel.World;

namespace Archipel.Ui;

public sealed partial class UIManager
{
    private static readonly Colour Grey = new(0.5f, 0.5f, 0.5f, 1f);
    private static readonly Colour Green = new(0f, 1f, 0f, 1f);
    private static readonly Colour Yellow = new(1f, 235f / 255f, 4f / 255f, 1f);
    private static readonly Colour Red = new(1f, 0f, 0f, 1f);

    /// <summary>
    /// Keyed by coordinate, so a field holds one tile at a time and the last write wins. Code that
    /// changes it must also keep OverlayVersion in step.
    /// </summary>
    private readonly Dictionary<GridCoordinate, OverlayEntry> overlay = [];

    /// <summary>Tint of each overlay state.</summary>
    public Dictionary<EnumSelectionState, Colour> SelectionColours { get; } = new()
    {
        [EnumSelectionState.Clear] = Colour.clear,
        [EnumSelectionState.Muted] = Grey,
        [EnumSelectionState.Success] = Green,
        [EnumSelectionState.Overbuild] = Green,
        [EnumSelectionState.Warning] = Yellow,
        [EnumSelectionState.StrongWarning] = Red,
        [EnumSelectionState.Danger] = Red,
        [EnumSelectionState.Enemy] = Red,
        [EnumSelectionState.Secondary] = Grey,
    };

    /// <summary>The overlay's tiles by field, for the map to draw.</summary>
    public IReadOnlyDictionary<GridCoordinate, OverlayEntry> Overlay => overlay;

    /// <summary>Counts every change of the overlay, so the map redraws it only when it changed.</summary>
    public int OverlayVersion { get; private set; }

    /// <summary>The tint of a state; anything unknown is clear.</summary>
    public Colour OverlayColour(EnumSelectionState state) => SelectionColours.GetValueOrDefault(state, Colour.clear);

    /// <summary>Draws <paramref name="tile"/> (the selection tile by default) on the field, tinted by the state.</summary>
    public void SetOverlayTile(GridField field, EnumSelectionState state, string? tile = null)
    {
        ArgumentNullException.ThrowIfNull(field);
        // A number cast to the enumeration without a matching member is stored as Clear, so such a
        // value never gets into the overlay.
        if (!Enum.IsDefined(state))
        {
            state = EnumSelectionState.Clear;
        }

        var entry = new OverlayEntry(field, state, tile ?? SelectionTile);
        // Writing the same entry again leaves the version alone; only a new field, state or tile
        // counts as a change.
        if (overlay.TryGetValue(field.Coordinate, out var old) && old == entry)
        {
            return;
        }

        overlay[field.Coordinate] = entry;
        OverlayVersion++;
    }

    public void ClearOverlay()
    {
        // Clearing an empty overlay is no change, so the version stays as it is.
        if (overlay.Count == 0)
        {
            return;
        }

        overlay.Clear();
        OverlayVersion++;
    }

    /// <summary>
    /// Entries go through SetOverlayTile one by one: a later entry for the same field replaces an
    /// earlier one, and fields not listed keep their tile.
    /// </summary>
    public void DrawRangeDisplay(IEnumerable<OverlayEntry> entries)
    {
        ArgumentNullException.ThrowIfNull(entries);
        foreach (var entry in entries)
        {
            SetOverlayTile(entry.Field, entry.State, entry.Tile);
        }
    }

    /// <summary>
    /// The fields a building at <paramref name="position"/> would work, each tinted by whether it
    /// can: green where it finds what it needs, yellow where another gatherer already works it,
    /// red where its kind of ground is used up, grey where the field is of no use to it.
    /// </summary>
    public IReadOnlyList<OverlayEntry> ComputeRangeDisplay(GridField? position, GameEntityData building)
    {
        ArgumentNullException.ThrowIfNull(building);
        var result = new List<OverlayEntry>();
        if (position is null)
        {
            return result;
        }

        // An oversized building shows the ground it covers instead of a range. Without a
        // Construction the single zero offset stands in, so just the position is marked; offsets
        // with no neighbouring field are skipped.
        if (building.IsOversized)
        {
            foreach (var offset in Construction?.OversizeFields ?? [GridCoordinate.zero])
            {
                if (position.GetNeighbour(offset) is { } part)
                {
                    result.Add(new OverlayEntry(part, EnumSelectionState.Success, SelectionTile));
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
        // The first component found in this order decides the range, even if the template has
        // several. With none of them the range is 0, which makes RangeState mark the position
        // itself as a success.
        var (range, corner) = harvester is not null ? (harvester.Range, harvester.RangeCornerCutting)
            : transporter is not null ? (transporter.Range, transporter.RangeCornerCutting)
            : emitter is not null ? (emitter.Range, emitter.RangeCornerCutting)
            : costly is not null ? (costly.Range, costly.RangeCornerCutting)
            : (0, 0);

        var constructing = IsBuildOpen;
        var alreadyWorked = new HashSet<GridField>();
        // Applies only while building over a standing tile gatherer that gathers the same tile
        // type. Its fields are collected so that RangeState can count one more worker on each of
        // them.
        if (harvester is { IsGatherer: true, IsDepositGatherer: false }
            && constructing
            && position.Object is { } standing
            && standing.TryGetComponent<Harvester>(out var existing)
            && existing is { IsGatherer: true, IsDepositGatherer: false }
            && existing.GatherTileType == harvester.GatherTileType)
        {
            alreadyWorked.UnionWith(position.GetNeighbours(existing.Range, existing.RangeCornerCutting, true, existing.HeightMustEqual));
        }

        // Height is not filtered here, unlike in the call above, so fields at another height stay
        // in the list and RangeState mutes them for gatherers that need equal height.
        foreach (var field in position.GetNeighbours(range, corner, true, false))
        {
            result.Add(new OverlayEntry(field, RangeState(field, position, range, harvester, transporter, emitter is not null || costly is not null, alreadyWorked, constructing), SelectionTile));
        }

        return result;
    }

    /// <summary>
    /// The tests run from general to special and the first match wins: own field, locked land,
    /// buildings without a harvester, then cutting, sowing and gathering. Moving a test changes the
    /// colours; a locked field, for instance, is red before its use is even looked at.
    /// </summary>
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
        if (field == position)
        {
            // With a real range the centre is left clear, so a caller that wants it marked has to
            // draw it again afterwards.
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
                // An emitter is graded by houses alone: a field with any other object, or with
                // none, is muted.
                return field.Object is { } entity && entity.HasComponent<Population.House>() ? EnumSelectionState.Success : EnumSelectionState.Muted;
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

        // A harvester that neither cuts, sows nor gathers, such as one that only plants, gets a
        // muted range.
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
            // The planned building counts as a worker while constructing, because it is not on the
            // map yet. With one gatherer registered on the field, planning another gives 1 + 0 + 1
            // = 2 and a warning; looking at the field outside construction gives 1 and a success.
            var workers = field.EffectorCount(EnumFieldFlag.UsedByGatherer) + (alreadyWorked.Contains(field) ? 1 : 0) + (constructing ? 1 : 0);
            return workers < 2 ? EnumSelectionState.Success : EnumSelectionState.Warning;
        }

        // Reached only when nothing can be gathered now. Ground of the right kind is then a strong
        // warning, as it is used up, while other ground is merely muted.
        var ofItsKind = harvester.IsDepositGatherer ? field.IsGatherableTile(harvester.GatherDepositType) : field.IsGatherableTile(harvester.GatherTileType);
        return ofItsKind ? EnumSelectionState.StrongWarning : EnumSelectionState.Muted;
    }
}
