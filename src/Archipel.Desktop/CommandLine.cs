using System.Globalization;
using Archipel.Archipelago;

namespace Archipel.Desktop;

/// <summary>
/// The game's command line. Tests and tools script the game through it, so its options keep
/// their names and meaning from one version to the next.
/// </summary>
public sealed class CommandLine
{
    /// <summary>The text <c>--help</c> prints.</summary>
    public const string USAGE = """
        Usage: Archipel.Desktop [options]

        Options:
          --data-dir DIR       folder for the save file, its backups, the log and the preferences
                               (default: the per-user data folder, e.g. ~/.local/share/archipel)
          --content-dir DIR    folder of the game's content (default: the content folder beside
                               the program)
          --hidden             run with a hidden window (for tests)
          --frames N           quit after N frames (N >= 1)
          --screenshot FILE    write the last frame to FILE as a PNG (the framebuffer's size)
          --script FILE        play the input commands in FILE instead of reading the mouse,
                               touch and keys, at a fixed 60 frames a second (see README.md)
          --window WxH         open the window W x H pixels large (default 540x960)
          --report-fps         print the median and worst frame time and the median frames per
                               second of the run when it ends, and the worst frame of the
                               loading screen and of the second after it
          --island-size N      once the game runs, discover an island of N x N fields (12 to 50,
                               even) and show it, for looking at and measuring large maps
          --view-all           let the camera zoom out until it shows the whole map
          --seed N             generate a new game's islands from the whole number N, so the
                               same island comes up every time (a saved game keeps its own)
          --help, -h           show this text and quit
        """;

    /// <summary>The data folder given with --data-dir, as a full path; null for the default.</summary>
    public string? DataDir { get; private set; }

    /// <summary>The content folder given with --content-dir, as a full path; null for the default.</summary>
    public string? ContentDir { get; private set; }

    public bool Hidden { get; private set; }

    /// <summary>The number of frames to run before quitting; null to run until the window closes.</summary>
    public int? Frames { get; private set; }

    /// <summary>Where to write the last frame as a PNG, as a full path; null for no screenshot.</summary>
    public string? Screenshot { get; private set; }

    /// <summary>The input script given with --script, as a full path; null to read the real devices.</summary>
    public string? Script { get; private set; }

    public bool ShowHelp { get; private set; }

    /// <summary>The window's size given with --window; null for the default.</summary>
    public (int Width, int Height)? Window { get; private set; }

    public bool ReportFps { get; private set; }

    /// <summary>The size of the island to discover and show, given with --island-size; null for none.</summary>
    public int? IslandSize { get; private set; }

    /// <summary>Whether the zoom limit is lifted so the whole map fits the view.</summary>
    public bool ViewAll { get; private set; }

    /// <summary>The seed new games' islands are generated from, given with --seed; null for the clock.</summary>
    public int? Seed { get; private set; }

    /// <summary>
    /// Parses the arguments. On failure <paramref name="error"/> says which argument is wrong and
    /// why, in a sentence fit for the terminal, and nothing is returned.
    /// </summary>
    public static bool TryParse(IReadOnlyList<string> args, out CommandLine options, out string error)
    {
        options = new CommandLine();
        error = "";
        var seen = new HashSet<string>(StringComparer.Ordinal);
        for (var i = 0; i < args.Count; i++)
        {
            var arg = args[i];
            string name;
            string? inlineValue = null;
            var equals = arg.IndexOf('=', StringComparison.Ordinal);
            if (arg.StartsWith("--", StringComparison.Ordinal) && equals > 2)
            {
                name = arg[..equals];
                inlineValue = arg[(equals + 1)..];
            }
            else
            {
                name = arg;
            }

            if (name is "-h")
            {
                name = "--help";
            }

            if (!IsKnown(name))
            {
                error = arg.StartsWith('-') ? $"unknown option '{arg}'." : $"unexpected argument '{arg}'.";
                return false;
            }

            if (!seen.Add(name))
            {
                error = $"option '{name}' is given more than once.";
                return false;
            }

            if (name is "--hidden" or "--help" or "--report-fps" or "--view-all")
            {
                if (inlineValue is not null)
                {
                    error = $"option '{name}' takes no value.";
                    return false;
                }

                switch (name)
                {
                    case "--hidden":
                        options.Hidden = true;
                        break;
                    case "--report-fps":
                        options.ReportFps = true;
                        break;
                    case "--view-all":
                        options.ViewAll = true;
                        break;
                    default:
                        options.ShowHelp = true;
                        break;
                }

                continue;
            }

            var value = inlineValue;
            if (value is null)
            {
                // A following option is never taken as a value: "--data-dir --hidden" is a slip.
                if (i + 1 >= args.Count || args[i + 1].StartsWith("--", StringComparison.Ordinal))
                {
                    error = $"option '{name}' needs a value.";
                    return false;
                }

                value = args[++i];
            }

            if (!options.Apply(name, value, out error))
            {
                return false;
            }
        }

        return true;
    }

