using System.Diagnostics;
using System.Globalization;
using Archipel.Foundation;
using Archipel.Platform;
using Archipel.Presentation;
using Archipel.Time;

namespace Archipel.Persistence;

/// <summary>
/// The loading screen and the staged return of the clock to online: each frame the clock replays
/// a bounded number of missed events, and the screen shows how far it has come and how long the
/// player was away. The life cycle drives it (steps, screen, going online); it asks nothing back
/// and replays only while the clock is let run.
/// </summary>
public sealed class LoadingManager : Singleton<LoadingManager>
{
    public const int DEFAULT_MAX_EVENTS_PER_FRAME = 2000;

    // With a frame budget, the first replay call of a return takes this many events: they run
    // code for the first time, and a full call of them alone once took several frames' budget.
    private const int FIRST_CALL_EVENTS = 16;

    private readonly Stopwatch stopwatch = new();
    private readonly GameTimeManager clock;
    private readonly LiveBindingEventTreeNode node;
    private bool holdsLatency;

    // What one replayed event cost in the last call of this return, in milliseconds; unknown
    // until the first call of a return has been timed.
    private double millisecondsPerEvent;
    private bool eventCostKnown;

    /// <summary>Missed events replayed per replay call while going online.</summary>
    public int MaxEventsPerFrame { get; set; } = DEFAULT_MAX_EVENTS_PER_FRAME;

    /// <summary>
    /// Real time a frame may spend replaying, or reading the islands of a load: while it lasts, the
    /// replay is called again with the same budget and the load takes its next step. Zero
    /// (headless) makes one call or step per frame; the window sets about 12 ms so a long absence
    /// passes in seconds and the screen still redraws every frame.
    /// </summary>
    public double FrameBudgetMilliseconds { get; set; }

    /// <summary>
    /// The real time (the platform's seconds) at which the current frame began, when the host
    /// tells it: the budget then counts what the frame did before the replay too (in the window
    /// the first look at a loaded island is drawn in the replay's first frames). Unset (NaN), the
    /// budget starts with the replay.
    /// </summary>
    public double FrameStartedAt { get; set; } = double.NaN;

    public bool IsGoingOnline { get; private set; }

    public int TicksProcessed { get; private set; }

    public int LoadingFrames { get; private set; }

    /// <summary>Whether the loading screen is shown.</summary>
    public bool IsLoadingScreenShown { get; private set; }

    /// <summary>The step text, the share replayed and the time away, as the screen shows them.</summary>
    public string StateText { get; private set; } = " ";

    public float OfflineProgress { get; private set; }

    public string OfflineTime { get; private set; } = "...";

    /// <summary>Shows the text of a loading step; with an index the text is a format filled with it.</summary>
    public void SetState(EnumLoadingState state, int index = -1)
    {
        if (state == EnumLoadingState.None)
        {
            StateText = " ";
        }
        else
        {
            var key = "Loading/" + state;
            StateText = index >= 0
                ? Trans.TranslateFormat("Strings", key, index.ToString(CultureInfo.InvariantCulture))
                : Trans.Translate("Strings", key);
        }

        node.UpdateString(StateText, "State");
    }

    /// <summary>Shows or hides the loading screen and starts its counters again.</summary>
    public void SetLoadingScreen(bool isActive)
    {
        if (isActive != holdsLatency)
        {
            holdsLatency = isActive;
            if (isActive)
            {
                LoadingLatency.Claim();
            }
            else
            {
                LoadingLatency.Release();
            }
        }

        TicksProcessed = 0;
        LoadingFrames = 0;
        IsLoadingScreenShown = isActive;
        OfflineProgress = 0;
        OfflineTime = "...";
        node.UpdateBool(isActive, "IsShown");
        node.UpdateFloat(0, "OfflineProgress");
        node.UpdateString(OfflineTime, "OfflineTime");
    }

    /// <summary>Starts replaying the time away, unless the clock is online or a return is already under way.</summary>
    public void GoOnline()
    {
        SetState(EnumLoadingState.None);
        if (!GameTimeManager.IsOffline || IsGoingOnline)
        {
            return;
        }

        IsGoingOnline = true;
        eventCostKnown = false;
        SetLoadingScreen(true);
        OfflineTime = Trans.Duration(clock.OfflineSecondsToNow);
        node.UpdateString(OfflineTime, "OfflineTime");
        Log.Info(string.Format(CultureInfo.InvariantCulture, "Going online processing at least {0} offline ticks.", clock.OfflineTicksToNow(true)));
        stopwatch.Restart();
    }

    public override void Update(float deltaTime)
    {
        // The clock runs only while a game runs (the life cycle says so); no replay before that.
        if (!IsGoingOnline || !clock.IsGameRunning)
        {
            return;
        }

        LoadingFrames++;
        var realTime = Scene.Platform.RealTime;
        var frameStart = double.IsNaN(FrameStartedAt) ? realTime.Seconds : Math.Min(FrameStartedAt, realTime.Seconds);
        double spent;
        do
        {
            var events = EventsForNextCall(FrameBudgetMilliseconds - ((realTime.Seconds - frameStart) * 1000));
            var callStart = realTime.Seconds;
            TicksProcessed += clock.GoOnline(events);
            millisecondsPerEvent = (realTime.Seconds - callStart) * 1000 / events;
            eventCostKnown = true;
            spent = (realTime.Seconds - frameStart) * 1000;
        }
        while (GameTimeManager.IsOffline
            && FrameBudgetMilliseconds > 0
            && spent < FrameBudgetMilliseconds);

        if (GameTimeManager.IsOffline)
        {
            OfflineProgress = TicksProcessed / (float)Math.Max((long)TicksProcessed + clock.OfflineTicksToNow(true), 1);
            node.UpdateFloat(OfflineProgress, "OfflineProgress");
            return;
        }

        IsGoingOnline = false;
        stopwatch.Stop();
        Log.Info(string.Format(
            CultureInfo.InvariantCulture,
            "Finished offline processing in {0}ms with {1} ticks processed in {2} frames.",
            stopwatch.Elapsed.TotalMilliseconds.ToString("N2", CultureInfo.InvariantCulture),
            TicksProcessed,
            LoadingFrames));
        SetLoadingScreen(false);
    }

    // Without a budget every call takes the most events; with one, a call takes what the last
    // call's cost per event says fits in what is left of the frame, so the frame's last call
    // ends near the budget instead of one full call past it.
    private int EventsForNextCall(double millisecondsLeft)
    {
        if (FrameBudgetMilliseconds <= 0)
        {
            return MaxEventsPerFrame;
        }

        if (!eventCostKnown)
        {
            return Math.Min(FIRST_CALL_EVENTS, MaxEventsPerFrame);
        }

        if (millisecondsPerEvent <= 0)
        {
            return MaxEventsPerFrame;
        }

        var fitting = millisecondsLeft / millisecondsPerEvent;
        return (int)Math.Clamp(fitting, 1, Math.Max(MaxEventsPerFrame, 1));
    }

    protected override void OnDestroy()
    {
        // A scene closed under its loading screen gives the collector's mode back all the same.
        if (holdsLatency)
        {
            holdsLatency = false;
            LoadingLatency.Release();
        }

        base.OnDestroy();
    }

    /// <summary>The loading screen of the scene's clock, published under "Loading"; composed after both.</summary>
    public LoadingManager()
    {
        clock = GameTimeManager.Require;
        node = LiveBindingManager.Require.Root.T("Loading");
        SetLoadingScreen(false);
    }
}
