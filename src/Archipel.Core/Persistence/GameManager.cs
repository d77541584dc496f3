using System.Globalization;
using System.Text.Json;
using System.Text.Json.Nodes;
using System.Text.RegularExpressions;
using Archipel.Archipelago;
using Archipel.Economy;
using Archipel.Foundation;
using Archipel.Military;
using Archipel.Platform;
using Archipel.Population;
using Archipel.Presentation;
using Archipel.Production;
using Archipel.Time;
using Archipel.Ui;

namespace Archipel.Persistence;

/// <summary>
/// The life of a game: the staged load behind the loading screen, a new game when there is
/// nothing to load, saving after player actions and when the app leaves the foreground, daily
/// backups, importing a save, and the device settings.
/// <para>
/// A save is only ever written while a game runs (a valid game, no load or import under way), and
/// always through a temporary file that is flushed and then renamed over the target, so the last
/// good save is never missing or cut short. A file that failed to load is never written over: it
/// stays until the player sets it aside or imports another game.
/// </para>
/// </summary>
public sealed partial class GameManager : Singleton<GameManager>, IJsonSerializableObject
{
    public const string SaveFileName = SaveFile.FILE_NAME;
    public const string SaveFileExtension = SaveFile.EXTENSION;
    public const string SaveFileTempExtension = SaveFile.TEMP_EXTENSION;
    public const string SaveFileBackupExtension = SaveFile.BACKUP_EXTENSION;
    public const int SaveFileVersion = SaveFile.VERSION;

    /// <summary>Daily backups kept; older ones are deleted when a new one is written.</summary>
    public const int BACKUPS_KEPT = 14;

    public const string PREFERENCE_PERFORMANCE_MODE = "Game.PerformanceMode";
    public const string PREFERENCE_BATTERY_SAVER = "Game.BatterySaver";
    public const string PREFERENCE_RUN_IN_BACKGROUND = "Game.RunInBackground";
    public const string PREFERENCE_WINDOWED_MODE = "Game.WindowedMode";

    /// <summary>Overrides the support address of the translation tables ("Game/SupportMail").</summary>
    public const string PREFERENCE_SUPPORT_MAIL = "Game.SupportMail";

    public const string DEFAULT_MAIL_SUBJECT = "Greetings developer of the Solarchs";
    public const string SAVE_ERROR = "Error on saving game!";
    public const string LOAD_ERROR = "Error on loading game!";

    /// <summary>Shown when the damaged save can be neither renamed nor copied; no new game starts over it.</summary>
    public const string SET_ASIDE_ERROR = "The damaged save could not be set aside, so no new game was started over it.";

    private const int BatterySaverFrameRate = 15;
    private const int StackTraceChunkLength = 200;

    private static readonly Regex BackupName = BackupNamePattern();

    private readonly ClassLevel state;
    private readonly List<Routine> routines = [];
    private readonly LaterRecords laterRecords = new();
    private EnumPerformanceMode performanceMode;
    private bool runInBackground;
    private bool windowedMode;
    private bool preserveTimeOnImportSavegame;
    private bool importing;
    private bool loadRoutineRunning;
    private bool loadFailed;
    private int frameCount;

    /// <summary>A manager on the given device and file layer (headless and the disk by default); applies the stored settings.</summary>
    public GameManager(IGameDevice? device = null, ISaveFileLayer? files = null)
    {
        state = Scene.ClassState<ClassLevel>();
        Device = device ?? new HeadlessGameDevice();
        Files = files ?? new DiskSaveFileLayer();
        SyncClock();
        ApplyStoredSettings();
    }

    /// <summary>True once a game is loaded or started and may be saved.</summary>
    public static bool IsSaveFileValid
    {
        get => Scene.Current?.ClassState<ClassLevel>().IsSaveFileValid ?? false;
        private set => Scene.Require.ClassState<ClassLevel>().IsSaveFileValid = value;
    }

    /// <summary>True while a staged load reads the records (and after one failed).</summary>
    public static bool IsLoadingGame
    {
        get => Scene.Current?.ClassState<ClassLevel>().IsLoadingGame ?? false;
        private set => Scene.Require.ClassState<ClassLevel>().IsLoadingGame = value;
    }

    /// <summary>True once the app is quitting; objects destroyed then skip their grid bookkeeping.</summary>
    public static bool IsQuitting => Scene.Current?.ClassState<ClassLevel>().IsQuitting ?? false;

    /// <summary>A valid game and no load under way: the clock ticks and per-frame game work runs.</summary>
    public static bool IsRunning => IsSaveFileValid && !IsLoadingGame;

    public IGameDevice Device { get; }

    public ISaveFileLayer Files { get; }

    public string DataFolder => Scene.Platform.DataFolder;

    public string MainFilePath => SaveFile.MainPath(DataFolder);

    public string TempFilePath => SaveFile.TempPath(DataFolder);

