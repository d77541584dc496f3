using System.Text.Json;
using System.Text.Json.Nodes;
using Archipel.Archipelago;
using Archipel.Content;
using Archipel.Economy;
using Archipel.Persistence;
using Archipel.Platform;
using Archipel.World;

namespace Archipel.Time;

/// <summary>
/// A component that works on the game clock: execute, wait a cooldown, execute again. A component
/// that cannot work answers false from <see cref="OnExecute"/> and sleeps until a change it listens
/// to calls <see cref="WakeUp"/>, so idle buildings leave nothing in the event queue.
/// </summary>
public abstract class GameTimeComponent : GameComponent, IValidatedContent, IClockTarget
{
    private float authoredCooldown = 1f;
    private Action? offlineFinishedHandler;
    private GameTimeManager? clock;

    // The own buffer whose changes wake the component, while it listens (WakeOnOwnStorage).
    private InternalStorage? wakingStorage;

    // The callback of every execution this component schedules, made once.
    private Action? executeHandler;

    // The event of the last execution, which the next schedule takes again instead of a new one
    // (sleeping and waking would otherwise allocate one per wake-up).
    private GameTimeEvent? spent;

    /// <summary>Seconds between executions; authored, or set by the game when <see cref="CooldownIsDynamic"/>.</summary>
    public float Cooldown { get; set; } = 1f;

    /// <summary>The game sets and saves the cooldown; such a component does not start on its own when created.</summary>
    public bool CooldownIsDynamic { get; init; }

    [ContentIgnore]
    public int LastExecutionTick { get; protected set; }

    // Where this component's pending execution is also kept as a bit, once a listener asked for it.
    private AwakeSet? awakeSet;
    private int awakeId = -1;
    private GameTimeEvent? execution;

    /// <summary>The pending execution; set exactly while it waits in the clock's queue.</summary>
    [ContentIgnore]
    public GameTimeEvent? Execution
    {
        get => execution;
        private set
        {
            execution = value;
            awakeSet?.Set(awakeId, value is not null);
        }
    }

    [ContentIgnore]
    public bool IsPaused { get; private set; }

    [ContentIgnore]
    public bool IsSubscribedToWakeUpEvents { get; private set; }

    /// <summary>The cooldown in whole ticks, rounded up in single precision and never below one tick.</summary>
    public int CooldownTicks => ToTicks(Cooldown);

    public int TicksSinceLastExecution => GameTimeManager.CurrentTick - LastExecutionTick;

    public float SecondsSinceLastExecution => TicksSinceLastExecution / (float)GameTimeManager.TICKS_PER_SECOND;

    public int TicksToNextExecution => CooldownTicks - TicksSinceLastExecution;

    public float SecondsToNextExecution =>
        ((CooldownTicks - TicksSinceLastExecution) / (float)GameTimeManager.TICKS_PER_SECOND) - GameTimeManager.SecondsToNextTick;

    public int NextExecutionAtTick => LastExecutionTick + CooldownTicks;

    /// <summary>How far the pending execution has come, 0 to 1; drives progress bars and growth sprites.</summary>
    public float ExecutionProgress =>
        Execution is null
            ? 0f
            : Math.Clamp((GameTimeManager.TickProgress + TicksSinceLastExecution) / CooldownTicks, 0f, 1f);

    public bool IsWaitingForExecution => Execution is not null;

    /// <summary>Converts seconds to whole ticks the way every cooldown does.</summary>
    public static int ToTicks(float seconds)
    {
        var ticks = MathF.Ceiling(seconds * GameTimeManager.TICKS_PER_SECOND);
        if (!(ticks >= 1f))
        {
            return 1;
        }

        return ticks >= int.MaxValue ? int.MaxValue : (int)ticks;
    }

    public override void ReadyInGrid(GridField field)
    {
        base.ReadyInGrid(field);
        SubscribeToWakeUpEvents();
    }

    /// <summary>Does one unit of work; true asks for the next execution one cooldown later, false sleeps.</summary>
    public abstract bool OnExecute();

    /// <summary>Called when the clock's replay of missed time is complete.</summary>
    public virtual void OnOfflineFinished()
    {
    }

    /// <summary>Schedules the next execution one cooldown after the last, unless paused, pending or not listening.</summary>
    public virtual void WakeUp()
    {
        // Mostly asked while already scheduled, which its own fields tell without a look at the island.
        if (IsPaused || Execution is not null || !IsSubscribedToWakeUpEvents)
        {
            return;
        }

        // While its island loads, every component restores its own saved schedule; neighbours
        // reappearing around it are not news and must not wake it.
        if (FieldIsland is { IsLoading: true })
        {
            return;
        }

        ExecuteAfterCooldown(false);
    }

    /// <summary>Starts listening for the changes that should wake this component; subclasses attach their handlers.</summary>
    public virtual void SubscribeToWakeUpEvents() => IsSubscribedToWakeUpEvents = true;

