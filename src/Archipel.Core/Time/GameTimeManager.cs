using System.Globalization;
using System.Text.Json;
using System.Text.Json.Nodes;
using Archipel.Foundation;
using Archipel.Persistence;
using Archipel.Platform;

namespace Archipel.Time;

/// <summary>
/// The game clock and its event queue. Online it ticks with real time, at most one tick per frame;
/// offline it stands still, and coming back replays the missed wall-clock time (capped) by jumping
/// from one event to the next.
/// <para>
/// The tick count, the tick timer, the mode and the two notifications belong to the class: they
/// live in the scene's class-level state, so a new game (a new instance) keeps them. The instance
/// caches that state at construction, which keeps the replay's hot path free of scene look-ups.
/// </para>
/// <para>
/// Runaway guard: a callback that keeps scheduling itself at the current tick would never let a
/// tick end. At most <see cref="MAX_EVENTS_PER_TICK"/> events fire within one tick; the due events
/// left over fire from the next tick on (online: the next frame's tick; replay: one tick later),
/// and one warning is logged for the tick that hit the cap.
/// </para>
/// <para>
/// Wall-clock differences are taken between UTC instants, so a daylight-saving change neither adds
/// nor loses an hour of replay.
/// </para>
/// </summary>
public sealed class GameTimeManager : Singleton<GameTimeManager>, IJsonSerializableObject
{
    public const int TICKS_PER_SECOND = 5;

    /// <summary>Events that may fire within a single tick before the rest wait for the next one.</summary>
    public const int MAX_EVENTS_PER_TICK = 100_000;

    private const float TickLength = 1f / TICKS_PER_SECOND;
    private const double SecondsPerDay = 86_400;

    private readonly ClassLevel clock;
    private readonly IWallClock wallClock;
    private DateTime? offlineSinceUtc;
    private int countedTick;
    private int firedInCountedTick;
    private bool replayCutByLimit;

    public GameTimeManager()
        : this(new CalendarEventQueue())
    {
    }

    // Lets benchmarks run the clock on either queue design.
    internal GameTimeManager(IGameTimeEventQueue waitingEvents)
    {
        WaitingEvents = waitingEvents;
        clock = Scene.ClassState<ClassLevel>();
        wallClock = Scene.Platform.WallClock;
        countedTick = clock.CurrentTick;
    }

    /// <summary>Ticks since the first game began; a new game does not reset it.</summary>
    public static int CurrentTick
    {
        get => State.CurrentTick;
        internal set => State.CurrentTick = value;
    }

    /// <summary>Real seconds accumulated toward the next online tick.</summary>
    public static float tickTimer
    {
        get => State.TickTimer;
        internal set => State.TickTimer = value;
    }

    /// <summary>True until a loaded game has finished replaying; presentation work skips itself while offline.</summary>
    public static bool IsOffline
    {
        get => State.IsOffline;
        internal set => State.IsOffline = value;
    }

    /// <summary>True during a frame in which an online tick was processed.</summary>
    public static bool Ticked
    {
        get => State.Ticked;
        internal set => State.Ticked = value;
    }

    /// <summary>Raised when the clock goes offline.</summary>
    public static event Action? OnOffline
    {
        add => State.OnOffline.Add(value);
        remove => State.OnOffline.Remove(value);
    }

    /// <summary>Raised when the replay of missed time is complete and the clock is online.</summary>
    public static event Action? OnOfflineFinished
    {
        add => State.OnOfflineFinished.Add(value);
        remove => State.OnOfflineFinished.Remove(value);
    }

    /// <summary>Seconds of real time until the next online tick.</summary>
    public static float SecondsToNextTick => MathF.Max(0f, TickLength - tickTimer);

    /// <summary>The fraction of the current tick already elapsed, for smooth animation.</summary>
    public static float TickProgress => MathF.Min(1f, tickTimer * TICKS_PER_SECOND);

    /// <summary>Cap on replayed time, in days.</summary>
    public int MAX_DAYS_OFFLINE { get; set; } = 7;

    /// <summary>
    /// Whether the game is running (a valid save is loaded and no load is in progress); online
    /// ticking happens only while it is. The game's life cycle drives it.
    /// </summary>
    public bool IsGameRunning { get; set; } = true;

