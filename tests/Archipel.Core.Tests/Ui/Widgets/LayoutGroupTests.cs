/*
 * Checks where layout groups put their children and how large they make them, for rows, columns,
 * grids and groups combined with content fitters. A test builds a box with WidgetTree, sets up the
 * group, adds children and calls Layout once, then compares the children's resolved rectangles.
 * The children are given sizes or positions that differ from the expected result where the group
 * is meant to decide them. Expected values are written as flat number arrays and cut into
 * rectangles or corners. Label heights and widths come from the headless text measure.
 */
using System.Numerics;
using Archipel.Platform;
using Archipel.Ui.Widgets;

namespace Archipel.Tests.Ui.Widgets;

public sealed class LayoutGroupTests : SceneTest
{
    // Every group below sits in a 400 x 300 box with padding left 10, top 20, right 30, bottom 40,
    // so the inner area is 360 x 240 at (10, 20), and spacing 5 between children.
    [Theory]
    [InlineData("vertical", TextAnchor.UpperLeft, true, false, new[] { 40f, 50f, 80f }, new[] { 10f, 20f, 100f, 40f, 10f, 65f, 100f, 50f, 10f, 120f, 100f, 80f })]
    [InlineData("vertical", TextAnchor.UpperLeft, true, true, new[] { 40f, 50f, 80f }, new[] { 10f, 20f, 360f, 60f, 10f, 85f, 360f, 70f, 10f, 160f, 360f, 100f })]
    [InlineData("vertical", TextAnchor.MiddleCenter, true, false, new[] { 40f, 50f, 80f }, new[] { 140f, 50f, 100f, 40f, 140f, 95f, 100f, 50f, 140f, 150f, 100f, 80f })]
    [InlineData("vertical", TextAnchor.UpperLeft, true, false, new[] { 110f, 150f, 170f }, new[] { 10f, 20f, 100f, 60f, 10f, 85f, 100f, 80f, 10f, 170f, 100f, 90f })]
    [InlineData("horizontal", TextAnchor.UpperLeft, true, false, new[] { 40f, 50f, 80f }, new[] { 10f, 20f, 40f, 100f, 55f, 20f, 50f, 100f, 110f, 20f, 80f, 100f })]
    [InlineData("horizontal", TextAnchor.LowerRight, false, false, new[] { 40f, 50f, 80f }, new[] { 190f, 160f, 40f, 100f, 235f, 160f, 50f, 100f, 290f, 160f, 80f, 100f })]
    [InlineData("horizontal", TextAnchor.UpperLeft, false, true, new[] { 40f, 50f, 80f }, new[] { 10f, 20f, 40f, 100f, 115f, 20f, 50f, 100f, 230f, 20f, 80f, 100f })]
    public void LineGroupsPlaceChildrenWithPaddingAndSpacing(
        string kind, TextAnchor alignment, bool controlSize, bool forceExpand, float[] mainSizes, float[] expected)
    {
        // Spare room is shared when expansion is on: 240 - 180 = 60 adds 20 to each height, so 40,
        // 50 and 80 become 60, 70 and 100. When the children do not fit, they shrink from
        // preferred towards minimum by one factor: 430 is wanted and 230 is there, so (230 - 30) /
        // 400 = 0.5, and 110 becomes 10 + 100 x 0.5 = 60.
        var canvas = WidgetTree.NewCanvas();
        var box = WidgetTree.Box(canvas.SceneObject, "Box", 400f, 300f);
        HorizontalOrVerticalLayoutGroup group = kind == "vertical"
            ? box.AddComponent<VerticalLayoutGroup>()
            : box.AddComponent<HorizontalLayoutGroup>();
        group.Padding = new UiPadding(10f, 20f, 30f, 40f);
        group.Spacing = 5f;
        group.ChildAlignment = alignment;
        // Without control the group only moves its children. In the last case each slot still
        // grows by 60, but the child keeps its size at the start of the slot, so the second one
        // begins at 10 + 40 + 60 + 5 = 115.
        group.ChildControlWidth = group.ChildControlHeight = controlSize;
        group.ChildForceExpandWidth = group.ChildForceExpandHeight = forceExpand;
        var vertical = kind == "vertical";
        var children = new List<SceneObject>();
        foreach (var main in mainSizes)
        {
            // The start position of 999 lies far outside the box, so a child the group failed to
            // place would show up at once.
            var child = WidgetTree.Box(box, "Child", vertical ? 100f : main, vertical ? main : 100f, x: 999f, y: 999f);
            var element = child.AddComponent<LayoutElement>();
            // The preferred size equals the box's own size, so the same main sizes serve the cases
            // with and without size control. The minimum of 10 matters only in the case that
            // overflows.
            element.PreferredWidth = vertical ? 100f : main;
            element.PreferredHeight = vertical ? main : 100f;
            element.MinWidth = element.MinHeight = 10f;
            children.Add(child);
        }

        canvas.Layout();

        // The sequences are compared in order, so the children must follow one another as they
        // were added.
        Assert.Equal(Rects(expected), children.Select(WidgetTree.RectOf));
    }

