namespace Archipel.Ui.Map;

/// <summary>
/// How a cell's sprite is placed inside its cell: offset (z sorts overlapping sprites), tilt about the
/// horizontal axis, turn in the plane and scale; a negative x scale mirrors the sprite.
/// </summary>
public readonly record struct TileTransform(
    float OffsetX,
    float OffsetY,
    float OffsetZ,
    float RotationX,
    float RotationZ,
    float ScaleX,
    float ScaleY,
    float ScaleZ)
{
    public static readonly TileTransform Identity = new(0f, 0f, 0f, 0f, 0f, 1f, 1f, 1f);

    /// <summary>A plain turn in the plane by <paramref name="degrees"/>.</summary>
    public static TileTransform Rotation(float degrees) => Identity with { RotationZ = degrees };
}
