using System.Diagnostics;
using System.Globalization;
using Archipel.Autoplay;
using Archipel.Hosting;
using Archipel.Persistence;
using Archipel.Platform;
using Archipel.Platform.Headless;
using Archipel.Time;

namespace Archipel.Tool;

/// <summary>
/// The soak command: a game played the way a player keeps one for weeks, a session a day and the
/// rest of the day away, replayed on each return, in a data folder that the game saves into as it
/// always does. A folder that already holds a save goes on with it. Each day prints the tick, the
/// warnings and errors logged and the memory the game still holds, so a leak or a fault that
/// only shows after days stands out.
/// </summary>
public static class SoakTool
{
    /// <summary>Plays the request's days; exit 1 when anything was logged as a warning or an error.</summary>
    public static int Run(SoakRequest request, TextWriter output, TextWriter error)
    {
        ArgumentNullException.ThrowIfNull(request);
        ArgumentNullException.ThrowIfNull(output);
        ArgumentNullException.ThrowIfNull(error);
        Directory.CreateDirectory(request.DataFolder);
        var save = SaveFile.MainPath(request.DataFolder);
        var resumed = File.Exists(save);
        var log = new MemoryLog();
        var start = resumed ? SaveTool.SavedAt(File.ReadAllBytes(save)) : DateTime.UtcNow;
        using var host = new GameHost(request.DataFolder, seed: request.Seed, startUtc: start, log: log, contentFolder: request.ContentFolder);
        host.Start();
        if (!GameManager.IsRunning || host.Game.HasDamagedSave)
        {
            error.WriteLine("archipel-tool: the game in " + request.DataFolder + " could not be started: " + (host.Game.LoadFromJsonException?.Message ?? "no game is running"));
            return Program.EXIT_FAILURE;
        }

        if (!resumed)
        {
            Autoplayer.UseStartingIslandOf(host, request.Seed);
        }

        var player = new Autoplayer(host);
        var away = TimeSpan.FromDays(1) - TimeSpan.FromMinutes(request.SessionMinutes);
        int warnings = 0, errors = 0;
        var firstRetained = 0L;
        var lastRetained = 0L;
        output.WriteLine((resumed ? "Going on with the game in " : "A new game of seed " + request.Seed.ToString(CultureInfo.InvariantCulture) + " in ") + request.DataFolder + ".");
        for (var day = 1; day <= request.Days; day++)
        {
            player.Play(request.SessionMinutes * 60);
            host.ComeBackAfter(away);
            var dayWarnings = log.Messages(LogLevel.Warning).Count();
            var dayErrors = log.Messages(LogLevel.Error).Count();
            foreach (var entry in log.Entries.Where(e => e.Level >= LogLevel.Warning))
            {
                output.WriteLine("  " + entry.Level + ": " + entry.Message);
            }

            log.Clear();
            warnings += dayWarnings;
            errors += dayErrors;
            var retained = GC.GetTotalMemory(forceFullCollection: true);
            firstRetained = day == 1 ? retained : firstRetained;
            lastRetained = retained;
            output.WriteLine(string.Format(
                CultureInfo.InvariantCulture,
                "Day {0}: tick {1}, {2} buildings, {3} inhabitants, {4} warnings, {5} errors, {6:0.0} MB held",
                day,
                GameTimeManager.CurrentTick,
                host.ActiveIsland.BuildingCount,
                host.ActiveIsland.Population.TotalPopulation,
                dayWarnings,
                dayErrors,
                retained / 1e6));
        }

        host.Quit();
        output.WriteLine(string.Format(
            CultureInfo.InvariantCulture,
            "Soaked {0} days: {1} warnings, {2} errors; memory held {3:0.0} MB after the first day, {4:0.0} MB after the last; peak working set {5:0.0} MB.",
            request.Days,
            warnings,
            errors,
            firstRetained / 1e6,
            lastRetained / 1e6,
            Process.GetCurrentProcess().PeakWorkingSet64 / 1e6));
        return warnings + errors == 0 ? Program.EXIT_OK : Program.EXIT_FAILURE;
    }
}