    /// <summary>The local wall-clock moment from which missed time is counted; set while offline.</summary>
    public DateTime? OfflineSince
    {
        get => offlineSinceUtc is { } utc ? ToLocal(utc) : null;
        set => offlineSinceUtc = value is { } moment ? ToUtc(moment) : null;
    }

    internal IGameTimeEventQueue WaitingEvents { get; }

    // The queued events in order as last ranked for a save, and the queue's version then.
    private readonly List<GameTimeEvent> ranked = [];
    private int rankedVersion = -1;

    /// <summary>The runaway guard's cap; lowered by tests.</summary>
    internal int EventsPerTickLimit { get; set; } = MAX_EVENTS_PER_TICK;

    // The clock's values of the scene this thread last asked about: the tick is read on every
    // change of an island's balances, and a scene keeps the same values object for its lifetime.
    [ThreadStatic]
    private static Scene? stateScene;
    [ThreadStatic]
    private static ClassLevel? stateOfScene;

    private static ClassLevel State
    {
        get
        {
            var scene = Scene.Require;
            if (ReferenceEquals(scene, stateScene) && stateOfScene is { } known)
            {
                return known;
            }

            var state = scene.ClassState<ClassLevel>();
            stateScene = scene;
            stateOfScene = state;
            return state;
        }
    }

    /// <summary>Seconds of play until <paramref name="tick"/>, zero for a tick already passed.</summary>
    public static float RemainingSecondsToTick(int tick) =>
        MathF.Max(0f, (float)((long)tick - CurrentTick) / TICKS_PER_SECOND);

    /// <summary>The tick that lies <paramref name="seconds"/> of play ahead, rounded half to even.</summary>
    public static int TickAfterSeconds(float seconds) => CurrentTick + Helper.Round(TICKS_PER_SECOND * seconds);

    /// <summary>Schedules <paramref name="callback"/> at <paramref name="tick"/>; keep the event to re-time or cancel it.</summary>
    public GameTimeEvent ExecuteAt(int tick, Action callback)
    {
        var gameTimeEvent = new GameTimeEvent(tick, callback);
        WaitingEvents.Enqueue(gameTimeEvent);
        return gameTimeEvent;
    }

    /// <summary>
    /// Schedules an event that has fired (or was never queued) again, at <paramref name="tick"/> and
    /// active: it queues exactly as a new event with its callback would, without allocating one.
    /// </summary>
    internal GameTimeEvent ExecuteAgainAt(GameTimeEvent spent, int tick)
    {
        spent.IsActive = true;
        spent.Key = (long)tick << 32;
        WaitingEvents.Enqueue(spent);
        return spent;
    }

    /// <summary>The timed components with an execution pending, for listeners that only wake them.</summary>
    internal AwakeSet Awake { get; } = new();

    /// <summary>The same as <see cref="CurrentTick"/> for code that holds the manager, without looking the scene up.</summary>
    public int Now => clock.CurrentTick;

    /// <summary>The same as <see cref="IsOffline"/> for code that holds the manager, without looking the scene up.</summary>
    public bool IsOfflineNow => clock.IsOffline;

    /// <summary>Schedules <paramref name="callback"/> the given seconds of play from now.</summary>
    public GameTimeEvent ExecuteInSeconds(float seconds, Action callback) =>
        ExecuteAt(clock.CurrentTick + Helper.Round(TICKS_PER_SECOND * seconds), callback);

    /// <summary>
    /// The place of a queued event among the events of its tick (0 for the first), as a save records it.
    /// Events of one tick fire first in first out, and that order comes from the game's history,
    /// which a save does not hold otherwise: without it a loaded game would fire them in the order
    /// their records were read. Ranked once per state of the queue; a save's parallel writers may ask.
    /// </summary>
    internal int QueueRank(GameTimeEvent gameTimeEvent)
    {
        ArgumentNullException.ThrowIfNull(gameTimeEvent);
        lock (ranked)
        {
            if (rankedVersion != WaitingEvents.Version || ranked.Count == 0)
            {
                // Cancelled events wait in the queue until their tick but are never saved; ranking
                // only the live ones keeps the ranks a save writes the same after a load.
                ranked.Clear();
                WaitingEvents.CopyTo(ranked);
                ranked.RemoveAll(static e => !e.IsActive);
                ranked.Sort(static (a, b) => a.Key.CompareTo(b.Key));
                // Only the order among events of one tick matters, so the rank counts from the
                // first of its tick: a save of part of the world keeps its ranks.
                var first = 0;
                for (var i = 0; i < ranked.Count; i++)
                {
                    if (ranked[i].TriggersAtTick != ranked[first].TriggersAtTick)
                    {
                        first = i;
                    }

                    ranked[i].SaveRank = i - first;
                }

                rankedVersion = WaitingEvents.Version;
            }

            return gameTimeEvent.SaveRank;
        }
    }

