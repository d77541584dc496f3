using System.Text.RegularExpressions;

namespace Archipel.Desktop.Tests;

/// <summary>
/// A first battle played in the window by a script: militia recruited with the developer's goods,
/// the nearest camp attacked, the siege waited out with the developer's hour, the report replayed
/// stage by stage and collected, and the sector's land won, at the phone's size and at twice it.
/// </summary>
public sealed partial class BattleWindowTests : ScratchFolderTest
{
    // The shots in the order the script takes them; each shows something the one before did not.
    private static readonly string[] Shots =
    [
        "camp", "preparation", "assigned", "all", "siege", "retreat", "running", "waited", "report", "stage", "playback", "replayed", "won",
    ];

    [DisplayTheory]
    [InlineData("540x960")]
    [InlineData("1080x1920")]
    public void AFirstBattleIsPreparedFoughtReplayedAndWinsTheSector(string window)
    {
        var fresh = Path.Combine(Folder, "fresh");
        var played = Path.Combine(Folder, "played");
        Directory.CreateDirectory(fresh);
        Directory.CreateDirectory(played);

        // The developer panel pays for the militia and passes the siege's time.
        File.WriteAllText(Path.Combine(played, "preferences.json"), """{ "UI.DeveloperPanel": 1 }""");
        var script = Path.Combine(Folder, "battle.txt");
        File.WriteAllText(script, """
            wait 2
            tapwidget Developer/AddResources
            tapwidget CornerMenu/Garrison
            wait 0.3
            tapwidget Recruit/Bottom/Recruit     # as many militia as the garrison holds
            wait 0.3
            key escape
            drag 270 300 270 700 0.5              # the camp above the trading post into view
            wait 0.3
            tapcamp
            wait 0.3
            screenshot shots/camp.png
            tapwidget Camp/Prepare
            wait 0.3
            screenshot shots/preparation.png
            tapwidget Assign/Slider               # half the way: 50 of the 100 that may go
            wait 0.3
            screenshot shots/assigned.png
            tapwidget Assign/Max
            wait 0.3
            screenshot shots/all.png
            tapwidget Launch/Row/Attack
            wait 0.3
            tapcamp
            wait 0.3
            screenshot shots/siege.png
            tapwidget Siege/Buttons/Retreat
            wait 0.3
            screenshot shots/retreat.png
            tapwidget Confirm/Buttons/Stay
            wait 0.3
            tapwidget Siege/Buttons/Report
            wait 0.3
            screenshot shots/running.png
            key escape
            key escape
            tapwidget Developer/TimeJump
            wait 0.3
            screenshot shots/waited.png
            tapcamp                               # a finished siege opens its report
            wait 0.3
            screenshot shots/report.png
            tapwidget Stages/Next
            wait 0.3
            screenshot shots/stage.png
            tapwidget Stages/Play
            move 20 940                           # the tooltip aside
            wait 0.6
            screenshot shots/playback.png
            wait 1.5
            screenshot shots/replayed.png
            tapwidget Bottom/Resolve
            wait 1
            screenshot shots/won.png
            """);

        var start = GameProcess.Run(["--hidden", "--seed", GameProcess.SEED, "--frames", "30", "--data-dir", fresh]);
        Assert.True(start.ExitCode == 0, start.ToString());
        var run = GameProcess.Run(["--hidden", "--seed", GameProcess.SEED, "--window", window, "--script", script, "--data-dir", played]);

        TestScreenshots.Keep(Path.Combine(Folder, "shots"), "battle-" + window);
        Assert.True(run.ExitCode == 0, run.ToString());
        var shots = ShotSequence.Read(Path.Combine(Folder, "shots"), Shots, step: 2);

        // The playback counts on by itself: the shot a moment later shows the outcome again.
        Assert.True(shots["playback"].Changed(shots["replayed"], ScreenRegion.Window) > 100, "The playback stood still.");

        // The won camp's sector is land of the island now.
        Assert.Equal(ConqueredSectors(fresh) + 1, ConqueredSectors(played));
    }

    private static int ConqueredSectors(string dataFolder) =>
        Conquered().Matches(File.ReadAllText(Path.Combine(dataFolder, "SaveData.dat"))).Count;

    [GeneratedRegex("\"IsConquered\":true")]
    private static partial Regex Conquered();
}
