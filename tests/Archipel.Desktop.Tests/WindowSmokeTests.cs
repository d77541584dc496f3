/*
 * Starts the game through GameProcess.Run with a chosen command line and judges it from the
 * outside: by its exit code, what it prints, the PNGs it writes and the preferences it stores.
 * Tests that need a window carry a Display attribute; those for refusals and help take the display
 * variables away instead. Scripts are written into the scratch folder first, since their
 * screenshots land relative to the script, and ScreenProbe then counts colours in regions of the
 * shots. The exit code is checked before a picture is read, so a failed run reports its own output
 * rather than a missing file.
 */
using System.Globalization;
using System.Text.RegularExpressions;
using Archipel.Desktop.Services;
using static Archipel.Desktop.Tests.ScreenColours;

namespace Archipel.Desktop.Tests;

public sealed partial class WindowSmokeTests : ScratchFolderTest
{
    [DisplayFact]
    public void TheGameDrawsFramesAndWritesTheLastOneAsAPng()
    {
        // Only the path is made here; the game has to create the folder itself, which is checked
        // after the run.
        var data = Path.Combine(Folder, "data");
        var shot = Path.Combine(Folder, "shots", "last.png");

        var run = GameProcess.Run(["--hidden", "--seed", GameProcess.SEED, "--frames", "30", "--screenshot", shot, "--data-dir", data]);

        // Keeping the shots comes before the first assertion, so a failing run leaves its pictures
        // behind too.
        TestScreenshots.Keep(Path.Combine(Folder, "shots"), "first-frame");
        Assert.True(run.ExitCode == 0, run.ToString());
        Assert.True(Directory.Exists(data), "The data folder was not created.");
        // The size is taken from the line the game prints and later compared with the PNG's own,
        // so the report and the file must agree.
        var line = ScreenshotLine().Match(run.StandardOutput);
        Assert.True(line.Success, run.ToString());
        var width = int.Parse(line.Groups[1].Value, CultureInfo.InvariantCulture);
        var height = int.Parse(line.Groups[2].Value, CultureInfo.InvariantCulture);

        var probe = ScreenProbe.Read(shot);
        var image = probe.Image;

        Assert.Equal((width, height), (image.Width, image.Height));
        // The framebuffer is the portrait window times the DPI scale.
        Assert.True(width >= DesktopGame.DEFAULT_WIDTH, $"{width}x{height}");
        // Cross-multiplying compares the two aspect ratios in whole numbers, with no rounding: at
        // twice the default size both sides come to 2 x DEFAULT_WIDTH x DEFAULT_HEIGHT.
        Assert.Equal(width * DesktopGame.DEFAULT_HEIGHT, height * DesktopGame.DEFAULT_WIDTH);
        Assert.True(image.CountColours(64) >= 64, "The screenshot is (nearly) one flat colour.");
        // A new game opens on its island: grass and trees around the start, the storage bar across the top.
        var green = probe.Count(ScreenRegion.Window, IsGrass);
        Assert.True(green > probe.Samples(ScreenRegion.Window) / 20, $"Only {green} green samples: the island is not drawn.");
        // The strip is the full width and the top fourteenth of the height. Parchment has to fill
        // more than half of its samples, which leaves room for what is drawn on it, while a single
        // ink sample is enough to prove text.
        var strip = ScreenRegion.TopLeft(width: 1, height: 1 / 14.0);
        Assert.True(probe.Count(strip, IsParchment) > probe.Samples(strip) / 2, "The top bar's parchment is missing.");
        Assert.True(probe.Count(strip, IsInk) > 0, "The top bar has no text.");
    }

    /// <summary>
    /// The stored pair is taken or dropped as a whole: in the second row only the width is out of
    /// range, yet both defaults are expected. The third row is the same rule for a window that is
    /// too small.
    /// </summary>
    [DisplayTheory]
    [InlineData(600, 900, 600, 900)]
    [InlineData(100000, 900, DesktopGame.DEFAULT_WIDTH, DesktopGame.DEFAULT_HEIGHT)]
    [InlineData(100, 200, DesktopGame.DEFAULT_WIDTH, DesktopGame.DEFAULT_HEIGHT)]
    public void TheWindowOpensAtTheSizeItWasLeftAtWhenThatFits(int storedWidth, int storedHeight, int width, int height)
    {
        var data = Path.Combine(Folder, "data");
        Directory.CreateDirectory(data);
        // With two dollar signs only doubled braces interpolate, so the single ones remain as the
        // JSON object's own.
        File.WriteAllText(Path.Combine(data, "preferences.json"), $$"""{ "Window.Width": {{storedWidth}}, "Window.Height": {{storedHeight}} }""");
        var shot = Path.Combine(Folder, "sized.png");

        var run = GameProcess.Run(["--hidden", "--frames", "45", "--screenshot", shot, "--data-dir", data]);

        Assert.True(run.ExitCode == 0, run.ToString());
        var image = PngImage.Read(shot);
        // The image is in framebuffer pixels and the expected size in window units. An image 1200
        // wide for a width of 600 gives a scale of 2, so a height of 900 must come out as 1800.
        // The cast keeps fractional scales such as 1.5, which whole-number division would cut to
        // 1.
        var scale = image.Width / (float)width;
        Assert.Equal(height * scale, image.Height);
        // The scale comes from the image's own width, so the picture proves only the proportions.
        // The size itself is pinned by the preferences, which the run must have rewritten in the
        // rows that fall back to the default.
        var stored = System.Text.Json.Nodes.JsonNode.Parse(File.ReadAllText(Path.Combine(data, "preferences.json")))!;
        Assert.Equal((width, height), (stored["Window.Width"]!.GetValue<int>(), stored["Window.Height"]!.GetValue<int>()));
    }

