using System.Text.Json;
using System.Text.Json.Nodes;
using Archipel.Archipelago;
using Archipel.Economy;
using Archipel.Foundation;
using Archipel.Military;
using Archipel.Platform;
using Archipel.Population;
using Archipel.Presentation;
using Archipel.Production;
using Archipel.Shipping;
using Archipel.Time;
using Archipel.Ui.Notifications;

namespace Archipel.Persistence;

/// <summary>
/// The life of a game: the staged load behind the loading screen, a new game when there is
/// nothing to load, saving after player actions and when the app leaves the foreground, daily
/// backups, importing a save, and the "Game" node of the settings dialog. The work is done by
/// its parts: <see cref="SaveStore"/> (the files), <see cref="GameLoader"/> (the staged load),
/// <see cref="GameImporter"/>, <see cref="DeviceSettings"/> and <see cref="SupportActions"/>;
/// what goes wrong is reported to <see cref="Errors"/>, which the error dialog listens to.
/// <para>
/// A save is only ever written while a game runs (a valid game, no load or import under way), and
/// always through a temporary file that is flushed and then renamed over the target, so the last
/// good save is never missing or cut short. A file that failed to load is never written over: it
/// stays until the player sets it aside or imports another game.
/// </para>
/// <para>
/// In the window (<see cref="SavesOnWorker"/>) a save while the game plays is serialised and
/// written on a worker, and the frames go on drawing meanwhile. The worker reads the live game,
/// so nothing may change it until the record is in its buffer: the clock holds its ticks (and
/// keeps the time, so it catches up afterwards at the same ticks) and the input waits
/// (<see cref="IsHoldingForSave"/>); the game plays on while the file is written.
/// A save asked for meanwhile is written after it; quitting, pausing, loading, importing and a
/// new game first wait for it.
/// </para>
/// </summary>
public sealed class GameManager : Singleton<GameManager>, IJsonSerializableObject
{
    /// <summary>Daily backups kept; older ones are deleted when a new one is written.</summary>
    public const int BACKUPS_KEPT = SaveStore.BACKUPS_KEPT;

    public const string PREFERENCE_PERFORMANCE_MODE = DeviceSettings.PREFERENCE_PERFORMANCE_MODE;
    public const string PREFERENCE_WINDOWED_MODE = DeviceSettings.PREFERENCE_WINDOWED_MODE;
    public const string PREFERENCE_SUPPORT_MAIL = SupportActions.PREFERENCE_SUPPORT_MAIL;

    public const string SAVE_ERROR = GameErrors.SAVE_ERROR;
    public const string LOAD_ERROR = GameErrors.LOAD_ERROR;
    public const string SET_ASIDE_ERROR = GameErrors.SET_ASIDE_ERROR;

    private readonly GameSession session;
    private readonly GameRoutines routines = new();
    private readonly LaterRecords laterRecords = new();
    private readonly GameLoader loader;
    private readonly GameImporter importer;
    private readonly LiveBindingEventTreeNode node;
    private readonly LoadingManager loading;
    private readonly GameTimeManager clock;
    private readonly AscensionManager ascension;
    private readonly IslandManager islands;
    private readonly GlobalResourceManager resources;
    private readonly PopulationManager population;
    private readonly GarrisonManager garrison;
    private readonly NotificationManager notifications;
    private readonly ShipManager ships;
    private int frameCount;

    // The deferred save still waiting, which every later request joins; null when none waits.
    private GameRoutines.WaitSeconds? deferredSave;

    // A save asked for that goes to the worker at this manager's next update (or follows the one
    // there once it is done).
    private bool saveWanted;