    [Fact]
    public void InactiveAndIgnoringChildrenTakeNoPlace()
    {
        var canvas = WidgetTree.NewCanvas();
        var box = WidgetTree.Box(canvas.SceneObject, "Box", 200f, 200f);
        var group = box.AddComponent<VerticalLayoutGroup>();
        // The boxes keep their own sizes here, so the asserted positions depend only on which
        // children are counted.
        group.ChildControlWidth = group.ChildControlHeight = false;
        var first = WidgetTree.Box(box, "First", 50f, 30f);
        WidgetTree.Box(box, "Hidden", 50f, 30f).SetActive(false);
        var badge = WidgetTree.Box(box, "Badge", 20f, 20f, x: 150f, y: 5f);
        // A child that ignores layout is skipped by the group but stays visible and keeps the
        // position it was given, as a badge in a corner needs.
        badge.AddComponent<LayoutElement>().IgnoreLayout = true;
        var last = WidgetTree.Box(box, "Last", 50f, 30f);

        canvas.Layout();

        // Only First stands before Last in the count: 30 is its height, with nothing added for
        // Hidden or Badge.
        Assert.Equal(new UiRect(0f, 30f, 50f, 30f), WidgetTree.RectOf(last));
        Assert.Equal(new UiRect(0f, 0f, 50f, 30f), WidgetTree.RectOf(first));
        Assert.Equal(new UiRect(150f, 5f, 20f, 20f), WidgetTree.RectOf(badge));
    }

    // A 400 x 300 box with padding 10, cells of 100 x 50 and spacing 10 across, 5 down.
    [Theory]
    [InlineData(GridConstraint.Flexible, 0, GridAxis.Horizontal, TextAnchor.UpperLeft, 5, new[] { 10f, 10f, 120f, 10f, 230f, 10f, 10f, 65f, 120f, 65f })]
    [InlineData(GridConstraint.FixedColumnCount, 2, GridAxis.Horizontal, TextAnchor.MiddleCenter, 3, new[] { 95f, 97.5f, 205f, 97.5f, 95f, 152.5f })]
    [InlineData(GridConstraint.FixedRowCount, 2, GridAxis.Vertical, TextAnchor.UpperLeft, 3, new[] { 10f, 10f, 10f, 65f, 120f, 10f })]
    public void GridPlacesChildrenInCells(
        GridConstraint constraint, int count, GridAxis startAxis, TextAnchor alignment, int children, float[] expectedCorners)
    {
        // In the flexible case the inner width is 380, which holds three cells (3 x 100 + 2 x 10 =
        // 320) but not a fourth (430), so the fourth child starts a new row at y 10 + 50 + 5 = 65.
        var canvas = WidgetTree.NewCanvas();
        var box = WidgetTree.Box(canvas.SceneObject, "Box", 400f, 300f);
        var grid = box.AddComponent<GridLayoutGroup>();
        grid.Padding = UiPadding.All(10f);
        grid.CellSize = new Vector2(100f, 50f);
        grid.Spacing = new Vector2(10f, 5f);
        grid.Constraint = constraint;
        grid.ConstraintCount = count;
        // The start axis sets the fill order. Going vertically with two rows, the second child
        // goes below the first and the third opens the next column at x 120.
        grid.StartAxis = startAxis;
        // Alignment moves the block of cells as a whole. Three children in two columns make a
        // block of 210 x 105, centred at x 10 + (380 - 210) / 2 = 95 and y 10 + (280 - 105) / 2 =
        // 97.5. The lone last cell stays in the first column.
        grid.ChildAlignment = alignment;
        // The cells start at 1 x 1, so the asserted 100 x 50 can only come from the grid's
        // CellSize.
        var cells = Enumerable.Range(0, children).Select(i => WidgetTree.Box(box, "Cell" + i, 1f, 1f)).ToList();

        canvas.Layout();

        var expected = expectedCorners.Chunk(2).Select(c => new UiRect(c[0], c[1], 100f, 50f));
        Assert.Equal(expected, cells.Select(WidgetTree.RectOf));
    }

