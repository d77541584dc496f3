using System.Globalization;
using Archipel.Archipelago;
using Archipel.Economy;
using Archipel.Foundation;
using Archipel.Military;
using Archipel.Presentation;
using Archipel.World;

namespace Archipel.Shipping;

// The ship dialog: what it publishes of the selected ship and what its buttons do.
public sealed partial class ShipManager
{
    /// <summary>Turns the selected ship around by the player's order.</summary>
    public void TravelReverse()
    {
        if (SelectedShip is not { CanMoveReverse: true } ship)
        {
            return;
        }

        ship.MoveReverse();
        PlayShipSail();
        RequestSave();
        Achievements.AwardAchievement(EnumAchievement.ship_turn_around);
    }

    /// <summary>Sends the selected ship to <paramref name="destination"/> by the player's order; the dialog closes.</summary>
    public void TravelTo(Island destination)
    {
        ArgumentNullException.ThrowIfNull(destination);
        if (SelectedShip is not { } ship || !destination.IsDiscovered || !islands.Islands.Contains(destination))
        {
            return;
        }

        ship.Move(destination);
        PlayShipSail();
        CloseDialogsRequested?.Invoke();
        RequestSave();
    }

    /// <summary>What one load or unload click moves: the slider's value, rounded half to even and kept within a slot.</summary>
    public void SetMaxBalanceToLoad(float value)
    {
        var limit = SelectedShip?.Data.StorageSize ?? int.MaxValue;
        MaxBalanceToLoad = float.IsFinite(value) ? Math.Clamp(Helper.Round(value), 0, limit) : 0;
    }

    /// <summary>
    /// Publishes the ship dialog beneath <paramref name="node"/> ("Ship"/"Ship"): the selected ship's
    /// keys, turning around, the slots (a click unloads up to <see cref="MaxBalanceToLoad"/>), the tabs,
    /// and per tab the travel targets, or the amount per click with the island's goods or garrison
    /// to load from.
    /// </summary>
    public void UpdateLiveBindings(LiveBindingEventTreeNode node)
    {
        ArgumentNullException.ThrowIfNull(node);
        if (SelectedShip is not { } ship)
        {
            return;
        }

        ship.UpdateLiveBindings(node);
        node.UpdateBool(ship.CanMoveReverse, "CanTravelReverse");
        node.UpdateEvent(TravelReverse, "OnTravelReverse");
        node.UpdateList(ship.Slots, (element, slot, index) =>
        {
            slot.UpdateLiveBindings(element);
            element.UpdateEvent(() => Unload(ship, index), "OnClick");
        }, "Slots");

        var tab = node.T("Tab");
        foreach (var each in Enum.GetValues<EnumShipTab>())
        {
            var shown = each;
            tab.UpdateBool(ShipTab == each, each.ToString());
            tab.UpdateEvent(() => ShipTab = shown, each.ToString(), "OnClick");
        }

        node.UpdateBool(false, "RoutesAvailable");
        if (ShipTab == EnumShipTab.Travel)
        {
            PublishTravelTargets(node, ship);
            return;
        }

        var size = ship.Data.StorageSize;
        node.UpdateInt(size, "Limit");
        node.UpdateInt(MaxBalanceToLoad, "MaxBalanceToLoad");
        node.UpdateString(string.Format(CultureInfo.CurrentCulture, "{0}/{1}", MaxBalanceToLoad, size), "LimitText");
        node.UpdateString(Trans.TranslateFormat("Strings", "Ship/EstimatedTravelTime", Trans.Duration(ship.MoveDuration)), "TravelDurationText");
        node.UpdateEventWithFloatParameter(SetMaxBalanceToLoad, "OnMaxBalanceToLoad");
        if (ShipTab == EnumShipTab.Storage)
        {
            var storage = node.T("IslandStorage");
            var tabs = storage.T("Tabs");
            foreach (var category in Enum.GetValues<EnumResourceCategory>())
            {
                var shown = category;
                tabs.UpdateBool(ShownResourceCategory == category, category.ToString());
                tabs.UpdateEvent(() => ShownResourceCategory = shown, category.ToString(), "OnSelect");
            }

            ship.Island.Storage.UpdateLiveBindings(storage.T("Resources"), ShownResourceCategory, resource => Load(ship, resource));
        }
        else
        {
            node.UpdateList(ship.Island.Units.UnitList, (element, item) =>
            {
                item.UpdateLiveBindings(element, showBusy: true);
                var unit = item.Type;
                element.UpdateEvent(() => LoadUnit(ship, unit), "OnClick");
            }, "IslandUnits");
        }
    }

    // The islands a ship may sail to, with the keys of the island selection list.
    private void PublishTravelTargets(LiveBindingEventTreeNode node, Ship ship)
    {
        var targets = islands.Islands.Where(island => island.IsDiscovered).ToList();
        node.UpdateList(targets, (element, island) =>
        {
            var icons = island.Fertilities.Select(EnumFertilityMethods.Icon)
                .Concat(island.DepositTypes.Select(EnumDepositMethods.Icon))
                .OfType<string>()
                .ToList();
            element.UpdateList(icons, (iconNode, icon) => iconNode.UpdateSprite(icon, "Icon"), "FertilitiesAndDeposits");
            element.UpdateBool(ReferenceEquals(island, islands.ActiveIsland), "IsCurrent");
            element.UpdateString(island.Name, "Name");
            element.UpdateBool(ReferenceEquals(island, ship.Island), "IsCurrentOfShip");
            element.UpdateEvent(() => TravelTo(island), "OnTravel");
        }, "TravelTargets");
    }

    private void Unload(Ship ship, int index)
    {
        if (ship.UnloadSlot(index, MaxBalanceToLoad) > 0)
        {
            RequestSave();
        }
    }

    private void Load(Ship ship, EnumResource resource)
    {
        if (ship.LoadResource(resource, MaxBalanceToLoad) > 0)
        {
            RequestSave();
        }
    }

    private void LoadUnit(Ship ship, EnumUnit unit)
    {
        if (ship.LoadUnit(unit, MaxBalanceToLoad) > 0)
        {
            RequestSave();
        }
    }
}