    /// <summary>
    /// A manager on the given device and file layer (headless and the disk by default); applies the
    /// stored settings. It is composed after every manager whose record it saves, the loading
    /// screen, construction and the garrison (whose player actions it saves), and the notifications.
    /// </summary>
    public GameManager(IGameDevice? device = null, ISaveFileLayer? files = null)
    {
        session = Scene.ClassState<GameSession>();
        Device = device ?? new HeadlessGameDevice();
        Files = files ?? new DiskSaveFileLayer();
        node = LiveBindingManager.Require.Root.T("Game");
        loading = LoadingManager.Require;
        clock = GameTimeManager.Require;
        ascension = AscensionManager.Require;
        islands = IslandManager.Require;
        resources = GlobalResourceManager.Require;
        population = PopulationManager.Require;
        garrison = GarrisonManager.Require;
        notifications = NotificationManager.Require;
        ships = ShipManager.Require;
        session.Bind(clock);

        var platform = Scene.Platform;
        Store = new SaveStore(platform.DataFolder, this, Files, platform.WallClock, Errors, () => frameCount);
        Support = new SupportActions(Device, platform.Preferences, Store, routines);
        loader = new GameLoader(session, Store, Errors, laterRecords, Support, notifications, ships);
        importer = new GameImporter(session, Store, Errors, loader, platform.WallClock);
        Settings = new DeviceSettings(Device, platform.Preferences, node);
        PublishGameNode();

        // Building, demolishing, recruiting, fighting, sailing and selling or discovering islands are player actions: each asks for a save.
        ConstructionManager.Require.PlayerActionRequested += SaveGameDeferred;
        garrison.PlayerActionRequested += SaveGame;
        BattleManager.Require.PlayerActionRequested += SaveGame;
        ships.PlayerActionRequested += SaveGame;
        ships.Routes.SaveRequested += SaveGameDeferred;
        ShipyardManager.Require.PlayerActionRequested += SaveGame;
        islands.PlayerActionRequested += SaveGame;
        IslandSearchManager.Require.PlayerActionRequested += SaveGame;
    }

    /// <summary>True once a game is loaded or started and may be saved.</summary>
    public static bool IsSaveFileValid => Scene.Current?.ClassState<GameSession>().IsSaveFileValid ?? false;

    /// <summary>True while a staged load reads the records (and after one failed).</summary>
    public static bool IsLoadingGame => Scene.Current?.ClassState<GameSession>().IsLoadingGame ?? false;

    /// <summary>True once the app is quitting; objects destroyed then skip their grid bookkeeping.</summary>
    public static bool IsQuitting => Scene.Current?.ClassState<GameSession>().IsQuitting ?? false;

    /// <summary>A valid game and no load under way: the clock ticks and per-frame game work runs.</summary>
    public static bool IsRunning => IsSaveFileValid && !IsLoadingGame;

    public IGameDevice Device { get; }

    public ISaveFileLayer Files { get; }

    /// <summary>What went wrong with a save, a load or an import; the error dialog listens.</summary>
    public GameErrors Errors { get; } = new();

    public SaveStore Store { get; }

    public DeviceSettings Settings { get; }

    public SupportActions Support { get; }

    public string DataFolder => Store.DataFolder;

    public string MainFilePath => Store.MainFilePath;

    public string TempFilePath => Store.TempFilePath;

    /// <summary>Where the running game is kept while an import replaces it, until the imported game has saved once.</summary>
    public string SafetyCopyPath => Store.SafetyCopyPath;

    public bool RatingPromptWasShown
    {
        get => Support.RatingPromptWasShown;
        set => Support.RatingPromptWasShown = value;
    }

    /// <summary>An imported save continues at its stored tick instead of replaying the time since it was written.</summary>
    public bool PreserveTimeOnImportSavegame
    {
        get => importer.PreserveTime;
        set
        {
            importer.PreserveTime = value;
            node.UpdateBool(value, "PreserveTimeOnImportSavegame");
        }
    }

    /// <summary>True when the last load found a save (loaded, or failed with an error); false when there was nothing to load.</summary>
    public bool LoadGameLoadedSomething => session.LoadedSomething;

    /// <summary>The error that ended the last staged load, if any.</summary>
    public Exception? LoadFromJsonException => session.LoadError;

