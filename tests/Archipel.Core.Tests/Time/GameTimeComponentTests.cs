/*
 * Pins down when a timed component executes, sleeps, wakes, pauses and loads. Tests set or advance
 * the clock, place a probe component on a small island, and compare the ticks it logged with
 * expected ones. The probe's Answer decides what follows an execution: true schedules the next one
 * a cooldown later, false puts it to sleep until WakeUp. At five ticks to the second, the common
 * cooldown of 2 s is 10 ticks. Where a test sets CurrentTick it does so before placing, since the
 * first execution is counted from creation.
 */
using System.Text.Json.Nodes;
using Archipel.Foundation;
using Archipel.Persistence;
using Archipel.Tests.World;
using Archipel.Time;
using Archipel.World;

namespace Archipel.Tests.Time;

public sealed class GameTimeComponentTests : WorldTest
{
    /// <summary>
    /// Two fields in a row, enough for the tests that need two components side by side.
    /// </summary>
    private readonly Island island;

    public GameTimeComponentTests()
    {
        island = MakeIsland(2, 1);
    }

    /// <summary>
    /// Seconds times five, rounded up: 0.5 s is 2.5 ticks and becomes 3. The float 1.2 lies
    /// slightly above its decimal value and must still give 6, not 7. Zero, negative and NaN give
    /// 1, and a huge value stops at the largest int instead of overflowing.
    /// </summary>
    [Theory]
    [InlineData(1f, 5)]
    [InlineData(0.5f, 3)]
    [InlineData(0.1f, 1)]
    [InlineData(1.2f, 6)]
    [InlineData(2f, 10)]
    [InlineData(0f, 1)]
    [InlineData(-3f, 1)]
    [InlineData(float.NaN, 1)]
    [InlineData(1e12f, int.MaxValue)]
    public void CooldownRoundsUpToWholeTicksAndNeverBelowOne(float seconds, int ticks)
    {
        Assert.Equal(ticks, new TickingComponent { Cooldown = seconds }.CooldownTicks);
    }

    [Fact]
    public void FirstExecutionIsOneCooldownAfterCreationAndRepeatsWhileItWorks()
    {
        GameTimeManager.CurrentTick = 100;
        var ticking = Place(new TickingComponent { Cooldown = 2f });

        RunTo(125);

        Assert.Equal([110, 120], ticking.Executions);
        Assert.Equal(120, ticking.LastExecutionTick);
        Assert.Equal(130, ticking.NextExecutionAtTick);
    }

    /// <summary>
    /// It sleeps after 110, so one cooldown later would be 120, long past at tick 200. The
    /// execution then falls on the next tick, 201, and the missed ones are not made up.
    /// </summary>
    [Fact]
    public void SleeperWokenLateFiresAtTheNextTick()
    {
        GameTimeManager.CurrentTick = 100;
        var ticking = Place(new TickingComponent { Cooldown = 2f, Answer = false });
        RunTo(200);
        Assert.False(ticking.IsWaitingForExecution);

        ticking.WakeUp();
        RunTo(201);

        Assert.Equal([110, 201], ticking.Executions);
    }

    /// <summary>
    /// Woken at 112, it is due at 110 + 10 = 120, not at 122. The second WakeUp changes nothing. It
    /// sleeps again after 120, so the captured event still shows that tick.
    /// </summary>
    [Fact]
    public void SleeperWokenEarlyFiresOneCooldownAfterItsLastExecution()
    {
        GameTimeManager.CurrentTick = 100;
        var ticking = Place(new TickingComponent { Cooldown = 2f, Answer = false });
        RunTo(112);

        ticking.WakeUp();
        var pending = ticking.Execution;
        ticking.WakeUp();
        RunTo(125);

        Assert.Equal([110, 120], ticking.Executions);
        Assert.NotNull(pending);
        Assert.Equal(120, pending.TriggersAtTick);
    }