    [DisplayFact]
    public void TheCornerMenuAnswersThePointerWithHoverAndATooltip()
    {
        Directory.CreateDirectory(Folder);
        var script = Path.Combine(Folder, "hover.txt");
        // Both shots come from one run with just the pointer's move and a wait between them, so
        // they can be compared place by place.
        File.WriteAllText(script, """
            wait 1
            screenshot shots/before.png
            movewidget CornerMenu/Construction    # hover without clicking
            wait 1
            screenshot shots/after.png
            """);

        var run = GameProcess.Run(["--hidden", "--seed", GameProcess.SEED, "--script", script, "--data-dir", Path.Combine(Folder, "data")]);

        TestScreenshots.Keep(Path.Combine(Folder, "shots"), "hover");
        Assert.True(run.ExitCode == 0, run.ToString());
        var before = ScreenProbe.Read(Path.Combine(Folder, "shots", "before.png"));
        var after = ScreenProbe.Read(Path.Combine(Folder, "shots", "after.png"));

        // The tooltip is a dark pill left of the button, where the map was; the button gains the accent outline.
        var pill = new ScreenRegion(300, 520, 120, 26);
        var (left, top, right, bottom) = after.Pixels(pill);
        // No tooltip colour may be there beforehand, or the count in the second shot could be the
        // map's.
        Assert.Equal(0, before.Count(pill, IsTooltip));
        // The area in pixels divided by the squared step is the number of samples in the region,
        // and a third of them must be tooltip. For 120 x 26 pixels at a step of 2 that is 3120 / 4
        // = 780 samples, so more than 260.
        Assert.True(after.Count(pill, IsTooltip) > (right - left) * (bottom - top) / (after.Step * after.Step) / 3, "No tooltip beside the hovered button.");
        // A coarser grid could step over a thin outline, so this count looks at each pixel. It
        // takes only those that turned accent between the shots, and the threshold grows with the
        // scale as the outline does.
        var outline = after.Sampling(1).Count(before, new ScreenRegion(430, 490, 96, 90), (now, was) => IsAccent(now) && !IsAccent(was));
        Assert.True(outline > 50 * after.Scale, $"The hovered button shows no outline ({outline} pixels).");
    }

    [DisplayFact]
    public void AScriptedHoldShowsTheRingUntilTheLongPressFires()
    {
        Directory.CreateDirectory(Folder);
        var script = Path.Combine(Folder, "hold.txt");
        // The shots fall about 0.5 s and 1 s into the press, on either side of the 0.75 s at which
        // it fires. The release comes after both, so the ring must vanish because the press fired
        // and not because it was let go.
        File.WriteAllText(script, """
            pressview                       # where the new game opens, on its trading post
            wait 0.5
            screenshot shots/charging.png   # relative to the script's folder
            wait 0.5
            screenshot shots/fired.png     # the long press fired at 0.75 s
            release
            """);

        var run = GameProcess.Run(["--hidden", "--seed", GameProcess.SEED, "--script", script, "--data-dir", Path.Combine(Folder, "data")]);

        TestScreenshots.Keep(Path.Combine(Folder, "shots"), "hold");
        Assert.True(run.ExitCode == 0, run.ToString());
        var charging = ScreenProbe.Read(Path.Combine(Folder, "shots", "charging.png"), step: 2);
        var fired = ScreenProbe.Read(Path.Combine(Folder, "shots", "fired.png"), step: 2);

        // The ring's filled arc is white and sits on the held field, near the press; once the long press fired it is gone.
        var arc = charging.Count(fired, new ScreenRegion(200, 410, 140, 140), (was, now) => IsNearlyWhite(was) && !IsNearlyWhite(now));
        // The charging shot is the one counted from, so the lambda gets the earlier colour first,
        // the reverse of the hover test.
        Assert.True(arc > 20, $"Only {arc} samples of the ring's arc changed when the long press fired.");
    }