    public virtual void UnsubscribeFromWakeUpEvents() => IsSubscribedToWakeUpEvents = false;

    /// <summary>The building's own buffer, or none for a component not on a building that has one.</summary>
    protected InternalStorage? OwnBuffer => IsAttached ? SceneObject.GetComponent<InternalStorage>() : null;

    /// <summary>From now until <see cref="StopWakingOnOwnStorage"/>, every change of the building's own buffer wakes the component.</summary>
    protected void WakeOnOwnStorage()
    {
        wakingStorage = OwnBuffer;
        if (wakingStorage is not null)
        {
            wakingStorage.OnStorageChanged += WakeUp;
        }
    }

    protected void StopWakingOnOwnStorage()
    {
        if (wakingStorage is not null)
        {
            wakingStorage.OnStorageChanged -= WakeUp;
        }

        wakingStorage = null;
    }

    /// <summary>Schedules the execution at <paramref name="TriggersAtTick"/>, re-timing a pending one; nothing while paused.</summary>
    public void ExecuteAt(int TriggersAtTick)
    {
        if (IsPaused)
        {
            return;
        }

        var clock = Clock;
        if (Execution is { } pending)
        {
            clock.UpdateExecuteAt(pending, TriggersAtTick);
        }
        else if (spent is { IsQueued: false } again)
        {
            spent = null;
            Execution = clock.ExecuteAgainAt(again, TriggersAtTick);
        }
        else
        {
            var queued = clock.ExecuteAt(TriggersAtTick, executeHandler ??= Execute);
            queued.Target = this;
            Execution = queued;
        }
    }

    /// <summary>Schedules one cooldown after the last execution, optionally restarting the cooldown now.</summary>
    public void ExecuteAfterCooldown(bool RestartCooldown)
    {
        if (RestartCooldown)
        {
            LastExecutionTick = Clock.Now;
        }

        ExecuteAt(LastExecutionTick + CooldownTicks);
    }

    /// <summary>Sets a dynamic cooldown and schedules one such cooldown from now.</summary>
    public void ExecuteAfterCooldown(float cooldown)
    {
        Cooldown = cooldown;
        LastExecutionTick = Clock.Now;
        ExecuteAt(LastExecutionTick + CooldownTicks);
    }

    /// <summary>The callback of the scheduled event.</summary>
    public void Execute()
    {
        // Fired by the clock, the event has left the queue; called directly, it may still wait there.
        if (Execution is { IsQueued: false } fired && ReferenceEquals(fired.Callback, executeHandler))
        {
            spent = fired;
        }

        ClearExecution();
        var ok = OnExecute();
        var clock = Clock;
        LastExecutionTick = clock.Now;
        if (ok)
        {
            ExecuteAt(clock.Now + CooldownTicks);
        }
    }

    public void ClearExecution()
    {
        if (Execution is { } pending)
        {
            pending.IsActive = false;
            Execution = null;
        }
    }

    public void Pause()
    {
        if (IsPaused)
        {
            return;
        }

        IndicatorHandler?.Indicate(EnumIndicator.Paused, true);
        IsPaused = true;
        ClearExecution();
        OnPauseChanged();
    }

    /// <summary>Unpauses; a full cooldown restarts from now.</summary>
    public void Resume()
    {
        if (!IsPaused)
        {
            return;
        }

        IndicatorHandler?.Indicate(EnumIndicator.Paused, false);
        IsPaused = false;
        LastExecutionTick = Clock.Now;
        ExecuteAt(LastExecutionTick + CooldownTicks);
        OnPauseChanged();
    }

    /// <summary>Called after <see cref="Pause"/> or <see cref="Resume"/> changed <see cref="IsPaused"/>; not when a record is loaded.</summary>
    protected virtual void OnPauseChanged()
    {
    }

    public void SetPause(bool shouldBePaused)
    {
        if (shouldBePaused)
        {
            Pause();
        }
        else
        {
            Resume();
        }
    }

    /// <summary>The player's pause button.</summary>
    public void TogglePause()
    {
        SetPause(!IsPaused);
        if (IsPaused)
        {
            Achievements.AwardAchievement(EnumAchievement.construction_pause_building);
        }
    }

    // Record layout (inside the component's property of its entity record; subclasses append keys):
    //   "LastExecutionTick": int        required
    //   "IsPaused": bool                lenient (false)
    //   "IsWaitingForExecution": bool   required unless paused
    //   "Cooldown": float               only for a dynamic cooldown, and then required
    //   "QueueRank": int                while waiting: its place in the clock's queue; lenient
    // The due tick is not stored: it is LastExecutionTick + CooldownTicks in the restored tick count.
    public override void WriteAsJson(Utf8JsonWriter writer)
    {
        ArgumentNullException.ThrowIfNull(writer);
        writer.WriteNumber("LastExecutionTick", LastExecutionTick);
        writer.WriteBoolean("IsPaused", IsPaused);
        writer.WriteBoolean("IsWaitingForExecution", IsWaitingForExecution);
        if (Execution is { IsQueued: true } queued)
        {
            writer.WriteNumber("QueueRank", Clock.QueueRank(queued));
        }

        if (CooldownIsDynamic)
        {
            writer.WriteFloat("Cooldown", Cooldown);
        }
    }

