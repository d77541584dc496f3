using static Archipel.Desktop.Tests.ScreenColours;

namespace Archipel.Desktop.Tests;

/// <summary>A scripted look around a new game's island: what the player sees after each gesture.</summary>
public sealed class MapWindowTests : ScratchFolderTest
{
    [DisplayFact]
    public void PanningZoomingAndAHoldShowTheIslandAndMoveTheViewOnlyWhenTheyShould()
    {
        Directory.CreateDirectory(Folder);
        var script = Path.Combine(Folder, "look.txt");
        File.WriteAllText(script, """
            wait 0.5
            screenshot start.png
            dragfield 0 3 0 -2 0.5       # the map follows the finger down, five fields
            wait 0.2
            screenshot panned.png
            wheel 8
            wait 0.2
            screenshot closer.png
            wheel -20
            wait 0.2
            screenshot farther.png
            screenshot before-hold.png
            holdfield 0 5 1              # the field now in the middle of the view
            wait 0.1
            screenshot after-hold.png
            """);

        var run = GameProcess.Run(["--hidden", "--seed", GameProcess.SEED, "--script", script, "--data-dir", Path.Combine(Folder, "data")]);

        TestScreenshots.Keep(Folder, "map");
        Assert.True(run.ExitCode == 0, run.ToString());
        var shot = new Dictionary<string, ScreenProbe>();
        var view = ScreenRegion.Window;
        foreach (var name in new[] { "start", "panned", "closer", "farther", "before-hold", "after-hold" })
        {
            shot[name] = ScreenProbe.Read(Path.Combine(Folder, name + ".png"));
            Assert.True(shot[name].Image.CountColours(64) >= 64, name + " is (nearly) one flat colour.");

            // Every view of a new game is of its island: grass, not only sea or clouds.
            Assert.True(shot[name].Share(view, IsGrass) > 0.05, $"{name}: only {shot[name].Share(view, IsGrass):P0} grass.");
        }

        // A new game opens on its trading post, which stands on the coast: land and sea both in view.
        Assert.True(shot["start"].Share(view, IsGrass) > 0.15, $"The first view is {shot["start"].Share(view, IsGrass):P0} grass, mostly not the island.");
        Assert.True(shot["start"].Share(view, IsSea) > 0.02, $"The first view is {shot["start"].Share(view, IsSea):P0} sea: the trading post's coast is not in it.");

        // A colour that moved by more than a soft edge's worth counts as changed.
        foreach (var (from, to) in new[] { ("start", "panned"), ("panned", "closer"), ("closer", "farther") })
        {
            var changed = shot[from].ChangedShare(shot[to], view, threshold: 48);
            Assert.True(changed > 0.3, $"{from} to {to}: only {changed:P0} of the view changed.");
        }

        // Zooming out shows more of the island's surroundings; a long press leaves the view where it
        // is. It opens the field's panel, which takes the bottom and the corner menu's place, so only
        // the map above and beside them is compared.
        Assert.True(shot["farther"].Share(view, IsSea) > shot["closer"].Share(view, IsSea), "Zooming out showed no more sea.");
        var held = shot["before-hold"].ChangedShare(shot["after-hold"], ScreenRegion.TopLeft(width: 0.78, height: 0.72), threshold: 48);
        Assert.True(held < 0.1, $"The long press moved the view: {held:P0} changed.");
    }
}