    // The next execution is scheduled on the event that fired last: among equal ticks it must still
    // come after everything scheduled before it, and a cancelled event waiting in the queue must
    // not be taken again.
    [Fact]
    public void EqualTicksFireInSchedulingOrderWhicheverEventsAreTakenAgain()
    {
        GameTimeManager.CurrentTick = 100;
        var log = new List<(int Tick, bool Answer)>();
        var sleeper = Place(new TickingComponent { Cooldown = 2f, Answer = false, SharedLog = log }, 0);
        var worker = Place(new TickingComponent { Cooldown = 2f, SharedLog = log }, 1);
        RunTo(115);
        sleeper.WakeUp();
        RunTo(125);

        worker.Pause();
        worker.Resume();
        sleeper.WakeUp();
        RunTo(135);

        Assert.Equal([(110, false), (110, true), (120, true), (120, false), (130, false), (135, true)], log);
        Assert.Equal(1, Clock.WaitingEvents.Count);
    }

    /// <summary>
    /// Moving the event to a cooldown after the wake-up would let frequent wake-ups postpone the
    /// work forever. Both the event object and its tick must stay the same.
    /// </summary>
    [Fact]
    public void WakeUpNeverMovesAPendingExecution()
    {
        GameTimeManager.CurrentTick = 100;
        var ticking = Place(new TickingComponent { Cooldown = 2f });
        var pending = ticking.Execution;

        RunTo(105);
        ticking.WakeUp();

        Assert.Same(pending, ticking.Execution);
        Assert.Equal(110, pending!.TriggersAtTick);
    }

    /// <summary>
    /// The object is instantiated from its prefab without going through InstantiateToGrid, so it
    /// has no field and its wake-up handlers are not subscribed.
    /// </summary>
    [Fact]
    public void UnplacedComponentIsNotWokenBecauseItIsNotListening()
    {
        var instance = Archipel.Platform.SceneObject.Instantiate(Define("Loose", new TickingComponent { Answer = false }).Prefab);
        var ticking = instance.GetComponent<TickingComponent>()!;
        RunTo(10);

        ticking.WakeUp();

        Assert.False(ticking.IsWaitingForExecution);
    }

    /// <summary>
    /// While paused, both ExecuteAt and WakeUp are ignored. Resuming at 300 counts a whole cooldown
    /// from there and gives 310; unlike waking, it does not look at the last execution.
    /// </summary>
    [Fact]
    public void ResumeRestartsAFullCooldownFromNow()
    {
        GameTimeManager.CurrentTick = 100;
        var ticking = Place(new TickingComponent { Cooldown = 2f });

        ticking.Pause();
        Assert.False(ticking.IsWaitingForExecution);
        ticking.ExecuteAt(150);
        ticking.WakeUp();
        Assert.False(ticking.IsWaitingForExecution);
        RunTo(300);
        Assert.Empty(ticking.Executions);

        ticking.Resume();
        RunTo(315);

        Assert.Equal([310], ticking.Executions);
    }

    /// <summary>
    /// Pausing by toggle and resuming by SetPause must both keep the indicator in step with the
    /// state.
    /// </summary>
    [Fact]
    public void TogglePauseShowsThePausedIcon()
    {
        var ticking = Place(new TickingComponent());
        var indicator = ticking.IndicatorHandler!;

        ticking.TogglePause();
        Assert.True(ticking.IsPaused);
        Assert.Equal(EnumIndicator.Paused, indicator.Current);

        ticking.SetPause(false);
        Assert.False(ticking.IsPaused);
        Assert.Null(indicator.Current);
    }

    /// <summary>
    /// The second component already has an execution pending, so loading the paused record has to
    /// cancel it as well as set the flag and the icon.
    /// </summary>
    [Fact]
    public void PausedComponentStaysPausedThroughSaveAndLoad()
    {
        var ticking = Place(new TickingComponent { Cooldown = 2f });
        ticking.Pause();
        var record = Record(ticking);
        var fresh = Place(new TickingComponent { Cooldown = 2f }, x: 1);
        Assert.True(fresh.IsWaitingForExecution);

        fresh.LoadFromJson(record);

        Assert.True(fresh.IsPaused);
        Assert.False(fresh.IsWaitingForExecution);
        Assert.Equal(EnumIndicator.Paused, fresh.IndicatorHandler!.Current);
    }

