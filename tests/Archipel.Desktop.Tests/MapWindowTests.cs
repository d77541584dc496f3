namespace Archipel.Desktop.Tests;

/// <summary>A scripted look around a new game's island: what the player sees after each gesture.</summary>
public sealed class MapWindowTests : ScratchFolderTest
{
    private const int Step = 4;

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
        var shot = new Dictionary<string, PngImage>();
        foreach (var name in new[] { "start", "panned", "closer", "farther", "before-hold", "after-hold" })
        {
            shot[name] = PngImage.Read(Path.Combine(Folder, name + ".png"));
            Assert.True(shot[name].CountColours(64) >= 64, name + " is (nearly) one flat colour.");

            // Every view of a new game is of its island: grass, not only sea or clouds.
            Assert.True(Share(shot[name], IsGrass) > 0.05, $"{name}: only {Share(shot[name], IsGrass):P0} grass.");
        }

        // A new game opens on its trading post, which stands on the coast: land and sea both in view.
        Assert.True(Share(shot["start"], IsGrass) > 0.15, $"The first view is {Share(shot["start"], IsGrass):P0} grass, mostly not the island.");
        Assert.True(Share(shot["start"], IsSea) > 0.02, $"The first view is {Share(shot["start"], IsSea):P0} sea: the trading post's coast is not in it.");
        foreach (var (from, to) in new[] { ("start", "panned"), ("panned", "closer"), ("closer", "farther") })
        {
            Assert.True(Differing(shot[from], shot[to]) > 0.3, $"{from} to {to}: only {Differing(shot[from], shot[to]):P0} of the view changed.");
        }

        // Zooming out shows more of the island's surroundings; a long press leaves the view where it
        // is. It opens the field's panel, which takes the bottom and the corner menu's place, so only
        // the map above and beside them is compared.
        Assert.True(Share(shot["farther"], IsSea) > Share(shot["closer"], IsSea), "Zooming out showed no more sea.");
        var held = Differing(shot["before-hold"], shot["after-hold"], width: 0.78, height: 0.72);
        Assert.True(held < 0.1, $"The long press moved the view: {held:P0} changed.");
    }

    private static byte R(uint rgba) => (byte)(rgba >> 24);

    private static byte G(uint rgba) => (byte)(rgba >> 16);

    private static byte B(uint rgba) => (byte)(rgba >> 8);

    private static bool IsGrass(uint rgba) => G(rgba) > R(rgba) + 30 && G(rgba) > B(rgba) + 30;

    private static bool IsSea(uint rgba) => B(rgba) > R(rgba) + 40 && B(rgba) > G(rgba) + 10;

    private static double Share(PngImage image, Func<uint, bool> matches)
    {
        var (hits, all) = (0, 0);
        for (var y = 0; y < image.Height; y += Step)
        {
            for (var x = 0; x < image.Width; x += Step)
            {
                all++;
                hits += matches(image[x, y]) ? 1 : 0;
            }
        }

        return hits / (double)all;
    }

    // The share of samples whose colour moved by more than a soft edge's worth, within the given
    // shares of the width and height from the top-left corner.
    private static double Differing(PngImage a, PngImage b, double width = 1, double height = 1)
    {
        Assert.Equal((a.Width, a.Height), (b.Width, b.Height));
        var (changed, all) = (0, 0);
        for (var y = 0; y < a.Height * height; y += Step)
        {
            for (var x = 0; x < a.Width * width; x += Step)
            {
                var (p, q) = (a[x, y], b[x, y]);
                var distance = Math.Abs(R(p) - R(q)) + Math.Abs(G(p) - G(q)) + Math.Abs(B(p) - B(q));
                all++;
                changed += distance > 48 ? 1 : 0;
            }
        }

        return changed / (double)all;
    }
}
