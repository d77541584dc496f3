/*
 * Checks the desktop game's command line parser, CommandLine.TryParse, which returns false with a
 * reason for bad input and otherwise fills an options object. The tests cover an empty command
 * line, a full one, the help switches and a table of refused inputs.
 */
namespace Archipel.Desktop.Tests;

public class CommandLineTests
{
    [Fact]
    public void NoArgumentsRunTheGameWithDefaults()
    {
        // Passing the parser's error as the assertion message makes a failing run show why the
        // arguments were refused.
        Assert.True(CommandLine.TryParse([], out var options, out var error), error);
        Assert.Null(options.DataDir);
        Assert.Null(options.ContentDir);
        Assert.Null(options.Frames);
        Assert.Null(options.Screenshot);
        Assert.Null(options.Script);
        Assert.False(options.Hidden);
        Assert.False(options.ShowHelp);
        Assert.Null(options.Window);
        Assert.Null(options.IslandSize);
        Assert.False(options.ReportFps);
        Assert.False(options.ViewAll);
        Assert.Null(options.Seed);
    }

    [Fact]
    public void EveryOptionIsReadAndPathsBecomeFull()
    {
        // Mixes both spellings, "--name value" and "--name=value". The upper-case .PNG shows that
        // the extension check ignores case, and "-42" shows that a value may begin with a single
        // dash.
        string[] args =
        [
            "--hidden", "--frames", "30", "--screenshot", "shots/last.PNG", "--data-dir", "save", "--content-dir=art", "--script", "play.txt",
            "--window", "1080x1920", "--report-fps", "--island-size=50", "--view-all", "--seed", "-42",
        ];

        Assert.True(CommandLine.TryParse(args, out var options, out var error), error);

        Assert.True(options.Hidden);
        Assert.Equal(30, options.Frames);
        Assert.Equal(Path.GetFullPath("shots/last.PNG"), options.Screenshot);
        Assert.Equal(Path.GetFullPath("save"), options.DataDir);
        Assert.Equal(Path.GetFullPath("art"), options.ContentDir);
        Assert.Equal(Path.GetFullPath("play.txt"), options.Script);
        Assert.Equal((1080, 1920), options.Window);
        Assert.True(options.ReportFps);
        Assert.Equal(50, options.IslandSize);
        Assert.True(options.ViewAll);
        Assert.Equal(-42, options.Seed);
    }

    [Theory]
    [InlineData("--help")]
    [InlineData("-h")]
    public void HelpIsRecognised(string arg)
    {
        // Asking for help counts as a successful parse; the caller has to look at ShowHelp.
        Assert.True(CommandLine.TryParse([arg], out var options, out _));
        Assert.True(options.ShowHelp);
    }

    /// <summary>
    /// The first string is a fragment of the expected message; the rest become the arguments. A
    /// following word such as "--hidden" is not taken as a value, so "--data-dir" counts as lacking
    /// one, while an empty string has its own message. 99999999999 does not fit an int and must
    /// give the ordinary message instead of an overflow exception. Sizes fail for being odd (13) or
    /// out of range (10), and " 7" fails for its leading space.
    /// </summary>
    [Theory]
    [InlineData("unknown option '--fullscreen'", "--fullscreen")]
    [InlineData("unexpected argument 'save.dat'", "save.dat")]
    [InlineData("'--frames' needs a value", "--frames")]
    [InlineData("'--data-dir' needs a value", "--data-dir", "--hidden")]
    [InlineData("at least 1, not '0'", "--frames", "0")]
    [InlineData("at least 1, not '-5'", "--frames=-5")]
    [InlineData("at least 1, not 'ten'", "--frames", "ten")]
    [InlineData("at least 1, not '1.5'", "--frames", "1.5")]
    [InlineData("at least 1, not '99999999999'", "--frames", "99999999999")]
    [InlineData("ending in .png, not 'shot.jpg'", "--screenshot", "shot.jpg")]
    [InlineData("'--content-dir' needs a non-empty value", "--content-dir", "")]
    [InlineData("'--hidden' takes no value", "--hidden=yes")]
    [InlineData("'--frames' is given more than once", "--frames", "2", "--frames", "3")]
    [InlineData("such as 1080x1920, each side 100 to 8192, not '1080'", "--window", "1080")]
    [InlineData("not '50x-3'", "--window", "50x-3")]
    [InlineData("not '99x500'", "--window=99x500")]
    [InlineData("even number from 12 to 50, not '51'", "--island-size", "51")]
    [InlineData("not '10'", "--island-size", "10")]
    [InlineData("not '13'", "--island-size", "13")]
    [InlineData("'--report-fps' takes no value", "--report-fps=1")]
    [InlineData("'--seed' needs a whole number", "--seed", "1.5")]
    [InlineData("not '99999999999'", "--seed=99999999999")]
    [InlineData("not ' 7'", "--seed", " 7")]
    public void BadArgumentsAreRefusedWithTheReason(string expected, params string[] args)
    {
        Assert.False(CommandLine.TryParse(args, out _, out var error));
        Assert.Contains(expected, error, StringComparison.Ordinal);
    }
}