    /// <summary>
    /// Placed at 505, the component would first execute at 515. The record moves that to 500 + 10 =
    /// 510, and the 20 offline ticks run to 525, which leaves room for 510 and 520.
    /// </summary>
    [Fact]
    public void WaitingComponentResumesOneCooldownAfterItsSavedExecution()
    {
        GameTimeManager.CurrentTick = 505;
        var ticking = Place(new TickingComponent { Cooldown = 2f });

        ticking.LoadFromJson(Json("{\"LastExecutionTick\":500,\"IsPaused\":false,\"IsWaitingForExecution\":true}"));
        Clock.ProcessOfflineTicks(20);

        Assert.Equal([510, 520], ticking.Executions);
    }

    [Fact]
    public void ComponentSavedAsleepLoadsAsleep()
    {
        var ticking = Place(new TickingComponent());

        ticking.LoadFromJson(Json("{\"LastExecutionTick\":3,\"IsPaused\":false,\"IsWaitingForExecution\":false}"));

        Assert.False(ticking.IsWaitingForExecution);
        Assert.Equal(3, ticking.LastExecutionTick);
    }

    /// <summary>
    /// The rows lack, in turn, the last execution tick, the waiting flag, and the cooldown that a
    /// dynamic component must have in its record.
    /// </summary>
    [Theory]
    [InlineData("{\"IsPaused\":false,\"IsWaitingForExecution\":true}", false)]
    [InlineData("{\"LastExecutionTick\":1,\"IsPaused\":false}", false)]
    [InlineData("{\"LastExecutionTick\":1,\"IsPaused\":false,\"IsWaitingForExecution\":true}", true)]
    public void RequiredKeysFailTheLoad(string json, bool dynamic)
    {
        var ticking = Place(new TickingComponent { CooldownIsDynamic = dynamic });

        Assert.Throws<SaveFileException>(() => ticking.LoadFromJson(Json(json)));
    }

    /// <summary>
    /// A paused component waits for nothing, so the flag that is required otherwise may be absent.
    /// </summary>
    [Fact]
    public void PausedRecordNeedsNoWaitingFlag()
    {
        var ticking = Place(new TickingComponent());

        ticking.LoadFromJson(Json("{\"LastExecutionTick\":1,\"IsPaused\":true}"));

        Assert.True(ticking.IsPaused);
    }

    /// <summary>
    /// A dynamic cooldown has no first execution of its own accord; ExecuteAfterCooldown sets 3 s
    /// and schedules tick 15. The record is compared as text, so the order of its keys counts too.
    /// </summary>
    [Fact]
    public void DynamicCooldownWaitsToBeStartedAndIsSaved()
    {
        var ticking = Place(new TickingComponent { CooldownIsDynamic = true });
        Assert.False(ticking.IsWaitingForExecution);

        ticking.ExecuteAfterCooldown(3f);

        Assert.Equal(15, ticking.Execution!.TriggersAtTick);
        Assert.Equal(
            "{\"LastExecutionTick\":0,\"IsPaused\":false,\"IsWaitingForExecution\":true,\"QueueRank\":0,\"Cooldown\":3}",
            System.Text.Json.JsonSerializer.Serialize(Record(ticking)));
    }

    /// <summary>
    /// A cooldown of zero or less is replaced by the component's own 4 s, with a single warning.
    /// The execution is then due 20 ticks after the saved tick 0.
    /// </summary>
    [Theory]
    [InlineData("0")]
    [InlineData("-2")]
    public void UnusableSavedCooldownFallsBackToTheAuthoredOne(string cooldown)
    {
        var ticking = Place(new TickingComponent { CooldownIsDynamic = true, Cooldown = 4f });

        ticking.LoadFromJson(Json("{\"LastExecutionTick\":0,\"IsPaused\":false,\"IsWaitingForExecution\":true,\"Cooldown\":" + cooldown + "}"));

        Assert.Equal(4f, ticking.Cooldown);
        Assert.Equal(20, ticking.Execution!.TriggersAtTick);
        Assert.Single(Warnings);
    }

