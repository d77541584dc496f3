using Archipel.Archipelago;
using Archipel.Economy;
using Archipel.Foundation;
using Archipel.Platform;
using Archipel.Population;
using Archipel.Presentation;
using Archipel.Time;
using Archipel.World;

namespace Archipel.Production;

/// <summary>
/// The player's two ways of editing the active island: construction mode (pick a building, select
/// fields, confirm, pay, build) and demolition mode (select fields, confirm, clear them), with
/// the payment and the refund of what is removed, the building highlighted for the next
/// construction and the three construction preferences. Where a building may stand is asked of
/// <see cref="Rules"/>; the construction dialog's model is the interface's.
/// <para>
/// The interface around it is reached through events, which the interface shell and the game's
/// life cycle connect: <see cref="CloseDialogsRequested"/>, <see cref="ConstructionDialogRequested"/>,
/// <see cref="SoundRequested"/> and <see cref="PlayerActionRequested"/> (the deferred save after a
/// build or a demolition). Nothing of this manager is saved.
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

    /// <summary>The node of the live-binding tree that construction and its dialog publish under.</summary>
    public const string NODE = "Construction";

    private readonly List<GridField> selectedFields = [];
    private readonly List<OverlayEntry> existingRangeCache = [];
    private readonly List<PreviewPlacement> previews = [];
    private readonly List<OverlayEntry> overlay = [];
    private readonly GameTimeManager clock;
    private readonly IslandManager islands;
    private readonly GameEntityPrefabManager prefabs;
    private readonly PopulationManager population;
    private readonly AscensionManager ascension;
    private readonly LiveBindingEventTreeNode node;
    private readonly PreferenceSwitch quickSelection;
    private readonly PreferenceSwitch showBuildingCounts;
    private readonly PreferenceSwitch showExistingRanges;

    public ConstructionManager()
    {
        clock = GameTimeManager.Require;
        islands = IslandManager.Require;
        prefabs = GameEntityPrefabManager.Require;
        population = PopulationManager.Require;
        ascension = AscensionManager.Require;
        node = LiveBindingManager.Require.Root.T(NODE);
        var preferences = Scene.Platform.Preferences;
        quickSelection = new PreferenceSwitch(preferences, node, PREFERENCE_QUICK_SELECTION, nameof(QuickSelection));
        showBuildingCounts = new PreferenceSwitch(preferences, node, PREFERENCE_SHOW_BUILDING_COUNTS, nameof(ShowBuildingCounts));
        showExistingRanges = new PreferenceSwitch(preferences, node, PREFERENCE_SHOW_EXISTING_RANGES, nameof(ShowExistingRanges));
    }

    /// <summary>Raised with a delay in seconds when a player action should be followed by a save; the game's life cycle saves.</summary>
    public event Action<float>? PlayerActionRequested;

    /// <summary>Raised when entering a mode should close every open dialog.</summary>
    public event Action? CloseDialogsRequested;

    /// <summary>Raised when the player goes back from placing to the construction dialog.</summary>
    public event Action? ConstructionDialogRequested;

    /// <summary>Raised with a sound event and its delay in seconds (none: at once), for the effects channel.</summary>
    public event Action<string, float?>? SoundRequested;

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

    /// <summary>Where buildings may stand, for the footprint of <see cref="OversizeFields"/>.</summary>
    public PlacementRules Rules { get; private set; } = PlacementRules.Default;

    public bool IsConstructing { get; private set; }

    public bool IsDestructing { get; private set; }

    /// <summary>The field last tapped outside construction mode; where the next construction starts.</summary>
    public GridField? LastSelectedField { get; private set; }

    /// <summary>The current selection, in tap order.</summary>
    public IReadOnlyList<GridField> SelectedFields => selectedFields;

    /// <summary>The tier whose buildings the construction dialog lists.</summary>
    public EnumPopulationTier SelectedTab { get; private set; } = EnumPopulationTier.Vantler;

    /// <summary>Footprint of oversized buildings, as offsets from their origin field.</summary>
    public IReadOnlyList<GridCoordinate> OversizeFields
    {
        get => Rules.OversizeFields;
        set => Rules = new PlacementRules(value);
    }

    /// <summary>The building highlighted in the dialog.</summary>
    public GameEntityData? SelectedBuilding { get; private set; }

    /// <summary>The building being placed in construction mode.</summary>
    public GameEntityData? SelectedBuildingToBuild { get; private set; }

    /// <summary>The ranges of the existing buildings of the kind being placed, drawn beneath the selection.</summary>
    public IReadOnlyList<OverlayEntry> ExistingRangeCache => existingRangeCache;

    /// <summary>The ghost images on the selected fields while placing.</summary>
    public IReadOnlyList<PreviewPlacement> Previews => previews;

    /// <summary>The tinted tiles the map draws over the island, one per field.</summary>
    public IReadOnlyList<OverlayEntry> Overlay => overlay;

    /// <summary>The selected field when exactly one is selected.</summary>
    public GridField? SelectedField => selectedFields.Count == 1 ? selectedFields[0] : null;

    public bool QuickSelection { get => quickSelection.Value; set => quickSelection.Value = value; }

    public bool ShowBuildingCounts { get => showBuildingCounts.Value; set => showBuildingCounts.Value = value; }

    public bool ShowExistingRanges
    {
        get => showExistingRanges.Value;
        set
        {
            showExistingRanges.Value = value;
            UpdateExistingRangeCache();
        }
    }

    private Island? ActiveIsland => islands.ActiveIsland;

    private bool RefundOwed => ascension.HasPerk(EnumAscensionPerk.RefundOnDeconstruction);

    // ---- Tabs and the highlighted building ------------------------------------------------------

    /// <summary>Whether the tab of <paramref name="tier"/> can be opened: the first always, another once its tier lived somewhere or any perk is owned.</summary>
    public bool BuildingsForTierUnlocked(EnumPopulationTier tier) =>
        PlacementRules.IsTabUnlocked(tier, population.MaxPopulation(tier), ascension.OwnedPerks);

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

    /// <summary>Opens the tab of <paramref name="tier"/> when it is available.</summary>
    public void SelectTab(EnumPopulationTier tier)
    {
        if (BuildingsForTierUnlocked(tier))
        {
            SelectedTab = tier;
        }
    }

    // ---- Validity and footprint -----------------------------------------------------------------

    /// <summary>Whether <paramref name="building"/> may stand on <paramref name="targetField"/>, replacing what is there.</summary>
    public bool IsBuildingConstructableAtTarget(GameEntityData? building, GridField? targetField) => Rules.CanStandOn(building, targetField);

    /// <summary>True when no building is being placed, else whether it may stand on the field.</summary>
    public bool IsValidConstructionTarget(GridField? targetField) =>
        SelectedBuildingToBuild is null || Rules.CanStandOn(SelectedBuildingToBuild, targetField);

    /// <summary>Whether the whole footprint of the building being placed fits at the field; true for a building of one field.</summary>
    public bool IsValidOversizedConstructionTarget(GridField? targetField) => Rules.FootprintFits(SelectedBuildingToBuild, targetField);

    public bool IsValidDestructionTarget(GridField? field) => field is { CanBeConstructionTarget: true };

    /// <summary>Whether the field lies in the footprint of an oversized building, its origin included.</summary>
    public bool IsOccupiedByOversizedBuilding(GridField? field) => Rules.IsOccupiedByOversizedBuilding(field);

    /// <summary>The origin of the oversized building covering the field, else the field itself; null stays null.</summary>
    public GridField? GetBuildingOrigin(GridField? field) => Rules.OriginOf(field);

    /// <summary>The first buildable mine that fits the deposit on <paramref name="field"/>, in content order; null when none does.</summary>
    public GameEntityData? FieldToMine(GridField? field) => Rules.MineFor(field, prefabs.Entities);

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
                SoundRequested?.Invoke(DestroyTapSound, null);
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
        var refusal = PlacementRules.WhyNotPlaceable(gameEntity, ActiveIsland);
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
        var refusal = PlacementRules.WhyNotConfirmable(IsConstructing, building, island, selectedFields.Count);
        if (refusal != EnumConstructionRefusal.None)
        {
            Log.Info("Nothing built: " + refusal + ".");
            return BuildReport.Refused(refusal);
        }

        var report = ConstructionWork.Build(island!, building!, selectedFields, Rules, RefundOwed);
        if (!report.Succeeded)
        {
            Log.Info("Nothing built: " + report.Refusal + ".");
            return report;
        }

        SoundRequested?.Invoke(BuildSound, building!.IsBuilding ? BUILDING_SOUND_DELAY : null);
        foreach (var entity in report.Built)
        {
            entity.PlayBuildAnimation();
        }

        EndConstruction();
        PlayerActionRequested?.Invoke(PLAYER_ACTION_SAVE_DELAY);
        return report;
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
    public void RefundField(GridField? field) => ConstructionWork.Refund(field, RefundOwed);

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
        var (demolished, buildings) = ConstructionWork.Demolish(fields, RefundOwed);
        if (buildings > DESTRUCT_ACHIEVEMENT_COUNT)
        {
            Achievements.AwardAchievement(EnumAchievement.construction_destruct_100);
        }

        if (!demolished)
        {
            return false;
        }

        SoundRequested?.Invoke(DestroySound, null);
        PlayerActionRequested?.Invoke(PLAYER_ACTION_SAVE_DELAY);
        return true;
    }

    /// <summary>Refunds and clears one field; an empty buildable field counts as demolished, a locked or unbuildable one does not.</summary>
    public bool DestructField(GridField? targetField, bool playSoundAndSave)
    {
        if (!ConstructionWork.Clear(targetField, RefundOwed))
        {
            return false;
        }

        if (playSoundAndSave)
        {
            SoundRequested?.Invoke(DestroySound, null);
            EndDestruction();
            PlayerActionRequested?.Invoke(PLAYER_ACTION_SAVE_DELAY);
        }

        return true;
    }

    // ---- Preferences ------------------------------------------------------------------------------

    public void ToggleQuickSelection() => QuickSelection = !QuickSelection;

    public void ToggleShowBuildingCounts() => ShowBuildingCounts = !ShowBuildingCounts;

    public void ToggleShowExistingRanges() => ShowExistingRanges = !ShowExistingRanges;

    // ---- What the mode shows ----------------------------------------------------------------------

    /// <summary>Places one preview per selected field while placing; none otherwise.</summary>
    public void UpdatePreviews()
    {
        previews.Clear();
        if (!IsConstructing || SelectedBuildingToBuild is not { } building)
        {
            return;
        }

        foreach (var field in selectedFields)
        {
            previews.Add(PreviewPlacement.For(building, field));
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

        existingRangeCache.AddRange(PlacementOverlay.RangesOfStanding(island, building, display));
    }

    /// <summary>Publishes the mode flags and, in construction mode, whether it can be confirmed, its price and its overlay; the frame update calls it.</summary>
    public void UpdateConstructionUI()
    {
        PublishModes();
        if (!IsConstructing || SelectedBuildingToBuild is not { } building)
        {
            return;
        }

        var count = selectedFields.Count;
        var cost = building.PayableCost;
        var payable = cost.Count == 0 ? 0 : GlobalResourceManager.CanPayTimes(cost);
        node.UpdateBool(Rules.CanConfirm(building, selectedFields, payable), "IsBuildable");
        building.UpdateLiveBindings(Math.Max(1, count), node.T("Selection"));
        PlacementOverlay.ForConstruction(overlay, building, selectedFields, ShowExistingRanges ? existingRangeCache : [], RangeDisplay, Rules, SingleTile, OverbuildTile);
    }

    /// <summary>Publishes the mode flags and, in demolition mode, draws the selection as danger.</summary>
    public void UpdateDestructionUI()
    {
        PublishModes();
        if (IsDestructing)
        {
            PlacementOverlay.ForDemolition(overlay, selectedFields, Rules, OverbuildTile);
        }
    }

    // The mode's buttons, once.
    protected override void Start()
    {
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

    public override void Update(float deltaTime)
    {
        if (GameTimeManager.IsOffline || !clock.IsGameRunning)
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

    // ---- Helpers ----------------------------------------------------------------------------------

    private void PublishModes()
    {
        node.UpdateBool(IsConstructing, "IsConstructing");
        node.UpdateBool(IsDestructing, "IsDestructing");
        node.UpdateBool(IsConstructing || IsDestructing, "IsActive");
        node.UpdateBool(selectedFields.Count > 0, "HasSelection");
    }
}
