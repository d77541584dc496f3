/*
 * Turns the text of an input script into a checked, ordered list of commands. Load reads the file
 * and hands the text to Parse, which strips comments, splits each line into words and gives the
 * non-blank ones to a LineReader. The reader picks a command kind by the first word, checks how
 * many values follow, then converts each one within its limits. The first bad line stops the whole
 * parse with an InputScriptException carrying file, line and reason, so no partial script is
 * returned. Widget and field commands store only a target here; finding it in the window is left
 * until the command plays.
 */
using System.Globalization;
using Archipel.Archipelago;
using Archipel.Foundation;
using Archipel.Ui.Input;

namespace Archipel.Desktop.Input;

/// <summary>
/// A scripted session: input commands that play through the same path as the real devices, one
/// command per line. Points are pixels of the 540 x 960 window with (0, 0) at its top-left corner
/// and y growing downward, or widgets and fields by name; the whole script is checked before the
/// window opens, and the names are found when their command plays.
/// </summary>
public sealed class InputScript
{
    /// <summary>The window size script coordinates refer to.</summary>
    public const int WIDTH = 540;

    /// <summary>
    /// Both edges count as inside: Point accepts y from 0 to 960 and x from 0 to 540, inclusive.
    /// </summary>
    public const int HEIGHT = 960;

    // A day of frames still fits the frame counter with room to spare.
    private const float MAX_SECONDS = 86400f;

    // Twice the largest island's edge: any field of any island, counted from its trading post.
    private const int MAX_FIELD_STEPS = 2 * ShowcaseIsland.MAX_SIZE;

    /// <summary>
    /// Used only to list the known commands in the error for an unknown one. LineReader.Read
    /// decides what is accepted, so a new command needs an entry in both places.
    /// </summary>
    private static readonly string[] CommandNames =
    [
        "wait", "frames", "tap", "press", "release", "move", "hold", "drag", "wheel", "key", "type", "pinch", "screenshot", "quit",
        "tapwidget", "presswidget", "movewidget", "holdwidget", "tapfield", "pressfield", "movefield", "holdfield", "dragfield",
        "tapcamp", "tapview", "pressview", "holdview", "scrollto",
    ];

    /// <summary>
    /// The point (270, 480), used by the "view" commands in place of typed coordinates.
    /// </summary>
    private static readonly ScreenPoint Middle = new(WIDTH / 2f, HEIGHT / 2f);

    /// <summary>
    /// Lookups ignore case, so "PageUp" and "pageup" give the same key. The names here also feed
    /// KeyNameList and the unknown-key error, so an entry added here shows up in both.
    /// </summary>
    private static readonly Dictionary<string, InputKey> KeyNames = new(StringComparer.OrdinalIgnoreCase)
    {
        ["left"] = InputKey.Left,
        ["right"] = InputKey.Right,
        ["up"] = InputKey.Up,
        ["down"] = InputKey.Down,
        ["a"] = InputKey.A,
        ["d"] = InputKey.D,
        ["w"] = InputKey.W,
        ["s"] = InputKey.S,
        ["pageup"] = InputKey.PageUp,
        ["pagedown"] = InputKey.PageDown,
        ["kp_plus"] = InputKey.KeypadPlus,
        ["kp_minus"] = InputKey.KeypadMinus,
        ["rshift"] = InputKey.RightShift,
        ["rctrl"] = InputKey.RightControl,
        ["escape"] = InputKey.Escape,
        ["backspace"] = InputKey.Backspace,
        ["enter"] = InputKey.Enter,
    };

    /// <summary>
    /// Private so that a script can only be built by Parse, after its lines have passed their
    /// checks.
    /// </summary>
    private InputScript(string file, IReadOnlyList<ScriptCommand> commands)
    {
        File = file;
        Commands = commands;
    }

    /// <summary>The script's file, as given.</summary>
    public string File { get; }

    /// <summary>
    /// In the order of the script's lines. Blank and comment-only lines add no entry, so an index
    /// here is not a line number; an empty script gives an empty list.
    /// </summary>
    public IReadOnlyList<ScriptCommand> Commands { get; }

    /// <summary>The key names scripts use, in the order the help lists them.</summary>
    public static IEnumerable<string> KeyNameList => KeyNames.Keys;

