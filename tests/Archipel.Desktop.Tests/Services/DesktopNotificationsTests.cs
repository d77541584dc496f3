/*
 * Exercises DesktopNotifications over its two routes: a session bus while the program runs, and
 * systemd user timers for what is still to come when it closes. Bus tests start a private bus,
 * with or without a recording notification server, and the helper programs' command lines are read
 * back from StandInPrograms. Time is a fake clock that the tests advance by hand, so a typical
 * test schedules, moves the clock and awaits ShowDueAsync before looking at the calls.
 */
using Archipel.Desktop.Services;
using Archipel.Hosting;
using Archipel.Platform;
using Archipel.Platform.Headless;
using Archipel.Time;
using Archipel.Ui.Notifications;

namespace Archipel.Desktop.Tests.Services;

public sealed class DesktopNotificationsTests : ScratchFolderTest
{
    private static readonly DateTime Noon = new(2026, 6, 1, 12, 0, 0, DateTimeKind.Utc);

    /// <summary>
    /// xUnit creates a new instance of the class for each test, so every test starts at noon with
    /// an empty log.
    /// </summary>
    private readonly FakeWallClock clock = new(Noon);
    private readonly MemoryLog log = new();

    [BusFact]
    public async Task ABattleDueWhileTheGameRunsInTheBackgroundReachesTheDesktopsServiceAtItsTime()
    {
        using var bus = new PrivateSessionBus(Path.Combine(Folder, "bus"));
        using var server = await FakeNotificationServer.StartAsync(bus.Address);
        var programs = new StandInPrograms(Path.Combine(Folder, "bin"));
        using var desktop = Desktop(new FreedesktopNotifier(bus.Address), programs);
        using var scene = SceneOn(desktop);
        var notifications = NotificationManager.Require;
        var game = GameTimeManager.Require;
        game.GoOnline();
        notifications.PrepareNotification(EnumNotificationChannel.Battle, "Victory at Crab Isle", "Your troops took the camp.", clock.LocalNow().AddMinutes(10));

        // Ten minutes early the notification only waits: ShowDueAsync must send nothing and must
        // keep the entry.
        game.GoOffline();
        await desktop.ShowDueAsync();
        Assert.Empty(server.Calls);
        Assert.Equal(1, desktop.WaitingCount);

        // The clock now stands exactly at the scheduled time, so an entry due at this very moment
        // has to be sent, not only one already past.
        clock.Advance(TimeSpan.FromMinutes(10));
        await desktop.ShowDueAsync();

        var shown = Assert.Single(server.Calls);
        // The 1 is the normal urgency level, and the timeout of -1 leaves it to the notification
        // service how long the message stays.
        Assert.Equal(("Archipel", "Victory at Crab Isle", "Your troops took the camp.", (byte?)1, -1), (shown.App, shown.Summary, shown.Body, shown.Urgency, shown.Timeout));
        // The icon path contains the test's random scratch folder, so only its two ends are
        // compared.
        Assert.StartsWith("file://", shown.Icon, StringComparison.Ordinal);
        Assert.EndsWith("/art/icons/ui/Camp.png", shown.Icon, StringComparison.Ordinal);
        Assert.Equal(0, desktop.WaitingCount);
    }

    [BusFact]
    public async Task ComingBackWithdrawsWhatTheDesktopWasGivenAndStopsTheServiceManagersTimersOnlyOnce()
    {
        using var bus = new PrivateSessionBus(Path.Combine(Folder, "bus"));
        using var server = await FakeNotificationServer.StartAsync(bus.Address);
        var programs = new StandInPrograms(Path.Combine(Folder, "bin"));
        using var desktop = Desktop(new FreedesktopNotifier(bus.Address), programs);
        using var scene = SceneOn(desktop);
        var game = GameTimeManager.Require;
        game.GoOnline();
        NotificationManager.Require.PrepareNotification(EnumNotificationChannel.Ship, "Arrived", "The Gull is home.", clock.LocalNow().AddMinutes(5));
        game.GoOffline();
        Assert.Equal(1, desktop.WaitingCount);

        // The return comes at 12:01, before the notification is due at 12:05. At 12:11 it would be
        // overdue, so the empty call list shows that it was withdrawn and not merely still
        // waiting.
        clock.Advance(TimeSpan.FromMinutes(1));
        game.GoOnline();
        clock.Advance(TimeSpan.FromMinutes(10));
        await desktop.ShowDueAsync();

        Assert.Empty(server.Calls);
        Assert.Equal(0, desktop.WaitingCount);

        // The first withdrawal, when the game starts, also stops what an earlier run left behind.
        var stops = programs.Calls.Where(call => call.Contains("stop")).ToList();
        // Assert.Single also returns the command line it found; a second stop on the return at
        // 12:01 would make it fail.
        Assert.Equal(["systemctl", "--user", "stop", "--", "archipel-notification-*.timer"], Assert.Single(stops));
    }

