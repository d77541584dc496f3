/*
 * Tests the game clock: online ticks from frame time, replay of time spent away, event order,
 * saving and loading, and the handling of failing or runaway callbacks. The clock starts offline;
 * GoOnlineNow switches it on without replaying, after which Tick feeds it frames of one tick each.
 * Replay tests set OfflineSince, advance the fake wall clock and call GoOnline, or call
 * ProcessOfflineTicks directly. Current tick, mode and notifications are class-level members,
 * whereas events and OfflineSince belong to the instance. Callbacks made by Record note their
 * names in fired, which shows the order.
 */
using System.Text;
using System.Text.Json;
using System.Text.Json.Nodes;
using Archipel.Persistence;
using Archipel.Platform;
using Archipel.Time;

namespace Archipel.Tests.Time;

public sealed class GameTimeManagerTests : SceneTest
{
    /// <summary>
    /// 86,400 × 5 = 432,000 ticks.
    /// </summary>
    private const int TicksPerDay = 86_400 * GameTimeManager.TICKS_PER_SECOND;

    private readonly GameTimeManager clock;
    /// <summary>
    /// Names noted by callbacks in the order in which they ran.
    /// </summary>
    private readonly List<string> fired = [];

    // Field initialisers run before the base constructor has made the scene current.
    public GameTimeManagerTests() => clock = new GameTimeManager();

    [Fact]
    public void ClockStartsOfflineAndClassLevelStateSurvivesANewInstance()
    {
        Assert.True(GameTimeManager.IsOffline);
        GoOnlineNow();
        clock.ProcessOnlineTick();
        clock.ProcessOnlineTick();

        // Two ticks were counted before the instance is destroyed; the next one goes on to 3 and
        // is still online, as both values are held by the class.
        clock.Destroy();
        var next = new GameTimeManager();
        next.ProcessOnlineTick();
        Assert.Equal(3, GameTimeManager.CurrentTick);
        Assert.False(GameTimeManager.IsOffline);
    }

    /// <summary>
    /// Runs the same schedule through both loops, which must agree on the order.
    /// </summary>
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void EqualTicksFireInSchedulingOrderAndARetimedEventKeepsItsPlace(bool offline)
    {
        if (!offline)
        {
            GoOnlineNow();
        }

        clock.ExecuteAt(3, Record("a"));
        var b = clock.ExecuteAt(9, Record("b"));
        clock.ExecuteAt(3, Record("c"));
        var d = clock.ExecuteAt(1, Record("d"));
        // b was scheduled second and d last. Once all share tick 3, the order of scheduling
        // decides, not the order of the moves.
        clock.UpdateExecuteAt(b, 3);
        clock.UpdateExecuteAt(d, 3);

        if (offline)
        {
            clock.ProcessOfflineTicks(10);
        }
        else
        {
            Tick(3);
        }

        Assert.Equal(["a", "b", "c", "d"], fired);
        // The replay runs on to its full length of 10, while online the clock stands at the last
        // tick made.
        Assert.Equal(offline ? 10 : 3, GameTimeManager.CurrentTick);
    }

    [Fact]
    public void PastEventsFireOnTheNextOnlineTickWithoutMovingTheClockBack()
    {
        GoOnlineNow();
        Tick(5);
        // Both ticks are already over at tick 5. The events fire together on tick 6, the earlier
        // one first.
        clock.ExecuteAt(2, () => fired.Add("past@" + GameTimeManager.CurrentTick));
        clock.ExecuteAt(5, () => fired.Add("now@" + GameTimeManager.CurrentTick));
        Tick(1);
        Assert.Equal(["past@6", "now@6"], fired);
    }

    [Fact]
    public void PastEventsFireAtTheCurrentTickDuringAReplay()
    {
        clock.ProcessOfflineTicks(5);
        // A replay, unlike an online tick, first handles what is already due, so the past event
        // sees tick 5 and not 6.
        clock.ExecuteAt(1, () => fired.Add("past@" + GameTimeManager.CurrentTick));
        clock.ExecuteAt(7, () => fired.Add("later@" + GameTimeManager.CurrentTick));
        // Returns the ticks replayed, not the tick reached; the latter is 5 + 10 = 15.
        Assert.Equal(10, clock.ProcessOfflineTicks(10));
        Assert.Equal(["past@5", "later@7"], fired);
        Assert.Equal(15, GameTimeManager.CurrentTick);
    }

