using static Archipel.Desktop.Tests.ScreenColours;

namespace Archipel.Desktop.Tests;

/// <summary>Placing a building the way a player does: the corner button, the dialog, the bar, taps on the map.</summary>
public sealed class ConstructionWindowTests : ScratchFolderTest
{
    [DisplayFact]
    public void ALumberjackChosenInTheDialogAndConfirmedOnTheBarStandsOnTheMap()
    {
        Directory.CreateDirectory(Folder);
        var script = Path.Combine(Folder, "construct.txt");

        // The camera opens on the warehouse; the taps ring it with the fields around it, of which
        // those on land are chosen (water is refused).
        File.WriteAllText(script, """
            wait 3
            screenshot shots/0-map.png
            tapwidget CornerMenu/Construction
            wait 1
            screenshot shots/1-dialog.png
            tapwidget Buildings/Entry[1]    # the first building of the first tab: the lumberjack
            wait 0.5
            tapwidget Buildings/Entry[1]    # again: take it to the map
            wait 1
            screenshot shots/2-placing.png
            tapfield 1 0
            tapfield 0 1
            tapfield 1 1
            tapfield -1 1
            tapfield 0 -1
            tapfield 1 -1
            tapfield -1 -1
            tapfield -1 0
            wait 0.5
            screenshot shots/3-chosen.png
            tapwidget ConstructionBar/Bar/Constructing/Buttons/Confirm
            wait 1
            screenshot shots/4-built.png
            """);

        var run = GameProcess.Run(["--hidden", "--seed", GameProcess.SEED, "--script", script, "--data-dir", Path.Combine(Folder, "data")]);

        Assert.True(run.ExitCode == 0, run.ToString());
        var names = new[] { "0-map", "1-dialog", "2-placing", "3-chosen", "4-built" };
        var shots = names.Select(name => ScreenProbe.Read(Path.Combine(Folder, "shots", name + ".png"))).ToArray();
        TestScreenshots.Keep(Path.Combine(Folder, "shots"), "construction");
        for (var i = 0; i < shots.Length; i++)
        {
            Assert.True(shots[i].Image.CountColours(64) >= 64, names[i] + " is (nearly) one flat colour.");
            if (i > 0)
            {
                Assert.True(shots[i - 1].Changed(shots[i], ScreenRegion.Window) > 0, names[i] + " looks the same as the step before.");
            }
        }

        // The dialog covers the map; placing shows the bar along the bottom, with the build button
        // lit once fields are chosen; after building, the bar is gone and new buildings ring the warehouse.
        var bar = new ScreenRegion(40, 820, 380, 110);
        var build = new ScreenRegion(410, 890, 90, 36);
        Assert.True(shots[1].Share(new ScreenRegion(60, 300, 420, 400), IsParchment) > 0.5, "The construction dialog is not shown.");
        Assert.True(shots[2].Share(bar, IsParchment) > 0.5, "The construction bar is not shown.");
        Assert.True(shots[3].Share(build, IsAccent) > shots[2].Share(build, IsAccent) + 0.2, "Choosing fields did not light the build button.");
        Assert.True(shots[4].Share(bar, IsParchment) < 0.2, "The construction bar stays after building.");
        var around = new ScreenRegion(180, 390, 180, 180);
        var ring = shots[0].Changed(shots[4], around);
        Assert.True(ring > shots[0].Samples(around) / 10, $"Only {ring} samples around the warehouse changed: nothing was built.");
    }
}
