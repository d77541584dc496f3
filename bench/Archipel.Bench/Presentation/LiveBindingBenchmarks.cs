/*
 * Measures the bookkeeping of the binding tree without real widgets: republishing a table whose
 * values do not change, and finding nodes by path. Setup registers counting callbacks under each
 * row's keys, publishes the table once and resolves the three lookup paths. The order matters,
 * since the benchmarks are meant to meet values already published and paths already looked up.
 */
using System.Globalization;
using Archipel.Foundation;
using Archipel.Hosting;
using Archipel.Platform;
using Archipel.Platform.Headless;
using Archipel.Presentation;
using BenchmarkDotNet.Attributes;

namespace Archipel.Bench.Presentation;

/// <summary>
/// What the UI shell does every frame: republish the state behind the open dialog, almost all of
/// it unchanged, and look up the paths it publishes under.
/// </summary>
[MemoryDiagnoser]
public class LiveBindingBenchmarks
{
    private const int ROWS = 100;

    /// <summary>
    /// One shared array, so the array lookup does not allocate its argument on each call.
    /// </summary>
    private static readonly string[] IdleShipPath = ["Islands", "Current", "IdleShipCount"];

    private readonly string[] names = new string[ROWS];
    private readonly string[] sprites = new string[ROWS];
    private Scene? scene;
    private LiveBindingManager manager = null!;
    private LiveBindingEventTreeNode table = null!;
    private Action<LiveBindingEventTreeNode, int> publishRow = null!;
    /// <summary>
    /// Gives the callbacks a visible effect; nothing reads the count.
    /// </summary>
    private int heard;

    [GlobalSetup]
    public void Setup()
    {
        scene = new Scene(HeadlessPlatform.Create());
        GameComposition.Compose(ScenePart.Bindings);
        manager = LiveBindingManager.Require;
        for (var i = 0; i < ROWS; i++)
        {
            names[i] = "Island " + i.ToString(CultureInfo.InvariantCulture);
            sprites[i] = "Icons/Resource" + (i % 12).ToString(CultureInfo.InvariantCulture);
        }

        publishRow = PublishRow;
        table = manager.PathToTreeNode("Bench", "Table", true)!;

        // Every row value has a widget listening, as in a shown dialog.
        for (var i = 0; i < ROWS; i++)
        {
            var row = i.ToString(CultureInfo.InvariantCulture);
            // These keys must match those in PublishRow, or the listeners would sit on nodes that
            // receive no values.
            foreach (var key in new[] { "Count", "Level", "Capacity", "Share", "Rate", "Name", "Icon", "Full", "Tint" })
            {
                string[] path = ["Bench", "Table", row, key];
                // Each key gets a listener of all six value types, although PublishRow sends it
                // only one: 100 rows x 9 keys x 6 types make 5,400 callbacks.
                manager.RegisterLiveBinding(path, (int _) => heard++);
                manager.RegisterLiveBindingFloat(path, _ => heard++);
                manager.RegisterLiveBinding(path, (string? _) => heard++);
                manager.RegisterLiveBinding(path, (bool _) => heard++);
                manager.RegisterLiveBindingSprite(path, _ => heard++);
                manager.RegisterLiveBindingColour(path, _ => heard++);
            }
        }

        // The first publication sets the values, so that later ones repeat them. It needs table
        // and publishRow to be assigned already.
        RepublishUnchangedList();
        manager.PathToTreeNode("Sound", true);
        manager.PathToTreeNode("Sound", "Music", true);
        // The same three calls as in the lookup benchmarks, made once here so that a first lookup
        // is not what they measure.
        manager.PathToTreeNode(true, IdleShipPath);
    }

    [GlobalCleanup]
    public void Cleanup() => scene?.Dispose();

    /// <summary>100 rows of 9 values plus each row's visibility flag: 1,000 publications, none changed.</summary>
    [Benchmark]
    public LiveBindingEventTreeNode RepublishUnchangedList() => table.UpdateProceduralList(ROWS, publishRow);

    [Benchmark]
    public LiveBindingEventTreeNode? CachedLookupOneIdentifier() => manager.PathToTreeNode("Sound", true);

    [Benchmark]
    public LiveBindingEventTreeNode? CachedLookupTwoIdentifiers() => manager.PathToTreeNode("Sound", "Music", true);

    [Benchmark]
    public LiveBindingEventTreeNode? CachedLookupPathArray() => manager.PathToTreeNode(true, IdleShipPath);

    private void PublishRow(LiveBindingEventTreeNode row, int i)
    {
        // Values depend on the row index alone, which is what keeps each republication unchanged:
        // row 7 always sends count 21, level 2, share 0.07 and full false. Adding a changing value
        // here would turn the benchmark into a different one.
        row.UpdateInt(i * 3, "Count")
            .UpdateInt(i % 5, "Level")
            .UpdateInt(200, "Capacity")
            .UpdateFloat(i / 100f, "Share")
            .UpdateFloat(1.25f, "Rate")
            .UpdateString(names[i], "Name")
            .UpdateSprite(sprites[i], "Icon")
            .UpdateBool(i % 2 == 0, "Full")
            .UpdateColour(Colour.white, "Tint");
    }
}
