using System.Globalization;
using System.Reflection;
using System.Runtime.InteropServices;
using Archipel.Archipelago;
using Archipel.Economy;
using Archipel.Foundation;
using Archipel.Military;
using Archipel.Persistence;
using Archipel.Platform;
using Archipel.Population;
using Archipel.Presentation;
using Archipel.Production;
using Archipel.Time;
using Archipel.Ui.Input;
using Archipel.Ui.Presenters;
using Archipel.World;

namespace Archipel.Ui;

/// <summary>
/// The shell around the map: the dialogs and their return paths, the field panel, the prompt,
/// the overlay of selections and ranges, what taps, long presses and back do, and the per-frame
/// publishing of whatever is on screen into the presentation tree.
/// </summary>
public sealed partial class UIManager : Singleton<UIManager>, IInputTarget
{
    public const string PREFERENCE_SHOW_MORE_BUTTONS = "UI.ShowMoreButtonsOnMainScreen";
    public const string PREFERENCE_USE_CUSTOM_CURSOR = "UI.UseCustomCursor";

    /// <summary>Shows the developer panel on any island; for testing builds.</summary>
    public const string PREFERENCE_DEVELOPER_PANEL = "UI.DeveloperPanel";

    /// <summary>A first island of this name shows the developer panel.</summary>
    public const string DEVELOPER_ISLAND_NAME = "Morvath";

    public const string DIALOG_SUFFIX = "Dialog";

    /// <summary>Tutorial steps up to and including the first battle, during which locked land stays a mystery.</summary>
    public const int TUTORIAL_HIDDEN_LAND_FIRST_STEP = 1;

    public const int TUTORIAL_HIDDEN_LAND_LAST_STEP = 27;

    // Dialogs whose models the game has; the others open once their panels are added.
    private static readonly EnumDialog[] ModelledDialogs =
        [EnumDialog.Population, EnumDialog.IslandStorage, EnumDialog.Construction, EnumDialog.Settings, EnumDialog.Garrison];

    private readonly Dictionary<EnumDialog, Action> openDialogEvents = [];
    private Action? promptAction;
    private bool showMoreButtonsOnMainScreen;
    private bool useCustomCursor = true;
    private bool hookedConstruction;
    private ConstructionPresenter? constructionDialog;

    public UIManager()
    {
        Dialogs = new SceneObject("Dialogs");
        foreach (var dialog in ModelledDialogs)
        {
            AddDialog(dialog.ToString() + DIALOG_SUFFIX);
        }

        foreach (var dialog in Enum.GetValues<EnumDialog>())
        {
            openDialogEvents[dialog] = () => OpenDialog(dialog);
        }

        var preferences = Scene.Platform.Preferences;
        showMoreButtonsOnMainScreen = preferences.GetInt(PREFERENCE_SHOW_MORE_BUTTONS, 0) == 1;
        useCustomCursor = preferences.GetInt(PREFERENCE_USE_CUSTOM_CURSOR, 1) == 1;

        CheckOrientation();
        ClearOverlay();
        HideDialogContainer();
        ClosePrompt();
        HideSelection();
        HookConstruction();
    }

    /// <summary>Raised when a picture of the whole island is wanted; the window draws the map without the interface and saves it.</summary>
    public event Action<IslandScreenshotRequest>? ScreenshotRequested;

    /// <summary>Strength of one tap-harvest on a resource field.</summary>
    public int ClickHarvestStrength { get; set; } = 20;

    /// <summary>The field shown in the field panel.</summary>
    public GridField? SelectedField { get; private set; }

    /// <summary>The overlay image drawn on the selected field and on ranges.</summary>
    public string SelectionTile { get; set; } = "SelectionTile";

    /// <summary>The panel whose children are the dialogs, each named after its value and "Dialog".</summary>
    public SceneObject Dialogs { get; }

    public bool IsPortrait { get; private set; } = true;

    public EnumDialog OpenDialogIdentifier { get; private set; } = EnumDialog.None;