    /// <summary>Where the running game is kept while an import replaces it, until the imported game has saved once.</summary>
    public string SafetyCopyPath => Path.Combine(DataFolder, SaveFileName + "_before_import" + SaveFileBackupExtension);

    public bool RatingPromptWasShown { get; set; }

    /// <summary>An imported save continues at its stored tick instead of replaying the time since it was written.</summary>
    public bool PreserveTimeOnImportSavegame
    {
        get => preserveTimeOnImportSavegame;
        set
        {
            preserveTimeOnImportSavegame = value;
            GameNode()?.UpdateBool(value, "PreserveTimeOnImportSavegame");
        }
    }

    /// <summary>True when the last load found a save (loaded, or failed with an error); false when there was nothing to load.</summary>
    public bool LoadGameLoadedSomething { get; private set; }

    /// <summary>The error that ended the last staged load, if any.</summary>
    public Exception? LoadFromJsonException { get; private set; }

    /// <summary>True while the main file failed to load and is kept untouched.</summary>
    public bool HasDamagedSave => loadFailed;

    /// <summary>True while a staged load or an import is under way.</summary>
    public bool IsBusy => loadRoutineRunning || importing;

    /// <summary>Deferred saves still waiting for their delay.</summary>
    public int PendingDeferredSaves => routines.Count(routine => routine.IsDeferredSave);

    public EnumPerformanceMode PerformanceMode
    {
        get => performanceMode;
        set
        {
            performanceMode = value;
            var node = GameNode();
            node?.UpdateBool(value == EnumPerformanceMode.BatterySaver, "BatterySaver");
            node?.UpdateBool(value == EnumPerformanceMode.HighPerformanceMode, "HighPerformanceMode");
            Scene.Platform.Preferences.SetInt(PREFERENCE_PERFORMANCE_MODE, (int)value);
            ApplyFrameRate();
        }
    }

    public bool RunInBackground
    {
        get => runInBackground;
        set
        {
            runInBackground = value;
            Scene.Platform.Preferences.SetInt(PREFERENCE_RUN_IN_BACKGROUND, value ? 1 : 0);
            GameNode()?.UpdateBool(value, "RunInBackground");
            Device.SetRunInBackground(value);
        }
    }

    public bool WindowedMode
    {
        get => windowedMode;
        set
        {
            windowedMode = value;
            Scene.Platform.Preferences.SetInt(PREFERENCE_WINDOWED_MODE, value ? 1 : 0);
            GameNode()?.UpdateBool(value, "WindowedMode");
            Device.SetWindowed(value);
        }
    }

    /// <summary>The screen's width over its height is between 1 and 2.</summary>
    public bool CanUseFullscreen
    {
        get
        {
            var (width, height) = Device.ScreenSize;
            if (width <= 0 || height <= 0)
            {
                return false;
            }

            var ratio = width / (float)height;
            return ratio >= 1f && ratio <= 2f;
        }
    }

    /// <summary>Requests a save after a player action: at once, or after <paramref name="delay"/> seconds.</summary>
    public static void OnPlayerAction(float? delay = null)
    {
        var manager = Instance;
        if (manager is null)
        {
            return;
        }

        if (delay is { } seconds)
        {
            manager.SaveGameDeferred(seconds);
        }
        else
        {
            manager.SaveGame();
        }
    }

    /// <summary>Saves over the main file when a game runs; a failure is logged and shown and leaves the last save as it was.</summary>
    public void SaveGame()
    {
        if (!IsRunning || importing)
        {
            return;
        }

        if (SaveGameToFile(MainFilePath, TempFilePath) && File.Exists(SafetyCopyPath))
        {
            // The imported game now has a save of its own, so the copy of the game before it can go.
            TryDelete(SafetyCopyPath);
        }
    }

    /// <summary>Writes the game record to <paramref name="savefileFilename"/> when a game is valid; true when it was written.</summary>
    public bool SaveGameToFile(string savefileFilename, string? tempFilename = null)
    {
        ArgumentNullException.ThrowIfNull(savefileFilename);
        if (!IsSaveFileValid)
        {
            return false;
        }

        try
        {
            WriteRecord(savefileFilename, tempFilename ?? savefileFilename + SaveFileTempExtension);
            return true;
        }
        catch (Exception ex)
        {
            ReportSaveError(ex);
            return false;
        }
    }

    /// <summary>Saves after <paramref name="delay"/> seconds; several may wait at once.</summary>
    public void SaveGameDeferred(float delay) => StartRoutine(SaveGameDeferredRoutine(delay), isDeferredSave: true);

    /// <summary>Writes a time-stamped backup and keeps only the newest ones.</summary>
    public bool BackupGame()
    {
        var written = SaveGameToFile(BackupPath(Scene.Platform.WallClock.LocalNow()));
        if (written)
        {
            RotateBackups();
        }

        return written;
    }

    /// <summary>The time-stamped backup path for a local time, e.g. SaveData_25_03_05_14_07_09.bak.</summary>
    public string BackupPath(DateTime localTime) => Path.Combine(DataFolder, SaveFileName + BackupStamp(localTime) + SaveFileBackupExtension);