    /// <summary>True while the main file failed to load and is kept untouched.</summary>
    public bool HasDamagedSave => session.LoadFailed;

    /// <summary>True while a staged load or an import is under way.</summary>
    public bool IsBusy => session.IsBusy;

    /// <summary>Deferred saves still waiting for their delay.</summary>
    public int PendingDeferredSaves => routines.PendingDeferredSaves;

    /// <summary>
    /// Whether a save while the game plays online runs on a worker, started at this manager's next
    /// update, so the frame is not held up (the window), or at once on the caller's thread (the
    /// headless host, the tool and the tests, whose frames must not depend on a worker's pace).
    /// Saves while offline or quitting always run at once.
    /// </summary>
    public bool SavesOnWorker { get; set; }

    // Saves while offline or quitting are written at once: the process may end right after them.
    private bool CanSaveOnWorker => SavesOnWorker && !session.IsQuitting && !GameTimeManager.IsOffline;

    /// <summary>True while a save reads the game on a worker: the clock holds its ticks and input waits.</summary>
    public bool IsHoldingForSave => session.HoldsForSave;

    /// <summary>True while a save is written on a worker or another one waits to follow it.</summary>
    public bool IsSaving => Store.IsSavingMain || saveWanted;

    public EnumPerformanceMode PerformanceMode
    {
        get => Settings.PerformanceMode;
        set => Settings.PerformanceMode = value;
    }

    /// <summary>Saves at once, or after <paramref name="delay"/> seconds.</summary>
    public void RequestSave(float? delay = null)
    {
        if (delay is { } seconds)
        {
            SaveGameDeferred(seconds);
        }
        else
        {
            SaveGame();
        }
    }

    /// <summary>Saves over the main file when a game runs; a failure is logged and shown and leaves the last save as it was.</summary>
    public void SaveGame()
    {
        if (!IsRunning || session.Importing)
        {
            return;
        }

        if (Store.IsSavingMain || CanSaveOnWorker)
        {
            // The worker starts at this manager's update, where no other code of the frame is
            // halfway through changing the game; never two at once, so one asked for during a
            // write follows it, with whatever has changed by then.
            saveWanted = true;
        }
        else
        {
            Store.SaveMain();
        }
    }

    /// <summary>
    /// Waits for a save on the worker, reports its failure, and writes the one asked for meanwhile
    /// at once; afterwards the game is no longer held. Does nothing when no save is under way.
    /// </summary>
    public void FinishPendingSave()
    {
        if (Store.TryFinishMainSave(wait: true))
        {
            session.HoldForSave(false);
        }

        if (saveWanted)
        {
            saveWanted = false;
            if (IsRunning && !session.Importing)
            {
                Store.SaveMain();
            }
        }
    }

    /// <summary>Writes the game record to <paramref name="savefileFilename"/> when a game is valid; true when it was written.</summary>
    public bool SaveGameToFile(string savefileFilename, string? tempFilename = null)
    {
        ArgumentNullException.ThrowIfNull(savefileFilename);
        FinishPendingSave();
        return IsSaveFileValid && Store.TryWriteRecord(savefileFilename, tempFilename);
    }

    /// <summary>
    /// Saves after <paramref name="delay"/> seconds. A deferred save already waiting is written
    /// after this request too, so requests in a row make one save, as soon as the shortest asks.
    /// </summary>
    public void SaveGameDeferred(float delay)
    {
        if (deferredSave is { } waiting)
        {
            waiting.Remaining = Math.Min(waiting.Remaining, delay);
            return;
        }

        var wait = GameRoutines.Wait(delay);
        deferredSave = wait;
        routines.Start(SaveGameDeferredRoutine(wait), isDeferredSave: true);
    }

    /// <summary>Writes a time-stamped backup of a valid game and keeps only the newest ones.</summary>
    public bool BackupGame()
    {
        FinishPendingSave();
        return IsSaveFileValid && Store.WriteBackup();
    }

