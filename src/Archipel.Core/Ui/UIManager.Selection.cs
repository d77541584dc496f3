/*
 * Publishes the panel of the selected field and redraws the selection's overlay. UpdateSelection
 * clears the overlay and calls DrawSelection, which marks the field, writes its name and
 * description, hands the object to UpdateBuildingSections and draws the range. Each Publish method
 * owns one section and also runs when its component is absent, so that it can switch that section
 * off. Click actions are mostly cached and look up the selected field when they run, so they act
 * on what is selected then, not on what was published.
 */
using System.Globalization;
using Archipel.Economy;
using Archipel.Foundation;
using Archipel.Military;
using Archipel.Persistence;
using Archipel.Population;
using Archipel.Presentation;
using Archipel.Production;
using Archipel.Time;
using Archipel.World;

namespace Archipel.Ui;

public sealed partial class UIManager
{
    /// <summary>
    /// Node names of the slots, indexed by slot number. There must be at least as many as the
    /// larger of the two slot counts below, or PublishSlots runs past the end.
    /// </summary>
    private static readonly string[] SlotNames = ["0", "1", "2"];
    private const int INPUT_SLOTS = 3;
    private const int OUTPUT_SLOTS = 2;

    /// <summary>
    /// Working copy for UpdateSelection, kept as a field so that the dictionary is reused on each
    /// redraw; its content matters only within that one call.
    /// </summary>
    private readonly Dictionary<GridCoordinate, OverlayEntry> previousOverlay = [];
    private Action[][]? collectActions;
    private Action? pipette;
    private Action? upgradeHouse;

    // One action per slot, made once, so republishing the panel never allocates a new delegate.
    private Action[][] CollectActions => collectActions ??=
    [
        [.. Enumerable.Range(0, INPUT_SLOTS).Select(index => (Action)(() => CollectSelectionStorage(index, EnumStorageType.Input)))],
        [.. Enumerable.Range(0, OUTPUT_SLOTS).Select(index => (Action)(() => CollectSelectionStorage(index, EnumStorageType.Output)))],
    ];

    /// <summary>Moves one item of the selected building's input or output buffer to the island storage, whatever its amount.</summary>
    public void CollectSelectionStorage(int index, EnumStorageType storageType)
    {
        // The action knows only a slot number, so the entity and its storage are looked up now;
        // the selection may have changed or lost its storage since the panel was drawn.
        if (SelectedField?.Object is not { } entity || !entity.TryGetComponent<InternalStorage>(out var storage))
        {
            return;
        }

        var buffer = storage.Buffer(storageType);
        // The panel has a fixed number of slots while a buffer can hold fewer items, so a slot
        // number may point past the buffer's end.
        if (index < 0 || index >= buffer.Count)
        {
            return;
        }

        // The slot is a button: the pointer already played its click.
        if (storage.TransferToIsland(buffer, null, buffer[index].Type))
        {
            // Reported only if the transfer succeeded; a click that moves nothing is no player
            // action.
            GameManager.OnPlayerAction();
        }
    }

    /// <summary>Publishes the field panel of the selected field and draws its selection and range on the overlay.</summary>
    public void UpdateSelection()
    {
        // Redrawn every frame; the map hears of it only when a tile really changed.
        var version = OverlayVersion;
        // The old tiles must be copied before ClearOverlay, because the comparison below needs
        // them.
        previousOverlay.Clear();
        foreach (var (coordinate, entry) in overlay)
        {
            previousOverlay[coordinate] = entry;
        }

        ClearOverlay();
        DrawSelection();
        // Equal counts are needed as well as matching entries: going from five tiles to three of
        // the same would pass the entry test alone.
        if (overlay.Count == previousOverlay.Count && overlay.All(pair => previousOverlay.TryGetValue(pair.Key, out var old) && old == pair.Value))
        {
            // Clearing and redrawing raise the version even if the picture ends up the same. At
            // version 7 with one marked field, the clear gives 8 and the mark 9; as nothing
            // differs, it goes back to 7 and the map does not redraw.
            OverlayVersion = version;
        }
    }