    /// <summary>Starts the load of the main file (or a new game) and the return online behind the loading screen.</summary>
    public void LoadGameStaged()
    {
        // Two loads at once would each clear and fill the same managers.
        if (!IsBusy)
        {
            StartRoutine(LoadGameStagedRoutine());
        }
    }

    /// <summary>
    /// A new game: a backup of the running one, then every manager reset and a new starting island.
    /// A damaged main file is set aside first, so the new game's saves never replace it.
    /// </summary>
    public bool StartNewGame()
    {
        if (IsSaveFileValid)
        {
            BackupGame();
        }
        else if (loadFailed && !SetDamagedSaveAside())
        {
            ErrorManager.Instance?.ShowError(SET_ASIDE_ERROR, append: true);
            return false;
        }

        laterRecords.Reset();
        IslandManager.Instance?.ClearAndGenerateStartingIsland();
        PopulationManager.Instance?.Reset();
        GlobalResourceManager.Instance?.Reset();
        GarrisonManager.Instance?.Reset();
        laterRecords.TellNewGame();

        LoadFromJsonException = null;
        loadFailed = false;
        SetRunning(valid: true, loading: false);
        return true;
    }

    /// <summary>After a failed load: keeps the damaged file under a new name beside it and starts a new game.</summary>
    public void SetDamagedSaveAsideAndStartNewGame()
    {
        if (!loadFailed || IsBusy)
        {
            return;
        }

        if (!StartNewGame())
        {
            return;
        }

        // The load error belongs to the game set aside; the new game's dialog starts empty.
        ErrorManager.Instance?.ClearError();
        LoadingManager.Instance?.GoOnline();
    }

    /// <summary>Imports the save at <paramref name="filename"/> over the running game (or a damaged one).</summary>
    public void ImportSaveGame(string? filename) => StartRoutine(ImportSaveGameStaged(filename));

    /// <summary>Lets the player choose a file to import.</summary>
    public void ShowImportSaveGamePrompt() => Device.PickFile(ImportSaveGame);

    /// <summary>Offers the main save file to the player to pass on.</summary>
    public void SendSaveGame(string subject, string body) => Device.ShareFile(MainFilePath, subject ?? "", body ?? "");

    /// <summary>Opens a mail to the support address, every part of the link escaped; a malformed address opens nothing.</summary>
    public void SendMailRaw(string subject = DEFAULT_MAIL_SUBJECT, string body = "")
    {
        var address = SupportAddress();
        if (MailLink.Build(address, subject, body) is not { } url)
        {
            Log.Warning(string.IsNullOrWhiteSpace(address) ? "No support address is set." : "The support address \"" + address + "\" is not a plain mail address.");
            return;
        }

        Device.OpenUrl(url);
    }

    /// <summary>
    /// Reports an error by mail and opens the save folder beside it: a mail link cannot carry
    /// the save, so the player attaches it from there.
    /// </summary>
    public void SendErrorReport(string subject, string body)
    {
        SendMailRaw(subject, body);
        OpenSavegameFolder();
    }

    public void SendMail() => SendMailRaw();

    /// <summary>The support address: the preference when set, else the translation tables'.</summary>
    public string SupportAddress()
    {
        var preferences = Scene.Platform.Preferences;
        var configured = preferences.HasKey(PREFERENCE_SUPPORT_MAIL) ? preferences.GetString(PREFERENCE_SUPPORT_MAIL) : "";
        return string.IsNullOrWhiteSpace(configured) ? Trans.Translate("Strings", "Game/SupportMail") : configured.Trim();
    }

    /// <summary>Opens the data folder in the system's file manager; the path is escaped as a file link.</summary>
    public void OpenSavegameFolder() => Device.OpenUrl(new Uri(Path.GetFullPath(DataFolder)).AbsoluteUri);

    /// <summary>Once per game: asks for a store rating after <paramref name="delay"/> seconds.</summary>
    public void ShowRatingPrompt(float delay)
    {
        if (RatingPromptWasShown)
        {
            return;
        }

        RatingPromptWasShown = true;
        StartRoutine(RatingPromptRoutine(delay));
    }

    public void QuitGame() => Device.Quit();

    public void ToggleBatterySaver() => PerformanceMode =
        PerformanceMode == EnumPerformanceMode.BatterySaver ? EnumPerformanceMode.None : EnumPerformanceMode.BatterySaver;

    public void ToggleHighPerformanceMode() => PerformanceMode =
        PerformanceMode == EnumPerformanceMode.HighPerformanceMode ? EnumPerformanceMode.None : EnumPerformanceMode.HighPerformanceMode;

    public void ToggleRunInBackground() => RunInBackground = !RunInBackground;

    public void ToggleWindowedMode() => WindowedMode = !WindowedMode;

    public void TogglePreserveTimeOnImportSavegame() => PreserveTimeOnImportSavegame = !PreserveTimeOnImportSavegame;

