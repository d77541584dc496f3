using Archipel.Foundation;
using Archipel.Ui.Input;

namespace Archipel.Desktop.Input;

/// <summary>A 20 x 20 field map around the origin, for driving the camera and input without an island.</summary>
public sealed class PlaceholderMap : IMapTarget
{
    private static readonly WorldRect Bounds = new(-10f, -10f, 20f, 20f);

    public WorldPoint Center => Bounds.center;

    public WorldRect GetMapBounds() => Bounds;

    public GridCoordinate WorldToCoordinate(WorldPoint worldPosition) =>
        new((int)MathF.Floor(worldPosition.x - Bounds.x), (int)MathF.Floor(worldPosition.y - Bounds.y));

    public WorldPoint CoordinateToWorld(GridCoordinate coordinate) =>
        new(Bounds.x + coordinate.x + 0.5f, Bounds.y + coordinate.y + 0.5f);
}