    private static bool IsKnown(string name) =>
        name is "--data-dir" or "--content-dir" or "--hidden" or "--frames" or "--screenshot" or "--script" or "--help"
            or "--window" or "--report-fps" or "--island-size" or "--view-all" or "--seed";

    private bool Apply(string name, string value, out string error)
    {
        error = "";
        if (value.Length == 0)
        {
            error = $"option '{name}' needs a non-empty value.";
            return false;
        }

        switch (name)
        {
            case "--frames":
                if (!int.TryParse(value, NumberStyles.None, CultureInfo.InvariantCulture, out var frames) || frames < 1)
                {
                    error = $"option '--frames' needs a whole number of at least 1, not '{value}'.";
                    return false;
                }

                Frames = frames;
                return true;
            case "--window":
                var parts = value.Split('x', 'X');
                if (parts.Length != 2
                    || !int.TryParse(parts[0], NumberStyles.None, CultureInfo.InvariantCulture, out var w)
                    || !int.TryParse(parts[1], NumberStyles.None, CultureInfo.InvariantCulture, out var h)
                    || w < 100 || h < 100 || w > 8192 || h > 8192)
                {
                    error = $"option '--window' needs a size such as 1080x1920, each side 100 to 8192, not '{value}'.";
                    return false;
                }

                Window = (w, h);
                return true;
            case "--island-size":
                if (!int.TryParse(value, NumberStyles.None, CultureInfo.InvariantCulture, out var size) || !ShowcaseIsland.IsValidSize(size))
                {
                    error = $"option '--island-size' needs an even number from {ShowcaseIsland.MIN_SIZE} to {ShowcaseIsland.MAX_SIZE}, not '{value}'.";
                    return false;
                }

                IslandSize = size;
                return true;
            case "--seed":
                if (!int.TryParse(value, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var seed))
                {
                    error = $"option '--seed' needs a whole number from {int.MinValue} to {int.MaxValue}, not '{value}'.";
                    return false;
                }

                Seed = seed;
                return true;
            case "--screenshot":
                if (!string.Equals(Path.GetExtension(value), ".png", StringComparison.OrdinalIgnoreCase))
                {
                    error = $"option '--screenshot' needs a file name ending in .png, not '{value}'.";
                    return false;
                }

                if (!TryFullPath(name, value, out var screenshot, out error))
                {
                    return false;
                }

                Screenshot = screenshot;
                return true;
            case "--script":
                if (!TryFullPath(name, value, out var script, out error))
                {
                    return false;
                }

                Script = script;
                return true;
            case "--data-dir":
                if (!TryFullPath(name, value, out var data, out error))
                {
                    return false;
                }

                DataDir = data;
                return true;
            default:
                if (!TryFullPath(name, value, out var content, out error))
                {
                    return false;
                }

                ContentDir = content;
                return true;
        }
    }

    private static bool TryFullPath(string name, string value, out string path, out string error)
    {
        error = "";
        try
        {
            path = Path.GetFullPath(value);
            return true;
        }
        catch (Exception ex) when (ex is ArgumentException or NotSupportedException or PathTooLongException)
        {
            path = "";
            error = $"option '{name}' has an unusable path '{value}': {ex.Message}";
            return false;
        }
    }
}
