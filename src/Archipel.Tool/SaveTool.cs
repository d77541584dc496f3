using System.Globalization;
using System.Text.Json.Nodes;
using Archipel.Archipelago;
using Archipel.Economy;
using Archipel.Hosting;
using Archipel.Persistence;
using Archipel.Platform;
using Archipel.Platform.Headless;
using Archipel.Population;
using Archipel.Time;

namespace Archipel.Tool;

/// <summary>
/// Opens a save the way the game does, in a scratch data folder of its own, so the file itself is
/// only ever read (and, for advance, replaced in one step at the end).
/// </summary>
public static class SaveTool
{
    /// <summary>Loads <paramref name="file"/> and prints a summary of the game, or the load error.</summary>
    public static int Check(string file, TextWriter output, TextWriter error)
    {
        using var session = Open(file, error, out var code);
        if (session is null)
        {
            return code;
        }

        Summarise(session.Host, file, output);

        // What the load had to mend (a value out of range, a missing one given its default) is
        // said, so a save taken as sound is one that needed nothing.
        foreach (var entry in session.LoadLog.Entries.Where(e => e.Level >= LogLevel.Warning))
        {
            output.WriteLine(FaultsTool.REPAIR_MARK + " " + entry.Message);
        }

        return Program.EXIT_OK;
    }

    /// <summary>Loads <paramref name="file"/>, replays <paramref name="hours"/> hours away and saves to <paramref name="outFile"/>.</summary>
    public static int Advance(string file, double hours, string outFile, TextWriter output, TextWriter error)
    {
        using var session = Open(file, error, out var code);
        if (session is null)
        {
            return code;
        }

        var host = session.Host;
        var before = GameTimeManager.CurrentTick;
        host.ComeBackAfter(TimeSpan.FromHours(hours));
        host.Quit();
        var saved = host.SavedBytes();

        // A quitting save that failed leaves the one made when the game went away, from before the
        // replay: that file must not pass for the advanced game.
        if (saved.Length == 0 || !GameManager.IsSaveFileValid || SavedTick(saved) != GameTimeManager.CurrentTick)
        {
            error.WriteLine("archipel-tool: the game could not be saved; " + file + " is unchanged.");
            return Program.EXIT_FAILURE;
        }

        AtomicFile.WriteAllBytes(Path.GetFullPath(outFile), saved);
        output.WriteLine(string.Format(
            CultureInfo.InvariantCulture,
            "Replayed {0} ticks ({1} hours) from tick {2} to {3}; saved {4}.",
            GameTimeManager.CurrentTick - before,
            hours,
            before,
            GameTimeManager.CurrentTick,
            outFile));
        return Program.EXIT_OK;
    }

