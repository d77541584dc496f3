using System.Globalization;
using Archipel.Autoplay;

namespace Archipel.Tool;

/// <summary>The headless tool: looks into save files and moves them on in time without a window.</summary>
public static class Program
{
    public const int EXIT_OK = 0;
    public const int EXIT_FAILURE = 1;
    public const int EXIT_USAGE = 64;

    /// <summary>The longest absence advance replays: the clock's week.</summary>
    public const int MAX_ADVANCE_HOURS = 24 * 7;

    private const string Usage =
        "usage: archipel-tool check FILE\n" +
        "       archipel-tool advance FILE --hours H [--out FILE]\n" +
        "       archipel-tool validate-content [--content-dir DIR]\n" +
        "       archipel-tool autoplay --hours H [--seed S] --out FILE [--pace SECONDS]\n" +
        "                      [--sessions MINUTES --away HOURS] [--content-dir DIR] [--trace]\n" +
        "       archipel-tool archipelago --islands N [--buildings M] [--seed S] --out FILE [--content-dir DIR]\n" +
        "       archipel-tool chains [--content-dir DIR]\n" +
        "       archipel-tool faults FILE [--count N] [--seed S]\n" +
        "       archipel-tool soak --days D --data-dir DIR [--seed S] [--session MINUTES] [--content-dir DIR]\n" +
        "       archipel-tool export-sounds DIR\n" +
        "\n" +
        "check     loads the save and prints its islands, buildings, population, balances and tick,\n" +
        "          or the load error with where it broke (exit code 1)\n" +
        "advance   loads the save, replays H hours away from the game (0 to 168: a week) and saves\n" +
        "          it again, over FILE or to the --out file\n" +
        "validate-content  checks the game content (the copy beside the tool, or DIR) and prints every\n" +
        "          fault with its file and place; exit code 1 when any is not listed in data/known-gaps.txt\n" +
        "archipelago  builds a new game of N islands (1 to 15) and M buildings in all (at most 5000;\n" +
        "          334 per island by default) through the construction rules, with villages of several\n" +
        "          tiers short of goods, saves it to FILE and prints its islands, buildings and houses\n" +
        "faults    checks damaged copies of the save (the impossible games and N random ones, 200 by\n" +
        "          default) and counts clear errors, repairs, loads, crashes, hangs and changed files;\n" +
        "          exit code 1 when any crashed, hung, changed its file or was an impossible game taken as it was\n" +
        "soak      plays D days in DIR (going on with the game there, if any): a session a day (60 minutes\n" +
        "          by default) and the rest of the day away; prints each day's tick, warnings, errors and\n" +
        "          memory held; exit code 1 when anything was logged as a warning or an error\n" +
        "export-sounds  writes every sound the game synthesises as a WAV file under DIR\n";

    private static string DefaultContentFolder => Path.Combine(AppContext.BaseDirectory, "content");

    public static int Main(string[] args) => Run(args, Console.Out, Console.Error);

    /// <summary>Runs one command, writing its output and errors to the given writers; returns the exit code.</summary>
    public static int Run(IReadOnlyList<string> args, TextWriter output, TextWriter error)
    {
        ArgumentNullException.ThrowIfNull(args);
        ArgumentNullException.ThrowIfNull(output);
        ArgumentNullException.ThrowIfNull(error);
        if (args.Count == 0 || args[0] is "--help" or "-h" or "help")
        {
            (args.Count == 0 ? error : output).Write(Usage);
            return args.Count == 0 ? EXIT_USAGE : EXIT_OK;
        }

        try
        {
            return args[0] switch
            {
                "check" when args.Count == 2 => SaveTool.Check(args[1], output, error),
                "advance" => Advance(args, output, error),
                "validate-content" when args.Count == 1 => ContentTool.Validate(DefaultContentFolder, output, error),
                "validate-content" when args.Count == 3 && args[1] == "--content-dir" => ContentTool.Validate(args[2], output, error),
                "autoplay" => Autoplay(args, output, error),
                "archipelago" => Archipelago(args, output, error),
                "faults" => Faults(args, output, error),
                "soak" => Soak(args, output, error),
                "chains" when args.Count == 1 => ChainsTool.Print(DefaultContentFolder, output, error),
                "chains" when args.Count == 3 && args[1] == "--content-dir" => ChainsTool.Print(args[2], output, error),
                "export-sounds" when args.Count == 2 => SoundTool.Export(args[1], output),
                _ => UsageError(error, "unknown command or wrong arguments: " + string.Join(' ', args)),
            };
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            error.WriteLine("archipel-tool: " + ex.Message);
            return EXIT_FAILURE;
        }
    }