    /// <summary>Starts the load of the main file (or a new game) and the return online behind the loading screen.</summary>
    public void LoadGameStaged()
    {
        // Two loads at once would each clear and fill the same managers.
        if (!IsBusy)
        {
            FinishPendingSave();
            routines.Start(loader.LoadStaged(StartNewGame));
        }
    }

    /// <summary>
    /// A new game: a backup of the running one, then every manager reset and a new starting island.
    /// A damaged main file is set aside first, so the new game's saves never replace it.
    /// </summary>
    public bool StartNewGame()
    {
        FinishPendingSave();
        if (IsSaveFileValid)
        {
            BackupGame();
        }
        else if (session.LoadFailed && !Store.SetDamagedSaveAside())
        {
            Errors.SetAsideFailed();
            return false;
        }

        laterRecords.Reset();
        islands.ClearAndGenerateStartingIsland();
        population.Reset();
        resources.Reset();
        garrison.Reset();
        notifications.Clear();

        // After the notifications are emptied and the starting island made: the flagship lies there.
        ships.Routes.Reset();
        ships.StartNewGame();
        laterRecords.TellNewGame();

        session.LoadError = null;
        session.LoadFailed = false;
        session.SetRunning(valid: true, loading: false);
        return true;
    }

    /// <summary>After a failed load: keeps the damaged file under a new name beside it and starts a new game.</summary>
    public void SetDamagedSaveAsideAndStartNewGame()
    {
        if (!session.LoadFailed || IsBusy)
        {
            return;
        }

        if (!StartNewGame())
        {
            return;
        }

        // The load error belongs to the game set aside; the new game's dialog starts empty.
        Errors.Resolve();
        loading.GoOnline();
    }

    /// <summary>Imports the save at <paramref name="filename"/> over the running game (or a damaged one).</summary>
    public void ImportSaveGame(string? filename)
    {
        // The import replaces the game a save on the worker may still be reading.
        FinishPendingSave();
        routines.Start(importer.ImportStaged(filename, StartNewGame));
    }

    /// <summary>Opens a mail to the support address; see <see cref="SupportActions.SendMailRaw"/>.</summary>
    public void SendMailRaw(string subject = SupportActions.DEFAULT_MAIL_SUBJECT, string body = "") => Support.SendMailRaw(subject, body);

    /// <summary>Opens the data folder in the system's file manager.</summary>
    public void OpenSavegameFolder() => Support.OpenSavegameFolder();

    /// <summary>Once per game: asks for a store rating after <paramref name="delay"/> seconds.</summary>
    public void ShowRatingPrompt(float delay) => Support.ShowRatingPrompt(delay);

    public void QuitGame() => Device.Quit();

    /// <summary>Logs a load error and reports it to the error dialog; nothing here throws.</summary>
    public static void LogLoadingError(Exception error) => Require.Errors.LoadFailed(error);

    public override void Update(float deltaTime)
    {
        frameCount++;
        if (session.HoldsForSave)
        {
            // The held clock keeps the frame's time, so once the worker has read the game it
            // catches up one tick a frame, as after any long frame, and every event fires at its
            // own tick. Writing and flushing the file need no hold.
            GameTimeManager.tickTimer += deltaTime;
            if (!Store.IsReadingGame)
            {
                session.HoldForSave(false);
            }
        }

        // A failure of the worker's write is reported here, on the frame.
        Store.TryFinishMainSave(wait: false);

        routines.Update(deltaTime);
        if (saveWanted && !Store.IsSavingMain)
        {
            saveWanted = false;
            if (IsRunning && !session.Importing)
            {
                if (CanSaveOnWorker)
                {
                    session.HoldForSave(true);
                    Store.BeginMainSave();
                }
                else
                {
                    Store.SaveMain();
                }
            }
        }
    }

    public override void OnApplicationQuit()
    {
        FinishPendingSave();
        session.IsQuitting = true;
        if (IsRunning)
        {
            clock.GoOffline();
            SaveGame();
        }
    }

