/*
 * Checks how WindowTargets turns the name of a widget or field into a window point, or into a
 * reason why it can't. The constructor builds a small widget tree on a UiLayer and composes a map
 * without content. The tests then ask TryLocate for paths that are found, ambiguous, hidden,
 * covered or missing. xUnit creates the class anew for each case, so a test may change the layer
 * freely, and Dispose ends the scene afterwards.
 */
using System.Numerics;
using Archipel.Desktop.Input;
using Archipel.Desktop.Rendering.Ui;
using Archipel.Foundation;
using Archipel.Hosting;
using Archipel.Platform;
using Archipel.Platform.Headless;
using Archipel.Ui.Input;
using Archipel.Ui.Map;
using Archipel.Ui.Widgets;

namespace Archipel.Desktop.Tests.Input;

public sealed class WindowTargetsTests : IDisposable
{
    /// <summary>
    /// As a field initializer this runs before the constructor's body, so the scene exists when the
    /// widgets are created.
    /// </summary>
    private readonly Scene scene = new(HeadlessPlatform.Create());
    private readonly UiLayer layer;
    private readonly WindowTargets targets;

    // A 540 x 960 window over the 1080 x 1920 canvas: a menu of two buttons, a list of three
    // entries of which the last is hidden, and a veil over the right half of the second entry.
    public WindowTargetsTests()
    {
        layer = new UiLayer(new Shell());
        layer.Fit(540, 960);
        var main = Box(layer.Root, "Main", 1080, 1920, 0, 0, graphic: false);
        var menu = Box(main, "CornerMenu", 200, 400, 860, 1000, graphic: false);
        Box(menu, "Construction", 200, 200, 0, 0);
        Box(menu, "Settings", 200, 200, 0, 200);
        var list = Box(main, "List", 800, 600, 0, 0, graphic: false);
        Box(list, "Entry", 800, 200, 0, 0);
        Box(list, "Entry", 800, 200, 0, 200);
        Box(list, "Entry", 800, 200, 0, 400).SetActive(false);
        Box(main, "Veil", 400, 200, 400, 200);
        layer.Canvas.Layout();
        GameComposition.Compose(ScenePart.Prefabs | ScenePart.Generator | ScenePart.Islands | ScenePart.Map, new GameDevices { WithoutContent = true });
        // Fetched only after Compose, which sets up the map part.
        var map = MapManager.Require;
        targets = new WindowTargets(layer, new InputManager(map, layer), map);
    }

    public void Dispose() => scene.Dispose();

    /// <summary>
    /// Canvas units are halved for the window: Construction spans 860 to 1060 and 1000 to 1200, so
    /// its middle (960, 1100) becomes (480, 550). The index counts from 1, so Entry[1] is the top
    /// entry.
    /// </summary>
    [Theory]
    [InlineData("Construction", 480f, 550f)]
    [InlineData("CornerMenu/Settings", 480f, 650f)]
    [InlineData("Main/CornerMenu/Settings", 480f, 650f)]
    [InlineData("List/Entry[1]", 200f, 50f)]
    public void AWidgetIsFoundAtItsMiddleInWindowPixels(string path, float x, float y)
    {
        Assert.True(targets.TryLocate(ScriptTarget.Widget(path), out var at, out var reason), reason);
        Assert.Equal(new ScreenPoint(x, y), at);
    }

    /// <summary>
    /// Each path part must match a whole name, so 'Menu' does not match 'CornerMenu'. The hidden
    /// third entry is not counted, which leaves two for 'Entry' and none for 'Entry[3]'. The second
    /// entry's middle (400, 300) lies on the veil's left edge and already counts as covered.
    /// </summary>
    [Theory]
    [InlineData("Nowhere", "no widget of that name is shown")]
    [InlineData("Menu/Construction", "no shown widget has that path; shown are Main/CornerMenu/Construction")]
    [InlineData("Entry", "it names 2 shown widgets (Main/List/Entry, Main/List/Entry); give more of its path")]
    [InlineData("Entry[3]", "no shown widget has that path")]
    [InlineData("Entry[2]", "'Main/Veil' lies over its middle")]
    public void AWidgetThatIsNotThereOrCoveredIsRefusedWithTheReason(string path, string expected)
    {
        Assert.False(targets.TryLocate(ScriptTarget.Widget(path), out _, out var reason));
        Assert.StartsWith(expected, reason, StringComparison.Ordinal);
    }

    [Fact]
    public void NothingIsFoundWhileTheGameIsNotShownNorAFieldWithoutAnIsland()
    {
        Assert.False(targets.TryLocate(ScriptTarget.FieldFromStart(GridCoordinate.zero), out _, out var reason));
        Assert.Equal("no island is shown", reason);

        // Construction is found while the layer is shown, so the refusal comes from this flag
        // alone.
        layer.IsShown = false;
        Assert.False(targets.TryLocate(ScriptTarget.Widget("Construction"), out _, out reason));
        Assert.Contains("not shown yet", reason, StringComparison.Ordinal);
    }

    private static SceneObject Box(SceneObject parent, string name, float width, float height, float x, float y, bool graphic = true)
    {
        var obj = new SceneObject(name, parent);
        var rect = obj.AddComponent<RectTransform>();
        // With a zero pivot, x and y place the box's corner rather than its middle, measured from
        // the parent's corner.
        rect.Pivot = Vector2.Zero;
        rect.Pin(Vector2.Zero, new Vector2(width, height), new Vector2(x, y));
        if (graphic)
        {
            obj.AddComponent<Image>();
        }

        return obj;
    }

    private sealed class Shell : IInputTarget
    {
        public bool IsPortrait => true;

        public void ExecuteFieldClick(WorldPoint position)
        {
        }

        public void ExecuteHoldField(WorldPoint position)
        {
        }

        public void ExecuteBack()
        {
        }

        public bool IsCursorOverUI(InputFrame input) => false;
    }
}
