using Archipel.Archipelago;
using Archipel.Foundation;
using Archipel.Military;
using Archipel.Persistence;
using Archipel.Platform;
using Archipel.Presentation;
using Archipel.Production;
using Archipel.Time;
using Archipel.Ui.Input;
using Archipel.Ui.Presenters;
using Archipel.Ui.Presenters.FieldPanel;
using Archipel.World;

namespace Archipel.Ui;

/// <summary>
/// The shell around the map: the dialogs and their return paths, the prompt, the overlay of
/// selections and ranges, what taps, long presses and back do, and the per-frame republish of
/// whatever is on screen. What each dialog and each part of the screen shows is its presenter's.
/// </summary>
public sealed class UIManager : Singleton<UIManager>, IInputTarget
{
    public const string DIALOG_SUFFIX = "Dialog";

    /// <summary>Tutorial steps up to and including the first battle, during which locked land stays a mystery.</summary>
    public const int TUTORIAL_HIDDEN_LAND_FIRST_STEP = 1;

    public const int TUTORIAL_HIDDEN_LAND_LAST_STEP = 27;

    private readonly LiveBindingManager bindings = LiveBindingManager.Require;
    private readonly IslandManager islands = IslandManager.Require;
    private readonly ConstructionManager construction = ConstructionManager.Require;
    private readonly BattleManager battles = BattleManager.Require;
    private readonly GameTimeManager clock = GameTimeManager.Require;
    private readonly SoundManager sounds = SoundManager.Require;
    private readonly Dictionary<EnumDialog, Action> openDialogEvents = [];
    private readonly Func<GridField, GameEntityData, IReadOnlyList<OverlayEntry>> rangeDisplay;

    // Composed after the shell and handed over by the composition (Attach); a scene without the
    // game's life cycle (the interface tests) keeps none.
    private GameManager? game;

    public UIManager()
    {
        Dialogs = new SceneObject("Dialogs");
        foreach (var dialog in Enum.GetValues<EnumDialog>())
        {
            openDialogEvents[dialog] = () => OpenDialog(dialog);
        }

        Presenters = DialogPresenters.ForGame(this);
        foreach (var dialog in Presenters.Dialogs)
        {
            AddDialog(dialog.ToString() + DIALOG_SUFFIX);
        }

        DeveloperPanel = new DeveloperPanelPresenter(this);
        MainScreen = new MainScreenPresenter(this, DeveloperPanel);
        FieldPanel = new FieldPanelPresenter(this);
        Taps = new FieldTaps(this);
        CornerMenu = new CornerMenuPresenter(Scene.Platform);

        CheckOrientation();
        Overlay.Clear();
        HideDialogContainer();
        Prompt.Close();
        HideSelection();

        // Construction asks the shell to close its screens, to reopen its dialog, for its sounds and for a building's range.
        rangeDisplay = ComputeRangeDisplay;
        construction.CloseDialogsRequested += CloseAll;
        construction.ConstructionDialogRequested += OpenConstructionDialog;
        construction.SoundRequested += PlayConstructionSound;
        construction.RangeDisplay ??= rangeDisplay;
        battles.SoundRequested += PlayInterfaceSound;
        battles.CloseDialogsRequested += CloseAll;
        battles.ResultDialogRequested += OpenBattleResult;

        // Another island shown: nothing open belongs to it.
        islands.ActiveIslandChanged += OnIslandSwitched;
    }

    /// <summary>Raised when a picture of the whole island is wanted; the window draws the map without the interface and saves it.</summary>
    public event Action<IslandScreenshotRequest>? ScreenshotRequested
    {
        add => CornerMenu.ScreenshotRequested += value;
        remove => CornerMenu.ScreenshotRequested -= value;
    }

    /// <summary>The models of the dialogs, by dialog.</summary>
    public DialogPresenters Presenters { get; }

    public FieldPanelPresenter FieldPanel { get; }

    public MainScreenPresenter MainScreen { get; }

    public DeveloperPanelPresenter DeveloperPanel { get; }

    public CornerMenuPresenter CornerMenu { get; }

    /// <summary>What a tap on a field does.</summary>
    public FieldTaps Taps { get; }

    /// <summary>The buttons that open the game's pages in the browser.</summary>
    public ExternalLinksPresenter Links { get; } = new();