    private static Session? Open(string file, TextWriter error, out int code)
    {
        code = Program.EXIT_FAILURE;
        if (!File.Exists(file))
        {
            error.WriteLine("archipel-tool: " + file + ": file not found");
            return null;
        }

        var bytes = File.ReadAllBytes(file);
        var folder = Path.Combine(Path.GetTempPath(), "archipel-tool", Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(folder);
        File.WriteAllBytes(SaveFile.MainPath(folder), bytes);

        // The wall clock stands at the moment the save was left, so loading replays nothing.
        var log = new MemoryLog();
        var host = new GameHost(folder, startUtc: SavedAt(bytes), log: log);
        var session = new Session(host, folder, log);
        host.Start();
        if (host.Game.HasDamagedSave || !GameManager.IsRunning)
        {
            var reason = host.Game.LoadFromJsonException?.Message ?? "the file holds no game of version " + SaveFile.VERSION.ToString(CultureInfo.InvariantCulture);
            error.WriteLine("archipel-tool: cannot load " + file + ": " + reason.Replace(SaveFile.MainPath(folder), file, StringComparison.Ordinal));
            session.Dispose();
            return null;
        }

        if (!host.Game.LoadGameLoadedSomething)
        {
            error.WriteLine("archipel-tool: cannot load " + file + ": it holds no game of version " + SaveFile.VERSION.ToString(CultureInfo.InvariantCulture) + ".");
            session.Dispose();
            return null;
        }

        code = Program.EXIT_OK;
        return session;
    }

    private static long? SavedTick(byte[] bytes)
    {
        try
        {
            return JsonNode.Parse(bytes)?[SaveFile.KEY_TIME]?["current_tick"]?.GetValue<long>();
        }
        catch (Exception ex) when (ex is System.Text.Json.JsonException or FormatException or InvalidOperationException)
        {
            return null;
        }
    }

    /// <summary>The moment a save was left, read from its clock; now when it cannot be read.</summary>
    internal static DateTime SavedAt(byte[] bytes)
    {
        try
        {
            if (JsonNode.Parse(bytes) is JsonObject json
                && json[SaveFile.KEY_TIME] is JsonObject clock
                && clock["offline_time"] is JsonValue stored
                && stored.TryGetValue(out long binary))
            {
                return BinaryDateTime.ToUtcInstant(binary, TimeZoneInfo.Local);
            }
        }
        catch (Exception ex) when (ex is System.Text.Json.JsonException or FormatException or ArgumentException)
        {
            // The game's own load reports what is wrong with the file.
        }

        return DateTime.UtcNow;
    }

    private static void Summarise(GameHost host, string file, TextWriter output)
    {
        var islands = host.Islands.Islands;
        output.WriteLine(file + ": save version " + SaveFile.VERSION.ToString(CultureInfo.InvariantCulture));
        // The cast to double comes before the division, so part hours are kept: 5400 seconds'
        // worth of ticks prints as 1.5 hours.
        output.WriteLine("Tick: " + GameTimeManager.CurrentTick.ToString(CultureInfo.InvariantCulture)
            + " (" + (GameTimeManager.CurrentTick / (double)GameTimeManager.TICKS_PER_SECOND / 3600).ToString("0.##", CultureInfo.InvariantCulture) + " hours of play)");
        output.WriteLine("Islands: " + islands.Count.ToString(CultureInfo.InvariantCulture));
        foreach (var island in islands)
        {
            var active = ReferenceEquals(island, host.Islands.ActiveIsland) ? " (active)" : "";
            output.WriteLine("  " + (island.Name.Length > 0 ? island.Name : "(unnamed)") + active + ": "
                + island.MapSize.x.ToString(CultureInfo.InvariantCulture) + " x " + island.MapSize.y.ToString(CultureInfo.InvariantCulture)
                + ", " + island.BuildingCount.ToString(CultureInfo.InvariantCulture) + " buildings");
            // Sorted by identifier in ordinal order so that the listing does not depend on
            // dictionary order; counts of zero are skipped.
            foreach (var (definition, count) in island.BuildingCounts.OrderBy(pair => pair.Key.Identifier, StringComparer.Ordinal))
            {
                if (count > 0)
                {
                    output.WriteLine("    " + definition.Identifier + ": " + count.ToString(CultureInfo.InvariantCulture));
                }
            }

            output.WriteLine("    population: " + island.Population.TotalPopulation.ToString(CultureInfo.InvariantCulture));
            WriteBalances(output, "    storage", island.Storage);
        }

        // Each tier is summed over all islands and listed even when the sum is 0, unlike the
        // balances.
        var tiers = Enum.GetValues<EnumPopulationTier>()
            .Select(tier => tier + " " + islands.Sum(island => island.Population.CurrentPopulation(tier)).ToString(CultureInfo.InvariantCulture));
        output.WriteLine("Population per tier: " + string.Join(", ", tiers));
        WriteBalances(output, "Global", GlobalResourceManager.GlobalStorage);
    }

    private static void WriteBalances(TextWriter output, string label, ResourceStorage storage)
    {
        // Only balances other than zero are listed, and "nothing" is printed when none remain.
        var balances = storage.ResourceList.Where(item => item.Balance != 0).Select(item => item.Type + " " + item.Balance.ToString(CultureInfo.InvariantCulture)).ToList();
        output.WriteLine(label + ": " + (balances.Count == 0 ? "nothing" : string.Join(", ", balances)));
    }

    private sealed class Session(GameHost host, string folder, MemoryLog loadLog) : IDisposable
    {
        public GameHost Host { get; } = host;

        public MemoryLog LoadLog { get; } = loadLog;

        public void Dispose()
        {
            Host.Dispose();
            try
            {
                Directory.Delete(folder, recursive: true);
            }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
            {
                // A scratch folder left in the temporary folder is harmless.
            }
        }
    }
}