    [Fact]
    public void CallbacksMayScheduleIntoTheRunningLoop()
    {
        GoOnlineNow();
        clock.ExecuteAt(1, () =>
        {
            fired.Add("first");
            // Scheduled for the tick being processed, it still runs in that same tick; the one for
            // the following tick has to wait.
            clock.ExecuteAt(GameTimeManager.CurrentTick, Record("same tick"));
            clock.ExecuteAt(GameTimeManager.CurrentTick + 1, Record("next tick"));
        });
        Tick(1);
        Assert.Equal(["first", "same tick"], fired);
        Tick(1);
        Assert.Equal(["first", "same tick", "next tick"], fired);
    }

    [Fact]
    public void CancelledEventsAreDroppedUnfired()
    {
        var cancelled = clock.ExecuteAt(2, Record("cancelled"));
        clock.ExecuteAt(2, Record("kept"));
        // Cancelling only clears a flag on the event. The replay past its tick must remove it from
        // the queue without calling it.
        cancelled.IsActive = false;
        clock.ProcessOfflineTicks(5);
        Assert.Equal(["kept"], fired);
        Assert.Equal(0, clock.WaitingEvents.Count);
    }

    [Fact]
    public void ALongFrameTicksOnceAndTheSurplusIsWorkedOffOneTickPerFrame()
    {
        GoOnlineNow();
        var ticks = new List<int>();
        // One second holds five ticks of 0.2 s. Each frame makes at most one, so the four empty
        // frames after the first work off the rest and the sixth has none left.
        foreach (var frame in new[] { 1f, 0f, 0f, 0f, 0f, 0f })
        {
            clock.Update(frame);
            ticks.Add(GameTimeManager.Ticked ? GameTimeManager.CurrentTick : -1);
        }

        Assert.Equal([1, 2, 3, 4, 5, -1], ticks);
    }

    [Fact]
    public void NothingAccumulatesWhileOfflineOrNotRunning()
    {
        GoOnlineNow();
        // Half a tick is collected before the interruptions; neither five-second frame below may
        // add to it or clear it.
        clock.Update(0.1f);
        clock.IsGameRunning = false;
        clock.Update(5f);
        clock.IsGameRunning = true;
        clock.GoOffline();
        clock.Update(5f);
        Assert.Equal(0, GameTimeManager.CurrentTick);
        Assert.Equal(0.1f, GameTimeManager.tickTimer, 5);
        Assert.Equal(0.5f, GameTimeManager.TickProgress, 5);
        Assert.Equal(0.1f, GameTimeManager.SecondsToNextTick, 5);
    }

    [Theory]
    [InlineData(0.2f, 1)]
    [InlineData(0.5f, 2)] // 2.5 ticks: ties go to even
    [InlineData(1.5f, 8)] // 7.5 ticks
    [InlineData(-0.5f, -2)]
    public void TickAfterSecondsRoundsHalfToEven(float seconds, int ticks)
    {
        // Starts at tick 100, so the negative row can point into the past: -0.5 s is -2.5 ticks,
        // rounded to -2, giving 98.
        clock.ProcessOfflineTicks(100);
        Assert.Equal(100 + ticks, GameTimeManager.TickAfterSeconds(seconds));
        Assert.Equal(100 + ticks, clock.ExecuteInSeconds(seconds, () => { }).TriggersAtTick);
    }

    /// <summary>
    /// From tick 100, tick 110 is 10 ticks or 2 seconds away; tick 90 is past and gives 0 instead
    /// of -2.
    /// </summary>
    [Theory]
    [InlineData(110, 2f)]
    [InlineData(90, 0f)]
    public void RemainingSecondsToTickIsNeverNegative(int tick, float seconds)
    {
        clock.ProcessOfflineTicks(100);
        Assert.Equal(seconds, GameTimeManager.RemainingSecondsToTick(tick));
    }

    [Fact]
    public void TenDaysAwayReplaysTheCappedWeekInOneCall()
    {
        var replayed = 0;
        GameTimeManager.OnOfflineFinished += () => replayed++;
        clock.ExecuteAt(TicksPerDay, Record("day one"));
        // Day eight lies beyond the cap of seven days, so this event must stay unfired although
        // ten days have passed.
        clock.ExecuteAt(8 * TicksPerDay, Record("day eight"));
        clock.OfflineSince = WallClock.LocalNow();
        WallClock.Advance(TimeSpan.FromDays(10));

        // The seconds are reported uncapped, 10 × 86,400; only the replay is limited, to 7 ×
        // 432,000 = 3,024,000 ticks.
        Assert.Equal(864_000f, clock.OfflineSecondsToNow);
        Assert.Equal(3_024_000, clock.GoOnline());
        Assert.Equal(3_024_000, GameTimeManager.CurrentTick);
        Assert.Equal(["day one"], fired);
        Assert.False(GameTimeManager.IsOffline);
        Assert.Null(clock.OfflineSince);
        Assert.Equal(1, replayed);
    }

