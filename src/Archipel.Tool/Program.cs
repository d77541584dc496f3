/*
 * Turns a command line into one call on the tool class that does the work, and that call's result
 * into the exit code. Run picks the command by the first argument; commands with several options
 * go through a private method that reads them with ToolOptions and builds the call. Those methods
 * share one shape: read the options, then walk a conditional chain in which the first complaint
 * goes to UsageError and the last arm runs the command. FaultsTool also calls Run, for several
 * saves at once, so output must go to the given writers and the class keeps no changing state.
 */
using System.Globalization;
using Archipel.Autoplay;

namespace Archipel.Tool;

/// <summary>The headless tool: looks into save files and moves them on in time without a window.</summary>
public static class Program
{
    /// <summary>
    /// FaultsTool reads this code from check as a loaded save, and any other code as a clear
    /// refusal.
    /// </summary>
    public const int EXIT_OK = 0;
    /// <summary>
    /// The command line was understood but the answer is bad, such as content that does not load or
    /// a file that cannot be read.
    /// </summary>
    public const int EXIT_FAILURE = 1;
    /// <summary>
    /// Kept apart from EXIT_FAILURE so that a caller can tell a wrong command line, where no tool
    /// was started, from a command that failed.
    /// </summary>
    public const int EXIT_USAGE = 64;

    /// <summary>The longest absence advance replays: the clock's week.</summary>
    public const int MAX_ADVANCE_HOURS = 24 * 7;

    /// <summary>
    /// Limits and defaults stand here as plain digits (168 hours, 15 islands, 5000 buildings, 200
    /// copies), so a change to MAX_ADVANCE_HOURS, to LargeArchipelago or to a default in the
    /// methods below must be made here by hand as well.
    /// </summary>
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

    /// <summary>
    /// Resolved from the tool's own folder and not the working directory, so the same content is
    /// found wherever the command is started.
    /// </summary>
    private static string DefaultContentFolder => Path.Combine(AppContext.BaseDirectory, "content");

    public static int Main(string[] args) => Run(args, Console.Out, Console.Error);

    /// <summary>Runs one command, writing its output and errors to the given writers; returns the exit code.</summary>
    public static int Run(IReadOnlyList<string> args, TextWriter output, TextWriter error)
    {
        ArgumentNullException.ThrowIfNull(args);
        ArgumentNullException.ThrowIfNull(output);
        ArgumentNullException.ThrowIfNull(error);
        // Must come before the switch, which reads args[0]. Asking for help succeeds and writes to
        // output; an empty command line is a mistake, so the same text goes to error with exit
        // code 64.
        if (args.Count == 0 || args[0] is "--help" or "-h" or "help")
        {
            (args.Count == 0 ? error : output).Write(Usage);
            return args.Count == 0 ? EXIT_USAGE : EXIT_OK;
        }

        try
        {
            // Commands with a fixed shape check their argument count here, so "check" with two
            // files matches no arm and ends as a usage error. The others pass the whole list on
            // and judge it themselves.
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
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or TimeoutException)
        {
            // File trouble and timeouts become one line and exit code 1. Other exceptions pass
            // through on purpose of the filter: FaultsTool counts one that escapes from check as a
            // crash, so widening the filter would turn crashes into clear errors.
            error.WriteLine("archipel-tool: " + ex.Message);
            return EXIT_FAILURE;
        }
    }

    /// <summary>
    /// The save is positional, so options are read from index 2. The "--" test keeps "advance
    /// --hours 5" from taking "--hours" as the file name.
    /// </summary>
    private static int Advance(IReadOnlyList<string> args, TextWriter output, TextWriter error)
    {
        if (args.Count < 2 || args[1].StartsWith("--", StringComparison.Ordinal))
        {
            return UsageError(error, "advance needs a save file.");
        }

        // The clock replays at most a week; more would be cut off, and an hour count past what a
        // time span holds would overflow.
        var options = ToolOptions.Read(args, 2, ["--hours", "--out"]);
        // Null means that no usable number was given. Zero is a value like any other, so "--hours
        // 0" passes the null test below and the save is still handed to SaveTool.
        var hours = options.Number("--hours", x => x is >= 0 and <= MAX_ADVANCE_HOURS, "a number of hours from 0 to " + MAX_ADVANCE_HOURS + " (a week)");
        // The option error is tested first, so a bad value is reported as such and not as a
        // missing option. Without --out the input path is also the output path, which overwrites
        // the save.
        return options.Error is { } wrong ? UsageError(error, wrong)
            : hours is not { } replay ? UsageError(error, "advance needs --hours H.")
            : SaveTool.Advance(args[1], replay, options.Text("--out") ?? args[1], output, error);
    }