    public override void OnApplicationFocus(bool focused)
    {
        if (!focused && IsRunning)
        {
            SaveGame();
        }
    }

    public override void OnApplicationPause(bool paused)
    {
        // Going offline changes the clock a save on the worker may still be reading.
        FinishPendingSave();
        if (!IsRunning)
        {
            return;
        }

        if (paused)
        {
            clock.GoOffline();
            SaveGame();
        }
        else
        {
            loading.GoOnline();
        }
    }

    // The game record (see SaveFile for its layout).
    public void WriteAsJson(Utf8JsonWriter writer)
    {
        ArgumentNullException.ThrowIfNull(writer);
        var records = new Dictionary<string, IJsonSerializableObject>();
        laterRecords.AddTo(records);
        records[SaveFile.KEY_POPULATION] = population;
        records[SaveFile.KEY_ISLANDS] = islands;
        records[SaveFile.KEY_RESOURCES] = resources;
        records[SaveFile.KEY_TIME] = clock;
        records[SaveFile.KEY_ASCENSION] = ascension;
        records[SaveFile.KEY_NOTIFICATIONS] = notifications;
        records[SaveFile.KEY_ROUTES] = ships.Routes;
        records[SaveFile.KEY_SHIPS] = ships;
        SaveFile.WriteGameRecord(writer, RatingPromptWasShown, records);
    }

    /// <summary>The game record loads only in stages (<see cref="LoadGameStaged"/>).</summary>
    public void LoadFromJson(JsonObject json) =>
        throw new NotSupportedException("The game record loads only in stages, through the staged load.");

    protected override void Start()
    {
        PublishGameNode();
        LoadGameStaged();
    }

    private void PublishGameNode()
    {
        Settings.PublishValues();
        node.UpdateBool(PreserveTimeOnImportSavegame, "PreserveTimeOnImportSavegame");
        node.UpdateEvent(() => Support.SendSaveGame("", ""), "OnShareSavegame");
        node.UpdateEvent(() => Device.PickFile(ImportSaveGame), "OnImportSavegame");
        node.UpdateEvent(OpenSavegameFolder, "OnManageSavegames");
        node.UpdateEvent(Settings.ToggleBatterySaver, "OnToggleBatterySaver");
        node.UpdateEvent(Settings.ToggleHighPerformanceMode, "OnToggleHighPerformanceMode");
        node.UpdateEvent(Settings.ToggleRunInBackground, "OnToggleRunInBackground");
        node.UpdateEvent(Settings.ToggleWindowedMode, "OnToggleWindowedMode");
        node.UpdateEvent(() => PreserveTimeOnImportSavegame = !PreserveTimeOnImportSavegame, "OnTogglePreserveTimeOnImportSavegame");
        node.UpdateEvent(OnReset, "Reset");
        node.UpdateEvent(QuitGame, "OnQuitGame");
        node.UpdateEvent(SetDamagedSaveAsideAndStartNewGame, "OnSetDamagedSaveAside");
    }

    private void OnReset()
    {
        if (IsBusy)
        {
            return;
        }

        Achievements.AwardAchievement(EnumAchievement.special_reset_game);
        var wasFailed = session.LoadFailed;
        if (StartNewGame() && wasFailed)
        {
            Errors.Resolve();
            loading.GoOnline();
        }
    }

    private IEnumerable<object?> SaveGameDeferredRoutine(GameRoutines.WaitSeconds wait)
    {
        yield return null;
        yield return wait;
        yield return null;

        // From here a new request waits on its own: this save may already have been taken.
        deferredSave = null;
        SaveGame();
    }

    protected override void OnDestroy()
    {
        // The worker must not go on reading a game that is being torn down; quitting, which
        // comes first in the window, has already written what was asked for.
        Store.TryFinishMainSave(wait: true);
        session.HoldForSave(false);
        base.OnDestroy();
    }
}
