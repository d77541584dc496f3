using BenchmarkDotNet.Configs;
using BenchmarkDotNet.Engines;
using BenchmarkDotNet.Jobs;
using BenchmarkDotNet.Toolchains.InProcess.Emit;

namespace Archipel.Bench.Memory;

/// <summary>
/// In this process, so the memory columns can read what the iterations recorded; one warm-up load
/// and five measured ones, each on a fresh scene.
/// </summary>
internal sealed class LoadedGameMemoryConfig : ManualConfig
{
    public LoadedGameMemoryConfig()
    {
        AddJob(Job.Default
            .WithStrategy(RunStrategy.Monitoring)
            .WithLaunchCount(1)
            .WithWarmupCount(1)
            .WithIterationCount(5)
            .WithToolchain(InProcessEmitToolchain.Instance));
        AddColumn(
            new MemoryColumn("Committed", committed: true, "Managed heap the GC has committed when the load ends, over the scene before it (median)"),
            new MemoryColumn("Held", committed: false, "Managed bytes the loaded game still holds after a full, compacting collection, over the scene before it (median)"));
    }
}
