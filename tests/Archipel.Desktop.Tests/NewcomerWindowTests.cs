namespace Archipel.Desktop.Tests;

/// <summary>
/// A newcomer's first minutes on the seeded island, tapped through as a player would, with a look
/// at the screen after every step.
/// </summary>
public sealed class NewcomerWindowTests : ScratchFolderTest
{
    private const int Step = 4;

    private static readonly string[] Steps =
    [
        "0-map", "1-construction", "2-placing", "3-chosen", "4-built", "5-panel", "6-storage", "7-settings", "8-german", "9-main-german",
    ];

    [DisplayFact]
    public void ALumberjackIsBuiltReadAndStoredAndTheInterfaceThenSpeaksGerman()
    {
        Directory.CreateDirectory(Folder);
        var script = Path.Combine(Folder, "newcomer.txt");

        // On the seeded island the field above the trading post borders the forest.
        File.WriteAllText(script, """
            wait 3
            screenshot shots/0-map.png
            tapwidget CornerMenu/Construction
            wait 1
            screenshot shots/1-construction.png
            tapwidget Buildings/Entry[1]    # the lumberjack: read about it, then take it to the map
            wait 0.5
            tapwidget Buildings/Entry[1]
            wait 1
            screenshot shots/2-placing.png
            tapfield 0 1
            wait 0.5
            screenshot shots/3-chosen.png
            tapwidget ConstructionBar/Bar/Constructing/Buttons/Confirm
            wait 1
            screenshot shots/4-built.png
            tapfield 0 1                    # the new lumberjack
            wait 1
            screenshot shots/5-panel.png
            key escape
            wait 0.3
            tapwidget CornerMenu/IslandStorage
            wait 1
            screenshot shots/6-storage.png
            key escape
            wait 0.3
            tapwidget CornerMenu/Settings
            wait 1
            screenshot shots/7-settings.png
            tapwidget Languages/SettingsLanguage[2]   # Deutsch
            wait 1
            screenshot shots/8-german.png
            key escape
            wait 0.5
            screenshot shots/9-main-german.png
            """);

        var run = GameProcess.Run(["--hidden", "--seed", GameProcess.SEED, "--script", script, "--data-dir", Path.Combine(Folder, "data")]);

        TestScreenshots.Keep(Path.Combine(Folder, "shots"), "newcomer");
        Assert.True(run.ExitCode == 0, run.ToString());
        var shot = Steps.ToDictionary(name => name, name => PngImage.Read(Path.Combine(Folder, "shots", name + ".png")));
        for (var i = 0; i < Steps.Length; i++)
        {
            Assert.True(shot[Steps[i]].CountColours(64) >= 64, Steps[i] + " is (nearly) one flat colour.");
            if (i > 0)
            {
                Assert.True(Changed(shot[Steps[i - 1]], shot[Steps[i]], 0, 0, 540, 960) > 100, Steps[i] + " looks like " + Steps[i - 1] + ".");
            }
        }

        // The dialog's parchment lies where the map was; placing swaps the corner menu for the bar.
        Assert.True(Share(shot["0-map"], 60, 300, 360, 400, IsParchment) < 0.2, "Parchment covers the map before anything was opened.");
        Assert.True(Share(shot["1-construction"], 60, 300, 360, 400, IsParchment) > 0.5, "The construction dialog is not shown.");
        Assert.True(Share(shot["2-placing"], 40, 820, 380, 110, IsParchment) > 0.5, "The construction bar is not shown.");
        Assert.True(Share(shot["3-chosen"], 410, 890, 90, 36, IsAccent) > Share(shot["2-placing"], 410, 890, 90, 36, IsAccent) + 0.2, "Choosing a field did not light the build button.");

        // The bar is gone and the lumberjack stands on the chosen field.
        Assert.True(Share(shot["4-built"], 40, 820, 380, 110, IsParchment) < 0.2, "The construction bar stays after building.");
        Assert.True(Changed(shot["0-map"], shot["4-built"], 240, 390, 60, 60) > 30, "Nothing new stands on the chosen field.");

        // Its panel shows the production: the amber progress of the running cycle under the goods,
        // and the corner menu steps aside instead of peeking out above the sheet.
        Assert.True(Share(shot["5-panel"], 40, 800, 460, 40, IsParchment) > 0.5, "The field panel is not shown.");
        Assert.True(Count(shot["5-panel"], 40, 880, 400, 40, IsAmber) > 10, "The field panel shows no production in progress.");
        Assert.True(Share(shot["4-built"], 440, 500, 75, 160, IsParchment) > 0.3, "The corner menu is missing on the main screen.");
        Assert.True(Share(shot["5-panel"], 440, 500, 75, 160, IsParchment) < 0.1, "The corner menu peeks out above the field panel.");

        // The storage chart's value labels stand in brown beside the plot.
        Assert.True(Count(shot["6-storage"], 55, 272, 40, 135, IsLabel) > 5, "No axis labels beside the storage chart.");

        // "Einstellungen" runs further right than "Settings"; the corner menu's labels change too.
        Assert.True(TitleEnd(shot["8-german"]) > TitleEnd(shot["7-settings"]) + (40 * Scale(shot["8-german"])), "The settings' title is not German.");
        Assert.True(Changed(shot["0-map"], shot["9-main-german"], 440, 545, 75, 20) > 5, "The corner menu's labels did not change language.");
    }

