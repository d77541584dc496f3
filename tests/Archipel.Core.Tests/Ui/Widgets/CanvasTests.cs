/*
 * Checks how the canvas turns window pixels into its own units, and what its widgets resolve to in
 * those units: safe areas, hit tests, group alpha, sprite fitting and text sizing. A test builds a
 * small tree with WidgetTree, calls Layout where rectangles matter, then reads the results back.
 * Layout has to come after the tree is built, because the expected rectangles and hits are those
 * it resolves. The text cases rest on the headless measurer, whose glyphs are half the font size
 * wide.
 */
using System.Numerics;
using Archipel.Platform;
using Archipel.Ui.Widgets;

namespace Archipel.Tests.Ui.Widgets;

public sealed class CanvasTests : SceneTest
{
    /// <summary>
    /// Match 0 scales by width / 1080 and match 1 by height / 1920, so 1080 x 2400 at match 1 gives
    /// 2400 / 1920 = 1.25 and a width of 1080 / 1.25 = 864 units. In between the two ratios blend
    /// geometrically: 2160 x 1920 at 0.5 has ratios 2 and 1, giving the square root of 2 rather
    /// than 1.5.
    /// </summary>
    [Theory]
    [InlineData(1080f, 1920f, 0f, 1f, 1080f, 1920f)]
    [InlineData(540f, 960f, 0f, 0.5f, 1080f, 1920f)]
    [InlineData(1080f, 2400f, 0f, 1f, 1080f, 2400f)]
    [InlineData(1080f, 2400f, 1f, 1.25f, 864f, 1920f)]
    [InlineData(2160f, 1920f, 0.5f, 1.4142135f, 1527.3506f, 1357.6450f)]
    [InlineData(1920f, 1080f, 0f, 1.7777778f, 1080f, 607.5f)]
    public void TheCanvasScalesToTheWindow(float width, float height, float match, float scale, float unitsWide, float unitsHigh)
    {
        var canvas = WidgetTree.NewCanvas(width, height);
        canvas.MatchWidthOrHeight = match;

        Assert.Equal(scale, canvas.ScaleFactor, 4);
        Assert.Equal(unitsWide, canvas.Size.X, 2);
        Assert.Equal(unitsHigh, canvas.Size.Y, 2);
        // The far corner of the canvas must land on the far corner of the window. The comparison
        // needs a tolerance because dividing by a scale such as 1.4142135 and multiplying again
        // does not return exact floats.
        Assert.Equal(new Vector2(width, height), canvas.CanvasToScreen(canvas.Size), new ToleranceComparer());
    }

    [Fact]
    public void AnEmptyWindowSizeIsIgnored()
    {
        var canvas = WidgetTree.NewCanvas(720f, 1280f);
        // A zero or NaN size is refused with false and the last good size stays, so no scale is
        // ever worked out from it.
        Assert.False(canvas.SetScreenSize(0f, 0f));
        Assert.False(canvas.SetScreenSize(float.NaN, 100f));
        Assert.Equal(new Vector2(720f, 1280f), canvas.ScreenSize);
    }

    [Theory]
    [InlineData(1080f, 2400f, 100f, 50f)]
    [InlineData(540f, 1200f, 50f, 25f)]
    public void SafeAreaKeepsOutOfTheUnsafeEdgesInCanvasUnits(float width, float height, float topPixels, float bottomPixels)
    {
        var canvas = WidgetTree.NewCanvas(width, height);
        // Insets arrive in pixels and are divided by the scale. At 540 x 1200 the scale is 0.5, so
        // 50 and 25 pixels become 100 and 50 units, the same as in the first case, and one set of
        // expected rectangles serves both.
        canvas.ScreenSafeInsets = new UiPadding(0f, topPixels, 0f, bottomPixels);
        var safe = new SceneObject("Safe", canvas.SceneObject);
        safe.AddComponent<RectTransform>().Stretch();
        safe.AddComponent<SafeArea>();
        var header = new SceneObject("Header", safe);
        var headerRect = header.AddComponent<RectTransform>();
        // Both anchors lie on the top edge of the safe object, so the header starts where the safe
        // area starts, at y 100, and not under the inset.
        headerRect.AnchorMin = Vector2.Zero;
        headerRect.AnchorMax = new Vector2(1f, 0f);
        headerRect.Pivot = Vector2.Zero;
        headerRect.SizeDelta = new Vector2(0f, 200f);
        // This box already lies clear of both insets, so its SafeArea must leave it where it is.
        var middle = WidgetTree.Box(canvas.SceneObject, "Middle", 100f, 100f, 0f, 1000f);
        middle.AddComponent<SafeArea>();

        canvas.Layout();

        // The canvas is 2400 units high in both cases, and 2400 - 100 - 50 leaves 2250.
        Assert.Equal(new UiRect(0f, 100f, 1080f, 2250f), WidgetTree.RectOf(safe));
        Assert.Equal(new UiRect(0f, 100f, 1080f, 200f), WidgetTree.RectOf(header));
        Assert.Equal(new UiRect(0f, 1000f, 100f, 100f), WidgetTree.RectOf(middle));
    }

