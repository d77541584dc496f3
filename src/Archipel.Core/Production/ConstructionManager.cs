using Archipel.Archipelago;
using Archipel.Economy;
using Archipel.Foundation;
using Archipel.Platform;
using Archipel.Population;
using Archipel.Presentation;
using Archipel.Time;
using Archipel.Ui;
using Archipel.World;

namespace Archipel.Production;

/// <summary>
/// The player's two ways of editing the active island: construction (pick a building, select
/// fields, confirm, pay, build) and demolition (select fields, confirm, clear them). It owns the
/// rules for where a building may stand, the payment and the refund of what is removed, the
/// construction dialog's building lists and the three construction preferences.
/// <para>
/// The interface around it is reached through three events, which the interface shell and the
/// game's life cycle connect: <see cref="CloseDialogsRequested"/>, <see cref="ConstructionDialogRequested"/>
/// and <see cref="PlayerActionRequested"/> (the deferred save after a build or a demolition).
/// Nothing of this manager is saved.
/// </para>
/// </summary>
public sealed class ConstructionManager : Singleton<ConstructionManager>
{
    public const string PREFERENCE_QUICK_SELECTION = "Construction.QuickSelection";
    public const string PREFERENCE_SHOW_BUILDING_COUNTS = "Construction.ShowBuildingCounts";
    public const string PREFERENCE_SHOW_EXISTING_RANGES = "Construction.ShowExistingRanges";

    /// <summary>Seconds after a build or a demolition before the game is saved, so quick edits share one save.</summary>
    public const float PLAYER_ACTION_SAVE_DELAY = 0.5f;

    /// <summary>A building's sound waits for its build animation to land.</summary>
    public const float BUILDING_SOUND_DELAY = 0.16666667f;

    public const int DESTRUCT_ACHIEVEMENT_COUNT = 100;

    private const string NODE = "Construction";

    // Three fields wide and two high; the origin is the bottom middle field.
    private static readonly GridCoordinate[] DefaultOversizeFields =
    [
        new(0, 0), new(-1, 0), new(-1, 1), new(0, 1), new(1, 1), new(1, 0),
    ];

    private static readonly Dictionary<EnumPopulationTier, EnumResource[]> TabMaterials = new()
    {
        [EnumPopulationTier.Vantler] = [EnumResource.Wood, EnumResource.Plank],
        [EnumPopulationTier.Colonist] = [EnumResource.Plank, EnumResource.Stone],
        [EnumPopulationTier.Townsman] = [EnumResource.Coin, EnumResource.Plank, EnumResource.Stone],
        [EnumPopulationTier.Merchant] = [EnumResource.Coin, EnumResource.Brick, EnumResource.Tool],
        [EnumPopulationTier.Solarch] = [EnumResource.Coin, EnumResource.Marble, EnumResource.Tool],
    };

    private readonly List<GridField> selectedFields = [];
    private readonly List<OverlayEntry> existingRangeCache = [];
    private readonly List<PreviewPlacement> previews = [];
    private readonly List<OverlayEntry> overlay = [];
    private readonly Dictionary<EnumPopulationTier, List<GameEntityData>> buildingCache = [];
    private readonly Dictionary<GameEntityData, Action> buildingClicks = [];
    private readonly Action[] tabSelects;
    private bool quickSelection;
    private bool showBuildingCounts;
    private bool showExistingRanges;

    public ConstructionManager()
    {
        var preferences = Scene.Platform.Preferences;
        quickSelection = preferences.GetInt(PREFERENCE_QUICK_SELECTION, 0) == 1;
        showBuildingCounts = preferences.GetInt(PREFERENCE_SHOW_BUILDING_COUNTS, 0) == 1;
        showExistingRanges = preferences.GetInt(PREFERENCE_SHOW_EXISTING_RANGES, 0) == 1;
        tabSelects = [.. Enum.GetValues<EnumPopulationTier>().Select(tier => (Action)(() => SelectTab(tier)))];
        PublishPreferences();
    }

    /// <summary>Raised with a delay in seconds when a player action should be followed by a save; the game's life cycle saves.</summary>
    public event Action<float>? PlayerActionRequested;

    /// <summary>Raised when entering a mode should close every open dialog.</summary>
    public event Action? CloseDialogsRequested;

    /// <summary>Raised when the player goes back from placing to the construction dialog.</summary>
    public event Action? ConstructionDialogRequested;

    /// <summary>Overlay image of a free target field.</summary>
    public string SingleTile { get; set; } = "SingleTile";

