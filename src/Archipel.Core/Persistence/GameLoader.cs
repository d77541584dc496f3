using System.Text.Json.Nodes;
using Archipel.Archipelago;
using Archipel.Economy;
using Archipel.Platform;
using Archipel.Population;
using Archipel.Shipping;
using Archipel.Time;
using Archipel.Ui.Notifications;

namespace Archipel.Persistence;

/// <summary>
/// The staged load of the main file behind the loading screen: one manager's record (or the
/// slices of the islands that fit in the frame's budget) per frame, in
/// <see cref="SaveFile.ReadOrder"/>, then the day's backup, written off the frame. A file that
/// fails to load stops the game with its error and is never written over (see
/// <see cref="GameManager"/>); a file of another version is copied aside and a new game starts.
/// </summary>
internal sealed class GameLoader
{
    private readonly GameSession session;
    private readonly SaveStore store;
    private readonly GameErrors errors;
    private readonly LoadingManager loading;
    private readonly GameTimeManager clock;
    private readonly AscensionManager ascension;
    private readonly IslandManager islands;
    private readonly GlobalResourceManager resources;
    private readonly PopulationManager population;
    private readonly NotificationManager notifications;
    private readonly ShipManager ships;
    private readonly LaterRecords laterRecords;
    private readonly SupportActions support;
    private readonly IRealTime realTime;

    public GameLoader(GameSession session, SaveStore store, GameErrors errors, LaterRecords laterRecords, SupportActions support, NotificationManager notifications, ShipManager ships)
    {
        this.notifications = notifications;
        this.ships = ships;
        this.session = session;
        this.store = store;
        this.errors = errors;
        this.laterRecords = laterRecords;
        this.support = support;
        loading = LoadingManager.Require;
        clock = GameTimeManager.Require;
        ascension = AscensionManager.Require;
        islands = IslandManager.Require;
        resources = GlobalResourceManager.Require;
        population = PopulationManager.Require;
        realTime = Scene.Require.Platform.RealTime;
    }

    /// <summary>The load of the main file (or a new game when there is none) and then the return online.</summary>
    public IEnumerable<object?> LoadStaged(Func<bool> startNewGame)
    {
        session.LoadRoutineRunning = true;
        try
        {
            loading.SetState(EnumLoadingState.None);
            loading.SetLoadingScreen(true);
            // Events of one tick fire in the order they had when the game was saved, not in the
            // order their records were read. The queue is put back in that order in the frame the
            // last record is read, not in the next, where the interface takes its first look at
            // the loaded islands (the map's cost on a large island).
            foreach (var wait in Load(recordsLoaded: clock.RestoreLoadedOrder))
            {
                yield return wait;
            }

            if (!session.LoadedSomething)
            {
                startNewGame();
            }
        }
        finally
        {
            session.LoadRoutineRunning = false;
        }

        if (session.IsRunning)
        {
            loading.GoOnline();
        }
        else
        {
            // A failed load: the error dialog stays, the clock stays stopped and nothing replays.
            loading.SetLoadingScreen(false);
        }
    }

    /// <summary>
    /// The load of the main file over frames, without going online; <paramref name="recordsLoaded"/>
    /// runs once every record is in, before the day's backup.
    /// </summary>
    public IEnumerable<object?> Load(Action? recordsLoaded = null)
    {
        session.LoadError = null;
        session.LoadFailed = false;
        if (RecoverCutOffSave() is { } stranded)
        {
            Fail(stranded);
            yield break;
        }

        if (Directory.Exists(store.MainFilePath))
        {
            // Every save would fail on it; the player must see why rather than play a game that
            // is never kept.
            Fail(new SaveFileException("there is a folder where the save file should be; move it away to play", store.MainFilePath));
            yield break;
        }

        if (!File.Exists(store.MainFilePath))
        {
            session.SetRunning(valid: false, loading: false);
            session.LoadedSomething = false;
            yield break;
        }

        yield return null;
        loading.SetState(EnumLoadingState.LoadJSON);
        var parse = ParsedSave.ReadAsync(store.MainFilePath);
        while (!parse.IsCompleted)
        {
            yield return null;
        }

        if (!parse.IsCompletedSuccessfully)
        {
            Fail(parse.Exception?.GetBaseException() ?? new SaveFileException("the save could not be read", store.MainFilePath));
            yield break;
        }

        var parsed = parse.Result;
        var document = parsed.Document;
        yield return null;
        if (!SaveFile.IsAcceptable(document))
        {
            // The new game's first save will go over the file: what it held is kept beside it,
            // even when it holds nothing a game could be made of.
            if (document.Count > 0)
            {
                store.KeepOtherVersion(SaveFile.Version(document));
            }
            else
            {
                store.KeepEmptySave();
            }

            session.LoadedSomething = false;
            yield break;
        }

        foreach (var wait in LoadRecords(parsed))
        {
            yield return wait;
        }

        if (session.LoadError is { } error)
        {
            Fail(error is SaveFileException saveError ? saveError.InFile(store.MainFilePath) : error);
            yield break;
        }

        recordsLoaded?.Invoke();
        loading.SetState(EnumLoadingState.Backup);
        if (clock.OfflinceSinceLastDay && session.IsSaveFileValid)
        {
            // The file just read holds the game as it now stands, so it is the day's backup; the
            // screen keeps drawing while a worker writes it.
            var backup = store.WriteBackupAsync(parsed.Bytes);
            while (!backup.IsCompleted)
            {
                yield return null;
            }

            store.FinishBackup(backup);
        }

        session.LoadedSomething = true;
        yield return null;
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

        session.LoadError = error;
        return false;
    }

