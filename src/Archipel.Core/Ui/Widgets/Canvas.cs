using System.Numerics;
using Archipel.Platform;

namespace Archipel.Ui.Widgets;

/// <summary>
/// The root of a widget tree: a virtual portrait canvas of <see cref="ReferenceResolution"/> units
/// scaled to the window. With <see cref="MatchWidthOrHeight"/> 0 the canvas is always as wide as the
/// reference and its height follows the window's shape; with 1 the height is fixed; in between the
/// scale blends the two logarithmically, so doubling either side weighs the same.
/// </summary>
public sealed class Canvas : Component
{
    private Vector2 referenceResolution = new(1080f, 1920f);
    private Vector2 screenSize = new(1080f, 1920f);
    private float matchWidthOrHeight;

    /// <summary>The canvas size in units at a scale factor of 1.</summary>
    public Vector2 ReferenceResolution
    {
        get => referenceResolution;
        set
        {
            if (IsUsableSize(value.X, value.Y))
            {
                referenceResolution = value;
            }
        }
    }

    /// <summary>0 matches the width, 1 the height; clamped to [0, 1].</summary>
    public float MatchWidthOrHeight
    {
        get => matchWidthOrHeight;
        set
        {
            if (!float.IsNaN(value))
            {
                matchWidthOrHeight = Math.Clamp(value, 0f, 1f);
            }
        }
    }

    /// <summary>The window's drawable size in pixels.</summary>
    public Vector2 ScreenSize => screenSize;

    /// <summary>The screen's unsafe edges in pixels; widgets with a <see cref="SafeArea"/> keep out of them.</summary>
    public UiPadding ScreenSafeInsets { get; set; }

    /// <summary>Measures text for auto-sized and content-sized labels; null uses the platform's.</summary>
    public ITextMeasurer? TextMeasurer { get; set; }

    /// <summary>Pixels per canvas unit.</summary>
    public float ScaleFactor
    {
        get
        {
            var logWidth = MathF.Log2(screenSize.X / referenceResolution.X);
            var logHeight = MathF.Log2(screenSize.Y / referenceResolution.Y);
            return MathF.Pow(2f, logWidth + ((logHeight - logWidth) * matchWidthOrHeight));
        }
    }

    /// <summary>The canvas size in units.</summary>
    public Vector2 Size => screenSize / ScaleFactor;

    /// <summary>The part of the canvas clear of the unsafe edges, in units.</summary>
    public UiRect SafeRect
    {
        get
        {
            var scale = ScaleFactor;
            var insets = ScreenSafeInsets;
            return new UiRect(0f, 0f, Size.X, Size.Y).Inset(
                new UiPadding(insets.Left / scale, insets.Top / scale, insets.Right / scale, insets.Bottom / scale));
        }
    }

    /// <summary>Takes the window's new size; a minimised (empty) or invalid size is ignored and false returned.</summary>
    public bool SetScreenSize(float width, float height)
    {
        if (!IsUsableSize(width, height))
        {
            return false;
        }

        screenSize = new Vector2(width, height);
        return true;
    }

    public Vector2 ScreenToCanvas(Vector2 screenPoint) => screenPoint / ScaleFactor;

    public Vector2 CanvasToScreen(Vector2 canvasPoint) => canvasPoint * ScaleFactor;

    /// <summary>
    /// Computes the rectangle of every active object under the canvas: anchors and offsets against
    /// the parent, content-size fitting first, layout groups placing their children, safe-area cuts.
    /// </summary>
    public void Layout()
    {
        var pass = new LayoutPass(TextMeasurer ?? SceneObject.Scene.Platform.TextMeasurer);
        var rect = new UiRect(0f, 0f, Size.X, Size.Y);
        if (SceneObject.GetComponent<SafeArea>() is not null)
        {
            rect = SafeArea.Apply(rect, SafeRect);
        }

        if (SceneObject.GetComponent<RectTransform>() is { } own)
        {
            own.Rect = rect;
        }

        LayoutContents(SceneObject, rect, pass);
    }

    /// <summary>The topmost active graphic that takes the pointer at <paramref name="canvasPoint"/>, or null.</summary>
    public Graphic? HitTest(Vector2 canvasPoint)
    {
        Graphic? top = null;
        HitTest(SceneObject, canvasPoint, ref top);
        return top;
    }