    /// <summary>Overlay image of a field whose content would be replaced or destroyed.</summary>
    public string OverbuildTile { get; set; } = "OverbuildTile";

    /// <summary>Sound events, played on the effects channel.</summary>
    public string BuildSound { get; set; } = "Build";

    public string DestroyTapSound { get; set; } = "ButtonClick";

    public string DestroySound { get; set; } = "Demolish";

    /// <summary>
    /// The range overlay of one building placed at a field; the interface shell supplies it.
    /// Until it does, buildings show no range.
    /// </summary>
    public Func<GridField, GameEntityData, IReadOnlyList<OverlayEntry>>? RangeDisplay { get; set; }

    public bool IsConstructing { get; private set; }

    public bool IsDestructing { get; private set; }

    /// <summary>The field last tapped outside construction mode; where the next construction starts.</summary>
    public GridField? LastSelectedField { get; private set; }

    /// <summary>The current selection, in tap order.</summary>
    public IReadOnlyList<GridField> SelectedFields => selectedFields;

    public EnumPopulationTier SelectedTab { get; private set; } = EnumPopulationTier.Vantler;

    /// <summary>Footprint of oversized buildings, as offsets from their origin field.</summary>
    public IReadOnlyList<GridCoordinate> OversizeFields { get; set; } = DefaultOversizeFields;

    /// <summary>The building highlighted in the dialog.</summary>
    public GameEntityData? SelectedBuilding { get; private set; }

    /// <summary>The building being placed in construction mode.</summary>
    public GameEntityData? SelectedBuildingToBuild { get; private set; }

    /// <summary>The ranges of the existing buildings of the kind being placed, drawn beneath the selection.</summary>
    public IReadOnlyList<OverlayEntry> ExistingRangeCache => existingRangeCache;

    /// <summary>The buildable buildings of every tab shown so far, sorted.</summary>
    public IReadOnlyDictionary<EnumPopulationTier, List<GameEntityData>> BuildingCache => buildingCache;

    /// <summary>The ghost images on the selected fields while placing.</summary>
    public IReadOnlyList<PreviewPlacement> Previews => previews;

    /// <summary>The tinted tiles the map draws over the island, one per field.</summary>
    public IReadOnlyList<OverlayEntry> Overlay => overlay;

    public int BuildingCountToConstruct => selectedFields.Count;

    /// <summary>The selected field when exactly one is selected.</summary>
    public GridField? SelectedField => selectedFields.Count == 1 ? selectedFields[0] : null;

    public bool QuickSelection
    {
        get => quickSelection;
        set => SetPreference(ref quickSelection, value, PREFERENCE_QUICK_SELECTION, nameof(QuickSelection));
    }

    public bool ShowBuildingCounts
    {
        get => showBuildingCounts;
        set => SetPreference(ref showBuildingCounts, value, PREFERENCE_SHOW_BUILDING_COUNTS, nameof(ShowBuildingCounts));
    }

    public bool ShowExistingRanges
    {
        get => showExistingRanges;
        set
        {
            SetPreference(ref showExistingRanges, value, PREFERENCE_SHOW_EXISTING_RANGES, nameof(ShowExistingRanges));
            UpdateExistingRangeCache();
        }
    }

    private static Island? ActiveIsland => IslandManager.Instance?.ActiveIsland;

    private static LiveBindingEventTreeNode? Node => LiveBindingManager.Instance?.Root.T(NODE);

    // ---- Tabs and the dialog's selection --------------------------------------------------------

    /// <summary>Whether the tab of <paramref name="tier"/> can be opened: the first always, another once its tier lived somewhere or any perk is owned.</summary>
    public static bool BuildingsForTierUnlocked(EnumPopulationTier tier) =>
        tier == EnumPopulationTier.Vantler
        || (PopulationManager.Instance?.MaxPopulation(tier) ?? 0) > 0
        || (AscensionManager.Instance?.OwnedPerks ?? 0) != 0;

    /// <summary>Highlights <paramref name="building"/> in the dialog and opens its tab; false when that tab is not available.</summary>
    public bool SelectBuilding(GameEntityData? building)
    {
        if (building is null || !BuildingsForTierUnlocked(building.UnlockTier))
        {
            return false;
        }

        SelectedBuilding = building;
        SelectedTab = building.UnlockTier;
        return true;
    }