    [Fact]
    public void NestedGroupsAndAFitterSizeAListToItsWrappedText()
    {
        // Headless text: 20-unit glyphs are 10 wide, so a 200-wide label holds 20 characters a line.
        var canvas = WidgetTree.NewCanvas();
        // The list starts with no height. Its width is fixed, and the fitter sets the height from
        // what the group asks for.
        var list = WidgetTree.Box(canvas.SceneObject, "List", 200f, 0f);
        var group = list.AddComponent<VerticalLayoutGroup>();
        group.Padding = UiPadding.All(5f);
        group.Spacing = 10f;
        group.ChildForceExpandWidth = true;
        list.AddComponent<ContentSizeFitter>().VerticalFit = FitMode.PreferredSize;
        var wrapped = Label(list, "aaaa bbbb cccc dddd eeee");
        var single = Label(list, "short");

        // The wrapped height depends on the width a label is given, so widths must be settled
        // before heights, and the children's heights before the list's.
        canvas.Layout();

        // The height adds up as 5 + 40 + 10 + 20 + 5 = 80: padding, two lines, spacing, one line,
        // padding.
        Assert.Equal(new UiRect(0f, 0f, 200f, 80f), WidgetTree.RectOf(list));
        Assert.Equal(new UiRect(5f, 5f, 190f, 40f), WidgetTree.RectOf(wrapped));
        Assert.Equal(new UiRect(5f, 55f, 190f, 20f), WidgetTree.RectOf(single));
        // Padding leaves the labels 190 wide, which is 19 glyphs and exactly the length of the
        // first four words with their spaces.
        Assert.Equal(["aaaa bbbb cccc dddd", "eeee"], wrapped.GetComponent<TextLabel>()!.Lines);
    }

    [Fact]
    public void ARowOfSelfSizingLabelsUsesEachLabelsOwnTextWidth()
    {
        var canvas = WidgetTree.NewCanvas();
        var row = WidgetTree.Box(canvas.SceneObject, "Row", 500f, 100f);
        var group = row.AddComponent<HorizontalLayoutGroup>();
        // Size control is off so that the fitters alone set the label sizes; the group then has to
        // place the labels by those fitted sizes and not by the 0 x 0 they start with.
        group.ChildControlWidth = group.ChildControlHeight = false;
        group.Spacing = 10f;
        var first = Label(row, "abcd");
        var second = Label(row, "ab");
        foreach (var label in new[] { first, second })
        {
            var fitter = label.AddComponent<ContentSizeFitter>();
            fitter.HorizontalFit = FitMode.PreferredSize;
            fitter.VerticalFit = FitMode.PreferredSize;
        }

        canvas.Layout();

        Assert.Equal(new UiRect(0f, 0f, 40f, 20f), WidgetTree.RectOf(first));
        // Four glyphs of 10 make the first label 40 wide, and the spacing of 10 puts the second at
        // 50.
        Assert.Equal(new UiRect(50f, 0f, 20f, 20f), WidgetTree.RectOf(second));
    }

    private static SceneObject Label(SceneObject parent, string text)
    {
        var obj = WidgetTree.Box(parent, "Label", 0f, 0f);
        var label = obj.AddComponent<TextLabel>();
        label.Text = text;
        label.FontSize = 20f;
        return obj;
    }

    /// <summary>
    /// Four numbers make one rectangle, in the order x, y, width, height.
    /// </summary>
    private static IEnumerable<UiRect> Rects(float[] values) =>
        values.Chunk(4).Select(v => new UiRect(v[0], v[1], v[2], v[3]));
}