    /// <summary>Reads and checks a script file; relative screenshot paths are taken from the script's folder.</summary>
    public static InputScript Load(string path)
    {
        string text;
        try
        {
            text = System.IO.File.ReadAllText(path);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            throw new InputScriptException(path, 0, "the script cannot be read: " + ex.Message);
        }

        // The full path is taken first so the folder is absolute even when the script was given as
        // a bare file name; PngPath needs an absolute base to resolve against.
        var folder = Path.GetDirectoryName(Path.GetFullPath(path)) ?? Directory.GetCurrentDirectory();
        return Parse(text, path, folder);
    }

    /// <summary>Checks a script's text; <paramref name="folder"/> anchors relative screenshot paths.</summary>
    public static InputScript Parse(string text, string file, string folder)
    {
        var commands = new List<ScriptCommand>();
        // Line endings are unified first; otherwise a Windows file would leave a carriage return
        // on the last word of each line and "quit" would not match.
        var lines = text.ReplaceLineEndings("\n").Split('\n');
        for (var i = 0; i < lines.Length; i++)
        {
            var line = lines[i];
            // A "#" starts a comment even inside a word: "screenshot a#1.png" is cut to
            // "screenshot a", which then fails the .png check.
            var hash = line.IndexOf('#', StringComparison.Ordinal);
            if (hash >= 0)
            {
                line = line[..hash];
            }

            var words = line.Split([' ', '\t'], StringSplitOptions.RemoveEmptyEntries);
            if (words.Length == 0)
            {
                continue;
            }

            // The number is i + 1 over the raw lines, skipped ones included, so errors match what
            // an editor shows.
            commands.Add(new LineReader(file, i + 1, words, folder).Read());
        }

        return new InputScript(file, commands);
    }

    /// <summary>
    /// Reads one line's words. words[0] is the command and words[n] its nth value; Parse skips
    /// lines without words, so words[0] exists.
    /// </summary>
    private sealed class LineReader(string file, int line, string[] words, string folder)
    {
        private string Name => words[0].ToLowerInvariant();

        /// <summary>
        /// In each arm Command runs before the values after "with" are read, so a missing value
        /// gives a usage error rather than an index out of range. The indexes must follow the usage
        /// text: for "hold 270 480 1.5", Point(1) reads words 1 and 2 and Seconds(3) reads "1.5".
        /// Several names share one kind and differ only in whether they fill At or Target.
        /// </summary>
        public ScriptCommand Read() => Name switch
        {
            "wait" => Command(ScriptCommandKind.Wait, "SECONDS") with { Seconds = Seconds(1) },
            "frames" => Command(ScriptCommandKind.Frames, "N") with { FrameCount = Count(1) },
            "tap" => Command(ScriptCommandKind.Tap, "X Y") with { At = Point(1) },
            "press" => Command(ScriptCommandKind.Press, "X Y") with { At = Point(1) },
            "release" => Command(ScriptCommandKind.Release, ""),
            "move" => Command(ScriptCommandKind.Move, "X Y") with { At = Point(1) },
            "hold" => Command(ScriptCommandKind.Hold, "X Y SECONDS") with { At = Point(1), Seconds = Seconds(3) },
            "drag" => Command(ScriptCommandKind.Drag, "X1 Y1 X2 Y2 SECONDS") with { At = Point(1), To = Point(3), Seconds = Seconds(5) },
            "wheel" => Command(ScriptCommandKind.Wheel, "STEPS") with { WheelSteps = Number(1, "STEPS") },
            "key" => Command(ScriptCommandKind.Key, "KEY [SECONDS]", optional: 1) with
            {
                Key = KeyName(1),
                Seconds = words.Length > 2 ? Seconds(2) : null,
            },
            // The words after "type", joined by single spaces (a "#" still starts a comment).
            "type" => Command(ScriptCommandKind.Type, "TEXT", restIsText: true) with { Text = string.Join(' ', words[1..]) },
            "pinch" => Command(ScriptCommandKind.Pinch, "X Y FROM_DISTANCE TO_DISTANCE SECONDS") with
            {
                At = Point(1),
                FromDistance = Distance(3, "FROM_DISTANCE"),
                ToDistance = Distance(4, "TO_DISTANCE"),
                Seconds = Seconds(5),
            },
            "screenshot" => Command(ScriptCommandKind.Screenshot, "FILE") with { Path = PngPath(1) },
            "quit" => Command(ScriptCommandKind.Quit, ""),

            // The same presses aimed at a widget or a field, found where they are when the command plays.
            "tapwidget" => Command(ScriptCommandKind.Tap, "PATH") with { Target = WidgetPath(1) },
            "presswidget" => Command(ScriptCommandKind.Press, "PATH") with { Target = WidgetPath(1) },
            "movewidget" => Command(ScriptCommandKind.Move, "PATH") with { Target = WidgetPath(1) },
            "holdwidget" => Command(ScriptCommandKind.Hold, "PATH SECONDS") with { Target = WidgetPath(1), Seconds = Seconds(2) },
            "scrollto" => Command(ScriptCommandKind.ScrollTo, "PATH") with { Target = WidgetPath(1) },
            "tapfield" => Command(ScriptCommandKind.Tap, "X Y") with { Target = FieldSteps(1) },
            "pressfield" => Command(ScriptCommandKind.Press, "X Y") with { Target = FieldSteps(1) },
            "movefield" => Command(ScriptCommandKind.Move, "X Y") with { Target = FieldSteps(1) },
            "holdfield" => Command(ScriptCommandKind.Hold, "X Y SECONDS") with { Target = FieldSteps(1), Seconds = Seconds(3) },
            "dragfield" => Command(ScriptCommandKind.Drag, "X1 Y1 X2 Y2 SECONDS") with
            {
                Target = FieldSteps(1),
                ToTarget = FieldSteps(3),
                Seconds = Seconds(5),
            },

            "tapcamp" => Command(ScriptCommandKind.Tap, "") with { Target = ScriptTarget.NearestCamp() },

            // The middle of the view, where a game opens on its trading post, whatever the window's state.
            "tapview" => Command(ScriptCommandKind.Tap, "") with { At = Middle },
            "pressview" => Command(ScriptCommandKind.Press, "") with { At = Middle },
            "holdview" => Command(ScriptCommandKind.Hold, "SECONDS") with { At = Middle, Seconds = Seconds(1) },
            _ => throw Fail($"unknown command '{words[0]}'; known are {string.Join(", ", CommandNames)}."),
        };

