using Archipel.Foundation;

namespace Archipel.Ui.Input;

/// <summary>What the input manager needs from the map: the box the camera must stay inside, and the field grid.</summary>
public interface IMapTarget
{
    /// <summary>The centre of the drawn map.</summary>
    WorldPoint Center { get; }

    /// <summary>The drawn map as a world box; the camera never shows anything outside it.</summary>
    WorldRect GetMapBounds();

    /// <summary>The field containing a world position.</summary>
    GridCoordinate WorldToCoordinate(WorldPoint worldPosition);

    /// <summary>The world position of a field's centre.</summary>
    WorldPoint CoordinateToWorld(GridCoordinate coordinate);
}
