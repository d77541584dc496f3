using System.Globalization;
using Archipel.Archipelago;
using Archipel.Economy;
using Archipel.Military;
using Archipel.Presentation;
using Archipel.Shipping;
using Archipel.World;

namespace Archipel.Ui.Presenters;

/// <summary>
/// The ship dialog under "Ship"/"Ship": the ship's own keys, its slots (a tap unloads up to the
/// amount chosen), the tabs (the island's goods by category and its idle units to load, the islands
/// to sail to), turning around at sea, and sinking or throwing the cargo overboard after a prompt.
/// </summary>
public sealed class ShipPresenter : IDialogPresenter
{
    private static readonly EnumResourceCategory[] StorageTabs =
        [EnumResourceCategory.All, EnumResourceCategory.Available, EnumResourceCategory.Need, EnumResourceCategory.Material, EnumResourceCategory.Intermediate];

    private static readonly EnumShipTab[] Tabs = [EnumShipTab.Storage, EnumShipTab.Units, EnumShipTab.Travel];

    private readonly UIManager shell;
    private readonly ShipManager fleet;
    private readonly IslandManager islands;
    private readonly Dictionary<EnumResourceCategory, Action> categoryEvents = [];
    private readonly Dictionary<EnumShipTab, Action> tabEvents = [];
    private readonly Action<EnumResource> load;
    private readonly Action turnAround;
    private readonly Action<float> setAmount;
    private readonly Action sink;
    private readonly Action sacrifice;

    public ShipPresenter(UIManager shell, ShipManager fleet, IslandManager islands)
    {
        ArgumentNullException.ThrowIfNull(shell);
        ArgumentNullException.ThrowIfNull(fleet);
        ArgumentNullException.ThrowIfNull(islands);
        this.shell = shell;
        this.fleet = fleet;
        this.islands = islands;
        foreach (var category in StorageTabs)
        {
            categoryEvents[category] = () => fleet.ShownResourceCategory = category;
        }

        foreach (var tab in Tabs)
        {
            tabEvents[tab] = () => fleet.ShipTab = tab;
        }

        load = Load;
        turnAround = TurnAround;
        setAmount = SetAmount;
        sink = AskSink;
        sacrifice = AskSacrifice;

        // The fleet asks for its dialog and for it to close; the shell decides where closing leads.
        fleet.ShipDialogRequested += _ => shell.OpenDialog(EnumDialog.Ship);
        fleet.CloseDialogsRequested += CloseShipDialog;
    }

    public EnumDialog Dialog => EnumDialog.Ship;

    /// <summary>The ship of the open dialog.</summary>
    public Ship? Ship => fleet.SelectedShip is { Fleet: not null } ship ? ship : null;

    public void Opened()
    {
    }

    public void Publish(LiveBindingEventTreeNode root)
    {
        ArgumentNullException.ThrowIfNull(root);
        var node = root.T("Ship", "Ship");
        if (Ship is not { } ship)
        {
            // Sunk while the dialog stood open, or never chosen.
            node.UpdateBool(false);
            return;
        }

        node.UpdateBool(true);
        ship.UpdateLiveBindings(node);
        node.UpdateBool(ship.CanMoveReverse, "CanTravelReverse");
        node.UpdateEvent(turnAround, "OnTravelReverse");
        node.UpdateBool(ship.HasArrived, "CanLoad");
        node.UpdateEvent(sink, "OnSink");
        node.UpdateEvent(sacrifice, "OnSacrifice");

        // A tap on a slot unloads the amount chosen, not the whole slot as in the fleet list.
        node.UpdateList(ship.Slots, (element, slot, index) =>
        {
            slot.UpdateLiveBindings(element);
            element.UpdateEvent(() => ship.UnloadSlot(index, fleet.MaxBalanceToLoad), "OnClick");
        }, "Slots");

        var tabs = node.T("Tab");
        foreach (var tab in Tabs)
        {
            var child = tabs.T(tab.ToString());
            child.UpdateBool(tab == fleet.ShipTab);
            child.UpdateEvent(tabEvents[tab], "OnClick");
        }

        var size = ship.Data.StorageSize;
        node.UpdateInt(size, "Limit");
        node.UpdateInt(fleet.MaxBalanceToLoad, "MaxBalanceToLoad");
        node.UpdateString(string.Format(CultureInfo.CurrentCulture, "{0}/{1}", fleet.MaxBalanceToLoad, size), "LimitText");
        node.UpdateEventWithFloatParameter(setAmount, "OnMaxBalanceToLoad");
        node.UpdateString(Trans.TranslateFormat("Strings", "Ship/EstimatedTravelTime", Trans.Duration(ship.MoveDuration)), "TravelDurationText");

        switch (fleet.ShipTab)
        {
            case EnumShipTab.Storage:
                PublishStorage(node, ship);
                break;
            case EnumShipTab.Units:
                PublishUnits(node, ship);
                break;
            default:
                PublishTravel(node, ship);
                break;
        }
    }

