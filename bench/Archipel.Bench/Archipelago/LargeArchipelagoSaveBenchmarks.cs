using Archipel.Hosting;
using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Engines;

namespace Archipel.Bench.Archipelago;

/// <summary>
/// Saving the 15-island, 5,000-building archipelago over its main file, as after a player's action:
/// the whole save on the frame (how the headless host saves, and how the window saved before),
/// the share of the main thread when the window's save runs on the worker (the game held and the
/// worker started; its serialising and writing are waited for after each measurement), and how
/// long the game holds still for the worker's reading.
/// </summary>
[MemoryDiagnoser]
[SimpleJob(RunStrategy.Monitoring, launchCount: 1, warmupCount: 2, iterationCount: 10)]
public class LargeArchipelagoSaveBenchmarks
{
    private string folder = null!;
    private GameHost host = null!;

    [GlobalSetup]
    public void Setup()
    {
        folder = BenchFolders.NewData();
        host = LargeGame.Open(folder, 15);
    }

    [Benchmark(Baseline = true)]
    public long Save()
    {
        host.Game.SavesOnWorker = false;
        host.Save();
        return new FileInfo(host.Game.MainFilePath).Length;
    }

    // The request, then the life cycle's update that holds the game and starts the worker.
    [Benchmark]
    public bool MainThreadShare()
    {
        host.Game.SavesOnWorker = true;
        host.Game.SaveGame();
        host.Game.Update(GameHost.FRAME_SECONDS);
        return host.Game.IsHoldingForSave;
    }

    // How long the game holds still for the worker, frames drawing meanwhile: until the record is read.
    [Benchmark]
    public bool HeldWhileReading()
    {
        host.Game.SavesOnWorker = true;
        host.Game.SaveGame();
        host.Game.Update(GameHost.FRAME_SECONDS);
        while (host.Game.Store.IsReadingGame)
        {
            System.Threading.Thread.SpinWait(100);
        }

        return host.Game.IsHoldingForSave;
    }

    // After every case, so they run as one job and their ratios are of one run.
    [IterationCleanup]
    public void WaitForTheWorker() => host.Game.FinishPendingSave();

    [GlobalCleanup]
    public void Cleanup()
    {
        host.Dispose();
        Directory.Delete(folder, recursive: true);
    }
}
