using static Archipel.Desktop.Tests.ScreenColours;

namespace Archipel.Desktop.Tests;

/// <summary>The interface in the window, played by script: the field panel opens on a tap and back closes it.</summary>
public sealed class InterfaceWindowTests : ScratchFolderTest
{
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
        var map = ScreenProbe.Read(Path.Combine(Folder, "shots", "map.png"));
        var panel = ScreenProbe.Read(Path.Combine(Folder, "shots", "panel.png"));
        var closed = ScreenProbe.Read(Path.Combine(Folder, "shots", "closed.png"));
        foreach (var shot in new[] { map, panel, closed })
        {
            Assert.True(shot.Image.CountColours(64) >= 64, "A screenshot is (nearly) one flat colour.");
        }

        // The sheet rises over the bottom of the map, as tall as its content: parchment up from the
        // bottom edge, and the name in dark ink at its top left.
        var image = panel.Image;
        var s = panel.Scale;
        var edge = (int)(20 * s);
        var bottom = image.Height - (int)(40 * s);
        var top = bottom;
        while (top > image.Height / 3 && IsParchment(image[edge, top - 1]))
        {
            top--;
        }

        Assert.True(top < image.Height - (int)(150 * s), "The field panel's sheet is not drawn.");
        var sheetTop = (top / s) + 20;
        var sheet = new ScreenRegion(40, sheetTop, 460, (bottom - top) / s);
        var name = new ScreenRegion(28, sheetTop, 150, 40);
        Assert.True(panel.Share(sheet, IsParchment) > 0.5, "The field panel's sheet is not parchment.");
        Assert.True(panel.Count(name, IsInk) > 10, "The field panel shows no name.");
        Assert.True(map.Share(sheet, IsParchment) < 0.2, "The sheet was there before the tap.");
        Assert.True(closed.Share(sheet, IsParchment) < 0.2, "Escape left the field panel open.");
        Assert.True(closed.Count(name, IsInk) <= 2, "Escape left the field panel's name behind.");

        // Any change of colour counts here.
        Assert.True(map.ChangedShare(panel, ScreenRegion.Window, threshold: 0) > 0.1, "The tap changed next to nothing on the screen.");
        Assert.True(panel.ChangedShare(closed, ScreenRegion.Window, threshold: 0) > 0.1, "Escape changed next to nothing on the screen.");
    }
}