    /// <summary>The confirmation prompt, over everything else.</summary>
    public PromptPresenter Prompt { get; } = new();

    /// <summary>The tiles over the map: the selected field and the range of its building.</summary>
    public OverlayPresenter Overlay { get; } = new();

    /// <summary>The field shown in the field panel.</summary>
    public GridField? SelectedField { get; private set; }

    /// <summary>The panel whose children are the dialogs, each named after its value and "Dialog".</summary>
    public SceneObject Dialogs { get; }

    public bool IsPortrait { get; private set; } = true;

    public EnumDialog OpenDialogIdentifier { get; private set; } = EnumDialog.None;

    /// <summary>The dialog open before the current one; closing follows it back.</summary>
    public EnumDialog LastOpenDialogIdentifier { get; private set; } = EnumDialog.None;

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

    public bool IsPromptOpen => Prompt.IsOpen;

    /// <summary>Whether construction mode is on.</summary>
    public bool IsBuildOpen => construction.IsConstructing;

    /// <summary>Whether locked land is kept a mystery, early in the tutorial.</summary>
    public bool IsLandHidden => TutorialStep is >= TUTORIAL_HIDDEN_LAND_FIRST_STEP and <= TUTORIAL_HIDDEN_LAND_LAST_STEP;

    /// <summary>Takes the game's life cycle once it is made: the frame waits for it to run, quitting and links go through it.</summary>
    public void Attach(GameManager lifeCycle)
    {
        ArgumentNullException.ThrowIfNull(lifeCycle);
        game = lifeCycle;
        Prompt.Attach(lifeCycle);
        Links.Attach(lifeCycle);
    }

    /// <summary>Asks the life cycle to save a player's action, at once or after <paramref name="delay"/> seconds; a scene without one has nothing to save.</summary>
    public void OnPlayerAction(float? delay = null) => game?.RequestSave(delay);

    /// <summary>Adds a dialog panel (or returns the one of that name), so that <see cref="OpenDialog"/> can show it.</summary>
    public SceneObject AddDialog(string name)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(name);
        if (Dialogs.Children.FirstOrDefault(child => string.Equals(child.Name, name, StringComparison.OrdinalIgnoreCase)) is { } existing)
        {
            return existing;
        }