    private void PublishStorage(LiveBindingEventTreeNode node, Ship ship)
    {
        var storage = node.T("IslandStorage");
        var tabs = storage.T("Tabs");
        foreach (var category in StorageTabs)
        {
            var child = tabs.T(category.ToString());
            child.UpdateBool(category == fleet.ShownResourceCategory);
            child.UpdateEvent(categoryEvents[category], "OnSelect");
        }

        ship.Island.Storage.UpdateLiveBindings(storage.T("Resources"), fleet.ShownResourceCategory, load);
    }

    private void PublishUnits(LiveBindingEventTreeNode node, Ship ship)
    {
        var units = ship.Island.Units;
        node.UpdateBool(units.TotalIdle > 0, "HasIslandUnits");
        node.UpdateList(units.UnitList, (element, item) =>
        {
            item.UpdateLiveBindings(element, showBusy: true);
            var type = item.Type;
            element.UpdateEvent(() => LoadUnits(type), "OnClick");
        }, "IslandUnits");
    }

    private void PublishTravel(LiveBindingEventTreeNode node, Ship ship)
    {
        var targets = islands.Islands.Where(island => island.IsDiscovered).ToList();
        node.UpdateList(targets, (element, island) =>
        {
            element.UpdateString(island.ShownName, "Name");
            element.UpdateBool(ReferenceEquals(island, islands.ActiveIsland), "IsCurrent");
            element.UpdateList(Marks(island), (mark, icon) => mark.UpdateSprite(icon, "Icon"), "FertilitiesAndDeposits");
            element.UpdateBool(ReferenceEquals(island, ship.Island), "IsCurrentOfShip");
            element.UpdateEvent(() => Sail(island), "OnTravel");
        }, "TravelTargets");
    }

    // The island's fertilities, then its kinds of deposit, as icons.
    private static List<string> Marks(Island island)
    {
        var marks = new List<string>();
        foreach (var fertility in island.Fertilities)
        {
            if (EnumFertilityMethods.Icon(fertility) is { } icon)
            {
                marks.Add(icon);
            }
        }

        foreach (var deposit in island.DepositTypes.Order())
        {
            if (EnumDepositMethods.Icon(deposit) is { } icon)
            {
                marks.Add(icon);
            }
        }

        return marks;
    }

    private void Load(EnumResource resource)
    {
        if (Ship is { } ship && ship.LoadResource(resource, fleet.MaxBalanceToLoad) > 0)
        {
            fleet.RequestSave();
        }
    }

    private void LoadUnits(EnumUnit unit)
    {
        if (Ship is { } ship && ship.LoadUnit(unit, fleet.MaxBalanceToLoad) > 0)
        {
            fleet.RequestSave();
        }
    }

    private void SetAmount(float value)
    {
        var size = Ship?.Data.StorageSize ?? 0;
        fleet.MaxBalanceToLoad = (int)Math.Clamp(Math.Round(value, MidpointRounding.ToEven), 0, size);
    }

    private void TurnAround()
    {
        if (Ship is not { CanMoveReverse: true } ship)
        {
            return;
        }

        ship.MoveReverse();
        fleet.PlayShipSail();
        fleet.RequestSave();
        Achievements.AwardAchievement(EnumAchievement.ship_turn_around);
    }

    private void Sail(Island island)
    {
        if (Ship is not { } ship || ReferenceEquals(ship.Island, island) || !islands.Islands.Contains(island))
        {
            return;
        }

        ship.Move(island);
        fleet.PlayShipSail();
        CloseShipDialog();
        fleet.RequestSave();
    }

    private void AskSink()
    {
        if (Ship is not { } ship)
        {
            return;
        }

        shell.Prompt.Show(
            Trans.TranslateFormat("Strings", "Ship/Sink/Confirm", ship.Name),
            Trans.Translate("Strings", "Ship/Sink/Submit"),
            () => fleet.DestroyShip(ship));
    }

    private void AskSacrifice()
    {
        if (Ship is not { HasCargo: true } ship)
        {
            return;
        }

        shell.Prompt.Show(
            Trans.TranslateFormat("Strings", "Ship/Sacrifice/Confirm", ship.Name),
            Trans.Translate("Strings", "Ship/Sacrifice/Submit"),
            () =>
            {
                ship.ClearCargo();
                fleet.RequestSave();
            });
    }

    private void CloseShipDialog()
    {
        if (shell.OpenDialogIdentifier == EnumDialog.Ship)
        {
            shell.CloseDialog();
        }
    }
}