        /// <summary>
        /// Checks the number of values against the usage text, where each space-separated word
        /// stands for one value, so that text is both the error message and the rule. Returns a
        /// command holding only its kind and line; the caller adds the rest.
        /// </summary>
        private ScriptCommand Command(ScriptCommandKind kind, string usage, int optional = 0, bool restIsText = false)
        {
            // Splitting an empty string yields one empty piece, so a command without values needs
            // its own case to get 0.
            var wanted = usage.Length == 0 ? 0 : usage.Split(' ').Length;
            var given = words.Length - 1;
            // For "KEY [SECONDS]" wanted is 2 and optional 1, so "key a" passes with one value and
            // "key" alone fails.
            if (given < wanted - optional)
            {
                throw Fail($"'{Name}' needs {usage}, but {Count(given, "value")} {(given == 1 ? "is" : "are")} given.");
            }

            // Text commands may have more words than the usage names. Otherwise words[wanted + 1]
            // is the first extra: in "tap 1 2 3" wanted is 2 and the error quotes "3".
            if (given > wanted && !restIsText)
            {
                throw Fail(wanted == 0 ? $"'{Name}' takes no values." : $"'{Name}' takes {usage}; '{words[wanted + 1]}' is one too many.");
            }

            return new ScriptCommand(kind, line);
        }

        /// <summary>
        /// Parses with a decimal point whatever the system's language; signs and exponents are
        /// allowed, so "1e2" is 100. NaN and infinities are refused here because NaN would slip
        /// through the callers' range checks, where comparisons with it are false.
        /// </summary>
        private float Number(int index, string what)
        {
            var word = words[index];
            if (!float.TryParse(word, NumberStyles.Float, CultureInfo.InvariantCulture, out var value) || !float.IsFinite(value))
            {
                throw Fail($"{what} must be a number, not '{word}'.");
            }

            return value;
        }

        /// <summary>
        /// Zero is allowed, as is the upper limit itself.
        /// </summary>
        private float Seconds(int index)
        {
            var value = Number(index, "SECONDS");
            if (value < 0f || value > MAX_SECONDS)
            {
                throw Fail($"SECONDS must be between 0 and {MAX_SECONDS.ToString(CultureInfo.InvariantCulture)}, not '{words[index]}'.");
            }

            return value;
        }