    private static int Advance(IReadOnlyList<string> args, TextWriter output, TextWriter error)
    {
        if (args.Count < 2 || args[1].StartsWith("--", StringComparison.Ordinal))
        {
            return UsageError(error, "advance needs a save file.");
        }

        double? hours = null;
        string? outFile = null;
        for (var i = 2; i < args.Count; i++)
        {
            var value = i + 1 < args.Count ? args[i + 1] : null;
            switch (args[i])
            {
                case "--hours" when value is not null:
                    // The clock replays at most a week; more would be cut off, and an hour count
                    // past what a time span holds would overflow.
                    if (!TryNumber(value, x => x is >= 0 and <= MAX_ADVANCE_HOURS, out var h))
                    {
                        return UsageError(error, "--hours needs a number of hours from 0 to " + MAX_ADVANCE_HOURS + " (a week), not " + value + ".");
                    }

                    hours = h;
                    i++;
                    break;
                case "--out" when value is not null:
                    outFile = value;
                    i++;
                    break;
                default:
                    return UsageError(error, "unknown or incomplete option " + args[i] + ".");
            }
        }

        return hours is { } replay
            ? SaveTool.Advance(args[1], replay, outFile ?? args[1], output, error)
            : UsageError(error, "advance needs --hours H.");
    }

    private static int Autoplay(IReadOnlyList<string> args, TextWriter output, TextWriter error)
    {
        double? hours = null;
        var seed = 1;
        string? outFile = null;
        var contentFolder = DefaultContentFolder;
        var trace = false;
        var pace = Autoplayer.DEFAULT_DECISION_SECONDS;
        double? session = null;
        double? away = null;
        for (var i = 1; i < args.Count; i++)
        {
            var value = i + 1 < args.Count ? args[i + 1] : null;
            switch (args[i])
            {
                case "--hours" when value is not null:
                    if (!TryNumber(value, x => x is >= 0 and <= 24 * 365, out var h))
                    {
                        return UsageError(error, "--hours needs a number of hours from 0 to a year, not " + value + ".");
                    }

                    hours = h;
                    i++;
                    break;
                case "--seed" when value is not null:
                    if (!int.TryParse(value, NumberStyles.Integer, CultureInfo.InvariantCulture, out seed))
                    {
                        return UsageError(error, "--seed needs a whole number, not " + value + ".");
                    }

                    i++;
                    break;
                case "--out" when value is not null:
                    outFile = value;
                    i++;
                    break;
                case "--pace" when value is not null:
                    if (!TryNumber(value, x => x is > 0 and <= 3600, out pace))
                    {
                        return UsageError(error, "--pace needs a number of game seconds above 0 and at most 3600, not " + value + ".");
                    }

                    i++;
                    break;
                case "--sessions" when value is not null:
                    if (!TryNumber(value, x => x > 0, out var minutes))
                    {
                        return UsageError(error, "--sessions needs a number of minutes above 0, not " + value + ".");
                    }

                    session = minutes;
                    i++;
                    break;
                case "--away" when value is not null:
                    if (!TryNumber(value, x => x is >= 0 and <= 24 * 7, out var hoursAway))
                    {
                        return UsageError(error, "--away needs a number of hours from 0 to a week, not " + value + ".");
                    }

                    away = hoursAway;
                    i++;
                    break;
                case "--trace":
                    trace = true;
                    break;
                case "--content-dir" when value is not null:
                    contentFolder = value;
                    i++;
                    break;
                default:
                    return UsageError(error, "unknown or incomplete option " + args[i] + ".");
            }
        }

        // Sessions are separated by time away; one without the other would play a single sitting
        // while the command line asked for something else.
        return hours is not { } played ? UsageError(error, "autoplay needs --hours H.")
            : outFile is null ? UsageError(error, "autoplay needs --out FILE.")
            : session is not null && away is null ? UsageError(error, "--sessions needs --away HOURS, the time away between sessions.")
            : session is null && away is not null ? UsageError(error, "--away needs --sessions MINUTES, the length of each session.")
            : AutoplayTool.Run(new AutoplayRequest(played, seed, outFile, contentFolder, pace, trace, session ?? 0, away ?? 0), output, error);
    }

