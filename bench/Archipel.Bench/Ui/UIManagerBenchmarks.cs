using Archipel.Bench.Persistence;
using Archipel.Hosting;
using Archipel.Ui;
using BenchmarkDotNet.Attributes;

namespace Archipel.Bench.Ui;

/// <summary>
/// One frame of the shell with a dialog (or the field panel of a sawmill) open over a colony of
/// 500 buildings: everything the open screen shows is republished, unchanged values included.
/// </summary>
[MemoryDiagnoser]
public class UIManagerBenchmarks
{
    private string folder = null!;
    private GameHost host = null!;
    private UIManager ui = null!;

    /// <summary>What is open: a dialog's name, or "FieldPanel".</summary>
    [Params("Construction", "IslandStorage", "Population", "Garrison", "Settings", "FieldPanel")]
    public string Open { get; set; } = "";

    [GlobalSetup]
    public void Setup()
    {
        folder = BenchFolders.NewData();
        host = Colony.Build(folder);
        ui = UIManager.Require;
        if (Open == "FieldPanel")
        {
            ui.OpenFieldMenu(host.ActiveIsland.Grid.Values.First(field => field.Object?.Prefab.Identifier == "Sawmill"));
        }
        else
        {
            ui.OpenDialog(Enum.Parse<EnumDialog>(Open));
        }

        ui.Update(1f / 60f);
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        host.Dispose();
        Directory.Delete(folder, recursive: true);
    }

    [Benchmark]
    public void Frame() => ui.Update(1f / 60f);
}