    private void DrawSelection()
    {
        // With nothing selected the overlay stays empty and the panel nodes are left as they were.
        if (SelectedField is not { } field)
        {
            return;
        }

        // Marked before the Root check, so the selection shows on the map even when there is no
        // interface tree to publish to.
        SetOverlayTile(field, field.IsUnlocked ? EnumSelectionState.Success : EnumSelectionState.Enemy);
        if (Root is not { } root)
        {
            return;
        }

        var node = root.T("Selection");
        // Land is hidden if it is unrevealed, or if it is locked while IsLandHidden is set. The
        // building is then treated as absent, so neither its name nor its range gives it away.
        var hidden = !field.IsRevealed || (IsLandHidden && !field.IsUnlocked);
        var building = hidden ? null : field.Object?.Prefab;
        if (hidden)
        {
            node.UpdateString(Trans.Translate("Strings", "TileNone"), "Name");
            node.UpdateString(Trans.Translate("Strings", IsLandHidden ? "TileNoneTutorialDescription" : "TileNoneDescription"), "Description");
        }
        else if (building is null && field.IsDeposit)
        {
            // Deposit texts are looked up by deposit type; this branch comes before the plain
            // terrain one, which would otherwise name the tile instead.
            node.UpdateString(Trans.Translate("Strings", "Deposit/" + field.DepositType + "/SpotName"), "Name");
            node.UpdateString(Trans.Translate("Strings", "Deposit/" + field.DepositType + "/SpotDescription"), "Description");
        }
        else if (building is null)
        {
            node.UpdateString(Trans.Translate("Strings", "Tile" + field.VirtualTileType), "Name");
            node.UpdateString(Trans.Translate("Strings", "Tile" + field.VirtualTileType + "Description"), "Description");
        }
        else
        {
            node.UpdateString(building.DisplayName, "Name");
            node.UpdateString(building.Description, "Description");
            // The action is made once and reused; Pipette finds the building itself when it runs.
            node.UpdateEvent(pipette ??= Pipette, "OnPipette");
        }

        // Published for hidden and empty fields too, where it is false, so the button does not
        // linger from an earlier selection.
        node.UpdateBool(building is { IsBuildable: true } && building.CanBeBuildOnCurrentIsland, "CanBePipetted");
        // Passing null for a hidden field makes the section methods switch their parts off.
        UpdateBuildingSections(node, hidden ? null : field.Object);
        if (building is not null)
        {
            // ComputeRangeDisplay returns the centre as clear when the range is above 0, which
            // would wipe the mark set earlier; hence the last call of this method.
            DrawRangeDisplay(ComputeRangeDisplay(field, building));
        }

        // The field itself stays marked over its range's own tint.
        SetOverlayTile(field, field.IsUnlocked ? EnumSelectionState.Success : EnumSelectionState.Enemy);
    }

    /// <summary>
    /// Looks the components up once and passes them on, null where the entity is missing or lacks
    /// them.
    /// </summary>
    private void UpdateBuildingSections(LiveBindingEventTreeNode node, GameEntity? entity)
    {
        var storage = entity is not null && entity.TryGetComponent<InternalStorage>(out var found) ? found : null;
        var house = entity is not null && entity.TryGetComponent<House>(out var h) ? h : null;
        var barrack = entity is not null && entity.TryGetComponent<Barrack>(out var b) ? b : null;
        var harvester = entity is not null && entity.TryGetComponent<Harvester>(out var hv) ? hv : null;
        var transporter = entity is not null && entity.TryGetComponent<Transporter>(out var t) ? t : null;
        // The panel has room for one timer, so the first match is taken: factory, harvester,
        // barrack, then the emitter with costs.
        var timed = entity is null ? null
            : (GameTimeComponent?)entity.GameComponents.OfType<Factory>().FirstOrDefault()
                ?? harvester
                ?? (GameTimeComponent?)barrack
                ?? entity.GameComponents.OfType<EffectEmitterWithCost>().FirstOrDefault();

        PublishProduction(node.T("Production"), storage, harvester, timed, entity);
        PublishIndicators(node, entity, barrack, storage, transporter);
        PublishHouse(node.T("House"), house);
        PublishBarrack(node.T("Barrack"), barrack, storage);
        var access = entity is not null && entity.HasComponent<IslandStorageAccess>();
        node.UpdateBool(access, "IslandStorage");
        if (access)
        {
            // Access can only be true with an entity, so it is not null here. The prefix test is
            // case-sensitive and independent of culture.
            var key = entity!.Prefab.Identifier.StartsWith("Kontor", StringComparison.Ordinal) ? "FieldPanel/IslandStorage/Kontor" : "FieldPanel/IslandStorage/Warehouse";
            node.UpdateString(Trans.Translate("Strings", key), "IslandStorage", "Title");
        }
    }

