using Archipel.Persistence;
using BenchmarkDotNet.Attributes;

namespace Archipel.Bench.Archipelago;

/// <summary>
/// What the window's cap on the young generation costs the two long stretches of a return to the
/// 15-island archipelago: the staged load (its longest frame printed as "// longest frame") and
/// the week's replay, per event. Each case runs under the collector's own budget, the baseline,
/// and under the cap, in the same run.
/// </summary>
[MemoryDiagnoser]
[Config(typeof(YoungGenerationConfig))]
public class YoungGenerationBenchmarks
{
    private const int ReplayedEvents = 250 * LoadingManager.DEFAULT_MAX_EVENTS_PER_FRAME;

    private readonly LargeArchipelagoLoadBenchmarks load = new();
    private readonly LargeArchipelagoReplayBenchmarks replay = new() { Islands = 15 };

    [GlobalSetup(Target = nameof(Load))]
    public void SetupLoad() => load.Setup();

    [IterationSetup(Target = nameof(Load))]
    public void NewScene() => load.NewScene();

    [Benchmark]
    public int Load() => load.Load();

    [IterationCleanup(Target = nameof(Load))]
    public void CloseScene() => load.CloseScene();

    [GlobalCleanup(Target = nameof(Load))]
    public void CleanupLoad() => load.Cleanup();

    [GlobalSetup(Target = nameof(ReplayAWeekAway))]
    public void SetupReplay() => replay.Build();

    [IterationSetup(Target = nameof(ReplayAWeekAway))]
    public void Away() => replay.Away();

    [Benchmark(OperationsPerInvoke = ReplayedEvents)]
    public int ReplayAWeekAway() => replay.ReplayAWeekAway();

    [IterationCleanup(Target = nameof(ReplayAWeekAway))]
    public void CloseReplay() => replay.Close();

    [GlobalCleanup(Target = nameof(ReplayAWeekAway))]
    public void CleanupReplay() => replay.Cleanup();
}