    /// <summary>The buildable buildings of a tab, ordered by unlock tier, amount, order value and total cost; computed once.</summary>
    public IReadOnlyList<GameEntityData> BuildingsOfTab(EnumPopulationTier tier)
    {
        if (!buildingCache.TryGetValue(tier, out var list))
        {
            // OrderBy is stable, so equal keys keep the content order.
            list = (GameEntityPrefabManager.Instance?.Entities ?? [])
                .Where(entity => entity.IsBuildable && entity.UnlockTier == tier)
                .OrderBy(entity => entity.UnlockTier)
                .ThenBy(entity => entity.UnlockAmount)
                .ThenBy(entity => entity.UnlockOrderValue)
                .ThenBy(entity => entity.TotalCostAmount)
                .ToList();
            buildingCache.Add(tier, list);
        }

        return list;
    }

    // ---- Validity and footprint -----------------------------------------------------------------

    /// <summary>Whether <paramref name="building"/> may stand on <paramref name="targetField"/>, replacing what is there.</summary>
    public bool IsBuildingConstructableAtTarget(GameEntityData? building, GridField? targetField)
    {
        if (building is null || targetField is null || !building.IsBuildable || !targetField.CanBeConstructionTarget)
        {
            return false;
        }

        if (building.IsOnlyBuildableNearWater && !HasWaterNeighbour(targetField))
        {
            return false;
        }

        if (!building.IsDepositBuilding)
        {
            if (targetField.IsBuildableLand)
            {
                return !IsOccupiedByOversizedBuilding(targetField);
            }

            if (building.NeededDeposit == EnumDeposit.None)
            {
                return false;
            }
        }

        if (building.IsBuiltOnDeposit && targetField.IsDeposit && targetField.DepositType == building.NeededDeposit)
        {
            return !IsOccupiedByOversizedBuilding(targetField);
        }

        return false;
    }

    /// <summary>True when no building is being placed, else whether it may stand on the field.</summary>
    public bool IsValidConstructionTarget(GridField? targetField) =>
        SelectedBuildingToBuild is null || IsBuildingConstructableAtTarget(SelectedBuildingToBuild, targetField);

    /// <summary>Whether the whole footprint of the building being placed fits at the field; true for a building of one field.</summary>
    public bool IsValidOversizedConstructionTarget(GridField? targetField)
    {
        var building = SelectedBuildingToBuild;
        if (building is null || targetField is null)
        {
            return false;
        }

        if (!building.IsOversized)
        {
            return true;
        }

        foreach (var offset in OversizeFields)
        {
            if (!IsBuildingConstructableAtTarget(building, targetField.GetNeighbour(offset)))
            {
                return false;
            }
        }

        return true;
    }

    public bool IsValidDestructionTarget(GridField? field) => field is { CanBeConstructionTarget: true };

    /// <summary>Whether the field lies in the footprint of an oversized building, its origin included.</summary>
    public bool IsOccupiedByOversizedBuilding(GridField? field)
    {
        if (field is null)
        {
            return false;
        }

        foreach (var offset in OversizeFields)
        {
            if (field.GetNeighbour(GridCoordinate.zero - offset) is { Object.Prefab.IsOversized: true })
            {
                return true;
            }
        }

        return false;
    }

    /// <summary>The origin of the oversized building covering the field, else the field itself; null stays null.</summary>
    public GridField? GetBuildingOrigin(GridField? field)
    {
        if (field is null)
        {
            return null;
        }

        var origin = field;
        foreach (var offset in OversizeFields)
        {
            if (field.GetNeighbour(GridCoordinate.zero - offset) is { Object.Prefab.IsOversized: true } candidate)
            {
                origin = candidate;
            }
        }

        return origin;
    }

    /// <summary>The first buildable mine that fits the deposit on <paramref name="field"/>, in content order; null when none does.</summary>
    public GameEntityData? FieldToMine(GridField? field)
    {
        if (field is not { IsMiningDeposit: true })
        {
            return null;
        }

        foreach (var entity in GameEntityPrefabManager.Instance?.Entities ?? [])
        {
            if (entity.IsBuildable
                && entity.IsBuiltOnDeposit
                && entity.NeededDeposit == field.DepositType
                && IsBuildingConstructableAtTarget(entity, field))
            {
                return entity;
            }
        }

        return null;
    }

    // ---- Selection --------------------------------------------------------------------------------

