using static Archipel.Desktop.Tests.ScreenColours;

namespace Archipel.Desktop.Tests;

/// <summary>
/// A newcomer's first minutes on the seeded island, tapped through as a player would, with a look
/// at the screen after every step.
/// </summary>
public sealed class NewcomerWindowTests : ScratchFolderTest
{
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
        var shot = Steps.ToDictionary(name => name, name => ScreenProbe.Read(Path.Combine(Folder, "shots", name + ".png")));
        for (var i = 0; i < Steps.Length; i++)
        {
            Assert.True(shot[Steps[i]].Image.CountColours(64) >= 64, Steps[i] + " is (nearly) one flat colour.");
            if (i > 0)
            {
                Assert.True(shot[Steps[i - 1]].Changed(shot[Steps[i]], ScreenRegion.Window) > 100, Steps[i] + " looks like " + Steps[i - 1] + ".");
            }
        }

        // The dialog's parchment lies where the map was; placing swaps the corner menu for the bar.
        var dialog = new ScreenRegion(60, 300, 360, 400);
        var bar = new ScreenRegion(40, 820, 380, 110);
        var build = new ScreenRegion(410, 890, 90, 36);
        Assert.True(shot["0-map"].Share(dialog, IsParchment) < 0.2, "Parchment covers the map before anything was opened.");
        Assert.True(shot["1-construction"].Share(dialog, IsParchment) > 0.5, "The construction dialog is not shown.");
        Assert.True(shot["2-placing"].Share(bar, IsParchment) > 0.5, "The construction bar is not shown.");
        Assert.True(shot["3-chosen"].Share(build, IsAccent) > shot["2-placing"].Share(build, IsAccent) + 0.2, "Choosing a field did not light the build button.");

        // The bar is gone and the lumberjack stands on the chosen field.
        Assert.True(shot["4-built"].Share(bar, IsParchment) < 0.2, "The construction bar stays after building.");
        Assert.True(shot["0-map"].Changed(shot["4-built"], new ScreenRegion(240, 390, 60, 60)) > 30, "Nothing new stands on the chosen field.");

        // Its panel shows the production: the amber progress of the running cycle under the goods,
        // and the corner menu steps aside instead of peeking out above the sheet.
        var menu = new ScreenRegion(440, 500, 75, 160);
        Assert.True(shot["5-panel"].Share(new ScreenRegion(40, 800, 460, 40), IsParchment) > 0.5, "The field panel is not shown.");
        Assert.True(shot["5-panel"].Count(new ScreenRegion(40, 880, 400, 40), IsAmber) > 10, "The field panel shows no production in progress.");
        Assert.True(shot["4-built"].Share(menu, IsParchment) > 0.3, "The corner menu is missing on the main screen.");
        Assert.True(shot["5-panel"].Share(menu, IsParchment) < 0.1, "The corner menu peeks out above the field panel.");

        // The storage chart's value labels stand in brown beside the plot.
        Assert.True(shot["6-storage"].Count(new ScreenRegion(55, 272, 40, 135), IsLabel) > 5, "No axis labels beside the storage chart.");

        // "Einstellungen" runs further right than "Settings"; the corner menu's labels change too.
        Assert.True(TitleEnd(shot["8-german"]) > TitleEnd(shot["7-settings"]) + (40 * shot["8-german"].Scale), "The settings' title is not German.");
        Assert.True(shot["0-map"].Changed(shot["9-main-german"], new ScreenRegion(440, 545, 75, 20)) > 5, "The corner menu's labels did not change language.");
    }

    // The rightmost column of ink in the dialog's title strip, in pixels; every pixel counts.
    private static int TitleEnd(ScreenProbe shot) => shot.Sampling(1).RightmostMatch(new ScreenRegion(30, 72, 390, 32), IsTitleInk);
}
