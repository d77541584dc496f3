/*
 * Builds an archipelago whose order is the active island, the discovered Saltmarsh and Far Reach,
 * which is still to be discovered, and then the interface over it. Tests open the island list,
 * press an entry's buttons, and compare the archipelago's own list with what is shown. Some events
 * are sent straight to the bound nodes, to check that the rules hold without the buttons. Entries
 * are addressed by position, so the order of joining in the constructor matters.
 */
using Archipel.Economy;
using Archipel.Hosting;
using Archipel.Platform;
using Archipel.Presentation;
using Archipel.Shipping;
using Archipel.Time;
using Archipel.Ui;
using Archipel.World;

namespace Archipel.Tests.Ui.Dialogs;

/// <summary>
/// The shipped island list and sale dialogs over an archipelago of three: the shown island, a
/// discovered one and one whose ship is still on the way, driven through their buttons.
/// </summary>
public sealed class IslandDialogsTests : ShippedDialogTest
{
    private readonly Island found;
    private readonly Island sailing;

    public IslandDialogsTests()
        : base(ScenePart.Translation)
    {
        Active.JoinArchipelago(Islands);
        found = Join("Saltmarsh", discoveredAt: 0);
        // Discovery lies 600 seconds ahead, which is 10 minutes; the arrival text is later
        // searched for that "10".
        sailing = Join("Far Reach", discoveredAt: GameTimeManager.TickAfterSeconds(600));
        BuildInterface();
    }

    [Fact]
    public void AnIslandSoldFromTheListPaysOnceAndTheListShowsAgainWithoutIt()
    {
        // Read before the sale, while the island still belongs to the archipelago.
        var price = found.TotalSellValue;
        Open();
        Click(Button(Entry(1), "Actions/Sell"));
        Frame();
        Assert.Equal(EnumDialog.IslandSell, Ui.OpenDialogIdentifier);
        var total = Dialog("IslandSell").Find("Frame/Body/Content/Coins/Total/Value")!.GetComponent<Archipel.Ui.Widgets.TextLabel>()!;
        Assert.Equal(price.ToString(System.Globalization.CultureInfo.InvariantCulture), total.Text);

        // Two presses in one moment, as a double click gives: the second finds nothing to sell.
        var sell = Node("Islands", "SelledIsland", "OnSell");
        // No frame runs between the two events, so the second arrives before the interface has had
        // a chance to refresh.
        sell.InvokeEvent();
        sell.InvokeEvent();
        Frame();

        // A second payment would give twice the price. The comparison needs a global storage that
        // starts without coins.
        Assert.Equal(price, Global.Balance(EnumResource.Coin));
        Assert.Equal(EnumDialog.Islands, Ui.OpenDialogIdentifier);
        Assert.Null(Ui.SelledIsland);
        Assert.Equal([Active, sailing], Islands.Islands);
        Assert.Equal(2, Shown(List()).Count);
    }

    [Fact]
    public void AnIslandOnItsWayShowsWhenItArrivesOffersNoSaleAndIsGivenUpWithTwoPresses()
    {
        Open();
        var entry = Entry(2);
        Assert.Contains("10", Label(entry, "Info/Discovery/Text"));
        Assert.False(Button(entry, "Actions/Sell").ActiveInHierarchy);
        Assert.False(Button(entry, "Actions/Travel").ActiveInHierarchy);

        // Land nobody has seen yet cannot be sold, whoever asks.
        Node("Islands", "Islands", "2", "OnPrepareSell").InvokeEvent();
        Assert.Equal(EnumDialog.Islands, Ui.OpenDialogIdentifier);

        // The first press arms the button and leaves the island in place; the second gives the
        // island up.
        var abort = Button(entry, "Actions/Abort");
        Click(abort);
        Frame();
        Assert.True(abort.Find("Armed")!.ActiveInHierarchy);
        Assert.Contains(sailing, Islands.Islands);

        Click(abort);
        Frame();
        Assert.Equal([Active, found], Islands.Islands);
    }

    [Fact]
    public void ReorderModeMovesAnIslandDownAndUpTheList()
    {
        Open();
        Click(Dialog("Islands").Find("Frame/Body/Content/Tools/Reorder")!);
        Frame();
        var first = Entry(0);
        Assert.True(Button(first, "Order/Down").ActiveInHierarchy);
        // The first entry cannot move up and, as checked at the end, the last cannot move down.
        Assert.False(Button(first, "Order/Up").GetComponent<Archipel.Ui.Widgets.Button>()!.Interactable);

        Click(Button(first, "Order/Down"));
        Frame();
        Assert.Equal([found, Active, sailing], Islands.Islands);

        // Moving down gave found, Active, sailing. Entry looks the list up again, so index 2 is
        // now sailing, and moving it up puts it before Active.
        Click(Button(Entry(2), "Order/Up"));
        Frame();
        Assert.Equal([found, sailing, Active], Islands.Islands);
        Assert.False(Button(Entry(2), "Order/Down").GetComponent<Archipel.Ui.Widgets.Button>()!.Interactable);
    }