    /// <summary>
    /// Logs a load error and shows it. Nothing here may throw: it runs while the game is already
    /// failing, and an error's stack trace may be missing or odd.
    /// </summary>
    public static void LogLoadingError(Exception error)
    {
        ArgumentNullException.ThrowIfNull(error);
        var trace = SafeStackTrace(error);
        Attempt(() =>
        {
            Log.Error(LOAD_ERROR);
            Log.Error(error.ToString());
            Log.Error("Aaaargh");
            if (trace.Length > 0)
            {
                foreach (var chunk in Helper.Chunks(trace, StackTraceChunkLength))
                {
                    Log.Error(chunk);
                }
            }
        });
        Attempt(() => ErrorManager.Instance?.ShowError(error.Message + "\n\n" + trace));
    }

    public override void Update(float deltaTime)
    {
        frameCount++;
        foreach (var routine in routines.ToArray())
        {
            if (!routine.Step(deltaTime))
            {
                routines.Remove(routine);
            }
        }
    }

    public override void OnApplicationQuit()
    {
        state.IsQuitting = true;
        if (IsRunning)
        {
            GameTimeManager.Instance?.GoOffline();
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
        if (!IsRunning)
        {
            return;
        }

        if (paused)
        {
            GameTimeManager.Instance?.GoOffline();
            SaveGame();
        }
        else
        {
            LoadingManager.Instance?.GoOnline();
        }
    }

    // The game record (see SaveFile for its layout).
    public void WriteAsJson(Utf8JsonWriter writer)
    {
        ArgumentNullException.ThrowIfNull(writer);
        var records = new Dictionary<string, IJsonSerializableObject>();
        laterRecords.AddTo(records);
        Add(records, SaveFile.KEY_POPULATION, PopulationManager.Instance);
        Add(records, SaveFile.KEY_ISLANDS, IslandManager.Instance);
        Add(records, SaveFile.KEY_RESOURCES, GlobalResourceManager.Instance);
        Add(records, SaveFile.KEY_TIME, GameTimeManager.Instance);
        Add(records, SaveFile.KEY_ASCENSION, AscensionManager.Instance);
        SaveFile.WriteGameRecord(writer, RatingPromptWasShown, records);
    }

    /// <summary>The game record loads only in stages (<see cref="LoadGameStaged"/>).</summary>
    public void LoadFromJson(JsonObject json) =>
        throw new NotSupportedException("The game record loads only in stages, through the staged load.");

    protected override void Start()
    {
        PublishGameNode();
        if (ErrorManager.Instance is { } errors)
        {
            errors.SendHandler ??= SendErrorReport;
        }

        if (ConstructionManager.Instance is { } construction)
        {
            construction.PlayerActionRequested += SaveGameDeferred;
        }

        LoadGameStaged();
    }

    private static void Add(Dictionary<string, IJsonSerializableObject> records, string key, IJsonSerializableObject? manager)
    {
        if (manager is not null)
        {
            records[key] = manager;
        }
    }

    private static LiveBindingEventTreeNode? GameNode() => LiveBindingManager.Instance?.Root.T("Game");

    private static void Attempt(Action action)
    {
        try
        {
            action();
        }
        catch (Exception)
        {
            // Reporting a load error must never become a second failure.
        }
    }

    private static string SafeStackTrace(Exception error)
    {
        try
        {
            return error.StackTrace ?? "";
        }
        catch (Exception)
        {
            return "";
        }
    }

    private static void TryDelete(string path)
    {
        try
        {
            File.Delete(path);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            Log.Warning("Could not delete " + path + ": " + ex.Message);
        }
    }

    private static LoadingManager? Loading => LoadingManager.Instance;

    private string BackupStamp(DateTime localTime)
    {
        try
        {
            return localTime.ToString("_yy_MM_dd_HH_mm_ss", CultureInfo.InvariantCulture);
        }
        catch (FormatException)
        {
            try
            {
                return string.Format(CultureInfo.InvariantCulture, "_{0:d4}_{1:d2}_{2:d2}_{3:d2}_{4:d2}_{5:d2}", localTime.Year, localTime.Month, localTime.Day, localTime.Hour, localTime.Minute, localTime.Second);
            }
            catch (FormatException)
            {
                return string.Format(CultureInfo.InvariantCulture, "_{0}", frameCount);
            }
        }
    }

    // Applied without writing the preferences back: a mode forced by the screen must not become
    // the player's stored choice.
    private void ApplyStoredSettings()
    {
        var preferences = Scene.Platform.Preferences;
        var mode = preferences.HasKey(PREFERENCE_PERFORMANCE_MODE)
            ? preferences.GetInt(PREFERENCE_PERFORMANCE_MODE)
            : preferences.GetInt(PREFERENCE_BATTERY_SAVER, 0);
        performanceMode = mode switch
        {
            2 => EnumPerformanceMode.HighPerformanceMode,
            1 => EnumPerformanceMode.BatterySaver,
            _ => EnumPerformanceMode.None,
        };
        ApplyFrameRate();
        runInBackground = preferences.GetInt(PREFERENCE_RUN_IN_BACKGROUND, 0) == 1;
        Device.SetRunInBackground(runInBackground);
        windowedMode = !CanUseFullscreen || preferences.GetInt(PREFERENCE_WINDOWED_MODE, Device.StartsWindowed ? 1 : 0) == 1;
        Device.SetWindowed(windowedMode);
        PublishGameNode();
    }

    private void ApplyFrameRate()
    {
        switch (performanceMode)
        {
            case EnumPerformanceMode.BatterySaver:
                Device.SetFrameRate(BatterySaverFrameRate, verticalSync: false);
                break;
            case EnumPerformanceMode.HighPerformanceMode:
                Device.SetFrameRate(Device.RefreshRate > 0 ? Device.RefreshRate : null, verticalSync: false);
                break;
            default:
                Device.SetFrameRate(null, verticalSync: true);
                break;
        }
    }

    private void PublishGameNode()
    {
        var node = GameNode();
        if (node is null)
        {
            return;
        }

        node.UpdateBool(CanUseFullscreen, "CanUseFullscreen");
        node.UpdateBool(performanceMode == EnumPerformanceMode.BatterySaver, "BatterySaver");
        node.UpdateBool(performanceMode == EnumPerformanceMode.HighPerformanceMode, "HighPerformanceMode");
        node.UpdateBool(runInBackground, "RunInBackground");
        node.UpdateBool(windowedMode, "WindowedMode");
        node.UpdateBool(preserveTimeOnImportSavegame, "PreserveTimeOnImportSavegame");
        node.UpdateEvent(() => SendSaveGame("", ""), "OnShareSavegame");
        node.UpdateEvent(ShowImportSaveGamePrompt, "OnImportSavegame");
        node.UpdateEvent(OpenSavegameFolder, "OnManageSavegames");
        node.UpdateEvent(ToggleBatterySaver, "OnToggleBatterySaver");
        node.UpdateEvent(ToggleHighPerformanceMode, "OnToggleHighPerformanceMode");
        node.UpdateEvent(ToggleRunInBackground, "OnToggleRunInBackground");
        node.UpdateEvent(ToggleWindowedMode, "OnToggleWindowedMode");
        node.UpdateEvent(TogglePreserveTimeOnImportSavegame, "OnTogglePreserveTimeOnImportSavegame");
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
        var wasFailed = loadFailed;
        if (StartNewGame() && wasFailed)
        {
            ErrorManager.Instance?.ClearError();
            Loading?.GoOnline();
        }
    }

    private void SyncClock()
    {
        if (GameTimeManager.Instance is { } clock)
        {
            clock.IsGameRunning = IsRunning;
        }
    }

    private void SetRunning(bool valid, bool loading)
    {
        IsSaveFileValid = valid;
        IsLoadingGame = loading;
        SyncClock();
    }

    private void StartRoutine(IEnumerable<object?> body, bool isDeferredSave = false)
    {
        var routine = new Routine(body.GetEnumerator(), isDeferredSave);

        // Like a coroutine, the routine runs at once up to its first wait.
        if (routine.Step(0f))
        {
            routines.Add(routine);
        }
    }

    private void WriteRecord(string target, string temp)
    {
        var bytes = JsonExtensions.SerializeToUtf8(this, indented: false);
        WriteBytes(target, temp, bytes);
    }

    private void WriteBytes(string target, string temp, byte[] bytes)
    {
        Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(target))!);
        try
        {
            using (var stream = Files.Write(temp, bytes))
            {
                Files.Flush(stream);
            }

            Files.Rename(temp, target);
        }
        catch
        {
            // A half-written temporary file is never left for the next load to mistake for a save.
            if (File.Exists(temp))
            {
                TryDelete(temp);
            }

            throw;
        }
    }

    private void ReportSaveError(Exception ex)
    {
        Attempt(() =>
        {
            Log.Error(SAVE_ERROR);
            Log.Exception(ex);
        });
        Attempt(() => ErrorManager.Instance?.ShowError(SAVE_ERROR + "\n\n" + ex.Message));
    }

    private void RotateBackups()
    {
        try
        {
            var backups = Directory.EnumerateFiles(DataFolder, SaveFileName + "_*" + SaveFileBackupExtension)
                .Select(path => (Path: path, Stamp: ParseBackupStamp(Path.GetFileName(path))))
                .Where(backup => backup.Stamp is not null)
                .OrderByDescending(backup => backup.Stamp)
                .ThenByDescending(backup => backup.Path, StringComparer.Ordinal)
                .Skip(BACKUPS_KEPT)
                .ToList();
            foreach (var backup in backups)
            {
                TryDelete(backup.Path);
            }
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            Log.Warning("Could not tidy the backups: " + ex.Message);
        }
    }

    private static DateTime? ParseBackupStamp(string fileName)
    {
        var match = BackupName.Match(fileName);
        return match.Success && DateTime.TryParseExact(match.Groups[1].Value, "yy_MM_dd_HH_mm_ss", CultureInfo.InvariantCulture, DateTimeStyles.None, out var stamp)
            ? stamp
            : null;
    }

    private string AsideName(string reason) =>
        Path.Combine(DataFolder, SaveFileName + "_" + reason + BackupStamp(Scene.Platform.WallClock.LocalNow()) + SaveFileBackupExtension);

    private bool SetDamagedSaveAside()
    {
        if (!File.Exists(MainFilePath))
        {
            return true;
        }

        var aside = AsideName("damaged");
        try
        {
            File.Move(MainFilePath, aside, overwrite: false);
            Log.Info("The damaged save was kept as " + aside + ".");
            return true;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            // Better a copy left behind than a damaged file lost to the next save.
            try
            {
                File.Copy(MainFilePath, aside + SaveFileTempExtension, overwrite: true);
                Log.Warning("Could not rename the damaged save; copied it to " + aside + SaveFileTempExtension + ": " + ex.Message);
                return true;
            }
            catch (Exception copyError) when (copyError is IOException or UnauthorizedAccessException)
            {
                Log.Error(SET_ASIDE_ERROR + " " + copyError.Message);
                return false;
            }
        }
    }

    private void KeepOtherVersion(JsonObject document)
    {
        var aside = AsideName("version" + SaveFile.Version(document).ToString(CultureInfo.InvariantCulture));
        try
        {
            File.Copy(MainFilePath, aside, overwrite: false);
            Log.Info("A save of another version was kept as " + aside + ".");
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            Log.Warning("Could not keep the save of another version: " + ex.Message);
        }
    }

    private IEnumerable<object?> SaveGameDeferredRoutine(float delay)
    {
        yield return null;
        yield return new WaitSeconds(delay);
        yield return null;
        SaveGame();
    }

    private IEnumerable<object?> RatingPromptRoutine(float delay)
    {
        yield return new WaitSeconds(delay);

        // No store review service is wired on this platform yet; the request is noted.
        Log.Info("Rating prompt requested.");
    }

    private IEnumerable<object?> LoadGameStagedRoutine()
    {
        loadRoutineRunning = true;
        try
        {
            Loading?.SetState(EnumLoadingState.None);
            Loading?.SetLoadingScreen(true);
            foreach (var wait in LoadGame())
            {
                yield return wait;
            }

            if (!LoadGameLoadedSomething)
            {
                StartNewGame();
            }
        }
        finally
        {
            loadRoutineRunning = false;
        }

        if (IsRunning)
        {
            Loading?.GoOnline();
        }
        else
        {
            // A failed load: the error dialog stays, the clock stays stopped and nothing replays.
            Loading?.SetLoadingScreen(false);
        }
    }

    /// <summary>The load of the main file over frames; see the class summary for what is never overwritten.</summary>
    private IEnumerable<object?> LoadGame()
    {
        LoadFromJsonException = null;
        loadFailed = false;
        if (!File.Exists(MainFilePath) && File.Exists(TempFilePath))
        {
            // A save was cut off between removing the main file and renaming the new one.
            File.Copy(TempFilePath, MainFilePath);
        }

        if (!File.Exists(MainFilePath))
        {
            SetRunning(valid: false, loading: false);
            LoadGameLoadedSomething = false;
            yield break;
        }

        yield return null;
        Loading?.SetState(EnumLoadingState.LoadJSON);
        var parse = JsonExtensions.LoadFromTextFileAsync(MainFilePath);
        while (!parse.IsCompleted)
        {
            yield return null;
        }

        if (!parse.IsCompletedSuccessfully)
        {
            Fail(parse.Exception?.GetBaseException() ?? new SaveFileException("the save could not be read", MainFilePath));
            yield break;
        }

        var document = parse.Result;
        yield return null;
        if (!SaveFile.IsAcceptable(document))
        {
            if (document.Count > 0)
            {
                KeepOtherVersion(document);
            }

            LoadGameLoadedSomething = false;
            yield break;
        }

        foreach (var wait in LoadFromJsonStaged(document))
        {
            yield return wait;
        }

        if (LoadFromJsonException is { } error)
        {
            Fail(error is SaveFileException saveError ? saveError.InFile(MainFilePath) : error);
            yield break;
        }

        Loading?.SetState(EnumLoadingState.Backup);
        if (GameTimeManager.Instance?.OfflinceSinceLastDay == true)
        {
            BackupGame();
        }

        LoadGameLoadedSomething = true;
        yield return null;
    }

    private void Fail(Exception error)
    {
        LoadFromJsonException = error;
        LogLoadingError(error);
        loadFailed = true;
        IsSaveFileValid = false;
        LoadGameLoadedSomething = true;
        SyncClock();
    }

    private IEnumerable<object?> LoadFromJsonStaged(JsonObject json)
    {
        SetRunning(valid: false, loading: true);
        try
        {
            RatingPromptWasShown = json.AsValue(SaveFile.KEY_RATING_PROMPT, false);
        }
        catch (Exception ex)
        {
            LoadFromJsonException = ex;
            yield break;
        }

        if (!LoadStep(json, EnumLoadingState.AscensionManager, AscensionManager.Instance, SaveFile.KEY_ASCENSION))
        {
            yield break;
        }

        yield return null;
        if (!LoadStep(json, EnumLoadingState.GameTimeManager, GameTimeManager.Instance, SaveFile.KEY_TIME))
        {
            yield break;
        }

        yield return null;
        if (IslandManager.Instance is { } islands)
        {
            var record = RecordOf(json, SaveFile.KEY_ISLANDS, out var recordError);
            if (recordError is not null)
            {
                LoadFromJsonException = recordError;
                yield break;
            }

            using var stages = islands.LoadFromJsonStaged(record!).GetEnumerator();
            for (var stage = 0; ; stage++)
            {
                Loading?.SetState(EnumLoadingState.IslandManager, Math.Max(1, stage));
                bool more;
                try
                {
                    more = stages.MoveNext();
                }
                catch (Exception ex)
                {
                    LoadFromJsonException = ex;
                    yield break;
                }

                if (!more)
                {
                    break;
                }

                yield return null;
            }
        }

        foreach (var (step, key) in new[]
        {
            (EnumLoadingState.RouteManager, SaveFile.KEY_ROUTES),
            (EnumLoadingState.ShipManager, SaveFile.KEY_SHIPS),
            (EnumLoadingState.ResourceManager, SaveFile.KEY_RESOURCES),
            (EnumLoadingState.PopulationManager, SaveFile.KEY_POPULATION),
            (EnumLoadingState.NotificationManager, SaveFile.KEY_NOTIFICATIONS),
            (EnumLoadingState.TutorialManager, SaveFile.KEY_TUTORIAL),
            (EnumLoadingState.StatisticsManager, SaveFile.KEY_STATISTICS),
        })
        {
            var manager = key switch
            {
                SaveFile.KEY_RESOURCES => GlobalResourceManager.Instance,
                SaveFile.KEY_POPULATION => PopulationManager.Instance ?? laterRecords.For(key),
                _ => laterRecords.For(key),
            };
            if (!LoadStep(json, step, manager, key))
            {
                yield break;
            }

            yield return null;
        }

        SetRunning(valid: true, loading: false);
    }

    private bool LoadStep(JsonObject json, EnumLoadingState step, IJsonSerializableObject? manager, string key)
    {
        Loading?.SetState(step);
        return manager is null || LoadManager(json, manager, key);
    }

    /// <summary>Loads the record under <paramref name="uid"/> into the manager; an error is kept and the answer is false.</summary>
    public bool LoadManager(JsonObject json, IJsonSerializableObject manager, string uid)
    {
        ArgumentNullException.ThrowIfNull(json);
        ArgumentNullException.ThrowIfNull(manager);
        var record = RecordOf(json, uid, out var error);
        if (error is null)
        {
            try
            {
                manager.LoadFromJson(record!);
                return true;
            }
            catch (Exception ex)
            {
                error = ex;
            }
        }

        LoadFromJsonException = error;
        return false;
    }

    private static JsonObject? RecordOf(JsonObject json, string key, out Exception? error)
    {
        error = null;
        if (!json.TryGetPropertyValue(key, out var node) || node is null)
        {
            return [];
        }

        if (node is JsonObject record)
        {
            return record;
        }

        error = new SaveFileException(key + " must be an object", location: node.GetPath());
        return null;
    }

    private IEnumerable<object?> ImportSaveGameStaged(string? filename)
    {
        if (string.IsNullOrWhiteSpace(filename) || IsBusy || !(IsRunning || loadFailed))
        {
            yield break;
        }

        if (RefusedImportPath(filename) is { } refusal)
        {
            ShowImportError(refusal);
            yield break;
        }

        // The game stands still while it is replaced: no tick, no save, and the safety copy is
        // exactly the game that comes back if the import fails.
        importing = true;
        var wasLoading = IsLoadingGame;
        var replaced = false;
        IsLoadingGame = true;
        SyncClock();
        try
        {
            yield return null;

            // The picked file is read, parsed and checked before anything of ours is touched.
            var path = Path.GetFullPath(filename);
            var read = Task.Run(() =>
            {
                var bytes = File.ReadAllBytes(path);
                return (Bytes: bytes, Document: JsonExtensions.Parse(bytes, path));
            });
            while (!read.IsCompleted)
            {
                yield return null;
            }

            if (!read.IsCompletedSuccessfully)
            {
                var error = read.Exception?.GetBaseException();
                ShowImportError(error is SaveFileException ? error.Message : "cannot read " + path + ": " + error?.Message);
                yield break;
            }

            var (importedBytes, document) = read.Result;
            if (!SaveFile.IsAcceptable(document))
            {
                ShowImportError(document.Count == 0
                    ? path + " holds no game."
                    : path + " is a save of version " + SaveFile.Version(document).ToString(CultureInfo.InvariantCulture) + ", not " + SaveFileVersion.ToString(CultureInfo.InvariantCulture) + ".");
                yield break;
            }

            var hadGame = IsSaveFileValid;
            if (hadGame)
            {
                // The running game, kept under its own name until the imported one has saved once.
                try
                {
                    WriteRecord(SafetyCopyPath, SafetyCopyPath + SaveFileTempExtension);
                }
                catch (Exception ex)
                {
                    ReportSaveError(ex);
                    yield break;
                }
            }
            else if (!SetDamagedSaveAside())
            {
                // Writing the import now would destroy the only copy of the damaged game.
                ErrorManager.Instance?.ShowError(SET_ASIDE_ERROR, append: true);
                yield break;
            }

            yield return null;
            if (!PreserveTimeOnImportSavegame)
            {
                GameTimeManager.Instance?.GoOffline();
            }

            try
            {
                WriteBytes(MainFilePath, TempFilePath, importedBytes);
                replaced = true;
            }
            catch (Exception ex)
            {
                ReportSaveError(ex);
                yield break;
            }

            Loading?.SetLoadingScreen(true);
            foreach (var wait in LoadGame())
            {
                yield return wait;
            }

            yield return null;
            if (!IsRunning && hadGame && File.Exists(SafetyCopyPath))
            {
                // The imported game failed part-way: the game before it comes back from its copy.
                WriteBytes(MainFilePath, TempFilePath, File.ReadAllBytes(SafetyCopyPath));
                foreach (var wait in LoadGame())
                {
                    yield return wait;
                }

                yield return null;
            }
            else if (!IsRunning && !loadFailed)
            {
                StartNewGame();
            }
        }
        finally
        {
            importing = false;
            if (!replaced)
            {
                IsLoadingGame = wasLoading;
                SyncClock();
            }
        }

        if (!IsRunning)
        {
            Loading?.SetLoadingScreen(false);
        }
        else if (PreserveTimeOnImportSavegame)
        {
            // A clock left offline (the import replaced a damaged game) comes online with nothing owed.
            if (GameTimeManager.IsOffline && GameTimeManager.Instance is { } clock)
            {
                clock.OfflineSince = Scene.Platform.WallClock.LocalNow();
                clock.GoOnline();
            }

            Loading?.SetLoadingScreen(false);
        }
        else
        {
            Loading?.GoOnline();
        }
    }

    private string? RefusedImportPath(string filename)
    {
        string full;
        try
        {
            full = Path.GetFullPath(filename);
            if (File.ResolveLinkTarget(full, returnFinalTarget: true) is { } target)
            {
                full = target.FullName;
            }
        }
        catch (Exception ex) when (ex is IOException or ArgumentException or UnauthorizedAccessException or NotSupportedException)
        {
            return "cannot use " + filename + ": " + ex.Message;
        }

        if (!File.Exists(full))
        {
            return full + " does not exist.";
        }

        var comparison = OperatingSystem.IsWindows() || OperatingSystem.IsMacOS() ? StringComparison.OrdinalIgnoreCase : StringComparison.Ordinal;
        foreach (var own in new[] { MainFilePath, TempFilePath, SafetyCopyPath, SafetyCopyPath + SaveFileTempExtension })
        {
            if (string.Equals(Path.GetFullPath(own), full, comparison))
            {
                return full + " is one of the game's own files and cannot be imported.";
            }
        }

        return null;
    }

    private static void ShowImportError(string message)
    {
        Log.Error("Error on importing game! " + message);
        Attempt(() => ErrorManager.Instance?.ShowError("Error on importing game!\n\n" + message));
    }

    [GeneratedRegex(@"^SaveData_(\d{2}_\d{2}_\d{2}_\d{2}_\d{2}_\d{2})\.bak$", RegexOptions.CultureInvariant)]
    private static partial Regex BackupNamePattern();

    private sealed class ClassLevel
    {
        public bool IsSaveFileValid;
        public bool IsLoadingGame;
        public bool IsQuitting;
    }

    private sealed class WaitSeconds(float seconds)
    {
        public float Remaining { get; set; } = seconds;
    }

    private sealed class Routine(IEnumerator<object?> body, bool isDeferredSave)
    {
        private object? waiting;

        public bool IsDeferredSave { get; } = isDeferredSave;

        /// <summary>Advances one frame; false once the routine has ended.</summary>
        public bool Step(float deltaTime)
        {
            if (waiting is WaitSeconds wait)
            {
                wait.Remaining -= deltaTime;
                if (wait.Remaining > 0)
                {
                    return true;
                }
            }

            try
            {
                if (!body.MoveNext())
                {
                    body.Dispose();
                    return false;
                }

                waiting = body.Current;
                return true;
            }
            catch (Exception ex)
            {
                ErrorReports.Report(ex, "Game routine");
                body.Dispose();
                return false;
            }
        }
    }
}
