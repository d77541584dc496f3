namespace Archipel.Desktop.Tests;

/// <summary>The storage screen and the settings, played by a script through shortcuts and taps and looked at in screenshots.</summary>
public sealed class DialogScreensTests : ScratchFolderTest
{
    [DisplayFact]
    public void TheStorageShortcutShowsAChartAndTheSettingsSwitchTheInterfaceToGerman()
    {
        Directory.CreateDirectory(Folder);
        var script = Path.Combine(Folder, "dialogs.txt");
        File.WriteAllText(script, """
            wait 2
            screenshot shots/main.png
            type i              # the storage's shortcut
            wait 0.5
            screenshot shots/storage.png
            tapwidget Goods/StorageGood[2]
            wait 0.5
            screenshot shots/storage-picked.png
            key escape
            type o              # the settings' shortcut
            wait 0.5
            screenshot shots/settings.png
            tapwidget Languages/SettingsLanguage[2]   # Deutsch
            wait 0.5
            screenshot shots/settings-german.png
            key escape
            type i
            wait 0.5
            screenshot shots/storage-german.png
            """);

        var run = GameProcess.Run(["--hidden", "--seed", GameProcess.SEED, "--script", script, "--data-dir", Path.Combine(Folder, "data")]);

        TestScreenshots.Keep(Path.Combine(Folder, "shots"), "dialogs");
        Assert.True(run.ExitCode == 0, run.ToString());
        var names = new[] { "main", "storage", "storage-picked", "settings", "settings-german", "storage-german" };
        var shots = names.ToDictionary(n => n, n => PngImage.Read(Path.Combine(Folder, "shots", n + ".png")));
        foreach (var (name, shot) in shots)
        {
            Assert.True(shot.CountColours(64) >= 64, name + " is (nearly) one flat colour.");
        }

        for (var i = 1; i < names.Length; i++)
        {
            Assert.True(Changed(shots[names[i - 1]], shots[names[i]], 0, 0, 540, 960) > 100, names[i] + " looks like " + names[i - 1] + ".");
        }

        var scale = shots["main"].Width / (float)DesktopGame.DEFAULT_WIDTH;

        // The chart's value labels (100% .. 0%) stand in ink left of the plot, where the map was.
        // The sheet covers the map there, so ink on it is the labels' (trees and camps are dark too,
        // which is why the main screen is no baseline).
        Assert.True(Count(shots["storage"], scale, 55, 272, 40, 135, IsLabel) > 20, "No axis labels beside the storage chart.");

        // Picking another good renames the detail; the chart stays.
        Assert.True(Changed(shots["storage"], shots["storage-picked"], 95, 205, 160, 32) > 20, "The picked good's name did not change.");
        Assert.True(Count(shots["storage-picked"], scale, 55, 272, 40, 135, IsLabel) > 20, "The chart went away with the new good.");

        // "Einstellungen" and "Warenlager" run further right than "Settings" and "Island storage" end.
        Assert.True(TitleEnd(shots["settings-german"], scale) > TitleEnd(shots["settings"], scale) + (40 * scale), "The settings' title is not German.");
        Assert.True(Changed(shots["storage"], shots["storage-german"], 30, 70, 300, 36) > 20, "The storage title did not change language.");
    }

    private static bool IsInk(uint rgba) => (rgba >> 24) < 120 && (rgba >> 16 & 0xFF) < 100 && (rgba >> 8 & 0xFF) < 80;

    // Small brown text smoothed into the parchment: never as dark as ink, but still brown, unlike grass or sea.
    private static bool IsLabel(uint rgba)
    {
        var (r, g, b) = ((int)(rgba >> 24), (int)(rgba >> 16 & 0xFF), (int)(rgba >> 8 & 0xFF));
        return r < 200 && r > g && g > b && r - b >= 25;
    }

    // The rightmost column of ink in the dialog's title strip.
    private static int TitleEnd(PngImage image, float scale)
    {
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

    private static int Count(PngImage image, float scale, int left, int top, int width, int height, Func<uint, bool> match)
    {
        var count = 0;
        for (var y = (int)(top * scale); y < (int)((top + height) * scale); y++)
        {
            for (var x = (int)(left * scale); x < (int)((left + width) * scale); x++)
            {
                count += match(image[x, y]) ? 1 : 0;
            }
        }

        return count;
    }

    // Pixels of the region (in window points) that differ clearly between two shots of the same size.
    private static int Changed(PngImage a, PngImage b, int left, int top, int width, int height)
    {
        Assert.Equal((a.Width, a.Height), (b.Width, b.Height));
        var scale = a.Width / (float)DesktopGame.DEFAULT_WIDTH;
        var changed = 0;
        for (var y = (int)(top * scale); y < Math.Min(a.Height, (int)((top + height) * scale)); y += 2)
        {
            for (var x = (int)(left * scale); x < Math.Min(a.Width, (int)((left + width) * scale)); x += 2)
            {
                var (p, q) = (a[x, y], b[x, y]);
                var diff = Math.Abs((int)(p >> 24) - (int)(q >> 24)) + Math.Abs((int)(p >> 16 & 0xFF) - (int)(q >> 16 & 0xFF)) + Math.Abs((int)(p >> 8 & 0xFF) - (int)(q >> 8 & 0xFF));
                changed += diff > 60 ? 1 : 0;
            }
        }

        return changed;
    }
}
