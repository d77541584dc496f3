namespace Archipel.Desktop.Tests;

/// <summary>The interface in the window, played by script: the field panel opens on a tap and back closes it.</summary>
public sealed class InterfaceWindowTests : ScratchFolderTest
{
    private const int Step = 4;

    [DisplayFact]
    public void ATapOnTheTradingPostOpensItsFieldPanelWithItsNameAndEscapeClosesIt()
    {
        Directory.CreateDirectory(Folder);
        var script = Path.Combine(Folder, "panel.txt");
        File.WriteAllText(script, """
            wait 2
            screenshot shots/map.png
            tapfield 0 0    # the trading post
            wait 1
            screenshot shots/panel.png
            key escape
            wait 0.5
            screenshot shots/closed.png
            """);

        var run = GameProcess.Run(["--hidden", "--seed", GameProcess.SEED, "--script", script, "--data-dir", Path.Combine(Folder, "data")]);

        TestScreenshots.Keep(Path.Combine(Folder, "shots"), "field-panel");
        Assert.True(run.ExitCode == 0, run.ToString());
        var map = PngImage.Read(Path.Combine(Folder, "shots", "map.png"));
        var panel = PngImage.Read(Path.Combine(Folder, "shots", "panel.png"));
        var closed = PngImage.Read(Path.Combine(Folder, "shots", "closed.png"));
        foreach (var shot in new[] { map, panel, closed })
        {
            Assert.True(shot.CountColours(64) >= 64, "A screenshot is (nearly) one flat colour.");
        }

        // The sheet rises over the bottom of the map, as tall as its content: parchment up from the
        // bottom edge, and the name in dark ink at its top left.
        var s = panel.Width / (float)DesktopGame.DEFAULT_WIDTH;
        var edge = (int)(20 * s);
        var top = panel.Height - (int)(40 * s);
        while (top > panel.Height / 3 && IsParchment(panel[edge, top - 1]))
        {
            top--;
        }

        Assert.True(top < panel.Height - (int)(150 * s), "The field panel's sheet is not drawn.");
        var sheet = ((int)(40 * s), top + (int)(20 * s), (int)(460 * s), panel.Height - (int)(40 * s) - top);
        var name = ((int)(28 * s), top + (int)(20 * s), (int)(150 * s), (int)(40 * s));
        Assert.True(Share(panel, sheet, IsParchment) > 0.5, "The field panel's sheet is not parchment.");
        Assert.True(Count(panel, name, IsInk) > 10, "The field panel shows no name.");
        Assert.True(Share(map, sheet, IsParchment) < 0.2, "The sheet was there before the tap.");
        Assert.True(Share(closed, sheet, IsParchment) < 0.2, "Escape left the field panel open.");
        Assert.True(Count(closed, name, IsInk) <= 2, "Escape left the field panel's name behind.");
        Assert.True(Changed(map, panel) > 0.1, "The tap changed next to nothing on the screen.");
        Assert.True(Changed(panel, closed) > 0.1, "Escape changed next to nothing on the screen.");
    }

    private static bool IsParchment(uint rgba) => (rgba >> 24) > 225 && (rgba >> 16 & 0xFF) > 205 && (rgba >> 8 & 0xFF) is > 170 and < 245;

    private static bool IsInk(uint rgba) => (rgba >> 24) < 110 && (rgba >> 16 & 0xFF) < 90 && (rgba >> 8 & 0xFF) < 70;

    private static int Count(PngImage image, (int Left, int Top, int Width, int Height) area, Func<uint, bool> matches)
    {
        var count = 0;
        for (var y = area.Top; y < area.Top + area.Height; y += Step)
        {
            for (var x = area.Left; x < area.Left + area.Width; x += Step)
            {
                count += matches(image[x, y]) ? 1 : 0;
            }
        }

        return count;
    }

    private static float Share(PngImage image, (int Left, int Top, int Width, int Height) area, Func<uint, bool> matches) =>
        Count(image, area, matches) / (float)((area.Width / Step) * (area.Height / Step));

    // The share of samples that differ between two frames of the same size.
    private static float Changed(PngImage a, PngImage b)
    {
        Assert.Equal((a.Width, a.Height), (b.Width, b.Height));
        int changed = 0, total = 0;
        for (var y = 0; y < a.Height; y += Step)
        {
            for (var x = 0; x < a.Width; x += Step)
            {
                total++;
                changed += a[x, y] != b[x, y] ? 1 : 0;
            }
        }

        return changed / (float)total;
    }
}