    /// <summary>
    /// After a load, puts the queued events back in the order the save ranked them: by tick, then by
    /// saved rank, events without one after those with one in the order they were queued.
    /// </summary>
    internal void RestoreLoadedOrder()
    {
        var events = new List<GameTimeEvent>(WaitingEvents.Count);
        WaitingEvents.CopyTo(events);

        // A new game or a save without ranks: the queue is in its order already.
        if (!events.Exists(static e => e.LoadRank >= 0))
        {
            return;
        }

        // By tick, then saved rank, then the order the events were queued in.
        events.Clear();
        while (WaitingEvents.Count > 0)
        {
            events.Add(WaitingEvents.Dequeue());
        }

        // One sort of (tick and rank in one number, place in the queue): a large archipelago
        // queues a hundred thousand events, and this runs within one loading frame.
        var order = new (long TickAndRank, int Index)[events.Count];
        for (var i = 0; i < order.Length; i++)
        {
            var queued = events[i];
            var rank = queued.LoadRank < 0 ? int.MaxValue : queued.LoadRank;
            order[i] = (((long)queued.TriggersAtTick << 32) | (uint)rank, i);
        }

        Array.Sort(order);
        foreach (var (_, index) in order)
        {
            var queued = events[index];
            queued.LoadRank = -1;
            WaitingEvents.Enqueue(queued);
        }
    }

    /// <summary>Moves a still-queued event to another tick; it keeps its place among equal ticks.</summary>
    public void UpdateExecuteAt(GameTimeEvent gameTimeEvent, int tick)
    {
        ArgumentNullException.ThrowIfNull(gameTimeEvent);
        WaitingEvents.UpdatePriority(gameTimeEvent, tick);
    }

    public override void Update(float deltaTime)
    {
        if (!IsGameRunning || clock.IsOffline)
        {
            clock.Ticked = false;
            return;
        }

        clock.TickTimer += deltaTime;
        if (clock.TickTimer >= TickLength)
        {
            clock.TickTimer -= TickLength;
            ProcessOnlineTick();
            clock.Ticked = true;
        }
        else
        {
            clock.Ticked = false;
        }
    }

    /// <summary>Advances one tick and fires every event due by then.</summary>
    public void ProcessOnlineTick()
    {
        var tick = ++clock.CurrentTick;
        var queue = WaitingEvents;
        var fired = 0;
        var limit = EventsPerTickLimit;
        while (queue.Peek() is { } first)
        {
            if (!first.IsActive)
            {
                queue.Dequeue();
                continue;
            }

            if (first.TriggersAtTick > tick)
            {
                break;
            }

            if (fired >= limit)
            {
                // Overdue events come first next tick, so leaving them queued defers them by one.
                WarnRunaway(tick, limit);
                break;
            }

            queue.Dequeue();
            fired++;
            Fire(first);
        }
    }

    /// <summary>Stops the clock and remembers the wall-clock moment; does nothing when already offline.</summary>
    public void GoOffline()
    {
        if (clock.IsOffline)
        {
            return;
        }

        offlineSinceUtc = wallClock.UtcNow;
        clock.IsOffline = true;
        clock.OnOffline.Raise("GameTimeManager.OnOffline");
    }

    /// <summary>Ticks missed since <see cref="OfflineSince"/>, optionally capped at <see cref="MAX_DAYS_OFFLINE"/>.</summary>
    public int OfflineTicksToNow(bool capTime = true)
    {
        var seconds = OfflineSeconds(capTime);
        return (int)Math.Clamp(seconds * TICKS_PER_SECOND, 0, int.MaxValue);
    }

    /// <summary>The uncapped offline duration in seconds of play.</summary>
    public float OfflineSecondsToNow => (float)OfflineSeconds(capTime: false);

