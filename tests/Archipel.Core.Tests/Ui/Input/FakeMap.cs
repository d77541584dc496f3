using Archipel.Foundation;
using Archipel.Ui.Input;

namespace Archipel.Tests.Ui.Input;

/// <summary>A map of one-unit fields filling a box; field (x, y) covers [x, x + 1) x [y, y + 1).</summary>
public sealed class FakeMap(WorldRect bounds) : IMapTarget
{
    public FakeMap()
        : this(new WorldRect(-10f, -10f, 20f, 20f))
    {
    }

    public WorldPoint Center => bounds.center;

    public WorldRect GetMapBounds() => bounds;

    public GridCoordinate WorldToCoordinate(WorldPoint worldPosition) =>
        new((int)MathF.Floor(worldPosition.x), (int)MathF.Floor(worldPosition.y));

    public WorldPoint CoordinateToWorld(GridCoordinate coordinate) => new(coordinate.x + 0.5f, coordinate.y + 0.5f);
}
