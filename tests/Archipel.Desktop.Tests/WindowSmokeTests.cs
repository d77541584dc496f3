using System.Globalization;
using System.Text.RegularExpressions;
using Archipel.Desktop.Services;

namespace Archipel.Desktop.Tests;

public sealed partial class WindowSmokeTests : ScratchFolderTest
{
    [DisplayFact]
    public void TheGameDrawsFramesAndWritesTheLastOneAsAPng()
    {
        var data = Path.Combine(Folder, "data");
        var shot = Path.Combine(Folder, "shots", "last.png");

        var run = GameProcess.Run(["--hidden", "--seed", GameProcess.SEED, "--frames", "30", "--screenshot", shot, "--data-dir", data]);

        TestScreenshots.Keep(Path.Combine(Folder, "shots"), "first-frame");
        Assert.True(run.ExitCode == 0, run.ToString());
        Assert.True(Directory.Exists(data), "The data folder was not created.");
        var line = ScreenshotLine().Match(run.StandardOutput);
        Assert.True(line.Success, run.ToString());
        var width = int.Parse(line.Groups[1].Value, CultureInfo.InvariantCulture);
        var height = int.Parse(line.Groups[2].Value, CultureInfo.InvariantCulture);

        var image = PngImage.Read(shot);

        Assert.Equal((width, height), (image.Width, image.Height));
        // The framebuffer is the portrait window times the DPI scale.
        Assert.True(width >= DesktopGame.DEFAULT_WIDTH, $"{width}x{height}");
        Assert.Equal(width * DesktopGame.DEFAULT_HEIGHT, height * DesktopGame.DEFAULT_WIDTH);
        Assert.True(image.CountColours(64) >= 64, "The screenshot is (nearly) one flat colour.");
        // A new game opens on its island: grass and trees around the start, the storage bar across the top.
        var green = Count(image, 0, 0, width, height, IsGrassGreen);
        Assert.True(green > Samples(width, height) / 20, $"Only {green} green samples: the island is not drawn.");
        var strip = Samples(width, height / 14);
        Assert.True(Count(image, 0, 0, width, height / 14, IsParchment) > strip / 2, "The top bar's parchment is missing.");
        Assert.True(Count(image, 0, 0, width, height / 14, IsInk) > 0, "The top bar has no text.");
    }

    [DisplayTheory]
    [InlineData(600, 900, 600, 900)]
    [InlineData(100000, 900, DesktopGame.DEFAULT_WIDTH, DesktopGame.DEFAULT_HEIGHT)]
    [InlineData(100, 200, DesktopGame.DEFAULT_WIDTH, DesktopGame.DEFAULT_HEIGHT)]
    public void TheWindowOpensAtTheSizeItWasLeftAtWhenThatFits(int storedWidth, int storedHeight, int width, int height)
    {
        var data = Path.Combine(Folder, "data");
        Directory.CreateDirectory(data);
        File.WriteAllText(Path.Combine(data, "preferences.json"), $$"""{ "Window.Width": {{storedWidth}}, "Window.Height": {{storedHeight}} }""");
        var shot = Path.Combine(Folder, "sized.png");

        var run = GameProcess.Run(["--hidden", "--frames", "45", "--screenshot", shot, "--data-dir", data]);

        Assert.True(run.ExitCode == 0, run.ToString());
        var image = PngImage.Read(shot);
        var scale = image.Width / (float)width;
        Assert.Equal(height * scale, image.Height);
        var stored = System.Text.Json.Nodes.JsonNode.Parse(File.ReadAllText(Path.Combine(data, "preferences.json")))!;
        Assert.Equal((width, height), (stored["Window.Width"]!.GetValue<int>(), stored["Window.Height"]!.GetValue<int>()));
    }

    [DisplayFact]
    public void TheCornerMenuAnswersThePointerWithHoverAndATooltip()
    {
        Directory.CreateDirectory(Folder);
        var script = Path.Combine(Folder, "hover.txt");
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
        var before = PngImage.Read(Path.Combine(Folder, "shots", "before.png"));
        var after = PngImage.Read(Path.Combine(Folder, "shots", "after.png"));
        var scale = before.Width / (float)DesktopGame.DEFAULT_WIDTH;

        // The tooltip is a dark pill left of the button, where the map was; the button gains the accent outline.
        var (left, top, width, height) = ((int)(300 * scale), (int)(520 * scale), (int)(120 * scale), (int)(26 * scale));
        Assert.Equal(0, Count(before, left, top, width, height, IsTooltip));
        Assert.True(Count(after, left, top, width, height, IsTooltip) > width * height / (SampleStep * SampleStep) / 3, "No tooltip beside the hovered button.");
        var outline = 0;
        for (var y = (int)(490 * scale); y < (int)(580 * scale); y++)
        {
            for (var x = (int)(430 * scale); x < (int)(526 * scale); x++)
            {
                outline += IsAccent(after[x, y]) && !IsAccent(before[x, y]) ? 1 : 0;
            }
        }

        Assert.True(outline > 50 * scale, $"The hovered button shows no outline ({outline} pixels).");
    }