    /// <summary>The dialog open before the current one; closing follows it back.</summary>
    public EnumDialog LastOpenDialogIdentifier { get; private set; } = EnumDialog.None;

    public bool IsCornerMenuCollapsed { get; private set; } = true;

    public bool RetreatUnlocked { get; private set; }

    /// <summary>The island shown in the island-sell dialog.</summary>
    public Island? SelledIsland { get; private set; }

    /// <summary>The tutorial's step (0 when none runs); early steps keep locked land hidden.</summary>
    public int TutorialStep { get; set; }

    /// <summary>The tutorial's number of material bar slots; none gives the orientation's default.</summary>
    public int? UIMaterialCount { get; set; }

    /// <summary>Whether the pointer is over a drawn widget; set by the window, which knows where widgets are.</summary>
    public Func<InputFrame, bool>? CursorHitTest { get; set; }

    public bool IsDialogOpen { get; private set; }

    public bool IsSelectionOpen { get; private set; }

    public bool IsPromptOpen => promptAction is not null;

    /// <summary>Whether construction mode is on.</summary>
    public bool IsBuildOpen => Construction?.IsConstructing ?? false;

    public bool ShowMoreButtonsOnMainScreen
    {
        get => showMoreButtonsOnMainScreen;
        set
        {
            showMoreButtonsOnMainScreen = value;
            StoreSwitch(PREFERENCE_SHOW_MORE_BUTTONS, "ShowMoreButtonsOnMainScreen", value);
        }
    }

    public bool UseCustomCursor
    {
        get => useCustomCursor;
        set
        {
            useCustomCursor = value;
            StoreSwitch(PREFERENCE_USE_CUSTOM_CURSOR, "UseCustomCursor", value);
        }
    }

    /// <summary>Whether the developer panel is offered: a first island named for it, or the developer preference.</summary>
    public bool CheatsEnabled =>
        Scene.Platform.Preferences.GetInt(PREFERENCE_DEVELOPER_PANEL, 0) == 1
        || (IslandManager.Instance?.Islands.FirstOrDefault()?.Name == DEVELOPER_ISLAND_NAME);

    private static LiveBindingEventTreeNode? Root => LiveBindingManager.Instance?.Root;

    private static ConstructionManager? Construction => ConstructionManager.Instance;

    private static Island? ActiveIsland => IslandManager.Instance?.ActiveIsland;

    /// <summary>Adds a dialog panel (or returns the one of that name), so that <see cref="OpenDialog"/> can show it.</summary>
    public SceneObject AddDialog(string name)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(name);
        if (FindDialog(name) is { } existing)
        {
            return existing;
        }