    private void PublishProduction(LiveBindingEventTreeNode node, InternalStorage? storage, Harvester? harvester, GameTimeComponent? timed, GameEntity? entity)
    {
        var applies = storage is not null || harvester is not null || timed is not null;
        node.UpdateBool(applies);
        // The section is switched off as a whole, so its child nodes need no update.
        if (!applies)
        {
            return;
        }

        var factory = entity?.GameComponents.OfType<Factory>().FirstOrDefault();
        var collect = CollectActions;
        // A slot can pay if it covers the factory's line for that resource: with 2 needed, a
        // balance of 1 fails and 2 passes. Without a factory, or without a line of positive
        // amount, any stock above 0 will do.
        PublishSlots(node.T("Input"), storage?.InputResources, INPUT_SLOTS, collect[0], item =>
            factory?.Consumes.FirstOrDefault(line => line.Resource == item.Type) is { Amount: > 0 } line ? item.Balance >= line.Amount : item.Balance > 0);
        PublishSlots(node.T("Output"), storage?.OutputResources, OUTPUT_SLOTS, collect[1], item => item.Balance > 0);
        PublishSpecial(node, harvester);

        // The panel shows the timer row and the ratio only where they apply, never a stale one.
        node.UpdateBool(timed is not null, "HasTimer");
        node.UpdateBool(factory is not null, "HasRatio");
        if (factory is not null)
        {
            node.UpdateString(factory.ConversionsPerProduction.ToString(CultureInfo.InvariantCulture), "Ratio");
        }

        if (timed is not null)
        {
            // Bound to this very component, so it is handed over anew with each publish and not
            // cached like the actions that work on the selection.
            node.UpdateEvent(timed.TogglePause, "OnPause");
            node.UpdateBool(timed.IsPaused, "IsPaused");
            // A paused or idle timer shows no progress and "00:00", not the point where it
            // stopped.
            var waiting = timed.IsWaitingForExecution && !timed.IsPaused;
            // Progress is kept within 0 to 1 and the remaining time at 0 or more, so a timer that
            // has run slightly over its end shows as full and finished.
            node.UpdateFloat(waiting ? Math.Clamp(timed.ExecutionProgress, 0f, 1f) : 0f, "Progress");
            node.UpdateString(waiting ? Helper.SecondsToTimeString(Math.Max(0f, timed.SecondsToNextExecution)) : "00:00", "Time");
        }
    }

    /// <summary>
    /// Walks the panel's slots, not the buffer: slots without an item are switched off, and items
    /// beyond the last slot are not shown. If given, collect needs an action for each slot.
    /// </summary>
    private static void PublishSlots(LiveBindingEventTreeNode node, ResourceStorage? buffer, int slots, Action[]? collect, Func<ResourceStorageItem, bool> canPay)
    {
        for (var i = 0; i < slots; i++)
        {
            var slot = node.T(SlotNames[i]);
            var item = buffer is not null && i < buffer.Count ? buffer[i] : null;
            slot.UpdateBool(item is not null);
            if (item is null)
            {
                continue;
            }

            item.UpdateLiveBindings(slot);
            slot.UpdateBool(canPay(item), "CanPay");
            slot.UpdateEvent(collect?[i], "OnClick");
        }
    }

    private static void PublishSpecial(LiveBindingEventTreeNode node, Harvester? harvester)
    {
        var input = node.T("Input", "Special");
        var output = node.T("Output", "Special");
        // Covers both a missing harvester and one without a field; both special slots go dark.
        if (harvester?.Field is not { } field)
        {
            input.UpdateBool(false);
            output.UpdateBool(false);
            return;
        }

        var neighbours = field.GetNeighbours(harvester.Range, harvester.RangeCornerCutting, true, harvester.HeightMustEqual);
        if (harvester.IsGatherer)
        {
            // A gather count of 0.5 is shown as "50%".
            var percent = (int)(harvester.GatherCount(field) * 100);
            input.UpdateBool(true);
            // The tile type lookup has no entries in SpriteMappingManager, so a tile gatherer gets
            // a null sprite here, while a deposit gatherer gets its deposit's icon.
            input.UpdateSprite(harvester.IsDepositGatherer ? SpriteMappingManager.Instance?.DepositToIcon(harvester.GatherDepositType) : SpriteMappingManager.Instance?.TileTypeToIcon(harvester.GatherTileType), "Icon");
            input.UpdateString(percent.ToString(CultureInfo.InvariantCulture) + "%", "Text");
            output.UpdateBool(false);
            return;
        }

        // What it cuts comes in; what it sows or plants goes out onto the land.
        var cut = harvester.IsHarvester ? harvester.HarvestedResource : EnumResource.None;
        // Sowing is asked before planting, so a harvester that does both shows the seeded
        // resource. None is the sign for PublishSpots to switch the slot off.
        var sown = harvester.IsSeeder ? harvester.SeededResource : harvester.IsPlanter ? harvester.PlantedResource : EnumResource.None;
        PublishSpots(input, neighbours, cut, null);
        PublishSpots(output, neighbours, sown, harvester.IsPlanter ? harvester.PlantCap : null);
    }

