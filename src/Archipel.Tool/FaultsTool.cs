using System.Globalization;

namespace Archipel.Tool;

/// <summary>
/// The faults command: damaged copies of a save, each checked as the game loads it, counted by how
/// they fared. Nothing may crash, hang or change the file it reads, and an impossible game must be
/// refused or repaired, never taken as it is.
/// </summary>
public static class FaultsTool
{
    /// <summary>How long one check may take before it counts as a hang.</summary>
    public static readonly TimeSpan CaseTimeout = TimeSpan.FromSeconds(60);

    /// <summary>What check prints for each repair it made while loading.</summary>
    public const string REPAIR_MARK = "repaired:";

    /// <summary>Checks <paramref name="count"/> random and every fixed damaged copy of <paramref name="file"/>; exit 1 when any fared badly.</summary>
    public static int Run(string file, int count, int seed, TextWriter output, TextWriter error)
    {
        ArgumentNullException.ThrowIfNull(output);
        ArgumentNullException.ThrowIfNull(error);
        if (!File.Exists(file))
        {
            error.WriteLine("archipel-tool: " + file + ": file not found");
            return Program.EXIT_FAILURE;
        }

        var results = Check(File.ReadAllBytes(file), count, seed);
        foreach (var result in results.Where(r => IsBad(r)))
        {
            output.WriteLine(result.Outcome + ": " + result.Save.Name + ": " + result.Detail);
        }

        output.WriteLine(Summary(results));
        return results.Any(IsBad) ? Program.EXIT_FAILURE : Program.EXIT_OK;
    }

    /// <summary>Checks each damaged copy in a scratch folder of its own, several at a time.</summary>
    public static IReadOnlyList<FaultResult> Check(byte[] save, int count, int seed)
    {
        var cases = SaveDamage.Make(save, count, seed).ToList();
        var results = new FaultResult[cases.Count];
        var folder = Path.Combine(Path.GetTempPath(), "archipel-tool-faults", Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(folder);
        try
        {
            var options = new ParallelOptions { MaxDegreeOfParallelism = Math.Max(1, Environment.ProcessorCount / 2) };
            Parallel.For(0, cases.Count, options, i => results[i] = CheckOne(cases[i], Path.Combine(folder, i.ToString(CultureInfo.InvariantCulture) + ".dat")));
        }
        finally
        {
            TryDelete(folder);
        }

        return results;
    }

    /// <summary>A damaged save that fared badly: a crash, a hang, a changed file, or an impossible game taken as it is.</summary>
    public static bool IsBad(FaultResult result)
    {
        ArgumentNullException.ThrowIfNull(result);
        return result.Outcome is EnumFaultOutcome.Crash or EnumFaultOutcome.Hang or EnumFaultOutcome.Modified
            || (result.Outcome == EnumFaultOutcome.Loaded && result.Save.MustNotLoadAsIs);
    }

    /// <summary>One line of counts: files tried and how many fared each way.</summary>
    public static string Summary(IReadOnlyList<FaultResult> results)
    {
        ArgumentNullException.ThrowIfNull(results);
        int Count(EnumFaultOutcome outcome) => results.Count(r => r.Outcome == outcome);
        var impossibleTaken = results.Count(r => r.Outcome == EnumFaultOutcome.Loaded && r.Save.MustNotLoadAsIs);
        return string.Format(
            CultureInfo.InvariantCulture,
            "{0} damaged saves: {1} clear errors, {2} repaired, {3} loaded ({4} of them impossible games taken as they were), {5} crashes, {6} hangs, {7} files changed.",
            results.Count,
            Count(EnumFaultOutcome.ClearError),
            Count(EnumFaultOutcome.Repaired),
            Count(EnumFaultOutcome.Loaded),
            impossibleTaken,
            Count(EnumFaultOutcome.Crash),
            Count(EnumFaultOutcome.Hang),
            Count(EnumFaultOutcome.Modified));
    }

    private static FaultResult CheckOne(DamagedSave damaged, string path)
    {
        File.WriteAllBytes(path, damaged.Bytes);
        var output = new StringWriter();
        var error = new StringWriter();

        // The check runs on a flow of its own so a hang can be left behind and counted.
        var check = Task.Factory.StartNew(() => Program.Run(["check", path], output, error), TaskCreationOptions.LongRunning);
        FaultResult result;
        try
        {
            if (!check.Wait(CaseTimeout))
            {
                return new FaultResult(damaged, EnumFaultOutcome.Hang, "no answer within " + CaseTimeout.TotalSeconds + " s");
            }

            var code = check.Result;
            var said = output.ToString();
            result = code == Program.EXIT_OK
                ? new FaultResult(damaged, said.Contains(REPAIR_MARK, StringComparison.Ordinal) ? EnumFaultOutcome.Repaired : EnumFaultOutcome.Loaded, FirstLine(said))
                : new FaultResult(damaged, EnumFaultOutcome.ClearError, FirstLine(error.ToString()));
        }
        catch (AggregateException ex)
        {
            result = new FaultResult(damaged, EnumFaultOutcome.Crash, ex.InnerException?.ToString() ?? ex.ToString());
        }

        if (!File.ReadAllBytes(path).AsSpan().SequenceEqual(damaged.Bytes))
        {
            result = new FaultResult(damaged, EnumFaultOutcome.Modified, "check changed the file it read");
        }

        return result;
    }

    private static string FirstLine(string text)
    {
        var end = text.IndexOf('\n', StringComparison.Ordinal);
        return (end < 0 ? text : text[..end]).Trim();
    }

    private static void TryDelete(string folder)
    {
        try
        {
            Directory.Delete(folder, recursive: true);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            // A hung check may still hold its file; the scratch folder is in the temporary folder.
        }
    }
}