        /// <summary>
        /// Unlike Seconds, zero is refused, and there is no upper limit beyond being finite.
        /// </summary>
        private float Distance(int index, string what)
        {
            var value = Number(index, what);
            if (value <= 0f)
            {
                throw Fail($"{what} must be more than 0, not '{words[index]}'.");
            }

            return value;
        }

        /// <summary>
        /// NumberStyles.None takes digits only, so "-1", "+1" and "1.0" fail to parse and only the
        /// upper limit needs a test. A number too big for an int fails the same way.
        /// </summary>
        private int Count(int index)
        {
            var word = words[index];
            if (!int.TryParse(word, NumberStyles.None, CultureInfo.InvariantCulture, out var value) || value > MAX_SECONDS * SteppedRealTime.FRAMES_PER_SECOND)
            {
                throw Fail($"N must be a whole number of frames from 0 to {(MAX_SECONDS * SteppedRealTime.FRAMES_PER_SECOND).ToString(CultureInfo.InvariantCulture)}, not '{word}'.");
            }

            return value;
        }

        /// <summary>
        /// Takes two words, at index and index + 1; fractions of a pixel are kept.
        /// </summary>
        private ScreenPoint Point(int index)
        {
            var x = Number(index, "X");
            var y = Number(index + 1, "Y");
            if (x < 0f || x > WIDTH)
            {
                throw Fail($"X must be between 0 and {WIDTH}, not '{words[index]}'.");
            }

            if (y < 0f || y > HEIGHT)
            {
                throw Fail($"Y must be between 0 and {HEIGHT}, not '{words[index + 1]}'.");
            }

            return new ScreenPoint(x, y);
        }

        /// <summary>
        /// Checks only the shape: "a/b" passes, while "/a", "a/" and "a//b" each contain an empty
        /// name and are refused. Whether such a widget exists is not known yet.
        /// </summary>
        private ScriptTarget WidgetPath(int index)
        {
            var path = words[index];
            if (path.Split('/').Any(name => name.Length == 0))
            {
                throw Fail($"PATH must be widget names joined by '/', not '{path}'.");
            }

            return ScriptTarget.Widget(path);
        }

        /// <summary>
        /// Takes two words as signed whole steps. The index also picks the names used in errors: 1
        /// gives X and Y, while the second pair of "dragfield", at 3, gives X2 and Y2.
        /// </summary>
        private ScriptTarget FieldSteps(int index)
        {
            int Steps(int at, string what)
            {
                var word = words[at];
                if (!int.TryParse(word, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var value) || Math.Abs(value) > MAX_FIELD_STEPS)
                {
                    throw Fail($"{what} must be a whole number of fields from -{MAX_FIELD_STEPS} to {MAX_FIELD_STEPS}, not '{word}'.");
                }

                return value;
            }

            var (x, y) = (Steps(index, index == 1 ? "X" : "X2"), Steps(index + 1, index == 1 ? "Y" : "Y2"));
            return ScriptTarget.FieldFromStart(new GridCoordinate(x, y));
        }

        private InputKey KeyName(int index)
        {
            if (!KeyNames.TryGetValue(words[index], out var key))
            {
                throw Fail($"unknown key '{words[index]}'; known are {string.Join(", ", KeyNames.Keys)}.");
            }

            return key;
        }

        /// <summary>
        /// Accepts the extension in any case and returns a full path. A relative name is joined to
        /// the script's folder, while an absolute one ignores it.
        /// </summary>
        private string PngPath(int index)
        {
            var word = words[index];
            if (!string.Equals(Path.GetExtension(word), ".png", StringComparison.OrdinalIgnoreCase))
            {
                throw Fail($"FILE must end in .png, not '{word}'.");
            }

            try
            {
                return Path.GetFullPath(word, folder);
            }
            catch (Exception ex) when (ex is ArgumentException or NotSupportedException or PathTooLongException)
            {
                throw Fail($"FILE '{word}' is not a usable path: {ex.Message}");
            }
        }

        /// <summary>
        /// Words a count for the error text, such as "1 value" or "0 values"; unrelated to the
        /// overload that reads a frame count.
        /// </summary>
        private static string Count(int n, string noun) => n == 1 ? $"1 {noun}" : $"{n} {noun}s";

        /// <summary>
        /// Returns the exception instead of throwing it, so callers write "throw Fail(...)" and the
        /// compiler knows the path ends there, also inside the switch expression.
        /// </summary>
        private InputScriptException Fail(string reason) => new(file, line, reason);
    }
}
