using Archipel.Foundation;
using Archipel.Production;
using Archipel.World;

namespace Archipel.Ui.Presenters;

/// <summary>
/// The tiles drawn over the map for the selected field and a building's range, each tinted by its
/// state, with a version that changes only when a tile did, so the map redraws no more than needed.
/// </summary>
public sealed class OverlayPresenter
{
    private static readonly Colour Grey = new(0.5f, 0.5f, 0.5f, 1f);
    private static readonly Colour Green = new(0f, 1f, 0f, 1f);
    private static readonly Colour Yellow = new(1f, 235f / 255f, 4f / 255f, 1f);
    private static readonly Colour Red = new(1f, 0f, 0f, 1f);

    private readonly Dictionary<GridCoordinate, OverlayEntry> tiles = [];
    private readonly Dictionary<GridCoordinate, OverlayEntry> previous = [];

    /// <summary>Tint of each overlay state.</summary>
    public Dictionary<EnumSelectionState, Colour> Colours { get; } = new()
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

    /// <summary>The overlay image drawn on the selected field and on ranges.</summary>
    public string SelectionTile { get; set; } = "SelectionTile";

    /// <summary>The overlay's tiles by field, for the map to draw.</summary>
    public IReadOnlyDictionary<GridCoordinate, OverlayEntry> Tiles => tiles;

    /// <summary>Counts every change of the overlay.</summary>
    public int Version { get; private set; }

    /// <summary>The tint of a state; anything unknown is clear.</summary>
    public Colour Tint(EnumSelectionState state) => Colours.GetValueOrDefault(state, Colour.clear);

    /// <summary>Draws <paramref name="tile"/> (the selection tile by default) on the field, tinted by the state.</summary>
    public void SetTile(GridField field, EnumSelectionState state, string? tile = null)
    {
        ArgumentNullException.ThrowIfNull(field);
        var entry = new OverlayEntry(field, Enum.IsDefined(state) ? state : EnumSelectionState.Clear, tile ?? SelectionTile);
        if (tiles.TryGetValue(field.Coordinate, out var old) && old == entry)
        {
            return;
        }

        tiles[field.Coordinate] = entry;
        Version++;
    }

    public void Clear()
    {
        if (tiles.Count == 0)
        {
            return;
        }

        tiles.Clear();
        Version++;
    }

    public void Draw(IEnumerable<OverlayEntry> entries)
    {
        ArgumentNullException.ThrowIfNull(entries);
        foreach (var entry in entries)
        {
            SetTile(entry.Field, entry.State, entry.Tile);
        }
    }

    /// <summary>Clears the overlay and lets <paramref name="draw"/> draw it afresh; the version moves only when a tile came out different.</summary>
    public void Redraw(Action draw)
    {
        ArgumentNullException.ThrowIfNull(draw);
        var version = Version;
        previous.Clear();
        foreach (var (coordinate, entry) in tiles)
        {
            previous[coordinate] = entry;
        }

        Clear();
        draw();
        if (tiles.Count == previous.Count && tiles.All(pair => previous.TryGetValue(pair.Key, out var old) && old == pair.Value))
        {
            Version = version;
        }
    }
}
