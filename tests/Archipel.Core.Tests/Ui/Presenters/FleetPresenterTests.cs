/*
 * Tests the fleet list, the idle-ships button and the ship dialog by firing the events of their
 * binding nodes and reading back what was published. The constructor sets up the islands and ships
 * that the tests share, and no test begins with a dialog open. Nodes only follow the game state
 * when Ui.Update runs, so a test updates after a change and before it reads a node. Open and Load
 * wrap the steps to reach a ship's dialog and to click a good, and Shown turns the list into one
 * line of text.
 */
using Archipel.Economy;
using Archipel.Shipping;
using Archipel.Time;
using Archipel.Ui;
using Archipel.Ui.Presenters;
using Archipel.World;

namespace Archipel.Tests.Ui.Presenters;

/// <summary>
/// The fleet list, the idle-ships button and the ship dialog, over three islands (the active one,
/// "Far" and an empty "Rock") and five ships: Brig and Anna wait at home, Zeb sails home, and Cog
/// and the fast Dart sail to Far.
/// </summary>
public sealed class FleetPresenterTests : UiTest
{
    private readonly ShipManager fleet;
    private readonly ShipyardManager shipyards;
    /// <summary>
    /// A slot holds 40, so a full ship carries 80. The fast type differs only in its type and
    /// speed, which makes Dart arrive before Cog over the same route.
    /// </summary>
    private readonly ShipData small = new() { Type = EnumShip.SmallMerchant, StorageSlots = 2, OriginalStorageSize = 40 };
    private readonly ShipData fast = new() { Type = EnumShip.FastMerchant, StorageSlots = 2, OriginalStorageSize = 40, TravelSpeed = 2f };
    private readonly Island far;
    private readonly Island rock;

    public FleetPresenterTests()
    {
        fleet = ShipManager.Require;
        shipyards = ShipyardManager.Require;
        shipyards.RawShips = [small, fast];
        far = MakeIsland(4, 4);
        far.Name = "Far";
        rock = MakeIsland(3, 3);
        rock.Name = "Rock";
        Islands.Islands.AddRange([far, rock]);
        Active.Name = "Home";

        // Brig is launched before Anna, and Cog before Dart, so a list in launch order would fail
        // the expected texts.
        Launch("Brig");
        Launch("Anna");
        // Zeb starts at Far and sails to the active island. A ship under way counts for its
        // destination, so it is listed under Home.
        Launch("Zeb", at: far).Move(Active);
        Launch("Cog").Move(far);
        Launch("Dart", fast).Move(far);
    }

    public static TheoryData<EnumShipCategory, string> Tabs => new()
    {
        // Every island; waiting ships come first, then by arrival, ties by name.
        { EnumShipCategory.PerIsland, "Home: Anna Brig Zeb | Far: Dart Cog | Rock:" },
        { EnumShipCategory.Travelling, "Home: Zeb | Far: Dart Cog" },
        { EnumShipCategory.Idle, "Home: Anna Brig" },
        { EnumShipCategory.Route, "" },
    };

    [Theory]
    [MemberData(nameof(Tabs))]
    public void EachTabListsItsShipsByTheIslandTheyLieAtOrSailToInTheOrderShown(EnumShipCategory tab, string expected)
    {
        Ui.OpenDialog(EnumDialog.Ships);
        Ui.Update(0f);
        // The tab is chosen by event, and the list shows the new selection only after the next
        // update.
        Node("ShipList", "Tabs", tab.ToString()).FireLiveBindingEvent("OnSelect");
        Ui.Update(0f);

        Assert.Equal(expected, Shown());
        Assert.True(Node("ShipList", "Tabs", tab.ToString()).LastBoolValue);
        // The empty hint is expected just for the tab without ships, here Route, whose expected
        // text is empty.
        Assert.Equal(expected.Length == 0, Node("ShipList", "IsEmpty").LastBoolValue);
    }

