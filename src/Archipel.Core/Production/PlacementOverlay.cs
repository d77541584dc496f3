using Archipel.World;

namespace Archipel.Production;

/// <summary>
/// The tinted tiles the map lays over the island while the player places or demolishes: one tile
/// per field, later layers replacing earlier ones in place. The construction mode asks for them
/// every frame; they depend only on what is passed in.
/// </summary>
public static class PlacementOverlay
{
    /// <summary>
    /// Fills <paramref name="target"/> for placing <paramref name="building"/> on <paramref name="selection"/>:
    /// the ranges of the standing buildings of its kind (<paramref name="existingRanges"/>, empty when
    /// not shown), the range of each selected field (a field two selected gatherers would work turns
    /// to a warning), the footprint of a single oversized building, then the selected fields.
    /// </summary>
    public static void ForConstruction(
        List<OverlayEntry> target,
        GameEntityData building,
        IReadOnlyList<GridField> selection,
        IReadOnlyList<OverlayEntry> existingRanges,
        Func<GridField, GameEntityData, IReadOnlyList<OverlayEntry>>? rangeDisplay,
        PlacementRules rules,
        string singleTile,
        string overbuildTile)
    {
        ArgumentNullException.ThrowIfNull(building);
        ArgumentNullException.ThrowIfNull(selection);
        ArgumentNullException.ThrowIfNull(existingRanges);
        ArgumentNullException.ThrowIfNull(rules);
        var tiles = new OverlayBuilder(target);
        foreach (var entry in existingRanges)
        {
            tiles.Set(entry.Field, entry.State, entry.Tile);
        }

        if (rangeDisplay is not null)
        {
            // A field worked by two of the gatherers being placed would be shared between them.
            var isGatherer = building.Prefab.GetComponent<Harvester>() is { IsGatherer: true };
            var union = new Dictionary<GridField, OverlayEntry>();
            var successes = new Dictionary<GridField, int>();
            foreach (var field in selection)
            {
                foreach (var entry in rangeDisplay(field, building))
                {
                    if (entry.State == EnumSelectionState.Success)
                    {
                        successes[entry.Field] = successes.GetValueOrDefault(entry.Field) + 1;
                    }

                    if (!union.TryGetValue(entry.Field, out var held) || entry.State > held.State)
                    {
                        union[entry.Field] = entry;
                    }
                }
            }

            foreach (var (field, entry) in union)
            {
                var state = isGatherer && entry.State == EnumSelectionState.Success && successes.GetValueOrDefault(field) >= 2
                    ? EnumSelectionState.Warning
                    : entry.State;
                tiles.Set(field, state, entry.Tile);
            }
        }

        if (building.IsOversized && selection.Count == 1)
        {
            foreach (var offset in rules.OversizeFields)
            {
                if (selection[0].GetNeighbour(offset) is { } part)
                {
                    if (part.IsBuildableLand)
                    {
                        tiles.Set(part, part.IsEmpty ? EnumSelectionState.Success : EnumSelectionState.Overbuild, part.IsEmpty ? singleTile : overbuildTile);
                    }
                    else
                    {
                        tiles.Set(part, EnumSelectionState.Danger, overbuildTile);
                    }
                }
            }
        }

        foreach (var field in selection)
        {
            tiles.Set(field, field.IsEmpty ? EnumSelectionState.Success : EnumSelectionState.Overbuild, field.IsEmpty ? singleTile : overbuildTile);
        }
    }

    /// <summary>The ranges of every <paramref name="building"/> standing on <paramref name="island"/>, field by field.</summary>
    public static IEnumerable<OverlayEntry> RangesOfStanding(Island island, GameEntityData building, Func<GridField, GameEntityData, IReadOnlyList<OverlayEntry>> rangeDisplay)
    {
        ArgumentNullException.ThrowIfNull(island);
        ArgumentNullException.ThrowIfNull(rangeDisplay);
        return island.Grid.Values.Where(field => field.Object?.Prefab == building).SelectMany(field => rangeDisplay(field, building));
    }

    /// <summary>Fills <paramref name="target"/> with the demolition selection as danger, oversized buildings with their whole footprint.</summary>
    public static void ForDemolition(List<OverlayEntry> target, IReadOnlyList<GridField> selection, PlacementRules rules, string overbuildTile)
    {
        ArgumentNullException.ThrowIfNull(selection);
        ArgumentNullException.ThrowIfNull(rules);
        var tiles = new OverlayBuilder(target);
        foreach (var field in selection)
        {
            foreach (var part in rules.DemolishedWith(field))
            {
                tiles.Set(part, EnumSelectionState.Danger, overbuildTile);
            }
        }
    }

    // Keeps one tile per field: a later layer replaces an earlier one in place.
    private sealed class OverlayBuilder
    {
        private readonly List<OverlayEntry> target;
        private readonly Dictionary<GridField, int> index = [];

        public OverlayBuilder(List<OverlayEntry> target)
        {
            ArgumentNullException.ThrowIfNull(target);
            this.target = target;
            target.Clear();
        }

        public void Set(GridField field, EnumSelectionState state, string tile)
        {
            var entry = new OverlayEntry(field, state, tile);
            if (index.TryGetValue(field, out var at))
            {
                target[at] = entry;
            }
            else
            {
                index.Add(field, target.Count);
                target.Add(entry);
            }
        }
    }
}
