/*
 * Drives the dialogs without any user interface. UpdateLiveBindings publishes the managers' state
 * into a tree of nodes, tests read the last published values there and fire the events a click
 * would fire, and then look at the ships and storages. Published values do not follow a change by
 * themselves, so tests publish again before reading them. The saves counter adds up the player
 * actions that both managers report.
 */
using Archipel.Economy;
using Archipel.Presentation;
using Archipel.Shipping;
using Archipel.World;

namespace Archipel.Tests.Shipping;

/// <summary>What the fleet and the shipyards publish for their dialogs, and what the dialogs' events do.</summary>
public sealed class ShipDialogTests : ShippingTest
{
    private int saves;

    public ShipDialogTests()
    {
        // Fleet and shipyards share one counter, so an expected number is the sum over both.
        Fleet.PlayerActionRequested += () => saves++;
        Shipyards.PlayerActionRequested += () => saves++;
    }

    private LiveBindingEventTreeNode Node => LiveBindingManager.Require.Root.T("Ship").T("Ship");

    [Fact]
    public void TheStorageTabLoadsAndUnloadsTheAmountOfTheSlider()
    {
        var ship = Launch();
        Active.Storage.Transact(EnumResource.Wood, 30);
        Fleet.OpenShipDialog(ship);
        Fleet.UpdateLiveBindings(Node);
        // The slider reaches up to 40, the size of one slot, and starts at its limit.
        Assert.Equal((40, "40/40"), (Node.T("Limit").LastIntValue, Node.T("LimitText").LastStringValue));
        Assert.True(Node.T("Tab").T("Storage").LastBoolValue);

        Node.T("OnMaxBalanceToLoad").FireLiveBindingEventWithFloatParameter(12.5f);
        Fleet.UpdateLiveBindings(Node);
        // The slider sends fractions, but only whole goods are moved: 12.5 becomes 12.
        Assert.Equal(12, Fleet.MaxBalanceToLoad);
        Resource(Node.T("IslandStorage").T("Resources"), EnumResource.Wood).FireLiveBindingEvent("OnClick");
        Resource(Node.T("IslandStorage").T("Resources"), EnumResource.Wood).FireLiveBindingEvent("OnClick");
        // Two clicks of 12 go into the same slot and leave 30 - 24 = 6 Wood ashore.
        Assert.Equal(24, ship.Slots[0].Balance);

        Node.T("OnMaxBalanceToLoad").FireLiveBindingEventWithFloatParameter(5f);
        Fleet.UpdateLiveBindings(Node);
        Node.T("Slots").T("0").FireLiveBindingEvent("OnClick");

        // One click on the slot unloads 5: 24 - 5 = 19 aboard and 6 + 5 = 11 ashore.
        Assert.Equal((19, 11), (ship.Slots[0].Balance, Active.Storage.Balance(EnumResource.Wood)));
        // Two loads and one unload; moving the slider is not an action worth a save.
        Assert.Equal(3, saves);
    }

    [Fact]
    public void TheTravelTabOffersTheDiscoveredIslandsAndSailsThere()
    {
        var ship = Launch();
        // Present only to be left out of the list of targets below.
        Undiscovered(startedAt: 0, discoveredAt: Ticks(7200));
        Fleet.OpenShipDialog(ship);
        var closed = 0;
        Fleet.CloseDialogsRequested += () => closed++;
        Fleet.UpdateLiveBindings(Node);
        Node.T("Tab").T("Travel").FireLiveBindingEvent("OnClick");
        Assert.Equal(EnumShipTab.Travel, Fleet.ShipTab);
        // The targets are read after publishing again, now that the travel tab is the open one.
        Fleet.UpdateLiveBindings(Node);

        var targets = Node.T("TravelTargets");
        Assert.Equal(["Test", "Other"], targets.Children.Select(target => target.T("Name").LastStringValue));
        Assert.True(targets.T("0").T("IsCurrentOfShip").LastBoolValue);
        targets.T("1").FireLiveBindingEvent("OnTravel");

        // One click sets the course, closes the dialogs and reports one player action.
        Assert.Equal((Other, Active, 1, 1), (ship.Island, ship.LastIsland, closed, saves));

        RunTo(Ticks(60));
        Fleet.UpdateLiveBindings(Node);
        Assert.True(Node.T("CanTravelReverse").LastBoolValue);
        Node.FireLiveBindingEvent("OnTravelReverse");
        // Turning back takes as long as the way out so far: 60 seconds out and 60 back give an
        // arrival at 120.
        Assert.Equal((Active, Ticks(120)), (ship.Island, ship.ArrivesAt));
    }