    [DisplayFact]
    public void AScriptedHoldShowsTheRingUntilTheLongPressFires()
    {
        Directory.CreateDirectory(Folder);
        var script = Path.Combine(Folder, "hold.txt");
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
        var charging = PngImage.Read(Path.Combine(Folder, "shots", "charging.png"));
        var fired = PngImage.Read(Path.Combine(Folder, "shots", "fired.png"));
        Assert.Equal((charging.Width, charging.Height), (fired.Width, fired.Height));
        // The ring's filled arc is white and sits on the held field, near the press; once the long press fired it is gone.
        var scale = charging.Width / (float)DesktopGame.DEFAULT_WIDTH;
        var (left, top, size) = ((int)(200 * scale), (int)(410 * scale), (int)(140 * scale));
        var arc = 0;
        for (var y = top; y < top + size; y += 2)
        {
            for (var x = left; x < left + size; x += 2)
            {
                if (IsNearlyWhite(charging[x, y]) && !IsNearlyWhite(fired[x, y]))
                {
                    arc++;
                }
            }
        }

        Assert.True(arc > 20, $"Only {arc} samples of the ring's arc changed when the long press fired.");
    }

    [Fact]
    public void ABrokenScriptExitsWith64NamingTheLineBeforeAnyWindowOpens()
    {
        Directory.CreateDirectory(Folder);
        var script = Path.Combine(Folder, "broken.txt");
        File.WriteAllText(script, "wait 1\ntap 10\n");

        var run = GameProcess.Run(["--script", script], removeVariables: ["DISPLAY", "WAYLAND_DISPLAY"]);

        Assert.True(run.ExitCode == 64, run.ToString());
        Assert.Contains(script + ":2: 'tap' needs X Y", run.StandardError, StringComparison.Ordinal);
    }

    [LinuxTheory]
    [InlineData(null, null)]
    [InlineData(":4711", null)]
    // The windowing layer crashes on a Wayland-only session, so that counts as no display too.
    [InlineData(null, "wayland-0")]
    public void WithoutADisplayTheGameSaysSoAndExitsWithTwo(string? display, string? wayland)
    {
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
        Assert.Equal("", run.StandardError);
    }

    private static bool IsNearlyWhite(uint rgba) => (rgba >> 24) > 220 && (rgba >> 16 & 0xFF) > 220 && (rgba >> 8 & 0xFF) > 220;

    private static bool IsParchment(uint rgba) => (rgba >> 24) > 225 && (rgba >> 16 & 0xFF) > 205 && (rgba >> 8 & 0xFF) is > 170 and < 245;

    private static bool IsInk(uint rgba) => (rgba >> 24) < 110 && (rgba >> 16 & 0xFF) < 90 && (rgba >> 8 & 0xFF) < 70;

    private static bool IsTooltip(uint rgba) => (rgba >> 24) is > 35 and < 75 && (rgba >> 16 & 0xFF) is > 25 and < 55 && (rgba >> 8 & 0xFF) < 45;

    private static bool IsAccent(uint rgba) => (rgba >> 24) < 70 && (rgba >> 16 & 0xFF) is > 100 and < 150 && (rgba >> 8 & 0xFF) is > 120 and < 170;

    private static bool IsGrassGreen(uint rgba) => (rgba >> 16 & 0xFF) > (rgba >> 24) + 30 && (rgba >> 16 & 0xFF) > (rgba >> 8 & 0xFF) + 30;

    private const int SampleStep = 4;

    private static int Samples(int width, int height) => (width / SampleStep) * (height / SampleStep);

    private static int Count(PngImage image, int left, int top, int width, int height, Func<uint, bool> matches)
    {
        var count = 0;
        for (var y = top; y < top + height; y += SampleStep)
        {
            for (var x = left; x < left + width; x += SampleStep)
            {
                if (matches(image[x, y]))
                {
                    count++;
                }
            }
        }

        return count;
    }

    [GeneratedRegex(@"^Screenshot (\d+)x(\d+) written to ", RegexOptions.Multiline)]
    private static partial Regex ScreenshotLine();
}