    /// <summary>
    /// A tap on a field: removes a selected field, or adds a valid one in either mode; outside
    /// construction mode the field is remembered as the start of the next construction. A field
    /// outside the active island does nothing.
    /// </summary>
    public void SelectField(GridField? targetField)
    {
        if (targetField is null || !ReferenceEquals(targetField.Island, ActiveIsland))
        {
            return;
        }

        if (!selectedFields.Remove(targetField))
        {
            if (IsConstructing && IsValidConstructionTarget(targetField))
            {
                selectedFields.Add(targetField);

                // Never more than the island can still take, so confirming always builds.
                if (SelectedBuildingToBuild is { HasLimit: true } limited)
                {
                    var allowed = Math.Max(0, limited.RemainingLimit);
                    while (selectedFields.Count > allowed)
                    {
                        selectedFields.RemoveAt(selectedFields.Count - 1);
                    }
                }
            }
            else if (IsDestructing && targetField.CanBeConstructionTarget)
            {
                selectedFields.Add(targetField);
                PlaySound(DestroyTapSound, null);
            }
        }

        if (!IsConstructing)
        {
            LastSelectedField = targetField;
        }

        UpdatePreviews();
    }

    // ---- Construction -----------------------------------------------------------------------------

    /// <summary>
    /// Enters construction mode for <paramref name="gameEntity"/>, selecting <paramref name="selectedField"/>
    /// (by default the field last tapped) when the building suits its ground. Refuses, changing
    /// nothing, a building the active island cannot take now.
    /// </summary>
    public EnumConstructionRefusal BeginConstruction(GameEntityData? gameEntity, GridField? selectedField = null)
    {
        selectedField ??= LastSelectedField;
        var refusal = WhyNotBuildable(gameEntity);
        if (refusal != EnumConstructionRefusal.None)
        {
            Log.Info("Construction of " + (gameEntity?.Identifier ?? "nothing") + " refused: " + refusal + ".");
            return refusal;
        }

        EndDestruction();
        CloseDialogsRequested?.Invoke();
        selectedFields.Clear();
        existingRangeCache.Clear();
        SelectedBuildingToBuild = gameEntity;
        IsConstructing = true;
        if (gameEntity!.CanBeBuildOnField(selectedField))
        {
            SelectField(selectedField);
        }

        UpdatePreviews();
        UpdateExistingRangeCache();
        return EnumConstructionRefusal.None;
    }

    /// <summary>
    /// Builds on every selected field that is still valid and can be paid, paying field by field, so
    /// when the money runs out the fields before are built and the rest stay as they were. Ends
    /// construction mode when anything was built.
    /// </summary>
    public BuildReport ExecuteBuild()
    {
        var building = SelectedBuildingToBuild;
        var island = ActiveIsland;
        var refusal = !IsConstructing || building is null ? EnumConstructionRefusal.NotConstructing
            : island is null ? EnumConstructionRefusal.NoActiveIsland
            : !building.FertilityAvailable ? EnumConstructionRefusal.FertilityMissing
            : !building.IsUnlocked ? EnumConstructionRefusal.NotUnlocked
            : building.HasLimit && building.RemainingLimit < selectedFields.Count ? EnumConstructionRefusal.LimitReached
            : selectedFields.Count == 0 ? EnumConstructionRefusal.NothingSelected
            : EnumConstructionRefusal.None;
        if (refusal != EnumConstructionRefusal.None)
        {
            Log.Info("Nothing built: " + refusal + ".");
            return BuildReport.Refused(refusal);
        }

        var cost = building!.PayableCost;
        var built = new List<GameEntity>();
        var invalid = 0;
        var unpaid = 0;
        foreach (var target in selectedFields.ToList())
        {
            if (!IsValidConstructionTarget(target) || !IsValidOversizedConstructionTarget(target))
            {
                invalid++;
                continue;
            }

            if (!GlobalResourceManager.TryPay(cost))
            {
                unpaid++;
                continue;
            }

            if (building.IsOversized)
            {
                foreach (var offset in OversizeFields)
                {
                    if (target.GetNeighbour(offset) is { } part)
                    {
                        RefundField(part);
                        part.Clear();
                    }
                }
            }

            RefundField(target);
            if (island!.Build(target, building) is { } entity)
            {
                built.Add(entity);
            }
        }

        if (built.Count == 0)
        {
            var reason = unpaid > 0 ? EnumConstructionRefusal.CannotPay : EnumConstructionRefusal.NoValidField;
            Log.Info("Nothing built: " + reason + ".");
            return new BuildReport(reason, [], invalid, unpaid);
        }

        PlaySound(BuildSound, building.IsBuilding ? BUILDING_SOUND_DELAY : null);
        foreach (var entity in built)
        {
            entity.PlayBuildAnimation();
        }

        EndConstruction();
        PlayerActionRequested?.Invoke(PLAYER_ACTION_SAVE_DELAY);
        return new BuildReport(EnumConstructionRefusal.None, built, invalid, unpaid);
    }

