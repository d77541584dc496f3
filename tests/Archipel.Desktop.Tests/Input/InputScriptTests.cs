/*
 * Pins down the text format of input scripts: which command each line becomes, how its values are
 * read and how faults are worded. The tests hand text to InputScript.Parse with a file name, used
 * in error messages, and a folder against which screenshot paths are resolved. Commands that aim
 * at widgets or fields are checked only as parsed targets, since no window takes part here.
 * Loading from disk is covered by its failure on a missing file.
 */
using Archipel.Desktop.Input;
using Archipel.Foundation;
using Archipel.Ui.Input;

namespace Archipel.Desktop.Tests.Input;

public sealed class InputScriptTests
{
    /// <summary>
    /// Only joined into expected paths; no test here creates it or writes to it.
    /// </summary>
    private static readonly string Folder = Path.Combine(Path.GetTempPath(), "scripts");

    [Fact]
    public void EveryCommandIsReadWithItsValues()
    {
        const string text = """
            # A tour of the commands.

            wait 0.5
            frames 3
            tap 10 20.5        # trailing comments too
            press 1 2
            move 5 6
            release
            hold 270 480 1
            drag 0 0 540 960 2
            wheel -1.5
            KEY pageup
            key rshift 0.25
            type Insel  Größe
            pinch 270 480 100 300 0.5
            screenshot shots/first.png
            quit
            """;

        var script = InputScript.Parse(text, "tour.txt", Folder);

        Assert.Equal(
            [
                ScriptCommandKind.Wait, ScriptCommandKind.Frames, ScriptCommandKind.Tap, ScriptCommandKind.Press,
                ScriptCommandKind.Move, ScriptCommandKind.Release, ScriptCommandKind.Hold, ScriptCommandKind.Drag, ScriptCommandKind.Wheel,
                ScriptCommandKind.Key, ScriptCommandKind.Key, ScriptCommandKind.Type, ScriptCommandKind.Pinch, ScriptCommandKind.Screenshot,
                ScriptCommandKind.Quit,
            ],
            script.Commands.Select(c => c.Kind));
        var c = script.Commands;
        Assert.Equal((3, 0.5f), (c[0].Line, c[0].Seconds));
        Assert.Equal(3, c[1].FrameCount);
        Assert.Equal(new ScreenPoint(10f, 20.5f), c[2].At);
        Assert.Equal(new ScreenPoint(5f, 6f), c[4].At);
        Assert.Equal((new ScreenPoint(0f, 0f), new ScreenPoint(540f, 960f), 2f), (c[7].At, c[7].To, c[7].Seconds));
        Assert.Equal(-1.5f, c[8].WheelSteps);
        // Command names are read in any case, as 'KEY' shows, and a key given without a duration
        // keeps null seconds rather than zero.
        Assert.Equal((InputKey.PageUp, (float?)null), (c[9].Key, c[9].Seconds));
        Assert.Equal((InputKey.RightShift, (float?)0.25f), (c[10].Key, c[10].Seconds));
        // The text is rebuilt from its words, so the two spaces in the script come out as one.
        Assert.Equal("Insel Größe", c[11].Text);
        Assert.Equal((100f, 300f), (c[12].FromDistance, c[12].ToDistance));
        // The script writes a forward slash; the result must equal the path joined with the
        // platform's own separator.
        Assert.Equal(Path.Combine(Folder, "shots", "first.png"), c[13].Path);
        Assert.Equal(17, c[14].Line);
    }