    [Fact]
    public void HitTestFindsTheTopmostGraphicAndItsOperableWidget()
    {
        var canvas = WidgetTree.NewCanvas();
        var panel = WidgetTree.Box(canvas.SceneObject, "Panel", 1000f, 1000f);
        panel.AddComponent<Image>();
        var buttonObject = WidgetTree.Box(panel, "Button", 200f, 100f, 100f, 100f);
        buttonObject.AddComponent<Image>();
        var button = buttonObject.AddComponent<Button>();
        var caption = WidgetTree.Box(buttonObject, "Caption", 200f, 100f);
        caption.AddComponent<TextLabel>().Text = "OK";
        // The overlay covers x 250 to 350 and y 150 to 250, the button x 100 to 300 and y 100 to
        // 200. The point (260, 160) lies in both, and the overlay wins as the later sibling of the
        // panel.
        var overlay = WidgetTree.Box(canvas.SceneObject, "Overlay", 100f, 100f, 250f, 150f);
        var overlayImage = overlay.AddComponent<Image>();
        canvas.Layout();

        // The caption fills the button and is drawn above it, yet the hit is the button's image,
        // so a label does not take the pointer from its button.
        Assert.Same(buttonObject.GetComponent<Image>(), canvas.HitTest(new Vector2(150f, 150f)));
        Assert.Same(button, canvas.SelectableAt(new Vector2(150f, 150f)));
        Assert.Same(overlayImage, canvas.HitTest(new Vector2(260f, 160f)));
        // A graphic without an operable widget still blocks what lies below it: the search goes up
        // from the graphic that was hit, not on to the next one underneath.
        Assert.Null(canvas.SelectableAt(new Vector2(260f, 160f)));
        Assert.Same(panel.GetComponent<Image>(), canvas.HitTest(new Vector2(900f, 900f)));
        Assert.Null(canvas.HitTest(new Vector2(1050f, 10f)));
        Assert.False(canvas.IsScreenPointOverUI(new Vector2(1050f, 10f)));

        // With BlocksRaycasts off the overlay is passed over, and the same point now reaches the
        // button.
        overlay.AddComponent<AlphaGroup>().BlocksRaycasts = false;
        Assert.Same(button, canvas.SelectableAt(new Vector2(260f, 160f)));
        overlay.Destroy();

        button.Interactable = false;
        // A button that is not interactable is no longer offered as a widget, while an inactive
        // one also stops being hit, so the panel behind it answers.
        Assert.Null(canvas.SelectableAt(new Vector2(150f, 150f)));
        buttonObject.SetActive(false);
        Assert.Same(panel.GetComponent<Image>(), canvas.HitTest(new Vector2(150f, 150f)));
    }

    [Fact]
    public void AlphaMultipliesThroughNestedGroups()
    {
        var canvas = WidgetTree.NewCanvas();
        var dialog = WidgetTree.Box(canvas.SceneObject, "Dialog", 10f, 10f);
        dialog.AddComponent<AlphaGroup>().Alpha = 0.5f;
        var row = WidgetTree.Box(dialog, "Row", 10f, 10f);
        row.AddComponent<AlphaGroup>().Alpha = 0.4f;
        var image = WidgetTree.Box(row, "Icon", 10f, 10f).AddComponent<Image>();
        image.Color = image.Color with { a = 0.5f };

        // The image's own alpha multiplies with both groups: 0.5 x 0.4 x 0.5 = 0.1. Once the inner
        // group ignores its parents, the dialog's 0.5 drops out and 0.4 x 0.5 = 0.2 remains.
        Assert.Equal(0.1f, image.DrawColor.a, 5);
        row.GetComponent<AlphaGroup>()!.IgnoreParentGroups = true;
        Assert.Equal(0.2f, image.DrawColor.a, 5);
    }