    [Fact]
    public void TheIdleButtonCountsTheShipsWaitingAtTheIslandShownAndOpensTheFleetOnThem()
    {
        Ui.Update(0f);
        var current = Node("Islands", "Current");
        // One node carries both values: the number of waiting ships and whether the button is
        // shown.
        Assert.Equal((2, true), (current.T("IdleShipCount").LastIntValue, current.T("IdleShipCount").LastBoolValue));

        // Zeb comes home and waits too; Anna leaves.
        fleet.Ships.Single(ship => ship.Name == "Anna").Move(rock);
        RunTo(fleet.Ships.Single(ship => ship.Name == "Zeb").ArrivesAt);
        Ui.Update(0f);
        // Two ships waited, one left and one arrived: 2 - 1 + 1 = 2, now Brig and Zeb.
        Assert.Equal(2, current.T("IdleShipCount").LastIntValue);

        current.FireLiveBindingEvent("OnOpenIdleShips");
        Ui.Update(0f);
        Assert.Equal(EnumDialog.Ships, Ui.OpenDialogIdentifier);
        // Every ship has arrived by now; waiting ships go by name, so Cog comes before the faster Dart.
        Assert.Equal("Home: Brig Zeb | Far: Cog Dart | Rock: Anna", Shown());
    }

    [Fact]
    public void AnIslandsNameShowsItUnlessItIsStillBeingDiscovered()
    {
        // A discovery tick in the future marks the island as still being discovered.
        rock.DiscoveredAt = GameTimeManager.CurrentTick + 1000;
        Ui.OpenDialog(EnumDialog.Ships);
        Ui.Update(0f);
        var list = Node("ShipList", "Islands");

        // The list follows the order of the islands: 0 is Home, 1 is Far and 2 is Rock. The click
        // on Rock must change neither the active island nor the dialog.
        list.T("2").FireLiveBindingEvent("OnClick");
        Assert.Same(Active, Islands.ActiveIsland);
        Assert.Equal(EnumDialog.Ships, Ui.OpenDialogIdentifier);

        list.T("1").FireLiveBindingEvent("OnClick");
        Assert.Same(far, Islands.ActiveIsland);
        Assert.False(Ui.IsDialogOpen);
    }

    [Fact]
    public void TheShipDialogLoadsAndUnloadsTheAmountChosenAndOnlyInHarbour()
    {
        Active.Storage.Transact(EnumResource.Wood, 90);
        var brig = Open("Brig");
        var ship = Node("Ship", "Ship");
        ship.T("IslandStorage").T("Tabs").T("All").FireLiveBindingEvent("OnSelect");

        // The slider gives whole amounts, halves to even.
        ship.FireLiveBindingEventWithFloatParameter(25.5f, "OnMaxBalanceToLoad");
        Assert.Equal(26, fleet.MaxBalanceToLoad);
        ship.FireLiveBindingEventWithFloatParameter(24.5f, "OnMaxBalanceToLoad");
        Ui.Update(0f);
        // The text gives the chosen amount over the size of one slot, not over the 80 the whole
        // ship can hold.
        Assert.Equal("24/40", ship.T("LimitText").LastStringValue);

        Load(EnumResource.Wood);
        Load(EnumResource.Wood);
        // Two loads of 24 make 48. The second tops up the first slot with 16 and puts the
        // remaining 8 into the next one, and the island keeps 90 - 48 = 42.
        Assert.Equal([40, 8], brig.Slots.Select(slot => slot.Balance));
        Assert.Equal(42, Active.Storage.GetResourceStorage(EnumResource.Wood)!.Balance);

        Ui.Update(0f);
        ship.T("Slots", "0").FireLiveBindingEvent("OnClick");
        // A click on a slot unloads the chosen amount as well: 40 - 24 = 16.
        Assert.Equal(16, brig.Slots[0].Balance);

        // At sea nothing moves either way.
        brig.Move(far);
        Ui.Update(0f);
        Assert.False(ship.T("CanLoad").LastBoolValue);
        // The event is fired although CanLoad is off, so the action itself has to refuse and not
        // just the display.
        ship.T("Slots", "0").FireLiveBindingEvent("OnClick");
        Assert.Equal(16, brig.Slots[0].Balance);
    }

