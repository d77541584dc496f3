using System.Numerics;
using Archipel.Platform;

namespace Archipel.Ui.Widgets;

/// <summary>
/// A viewport over a taller (or wider) content child: the window clips the content to this
/// object's rectangle, and wheel, drag and touch move the content. The content is the child named
/// <see cref="ContentName"/>; it should fit its own size to its children.
/// </summary>
public sealed class ScrollRect : Component
{
    private Vector2 offset;

    public string ContentName { get; set; } = "Content";

    public bool Vertical { get; set; } = true;

    public bool Horizontal { get; set; }

    /// <summary>Canvas units per wheel step.</summary>
    public float ScrollSensitivity { get; set; } = 120f;

    /// <summary>How far the content is scrolled, in canvas units from its start (positive is down or right).</summary>
    public Vector2 Offset => offset;

    public SceneObject? Content => SceneObject.FindChild(ContentName);

    public UiRect Rect => RectTransform.RectOf(SceneObject);

    /// <summary>The furthest the content can scroll, from the last layout pass.</summary>
    public Vector2 MaxOffset
    {
        get
        {
            if (Content?.GetComponent<RectTransform>() is not { } content)
            {
                return Vector2.Zero;
            }

            var view = Rect;
            return new Vector2(
                Horizontal ? MathF.Max(0f, content.Rect.Width - view.Width) : 0f,
                Vertical ? MathF.Max(0f, content.Rect.Height - view.Height) : 0f);
        }
    }

    /// <summary>Moves the content by <paramref name="delta"/> units, kept inside its range; true when it moved.</summary>
    public bool ScrollBy(Vector2 delta)
    {
        if (!float.IsFinite(delta.X) || !float.IsFinite(delta.Y))
        {
            return false;
        }

        var before = offset;
        offset = Vector2.Clamp(offset + delta, Vector2.Zero, MaxOffset);
        Apply();
        return offset != before;
    }

    /// <summary>Keeps the offset inside the content's range after the content changed size, and places it.</summary>
    public void Clamp()
    {
        offset = Vector2.Clamp(offset, Vector2.Zero, MaxOffset);
        Apply();
    }

    private void Apply()
    {
        if (Content?.GetComponent<RectTransform>() is not { } content)
        {
            return;
        }

        // The content hangs from the viewport's top-left corner; scrolling slides it up or left.
        content.AnchorMin = new Vector2(0f, 0f);
        content.AnchorMax = new Vector2(Horizontal ? 0f : 1f, Vertical ? 0f : 1f);
        content.Pivot = Vector2.Zero;
        content.AnchoredPosition = -offset;
        if (!Horizontal)
        {
            content.SizeDelta = content.SizeDelta with { X = 0f };
        }
    }

    protected override void Awake() => Apply();
}
