using BenchmarkDotNet.Configs;
using BenchmarkDotNet.Engines;
using BenchmarkDotNet.Jobs;

namespace Archipel.Bench.Archipelago;

/// <summary>
/// The same cases under the collector's own young-generation budget (the baseline) and under the
/// 6 MB cap the window ships with, in one run, so the table shows what the cap costs.
/// </summary>
internal sealed class YoungGenerationConfig : ManualConfig
{
    /// <summary>The window's cap, as its runtime configuration gives it (System.GC.Gen0MaxBudget).</summary>
    public const string CAP = "0x600000";

    public YoungGenerationConfig()
    {
        var measured = Job.Default
            .WithStrategy(RunStrategy.Monitoring)
            .WithLaunchCount(1)
            .WithWarmupCount(1)
            .WithIterationCount(8);
        AddJob(measured.WithId("CollectorBudget").AsBaseline());
        AddJob(measured.WithId("Young6MB").WithEnvironmentVariable("DOTNET_GCGen0MaxBudget", CAP));
    }
}
