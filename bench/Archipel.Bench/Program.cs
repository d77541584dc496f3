using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Configs;
using BenchmarkDotNet.Jobs;
using BenchmarkDotNet.Reports;
using BenchmarkDotNet.Running;
using BenchmarkDotNet.Toolchains.InProcess.Emit;

namespace Archipel.Bench;

public static class Program
{
    /// <summary>
    /// Runs every benchmark once, in this process, whatever job its class asks for: a check that
    /// each still builds its scene and runs to the end, not a measurement. The other arguments are
    /// ignored then.
    /// </summary>
    public const string SMOKE_OPTION = "--smoke";

    public static int Main(string[] args)
    {
        if (!args.Contains(SMOKE_OPTION))
        {
            BenchmarkSwitcher.FromAssembly(typeof(Program).Assembly).Run(args);
            return 0;
        }

        // A class's own job attribute would still launch a measured, out-of-process run, so every
        // case is rebuilt on the one dry, in-process job.
        // The in-process toolchain gives up on a case after five minutes; a whole week's return on
        // the largest archipelago is one case, and a slow or shared machine must not fail it.
        var dry = Job.Dry.WithToolchain(new InProcessEmitToolchain(TimeSpan.FromMinutes(30), logOutput: true));
        var artifacts = Path.Combine(Path.GetTempPath(), "archipel-bench-smoke-" + Guid.NewGuid().ToString("N"));
        var config = DefaultConfig.Instance.AddJob(dry).WithArtifactsPath(artifacts);
        var runs = typeof(Program).Assembly.GetTypes()
            .Where(t => t is { IsClass: true, IsAbstract: false } && t.GetMethods().Any(m => m.IsDefined(typeof(BenchmarkAttribute), true)))
            .OrderBy(t => t.FullName, StringComparer.Ordinal)
            .Select(t => BenchmarkConverter.TypeToBenchmarks(t, config))
            .Select(info => new BenchmarkRunInfo(
                [.. info.BenchmarksCases
                    .DistinctBy(c => (c.Descriptor, c.Parameters.DisplayInfo))
                    .Select(c => BenchmarkCase.Create(c.Descriptor, dry, c.Parameters, c.Config))],
                info.Type,
                info.Config))
            .ToArray();
        List<Summary> summaries;
        try
        {
            summaries = [.. BenchmarkRunner.Run(runs)];
        }
        finally
        {
            if (Directory.Exists(artifacts))
            {
                Directory.Delete(artifacts, recursive: true);
            }
        }

        var failed = summaries.SelectMany(Failures).ToList();
        foreach (var failure in failed)
        {
            Console.Error.WriteLine("Benchmark failed: " + failure);
        }

        if (summaries.Count == 0)
        {
            Console.Error.WriteLine("No benchmark ran.");
            return 1;
        }

        Console.WriteLine($"Benchmarks run once: {summaries.Sum(s => s.Reports.Length)}, failed: {failed.Count}");
        return failed.Count == 0 ? 0 : 1;
    }

    private static IEnumerable<string> Failures(Summary summary)
    {
        foreach (var error in summary.ValidationErrors.Where(e => e.IsCritical))
        {
            yield return error.Message;
        }

        foreach (var report in summary.Reports.Where(r => !r.Success))
        {
            yield return report.BenchmarkCase.DisplayInfo;
        }
    }
}
