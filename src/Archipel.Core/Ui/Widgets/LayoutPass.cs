using Archipel.Platform;

namespace Archipel.Ui.Widgets;

/// <summary>The size queries of one canvas layout pass.</summary>
internal sealed class LayoutPass(ITextMeasurer measurer)
{
    public ITextMeasurer Measurer { get; } = measurer;

    /// <summary>The children a layout group places: active and not ignoring layout.</summary>
    public static List<SceneObject> LayoutChildren(SceneObject parent)
    {
        var result = new List<SceneObject>(parent.Children.Count);
        foreach (var child in parent.Children)
        {
            if (child.ActiveSelf && !(child.GetComponent<LayoutElement>()?.IgnoreLayout ?? false))
            {
                result.Add(child);
            }
        }

        return result;
    }

    /// <summary>
    /// What <paramref name="obj"/> asks for along <paramref name="axis"/>: from its layout group or its
    /// label, overridden by its layout element. <paramref name="crossSize"/> is its width when asking
    /// for a height (a wrapping label needs it); 0 when unknown.
    /// </summary>
    public LayoutSizes Sizes(SceneObject obj, int axis, float crossSize)
    {
        var sizes = default(LayoutSizes);
        var group = obj.GetComponent<LayoutGroup>();
        if (group is not null)
        {
            sizes = group.CalculateSizes(LayoutChildren(obj), axis, crossSize, this);
        }
        else if (obj.GetComponent<TextLabel>() is { } label)
        {
            var preferred = axis == 0 ? label.PreferredWidth(Measurer) : label.PreferredHeight(crossSize, Measurer);
            sizes = new LayoutSizes(0f, preferred, 0f);
        }

        if (obj.GetComponent<LayoutElement>() is { } element)
        {
            sizes = element.Apply(sizes, axis);
        }

        return sizes with { Preferred = MathF.Max(sizes.Min, sizes.Preferred) };
    }

    /// <summary>The size <paramref name="obj"/> takes by itself: its content size when it fits to content, else its own size.</summary>
    public float OwnSize(SceneObject obj, int axis, float crossSize)
    {
        var fit = obj.GetComponent<ContentSizeFitter>()?.Fit(axis) ?? FitMode.Unconstrained;
        if (fit != FitMode.Unconstrained)
        {
            // A height needs the width first; a width needs nothing from the other axis.
            var cross = axis == 1 && crossSize <= 0f ? OwnSize(obj, 0, 0f) : crossSize;
            var sizes = Sizes(obj, axis, cross);
            return fit == FitMode.MinSize ? sizes.Min : sizes.Preferred;
        }

        return obj.GetComponent<RectTransform>()?.SizeOnAxis(axis) ?? 0f;
    }
}
