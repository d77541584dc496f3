using Archipel.Hosting;
using Archipel.Platform;
using Archipel.Platform.Headless;
using Archipel.Presentation;
using Archipel.Ui.Input;
using Archipel.Ui.Layout;
using Archipel.Ui.Widgets;
using BenchmarkDotNet.Attributes;

namespace Archipel.Bench.Ui.Layout;

/// <summary>
/// The interface's own share of a frame: the shipped main screen plus a scroll view of 300 resource
/// chips (a long storage list) laid out and hit-tested for one pointer frame; and building every
/// shipped layout at start-up.
/// </summary>
[MemoryDiagnoser]
public class WidgetFrameBenchmarks
{
    private const int ROWS = 300;

    private Scene? scene;
    private Dictionary<string, string> shipped = null!;
    private WidgetPointer pointer = null!;
    private WidgetPointer hitOnly = null!;
    private Canvas canvas = null!;
    private InputFrame frame = null!;

    [GlobalSetup]
    public void Setup()
    {
        scene = new Scene(HeadlessPlatform.Create());
        GameComposition.Compose(ScenePart.Bindings);
        shipped = LayoutLoader.ReadFolder(BenchFolders.Content());
        var rows = string.Join(", ", Enumerable.Range(0, ROWS).Select(i => "{ \"Include\": \"resource-chip\", \"Name\": \"Row" + i + "\" }"));
        var sources = new Dictionary<string, string>(shipped)
        {
            ["long-list"] = """
                { "Name": "List", "Rect": { "Anchor": [0.5, 0.5], "Size": [800, 1000] },
                  "Components": [ { "Component": "Image" }, { "Component": "ScrollRect" } ],
                  "Children": [ { "Name": "Content",
                    "Components": [ { "Component": "VerticalLayoutGroup", "Spacing": 8, "ChildForceExpandWidth": true },
                                    { "Component": "ContentSizeFitter", "VerticalFit": "PreferredSize" } ],
                    "Children": [ ROWS ] } ] }
                """.Replace("ROWS", rows, StringComparison.Ordinal),
        };
        var layouts = new LayoutManager(sources);
        var root = new SceneObject("UI");
        root.AddComponent<RectTransform>().Stretch();
        canvas = root.AddComponent<Canvas>();
        layouts.Instantiate("main", root);
        layouts.Instantiate("long-list", root);
        SceneObjectRegistry.Of(scene).Update(0f);
        pointer = new WidgetPointer(canvas);
        hitOnly = new WidgetPointer(canvas) { LayoutBeforeHitTest = false };
        frame = new InputFrame { PointerPosition = new ScreenPoint(270f, 480f), ScreenWidth = 540, ScreenHeight = 960, DeltaTime = 1f / 60f };
    }

    [GlobalCleanup]
    public void Cleanup() => scene?.Dispose();

    /// <summary>Layout of the whole tree, scroll clamping and the hit test under the pointer.</summary>
    [Benchmark(Baseline = true)]
    public bool PointerFrame() => pointer.Process(frame);

    /// <summary>The layout pass alone, as the window runs it once a frame before drawing.</summary>
    [Benchmark]
    public void Layout() => canvas.Layout();

    /// <summary>The pointer's work without the layout pass: the window's case.</summary>
    [Benchmark]
    public bool PointerWithoutLayout() => hitOnly.Process(frame);

    /// <summary>Every shipped layout built into templates, as at start-up.</summary>
    [Benchmark]
    public int BuildShippedLayouts() => LayoutLoader.Build(shipped).Count;
}