    /// <summary>
    /// The widget the player would operate at <paramref name="canvasPoint"/>: the nearest selectable on
    /// or above the topmost hit graphic, if it can be operated; a panel on top blocks what lies below.
    /// </summary>
    public Selectable? SelectableAt(Vector2 canvasPoint)
    {
        var hit = HitTest(canvasPoint);
        var selectable = hit?.SceneObject.GetComponentInParent<Selectable>();
        return selectable is { IsInteractable: true } ? selectable : null;
    }

    /// <summary>Whether a pointer at <paramref name="screenPoint"/> (pixels) is over a widget.</summary>
    public bool IsScreenPointOverUI(Vector2 screenPoint) => HitTest(ScreenToCanvas(screenPoint)) is not null;

    private static bool IsUsableSize(float width, float height) =>
        float.IsFinite(width) && float.IsFinite(height) && width > 0f && height > 0f;

    private static void HitTest(SceneObject obj, Vector2 point, ref Graphic? top)
    {
        if (!obj.ActiveInHierarchy)
        {
            return;
        }

        foreach (var graphic in obj.GetComponents<Graphic>())
        {
            if (graphic.RaycastTarget && graphic.Rect.Contains(point) && AlphaGroup.AllowsRaycasts(obj))
            {
                top = graphic;
            }
        }

        foreach (var child in obj.Children)
        {
            HitTest(child, point, ref top);
        }
    }

    private void LayoutObject(SceneObject obj, UiRect parentRect, UiRect? assigned, LayoutPass pass)
    {
        if (!obj.ActiveSelf)
        {
            return;
        }

        var transform = obj.GetComponent<RectTransform>();
        UiRect rect;
        if (assigned is { } given)
        {
            rect = given;
        }
        else if (transform is null)
        {
            rect = parentRect;
        }
        else
        {
            FitToContent(obj, transform, parentRect, pass);
            rect = transform.Resolve(parentRect);
        }

        if (obj.GetComponent<SafeArea>() is not null)
        {
            rect = SafeArea.Apply(rect, SafeRect);
        }

        if (transform is not null)
        {
            transform.Rect = rect;
        }

        LayoutContents(obj, rect, pass);
    }

    private void LayoutContents(SceneObject obj, UiRect rect, LayoutPass pass)
    {
        foreach (var label in obj.GetComponents<TextLabel>())
        {
            label.Resolve(rect, pass.Measurer);
        }

        Dictionary<SceneObject, UiRect>? placed = null;
        if (obj.GetComponent<LayoutGroup>() is { } group)
        {
            var layoutChildren = LayoutPass.LayoutChildren(obj);
            var rects = group.Arrange(rect, layoutChildren, pass);
            placed = new Dictionary<SceneObject, UiRect>(ReferenceEqualityComparer.Instance);
            for (var i = 0; i < layoutChildren.Count; i++)
            {
                placed[layoutChildren[i]] = rects[i];
            }
        }

        foreach (var child in obj.Children.ToArray())
        {
            UiRect? assigned = placed is not null && placed.TryGetValue(child, out var r) ? r : null;
            LayoutObject(child, rect, assigned, pass);
        }
    }

    private static void FitToContent(SceneObject obj, RectTransform transform, UiRect parentRect, LayoutPass pass)
    {
        if (obj.GetComponent<ContentSizeFitter>() is not { } fitter)
        {
            return;
        }

        // Width first: a wrapping label's height depends on its width.
        if (fitter.HorizontalFit != FitMode.Unconstrained)
        {
            transform.SetSizeOnAxis(0, FittedSize(obj, 0, 0f, transform, parentRect, fitter.HorizontalFit, pass));
        }

        if (fitter.VerticalFit != FitMode.Unconstrained)
        {
            var width = transform.Resolve(parentRect).Width;
            transform.SetSizeOnAxis(1, FittedSize(obj, 1, width, transform, parentRect, fitter.VerticalFit, pass));
        }
    }

    // The size delta that makes the rectangle as large as its content, whatever its anchors stretch.
    private static float FittedSize(SceneObject obj, int axis, float cross, RectTransform transform, UiRect parentRect, FitMode fit, LayoutPass pass)
    {
        var sizes = pass.Sizes(obj, axis, cross);
        var target = fit == FitMode.MinSize ? sizes.Min : sizes.Preferred;
        var anchorSpan = axis == 0
            ? (transform.AnchorMax.X - transform.AnchorMin.X) * parentRect.Width
            : (transform.AnchorMax.Y - transform.AnchorMin.Y) * parentRect.Height;
        return target - anchorSpan;
    }
}
