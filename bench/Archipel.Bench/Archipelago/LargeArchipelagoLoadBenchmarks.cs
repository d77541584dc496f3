using System.Diagnostics;
using System.Globalization;
using System.Text.Json;
using Archipel.Content;
using Archipel.Hosting;
using Archipel.Persistence;
using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Engines;

namespace Archipel.Bench.Archipelago;

/// <summary>
/// Starting the game on the saved 15-island archipelago: the parse on the worker, the staged
/// records frame by frame and the return online with no time away, beside the bare parse of the
/// same bytes into a document, the least any load must do. Each iteration gets a fresh scene on
/// the same content, so only the load is measured; the longest frame of each load is printed
/// ("// longest frame") in the benchmark's log.
/// </summary>
[MemoryDiagnoser]
[SimpleJob(RunStrategy.Monitoring, launchCount: 1, warmupCount: 1, iterationCount: 10)]
public class LargeArchipelagoLoadBenchmarks
{
    private string folder = null!;
    private byte[] bytes = null!;
    private ContentDatabase content = null!;
    private GameHost host = null!;
    private double longestFrame;
    private int frames;

    [GlobalSetup]
    public void Setup()
    {
        folder = BenchFolders.NewData();
        LargeGame.WriteInto(folder, 15);
        bytes = File.ReadAllBytes(SaveFile.MainPath(folder));
        content = ContentLoader.Load(ContentSchema.ForGame(), BenchFolders.Content());
    }

    // Every case gets the per-iteration scene, so both run as one job and the ratio is computed.
    [IterationSetup]
    public void NewScene() => host = new GameHost(folder, startUtc: LargeGame.Moment, contentFolder: BenchFolders.Content(), content: content);

    /// <summary>The reference: the file's bytes parsed into a document, nothing built from it.</summary>
    [Benchmark(Baseline = true)]
    public int ParseDocument()
    {
        using var document = JsonDocument.Parse(bytes);
        return document.RootElement.GetPropertyCount();
    }

    [Benchmark]
    public int Load()
    {
        // The host's own settling, frame by frame, with each frame timed.
        var watch = new Stopwatch();
        longestFrame = 0;
        frames = 0;
        host.Scene.Start();
        while (host.Game.IsBusy || host.Loading.IsGoingOnline || host.Game.PendingDeferredSaves > 0)
        {
            watch.Restart();
            host.Frame();
            longestFrame = Math.Max(longestFrame, watch.Elapsed.TotalMilliseconds);
            frames++;
        }

        if (!GameManager.IsRunning)
        {
            throw new InvalidOperationException("The archipelago did not load.");
        }

        return host.Islands.Islands.Count;
    }

    [IterationCleanup]
    public void CloseScene()
    {
        host.Dispose();
        if (frames > 0)
        {
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"// longest frame {longestFrame:F1} ms of {frames} frames"));
            frames = 0;
        }
    }

    [GlobalCleanup]
    public void Cleanup() => Directory.Delete(folder, recursive: true);
}