    [Fact]
    public void TheFlagshipIsShownUnsinkableAndTheDialogRenamesAShip()
    {
        var pearl = Shipyards.BuildBluePearl()!;
        Fleet.OpenShipDialog(pearl);
        Fleet.UpdateLiveBindings(Node);
        Assert.False(Node.T("Sinkable").LastBoolValue);

        // Fired although the dialog shows the ship as unsinkable. The refusal must come from the
        // fleet, and it reports no action, so the rename below is the only save.
        Node.FireLiveBindingEvent("OnDestroy");
        Node.T("OnNameChange").FireLiveBindingEventWithStringParameter("Old Pearl");

        Assert.Equal("Old Pearl", Assert.Single(Fleet.Ships).Name);
        Assert.Equal(1, saves);
    }

    [Fact]
    public void TheShipyardDialogOffersTheBuildableTypesAndOrdersTheSelectedOne()
    {
        // The yard can build only the small merchant, so the fast one is listed but marked as not
        // available.
        var yard = Place<Shipyard>(
            Active,
            Define("Yard", Buffers(inputs: [(EnumResource.Plank, 10), (EnumResource.Tool, 10)]), new Shipyard { Cooldown = 1f, AvailableShips = [EnumShip.SmallMerchant] }),
            1,
            1);
        // Coins lie in the global storage and the materials on the yard's island; the dialog has
        // to gather its balances from both.
        Global.Transact(EnumResource.Coin, 100);
        Active.Storage.Transact(EnumResource.Plank, 7);
        var node = LiveBindingManager.Require.Root.T("Shipyard");
        var opened = 0;
        Shipyards.ShipyardDialogRequested += _ => opened++;
        var panel = LiveBindingManager.Require.Root.T("FieldPanel").T("Shipyard");
        yard.UpdateLiveBindings(panel);
        panel.FireLiveBindingEvent("OnBuild");
        Shipyards.UpdateLiveBindings(node);

        Assert.Equal(1, opened);
        Assert.Equal(["Small merchant", "Fast merchant"], node.T("Ships").Children.Select(ship => ship.T("TypeName").LastStringValue));
        Assert.Equal([true, false], node.T("Ships").Children.Select(ship => ship.T("IsAvailable").LastBoolValue ?? false));
        // An order needs no full stock: 7 Plank and no Tool are enough, because the materials are
        // delivered after it is placed.
        Assert.True(node.T("SelectedShip").T("CanBuild").LastBoolValue);
        // In the order Coin, Plank, Tool. The -1 tells a balance that was never published from a
        // real 0.
        Assert.Equal([100, 7, 0], node.T("AvailableMaterial").Children.Select(item => item.T("Balance").LastIntValue ?? -1));

        node.T("SelectedShip").FireLiveBindingEvent("OnBuild");
        yard.UpdateLiveBindings(panel);

        Assert.True(panel.T("IsProducing").LastBoolValue);
        // The 150 are 100 Plank and 50 Tool; the 7 Plank on the island do not count until they are
        // delivered.
        Assert.Equal("0/150 materials delivered", panel.T("ProgressText").LastStringValue);
        panel.FireLiveBindingEvent("OnCancel");
        Assert.False(yard.IsProducing);
        // The order and its cancellation; opening the dialog is not counted.
        Assert.Equal(2, saves);
    }

    /// <summary>
    /// Finds the entry by its published type, not its position. Single throws if the resource is
    /// missing or listed twice.
    /// </summary>
    private static LiveBindingEventTreeNode Resource(LiveBindingEventTreeNode list, EnumResource resource) =>
        list.Children.Single(item => item.T("Type").LastIntValue == (int)resource);
}
