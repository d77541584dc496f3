namespace Archipel.Foundation;

/// <summary>An axis-aligned rectangle in world units; y grows upward, so the top is yMax.</summary>
public readonly record struct WorldRect(float x, float y, float width, float height)
{
    public float xMin => x;

    public float yMin => y;

    public float xMax => x + width;

    public float yMax => y + height;

    public WorldPoint center => new(x + (width / 2f), y + (height / 2f));

    public bool Contains(WorldPoint point) =>
        point.x >= xMin && point.x <= xMax && point.y >= yMin && point.y <= yMax;
}