    /// <summary>Leaves construction mode, forgetting the selection, the building and the overlay.</summary>
    public void EndConstruction()
    {
        existingRangeCache.Clear();
        selectedFields.Clear();
        LastSelectedField = null;
        overlay.Clear();
        SelectedBuildingToBuild = null;
        IsConstructing = false;
        previews.Clear();
    }

    /// <summary>Leaves construction mode and goes back to the dialog, keeping the field last tapped.</summary>
    public void ResetConstruction()
    {
        var field = LastSelectedField;
        EndConstruction();
        ConstructionDialogRequested?.Invoke();
        SelectField(field);
    }

    /// <summary>Gives back the full cost of what stands on the field, when the refund perk is owned.</summary>
    public void RefundField(GridField? field)
    {
        if (field?.Object is not { } entity || !AscensionManager.Has(EnumAscensionPerk.RefundOnDeconstruction))
        {
            return;
        }

        GlobalResourceManager.Transact(entity.Prefab.PayableCost);
    }

    // ---- Demolition -------------------------------------------------------------------------------

    public void BeginDestruction()
    {
        EndConstruction();
        CloseDialogsRequested?.Invoke();
        IsDestructing = true;
        selectedFields.Clear();
        UpdatePreviews();
    }

    /// <summary>Demolishes the selection; leaves demolition mode when anything was demolished.</summary>
    public bool ExecuteDestruction()
    {
        if (!IsDestructing || !Destruct(selectedFields.ToList()))
        {
            return false;
        }

        EndDestruction();
        return true;
    }

    /// <summary>Leaves demolition mode, forgetting the selection and the overlay.</summary>
    public void EndDestruction()
    {
        if (!IsDestructing)
        {
            return;
        }

        selectedFields.Clear();
        LastSelectedField = null;
        overlay.Clear();
        IsDestructing = false;
    }

    /// <summary>Demolishes the fields in order, with one sound and one save for all; false when none could be demolished.</summary>
    public bool Destruct(IEnumerable<GridField?> fields)
    {
        ArgumentNullException.ThrowIfNull(fields);
        var buildings = 0;
        var demolished = false;
        foreach (var field in fields)
        {
            if (field is null)
            {
                continue;
            }

            if (field.HasBuilding)
            {
                buildings++;
            }

            demolished |= DestructField(field, false);
        }

        if (buildings > DESTRUCT_ACHIEVEMENT_COUNT)
        {
            Achievements.AwardAchievement(EnumAchievement.construction_destruct_100);
        }

        if (!demolished)
        {
            return false;
        }

        PlaySound(DestroySound, null);
        PlayerActionRequested?.Invoke(PLAYER_ACTION_SAVE_DELAY);
        return true;
    }

    /// <summary>Refunds and clears one field; an empty buildable field counts as demolished, a locked or unbuildable one does not.</summary>
    public bool DestructField(GridField? targetField, bool playSoundAndSave)
    {
        if (targetField is not { CanBeConstructionTarget: true })
        {
            return false;
        }

        RefundField(targetField);
        targetField.Clear();
        if (playSoundAndSave)
        {
            PlaySound(DestroySound, null);
            EndDestruction();
            PlayerActionRequested?.Invoke(PLAYER_ACTION_SAVE_DELAY);
        }

        return true;
    }

    // ---- Preferences ------------------------------------------------------------------------------

    public void ToggleQuickSelection() => QuickSelection = !QuickSelection;

    public void ToggleShowBuildingCounts() => ShowBuildingCounts = !ShowBuildingCounts;

    public void ToggleShowExistingRanges() => ShowExistingRanges = !ShowExistingRanges;

    // ---- Presentation -----------------------------------------------------------------------------

