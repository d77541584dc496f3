using System.Threading;
using Archipel.Desktop.Services;

namespace Archipel.Desktop.Tests;

/// <summary>
/// Whether the tests have a display, asked once per test run. A busy virtual display can refuse
/// a connection now and then, so one refusal is not taken as "no display": the probe is retried
/// for a few seconds before the window tests are skipped.
/// </summary>
internal static class TestDisplay
{
    private static readonly Lazy<string?> Missing = new(Probe, LazyThreadSafetyMode.ExecutionAndPublication);

    /// <summary>Null when windows can be opened; otherwise the skip message.</summary>
    public static string? SkipReason => Missing.Value;

    private static string? Probe()
    {
        var reason = "";
        for (var attempt = 0; attempt < 30; attempt++)
        {
            if (DisplayProbe.HasDisplay(out reason))
            {
                return null;
            }

            // Without any display variable there is nothing to wait for.
            if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
            {
                break;
            }

            Thread.Sleep(100);
        }

        return $"No graphical display ({reason}); run the tests under xvfb-run -a.";
    }
}
