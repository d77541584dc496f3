namespace Archipel.Ui.MapEntities;

/// <summary>
/// One frame of an object's animation: scale about its foot, lift in cells, a lean in degrees,
/// the frost tint (0..1), the dust puff's progress (0..1, or negative for none) and opacity.
/// </summary>
public readonly record struct AnimationPose(float ScaleX, float ScaleY, float Lift, float Lean, float Frost, float Dust, float Alpha)
{
    public static readonly AnimationPose Rest = new(1f, 1f, 0f, 0f, 0f, -1f, 1f);
}
