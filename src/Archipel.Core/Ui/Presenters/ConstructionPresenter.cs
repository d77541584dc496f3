using System.Globalization;
using Archipel.Archipelago;
using Archipel.Economy;
using Archipel.Population;
using Archipel.Presentation;
using Archipel.Production;
using Archipel.World;

namespace Archipel.Ui.Presenters;

/// <summary>
/// The construction dialog: the tier tabs, the materials of the open tab, its buildings with their
/// costs and counts, and the highlighted building with the hint that says what stands in its way.
/// A first tap on a building highlights it, a second (or the first, with quick selection) starts
/// placing it. Everything is published under the construction node, which the construction mode
/// shares.
/// </summary>
public sealed class ConstructionPresenter : IDialogPresenter
{
    private const int MATERIAL_SLOTS = 3;

    private static readonly Dictionary<EnumPopulationTier, EnumResource[]> TabMaterials = new()
    {
        [EnumPopulationTier.Vantler] = [EnumResource.Wood, EnumResource.Plank],
        [EnumPopulationTier.Colonist] = [EnumResource.Plank, EnumResource.Stone],
        [EnumPopulationTier.Townsman] = [EnumResource.Coin, EnumResource.Plank, EnumResource.Stone],
        [EnumPopulationTier.Merchant] = [EnumResource.Coin, EnumResource.Brick, EnumResource.Tool],
        [EnumPopulationTier.Solarch] = [EnumResource.Coin, EnumResource.Marble, EnumResource.Tool],
    };

    private readonly ConstructionManager construction;
    private readonly IslandManager islands;
    private readonly GameEntityPrefabManager prefabs;

    private readonly SpriteMappingManager sprites = SpriteMappingManager.Require;
    private readonly Dictionary<EnumPopulationTier, List<GameEntityData>> buildingCache = [];
    private readonly Dictionary<GameEntityData, Action> buildingClicks = [];
    private readonly Action[] tabSelects;

    public ConstructionPresenter(ConstructionManager construction)
    {
        ArgumentNullException.ThrowIfNull(construction);
        this.construction = construction;
        islands = IslandManager.Require;
        prefabs = GameEntityPrefabManager.Require;
        tabSelects = [.. Enum.GetValues<EnumPopulationTier>().Select(tier => (Action)(() => construction.SelectTab(tier)))];
    }

    /// <summary>The dialog this presenter publishes.</summary>
    public EnumDialog Dialog => EnumDialog.Construction;

    /// <summary>The buildable buildings of a tab, ordered by unlock tier, amount, order value and total cost; computed once.</summary>
    public IReadOnlyList<GameEntityData> BuildingsOfTab(EnumPopulationTier tier)
    {
        if (!buildingCache.TryGetValue(tier, out var list))
        {
            list = PlacementRules.BuildingsOfTab(prefabs.Entities, tier);
            buildingCache.Add(tier, list);
        }

        return list;
    }

    /// <summary>The dialog was opened; it keeps the tab and the highlight of its last visit.</summary>
    public void Opened()
    {
    }