    private static int Archipelago(IReadOnlyList<string> args, TextWriter output, TextWriter error)
    {
        int? islands = null;
        int? buildings = null;
        var seed = 1;
        string? outFile = null;
        var contentFolder = DefaultContentFolder;
        for (var i = 1; i < args.Count; i++)
        {
            var value = i + 1 < args.Count ? args[i + 1] : null;
            switch (args[i])
            {
                case "--islands" when value is not null:
                    if (!int.TryParse(value, NumberStyles.Integer, CultureInfo.InvariantCulture, out var n) || n is < 1 or > LargeArchipelago.MAX_ISLANDS)
                    {
                        return UsageError(error, "--islands needs a whole number from 1 to " + LargeArchipelago.MAX_ISLANDS + ", not " + value + ".");
                    }

                    islands = n;
                    i++;
                    break;
                case "--buildings" when value is not null:
                    if (!int.TryParse(value, NumberStyles.Integer, CultureInfo.InvariantCulture, out var m) || m is < 1 or > LargeArchipelago.MAX_BUILDINGS)
                    {
                        return UsageError(error, "--buildings needs a whole number from 1 to " + LargeArchipelago.MAX_BUILDINGS + ", not " + value + ".");
                    }

                    buildings = m;
                    i++;
                    break;
                case "--seed" when value is not null:
                    if (!int.TryParse(value, NumberStyles.Integer, CultureInfo.InvariantCulture, out seed))
                    {
                        return UsageError(error, "--seed needs a whole number, not " + value + ".");
                    }

                    i++;
                    break;
                case "--out" when value is not null:
                    outFile = value;
                    i++;
                    break;
                case "--content-dir" when value is not null:
                    contentFolder = value;
                    i++;
                    break;
                default:
                    return UsageError(error, "unknown or incomplete option " + args[i] + ".");
            }
        }

        return islands is not { } count ? UsageError(error, "archipelago needs --islands N.")
            : outFile is null ? UsageError(error, "archipelago needs --out FILE.")
            : ArchipelagoTool.Run(count, buildings ?? LargeArchipelago.DefaultBuildings(count), seed, outFile, contentFolder, output, error);
    }

    private static int Soak(IReadOnlyList<string> args, TextWriter output, TextWriter error)
    {
        int? days = null;
        var seed = 1;
        string? folder = null;
        var session = 60.0;
        var contentFolder = DefaultContentFolder;
        for (var i = 1; i < args.Count; i++)
        {
            var value = i + 1 < args.Count ? args[i + 1] : null;
            switch (args[i])
            {
                case "--days" when value is not null:
                    if (!int.TryParse(value, NumberStyles.Integer, CultureInfo.InvariantCulture, out var d) || d is < 1 or > 365)
                    {
                        return UsageError(error, "--days needs a whole number from 1 to 365, not " + value + ".");
                    }

                    days = d;
                    i++;
                    break;
                case "--seed" when value is not null:
                    if (!int.TryParse(value, NumberStyles.Integer, CultureInfo.InvariantCulture, out seed))
                    {
                        return UsageError(error, "--seed needs a whole number, not " + value + ".");
                    }

                    i++;
                    break;
                case "--data-dir" when value is not null:
                    folder = value;
                    i++;
                    break;
                case "--session" when value is not null:
                    if (!TryNumber(value, x => x is > 0 and < 24 * 60, out session))
                    {
                        return UsageError(error, "--session needs a number of minutes above 0 and below a day, not " + value + ".");
                    }

                    i++;
                    break;
                case "--content-dir" when value is not null:
                    contentFolder = value;
                    i++;
                    break;
                default:
                    return UsageError(error, "unknown or incomplete option " + args[i] + ".");
            }
        }

        return days is not { } count ? UsageError(error, "soak needs --days D.")
            : folder is null ? UsageError(error, "soak needs --data-dir DIR.")
            : SoakTool.Run(new SoakRequest(count, seed, folder, session, contentFolder), output, error);
    }

    private static int Faults(IReadOnlyList<string> args, TextWriter output, TextWriter error)
    {
        if (args.Count < 2 || args[1].StartsWith("--", StringComparison.Ordinal))
        {
            return UsageError(error, "faults needs a save file.");
        }

        var count = 200;
        var seed = 1;
        for (var i = 2; i < args.Count; i++)
        {
            var value = i + 1 < args.Count ? args[i + 1] : null;
            switch (args[i])
            {
                case "--count" when value is not null:
                    if (!int.TryParse(value, NumberStyles.Integer, CultureInfo.InvariantCulture, out count) || count is < 0 or > 1_000_000)
                    {
                        return UsageError(error, "--count needs a whole number from 0 to 1000000, not " + value + ".");
                    }

                    i++;
                    break;
                case "--seed" when value is not null:
                    if (!int.TryParse(value, NumberStyles.Integer, CultureInfo.InvariantCulture, out seed))
                    {
                        return UsageError(error, "--seed needs a whole number, not " + value + ".");
                    }

                    i++;
                    break;
                default:
                    return UsageError(error, "unknown or incomplete option " + args[i] + ".");
            }
        }

        return FaultsTool.Run(args[1], count, seed, output, error);
    }

    // Every number option reads the same way: invariant culture, finite, and within the option's range.
    private static bool TryNumber(string value, Func<double, bool> inRange, out double number) =>
        double.TryParse(value, NumberStyles.Float, CultureInfo.InvariantCulture, out number) && double.IsFinite(number) && inRange(number);

    private static int UsageError(TextWriter error, string message)
    {
        error.WriteLine("archipel-tool: " + message);
        error.Write(Usage);
        return EXIT_USAGE;
    }
}
