using static Archipel.Desktop.Tests.ScreenColours;

namespace Archipel.Desktop.Tests;

/// <summary>
/// The developer's ships in the window: they lie at the trading post, the idle-ships button and the
/// fleet button open the fleet list, and its tabs filter it; at the phone's size and at twice it.
/// </summary>
public sealed class FleetWindowTests : ScratchFolderTest
{
    private static readonly string[] Shots = ["before", "harbour", "idle", "fleet", "at-sea"];

    [DisplayTheory]
    [InlineData("540x960")]
    [InlineData("1080x1920")]
    public void ShipsLieInTheHarbourAndTheFleetListsThem(string window)
    {
        var data = Path.Combine(Folder, "data");
        Directory.CreateDirectory(data);
        File.WriteAllText(Path.Combine(data, "preferences.json"), """{ "UI.DeveloperPanel": 1 }""");
        var script = Path.Combine(Folder, "fleet.txt");
        File.WriteAllText(script, """
            wait 2
            screenshot shots/before.png
            tapwidget Developer/Ships        # one ship of every type at the trading post
            move 20 940                      # the pointer and its tooltips aside
            wait 0.5
            screenshot shots/harbour.png
            tapwidget IdleShips
            wait 0.5
            screenshot shots/idle.png
            key escape
            tapwidget CornerMenu/Ships
            tapwidget Tabs/PerIsland
            wait 0.5
            screenshot shots/fleet.png
            tapwidget Tabs/Travelling        # nobody sails: the list is empty
            move 20 940
            wait 0.5
            screenshot shots/at-sea.png
            """);

        var run = GameProcess.Run(["--hidden", "--seed", GameProcess.SEED, "--window", window, "--script", script, "--data-dir", data]);

        TestScreenshots.Keep(Path.Combine(Folder, "shots"), "fleet-" + window);
        Assert.True(run.ExitCode == 0, run.ToString());
        var shots = ShotSequence.Read(Path.Combine(Folder, "shots"), Shots, step: 1, detailed: false);

        // The view opens on the trading post; the ships' sails are the new white around it.
        var harbour = new ScreenRegion(120, 300, 300, 360);
        var sails = shots["harbour"].Count(harbour, IsNearlyWhite) - shots["before"].Count(harbour, IsNearlyWhite);
        Assert.True(sails > 300 * shots["harbour"].Scale * shots["harbour"].Scale, "Only " + sails + " more white pixels by the trading post: no sails.");

        // The idle ships and the whole fleet are the same five ships; at sea there are none.
        Assert.True(shots["idle"].Changed(shots["fleet"], new ScreenRegion(40, 180, 460, 600)) < 2000 * shots["idle"].Scale * shots["idle"].Scale, "The idle list is not the fleet's.");
        Assert.True(shots["fleet"].Changed(shots["at-sea"], new ScreenRegion(40, 180, 460, 600)) > 5000, "The tab for ships at sea still lists the ships in harbour.");
    }
}
