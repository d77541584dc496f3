using Archipel.Platform;

namespace Archipel.Ui.Widgets;

/// <summary>
/// Lines children up along one axis with <see cref="Spacing"/> between them. Along that axis a child
/// gets its preferred size, squeezed towards its minimum when space is short and grown by its flexible
/// share when space is left; across it, the group's inner size bounded by the child's sizes. A size the
/// group does not control stays the child's own, and the child is aligned in the space it was given.
/// </summary>
public abstract class HorizontalOrVerticalLayoutGroup : LayoutGroup
{
    public float Spacing { get; set; }

    public bool ChildControlWidth { get; set; } = true;

    public bool ChildControlHeight { get; set; } = true;

    /// <summary>Every child counts as at least flexible 1 in width, sharing out the spare width.</summary>
    public bool ChildForceExpandWidth { get; set; }

    public bool ChildForceExpandHeight { get; set; }

    private protected abstract int MainAxis { get; }

    internal override LayoutSizes CalculateSizes(IReadOnlyList<SceneObject> children, int axis, float crossSize, LayoutPass pass)
    {
        float min = 0f, preferred = 0f, flexible = 0f;
        var main = axis == MainAxis;
        foreach (var child in children)
        {
            // A child's height depends on its width: the whole inner width in a column, its own in a row.
            var childCross = axis == 0 ? 0f
                : MainAxis == 1 ? crossSize - PaddingOnAxis(0)
                : ChildSizes(child, 0, 0f, pass).Preferred;
            var sizes = ChildSizes(child, axis, childCross, pass);
            if (main)
            {
                min += sizes.Min;
                preferred += sizes.Preferred;
                flexible += sizes.Flexible;
            }
            else
            {
                min = MathF.Max(min, sizes.Min);
                preferred = MathF.Max(preferred, sizes.Preferred);
                flexible = MathF.Max(flexible, sizes.Flexible);
            }
        }

        var extra = PaddingOnAxis(axis) + (main && children.Count > 1 ? Spacing * (children.Count - 1) : 0f);
        return new LayoutSizes(min + extra, preferred + extra, flexible);
    }

    internal override UiRect[] Arrange(UiRect rect, IReadOnlyList<SceneObject> children, LayoutPass pass)
    {
        var n = children.Count;
        var positions = new float[2][];
        var sizes = new float[2][];

        // Widths first: a wrapping label's height depends on the width it gets.
        var crossOfChild = new float[n];
        for (var axis = 0; axis < 2; axis++)
        {
            positions[axis] = new float[n];
            sizes[axis] = new float[n];
            var inner = (axis == 0 ? rect.Width : rect.Height) - PaddingOnAxis(axis);
            var childSizes = new LayoutSizes[n];
            var own = new float[n];
            for (var i = 0; i < n; i++)
            {
                childSizes[i] = ChildSizes(children[i], axis, axis == 1 ? crossOfChild[i] : 0f, pass);
                own[i] = pass.OwnSize(children[i], axis, axis == 1 ? crossOfChild[i] : 0f);
            }

            if (axis == MainAxis)
            {
                ArrangeMain(axis, inner, childSizes, own, positions[axis], sizes[axis]);
            }
            else
            {
                ArrangeCross(axis, inner, childSizes, own, positions[axis], sizes[axis]);
            }

            if (axis == 0)
            {
                Array.Copy(sizes[0], crossOfChild, n);
            }
        }

        var rects = new UiRect[n];
        for (var i = 0; i < n; i++)
        {
            rects[i] = new UiRect(rect.X + positions[0][i], rect.Y + positions[1][i], sizes[0][i], sizes[1][i]);
        }

        return rects;
    }

    private bool Controls(int axis) => axis == 0 ? ChildControlWidth : ChildControlHeight;

    private bool ForceExpand(int axis) => axis == 0 ? ChildForceExpandWidth : ChildForceExpandHeight;

    private LayoutSizes ChildSizes(SceneObject child, int axis, float crossSize, LayoutPass pass)
    {
        var sizes = Controls(axis)
            ? pass.Sizes(child, axis, crossSize)
            : new LayoutSizes(pass.OwnSize(child, axis, crossSize), pass.OwnSize(child, axis, crossSize), 0f);
        return ForceExpand(axis) ? sizes with { Flexible = MathF.Max(sizes.Flexible, 1f) } : sizes;
    }

    private void ArrangeMain(int axis, float inner, LayoutSizes[] childSizes, float[] own, float[] positions, float[] sizes)
    {
        var n = childSizes.Length;
        var spacingTotal = n > 1 ? Spacing * (n - 1) : 0f;
        var available = inner - spacingTotal;
        float sumMin = 0f, sumPreferred = 0f, sumFlexible = 0f;
        foreach (var s in childSizes)
        {
            sumMin += s.Min;
            sumPreferred += MathF.Max(s.Min, s.Preferred);
            sumFlexible += s.Flexible;
        }

        // Short of space: every child shrinks by the same share of its preferred-to-minimum range.
        var squeeze = 1f;
        if (available < sumPreferred && sumPreferred > sumMin)
        {
            squeeze = Math.Clamp((available - sumMin) / (sumPreferred - sumMin), 0f, 1f);
        }

        var extra = MathF.Max(0f, available - sumPreferred);
        var slots = new float[n];
        var used = spacingTotal;
        for (var i = 0; i < n; i++)
        {
            var s = childSizes[i];
            var preferred = MathF.Max(s.Min, s.Preferred);
            slots[i] = s.Min + ((preferred - s.Min) * squeeze);
            if (sumFlexible > 0f)
            {
                slots[i] += extra * s.Flexible / sumFlexible;
            }

            used += slots[i];
        }

        var alignment = ChildAlignment.Fraction(axis);
        var position = PaddingStart(axis) + ((inner - used) * alignment);
        for (var i = 0; i < n; i++)
        {
            sizes[i] = Controls(axis) ? slots[i] : own[i];
            positions[i] = position + ((slots[i] - sizes[i]) * alignment);
            position += slots[i] + Spacing;
        }
    }

    private void ArrangeCross(int axis, float inner, LayoutSizes[] childSizes, float[] own, float[] positions, float[] sizes)
    {
        var alignment = ChildAlignment.Fraction(axis);
        for (var i = 0; i < childSizes.Length; i++)
        {
            var s = childSizes[i];
            var upper = s.Flexible > 0f ? inner : MathF.Min(inner, MathF.Max(s.Min, s.Preferred));
            var size = Controls(axis) ? MathF.Max(s.Min, upper) : own[i];
            sizes[i] = size;
            positions[i] = PaddingStart(axis) + ((inner - size) * alignment);
        }
    }
}