    [Fact]
    public void ABrokenScriptExitsWith64NamingTheLineBeforeAnyWindowOpens()
    {
        Directory.CreateDirectory(Folder);
        var script = Path.Combine(Folder, "broken.txt");
        File.WriteAllText(script, "wait 1\ntap 10\n");

        // Without a display, a game on Linux that went for its window first would exit with 2, so
        // 64 shows that the script was read before that.
        var run = GameProcess.Run(["--script", script], removeVariables: ["DISPLAY", "WAYLAND_DISPLAY"]);

        Assert.True(run.ExitCode == 64, run.ToString());
        Assert.Contains(script + ":2: 'tap' needs X Y", run.StandardError, StringComparison.Ordinal);
    }

    [DisplayFact]
    public void AWidgetTheScriptNamesThatIsNotShownEndsTheRunWith64NamingTheLine()
    {
        Directory.CreateDirectory(Folder);
        var script = Path.Combine(Folder, "missing.txt");
        // The second line is well formed and fails only once the widget is looked for, which is
        // why this test needs a window. The screenshot after it is a tripwire: its file appears
        // only if the script went on.
        File.WriteAllText(script, "wait 1\ntapwidget CornerMenu/Harbour\nscreenshot never.png\n");

        var run = GameProcess.Run(["--hidden", "--seed", GameProcess.SEED, "--script", script, "--data-dir", Path.Combine(Folder, "data")]);

        Assert.True(run.ExitCode == 64, run.ToString());
        Assert.Contains(script + ":2: widget 'CornerMenu/Harbour' cannot be tapped: no widget of that name is shown.", run.StandardError, StringComparison.Ordinal);
        Assert.False(File.Exists(Path.Combine(Folder, "never.png")), "The script went on past the missing widget.");
    }

    [LinuxTheory]
    [InlineData(null, null)]
    [InlineData(":4711", null)]
    // The windowing layer crashes on a Wayland-only session, so that counts as no display too.
    [InlineData(null, "wayland-0")]
    public void WithoutADisplayTheGameSaysSoAndExitsWithTwo(string? display, string? wayland)
    {
        // The machine's own display variables are removed for the run and only the row's values
        // put back; null leaves a variable unset.
        var variables = new Dictionary<string, string>();
        if (display is not null)
        {
            variables["DISPLAY"] = display;
        }

        if (wayland is not null)
        {
            variables["WAYLAND_DISPLAY"] = wayland;
        }

        var run = GameProcess.Run(
            ["--hidden", "--frames", "1", "--data-dir", Path.Combine(Folder, "data")],
            removeVariables: ["DISPLAY", "WAYLAND_DISPLAY"],
            setVariables: variables);

        Assert.True(run.ExitCode == 2, run.ToString());
        Assert.Contains(DisplayProbe.NO_DISPLAY_MESSAGE, run.StandardError, StringComparison.Ordinal);
    }

    /// <summary>
    /// The first value of a row is the expected message and the rest are gathered into args, so the
    /// second row runs the game with "--frames" and "many".
    /// </summary>
    [Theory]
    [InlineData("unknown option '--fast'", "--fast")]
    [InlineData("'--frames' needs a whole number", "--frames", "many")]
    [InlineData("content folder", "--content-dir", "/nonexistent/archipel-content")]
    public void ABadCommandLineExitsWith64BeforeAnyWindowOpens(string expected, params string[] args)
    {
        // No display is needed: the command line is checked first.
        var run = GameProcess.Run(args, removeVariables: ["DISPLAY", "WAYLAND_DISPLAY"]);

        Assert.True(run.ExitCode == 64, run.ToString());
        Assert.Contains(expected, run.StandardError, StringComparison.Ordinal);
    }

    [Fact]
    public void HelpGoesToStandardOutputAndSucceeds()
    {
        var run = GameProcess.Run(["--help"], removeVariables: ["DISPLAY", "WAYLAND_DISPLAY"]);

        Assert.True(run.ExitCode == 0, run.ToString());
        Assert.StartsWith("Usage: ", run.StandardOutput, StringComparison.Ordinal);
        // Empty standard error matters as much as the text: help that was asked for is a result,
        // not a complaint.
        Assert.Equal("", run.StandardError);
    }

    /// <summary>
    /// Multiline lets ^ match at the start of a line further down, so other output may come first.
    /// The groups are the width and the height.
    /// </summary>
    [GeneratedRegex(@"^Screenshot (\d+)x(\d+) written to ", RegexOptions.Multiline)]
    private static partial Regex ScreenshotLine();
}