        var panel = new SceneObject(name, Dialogs);
        panel.SetActive(false);
        return panel;
    }

    // ---- Dialogs ----------------------------------------------------------------------------------

    /// <summary>Shows the dialog's panel and hides the others; a dialog without a panel leaves everything as it was, with the container hidden.</summary>
    public void OpenDialog(EnumDialog id)
    {
        var name = id.ToString() + DIALOG_SUFFIX;
        var matched = false;
        foreach (var child in Dialogs.Children)
        {
            var match = string.Equals(child.Name, name, StringComparison.OrdinalIgnoreCase);
            child.SetActive(match);
            matched |= match;
        }

        if (!matched)
        {
            HideDialogContainer();
            if (id != EnumDialog.None)
            {
                Log.Warning("There is no dialog " + name + ".");
            }

            return;
        }

        IsDialogOpen = true;
        PlayDialogOpen();
        LastOpenDialogIdentifier = OpenDialogIdentifier;
        OpenDialogIdentifier = id;
        SetCornerMenuCollapsed(true);
        Construction?.EndDestruction();
        switch (id)
        {
            case EnumDialog.Garrison:
                GarrisonManager.Instance?.OnRecruitDialogOpen();
                break;
            case EnumDialog.IslandStorage:
                storageScreenSelection = null;
                break;
        }

        PublishDialogs();
    }

    /// <summary>Opens every dialog whose panel name ("PopulationDialog") equals <paramref name="name"/>.</summary>
    public void OpenDialogByString(string name)
    {
        foreach (var dialog in Enum.GetValues<EnumDialog>())
        {
            if (dialog.ToString() + DIALOG_SUFFIX == name)
            {
                OpenDialog(dialog);
            }
        }
    }

    /// <summary>Closes the open dialog, going back to the dialog it came from where there is one.</summary>
    public void CloseDialog()
    {
        HideDialogContainer();
        switch (OpenDialogIdentifier)
        {
            case EnumDialog.IslandSell or EnumDialog.IslandSearch:
                SelledIsland = null;
                OpenDialog(EnumDialog.Islands);
                return;
            case EnumDialog.Ship:
                if (LastOpenDialogIdentifier == EnumDialog.IslandSearch)
                {
                    OpenDialog(EnumDialog.IslandSearch);
                    LastOpenDialogIdentifier = EnumDialog.IslandSearch;
                }
                else if (LastOpenDialogIdentifier != EnumDialog.Route)
                {
                    OpenDialog(EnumDialog.Ships);
                }
                else
                {
                    OpenDialog(EnumDialog.Route);
                    LastOpenDialogIdentifier = EnumDialog.Routes;
                }

                return;
            case EnumDialog.Route:
                // The route editor leads back to the route list.
                OpenDialog(EnumDialog.Routes);
                return;
        }

        LastOpenDialogIdentifier = OpenDialogIdentifier;
        OpenDialogIdentifier = EnumDialog.None;
        PublishDialogs();
    }

    /// <summary>Closes the dialog, the field panel and the corner menu, and clears the overlay.</summary>
    public void CloseAll()
    {
        ClearOverlay();
        SetCornerMenuCollapsed(true);
        HideSelection();
        SelectedField = null;
        CloseDialog();
    }

    /// <summary>Opens the construction dialog, unless a building is being placed.</summary>
    public void OpenConstructionDialog()
    {
        if (IsBuildOpen)
        {
            return;
        }

        CloseAll();
        Construction?.EndConstruction();
        OpenDialog(EnumDialog.Construction);
    }

    public void OpenIslandSellDialog(Island island)
    {
        ArgumentNullException.ThrowIfNull(island);
        SelledIsland = island;
        OpenDialog(EnumDialog.IslandSell);
    }

    // ---- Field panel ------------------------------------------------------------------------------

    /// <summary>Shows the field panel for <paramref name="field"/>, closing whatever else is open.</summary>
    public void OpenFieldMenu(GridField field)
    {
        ArgumentNullException.ThrowIfNull(field);
        PlayClick();
        CloseAll();
        IsSelectionOpen = true;
        Root?.UpdateBool(true, "FieldMenu", "IsOpen");
        SelectField(field);
    }

    /// <summary>Hides the field panel and leaves construction mode.</summary>
    public void CloseFieldMenu()
    {
        ClearOverlay();
        SelectedField = null;
        HideSelection();
        RetreatUnlocked = false;
        Construction?.EndConstruction();
    }

    /// <summary>Shows <paramref name="field"/> in the field panel.</summary>
    public void SelectField(GridField? field)
    {
        SelectedField = field;
        UpdateSelection();
    }

    // ---- Map input --------------------------------------------------------------------------------

    public void ExecuteFieldClick(WorldPoint position)
    {
        if (FieldAt(position) is not { } field)
        {
            return;
        }

        if (Construction is { IsDestructing: true } construction)
        {
            construction.SelectField(field);
            return;
        }

        ExecuteField(field);
    }

    public void ExecuteHoldField(WorldPoint position)
    {
        if (FieldAt(position) is not { } field)
        {
            return;
        }

        if (Construction is { IsDestructing: true } or { IsConstructing: true })
        {
            Construction.SelectField(field);
            return;
        }

        OpenFieldMenu(field);
    }

    /// <summary>A tap on a field: build on free land, collect full buildings, open the panel of the rest, harvest or sow nature.</summary>
    public void ExecuteField(GridField field)
    {
        ArgumentNullException.ThrowIfNull(field);
        if (!field.IsRevealed || (IsLandHidden && !field.IsUnlocked))
        {
            return;
        }

        var construction = Construction;
        if (field.IsUnlocked)
        {
            if (!IsBuildOpen && field.IsBuildable)
            {
                var mine = construction?.FieldToMine(field);
                if (mine is not null && construction!.SelectBuilding(mine) && construction.QuickSelection)
                {
                    construction.BeginConstruction(mine, field);
                }
                else
                {
                    OpenConstructionDialog();
                    construction?.SelectField(field);
                }

                return;
            }

            if (IsBuildOpen && field.CanBeConstructionTarget)
            {
                construction!.SelectField(field);
                return;
            }

            if (CollectFullOutputs(field))
            {
                return;
            }
        }

        if (!IsBuildOpen && !field.IsResource && !field.IsEmpty)
        {
            OpenFieldMenu(field);
            return;
        }

        if (field.IsUnlocked && field.Harvest(ClickHarvestStrength) is null && field.Seed())
        {
            PlaySeed(field.Position);
        }
    }

    /// <summary>Back: the prompt, then the dialog, then the field panel or construction mode; with nothing open, asks whether to quit.</summary>
    public void ExecuteBack()
    {
        if (IsPromptOpen)
        {
            ClosePrompt();
        }
        else if (OpenDialogIdentifier != EnumDialog.None || IsDialogOpen)
        {
            CloseDialog();
        }
        else if (IsSelectionOpen || IsBuildOpen || (Construction?.IsDestructing ?? false))
        {
            Construction?.EndDestruction();
            CloseFieldMenu();
        }
        else
        {
            ShowClosePrompt();
        }
    }

    public bool IsCursorOverUI(InputFrame input) => CursorHitTest?.Invoke(input) ?? false;

    // ---- Prompt -----------------------------------------------------------------------------------

    /// <summary>Asks whether to quit the game.</summary>
    public void ShowClosePrompt() =>
        ShowPrompt(
            Trans.Translate("Strings", "ConfirmationDialog/Content/Close"),
            Trans.Translate("Strings", "ConfirmationDialog/Submit/Close"),
            Quit);

    /// <summary>Shows the confirmation prompt; <paramref name="onSubmit"/> runs when the player confirms.</summary>
    public void ShowPrompt(string content, string submit, Action onSubmit)
    {
        ArgumentNullException.ThrowIfNull(onSubmit);
        promptAction = onSubmit;
        var node = Root?.T("Prompt");
        node?.UpdateString(content, "Content");
        node?.UpdateString(submit, "Submit");
        node?.UpdateBool(true, "IsOpen");
    }

    public void ClosePrompt()
    {
        promptAction = null;
        Root?.UpdateBool(false, "Prompt", "IsOpen");
    }

    /// <summary>Closes the prompt and runs what it asked about.</summary>
    public void SubmitPrompt()
    {
        var action = promptAction;
        ClosePrompt();
        action?.Invoke();
    }

    // ---- Toggles and sounds -----------------------------------------------------------------------

    public void ToggleShowMoreButtonsOnMainScreen() => ShowMoreButtonsOnMainScreen = !ShowMoreButtonsOnMainScreen;

    public void ToggleUseCustomCursor() => UseCustomCursor = !UseCustomCursor;

    public void ToggleRetreatUnlocked() => RetreatUnlocked = !RetreatUnlocked;

    public void ToggleCornerMenu() => SetCornerMenuCollapsed(!IsCornerMenuCollapsed);

    // The sound manager is the window's; a headless game plays nothing.
    private static void PlayConstructionSound(string soundEvent, float? delay)
    {
        if (SoundManager.Instance is { } sounds)
        {
            sounds.PlayClipAtPoint(sounds.ClipFor(soundEvent), channel: SoundManager.SFX, delay: delay);
        }
    }

    public void PlayClick() => SoundManager.Instance?.PlayEvent("ButtonClick", channel: SoundManager.UI);

    public void PlayDialogOpen() => SoundManager.Instance?.PlayEvent("DialogOpen", channel: SoundManager.UI);

    public void PlayMonumentUpgrade() => SoundManager.Instance?.PlayEvent("MonumentUpgrade", channel: SoundManager.UI);

    public void PlayMonumentFinished() => SoundManager.Instance?.PlayEvent("MonumentFinished", channel: SoundManager.UI);

    public void PlaySeed(WorldPoint point) => SoundManager.Instance?.PlayEvent("Seed", point, SoundManager.UI);

    // ---- Sharing ----------------------------------------------------------------------------------

    /// <summary>Asks the window for a picture of the whole island, saved in the data folder and then offered to pass on.</summary>
    public void ShareIslandScreenshot()
    {
        var stamp = Scene.Platform.WallClock.LocalNow().ToString("yy_MM_dd_HH_mm_ss", CultureInfo.InvariantCulture);
        var path = Path.Combine(Scene.Platform.DataFolder, "screenshot_" + stamp + IslandScreenshotRequest.EXTENSION);
        var map = MapManager();
        var width = ActiveIsland?.MapSize.x ?? 0;
        var request = new IslandScreenshotRequest(path, map?.Center ?? WorldPoint.zero, (width + 2) / 2f, OnScreenshotSaved);
        if (ScreenshotRequested is null)
        {
            Log.Warning("Pictures of the island can only be taken in the game's window.");
        }
        else
        {
            ScreenshotRequested(request);
        }

        SetCornerMenuCollapsed(true);
    }

    // ---- Frame ------------------------------------------------------------------------------------

    public override void Update(float deltaTime)
    {
        CheckOrientation();
        if (GameTimeManager.IsOffline || GameTimeManager.Instance is { IsGameRunning: false } || (GameManager.Instance is not null && !GameManager.IsRunning))
        {
            return;
        }

        HookConstruction();
        if (IsSelectionOpen && !IsBuildOpen)
        {
            UpdateSelection();
        }

        var root = Root;
        if (root is null)
        {
            return;
        }

        switch (OpenDialogIdentifier)
        {
            case EnumDialog.Construction when Construction is { } construction:
                (constructionDialog ??= new ConstructionPresenter(construction)).Publish(root);
                break;
            case EnumDialog.Garrison:
                GarrisonManager.Instance?.UpdateLiveBindings(root.T("Garrison"));
                break;
            case EnumDialog.IslandStorage:
                SyncIslandStorageToUI(root.T("IslandStorage"));
                break;
            case EnumDialog.Population:
                if (ActiveIsland is { } island)
                {
                    SyncPopulationToUI(island, root.T("Islands", "Current"));
                }

                PopulationManager.Instance?.UpdateLiveBindings(root);
                break;
            case EnumDialog.Settings:
                SyncSettingsToUI(root);
                break;
        }

        if (OpenDialogIdentifier is EnumDialog.None or EnumDialog.Islands)
        {
            SyncIslandsToUI(root);
            GlobalResourceManager.Instance?.UpdateLiveBindings(root.T("GlobalStorage"));
        }

        if (!(IsDialogOpen && IsPortrait))
        {
            GlobalResourceManager.Instance?.UpdateLiveBindings(root.T("GlobalStorage"));
            UpdateMaterialDisplay();
            var current = root.T("Islands", "Current");
            current.UpdateInt(0, "IdleShipCount");
            current.UpdateBool(false, "IdleShipCount");
            root.UpdateBool(CheatsEnabled, "Cheats", "Enabled");
        }
    }

    protected override void Start()
    {
        HookConstruction();
        var root = Root;
        if (root is null)
        {
            return;
        }

        var device = Scene.Platform.Device;
        root.UpdateBool(device.IsMobile, "IsMobile");
        root.UpdateBool(device.IsAndroid, "IsAndroid");
        root.UpdateBool(device.IsiOS, "IsiOS");
        root.UpdateString(VersionText(), "Version");
        root.UpdateBool(IsPortrait, "UI", "IsPortrait");
        root.UpdateBool(showMoreButtonsOnMainScreen, "UI", "ShowMoreButtonsOnMainScreen");
        root.UpdateBool(useCustomCursor, "UI", "UseCustomCursor");
        root.UpdateBool(IsCornerMenuCollapsed, "CornerMenu", "IsCollapsed");

        var dialogs = root.T("Dialogs");
        dialogs.UpdateEvent(CloseDialog, "OnCloseDialog");
        dialogs.UpdateEvent(CloseDialog, "OnDialogBackgroundClick");
        dialogs.UpdateEvent(OpenHelpDialog, "OnOpenHelpDialog");
        foreach (var (dialog, open) in openDialogEvents)
        {
            if (dialog != EnumDialog.None)
            {
                dialogs.UpdateEvent(open, "Open" + dialog + DIALOG_SUFFIX);
            }
        }

        root.UpdateEvent(ClosePrompt, "Prompt", "OnClose");
        root.UpdateEvent(SubmitPrompt, "Prompt", "OnSubmit");
        root.UpdateEvent(CloseFieldMenu, "FieldMenu", "OnClose");
        root.UpdateEvent(ToggleCornerMenu, "CornerMenu", "OnToggle");
        root.UpdateEvent(ShareIslandScreenshot, "UI", "ShareScreenshot");
        root.UpdateEvent(ToggleShowMoreButtonsOnMainScreen, "UI", "OnToggleShowMoreButtonsOnMainScreen");
        root.UpdateEvent(ToggleUseCustomCursor, "UI", "OnToggleUseCustomCursor");
        root.T("Selection", "Camp").UpdateEvent(ToggleRetreatUnlocked, "OnToggleRetreatUnlocked");
        root.UpdateEvent(OpenWiki, "ExternalLinks", "OnOpenWiki");
        root.UpdateEvent(OpenCommunity, "ExternalLinks", "OnOpenDiscord");
        PublishDeveloperPanel(root.T("Cheats"));
        PublishDialogs();
    }

    protected override void OnDestroy()
    {
        if (hookedConstruction && Construction is { } construction)
        {
            construction.CloseDialogsRequested -= CloseAll;
            construction.ConstructionDialogRequested -= OpenConstructionDialog;
            construction.SoundRequested -= PlayConstructionSound;
            if (construction.RangeDisplay == (Func<GridField, GameEntityData, IReadOnlyList<OverlayEntry>>)ComputeRangeDisplay)
            {
                construction.RangeDisplay = null;
            }
        }

        hookedConstruction = false;
    }

    /// <summary>"App-Version: " and the game's version, then the runtime it runs on.</summary>
    public static string VersionText()
    {
        var assembly = Assembly.GetEntryAssembly() ?? typeof(UIManager).Assembly;
        var version = assembly.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion
            ?? assembly.GetName().Version?.ToString()
            ?? "0";

        // Build metadata after "+" is a commit hash: noise to a player.
        var plus = version.IndexOf('+', StringComparison.Ordinal);
        if (plus > 0)
        {
            version = version[..plus];
        }

        return "App-Version: " + version + "; " + RuntimeInformation.FrameworkDescription;
    }

    private static Ui.Map.MapManager? MapManager() => Ui.Map.MapManager.Instance;

    private bool IsLandHidden => TutorialStep is >= TUTORIAL_HIDDEN_LAND_FIRST_STEP and <= TUTORIAL_HIDDEN_LAND_LAST_STEP;

    private SceneObject? FindDialog(string name) =>
        Dialogs.Children.FirstOrDefault(child => string.Equals(child.Name, name, StringComparison.OrdinalIgnoreCase));

    private GridField? FieldAt(WorldPoint position)
    {
        if (ActiveIsland?.WorldToGridField(position) is not { } field)
        {
            return null;
        }

        return Construction?.GetBuildingOrigin(field) ?? field;
    }

    // Taps empty the output buffers that are full; anything moved counts as the tap's whole effect.
    private static bool CollectFullOutputs(GridField field)
    {
        if (field.Object is not { } entity)
        {
            return false;
        }

        var moved = false;
        foreach (var storage in entity.GameComponents.OfType<InternalStorage>())
        {
            if (storage.OutputResources.IsAnyStorageFull)
            {
                moved |= storage.TransferToIsland(EnumStorageType.Output);
            }
        }

        if (moved)
        {
            GameManager.OnPlayerAction();
        }

        return moved;
    }

    private void HookConstruction()
    {
        if (hookedConstruction || Construction is not { } construction)
        {
            return;
        }

        hookedConstruction = true;
        construction.CloseDialogsRequested += CloseAll;
        construction.ConstructionDialogRequested += OpenConstructionDialog;
        construction.SoundRequested += PlayConstructionSound;
        construction.RangeDisplay ??= ComputeRangeDisplay;
    }

    private void HideDialogContainer()
    {
        IsDialogOpen = false;
        Root?.UpdateBool(false, "Dialogs", "IsOpen");
    }

    private void HideSelection()
    {
        IsSelectionOpen = false;
        Root?.UpdateBool(false, "FieldMenu", "IsOpen");
    }

    // The interface switches are kept between sessions and shown at once.
    private void StoreSwitch(string preference, string binding, bool value)
    {
        Scene.Platform.Preferences.SetInt(preference, value ? 1 : 0);
        Root?.UpdateBool(value, "UI", binding);
    }

    private void SetCornerMenuCollapsed(bool collapsed)
    {
        IsCornerMenuCollapsed = collapsed;
        Root?.UpdateBool(collapsed, "CornerMenu", "IsCollapsed");
    }

    // The game has one panel set, upright; the window scales it, so the check only keeps the flag true.
    private void CheckOrientation()
    {
        if (!IsPortrait)
        {
            IsPortrait = true;
        }

        Root?.UpdateBool(IsPortrait, "UI", "IsPortrait");
    }

    private void PublishDialogs()
    {
        if (Root is not { } root)
        {
            return;
        }

        var dialogs = root.T("Dialogs");
        dialogs.UpdateBool(IsDialogOpen, "IsOpen");
        dialogs.UpdateString(OpenDialogIdentifier.ToString(), "Open");
        foreach (var dialog in Enum.GetValues<EnumDialog>())
        {
            if (dialog != EnumDialog.None)
            {
                dialogs.UpdateBool(IsDialogOpen && OpenDialogIdentifier == dialog, dialog + DIALOG_SUFFIX, "IsOpen");
            }
        }
    }

    private void OpenHelpDialog()
    {
        if (!IsDialogOpen)
        {
            return;
        }

        Achievements.AwardAchievement(OpenDialogIdentifier == EnumDialog.Settings ? EnumAchievement.special_credits : EnumAchievement.tutorial_open_help_dialog);
        Log.Info("Help for " + OpenDialogIdentifier + DIALOG_SUFFIX + " comes with the tutorial's sheets.");
    }

    private void OpenWiki() => OpenLink("Game/WikiUrl");

    private void OpenCommunity()
    {
        Achievements.AwardAchievement(EnumAchievement.special_discord);
        OpenLink("Game/CommunityUrl");
    }

    private static void OpenLink(string key)
    {
        var url = Trans.Translate("Strings", key);
        if (GameManager.Instance is { } game && Uri.TryCreate(url, UriKind.Absolute, out var uri) && uri.Scheme == Uri.UriSchemeHttps)
        {
            game.Device.OpenUrl(uri.AbsoluteUri);
        }
        else
        {
            Log.Warning("No link is set for " + key + ".");
        }
    }

    private void Quit()
    {
        if (GameManager.Instance is { } game)
        {
            game.QuitGame();
        }
        else
        {
            Log.Warning("Quitting needs the game's life cycle.");
        }
    }

    private void OnScreenshotSaved(string path)
    {
        if (GameManager.Instance is { } game)
        {
            game.Device.ShareFile(path, Trans.Translate("Strings", "UI/ShareScreenshot/Subject"), "");
        }
    }
}