    /// <summary>
    /// Replays the missed time, at most <paramref name="max_processed_events"/> events per call, and
    /// goes online once nothing is owed. Returns the ticks replayed.
    /// </summary>
    public int GoOnline(int? max_processed_events = null)
    {
        if (!clock.IsOffline)
        {
            return 0;
        }

        var remaining = OfflineTicksToNow(capTime: true);
        var done = ProcessOfflineTicks(remaining, max_processed_events);
        if (done < remaining || (replayCutByLimit && HasDueEvent()))
        {
            // Cut short: owe the rest, and let the next call add the real time spent meanwhile.
            var owedSeconds = (double)(remaining - done) / TICKS_PER_SECOND;
            offlineSinceUtc = wallClock.UtcNow - TimeSpan.FromSeconds(owedSeconds);
            return done;
        }

        clock.IsOffline = false;
        offlineSinceUtc = null;
        clock.OnOfflineFinished.Raise("GameTimeManager.OnOfflineFinished");
        return done;
    }

    /// <summary>
    /// Replays <paramref name="remaining_offline_ticks"/> ticks event by event, stopping early after
    /// <paramref name="max_processed_events"/> events. Returns the ticks replayed.
    /// </summary>
    public int ProcessOfflineTicks(int remaining_offline_ticks, int? max_processed_events = null)
    {
        var remaining = Math.Max(remaining_offline_ticks, 0);
        var limit = max_processed_events ?? int.MaxValue;
        var perTickLimit = EventsPerTickLimit;
        var queue = WaitingEvents;
        var sum = 0;
        var processed = 0;
        replayCutByLimit = false;
        while (queue.Peek() is { } first)
        {
            if (!first.IsActive)
            {
                queue.Dequeue();
                continue;
            }

            var now = clock.CurrentTick;
            if (now != countedTick)
            {
                countedTick = now;
                firedInCountedTick = 0;
            }

            var jump = Math.Max((long)first.TriggersAtTick - now, 0);
            if (jump == 0 && firedInCountedTick >= perTickLimit)
            {
                WarnRunaway(now, perTickLimit);
                jump = 1;
            }

            if (jump > remaining)
            {
                break;
            }

            queue.Dequeue();
            var step = (int)jump;
            clock.CurrentTick = now + step;
            sum += step;
            remaining -= step;
            processed++;
            if (step != 0)
            {
                countedTick = clock.CurrentTick;
                firedInCountedTick = 0;
            }

            firedInCountedTick++;
            Fire(first);

            if (processed >= limit)
            {
                replayCutByLimit = true;
                return sum;
            }
        }

        clock.CurrentTick += remaining;
        return sum + remaining;
    }

    /// <summary>
    /// True when the clock has been away past midnight, or for six hours or more within the same
    /// day; the daily backup asks it.
    /// </summary>
    public bool OfflinceSinceLastDay
    {
        get
        {
            if (offlineSinceUtc is not { } since)
            {
                return false;
            }

            var nowUtc = wallClock.UtcNow;
            if (ToLocal(nowUtc).Date != ToLocal(since).Date)
            {
                return true;
            }

            // Total hours, not the hours component: a day with a daylight-saving change lasts 25 hours.
            return (nowUtc - since).TotalHours >= 6;
        }
    }

    /// <summary>Developer panel: replays <paramref name="duration"/> seconds of play at once.</summary>
    public void Cheat(int duration = 3600)
    {
        Log.Info("Cheat GameTimeManager activated!");
        var wasOffline = clock.IsOffline;
        clock.IsOffline = true;
        try
        {
            ProcessOfflineTicks((int)Math.Clamp((long)duration * TICKS_PER_SECOND, 0, int.MaxValue));
        }
        finally
        {
            // A cheat during a load must not cut the staged return short.
            clock.IsOffline = wasOffline;
        }
    }

    // Record layout (one JSON object):
    //   "current_tick": int   CurrentTick
    //   "offline_time": long  binary date-time, a local reading: OfflineSince while offline and
    //                         set, otherwise the wall-clock time of writing
    // Both keys are required.
    public void WriteAsJson(Utf8JsonWriter writer)
    {
        ArgumentNullException.ThrowIfNull(writer);
        var moment = clock.IsOffline && offlineSinceUtc is { } since ? since : wallClock.UtcNow;
        writer.WriteNumber("current_tick", clock.CurrentTick);
        writer.WriteNumber("offline_time", BinaryDateTime.FromUtcInstant(moment));
    }

