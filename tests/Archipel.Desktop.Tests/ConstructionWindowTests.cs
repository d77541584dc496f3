namespace Archipel.Desktop.Tests;

/// <summary>Placing a building the way a player does: the corner button, the dialog, the bar, taps on the map.</summary>
public sealed class ConstructionWindowTests : ScratchFolderTest
{
    private const int SampleStep = 4;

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
        var shots = names.Select(name => PngImage.Read(Path.Combine(Folder, "shots", name + ".png"))).ToArray();
        TestScreenshots.Keep(Path.Combine(Folder, "shots"), "construction");
        for (var i = 0; i < shots.Length; i++)
        {
            Assert.True(shots[i].CountColours(64) >= 64, names[i] + " is (nearly) one flat colour.");
            if (i > 0)
            {
                Assert.True(Changed(shots[i - 1], shots[i], 0, 0, 540, 960) > 0, names[i] + " looks the same as the step before.");
            }
        }

        // The dialog covers the map; placing shows the bar along the bottom, with the build button
        // lit once fields are chosen; after building, the bar is gone and new buildings ring the warehouse.
        Assert.True(Share(shots[1], 60, 300, 420, 400, IsParchment) > 0.5, "The construction dialog is not shown.");
        Assert.True(Share(shots[2], 40, 820, 380, 110, IsParchment) > 0.5, "The construction bar is not shown.");
        Assert.True(Share(shots[3], 410, 890, 90, 36, IsAccent) > Share(shots[2], 410, 890, 90, 36, IsAccent) + 0.2, "Choosing fields did not light the build button.");
        Assert.True(Share(shots[4], 40, 820, 380, 110, IsParchment) < 0.2, "The construction bar stays after building.");
        var ring = Changed(shots[0], shots[4], 180, 390, 180, 180);
        Assert.True(ring > Samples(180, 180, shots[0]) / 10, $"Only {ring} samples around the warehouse changed: nothing was built.");
    }

    private static bool IsParchment(uint rgba) => (rgba >> 24) > 225 && (rgba >> 16 & 0xFF) > 205 && (rgba >> 8 & 0xFF) is > 170 and < 245;

    private static bool IsAccent(uint rgba) => (rgba >> 24) < 70 && (rgba >> 16 & 0xFF) is > 100 and < 150 && (rgba >> 8 & 0xFF) is > 120 and < 170;

    private static bool Differs(uint a, uint b)
    {
        var distance = 0;
        for (var shift = 8; shift <= 24; shift += 8)
        {
            distance += Math.Abs((int)(a >> shift & 0xFF) - (int)(b >> shift & 0xFF));
        }

        return distance > 60;
    }

    // Regions are in points of the 540 x 960 window; the screenshots may be larger by the DPI scale.
    private static (int Left, int Top, int Width, int Height) Scaled(PngImage image, int left, int top, int width, int height)
    {
        var scale = image.Width / 540f;
        return ((int)(left * scale), (int)(top * scale), (int)(width * scale), (int)(height * scale));
    }

    private static int Samples(int width, int height, PngImage image)
    {
        var (_, _, w, h) = Scaled(image, 0, 0, width, height);
        return (w / SampleStep) * (h / SampleStep);
    }

    private static float Share(PngImage image, int left, int top, int width, int height, Func<uint, bool> matches)
    {
        var (x0, y0, w, h) = Scaled(image, left, top, width, height);
        var (count, total) = (0, 0);
        for (var y = y0; y < y0 + h; y += SampleStep)
        {
            for (var x = x0; x < x0 + w; x += SampleStep)
            {
                count += matches(image[x, y]) ? 1 : 0;
                total++;
            }
        }

        return count / (float)Math.Max(1, total);
    }

    private static int Changed(PngImage before, PngImage after, int left, int top, int width, int height)
    {
        var (x0, y0, w, h) = Scaled(before, left, top, width, height);
        var count = 0;
        for (var y = y0; y < y0 + h; y += SampleStep)
        {
            for (var x = x0; x < x0 + w; x += SampleStep)
            {
                count += Differs(before[x, y], after[x, y]) ? 1 : 0;
            }
        }

        return count;
    }
}