    private static void PublishSpots(LiveBindingEventTreeNode node, IReadOnlyList<GridField> fields, EnumResource resource, int? cap)
    {
        node.UpdateBool(resource != EnumResource.None);
        if (resource == EnumResource.None)
        {
            return;
        }

        // Counts the fields where the resource can be harvested now, for the sowing side as well,
        // so ground just sown counts only once IsHarvestable accepts it. Five such fields read
        // "5", or "5/8" with a cap of 8.
        var count = fields.Count(field => field.IsHarvestable(resource));
        // The resource's ordinary icon stands in when there is no sprite for the spot.
        node.UpdateSprite(SpriteMappingManager.Instance?.ResourceFieldToIcon(resource) ?? ResourceMethods.Icon(resource), "Icon");
        node.UpdateString(
            cap is { } limit
                ? count.ToString(CultureInfo.InvariantCulture) + "/" + limit.ToString(CultureInfo.InvariantCulture)
                : count.ToString(CultureInfo.InvariantCulture),
            "Text");
    }

    private static void PublishIndicators(LiveBindingEventTreeNode node, GameEntity? entity, Barrack? barrack, InternalStorage? storage, Transporter? transporter)
    {
        // Only the first component that has an indicator handler is asked; if it shows nothing,
        // later components are not tried.
        var shown = entity?.GameComponents.Select(component => component.IndicatorHandler).FirstOrDefault(handler => handler is not null)?.ShownIndicator();
        var indicators = node.T("Indicators");
        // A full storage lights one of two indicators: the garrison's for a barrack, the internal
        // storage's for anything else.
        indicators.UpdateBool(barrack is not null && shown == EnumIndicator.StorageFull, "GarrisonFull");
        indicators.UpdateBool(barrack is null && shown == EnumIndicator.StorageFull, "InternalStorageFull");
        indicators.UpdateBool(shown == EnumIndicator.ResourcesMissing, "MissingResources");
        indicators.UpdateBool(shown == EnumIndicator.WaitingForCropGrowth, "WaitingForCropsGrowth");
        // One input at 0 is enough to count as missing. The hint appears only if there is also a
        // transporter that cannot reach an island storage.
        var missing = storage is not null && storage.InputResources.ResourceList.Any(item => item.Balance <= 0);
        node.UpdateBool(transporter is not null && missing && !transporter.IsIslandStorageAccessible, "Hints", "NoIslandStorageAccess");
    }

    private void PublishHouse(LiveBindingEventTreeNode node, House? house)
    {
        node.UpdateBool(house is not null);
        if (house is null)
        {
            return;
        }

        node.UpdateSprite(house.Data.Tier.Icon(), "Icon");
        node.UpdateString(house.CurrentPopulation.ToString(CultureInfo.InvariantCulture) + "/" + house.MaxPopulation.ToString(CultureInfo.InvariantCulture), "FillString");
        // A full house is reported as full whatever its trend. Otherwise IsGrowing has three
        // answers: true for moving in, false for moving out, null for no movement.
        var moving = house.IsFull ? "FieldPanel/House/Full"
            : house.IsGrowing == true ? "FieldPanel/House/MovingIn"
            : house.IsGrowing == false ? "FieldPanel/House/MovingOut"
            : "FieldPanel/House/NoMoving";
        node.UpdateString(Trans.Translate("Strings", moving), "MovingText");
        PublishSatisfaction(node, "BasicText", "FieldPanel/House/BasicSatisfaction", house.LastBasicNeedsSatisfaction);
        PublishSatisfaction(node, "LuxusText", "FieldPanel/House/LuxusSatistfaction", house.LastLuxuryNeedsSatisfaction);
        node.UpdateBool(house.HasUpgrade, "HasUpgrade");
        node.UpdateBool(house.CanUpgrade, "CanUpgrade");
        // Without a next stage the cost is an empty list, which is still published so that the
        // last house's costs do not remain.
        var cost = house.UpgradesTo?.PayableCost ?? [];
        node.UpdateList(cost, (element, item) => item.UpdateLiveBindings(element), "Cost");
        node.UpdateEvent(upgradeHouse ??= UpgradeSelectedHouse, "OnUpgrade");
    }

