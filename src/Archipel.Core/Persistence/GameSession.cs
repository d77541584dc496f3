using Archipel.Time;

namespace Archipel.Persistence;

/// <summary>
/// Where the game's life cycle stands, shared by the lifecycle facade, the staged load and the
/// import. It lives in the scene's class state, so the static questions (is a game running, is
/// the app quitting) still answer once the facade itself is gone.
/// </summary>
internal sealed class GameSession
{
    private GameTimeManager? clock;

    /// <summary>True once a game is loaded or started and may be saved.</summary>
    public bool IsSaveFileValid { get; set; }

    /// <summary>True while a staged load reads the records (and after one failed).</summary>
    public bool IsLoadingGame { get; set; }

    public bool IsQuitting { get; set; }

    /// <summary>True while the main file failed to load and is kept untouched.</summary>
    public bool LoadFailed { get; set; }

    public bool Importing { get; set; }

    public bool LoadRoutineRunning { get; set; }

    /// <summary>True when the last load found a save (loaded, or failed with an error).</summary>
    public bool LoadedSomething { get; set; }

    /// <summary>The error that ended the last staged load, if any.</summary>
    public Exception? LoadError { get; set; }

    /// <summary>True while a save reads the game on a worker: the clock holds its ticks meanwhile.</summary>
    public bool HoldsForSave { get; set; }

    public bool IsRunning => IsSaveFileValid && !IsLoadingGame;

    public bool IsBusy => LoadRoutineRunning || Importing;

    /// <summary>The clock that ticks only while a game runs; set once by the facade that owns this session.</summary>
    public void Bind(GameTimeManager gameClock)
    {
        clock = gameClock;
        SyncClock();
    }

    public void SetRunning(bool valid, bool loading)
    {
        IsSaveFileValid = valid;
        IsLoadingGame = loading;
        SyncClock();
    }

    public void HoldForSave(bool hold)
    {
        HoldsForSave = hold;
        SyncClock();
    }

    public void SyncClock()
    {
        if (clock is not null)
        {
            clock.IsGameRunning = IsRunning && !HoldsForSave;
        }
    }
}
