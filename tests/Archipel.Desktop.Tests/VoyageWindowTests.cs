using System.Text.Json.Nodes;

namespace Archipel.Desktop.Tests;

/// <summary>
/// A voyage of discovery played in the window by a script: a shipyard built on the coast with the
/// developer's goods and unlocks, a ship ordered and launched, an island with wheat and hops
/// composed in the search (with a look at the ship in between), the ship sent, the hours of the
/// voyage passed, and the new island found in the island list and shown, at the phone's size and
/// at twice it.
/// </summary>
[Collection(LongScriptCollection.NAME)]
public sealed class VoyageWindowTests : ScratchFolderTest
{
    // The shots in the order the script takes them; each shows something the one before did not.
    private static readonly string[] Shots =
    [
        "shipyard", "ordered", "launched", "islands", "search", "composed", "ships", "ship", "back", "chosen", "sailing", "discovered", "shown",
    ];

    [DisplayTheory]
    [InlineData("540x960")]
    [InlineData("1080x1920")]
    public void AShipFromANewShipyardDiscoversTheComposedIslandWhichIsThenShown(string window)
    {
        var played = Path.Combine(Folder, "played");
        Directory.CreateDirectory(played);

        // The developer panel pays, unlocks the colonists' shipyard and passes the voyage's hours.
        File.WriteAllText(Path.Combine(played, "preferences.json"), """{ "UI.DeveloperPanel": 1 }""");
        var script = Path.Combine(Folder, "voyage.txt");
        File.WriteAllText(script, """
            wait 2
            tapwidget Developer/AddResources
            tapwidget Developer/Population
            wait 0.2
            tapwidget CornerMenu/Construction
            wait 0.5
            tapwidget Tabs/Colonist
            wait 0.2
            scrollto Buildings/Entry[15]
            wait 0.2
            tapwidget Buildings/Entry[15]         # the shipyard
            wait 0.2
            tapwidget Buildings/Entry[15]
            wait 0.2
            tapfield 1 -1                         # grass on the shore beside the trading post
            wait 0.2
            tapwidget ConstructionBar/Bar/Constructing/Buttons/Confirm
            wait 1
            tapfield 1 -1
            wait 0.5
            tapwidget Shipyard/Order              # the field panel's way to the shipyard
            wait 0.5
            screenshot shots/shipyard.png
            tapwidget Bottom/Order
            wait 0.5
            screenshot shots/ordered.png
            key escape
            wait 0.2
            tapwidget Developer/TimeJump          # the materials are carried in and the ship is built
            wait 1
            screenshot shots/launched.png
            tapwidget Main/IslandName
            wait 0.5
            screenshot shots/islands.png
            tapwidget Tools/Search
            wait 0.5
            screenshot shots/search.png
            tapwidget Shape/Parameters/SearchStepper[1]/Inc
            wait 0.2
            tapwidget Shape/Parameters/SearchStepper[1]/Inc
            wait 0.2
            tapwidget Sections/SearchSection[1]/Parameters/SearchStepper[1]/Inc
            wait 0.2
            tapwidget Sections/SearchSection[1]/Parameters/SearchStepper[1]/Inc
            wait 0.2
            tapwidget Sections/SearchSection[1]/Options/SearchOption[3]    # wheat
            wait 0.2
            tapwidget Sections/SearchSection[1]/Options/SearchOption[5]    # hops
            wait 0.5
            screenshot shots/composed.png
            scrollto SearchShip[1]
            wait 0.5
            screenshot shots/ships.png
            tapwidget SearchShip[1]/Icon          # a look at the ship, then back to the search
            wait 0.5
            screenshot shots/ship.png
            key escape
            wait 0.5
            move 20 940                           # the tooltip aside
            wait 0.2
            screenshot shots/back.png
            tapwidget SearchShip[1]/Choose
            wait 0.5
            screenshot shots/chosen.png
            tapwidget Content/Search
            wait 0.5
            screenshot shots/sailing.png
            key escape
            wait 0.2
            tapwidget Developer/TimeJump
            wait 0.2
            tapwidget Developer/TimeJump
            wait 0.2
            tapwidget Developer/TimeJump
            wait 0.2
            tapwidget Developer/TimeJump
            wait 0.2
            tapwidget Developer/TimeJump
            wait 0.5
            tapwidget Main/IslandName
            wait 0.5
            screenshot shots/discovered.png
            tapwidget Island[2]/Actions/Travel
            wait 1.5
            screenshot shots/shown.png
            """);

        var run = GameProcess.Run(["--hidden", "--seed", GameProcess.SEED, "--window", window, "--script", script, "--data-dir", played], timeout: TimeSpan.FromMinutes(3));

        TestScreenshots.Keep(Path.Combine(Folder, "shots"), "voyage-" + window);
        Assert.True(run.ExitCode == 0, run.ToString());
        var shots = ShotSequence.Read(Path.Combine(Folder, "shots"), Shots, step: 2);

        // The found island is the shown one, discovered by now, with the crops that were asked for:
        // the look at the ship in between kept the composition.
        var save = JsonNode.Parse(File.ReadAllText(Path.Combine(played, "SaveData.dat")))!;
        var islands = save["IslandManager"]!["islands"]!.AsArray();
        Assert.Equal(2, islands.Count);
        Assert.Equal(1, (int)save["IslandManager"]!["ActiveIslandIndex"]!);
        var found = islands[1]!;
        Assert.True((int)found["DiscoveredAt"]! <= (int)save["GameTimeManager"]!["current_tick"]!, "The island is still being discovered.");
        Assert.Equal([3, 5], found["Fertilities"]!.AsArray().Select(node => (int)node!).Order());
    }
}
