/*
 * Checks how anchors, pivot, size and offsets resolve to a rectangle inside a parent. The first
 * test configures a fresh transform for one named placement and resolves it directly against a
 * fixed parent, so no canvas or layout pass is involved. The second covers the offset setters,
 * which must work together without disturbing each other.
 */
using System.Numerics;
using Archipel.Ui.Widgets;

namespace Archipel.Tests.Ui.Widgets;

public sealed class RectTransformTests : SceneTest
{
    /// <summary>
    /// The origin is not zero and the sides differ, so leaving out the parent's position or mixing
    /// up the axes changes the result.
    /// </summary>
    private static readonly UiRect Parent = new(100f, 200f, 1000f, 2000f);

    public enum Placement
    {
        PinnedCentre,
        PinnedTopLeft,
        PinnedBottomRight,
        StretchedWithPadding,
        StretchedAcrossTheTop,
    }

    /// <summary>
    /// Pinned to the centre, the anchor point is (600, 1200), and half the size is taken off to
    /// give (550, 1175). At the bottom right the corner (1100, 2200) moves by -10, and with the
    /// pivot at One the full 100 is taken off: (990, 2090).
    /// </summary>
    [Theory]
    [InlineData(Placement.PinnedCentre, 550f, 1175f, 100f, 50f)]
    [InlineData(Placement.PinnedTopLeft, 110f, 220f, 100f, 50f)]
    [InlineData(Placement.PinnedBottomRight, 990f, 2090f, 100f, 100f)]
    [InlineData(Placement.StretchedWithPadding, 110f, 220f, 960f, 1940f)]
    [InlineData(Placement.StretchedAcrossTheTop, 110f, 205f, 980f, 80f)]
    public void AnchorsAndOffsetsPlaceTheRectangle(Placement placement, float x, float y, float width, float height)
    {
        var rect = new Archipel.Platform.SceneObject("Widget").AddComponent<RectTransform>();
        switch (placement)
        {
            case Placement.PinnedCentre:
                rect.Pin(new Vector2(0.5f, 0.5f), new Vector2(100f, 50f));
                break;
            case Placement.PinnedTopLeft:
                rect.Pivot = Vector2.Zero;
                rect.Pin(Vector2.Zero, new Vector2(100f, 50f), new Vector2(10f, 20f));
                break;
            case Placement.PinnedBottomRight:
                rect.Pivot = Vector2.One;
                rect.Pin(Vector2.One, new Vector2(100f, 100f), new Vector2(-10f, -10f));
                break;
            case Placement.StretchedWithPadding:
                // The uneven pivot must have no effect: padding alone decides the edges, giving a
                // width of 1000 - 10 - 30 = 960.
                rect.Pivot = new Vector2(0.3f, 0.8f);
                rect.Stretch(new UiPadding(10f, 20f, 30f, 40f));
                break;
            case Placement.StretchedAcrossTheTop:
                rect.AnchorMin = Vector2.Zero;
                rect.AnchorMax = new Vector2(1f, 0f);
                rect.Pivot = new Vector2(0.5f, 0f);
                // On a stretched axis the size is added to the anchor span, so the width is 1000 -
                // 20 = 980. Vertically the anchors coincide and 80 is the height itself.
                rect.SizeDelta = new Vector2(-20f, 80f);
                rect.AnchoredPosition = new Vector2(0f, 5f);
                break;
        }

        Assert.Equal(new UiRect(x, y, width, height), rect.Resolve(Parent));
    }

    [Fact]
    public void SettingOneOffsetKeepsTheOtherCorner()
    {
        var rect = new Archipel.Platform.SceneObject("Widget").AddComponent<RectTransform>();
        // An off-centre pivot makes the test stricter, since a change of size then moves the two
        // corners by different amounts unless the position is corrected too.
        rect.Pivot = new Vector2(0.25f, 0.75f);
        rect.OffsetMin = new Vector2(10f, 20f);
        rect.OffsetMax = new Vector2(110f, 70f);
        rect.OffsetMin = new Vector2(30f, 40f);

        Assert.Equal(new Vector2(110f, 70f), rect.OffsetMax);
        // The size shrinks from 100 x 50 to 110 - 30 = 80 by 70 - 40 = 30.
        Assert.Equal(new Vector2(80f, 30f), rect.SizeDelta);
    }
}
