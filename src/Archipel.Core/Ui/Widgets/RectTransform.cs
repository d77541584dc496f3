using System.Numerics;
using Archipel.Platform;

namespace Archipel.Ui.Widgets;

/// <summary>
/// Where a widget sits inside its parent's rectangle. Anchors are fractions of the parent (0,0 top
/// left, 1,1 bottom right): equal anchors pin a point, different ones stretch with the parent. The
/// offsets move the rectangle's corners away from the anchor corners, in canvas units. The canvas
/// layout pass writes the result to <see cref="Rect"/>; a parent's layout group overrides the anchors.
/// An object without a RectTransform fills its parent.
/// </summary>
public sealed class RectTransform : Component
{
    public Vector2 AnchorMin { get; set; } = new(0.5f, 0.5f);

    public Vector2 AnchorMax { get; set; } = new(0.5f, 0.5f);

    /// <summary>The point of the rectangle that <see cref="AnchoredPosition"/> places, as fractions of its size.</summary>
    public Vector2 Pivot { get; set; } = new(0.5f, 0.5f);

    /// <summary>The pivot's distance from the anchor reference point.</summary>
    public Vector2 AnchoredPosition { get; set; }

    /// <summary>How much larger the rectangle is than the distance between its anchors.</summary>
    public Vector2 SizeDelta { get; set; } = new(100f, 100f);

    /// <summary>The top-left corner's offset from the top-left anchor.</summary>
    public Vector2 OffsetMin
    {
        get => AnchoredPosition - (SizeDelta * Pivot);
        set
        {
            var max = OffsetMax;
            SizeDelta = max - value;
            AnchoredPosition = value + (SizeDelta * Pivot);
        }
    }

    /// <summary>The bottom-right corner's offset from the bottom-right anchor.</summary>
    public Vector2 OffsetMax
    {
        get => AnchoredPosition + (SizeDelta * (Vector2.One - Pivot));
        set
        {
            var min = OffsetMin;
            SizeDelta = value - min;
            AnchoredPosition = min + (SizeDelta * Pivot);
        }
    }

    /// <summary>The rectangle in canvas units from the last layout pass.</summary>
    public UiRect Rect { get; internal set; }

    /// <summary>Stretches over the whole parent, inset by <paramref name="padding"/>.</summary>
    public void Stretch(UiPadding padding = default)
    {
        AnchorMin = Vector2.Zero;
        AnchorMax = Vector2.One;
        OffsetMin = new Vector2(padding.Left, padding.Top);
        OffsetMax = new Vector2(-padding.Right, -padding.Bottom);
    }

    /// <summary>Pins a rectangle of <paramref name="size"/> at one anchor point, placed by its pivot.</summary>
    public void Pin(Vector2 anchor, Vector2 size, Vector2 position = default)
    {
        AnchorMin = anchor;
        AnchorMax = anchor;
        SizeDelta = size;
        AnchoredPosition = position;
    }

    /// <summary>The rectangle these anchors and offsets give inside <paramref name="parent"/>.</summary>
    public UiRect Resolve(UiRect parent)
    {
        var minX = parent.X + (AnchorMin.X * parent.Width) + OffsetMin.X;
        var minY = parent.Y + (AnchorMin.Y * parent.Height) + OffsetMin.Y;
        var maxX = parent.X + (AnchorMax.X * parent.Width) + OffsetMax.X;
        var maxY = parent.Y + (AnchorMax.Y * parent.Height) + OffsetMax.Y;
        return UiRect.FromMinMax(minX, minY, maxX, maxY);
    }

    /// <summary>The rectangle of <paramref name="obj"/>: its own RectTransform's, or the nearest ancestor's.</summary>
    public static UiRect RectOf(SceneObject obj) =>
        obj.GetComponentInParent<RectTransform>(includeInactive: true)?.Rect ?? default;

    internal float SizeOnAxis(int axis) => axis == 0 ? SizeDelta.X : SizeDelta.Y;

    internal void SetSizeOnAxis(int axis, float size) =>
        SizeDelta = axis == 0 ? SizeDelta with { X = size } : SizeDelta with { Y = size };
}