    [Fact]
    public void AReplaySpreadOverSeveralCallsAddsTheRealTimeSpent()
    {
        for (var i = 1; i <= 10; i++)
        {
            clock.ExecuteAt(i * 100, Record("e" + i));
        }

        clock.OfflineSince = WallClock.LocalNow();
        WallClock.Advance(TimeSpan.FromSeconds(600)); // 3000 ticks owed

        // The argument limits the events per call: after four events the replay stops at tick 400
        // and the clock stays offline.
        Assert.Equal(400, clock.GoOnline(4));
        Assert.True(GameTimeManager.IsOffline);
        WallClock.Advance(TimeSpan.FromSeconds(2)); // spent replaying: 10 more ticks
        Assert.Equal(400, clock.GoOnline(4));
        Assert.True(GameTimeManager.IsOffline);
        // Only two events are left, so the limit does not bite. 600 s and the 2 s spent make 3,010
        // ticks, of which 800 are already done.
        Assert.Equal(3010 - 800, clock.GoOnline(4));

        Assert.False(GameTimeManager.IsOffline);
        Assert.Equal(3010, GameTimeManager.CurrentTick);
        Assert.Equal(10, fired.Count);
    }

    [Fact]
    public void AReplayCutAtItsLastTickStaysOfflineUntilTheDueEventsAreDone()
    {
        clock.ExecuteAt(50, Record("a"));
        clock.ExecuteAt(50, Record("b"));
        clock.OfflineSince = WallClock.LocalNow();
        WallClock.Advance(TimeSpan.FromSeconds(10));

        // Ten seconds are 50 ticks. The single event allowed is a, and b is still due at the tick
        // just reached.
        Assert.Equal(50, clock.GoOnline(1));
        Assert.True(GameTimeManager.IsOffline);
        // No ticks are left to replay, but the call is needed to fire b before the clock may go
        // online.
        Assert.Equal(0, clock.GoOnline(1));
        Assert.False(GameTimeManager.IsOffline);
        Assert.Equal(["a", "b"], fired);
        Assert.Equal(50, GameTimeManager.CurrentTick);
    }

    [Fact]
    public void AnEmptyQueueReplaysTheWholeAbsenceInOneCall()
    {
        clock.OfflineSince = WallClock.LocalNow();
        WallClock.Advance(TimeSpan.FromHours(3));
        // Three hours are 10,800 s or 54,000 ticks. The limit of 2,000 counts events and not
        // ticks, so an empty queue never reaches it.
        Assert.Equal(54_000, clock.GoOnline(2000));
        Assert.Equal(54_000, GameTimeManager.CurrentTick);
        Assert.False(GameTimeManager.IsOffline);
    }

    [Theory]
    [InlineData(0L)] // a zero stored value
    [InlineData(long.MinValue)] // local kind, instant 0001-01-01
    public void AnAncientOfflineTimeReplaysTheCapWithoutOverflow(long stored)
    {
        clock.LoadFromJson(Record(5, stored));
        Assert.Equal(3_024_000, clock.OfflineTicksToNow());
        // About two thousand years of ticks exceed an int, so the uncapped count stops at
        // int.MaxValue.
        Assert.Equal(int.MaxValue, clock.OfflineTicksToNow(capTime: false));
        Assert.True(clock.OfflineSecondsToNow > 6e10f);
        Assert.Equal(3_024_000, clock.GoOnline());
        // The replay is added to the loaded tick 5.
        Assert.Equal(3_024_005, GameTimeManager.CurrentTick);
    }

    [Fact]
    public void AClockSetBackReplaysNothingAndGoesOnline()
    {
        clock.OfflineSince = WallClock.LocalNow();
        // The offline moment now lies two hours in the future; the negative span counts as zero
        // instead of turning the clock back.
        WallClock.Advance(TimeSpan.FromHours(-2));
        Assert.Equal(0, clock.OfflineTicksToNow());
        Assert.Equal(0, clock.GoOnline());
        Assert.False(GameTimeManager.IsOffline);
    }

