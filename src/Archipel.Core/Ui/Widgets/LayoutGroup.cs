using Archipel.Platform;

namespace Archipel.Ui.Widgets;

/// <summary>
/// Places its active children (those without an ignoring <see cref="LayoutElement"/>) inside its
/// rectangle less the padding, overriding their anchors. Children are laid out in sibling order.
/// </summary>
public abstract class LayoutGroup : Component
{
    public UiPadding Padding { get; set; }

    public TextAnchor ChildAlignment { get; set; } = TextAnchor.UpperLeft;

    /// <summary>The group's own sizes along <paramref name="axis"/>, from its children.</summary>
    internal abstract LayoutSizes CalculateSizes(IReadOnlyList<SceneObject> children, int axis, float crossSize, LayoutPass pass);

    /// <summary>The rectangle of each child, in order, inside <paramref name="rect"/>.</summary>
    internal abstract UiRect[] Arrange(UiRect rect, IReadOnlyList<SceneObject> children, LayoutPass pass);

    internal float PaddingOnAxis(int axis) => axis == 0 ? Padding.Horizontal : Padding.Vertical;

    internal float PaddingStart(int axis) => axis == 0 ? Padding.Left : Padding.Top;
}
