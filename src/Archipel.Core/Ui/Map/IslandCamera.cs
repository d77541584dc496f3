using Archipel.Archipelago;
using Archipel.Ui.Input;
using Archipel.World;

namespace Archipel.Ui.Map;

/// <summary>
/// The camera's memory of every island, for the window: while an island is shown its view (position
/// and size) is kept in it each frame, it is kept once more as the player switches away, and when
/// the map has been drawn for an island the camera goes back to that island's view.
/// </summary>
/// <remarks>
/// The window calls <see cref="Update"/> once a frame, after the scene's update, when the frame's
/// input has told the camera the window's shape. Headless games have no camera to remember, so
/// their saves keep whatever view they were given.
/// </remarks>
public sealed class IslandCamera : IDisposable
{
    private readonly InputManager input;
    private readonly MapManager map;
    private readonly IslandManager islands;
    private readonly bool viewAll;
    private bool framePending;

    /// <summary>With <paramref name="viewAll"/> every island is framed whole and no view is remembered (measuring).</summary>
    public IslandCamera(InputManager input, MapManager map, IslandManager islands, bool viewAll = false)
    {
        ArgumentNullException.ThrowIfNull(input);
        ArgumentNullException.ThrowIfNull(map);
        ArgumentNullException.ThrowIfNull(islands);
        this.input = input;
        this.map = map;
        this.islands = islands;
        this.viewAll = viewAll;
        map.OnIslandShown += OnIslandShown;
        islands.ActiveIslandChanged += OnActiveIslandChanged;
    }

    /// <summary>Frames an island the map has just drawn; otherwise keeps the shown island's view in it.</summary>
    public void Update()
    {
        if (framePending)
        {
            framePending = false;
            IslandFraming.Frame(input, map, map.ShownIsland, viewAll);
            return;
        }

        // Between a switch and the map's redraw the camera still looks at the island left.
        if (map.ShownIsland is { } shown && ReferenceEquals(shown, islands.ActiveIsland))
        {
            Remember(shown);
        }
    }

    public void Dispose()
    {
        map.OnIslandShown -= OnIslandShown;
        islands.ActiveIslandChanged -= OnActiveIslandChanged;
    }

    private void OnIslandShown(Island? island) => framePending = true;

    private void OnActiveIslandChanged(Island left, Island shown)
    {
        if (ReferenceEquals(map.ShownIsland, left) && !framePending)
        {
            Remember(left);
        }
    }

    private void Remember(Island island)
    {
        if (viewAll)
        {
            return;
        }

        island.LastCameraPosition = input.CameraPosition;
        island.LastCameraSize = input.CameraSize;
    }
}