    /// <summary>Publishes the dialog of the selected tab under <paramref name="root"/>: tabs, materials, buildings and the highlighted building.</summary>
    public void Publish(LiveBindingEventTreeNode root)
    {
        ArgumentNullException.ThrowIfNull(root);
        var node = root.T(ConstructionManager.NODE);

        // A tab can close again (a new game keeps the manager); the first one always stays open.
        if (!construction.BuildingsForTierUnlocked(construction.SelectedTab))
        {
            construction.SelectTab(EnumPopulationTier.Vantler);
        }

        var selectedTab = construction.SelectedTab;
        node.UpdateArray(Enum.GetValues<EnumPopulationTier>(), (element, tier) =>
        {
            var available = construction.BuildingsForTierUnlocked(tier);
            element.UpdateBool(available && tier == selectedTab, "IsSelected");
            element.UpdateBool(available, "CanBeSelected");
            element.UpdateEvent(tabSelects[(int)tier], "OnSelect");
        }, "Tabs");

        var materials = TabMaterials[selectedTab];
        for (var slot = 0; slot < MATERIAL_SLOTS; slot++)
        {
            var slotNode = node.T("Material", slot.ToString(CultureInfo.InvariantCulture));
            var used = slot < materials.Length;
            slotNode.UpdateBool(used);
            if (used)
            {
                var resource = materials[slot];
                slotNode.UpdateSprite(sprites.ResourceToIcon(resource), "Icon");
                slotNode.UpdateInt(GlobalResourceManager.GetResourceStorage(resource)?.Balance ?? 0, "Balance");
            }
        }

        var island = islands.ActiveIsland;
        var highlightedBuilding = construction.SelectedBuilding;
        var showCounts = construction.ShowBuildingCounts;
        node.UpdateList(BuildingsOfTab(selectedTab), (element, building) =>
        {
            building.UpdateLiveBindingsForConstruction(element);
            var selected = building == highlightedBuilding;
            element.UpdateBool(selected, "IsSelected");
            var standing = island?.BuildingCounts[building] ?? 0;
            element.UpdateBool(showCounts && standing > 0, "Ratio");
            element.UpdateInt(standing, "Ratio");
            element.UpdateBool(selected, "Ratio", "Selected");
            element.UpdateEvent(ClickOf(building), "OnClick");
        }, "Buildings");

        var highlighted = highlightedBuilding is not null && !construction.QuickSelection;
        node.UpdateBool(highlighted, "HasSelectedBuilding");
        node.UpdateEvent(BeginSelectedConstruction, "OnBeginConstruction");
        if (highlighted)
        {
            var (buildable, hint, warning) = BuildHint(highlightedBuilding!);
            node.UpdateBool(buildable, "SelectedBuildingIsBuildable");
            node.UpdateBool(hint is not null, "ShowBuildHint");
            node.UpdateString(hint ?? "", "BuildHint");
            node.UpdateBool(warning, "BuildHintIsWarning");
            highlightedBuilding!.UpdateLiveBindings(1, node.T("Selection"));
        }
    }

    /// <summary>
    /// Whether the highlighted building can be placed, and the hint that says why not (or warns
    /// about a monument); no hint when nothing stands in the way.
    /// </summary>
    public static (bool Buildable, string? Hint, bool IsWarning) BuildHint(GameEntityData building)
    {
        ArgumentNullException.ThrowIfNull(building);
        return PlacementRules.WhatStandsInTheWay(building) switch
        {
            EnumConstructionRefusal.NotUnlocked => (false, Trans.TranslateFormat("Strings", "Construction/HintNotUnlocked", building.UnlockAmount, building.UnlockTier.DisplayName()), false),
            EnumConstructionRefusal.FertilityMissing => (false, Trans.TranslateFormat("Strings", "Construction/HintFertility", Trans.Translate("Strings", "Fertility/" + building.NeededFertility)), false),
            EnumConstructionRefusal.DepositMissing => (false, Trans.TranslateFormat("Strings", "Construction/HintDeposit", Trans.Translate("Strings", "Deposit/" + building.NeededDeposit)), false),
            EnumConstructionRefusal.LimitReached => (false, Trans.Translate("Strings", "Construction/HintLimit"), false),
            _ when building.IsOversized => (true, Trans.Translate("Strings", "Construction/HintMonument"), true),
            _ => (true, null, false),
        };
    }

    private Action ClickOf(GameEntityData building)
    {
        if (!buildingClicks.TryGetValue(building, out var click))
        {
            click = () => OnBuildingClick(building);
            buildingClicks.Add(building, click);
        }

        return click;
    }

    // The first click highlights; a second click on the highlighted building, or any click with quick selection, places it.
    private void OnBuildingClick(GameEntityData building)
    {
        if (construction.QuickSelection || building == construction.SelectedBuilding)
        {
            construction.SelectBuilding(building);
            construction.BeginConstruction(building);
            return;
        }

        construction.SelectBuilding(building);
    }

    private void BeginSelectedConstruction()
    {
        if (construction.SelectedBuilding is { } building)
        {
            construction.BeginConstruction(building);
        }
    }
}