    /// <summary>Reads the record; a missing or mistyped key fails the load and changes nothing.</summary>
    public void LoadFromJson(JsonObject json)
    {
        ArgumentNullException.ThrowIfNull(json);
        var tick = json.AsValue<int>("current_tick");

        // A week away must still fit in the tick count, with room for the cooldowns beyond it;
        // past that the replay would wrap below zero.
        const int room = 2 * 7 * 24 * 3600 * TICKS_PER_SECOND;
        if (tick < 0 || tick > int.MaxValue - room)
        {
            throw new SaveFileException("the tick " + tick + " is " + (tick < 0 ? "below zero" : "too close to the limit of the count to replay a week"), location: json["current_tick"]?.GetPath());
        }

        var stored = json.AsValue<long>("offline_time");
        DateTime since;
        try
        {
            since = BinaryDateTime.ToUtcInstant(stored, wallClock.LocalZone);
        }
        catch (FormatException ex)
        {
            throw new SaveFileException("value of offline_time is not a valid date-time", location: json["offline_time"]?.GetPath(), innerException: ex);
        }

        clock.CurrentTick = tick;
        offlineSinceUtc = since;
    }

    private static void Fire(GameTimeEvent gameTimeEvent)
    {
        try
        {
            if (gameTimeEvent.Target is { } target)
            {
                target.Execute();
            }
            else
            {
                gameTimeEvent.Callback();
            }
        }
        catch (Exception ex)
        {
            ErrorReports.Report(ex, "GameTimeEvent at tick " + gameTimeEvent.TriggersAtTick.ToString(CultureInfo.InvariantCulture));
        }
    }

    private static void WarnRunaway(int tick, int limit) =>
        Log.Warning("More than " + limit.ToString(CultureInfo.InvariantCulture) + " events due at tick "
            + tick.ToString(CultureInfo.InvariantCulture) + "; the rest wait for the next tick.");

    private bool HasDueEvent()
    {
        while (WaitingEvents.Peek() is { } first)
        {
            if (first.IsActive)
            {
                return first.TriggersAtTick <= clock.CurrentTick;
            }

            WaitingEvents.Dequeue();
        }

        return false;
    }

    private double OfflineSeconds(bool capTime)
    {
        if (!clock.IsOffline || offlineSinceUtc is not { } since)
        {
            return 0;
        }

        var seconds = (wallClock.UtcNow - since).TotalMilliseconds / 1000.0;
        if (capTime)
        {
            seconds = Math.Min(seconds, MAX_DAYS_OFFLINE * SecondsPerDay);
        }

        return Math.Max(seconds, 0);
    }

    private DateTime ToLocal(DateTime utc) =>
        DateTime.SpecifyKind(TimeZoneInfo.ConvertTimeFromUtc(utc, wallClock.LocalZone), DateTimeKind.Local);

    private DateTime ToUtc(DateTime moment)
    {
        if (moment.Kind == DateTimeKind.Utc)
        {
            return moment;
        }

        // By offset rather than conversion: a reading in a daylight-saving gap must not throw.
        var reading = DateTime.SpecifyKind(moment, DateTimeKind.Unspecified);
        return new DateTime(reading.Ticks - wallClock.LocalZone.GetUtcOffset(reading).Ticks, DateTimeKind.Utc);
    }

    /// <summary>
    /// The current scene's tick count and mode, taken once by code that reads them on every change
    /// or execution (a storage item's history, a building's sound cues) and would otherwise look the
    /// scene up each time. It reads what <see cref="CurrentTick"/> and <see cref="IsOffline"/> read,
    /// for as long as the scene lives.
    /// </summary>
    internal static TickReader Ticks => new(State);

    internal readonly struct TickReader
    {
        private readonly ClassLevel? state;

        internal TickReader(object state) => this.state = (ClassLevel)state;

        public bool IsTaken => state is not null;

        public int Now => state!.CurrentTick;

        public bool IsOffline => state!.IsOffline;
    }

    private sealed class ClassLevel
    {
        public int CurrentTick;
        public float TickTimer;
        public bool IsOffline = true;
        public bool Ticked;
        public readonly ListenerSet OnOffline = new();
        public readonly ListenerSet OnOfflineFinished = new();
    }
}