    public override void LoadFromJson(JsonObject json)
    {
        ArgumentNullException.ThrowIfNull(json);
        var paused = json.AsValue("IsPaused", false);
        var cooldown = CooldownIsDynamic ? json.AsValue<float>("Cooldown") : Cooldown;
        var last = json.AsValue<int>("LastExecutionTick");
        var waiting = !paused && json.AsValue<bool>("IsWaitingForExecution");

        if (!(cooldown > 0f) || !float.IsFinite(cooldown))
        {
            // Such a value would reschedule at the same tick for ever.
            Log.Warning("Cooldown of " + ClassUID + " is " + cooldown.ToString(System.Globalization.CultureInfo.InvariantCulture)
                + ", using the authored " + authoredCooldown.ToString(System.Globalization.CultureInfo.InvariantCulture) + ".");
            cooldown = authoredCooldown;
        }

        IsPaused = paused;
        IndicatorHandler?.Indicate(EnumIndicator.Paused, paused);
        Cooldown = cooldown;
        LastExecutionTick = last;
        if (paused)
        {
            ClearExecution();
        }
        else if (waiting)
        {
            ExecuteAt(LastExecutionTick + CooldownTicks);
            if (Execution is { } restored && json.HasValue("QueueRank"))
            {
                restored.LoadRank = Math.Max(0, json.AsValue<int>("QueueRank"));
            }
        }
        else
        {
            ClearExecution();
        }
    }

    /// <summary>Authored rules of every timed component; subclasses add theirs after calling the base.</summary>
    public virtual void Validate(ContentValidation validation)
    {
        ArgumentNullException.ThrowIfNull(validation);
        if (!(Cooldown > 0f))
        {
            validation.Error(nameof(Cooldown), "must be above 0 seconds");
        }
    }

    protected override void Awake()
    {
        base.Awake();
        authoredCooldown = Cooldown > 0f && float.IsFinite(Cooldown) ? Cooldown : 1f;
        // Most kinds do nothing when the replay ends; a listener each would cost a delegate and a
        // slot per building on every load.
        if (HearsOfflineFinished(GetType()))
        {
            offlineFinishedHandler = OnOfflineFinished;
            GameTimeManager.OnOfflineFinished += offlineFinishedHandler;
        }

        if (!CooldownIsDynamic)
        {
            if (StartsWhenCreated)
            {
                ExecuteAfterCooldown(true);
            }
            else
            {
                LastExecutionTick = Clock.Now;
            }
        }
    }

    /// <summary>
    /// Whether a component with an authored cooldown schedules its first execution when created.
    /// One that starts idle answers false rather than scheduling and clearing at once, which would
    /// leave a cancelled event in the queue for every one made (every spot of every loaded field).
    /// </summary>
    protected virtual bool StartsWhenCreated => true;

    private static bool HearsOfflineFinished(Type type) =>
        OfflineFinishedOverrides.GetOrAdd(
            type,
            static t => t.GetMethod(nameof(OnOfflineFinished), Type.EmptyTypes)?.DeclaringType != typeof(GameTimeComponent));

    private static readonly System.Collections.Concurrent.ConcurrentDictionary<Type, bool> OfflineFinishedOverrides = new();

    protected override void OnDestroy()
    {
        if (IsSubscribedToWakeUpEvents && Scene.Current is { IsDisposing: false })
        {
            UnsubscribeFromWakeUpEvents();
        }

        ClearExecution();
        if (offlineFinishedHandler is not null && Scene.Current is not null)
        {
            GameTimeManager.OnOfflineFinished -= offlineFinishedHandler;
            offlineFinishedHandler = null;
        }

        base.OnDestroy();
    }

    /// <summary>This component's bit in the clock's set of those with an execution pending, kept up to date from now on.</summary>
    internal (AwakeSet Set, int Id) AwakeSlot
    {
        get
        {
            if (awakeSet is null)
            {
                var set = Clock.Awake;
                awakeId = set.Add(execution is not null);
                awakeSet = set;
            }

            return (awakeSet, awakeId);
        }
    }

    protected override void OnCloned(Component original, InstantiateMap map)
    {
        base.OnCloned(original, map);

        // The copy's bit is its own; the original's stays the original's.
        awakeSet = null;
        awakeId = -1;
        Execution = null;
        IsSubscribedToWakeUpEvents = false;
        offlineFinishedHandler = null;
        clock = null;
        wakingStorage = null;
        executeHandler = null;
        spent = null;
    }

    // Taken once: the clock is composed before any building and lives as long as the scene.
    private protected GameTimeManager Clock => clock ??= GameTimeManager.Require;
}