    [LinuxFact]
    public void ClosingHandsWhatIsStillToComeToTheServiceManagerWithEveryTextAsOneWholeArgument()
    {
        var programs = new StandInPrograms(Path.Combine(Folder, "bin"));
        using var desktop = Desktop(notifier: null, programs);
        // The idle channel's level of 2 comes out as urgency 0 in the second command below, while
        // battle, which this test does not register, comes out as 1.
        desktop.RegisterChannel(new NotificationChannelInfo("idle", "Reminders", "", 2));
        // The texts hold what a shell or systemd could interpret: quotes, variables, backticks, a
        // percent specifier, a line break, option-like words and even the name of one of the
        // variables used to carry them.
        const string Title = "Victory at \"Crab\" Isle; $HOME `id` %n ${ARCHIPEL_TEXT}";
        const string Text = "Line one\nline two -- --user 'quoted'";
        desktop.Schedule(Title, Text, "battle", "battle", Noon.AddHours(2));
        desktop.Schedule("Long gone", "", "idle", "idle", Noon.AddMinutes(-1));
        desktop.Schedule("Come back", "A day away.", "idle", "idle", Noon.AddHours(24));

        // Three were scheduled, but the one a minute in the past is not handed over.
        Assert.Equal(2, desktop.HandOver());

        var runs = programs.Calls.Where(call => call[0] == "systemd-run").ToList();
        Assert.Equal(2, runs.Count);
        var battle = runs[0];
        Assert.Contains("--on-calendar=2026-06-01 14:00:00 UTC", battle);
        Assert.Contains("--setenv=ARCHIPEL_TITLE=" + Title, battle);
        Assert.Contains("--setenv=ARCHIPEL_TEXT=" + Text, battle);
        Assert.Single(battle, argument => argument.StartsWith("--unit=archipel-notification-", StringComparison.Ordinal));
        // The first bare -- separates systemd-run's own options from the command that the timer
        // will run.
        var command = battle.SkipWhile(argument => argument != "--").ToList();
        // The texts stay out of the command itself: systemd replaces each ${...} with the
        // variable's value as one argument, without splitting it. The signature lists Notify's
        // parameters in order, so after the body come 0 actions, 1 hint (urgency, a byte of value
        // 1) and the timeout.
        Assert.Equal(
            ["--", "busctl", "--user", "--", "call", "org.freedesktop.Notifications", "/org/freedesktop/Notifications", "org.freedesktop.Notifications",
             "Notify", "susssasa{sv}i", "Archipel", "0", "${ARCHIPEL_ICON}", "${ARCHIPEL_TITLE}", "${ARCHIPEL_TEXT}", "0", "1", "urgency", "y", "1", "-1"],
            command);
        Assert.Contains("y", runs[1]);
        // The last argument is the timeout, so the one before it is the urgency byte.
        Assert.Equal("0", runs[1][^2]);
        Assert.Contains("--on-calendar=2026-06-02 12:00:00 UTC", runs[1]);

        // The game started again withdraws them, and only its own.
        using var next = Desktop(notifier: null, programs);
        // This instance has scheduled nothing itself, so it can reach the earlier one's timers
        // only by their common name pattern.
        next.CancelAll();
        Assert.Equal(["systemctl", "--user", "stop", "--", "archipel-notification-*.timer"], programs.Calls[^1]);
    }

    [LinuxFact]
    public void WithoutABusOrAServiceManagerNothingBreaksAndEachGapIsLoggedOnce()
    {
        // A systemctl that exits with 1 plays the part of a missing service manager.
        var programs = new StandInPrograms(Path.Combine(Folder, "bin"), systemctlExit: 1);
        using var desktop = Desktop(notifier: null, programs);
        desktop.Schedule("Arrived", "The Gull is home.", "ship", "ship", Noon.AddMinutes(5));
        desktop.CancelAll();
        desktop.Schedule("Arrived", "The Gull is home.", "ship", "ship", Noon.AddMinutes(5));

        Assert.Equal(NotificationReach.None, desktop.Reach);
        Assert.Equal(NotificationReach.None, desktop.Reach);
        Assert.Equal(0, desktop.HandOver());

        // Reach is asked twice and cancelling and handing over meet the same gaps again, yet the
        // log may hold just one message for the bus and one for the service manager.
        Assert.Equal(2, log.Messages(LogLevel.Information).Count());
        Assert.DoesNotContain(programs.Calls, call => call[0] == "systemd-run" || call.Contains("stop"));
    }

    [BusFact]
    public async Task ABusWithoutANotificationServiceNoLongerCountsOnceAShowFailed()
    {
        using var bus = new PrivateSessionBus(Path.Combine(Folder, "bus"));
        var programs = new StandInPrograms(Path.Combine(Folder, "bin"));
        using var desktop = Desktop(new FreedesktopNotifier(bus.Address), programs);
        Assert.Equal(NotificationReach.Always, desktop.Reach);

        // Both are due at the clock's current time, so one ShowDueAsync has two to show; only a
        // single warning may result.
        desktop.Schedule("Arrived", "The Gull is home.", "ship", "ship", Noon);
        desktop.Schedule("Found", "A new island.", "island", "island", Noon);
        await desktop.ShowDueAsync();

        // The timers still work, so the reach falls back to them instead of to None.
        Assert.Equal(NotificationReach.WhileClosed, desktop.Reach);
        Assert.Single(log.Messages(LogLevel.Warning));
    }

    private DesktopNotifications Desktop(FreedesktopNotifier? notifier, StandInPrograms programs) =>
        new(clock, log, notifier, new SystemdUserTimers(new HelperPrograms(programs.Folder)), DesktopNotifications.IconFileUnder(Path.Combine(Folder, "content")));

    /// <summary>
    /// The scene shares the test's clock, log and desktop, so what its managers do can be observed
    /// from the test. The caller disposes it.
    /// </summary>
    private Scene SceneOn(DesktopNotifications desktop)
    {
        var scene = new Scene(HeadlessPlatform.Create(dataFolder: Path.Combine(Folder, "data"), wallClock: clock, log: log, notifications: desktop));
        GameComposition.Compose(ScenePart.Bindings | ScenePart.Clock | ScenePart.Notifications, new GameDevices { WithoutContent = true });
        scene.Start();
        return scene;
    }
}