    /// <summary>
    /// Writes two values to the same node: whether the need is fully met, and the text. A
    /// satisfaction of 3/4 gives false and "75%"; 1 gives true and "100%".
    /// </summary>
    private static void PublishSatisfaction(LiveBindingEventTreeNode node, string key, string text, Rational satisfaction)
    {
        node.UpdateBool(satisfaction >= Rational.one, key);
        var percent = (int)(satisfaction * 100);
        node.UpdateString(Trans.TranslateFormat("Strings", text, percent.ToString(CultureInfo.InvariantCulture) + "%"), key);
    }

    private void PublishBarrack(LiveBindingEventTreeNode node, Barrack? barrack, InternalStorage? storage)
    {
        node.UpdateBool(barrack is not null);
        if (barrack is null)
        {
            return;
        }

        node.UpdateEvent(barrack.TogglePause, "OnPause");
        node.UpdateString(Trans.Translate("Strings", "FieldPanel/Garrison/Open"), "Label");
        // The dialog's shared open action; openDialogEvents must hold the Garrison entry by the
        // time a barrack is selected.
        node.UpdateEvent(openDialogEvents[EnumDialog.Garrison], "OnOpen");
        var waiting = barrack.IsWaitingForExecution && !barrack.IsPaused;
        node.UpdateFloat(waiting ? Math.Clamp(barrack.ExecutionProgress, 0f, 1f) : 0f, "Progress");
        node.UpdateString(waiting ? Helper.SecondsToTimeString(Math.Max(0f, barrack.SecondsToNextExecution)) : "00:00", "Time");
        node.UpdateString(BufferText(storage, barrack.ConsumedResource), "InputWeapon");
        node.UpdateString(BufferText(storage, barrack.ConsumedCoins), "InputCoins");
        // One unit is needed per run, so the idle count is capped at 1: five units with three busy
        // give "1/1", two with both busy "0/1". Without an island or a unit storage it is 0, and
        // the next line keeps a negative difference from showing.
        var idle = barrack.Island?.Units.GetUnitStorage(barrack.ConsumedUnit) is { } units ? Math.Min(1, units.Count - units.Busy) : 0;
        node.UpdateString(Math.Max(0, idle).ToString(CultureInfo.InvariantCulture) + "/1", "InputUnit");
        node.UpdateString("1", "OutputUnit");
    }

    /// <summary>
    /// Shows the stock against the need, capped at the need: 12 in stock for a line of 5 reads
    /// "5/5", 3 reads "3/5". The global stock is used only if the input buffer has no entry for the
    /// resource; an entry with a balance of 0 is taken as it is.
    /// </summary>
    private static string BufferText(InternalStorage? storage, ResourceItem line)
    {
        var balance = storage?.InputResources.GetResourceStorage(line.Resource)?.Balance
            ?? GlobalResourceManager.GetResourceStorage(line.Resource)?.Balance
            ?? 0;
        return Math.Min(balance, line.Amount).ToString(CultureInfo.InvariantCulture) + "/" + line.Amount.ToString(CultureInfo.InvariantCulture);
    }

    // Picks the selected building for construction, as an eyedropper picks a colour.
    private void Pipette()
    {
        // Checked again at the click, because the cached action may run after the selection or the
        // island has changed.
        if (SelectedField?.Object?.Prefab is not { IsBuildable: true } building || Construction is not { } construction || !building.CanBeBuildOnCurrentIsland)
        {
            return;
        }

        // The building was read before the menu closes, so the rest does not depend on the
        // selection surviving that call.
        CloseFieldMenu();
        // Quick selection starts placing at once; otherwise the dialog is opened first and the
        // building is then selected in it.
        if (construction.QuickSelection)
        {
            construction.BeginConstruction(building);
            return;
        }

        OpenConstructionDialog();
        construction.SelectBuilding(building);
    }

    private void UpgradeSelectedHouse()
    {
        // The house is looked up and CanUpgrade asked again, since the stock may have changed
        // since the button was published.
        if (SelectedField is not { Object: { } entity } field || !entity.TryGetComponent<House>(out var house) || !house.CanUpgrade)
        {
            return;
        }

        // Only a non-null result counts as an upgrade: it is then reported as a player action and
        // the same field is selected again. On null the selection stays untouched.
        if (house.Upgrade() is not null)
        {
            GameManager.OnPlayerAction();
            SelectField(field);
        }
    }
}