    /// <summary>Places one preview per selected field while placing; none otherwise.</summary>
    public void UpdatePreviews()
    {
        previews.Clear();
        if (!IsConstructing || SelectedBuildingToBuild is not { } building)
        {
            return;
        }

        var sprite = string.IsNullOrEmpty(building.BuildingPreview) ? building.Icon : building.BuildingPreview;

        // Buildings and forests sit on the field; other map objects are drawn lower to stand in it.
        var lowered = building.IsBuilding || building.Identifier.Contains("Forest", StringComparison.Ordinal) ? 0.0001f : 0.19f;
        foreach (var field in selectedFields)
        {
            var position = field.Position;
            previews.Add(new PreviewPlacement(field, new WorldPoint(position.x, position.y - lowered), sprite));
        }
    }

    /// <summary>Collects the ranges of every building of the kind being placed, when they are to be shown.</summary>
    public void UpdateExistingRangeCache()
    {
        existingRangeCache.Clear();
        if (!ShowExistingRanges
            || !IsConstructing
            || SelectedBuildingToBuild is not { IsBuilding: true } building
            || RangeDisplay is not { } display
            || ActiveIsland is not { } island)
        {
            return;
        }

        foreach (var field in island.Grid.Values)
        {
            if (field.Object?.Prefab == building)
            {
                existingRangeCache.AddRange(display(field, building));
            }
        }
    }

    /// <summary>Publishes the mode flags and, in a mode, its keys and overlay; the frame update calls it.</summary>
    public void UpdateConstructionUI()
    {
        var node = Node;
        PublishModes(node);
        if (!IsConstructing || SelectedBuildingToBuild is not { } building)
        {
            return;
        }

        var count = selectedFields.Count;
        var cost = building.PayableCost;
        var isBuildable = (cost.Count == 0 || GlobalResourceManager.CanPayTimes(cost) >= count)
            && count > 0
            && (!building.HasLimit || building.RemainingLimit >= count)
            && IsValidOversizedConstructionTarget(selectedFields[0]);
        if (node is not null)
        {
            node.UpdateBool(isBuildable, "IsBuildable");
            building.UpdateLiveBindings(Math.Max(1, count), node.T("Selection"));
        }

        BuildConstructionOverlay(building);
    }

    /// <summary>Publishes the mode flags and, in demolition mode, draws the selection as danger.</summary>
    public void UpdateDestructionUI()
    {
        PublishModes(Node);
        if (!IsDestructing)
        {
            return;
        }

        var tiles = new OverlayBuilder(overlay);
        foreach (var field in selectedFields)
        {
            if (field.Object is { Prefab.IsOversized: true })
            {
                foreach (var offset in OversizeFields)
                {
                    if (field.GetNeighbour(offset) is { } part)
                    {
                        tiles.Set(part, EnumSelectionState.Danger, OverbuildTile);
                    }
                }
            }

            tiles.Set(field, EnumSelectionState.Danger, OverbuildTile);
        }

    }

    /// <summary>Publishes the construction dialog of the selected tab: tabs, materials, buildings and the highlighted building.</summary>
    public void UpdateConstructionDialog()
    {
        if (Node is not { } node)
        {
            return;
        }

        if (!BuildingsForTierUnlocked(SelectedTab))
        {
            SelectedTab = EnumPopulationTier.Vantler;
        }

        var tiers = Enum.GetValues<EnumPopulationTier>();
        node.UpdateArray(tiers, (element, tier) =>
        {
            var available = BuildingsForTierUnlocked(tier);
            element.UpdateBool(available && tier == SelectedTab, "IsSelected");
            element.UpdateBool(available, "CanBeSelected");
            element.UpdateEvent(tabSelects[(int)tier], "OnSelect");
        }, "Tabs");

        var materials = TabMaterials[SelectedTab];
        var sprites = SpriteMappingManager.Instance;
        for (var slot = 0; slot < 3; slot++)
        {
            var slotNode = node.T("Material", slot.ToString(System.Globalization.CultureInfo.InvariantCulture));
            var used = slot < materials.Length;
            slotNode.UpdateBool(used);
            if (used)
            {
                var resource = materials[slot];
                slotNode.UpdateSprite(sprites?.ResourceToIcon(resource), "Icon");
                slotNode.UpdateInt(GlobalResourceManager.GetResourceStorage(resource)?.Balance ?? 0, "Balance");
            }
        }

        var island = ActiveIsland;
        node.UpdateList(BuildingsOfTab(SelectedTab), (element, building) =>
        {
            building.UpdateLiveBindingsForConstruction(element);
            var selected = building == SelectedBuilding;
            element.UpdateBool(selected, "IsSelected");
            var standing = island?.BuildingCounts[building] ?? 0;
            element.UpdateBool(ShowBuildingCounts && standing > 0, "Ratio");
            element.UpdateInt(standing, "Ratio");
            element.UpdateBool(selected, "Ratio", "Selected");
            element.UpdateEvent(ClickOf(building), "OnClick");
        }, "Buildings");

        var highlighted = SelectedBuilding is not null && !QuickSelection;
        node.UpdateBool(highlighted, "HasSelectedBuilding");
        node.UpdateEvent(BeginSelectedConstruction, "OnBeginConstruction");
        if (highlighted)
        {
            var building = SelectedBuilding!;
            var (buildable, hint, warning) = BuildHint(building);
            node.UpdateBool(buildable, "SelectedBuildingIsBuildable");
            node.UpdateBool(hint is not null, "ShowBuildHint");
            node.UpdateString(hint ?? "", "BuildHint");
            node.UpdateBool(warning, "BuildHintIsWarning");
            building.UpdateLiveBindings(1, node.T("Selection"));
        }
    }

