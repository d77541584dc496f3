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

    /// <summary>The range overlay of a building at <paramref name="position"/>, by the work-range rule, in the selection tile.</summary>
    public IReadOnlyList<OverlayEntry> ComputeRangeDisplay(GridField? position, GameEntityData building) =>
        WorkRange.Display(position, building, IsBuildOpen, Construction?.OversizeFields ?? [GridCoordinate.zero], SelectionTile);
}