    [Fact]
    public void GoingOfflineRemembersTheMomentOnceAndNotifies()
    {
        var notified = 0;
        GameTimeManager.OnOffline += () => notified++;
        GoOnlineNow();
        var left = WallClock.LocalNow();
        clock.GoOffline();
        WallClock.Advance(TimeSpan.FromMinutes(5));
        // Already offline, so this call must neither move the remembered moment nor notify again;
        // otherwise the five minutes would be lost.
        clock.GoOffline();

        Assert.Equal(1, notified);
        Assert.Equal(left, clock.OfflineSince);
        // 5 × 60 × 5 = 1,500 ticks. Once they are replayed, nothing is owed any more.
        Assert.Equal(1500, clock.OfflineTicksToNow());
        Assert.Equal(1500, clock.GoOnline());
        Assert.Equal(0, clock.OfflineTicksToNow());
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void SavingWritesTheMomentOfGoingOfflineOrTheCurrentTime(bool offline)
    {
        GoOnlineNow();
        clock.ProcessOnlineTick();
        var left = WallClock.UtcNow;
        if (offline)
        {
            clock.GoOffline();
        }

        // The hour between leaving and saving tells the two cases apart: offline, the earlier
        // moment is stored; online, the time of the save.
        WallClock.Advance(TimeSpan.FromHours(1));
        var record = Write();

        Assert.Equal(1, record["current_tick"]!.GetValue<int>());
        var stored = record["offline_time"]!.GetValue<long>();
        Assert.True(stored < 0, "written as a local reading (bit 63 set)");
        Assert.Equal(offline ? left : WallClock.UtcNow, BinaryDateTime.ToUtcInstant(stored, WallClock.LocalZone));
    }

    [Fact]
    public void LoadingRestoresTickAndOfflineTimeAndKeepsTheMode()
    {
        var savedAt = WallClock.UtcNow;
        // Loading does not replay by itself. It only sets tick and moment; GoOnline then owes the
        // 10 seconds since the save, 50 ticks.
        clock.LoadFromJson(Record(1234, BinaryDateTime.FromUtcInstant(savedAt)));
        WallClock.Advance(TimeSpan.FromSeconds(10));

        Assert.True(GameTimeManager.IsOffline);
        Assert.Equal(1234, GameTimeManager.CurrentTick);
        Assert.Equal(50, clock.GoOnline());
        Assert.Equal(1284, GameTimeManager.CurrentTick);
    }

    /// <summary>
    /// Covers a missing key, null, a string, a fraction, 2^32 as too large for an int, a boolean,
    /// and 2^62 - 1, which carries no kind bits and lies past the last calendar date.
    /// </summary>
    [Theory]
    [InlineData("{\"offline_time\":0}", "current_tick")]
    [InlineData("{\"current_tick\":1}", "offline_time")]
    [InlineData("{\"current_tick\":null,\"offline_time\":0}", "current_tick")]
    [InlineData("{\"current_tick\":\"7\",\"offline_time\":0}", "current_tick")]
    [InlineData("{\"current_tick\":1.5,\"offline_time\":0}", "current_tick")]
    [InlineData("{\"current_tick\":4294967296,\"offline_time\":0}", "current_tick")]
    [InlineData("{\"current_tick\":1,\"offline_time\":true}", "offline_time")]
    [InlineData("{\"current_tick\":1,\"offline_time\":4611686018427387903}", "offline_time")]
    public void LoadingFailsNamingTheBadKeyAndChangesNothing(string json, string key)
    {
        clock.ProcessOfflineTicks(3);
        var error = Assert.Throws<SaveFileException>(() => clock.LoadFromJson(JsonNode.Parse(json)!.AsObject()));
        Assert.Contains(key, error.Message);
        // Both values are checked before either is taken over: in the rows with a bad offline_time
        // the tick 1 is valid, yet the clock stays at 3.
        Assert.Equal(3, GameTimeManager.CurrentTick);
        Assert.Null(clock.OfflineSince);
    }

    /// <summary>
    /// Either a change of date or six hours is enough. 20:00 plus five hours crosses midnight, 8:00
    /// plus exactly six meets the limit, and 5.99 hours does neither.
    /// </summary>
    [Theory]
    [InlineData(20, 5, true)] // past midnight
    [InlineData(8, 6, true)]
    [InlineData(8, 5.99, false)] // five hours fifty-nine minutes and a bit
    public void OfflineSinceLastDayAsksForANewDayOrSixHours(int startHour, double hoursAway, bool expected)
    {
        WallClock.UtcNow = new DateTime(2026, 3, 3, startHour, 0, 0, DateTimeKind.Utc);
        clock.OfflineSince = WallClock.LocalNow();
        WallClock.Advance(TimeSpan.FromHours(hoursAway));
        Assert.Equal(expected, clock.OfflinceSinceLastDay);
    }

    [Fact]
    public void OfflineSinceLastDayIsFalseWithoutAnOfflineMoment() => Assert.False(clock.OfflinceSinceLastDay);

    [Fact]
    public void DaylightSavingChangesNeitherAddNorLoseAnHour()
    {
        // Clocks go forward at 02:00 on the last Sunday of March (2026-03-29).
        WallClock.LocalZone = DaylightSavingTestZone.Create();
        WallClock.UtcNow = new DateTime(2026, 3, 28, 23, 0, 0, DateTimeKind.Utc); // 00:00 local
        clock.OfflineSince = WallClock.LocalNow();
        var stored = Write()["offline_time"]!.GetValue<long>();
        // Subtracting local readings would give five hours; the count must go by the UTC instants
        // and give four.
        WallClock.Advance(TimeSpan.FromHours(4)); // 05:00 local summer time, four real hours later

        Assert.Equal(4 * 3600 * GameTimeManager.TICKS_PER_SECOND, clock.OfflineTicksToNow());
        Assert.False(clock.OfflinceSinceLastDay); // only four hours, same day: no backup
        // The stored moment must give the same 4 × 3,600 × 5 = 72,000 ticks after a round trip
        // through the save.
        clock.LoadFromJson(Record(0, stored));
        Assert.Equal(72_000, clock.OfflineTicksToNow());
    }

    [Fact]
    public void ALocalDayWithAnExtraHourStillCountsSixHoursAsSix()
    {
        // Clocks go back at 03:00 on the last Sunday of October (2026-10-25): that day lasts 25 hours.
        WallClock.LocalZone = DaylightSavingTestZone.Create();
        WallClock.UtcNow = new DateTime(2026, 10, 24, 22, 0, 0, DateTimeKind.Utc); // 00:00 local
        clock.OfflineSince = WallClock.LocalNow();
        // The date is still the same, so only the six-hour rule can make the answer true.
        WallClock.Advance(TimeSpan.FromHours(24.5)); // 23:30 local, still the same day
        Assert.True(clock.OfflinceSinceLastDay);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void AThrowingCallbackIsReportedAndTheLoopGoesOn(bool offline)
    {
        if (!offline)
        {
            GoOnlineNow();
        }

        // Scheduled first at the same tick, so the second callback runs only if the loop survives
        // the exception.
        clock.ExecuteAt(1, () => throw new InvalidOperationException("broken building"));
        clock.ExecuteAt(1, Record("next"));
        if (offline)
        {
            clock.ProcessOfflineTicks(2);
        }
        else
        {
            Tick(1);
        }

        Assert.Equal(["next"], fired);
        // The log entry must name the event's tick as well as the exception.
        Assert.Contains(Errors, e => e.Contains("GameTimeEvent at tick 1") && e.Contains("broken building"));
    }

    [Fact]
    public void AThrowingSubscriberDoesNotStopTheOthersOrTheModeChange()
    {
        // Subscribed first, so the second listener proves that each one is called under its own
        // guard.
        GameTimeManager.OnOfflineFinished += () => throw new InvalidOperationException("bad listener");
        GameTimeManager.OnOfflineFinished += () => fired.Add("listener");
        clock.OfflineSince = WallClock.LocalNow();
        clock.GoOnline();
        Assert.False(GameTimeManager.IsOffline);
        Assert.Equal(["listener"], fired);
        Assert.Contains(Errors, e => e.Contains("bad listener"));
    }

    [Fact]
    public void ARunawayCallbackOnlineIsCappedPerTickWithOneWarning()
    {
        GoOnlineNow();
        // Lowered so that the cap is reached after ten callbacks.
        clock.EventsPerTickLimit = 10;
        var runs = new List<int>();
        // Puts itself back on the current tick each time, so without a cap the tick would never
        // end.
        void Again()
        {
            runs.Add(GameTimeManager.CurrentTick);
            clock.ExecuteAt(GameTimeManager.CurrentTick, Again);
        }

        clock.ExecuteAt(1, Again);
        clock.ExecuteAt(2, Record("other"));
        Tick(1);
        Assert.Equal(Enumerable.Repeat(1, 10), runs);
        Assert.Single(Warnings);

        // The run left over from tick 1 comes first and queues itself for tick 2 behind "other",
        // which was scheduled earlier. One run, "other" and eight more runs fill the cap of ten.
        Tick(1);
        Assert.Equal(19, runs.Count); // nine more beside "other" within the cap
        Assert.Equal(2, runs[^1]);
        Assert.Equal(["other"], fired);
    }

    [Fact]
    public void ARunawayCallbackOfflineMovesOnToTheNextTick()
    {
        clock.EventsPerTickLimit = 10;
        var runs = new List<int>();
        void Again()
        {
            runs.Add(GameTimeManager.CurrentTick);
            clock.ExecuteAt(GameTimeManager.CurrentTick, Again);
        }

        clock.ExecuteAt(0, Again);
        // The second argument allows 35 events in all: ten each at ticks 0, 1 and 2, and the last
        // five at tick 3. Only the three ticks cut off by the cap give a warning.
        Assert.Equal(3, clock.ProcessOfflineTicks(3, 35));
        Assert.Equal([.. Enumerable.Repeat(0, 10), .. Enumerable.Repeat(1, 10), .. Enumerable.Repeat(2, 10), .. Enumerable.Repeat(3, 5)], runs);
        Assert.Equal(3, Warnings.Count());
    }

    [Fact]
    public void CheatReplaysWithoutTouchingTheOfflineMomentOrTheMode()
    {
        var finished = 0;
        GameTimeManager.OnOfflineFinished += () => finished++;
        GoOnlineNow();
        // Going online has raised the notification itself, so the count starts again here.
        finished = 0;
        clock.ExecuteAt(100, Record("a"));
        // 60 seconds are 300 ticks, enough to fire the event at 100 on the way.
        clock.Cheat(60);

        Assert.Contains("Cheat GameTimeManager activated!", LogLines.Messages(LogLevel.Information));
        Assert.Equal(300, GameTimeManager.CurrentTick);
        Assert.Equal(["a"], fired);
        Assert.False(GameTimeManager.IsOffline);
        Assert.Equal(0, finished);

        clock.GoOffline();
        var since = clock.OfflineSince;
        // Without an argument the cheat replays 18,000 ticks, which is one hour.
        clock.Cheat();
        Assert.True(GameTimeManager.IsOffline);
        Assert.Equal(since, clock.OfflineSince);
        Assert.Equal(300 + 18_000, GameTimeManager.CurrentTick);
    }

    /// <summary>
    /// Sets the offline moment to now, so going online owes no ticks and the current tick stays
    /// put. Does nothing when the clock is already online.
    /// </summary>
    private GameTimeManager GoOnlineNow()
    {
        if (GameTimeManager.IsOffline)
        {
            clock.OfflineSince = WallClock.LocalNow();
            clock.GoOnline();
        }

        return clock;
    }

    /// <summary>
    /// Makes count online ticks, one per frame. The clock must be online and running, or the check
    /// after each frame fails.
    /// </summary>
    private void Tick(int count)
    {
        for (var i = 0; i < count; i++)
        {
            // 0.2 s is exactly the length of one tick.
            clock.Update(0.2f);
            Assert.True(GameTimeManager.Ticked);
        }
    }

    /// <summary>
    /// Only builds the callback; the name is noted when the event fires.
    /// </summary>
    private Action Record(string name) => () => fired.Add(name);

    /// <summary>
    /// WriteAsJson writes bare properties, so the object around them is opened and closed here. The
    /// inner using ends before the stream is read, because disposing the writer flushes it.
    /// </summary>
    private JsonObject Write()
    {
        using var stream = new MemoryStream();
        using (var writer = new Utf8JsonWriter(stream))
        {
            writer.WriteStartObject();
            clock.WriteAsJson(writer);
            writer.WriteEndObject();
        }

        return JsonNode.Parse(Encoding.UTF8.GetString(stream.ToArray()))!.AsObject();
    }

    /// <summary>
    /// Builds a save record by hand, so tests can load values that the clock would not write
    /// itself.
    /// </summary>
    private static JsonObject Record(int tick, long offlineTime) =>
        JsonNode.Parse("{\"current_tick\":" + tick + ",\"offline_time\":" + offlineTime + "}")!.AsObject();
}