    /// <summary>
    /// There is no positional argument here, so options start at index 1. Both --hours and --out
    /// are required; the rest fall back to defaults.
    /// </summary>
    private static int Autoplay(IReadOnlyList<string> args, TextWriter output, TextWriter error)
    {
        var options = ToolOptions.Read(args, 1, ["--hours", "--seed", "--out", "--pace", "--sessions", "--away", "--content-dir"], ["--trace"]);
        var hours = options.Number("--hours", x => x is >= 0 and <= 24 * 365, "a number of hours from 0 to a year");
        var seed = options.Seed();
        var pace = options.Number("--pace", x => x is > 0 and <= 3600, "a number of game seconds above 0 and at most 3600") ?? Autoplayer.DEFAULT_DECISION_SECONDS;
        // Zero is refused here because the request below uses 0 minutes to say that no sessions
        // were asked for.
        var session = options.Number("--sessions", x => x > 0, "a number of minutes above 0");
        // Zero is allowed, unlike for --sessions, so the value alone cannot show whether the
        // option was given. That is why the pairing checks ask Has: "--away 0" alone is a usage
        // error, although it would give the same 0 as leaving it out.
        var away = options.Number("--away", x => x is >= 0 and <= 24 * 7, "a number of hours from 0 to a week");
        var outFile = options.Text("--out");

        // Sessions are separated by time away; one without the other would play a single sitting
        // while the command line asked for something else.
        return options.Error is { } wrong ? UsageError(error, wrong)
            : hours is not { } played ? UsageError(error, "autoplay needs --hours H.")
            : outFile is null ? UsageError(error, "autoplay needs --out FILE.")
            : options.Has("--sessions") && !options.Has("--away") ? UsageError(error, "--sessions needs --away HOURS, the time away between sessions.")
            : !options.Has("--sessions") && options.Has("--away") ? UsageError(error, "--away needs --sessions MINUTES, the length of each session.")
            : AutoplayTool.Run(new AutoplayRequest(played, seed, outFile, options.Text("--content-dir") ?? DefaultContentFolder, pace, options.Flag("--trace"), session ?? 0, away ?? 0), output, error);
    }

    private static int Archipelago(IReadOnlyList<string> args, TextWriter output, TextWriter error)
    {
        var options = ToolOptions.Read(args, 1, ["--islands", "--buildings", "--seed", "--out", "--content-dir"]);
        var islands = options.Whole("--islands", 1, LargeArchipelago.MAX_ISLANDS, "a whole number from 1 to " + LargeArchipelago.MAX_ISLANDS);
        // May be left out: the default depends on the island count, so it is worked out in the
        // last arm, once that count is known to be present and in range.
        var buildings = options.Whole("--buildings", 1, LargeArchipelago.MAX_BUILDINGS, "a whole number from 1 to " + LargeArchipelago.MAX_BUILDINGS);
        var seed = options.Seed();
        var outFile = options.Text("--out");
        return options.Error is { } wrong ? UsageError(error, wrong)
            : islands is not { } count ? UsageError(error, "archipelago needs --islands N.")
            : outFile is null ? UsageError(error, "archipelago needs --out FILE.")
            : ArchipelagoTool.Run(count, buildings ?? LargeArchipelago.DefaultBuildings(count), seed, outFile, options.Text("--content-dir") ?? DefaultContentFolder, output, error);
    }

    private static int Soak(IReadOnlyList<string> args, TextWriter output, TextWriter error)
    {
        var options = ToolOptions.Read(args, 1, ["--days", "--seed", "--data-dir", "--session", "--content-dir"]);
        var days = options.Whole("--days", 1, 365, "a whole number from 1 to 365");
        var seed = options.Seed();
        // The upper bound is exclusive: 1439 minutes pass and 1440 do not, so some of each day is
        // left to be spent away.
        var session = options.Number("--session", x => x is > 0 and < 24 * 60, "a number of minutes above 0 and below a day") ?? 60;
        var folder = options.Text("--data-dir");
        return options.Error is { } wrong ? UsageError(error, wrong)
            : days is not { } count ? UsageError(error, "soak needs --days D.")
            : folder is null ? UsageError(error, "soak needs --data-dir DIR.")
            : SoakTool.Run(new SoakRequest(count, seed, folder, session, options.Text("--content-dir") ?? DefaultContentFolder), output, error);
    }

    /// <summary>
    /// Takes its file as advance does, with options from index 2.
    /// </summary>
    private static int Faults(IReadOnlyList<string> args, TextWriter output, TextWriter error)
    {
        if (args.Count < 2 || args[1].StartsWith("--", StringComparison.Ordinal))
        {
            return UsageError(error, "faults needs a save file.");
        }

        var options = ToolOptions.Read(args, 2, ["--count", "--seed"]);
        // The count covers the random copies only. SaveDamage adds its 11 fixed cases, so the
        // default of 200 checks 211 files and "--count 0" still checks 11.
        var count = options.Whole("--count", 0, 1_000_000, "a whole number from 0 to 1000000") ?? 200;
        var seed = options.Seed();
        return options.Error is { } wrong ? UsageError(error, wrong) : FaultsTool.Run(args[1], count, seed, output, error);
    }

    /// <summary>
    /// Returns the exit code so that it can stand as an arm of the switch and of the conditional
    /// chains. The message comes before the usage text, and both go to error, leaving output empty.
    /// </summary>
    private static int UsageError(TextWriter error, string message)
    {
        error.WriteLine("archipel-tool: " + message);
        error.Write(Usage);
        return EXIT_USAGE;
    }
}