    [Theory]
    [InlineData("jump 1 2", 1, "unknown command 'jump'")]
    [InlineData("wait 1\n\ntap 10", 3, "'tap' needs X Y, but 1 value is given")]
    [InlineData("# fine\nhold 1 2", 2, "'hold' needs X Y SECONDS, but 2 values are given")]
    [InlineData("wait 1,5", 1, "SECONDS must be a number, not '1,5'")]
    [InlineData("wait -1", 1, "SECONDS must be between 0 and 86400")]
    [InlineData("wait NaN", 1, "SECONDS must be a number")]
    [InlineData("frames 2.5", 1, "N must be a whole number")]
    [InlineData("tap 600 10", 1, "X must be between 0 and 540, not '600'")]
    [InlineData("tap 10 -1", 1, "Y must be between 0 and 960")]
    [InlineData("tap 1 2 3", 1, "'tap' takes X Y; '3' is one too many")]
    [InlineData("quit now", 1, "'quit' takes no values")]
    [InlineData("key space", 1, "unknown key 'space'")]
    [InlineData("type", 1, "'type' needs TEXT, but 0 values are given")]
    [InlineData("pinch 270 480 0 100 1", 1, "FROM_DISTANCE must be more than 0")]
    [InlineData("screenshot shot.jpg", 1, "FILE must end in .png")]
    [InlineData("wait 1\r\nwait 2\r\nwheel up", 3, "STEPS must be a number, not 'up'")]
    [InlineData("tapwidget", 1, "'tapwidget' needs PATH, but 0 values are given")]
    [InlineData("tapwidget Menu//Build", 1, "PATH must be widget names joined by '/', not 'Menu//Build'")]
    [InlineData("holdwidget Menu/Build", 1, "'holdwidget' needs PATH SECONDS")]
    [InlineData("tapfield 1 2.5", 1, "Y must be a whole number of fields from -100 to 100, not '2.5'")]
    [InlineData("dragfield 0 0 0 101 1", 1, "Y2 must be a whole number of fields from -100 to 100, not '101'")]
    [InlineData("tapview 1", 1, "'tapview' takes no values")]
    public void AFaultNamesTheFileTheLineAndWhatIsWrong(string text, int line, string reason)
    {
        var error = Assert.Throws<InputScriptException>(() => InputScript.Parse(text, "play.txt", Folder));

        Assert.Equal(line, error.Line);
        // Contains, not Equal, because several cases give only the start of the reason and leave
        // out the offending value.
        Assert.Contains(reason, error.Reason, StringComparison.Ordinal);
        Assert.StartsWith($"play.txt:{line}: ", error.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void NamedTargetsAreReadAsThePressesTheyAimButNotLookedUp()
    {
        const string text = """
            tapwidget CornerMenu/Construction
            holdwidget Goods/StorageGood[2] 1
            movewidget Settings
            tapfield -1 2
            pressfield 0 0
            holdfield 3 -4 0.5
            dragfield 0 3 0 -2 0.5
            holdview 1
            """;

        var c = InputScript.Parse(text, "named.txt", Folder).Commands;

        // Named commands share their kinds with the plain ones: 'tapwidget' and 'tapfield' both
        // become Tap. What tells them apart is the Target, so code that plays a command has to
        // look at both.
        Assert.Equal(
            [
                ScriptCommandKind.Tap, ScriptCommandKind.Hold, ScriptCommandKind.Move, ScriptCommandKind.Tap,
                ScriptCommandKind.Press, ScriptCommandKind.Hold, ScriptCommandKind.Drag, ScriptCommandKind.Hold,
            ],
            c.Select(command => command.Kind));
        Assert.Equal(ScriptTarget.Widget("CornerMenu/Construction"), c[0].Target);
        Assert.Equal((ScriptTarget.Widget("Goods/StorageGood[2]"), (float?)1f), (c[1].Target, c[1].Seconds));
        Assert.Equal(ScriptTarget.FieldFromStart(new GridCoordinate(-1, 2)), c[3].Target);
        Assert.Equal((ScriptTarget.FieldFromStart(new GridCoordinate(3, -4)), (float?)0.5f), (c[5].Target, c[5].Seconds));
        Assert.Equal((ScriptTarget.FieldFromStart(new GridCoordinate(0, 3)), ScriptTarget.FieldFromStart(new GridCoordinate(0, -2))), (c[6].Target, c[6].ToTarget));
        // 'holdview' names nothing to look up: it has no target and aims at (270, 480), the middle
        // of the 540 x 960 script screen.
        Assert.Equal((null, new ScreenPoint(270f, 480f), (float?)1f), (c[7].Target, c[7].At, c[7].Seconds));
    }

    [Fact]
    public void AMissingFileIsAFaultOfTheWholeScript()
    {
        // The fresh GUID makes sure that neither the folder nor the file exists.
        var path = Path.Combine(Folder, Guid.NewGuid().ToString("N"), "missing.txt");

        var error = Assert.Throws<InputScriptException>(() => InputScript.Load(path));

        Assert.Equal(0, error.Line);
        Assert.StartsWith(path + ": the script cannot be read", error.Message, StringComparison.Ordinal);
    }
}