    /// <summary>
    /// Whether the highlighted building can be placed, and the hint that says why not (or warns
    /// about a monument); no hint when nothing stands in the way.
    /// </summary>
    public static (bool Buildable, string? Hint, bool IsWarning) BuildHint(GameEntityData building)
    {
        ArgumentNullException.ThrowIfNull(building);
        if (!building.IsUnlocked)
        {
            return (false, Trans.TranslateFormat("Strings", "Construction/HintNotUnlocked", building.UnlockAmount, building.UnlockTier.DisplayName()), false);
        }

        if (!building.FertilityAvailable)
        {
            return (false, Trans.TranslateFormat("Strings", "Construction/HintFertility", Trans.Translate("Strings", "Fertility/" + building.NeededFertility)), false);
        }

        if (!building.DepositAvailable)
        {
            return (false, Trans.TranslateFormat("Strings", "Construction/HintDeposit", Trans.Translate("Strings", "Deposit/" + building.NeededDeposit)), false);
        }

        if (building.IsOnLimit)
        {
            return (false, Trans.Translate("Strings", "Construction/HintLimit"), false);
        }

        return building.IsOversized
            ? (true, Trans.Translate("Strings", "Construction/HintMonument"), true)
            : (true, null, false);
    }

    public override void Update(float deltaTime)
    {
        if (GameTimeManager.IsOffline || GameTimeManager.Instance is { IsGameRunning: false })
        {
            return;
        }

        if (IsDestructing)
        {
            UpdateDestructionUI();
        }
        else
        {
            UpdateConstructionUI();
        }
    }

    protected override void Start()
    {
        if (Node is not { } node)
        {
            return;
        }

        node.UpdateEvent(() => ExecuteBuild(), "OnExecuteBuild");
        node.UpdateEvent(EndConstruction, "OnCancelBuild");
        node.UpdateEvent(ResetConstruction, "OnBackToDialog");
        node.UpdateEvent(BeginDestruction, "OnBeginDestruction");
        node.UpdateEvent(() => ExecuteDestruction(), "OnExecuteDestruction");
        node.UpdateEvent(EndDestruction, "OnCancelDestruction");
        node.UpdateEvent(ToggleQuickSelection, "OnToggleQuickSelection");
        node.UpdateEvent(ToggleShowBuildingCounts, "OnToggleShowBuildingCounts");
        node.UpdateEvent(ToggleShowExistingRanges, "OnToggleShowExistingRanges");
    }

    // ---- Helpers ----------------------------------------------------------------------------------

    private static EnumConstructionRefusal WhyNotBuildable(GameEntityData? building)
    {
        if (building is not { IsBuildable: true })
        {
            return EnumConstructionRefusal.NotBuildable;
        }

        if (ActiveIsland is null)
        {
            return EnumConstructionRefusal.NoActiveIsland;
        }

        // Placing a locked building could never be confirmed, so it is refused at once.
        return !building.IsUnlocked ? EnumConstructionRefusal.NotUnlocked
            : !building.FertilityAvailable ? EnumConstructionRefusal.FertilityMissing
            : !building.DepositAvailable ? EnumConstructionRefusal.DepositMissing
            : building.IsOnLimit ? EnumConstructionRefusal.LimitReached
            : EnumConstructionRefusal.None;
    }

    // Bits 4 to 7 of the mask are the four orthogonal neighbours.
    private static bool HasWaterNeighbour(GridField field) =>
        (field.NeighbourTypeMask([EnumTileType.Water]) & 0xF0) != 0;