    // A yield cannot sit in a try with a catch, so the load asks here.
    private SaveFileException? RecoverCutOffSave()
    {
        try
        {
            store.RecoverCutOffSave();
            return null;
        }
        catch (SaveFileException ex)
        {
            return ex;
        }
    }

    private void Fail(Exception error)
    {
        session.LoadError = error;
        errors.LoadFailed(error);
        session.LoadFailed = true;
        session.IsSaveFileValid = false;
        session.LoadedSomething = true;
        session.SyncClock();
    }

    private IEnumerable<object?> LoadRecords(ParsedSave parsed)
    {
        var json = parsed.Document;
        session.SetRunning(valid: false, loading: true);
        try
        {
            support.RatingPromptWasShown = json.AsValue(SaveFile.KEY_RATING_PROMPT, false);
        }
        catch (Exception ex)
        {
            session.LoadError = ex;
            yield break;
        }

        if (!LoadStep(json, EnumLoadingState.AscensionManager, ascension, SaveFile.KEY_ASCENSION))
        {
            yield break;
        }

        yield return null;
        if (!LoadStep(json, EnumLoadingState.GameTimeManager, clock, SaveFile.KEY_TIME))
        {
            yield break;
        }

        yield return null;
        var record = RecordOf(json, SaveFile.KEY_ISLANDS, out var recordError);
        if (recordError is not null)
        {
            session.LoadError = recordError;
            yield break;
        }

        // The islands' steps are small; a frame takes as many as fit in the loading screen's
        // budget, and waits for the worker when it reaches an island not yet built.
        loading.SetState(EnumLoadingState.IslandManager, 1);
        using (var stages = islands.LoadFromJsonStaged(record!, parsed.IsIslandBuilt).GetEnumerator())
        {
            while (true)
            {
                var frameStart = realTime.Seconds;
                bool more;
                try
                {
                    do
                    {
                        more = stages.MoveNext();
                    }
                    while (more
                        && parsed.IsIslandBuilt(stages.Current - 1)
                        && (realTime.Seconds - frameStart) * 1000 < loading.FrameBudgetMilliseconds);
                }
                catch (Exception ex)
                {
                    session.LoadError = ex;
                    yield break;
                }

                if (!more)
                {
                    parsed.ReleaseIslandsBefore(int.MaxValue);
                    break;
                }

                parsed.ReleaseIslandsBefore(stages.Current - 1);
                loading.SetState(EnumLoadingState.IslandManager, Math.Max(1, stages.Current));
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
            IJsonSerializableObject manager = key switch
            {
                SaveFile.KEY_RESOURCES => resources,
                SaveFile.KEY_POPULATION => population,
                SaveFile.KEY_NOTIFICATIONS => notifications,
                SaveFile.KEY_ROUTES => ships.Routes,
                SaveFile.KEY_SHIPS => ships,
                _ => laterRecords.For(key),
            };
            if (!LoadStep(json, step, manager, key))
            {
                yield break;
            }

            yield return null;
        }

        session.SetRunning(valid: true, loading: false);
    }

    private bool LoadStep(JsonObject json, EnumLoadingState step, IJsonSerializableObject manager, string key)
    {
        loading.SetState(step);
        return LoadManager(json, manager, key);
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
}