    /// <summary>
    /// The box is 200 x 100. A sprite of aspect 4 is limited by the width: 200 / 4 = 50 high, with
    /// (100 - 50) / 2 = 25 above it. Aspect 0.5 is limited by the height and becomes 50 wide at x
    /// 75. Aspect 0 gives no usable shape, so the full box is used.
    /// </summary>
    [Theory]
    [InlineData(false, 2f, 0f, 0f, 200f, 100f)]
    [InlineData(true, 4f, 0f, 25f, 200f, 50f)]
    [InlineData(true, 0.5f, 75f, 0f, 50f, 100f)]
    [InlineData(true, 0f, 0f, 0f, 200f, 100f)]
    public void PreserveAspectCentresTheSpriteInsideItsRectangle(bool preserve, float aspect, float x, float y, float width, float height)
    {
        var canvas = WidgetTree.NewCanvas();
        var image = WidgetTree.Box(canvas.SceneObject, "Icon", 200f, 100f).AddComponent<Image>();
        image.PreserveAspect = preserve;
        canvas.Layout();

        Assert.Equal(new UiRect(x, y, width, height), image.DrawRect(aspect));
    }

    /// <summary>
    /// Ten glyphs on one line are 5 x size wide, so 200 units allow size 40. Wrapped in 60 x 100,
    /// size 30 puts four glyphs on a line and needs three lines, 90 high; size 31 fits only three
    /// and needs four lines, 124 high. The last case fits at no allowed size and stays at the
    /// minimum of 10.
    /// </summary>
    [Theory]
    [InlineData("abcdefghij", false, 200f, 100f, 40f)]
    [InlineData("abcdefghij", false, 1000f, 30f, 30f)]
    [InlineData("abcdefghij", true, 60f, 100f, 30f)]
    [InlineData("abcdefghij", false, 60f, 100f, 12f)]
    [InlineData("abcdefghij", false, 10f, 10f, 10f)]
    public void AutoSizePicksTheLargestFittingWholeSize(string text, bool wrapping, float width, float height, float expected)
    {
        var canvas = WidgetTree.NewCanvas();
        var label = WidgetTree.Box(canvas.SceneObject, "Label", width, height).AddComponent<TextLabel>();
        label.Text = text;
        label.Wrapping = wrapping;
        label.AutoSize = true;
        label.FontSizeMin = 10f;
        label.FontSizeMax = 72f;

        canvas.Layout();

        Assert.Equal(expected, label.ResolvedFontSize);
    }

    /// <summary>
    /// At size 10 a glyph is 5 wide, so 40 units hold eight. Width 0 means no wrapping, and only
    /// the line break splits the text. The emoji case shows that a surrogate pair counts as one
    /// glyph and is never cut in half.
    /// </summary>
    [Theory]
    [InlineData("aaaa bbbb", 40f, new[] { "aaaa", "bbbb" })]
    [InlineData("abcdefghijk", 40f, new[] { "abcdefgh", "ijk" })]
    [InlineData("a\nb c", 0f, new[] { "a", "b c" })]
    [InlineData("aa bb cc", 100f, new[] { "aa bb cc" })]
    [InlineData("aa 😀😀😀😀😀😀😀😀😀", 40f, new[] { "aa", "😀😀😀😀😀😀😀😀", "😀" })]
    public void TextWrapsAtSpacesAndBreaksOverlongWords(string text, float width, string[] expected)
    {
        var lines = TextLayout.Lines(text, 10f, width, new Archipel.Platform.Headless.HeadlessTextMeasurer());
        Assert.Equal(expected, lines);
    }

    private sealed class ToleranceComparer : IEqualityComparer<Vector2>
    {
        public bool Equals(Vector2 a, Vector2 b) => Vector2.Distance(a, b) < 0.01f;

        /// <summary>
        /// Values within the tolerance count as equal and so must share a hash code, which only a
        /// constant can promise.
        /// </summary>
        public int GetHashCode(Vector2 v) => 0;
    }
}