    [Fact]
    public void SailingFromTheTravelTabClosesTheShipAndTurningAroundBringsItBack()
    {
        var brig = Open("Brig");
        var ship = Node("Ship", "Ship");
        ship.T("Tab", "Travel").FireLiveBindingEvent("OnClick");
        Ui.Update(0f);

        // Children can include nodes that are not shown, so only those published as true count as
        // list entries.
        var targets = ship.T("TravelTargets").Children.Where(item => item.LastBoolValue == true).ToList();
        Assert.Equal(["Home", "Far", "Rock"], targets.Select(item => item.T("Name").LastStringValue));
        // Comparing with true turns an unpublished flag into false.
        Assert.Equal([true, false, false], targets.Select(item => item.T("IsCurrentOfShip").LastBoolValue == true));

        targets[1].FireLiveBindingEvent("OnTravel");
        // The ship's island becomes the destination on departure, long before it arrives.
        Assert.Same(far, brig.Island);
        Assert.Equal(EnumDialog.Ships, Ui.OpenDialogIdentifier);

        // After 100 ticks outward the way back takes 100 ticks too, which the arrival asserted at
        // the end relies on.
        RunTo(GameTimeManager.CurrentTick + 100);
        brig.OpenShipDialog();
        Ui.Update(0f);
        Assert.True(ship.T("CanTravelReverse").LastBoolValue);
        ship.FireLiveBindingEvent("OnTravelReverse");
        Assert.Same(Active, brig.Island);
        Assert.Equal(GameTimeManager.CurrentTick + 100, brig.ArrivesAt);
    }

    [Fact]
    public void SinkingAndThrowingTheCargoOverboardAskFirst()
    {
        Active.Storage.Transact(EnumResource.Wood, 30);
        var brig = Open("Brig");
        brig.LoadResource(EnumResource.Wood, 30);
        var ship = Node("Ship", "Ship");

        ship.FireLiveBindingEvent("OnSacrifice");
        Assert.True(Ui.Prompt.IsOpen);
        // Closing the prompt counts as a refusal, so the cargo must still be aboard. Only Submit
        // carries out the action.
        Ui.Prompt.Close();
        Assert.True(brig.HasCargo);
        ship.FireLiveBindingEvent("OnSacrifice");
        Ui.Prompt.Submit();
        Assert.False(brig.HasCargo);

        ship.FireLiveBindingEvent("OnSink");
        // Between the click and the confirmation the ship is still part of the fleet.
        Assert.Contains(brig, fleet.Ships);
        Ui.Prompt.Submit();
        Assert.DoesNotContain(brig, fleet.Ships);
        Assert.Equal(EnumDialog.Ships, Ui.OpenDialogIdentifier);
    }

    /// <summary>
    /// Without further arguments the ship is a small merchant lying at the active island.
    /// </summary>
    private Ship Launch(string name, ShipData? data = null, Island? at = null) => shipyards.CreateShip(data ?? small, at ?? Active, name);

    /// <summary>
    /// Opens the fleet list first and the ship from there. The name must belong to exactly one
    /// ship, otherwise Single throws.
    /// </summary>
    private Ship Open(string name)
    {
        var ship = fleet.Ships.Single(ship => ship.Name == name);
        Ui.OpenDialog(EnumDialog.Ships);
        Ui.Update(0f);
        ship.OpenShipDialog();
        Ui.Update(0f);
        Assert.Equal(EnumDialog.Ship, Ui.OpenDialogIdentifier);
        return ship;
    }

    /// <summary>
    /// Clicks the good in the island's storage list, which loads the amount set in
    /// MaxBalanceToLoad. The update comes first so that the list shows the current stock, and First
    /// throws if the good is not on display.
    /// </summary>
    private void Load(EnumResource resource)
    {
        Ui.Update(0f);
        var goods = Node("Ship", "Ship", "IslandStorage", "Resources").Children;
        goods.First(item => item.LastBoolValue == true && item.T("Type").LastIntValue == (int)resource).FireLiveBindingEvent("OnClick");
    }

    // "Island: ship ship | Island: ..." as the list shows it.
    private string Shown() => string.Join(" | ", Node("ShipList", "Islands").Children
        .Where(item => item.LastBoolValue == true)
        .Select(item => (item.T("Name").LastStringValue + ": " + string.Join(" ", item.T("ShipsOfIsland").Children
            .Where(ship => ship.LastBoolValue == true)
            .Select(ship => ship.T("Name").LastStringValue))).TrimEnd()));
}