    private static bool IsParchment(uint rgba) => (rgba >> 24) > 225 && (rgba >> 16 & 0xFF) > 205 && (rgba >> 8 & 0xFF) is > 170 and < 245;

    private static bool IsAccent(uint rgba) => (rgba >> 24) < 70 && (rgba >> 16 & 0xFF) is > 100 and < 150 && (rgba >> 8 & 0xFF) is > 120 and < 170;

    private static bool IsInk(uint rgba) => (rgba >> 24) < 120 && (rgba >> 16 & 0xFF) < 100 && (rgba >> 8 & 0xFF) < 80;

    private static bool IsAmber(uint rgba)
    {
        var (r, g, b) = ((int)(rgba >> 24), (int)(rgba >> 16 & 0xFF), (int)(rgba >> 8 & 0xFF));
        return r > 180 && g is > 110 and < 170 && b < 80;
    }

    // Small brown text smoothed into the parchment: never as dark as ink, but still brown, unlike grass or sea.
    private static bool IsLabel(uint rgba)
    {
        var (r, g, b) = ((int)(rgba >> 24), (int)(rgba >> 16 & 0xFF), (int)(rgba >> 8 & 0xFF));
        return r < 200 && r > g && g > b && r - b >= 25;
    }

    private static float Scale(PngImage image) => image.Width / (float)DesktopGame.DEFAULT_WIDTH;

    // The rightmost column of ink in the dialog's title strip, in pixels.
    private static int TitleEnd(PngImage image)
    {
        var scale = Scale(image);
        var end = 0;
        for (var y = (int)(72 * scale); y < (int)(104 * scale); y++)
        {
            for (var x = (int)(30 * scale); x < (int)(420 * scale); x++)
            {
                if (IsInk(image[x, y]))
                {
                    end = Math.Max(end, x);
                }
            }
        }

        return end;
    }

    // Regions are in points of the 540 x 960 window; the screenshots may be larger by the DPI scale.
    private static IEnumerable<(int X, int Y)> Samples(PngImage image, int left, int top, int width, int height)
    {
        var scale = Scale(image);
        var (x0, y0) = ((int)(left * scale), (int)(top * scale));
        var (x1, y1) = (Math.Min(image.Width, (int)((left + width) * scale)), Math.Min(image.Height, (int)((top + height) * scale)));
        for (var y = y0; y < y1; y += Step)
        {
            for (var x = x0; x < x1; x += Step)
            {
                yield return (x, y);
            }
        }
    }

    private static int Count(PngImage image, int left, int top, int width, int height, Func<uint, bool> matches) =>
        Samples(image, left, top, width, height).Count(p => matches(image[p.X, p.Y]));

    private static float Share(PngImage image, int left, int top, int width, int height, Func<uint, bool> matches) =>
        Count(image, left, top, width, height, matches) / (float)Math.Max(1, Samples(image, left, top, width, height).Count());

    private static int Changed(PngImage before, PngImage after, int left, int top, int width, int height)
    {
        Assert.Equal((before.Width, before.Height), (after.Width, after.Height));
        return Samples(before, left, top, width, height).Count(p => Differs(before[p.X, p.Y], after[p.X, p.Y]));
    }

    private static bool Differs(uint a, uint b)
    {
        var distance = 0;
        for (var shift = 8; shift <= 24; shift += 8)
        {
            distance += Math.Abs((int)(a >> shift & 0xFF) - (int)(b >> shift & 0xFF));
        }

        return distance > 60;
    }
}