    /// <summary>
    /// Each row names the hint expected for its mix of free slot and idle ship; null means that no
    /// hint shows and the search button can be pressed.
    /// </summary>
    [Theory]
    [InlineData(false, true, "IslandSearch/Hint/NoSlot")]
    [InlineData(true, false, "Islands/Search/NoShip")]
    [InlineData(true, true, null)]
    public void TheSearchStartsOnlyWithAFreeSlotAndAnIdleShip(bool freeSlot, bool idleShip, string? hint)
    {
        if (freeSlot)
        {
            // Three islands fill the two slots of a new game and more; one alone leaves one free.
            Islands.RemoveIsland(sailing);
            Islands.RemoveIsland(found);
        }

        if (idleShip)
        {
            ShipManager.Require.AddShip(new Ship(new ShipData { Type = EnumShip.SmallMerchant }), Active);
        }

        Open();
        var search = Dialog("Islands").Find("Frame/Body/Content/Tools/Search")!;
        Assert.Equal(hint is null, search.GetComponent<Archipel.Ui.Widgets.Button>()!.Interactable);
        var shown = Dialog("Islands").Find("Frame/Body/Content/SearchHint")!;
        Assert.Equal(hint is not null, shown.ActiveInHierarchy);
        if (hint is not null)
        {
            Assert.Equal(Trans.Translate("Strings", hint), Label(shown));
        }
    }

    [Fact]
    public void ALookAtAShipFromTheSearchComesBackToTheIslandAsComposed()
    {
        Global.Transact(EnumResource.Cartography, 10);
        Islands.RemoveIsland(sailing);
        Islands.RemoveIsland(found);
        Ui.OpenDialog(EnumDialog.Islands);
        Ui.OpenDialog(EnumDialog.IslandSearch);
        Frame();
        var size = Node("Islands", "Discovery", "SectionShape", "Parameters", "0");
        size.T("OnInc").InvokeEvent();
        Frame();
        // A new search starts at 12, as the last check shows, and one press raises it to 14. That
        // differs from the starting value, so a reset can be told from a kept one.
        Assert.Equal("14", size.T("ValueText").LastStringValue);

        Ui.OpenDialog(EnumDialog.Ship);
        // Closes the ship dialog alone; the search opened before it shows again with its settings
        // kept.
        Ui.CloseDialog();
        Frame();
        Assert.Equal(EnumDialog.IslandSearch, Ui.OpenDialogIdentifier);
        Assert.Equal("14", size.T("ValueText").LastStringValue);

        // Any other way in starts a new search.
        Ui.CloseDialog();
        Ui.OpenDialog(EnumDialog.IslandSearch);
        Frame();
        Assert.Equal("12", size.T("ValueText").LastStringValue);
    }

    /// <summary>
    /// Creates an island, has it join and puts it at the end of the list. A discoveredAt of 0 gives
    /// one already found, a tick still to come one under way.
    /// </summary>
    private Island Join(string name, int discoveredAt)
    {
        var island = MakeIsland(12, 12);
        island.Name = name;
        island.DiscoveredAt = discoveredAt;
        island.JoinArchipelago(Islands);
        Islands.Islands.Add(island);
        return island;
    }

    private void Open()
    {
        Ui.OpenDialog(EnumDialog.Islands);
        Frame();
    }

    private SceneObject List() => Dialog("Islands").Find("Frame/Body/Content/List")!;

    /// <summary>
    /// Counts active children only and looks them up on each call, so it has to be called again
    /// after the list changes.
    /// </summary>
    private SceneObject Entry(int index) => Shown(List())[index];

    private static List<SceneObject> Shown(SceneObject list) => list.Children.Where(child => child.ActiveSelf).ToList();

    private static SceneObject Button(SceneObject entry, string path) => entry.Find(path)!;

    /// <summary>
    /// Takes the first label at or below the node; an empty path means the given node itself.
    /// </summary>
    private static string Label(SceneObject at, string path = "") =>
        (path.Length == 0 ? at : at.Find(path)!).GetComponentInChildren<Archipel.Ui.Widgets.TextLabel>()!.Text;
}
