/*
 * Measures publishing a dialog's model into bound widgets, once with values that stay the same and
 * once with values that all differ. Setup prepares two sets of row texts and icons, builds a list
 * whose items come from a template, publishes once and updates the scene until the items exist.
 * Both benchmarks then publish the same rows through PublishRow; the shared variant field picks
 * the set, and flipping it beforehand is the only difference between them.
 */
using System.Globalization;
using Archipel.Hosting;
using Archipel.Platform;
using Archipel.Platform.Headless;
using Archipel.Presentation;
using Archipel.Presentation.Bindings;
using Archipel.Ui.Widgets;
using BenchmarkDotNet.Attributes;

namespace Archipel.Bench.Presentation;

/// <summary>
/// A frame of the largest dialog: its model republished into a tree that about 300 bound widgets
/// (60 list items of five bindings each, made from a template) listen to.
/// </summary>
[MemoryDiagnoser]
public class BindingComponentBenchmarks
{
    private const int ROWS = 60;

    /// <summary>
    /// The first index is the variant, the second the row. The strings are built once in setup, so
    /// formatting them does not count towards the measured time or allocations.
    /// </summary>
    private readonly string[][] names = [new string[ROWS], new string[ROWS]];
    private readonly string[][] icons = [new string[ROWS], new string[ROWS]];
    private Scene? scene;
    private LiveBindingEventTreeNode dialog = null!;
    /// <summary>
    /// Kept in a field because converting the method to a delegate at each call would allocate, and
    /// the memory figures would include it.
    /// </summary>
    private Action<LiveBindingEventTreeNode, int> publishRow = null!;
    private int variant;

    [GlobalSetup]
    public void Setup()
    {
        scene = new Scene(HeadlessPlatform.Create());
        GameComposition.Compose(ScenePart.Bindings);
        for (var i = 0; i < ROWS; i++)
        {
            var row = i.ToString(CultureInfo.InvariantCulture);
            names[0][i] = "Resource " + row;
            names[1][i] = "Ressource " + row;
            icons[0][i] = "icons/Resource" + (i % 12).ToString(CultureInfo.InvariantCulture);
            // Shifted by one icon, so a row's two variants always differ: row 11 has Resource11 in
            // one and Resource0 in the other.
            icons[1][i] = "icons/Resource" + ((i + 1) % 12).ToString(CultureInfo.InvariantCulture);
        }

        var root = new SceneObject("IslandStorage");
        root.AddComponent(new LiveBindingBoolean { Identifier = "IslandStorage" });
        var list = new SceneObject("Items", root);
        list.AddComponent(new LiveBindingList { Identifier = ".Items", Parent = root, ListItemPrefab = ItemTemplate() });

        publishRow = PublishRow;
        dialog = LiveBindingManager.T("IslandStorage");
        // Moves variant from 0 to 1 and publishes the first rows; it needs publishRow and dialog,
        // which are set just above.
        RepublishEveryValueChanged();
        SceneObjectRegistry.Of(scene).Update(0f);
        SceneObjectRegistry.Of(scene).Update(0f);
        // Guards the measurement: without the 60 items, the benchmarks would publish to a tree
        // with too few listeners.
        if (list.Children.Count != ROWS)
        {
            throw new InvalidOperationException("The dialog did not build its items.");
        }
    }

    [GlobalCleanup]
    public void Cleanup() => scene?.Dispose();

    /// <summary>What almost every frame does: the whole dialog republished, nothing changed.</summary>
    [Benchmark(Baseline = true)]
    public LiveBindingEventTreeNode RepublishUnchanged() =>
        dialog.UpdateProceduralList(ROWS, publishRow, "Items");

    /// <summary>The worst frame: every one of the 300 bound values changed.</summary>
    [Benchmark]
    public LiveBindingEventTreeNode RepublishEveryValueChanged()
    {
        // Alternates between 0 and 1, so two successive calls never publish the same row values.
        variant = 1 - variant;
        return dialog.UpdateProceduralList(ROWS, publishRow, "Items");
    }

    private static SceneObject ItemTemplate()
    {
        var item = SceneObject.CreateTemplate("Item");
        item.AddComponent(new LiveBindingBoolean());
        // The identifiers set on these children, without their leading dot, must match the keys
        // PublishRow uses; a renamed key has to change in both places.
        Child(item, "Name", new TextLabel(), new LiveBindingString { Identifier = ".Name", ParentPath = ".." });
        Child(item, "Amount", new TextLabel(), new LiveBindingInt { Identifier = ".Amount", ParentPath = "..", IntToText = [new() { Value = 0, Text = "-" }] });
        Child(item, "Icon", new Image(), new LiveBindingSprite { Identifier = ".Icon", ParentPath = ".." });
        Child(item, "Fill", new AlphaGroup(), new LiveBindingFloat { Identifier = ".Fill", ParentPath = "..", ControlsCanvasGroup = true });
        Child(item, "Full", new Image(), new LiveBindingBoolean { Identifier = ".Full", ParentPath = "..", ControlsIsActive = false, ControlsImageColor = true, FalseImageColor = new(1f, 0.3f, 0.3f) });
        return item;
    }

    private static void Child(SceneObject parent, string name, Component widget, LiveBindingBase binding)
    {
        var child = new SceneObject(name, parent);
        child.AddComponent(widget);
        child.AddComponent(binding);
    }

    private void PublishRow(LiveBindingEventTreeNode row, int i)
    {
        // Each value depends on variant. Row 12 publishes amount 84, fill 0.2 and full true for
        // variant 0, then 85, about 0.217 and false for variant 1. Fill stays within 0 to 1,
        // reaching 1 in row 59 of variant 1.
        row.UpdateString(names[variant][i], "Name")
            .UpdateInt((i * 7) + variant, "Amount")
            .UpdateSprite(icons[variant][i], "Icon")
            .UpdateFloat((i + variant) / (float)ROWS, "Fill")
            .UpdateBool(((i + variant) % 2) == 0, "Full");
    }
}