    private void BuildConstructionOverlay(GameEntityData building)
    {
        var tiles = new OverlayBuilder(overlay);
        if (ShowExistingRanges)
        {
            foreach (var entry in existingRangeCache)
            {
                tiles.Set(entry.Field, entry.State, entry.Tile);
            }
        }

        if (RangeDisplay is { } display)
        {
            // A field worked by two of the gatherers being placed would be shared between them.
            var isGatherer = building.Prefab.GetComponent<Harvester>() is { IsGatherer: true };
            var union = new Dictionary<GridField, OverlayEntry>();
            var successes = new Dictionary<GridField, int>();
            foreach (var field in selectedFields)
            {
                foreach (var entry in display(field, building))
                {
                    if (entry.State == EnumSelectionState.Success)
                    {
                        successes[entry.Field] = successes.GetValueOrDefault(entry.Field) + 1;
                    }

                    if (!union.TryGetValue(entry.Field, out var held) || entry.State > held.State)
                    {
                        union[entry.Field] = entry;
                    }
                }
            }

            foreach (var (field, entry) in union)
            {
                var state = isGatherer && entry.State == EnumSelectionState.Success && successes.GetValueOrDefault(field) >= 2
                    ? EnumSelectionState.Warning
                    : entry.State;
                tiles.Set(field, state, entry.Tile);
            }
        }

        if (building.IsOversized && selectedFields.Count == 1)
        {
            foreach (var offset in OversizeFields)
            {
                if (selectedFields[0].GetNeighbour(offset) is { } part)
                {
                    if (part.IsBuildableLand)
                    {
                        tiles.Set(part, part.IsEmpty ? EnumSelectionState.Success : EnumSelectionState.Overbuild, part.IsEmpty ? SingleTile : OverbuildTile);
                    }
                    else
                    {
                        tiles.Set(part, EnumSelectionState.Danger, OverbuildTile);
                    }
                }
            }
        }

        foreach (var field in selectedFields)
        {
            tiles.Set(field, field.IsEmpty ? EnumSelectionState.Success : EnumSelectionState.Overbuild, field.IsEmpty ? SingleTile : OverbuildTile);
        }

    }

    private void PublishModes(LiveBindingEventTreeNode? node)
    {
        if (node is null)
        {
            return;
        }

        node.UpdateBool(IsConstructing, "IsConstructing");
        node.UpdateBool(IsDestructing, "IsDestructing");
        node.UpdateBool(IsConstructing || IsDestructing, "IsActive");
        node.UpdateBool(selectedFields.Count > 0, "HasSelection");
    }

    private void PublishPreferences()
    {
        var node = Node;
        node?.UpdateBool(quickSelection, nameof(QuickSelection));
        node?.UpdateBool(showBuildingCounts, nameof(ShowBuildingCounts));
        node?.UpdateBool(showExistingRanges, nameof(ShowExistingRanges));
    }

    private void SetPreference(ref bool backing, bool value, string key, string name)
    {
        backing = value;
        Scene.Platform.Preferences.SetInt(key, value ? 1 : 0);
        Node?.UpdateBool(value, name);
    }

    private void SelectTab(EnumPopulationTier tier)
    {
        if (BuildingsForTierUnlocked(tier))
        {
            SelectedTab = tier;
        }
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
        if (QuickSelection || building == SelectedBuilding)
        {
            SelectBuilding(building);
            BeginConstruction(building);
            return;
        }

        SelectBuilding(building);
    }

    private void BeginSelectedConstruction()
    {
        if (SelectedBuilding is { } building)
        {
            BeginConstruction(building);
        }
    }

    private void PlaySound(string soundEvent, float? delay)
    {
        if (SoundManager.Instance is { } sounds)
        {
            sounds.PlayClipAtPoint(sounds.ClipFor(soundEvent), channel: SoundManager.SFX, delay: delay);
        }
    }

    // Keeps one tile per field: a later layer replaces an earlier one in place.
    private sealed class OverlayBuilder
    {
        private readonly List<OverlayEntry> target;
        private readonly Dictionary<GridField, int> index = [];

        public OverlayBuilder(List<OverlayEntry> target)
        {
            this.target = target;
            target.Clear();
        }

        public void Set(GridField field, EnumSelectionState state, string tile)
        {
            var entry = new OverlayEntry(field, state, tile);
            if (index.TryGetValue(field, out var at))
            {
                target[at] = entry;
            }
            else
            {
                index.Add(field, target.Count);
                target.Add(entry);
            }
        }
    }
}