    /// <summary>
    /// Five of ten ticks give 0.5 and one second elapsed. Paused, nothing is pending and progress
    /// reads 0 instead of freezing at half.
    /// </summary>
    [Fact]
    public void ProgressRunsFromZeroToOneOverTheCooldown()
    {
        var ticking = Place(new TickingComponent { Cooldown = 2f });
        Assert.Equal(0f, ticking.ExecutionProgress);

        RunTo(5);
        Assert.Equal(0.5f, ticking.ExecutionProgress);
        Assert.Equal(5, ticking.TicksToNextExecution);
        Assert.Equal(1f, ticking.SecondsSinceLastExecution);

        ticking.Pause();
        Assert.Equal(0f, ticking.ExecutionProgress);
    }

    [Fact]
    public void OfflineFinishedReachesEveryLiveTimedComponent()
    {
        var ticking = Place(new TickingComponent());
        Clock.GoOffline();

        Clock.GoOnline();

        Assert.Equal(1, ticking.OfflineFinishedCalls);
    }

    /// <summary>
    /// Clearing the field destroys the component, which must cancel its event, unsubscribe once and
    /// drop out of the offline notifications. Otherwise the clock would go on calling a dead
    /// object.
    /// </summary>
    [Fact]
    public void DestroyedComponentLeavesItsFieldAndTheQueue()
    {
        var ticking = Place(new TickingComponent());
        var pending = ticking.Execution!;

        Field(island, 0, 0).Clear();
        Clock.GoOffline();
        Clock.GoOnline();

        Assert.False(pending.IsActive);
        Assert.Null(ticking.Execution);
        Assert.Equal(1, ticking.WakeUpUnsubscriptions);
        Assert.Equal(0, ticking.OfflineFinishedCalls);
        Assert.False(Field(island, 0, 0).HasComponent<TickingComponent>());
    }

    /// <summary>
    /// With no field to leave, the clean-up on destruction must cope without logging an error.
    /// </summary>
    [Fact]
    public void ComponentDestroyedBeforePlacementIsNoError()
    {
        var instance = Archipel.Platform.SceneObject.Instantiate(Define("Loose", new TickingComponent()).Prefab);

        instance.Destroy();

        Assert.Empty(Errors);
    }

    /// <summary>
    /// After ApplicationQuit, destroying the object leaves the field's component entry in place.
    /// The order matters: without the quit first, destruction removes the entry.
    /// </summary>
    [Fact]
    public void ShutdownDoesNotTidyTheGrid()
    {
        Place(new TickingComponent());

        Scene.ApplicationQuit();
        Field(island, 0, 0).Object!.Destroy();

        Assert.True(Field(island, 0, 0).HasComponent<TickingComponent>());
        Assert.Empty(Errors);
    }

    /// <summary>
    /// Disposing the scene still drops the pending execution, but the unsubscribe step that runs
    /// when a single object is destroyed is left out.
    /// </summary>
    [Fact]
    public void SceneTearDownSkipsTheWakeUpHandlers()
    {
        var ticking = Place(new TickingComponent());

        Scene.Dispose();

        Assert.Equal(0, ticking.WakeUpUnsubscriptions);
        Assert.Null(ticking.Execution);
    }

    private static JsonObject Json(string text) => JsonNode.Parse(text)!.AsObject();

    private static JsonObject Record(GameComponent component) =>
        JsonNode.Parse(JsonExtensions.SerializeToUtf8(component, indented: false))!.AsObject();

    /// <summary>
    /// The x is both the column and part of the definition's name, so two components in one test
    /// get different definitions. Tests read from the returned component, which is the one on the
    /// grid.
    /// </summary>
    private TickingComponent Place(TickingComponent component, int x = 0)
    {
        var entity = island.InstantiateToGrid(Define("Timed" + x, component), new GridCoordinate(x, 0));
        Assert.True(entity.TryGetComponent<TickingComponent>(out var placed));
        return placed;
    }
}
