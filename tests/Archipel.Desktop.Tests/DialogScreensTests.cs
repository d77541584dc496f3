using static Archipel.Desktop.Tests.ScreenColours;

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
        var shots = names.ToDictionary(n => n, n => ScreenProbe.Read(Path.Combine(Folder, "shots", n + ".png"), step: 2));
        foreach (var (name, shot) in shots)
        {
            Assert.True(shot.Image.CountColours(64) >= 64, name + " is (nearly) one flat colour.");
        }

        for (var i = 1; i < names.Length; i++)
        {
            Assert.True(shots[names[i - 1]].Changed(shots[names[i]], ScreenRegion.Window) > 100, names[i] + " looks like " + names[i - 1] + ".");
        }

        // The chart's value labels (100% .. 0%) stand in ink left of the plot, where the map was.
        // The sheet covers the map there, so ink on it is the labels' (trees and camps are dark too,
        // which is why the main screen is no baseline). Every pixel of the small labels counts.
        var labels = new ScreenRegion(55, 272, 40, 135);
        Assert.True(shots["storage"].Sampling(1).Count(labels, IsLabel) > 20, "No axis labels beside the storage chart.");

        // Picking another good renames the detail; the chart stays.
        Assert.True(shots["storage"].Changed(shots["storage-picked"], new ScreenRegion(95, 205, 160, 32)) > 20, "The picked good's name did not change.");
        Assert.True(shots["storage-picked"].Sampling(1).Count(labels, IsLabel) > 20, "The chart went away with the new good.");

        // "Einstellungen" and "Warenlager" run further right than "Settings" and "Island storage" end.
        var scale = shots["main"].Scale;
        Assert.True(TitleEnd(shots["settings-german"]) > TitleEnd(shots["settings"]) + (40 * scale), "The settings' title is not German.");
        Assert.True(shots["storage"].Changed(shots["storage-german"], new ScreenRegion(30, 70, 300, 36)) > 20, "The storage title did not change language.");
    }

    // The rightmost column of ink in the dialog's title strip.
    private static int TitleEnd(ScreenProbe shot) => shot.Sampling(1).RightmostMatch(new ScreenRegion(30, 72, 390, 32), IsTitleInk);
}