        var panel = new SceneObject(name, Dialogs);
        panel.SetActive(false);
        return panel;
    }

    /// <summary>The one action that opens <paramref name="dialog"/>, for buttons to bind.</summary>
    public Action OpenDialogEvent(EnumDialog dialog) => openDialogEvents[dialog];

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
        CornerMenu.SetCollapsed(true);
        construction.EndDestruction();
        Presenters.Find(id)?.Opened();
        PublishDialogs();
    }

    /// <summary>Opens every dialog whose panel name ("PopulationDialog") equals <paramref name="name"/>.</summary>
    public void OpenDialogByString(string name)
    {
        foreach (var dialog in Enum.GetValues<EnumDialog>().Where(dialog => dialog.ToString() + DIALOG_SUFFIX == name))
        {
            OpenDialog(dialog);
        }
    }

    /// <summary>Closes the open dialog, going back to the dialog it came from where there is one.</summary>
    public void CloseDialog()
    {
        HideDialogContainer();
        if (OpenDialogIdentifier == EnumDialog.BattlePreparation)
        {
            // The next camp starts with nothing assigned.
            battles.Clear();
        }

        switch (OpenDialogIdentifier)
        {
            case EnumDialog.IslandSell or EnumDialog.IslandSearch:
                SelledIsland = null;
                OpenDialog(EnumDialog.Islands);
                return;
            case EnumDialog.Ship when LastOpenDialogIdentifier == EnumDialog.IslandSearch:
                OpenDialog(EnumDialog.IslandSearch);
                LastOpenDialogIdentifier = EnumDialog.IslandSearch;
                return;
            case EnumDialog.Ship when LastOpenDialogIdentifier != EnumDialog.Route:
                OpenDialog(EnumDialog.Ships);
                return;
            case EnumDialog.Ship:
                OpenDialog(EnumDialog.Route);
                LastOpenDialogIdentifier = EnumDialog.Routes;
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
        Overlay.Clear();
        CornerMenu.SetCollapsed(true);
        HideSelection();
        SelectedField = null;
        CloseDialog();
    }

    /// <summary>
    /// Closes the dialog without following it back to the one it came from, the field panel,
    /// construction mode and the corner menu, and forgets the island offered for sale.
    /// </summary>
    public void CloseEverything()
    {
        CloseFieldMenu();
        construction.EndDestruction();
        CornerMenu.SetCollapsed(true);
        SelledIsland = null;
        if (OpenDialogIdentifier == EnumDialog.BattlePreparation)
        {
            battles.Clear();
        }

        HideDialogContainer();
        foreach (var child in Dialogs.Children)
        {
            child.SetActive(false);
        }

        LastOpenDialogIdentifier = EnumDialog.None;
        OpenDialogIdentifier = EnumDialog.None;
        PublishDialogs();
    }

    /// <summary>
    /// Sells the island offered in the sell dialog and goes back to the island list. The offer is
    /// taken first, so a second tap finds nothing left to sell.
    /// </summary>
    public bool SellSelledIsland()
    {
        var island = SelledIsland;
        SelledIsland = null;
        var sold = islands.SellIsland(island);
        if (OpenDialogIdentifier == EnumDialog.IslandSell)
        {
            CloseDialog();
        }

        return sold;
    }

    /// <summary>Opens the construction dialog, unless a building is being placed.</summary>
    public void OpenConstructionDialog()
    {
        if (IsBuildOpen)
        {
            return;
        }

        CloseAll();
        construction.EndConstruction();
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
        bindings.Root.UpdateBool(true, "FieldMenu", "IsOpen");
        SelectField(field);
    }

    /// <summary>Hides the field panel and leaves construction mode.</summary>
    public void CloseFieldMenu()
    {
        Overlay.Clear();
        SelectedField = null;
        HideSelection();
        RetreatUnlocked = false;
        construction.EndConstruction();
    }

    /// <summary>Shows <paramref name="field"/> in the field panel.</summary>
    public void SelectField(GridField? field)
    {
        SelectedField = field;
        UpdateSelection();
    }

    /// <summary>Publishes the field panel of the selected field and draws its selection and range on the overlay.</summary>
    public void UpdateSelection() => Overlay.Redraw(() => FieldPanel.Draw(SelectedField));

    // ---- Overlay ----------------------------------------------------------------------------------

    /// <summary>The range overlay of a building at <paramref name="position"/>, by the work-range rule, in the selection tile.</summary>
    public IReadOnlyList<OverlayEntry> ComputeRangeDisplay(GridField? position, GameEntityData building) =>
        WorkRange.Display(position, building, IsBuildOpen, construction.OversizeFields, Overlay.SelectionTile);

    // ---- Map input --------------------------------------------------------------------------------

    public void ExecuteFieldClick(WorldPoint position)
    {
        if (FieldAt(position) is not { } field)
        {
            return;
        }

        if (construction.IsDestructing)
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

        if (construction.IsDestructing || construction.IsConstructing)
        {
            construction.SelectField(field);
            return;
        }

        OpenFieldMenu(field);
    }

    /// <summary>A tap on a field; what it does is <see cref="FieldTaps"/>'s.</summary>
    public void ExecuteField(GridField field) => Taps.Execute(field);

    /// <summary>Back: the prompt, then the dialog, then the field panel or construction mode; with nothing open, asks whether to quit.</summary>
    public void ExecuteBack()
    {
        if (Prompt.IsOpen)
        {
            Prompt.Close();
        }
        else if (OpenDialogIdentifier != EnumDialog.None || IsDialogOpen)
        {
            CloseDialog();
        }
        else if (IsSelectionOpen || IsBuildOpen || construction.IsDestructing)
        {
            construction.EndDestruction();
            CloseFieldMenu();
        }
        else
        {
            Prompt.ShowClose();
        }
    }

    public bool IsCursorOverUI(InputFrame input) => CursorHitTest?.Invoke(input) ?? false;

    // ---- Toggles and sounds -----------------------------------------------------------------------

    public void ToggleRetreatUnlocked() => RetreatUnlocked = !RetreatUnlocked;

    public void PlayClick() => sounds.PlayEvent("ButtonClick", channel: SoundManager.UI);

    public void PlayDialogOpen() => sounds.PlayEvent("DialogOpen", channel: SoundManager.UI);

    public void PlayMonumentUpgrade() => sounds.PlayEvent("MonumentUpgrade", channel: SoundManager.UI);

    public void PlayMonumentFinished() => sounds.PlayEvent("MonumentFinished", channel: SoundManager.UI);

    public void PlaySeed(WorldPoint point) => sounds.PlayEvent("Seed", point, SoundManager.UI);

    private void OpenBattleResult() => OpenDialog(EnumDialog.BattleResult);

    private void OnIslandSwitched(Island left, Island shown) => CloseEverything();

    private void PlayInterfaceSound(string soundEvent) => sounds.PlayClipAtPoint(sounds.ClipFor(soundEvent), channel: SoundManager.UI);

    private void PlayConstructionSound(string soundEvent, float? delay) =>
        sounds.PlayClipAtPoint(sounds.ClipFor(soundEvent), channel: SoundManager.SFX, delay: delay);

    // ---- Frame ------------------------------------------------------------------------------------

    public override void Update(float deltaTime)
    {
        CheckOrientation();

        // Where the game has a life cycle, nothing shows before it runs.
        if (GameTimeManager.IsOffline || !clock.IsGameRunning || (game is not null && !GameManager.IsRunning))
        {
            return;
        }

        if (IsSelectionOpen && !IsBuildOpen)
        {
            UpdateSelection();
        }

        var root = bindings.Root;
        Presenters.Find(OpenDialogIdentifier)?.Publish(root);
        MainScreen.Publish(root);
    }

    protected override void Start()
    {
        var root = bindings.Root;
        MainScreen.PublishOnce(root, Scene.Platform.Device);
        CornerMenu.PublishButtons(root);

        var dialogs = root.T("Dialogs");
        dialogs.UpdateEvent(CloseDialog, "OnCloseDialog");
        dialogs.UpdateEvent(CloseDialog, "OnDialogBackgroundClick");
        dialogs.UpdateEvent(OpenHelpDialog, "OnOpenHelpDialog");
        foreach (var (dialog, open) in openDialogEvents.Where(pair => pair.Key != EnumDialog.None))
        {
            dialogs.UpdateEvent(open, "Open" + dialog + DIALOG_SUFFIX);
        }

        Prompt.PublishButtons(root);
        root.UpdateEvent(CloseFieldMenu, "FieldMenu", "OnClose");
        root.T("Selection", "Camp").UpdateEvent(ToggleRetreatUnlocked, "OnToggleRetreatUnlocked");
        Links.PublishButtons(root.T("ExternalLinks"));
        DeveloperPanel.PublishButtons(root.T("Cheats"));
        PublishDialogs();
    }

    protected override void OnDestroy()
    {
        construction.CloseDialogsRequested -= CloseAll;
        construction.ConstructionDialogRequested -= OpenConstructionDialog;
        construction.SoundRequested -= PlayConstructionSound;
        battles.SoundRequested -= PlayInterfaceSound;
        battles.CloseDialogsRequested -= CloseAll;
        battles.ResultDialogRequested -= OpenBattleResult;
        islands.ActiveIslandChanged -= OnIslandSwitched;
        if (construction.RangeDisplay == rangeDisplay)
        {
            construction.RangeDisplay = null;
        }
    }

    private GridField? FieldAt(WorldPoint position) =>
        islands.ActiveIsland?.WorldToGridField(position) is { } field ? construction.GetBuildingOrigin(field) ?? field : null;

    private void HideDialogContainer()
    {
        IsDialogOpen = false;
        bindings.Root.UpdateBool(false, "Dialogs", "IsOpen");
    }

    private void HideSelection()
    {
        IsSelectionOpen = false;
        bindings.Root.UpdateBool(false, "FieldMenu", "IsOpen");
    }

    // The game has one panel set, upright; the window scales it, so the check only keeps the flag true.
    private void CheckOrientation()
    {
        IsPortrait = true;
        bindings.Root.UpdateBool(IsPortrait, "UI", "IsPortrait");
    }

    private void PublishDialogs()
    {
        var dialogs = bindings.Root.T("Dialogs");
        dialogs.UpdateBool(IsDialogOpen, "IsOpen");
        dialogs.UpdateString(OpenDialogIdentifier.ToString(), "Open");
        foreach (var dialog in Enum.GetValues<EnumDialog>().Where(dialog => dialog != EnumDialog.None))
        {
            dialogs.UpdateBool(IsDialogOpen && OpenDialogIdentifier == dialog, dialog + DIALOG_SUFFIX, "IsOpen");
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
}
