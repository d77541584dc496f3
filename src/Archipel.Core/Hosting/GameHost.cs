using Archipel.Archipelago;
using Archipel.Content;
using Archipel.Foundation;
using Archipel.Persistence;
using Archipel.Platform;
using Archipel.Platform.Headless;
using Archipel.Production;
using Archipel.Time;
using Archipel.World;

namespace Archipel.Hosting;

/// <summary>
/// A whole game without a window: the same managers the window runs, on headless services with a
/// fake wall clock and real time. It starts (loading the data folder's save or starting a new
/// game), runs frames, advances game time online at full speed, takes player actions through the
/// managers the interface calls, saves, goes offline and comes back after a faked absence.
/// </summary>
public sealed class GameHost : IDisposable
{
    /// <summary>One frame of a 60 Hz window.</summary>
    public const float FRAME_SECONDS = 1f / 60;

    /// <summary>
    /// How long <see cref="RunUntilSettled"/> waits. Bounded by time, never by frames: headless
    /// frames are so short that a large save's parse on its worker outlasts any count of them, and
    /// more so on a busy machine.
    /// </summary>
    internal TimeSpan SettleTimeLimit { get; set; } = TimeSpan.FromMinutes(2);

    private bool disposed;

    /// <summary>A host on <paramref name="dataFolder"/>; nothing runs until <see cref="Start"/>.</summary>
    public GameHost(
        string dataFolder,
        int seed = 12345,
        DateTime? startUtc = null,
        string? contentFolder = null,
        IPreferences? preferences = null,
        ISaveFileLayer? files = null,
        ContentDatabase? content = null,
        ILog? log = null)
    {
        WallClock = new FakeWallClock(startUtc ?? HeadlessPlatform.DefaultStart);
        RealTime = new FakeRealTime();
        Log = log ?? new MemoryLog();
        Platform = HeadlessPlatform.Create(
            dataFolder: dataFolder,
            seed: seed,
            wallClock: WallClock,
            realTime: RealTime,
            preferences: preferences ?? new MemoryPreferences(),
            log: Log,
            contentFolder: contentFolder);
        Scene = new Scene(Platform);
        try
        {
            Game = GameComposition.Compose(new GameDevices { Device = Device, Files = files, Content = content });
        }
        catch
        {
            Scene.Dispose();
            throw;
        }
    }

    public Scene Scene { get; }

    public PlatformServices Platform { get; }

    public FakeWallClock WallClock { get; }

    public FakeRealTime RealTime { get; }

    public ILog Log { get; }

    public HeadlessGameDevice Device { get; } = new();

    public GameManager Game { get; }

    // The managers of the scene now current, like the game's own code reads them: a host that was
    // closed and replaced by the app started again answers with the new game's.
    public LoadingManager Loading => LoadingManager.Require;

    public GameTimeManager Clock => GameTimeManager.Require;

    public IslandManager Islands => IslandManager.Require;

    public GameEntityPrefabManager Prefabs => GameEntityPrefabManager.Require;

    public ConstructionManager Construction => ConstructionManager.Require;

    public Island ActiveIsland => Islands.ActiveIsland ?? throw new InvalidOperationException("No island is active.");

    public int Frames { get; private set; }

    /// <summary>Starts the scene and runs frames until the load (or new game) and the return online are done.</summary>
    public GameHost Start()
    {
        Scene.Start();
        RunUntilSettled();
        return this;
    }

    /// <summary>One frame of <paramref name="deltaTime"/> seconds of real time.</summary>
    public void Frame(float deltaTime = FRAME_SECONDS)
    {
        RealTime.Advance(deltaTime);
        Frames++;
        Scene.Update(deltaTime);
    }

    /// <summary>Runs frames until no load, import, return online, deferred save or save on the worker is under way; returns the frames run.</summary>
    public int RunUntilSettled()
    {
        var start = Frames;
        var waited = System.Diagnostics.Stopwatch.StartNew();
        while (Game.IsBusy || Loading.IsGoingOnline || Game.PendingDeferredSaves > 0 || Game.IsSaving)
        {
            if (waited.Elapsed >= SettleTimeLimit)
            {
                throw new TimeoutException("The game did not settle within " + SettleTimeLimit.TotalSeconds.ToString("0.#", System.Globalization.CultureInfo.InvariantCulture) + " s: a load, a return online or a save was still under way.");
            }

            Frame();
        }

        return Frames - start;
    }

    /// <summary>
    /// Plays <paramref name="gameSeconds"/> online, tick by tick at full speed; the wall clock moves
    /// with the game so a later absence is measured from the right moment.
    /// </summary>
    public void AdvanceOnline(double gameSeconds)
    {
        if (!GameManager.IsRunning || GameTimeManager.IsOffline)
        {
            throw new InvalidOperationException("The game is not running online.");
        }

        var ticks = (long)Math.Round(gameSeconds * GameTimeManager.TICKS_PER_SECOND);
        var tick = TimeSpan.FromSeconds(1.0 / GameTimeManager.TICKS_PER_SECOND);
        var clock = Clock;
        for (var i = 0L; i < ticks; i++)
        {
            WallClock.Advance(tick);
            clock.ProcessOnlineTick();
        }
    }

    /// <summary>Places a building on the active island without the construction rules or payment, saved half a second later.</summary>
    public GameEntity? Build(string identifier, GridCoordinate at)
    {
        var prefab = Prefabs.GetGameEntityPrefab(identifier);
        var entity = ActiveIsland.Build(ActiveIsland.GetField(at), prefab);
        Game.RequestSave(0.5f);
        return entity;
    }

    /// <summary>A player's construction through the construction dialog's manager: its rules, its payment and its deferred save.</summary>
    public BuildReport Construct(string identifier, GridCoordinate at)
    {
        var prefab = Prefabs.GetGameEntityPrefab(identifier);
        var refusal = Construction.BeginConstruction(prefab, ActiveIsland.GetField(at));
        return refusal == EnumConstructionRefusal.None ? Construction.ExecuteBuild() : new BuildReport(refusal, [], 0, 0);
    }

    /// <summary>Saves now and waits until the file is written, also when saves run on the worker.</summary>
    public void Save()
    {
        Game.SaveGame();
        Game.FinishPendingSave();
    }

    /// <summary>The app goes to the background: the clock goes offline and the game is saved.</summary>
    public void Pause() => Scene.ApplicationPause(true);

    /// <summary>The app comes back: the time away is replayed over frames until the clock is online.</summary>
    public void Resume()
    {
        Scene.ApplicationPause(false);
        RunUntilSettled();
    }

    /// <summary>Pauses, lets <paramref name="absence"/> pass on the wall clock, and resumes.</summary>
    public void ComeBackAfter(TimeSpan absence)
    {
        Pause();
        WallClock.Advance(absence);
        Resume();
    }

    /// <summary>The app quits: the clock goes offline and the game is saved.</summary>
    public void Quit() => Scene.ApplicationQuit();

    /// <summary>The main save file's bytes; empty when there is none.</summary>
    public byte[] SavedBytes()
    {
        // A save still on the worker is part of what was saved.
        Game.FinishPendingSave();
        return File.Exists(Game.MainFilePath) ? File.ReadAllBytes(Game.MainFilePath) : [];
    }

    public void Dispose()
    {
        if (disposed)
        {
            return;
        }

        disposed = true;
        Scene.Dispose();
    }
}
