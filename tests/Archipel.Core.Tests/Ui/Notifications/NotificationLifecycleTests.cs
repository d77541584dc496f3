/*
 * Follows notifications through whole game runs, each with its own recording device. Leaving the
 * game, by quitting, pausing or losing focus, hands pending notifications to the device; coming
 * back withdraws them while the manager keeps those not yet due. Launching again at a later wall
 * clock time plays the part of the time the game was closed. What the device's reach did not cover
 * in the meantime is listed to the player as missed.
 */
using System.Text.Json.Nodes;
using Archipel.Hosting;
using Archipel.Persistence;
using Archipel.Platform;
using Archipel.Platform.Headless;
using Archipel.Tests.Hosting;
using Archipel.Ui;
using Archipel.Ui.Notifications;
using Archipel.Ui.Presenters;

namespace Archipel.Tests.Ui.Notifications;

/// <summary>Notifications across the game's life: closing and starting again, the save, a new game, the window's focus.</summary>
public sealed class NotificationLifecycleTests : HostTest
{
    private static readonly TimeSpan Hour = TimeSpan.FromHours(1);

    /// <summary>
    /// The device belongs to one host, so what was scheduled can still be read after that game has
    /// quit.
    /// </summary>
    private static RecordingNotifications DeviceOf(GameHost game) => (RecordingNotifications)game.Platform.Notifications;

    [Fact]
    public void AShipStillAtSeaWhenTheGameClosesIsSavedScheduledAndHandedOverAgainNextTime()
    {
        var game = Launch();
        var ship = Prepare(game, EnumNotificationChannel.Ship, "Arrived", 3 * Hour);

        game.Quit();

        Assert.Equal("Arrived", Assert.Single(DeviceOf(game).Scheduled).Title);
        var record = JsonNode.Parse(File.ReadAllText(MainFile))![SaveFile.KEY_NOTIFICATIONS]!["PendingNotifications"]!.AsArray();
        Assert.Equal(ship.UID, Assert.Single(record)!["UID"]!.GetValue<string>());

        // The later time makes this run start one hour after the first, while the ship still needs
        // two more hours.
        var again = Launch(game.WallClock.UtcNow + Hour);
        Assert.Empty(DeviceOf(again).Scheduled);
        Assert.Equal(ship.UID, Assert.Single(NotificationManager.Require.PendingNotifications).UID);

        // Pausing hands the loaded notification over again, which shows that it survived the save
        // in a usable state.
        again.Pause();
        Assert.Equal("Arrived", Assert.Single(DeviceOf(again).Scheduled).Title);
    }

    [Fact]
    public void ANotificationThatFellDueWhileTheGameWasClosedIsNeitherShownAgainNorListed()
    {
        var game = Launch();
        Prepare(game, EnumNotificationChannel.Battle, "Victory", Hour);
        game.Quit();

        // The battle was due after one hour and the game returns after two. The device could show
        // it while the game was closed, so it counts as seen and not as missed.
        var again = Launch(game.WallClock.UtcNow + (2 * Hour));
        var notifications = NotificationManager.Require;
        Assert.Empty(notifications.PendingNotifications);
        Assert.Empty(notifications.MissedNotifications);

        again.Pause();
        Assert.Empty(DeviceOf(again).Scheduled);
    }

    [Fact]
    public void WithoutADeviceToShowThemWhileClosedTheGameListsWhatFellDueOnceOnItsReturn()
    {
        var game = Launch();
        Prepare(game, EnumNotificationChannel.Battle, "Victory", Hour);
        Prepare(game, EnumNotificationChannel.Ship, "Arrived", 2 * Hour);
        Prepare(game, EnumNotificationChannel.Island, "Found", 5 * Hour);
        game.Quit();

        // Start is held back because the reach and the event handler must be in place before the
        // game looks for missed notifications. After three hours the first two are due, and the
        // third waits for hour five.
        var again = Launch(game.WallClock.UtcNow + (3 * Hour), start: false);
        DeviceOf(again).Reach = NotificationReach.WhileRunning;
        var raised = 0;
        NotificationManager.Require.MissedNotificationsAdded += () => raised++;
        again.Start();

        // The list opens by itself and takes what was missed; the manager keeps it no longer.
        var notifications = NotificationManager.Require;
        var shell = UIManager.Require;
        Assert.Equal(EnumDialog.MissedNotifications, shell.OpenDialogIdentifier);
        Assert.Equal(["Victory", "Arrived"], shell.Presenters.Get<MissedNotificationsPresenter>().Shown.Select(n => n.Title));
        Assert.Empty(notifications.MissedNotifications);
        Assert.Equal("Found", Assert.Single(notifications.PendingNotifications).Title);
        // One event covers both missed notifications, so listeners are not called once for each.
        Assert.Equal(1, raised);
        again.Quit();

        // This run begins at hour four, before the last notification is due, so an open dialog
        // could only come from the old list being shown a second time.
        var third = Launch(again.WallClock.UtcNow + Hour, start: false);
        DeviceOf(third).Reach = NotificationReach.WhileRunning;
        third.Start();
        Assert.False(UIManager.Require.IsDialogOpen);
    }

    [Fact]
    public void AwayWhileRunningOnADeviceThatShowsNothingThenTheGameListsWhatFellDue()
    {
        var game = Launch();
        // The device shows notifications only while the game is closed, but here it keeps running
        // in the background, so the list has to make up for it.
        DeviceOf(game).Reach = NotificationReach.WhileClosed;
        NotificationManager.Require.IsShipChannelActive = false;
        Prepare(game, EnumNotificationChannel.Battle, "Victory", Hour);
        Prepare(game, EnumNotificationChannel.Ship, "Arrived", Hour);

        game.ComeBackAfter(2 * Hour);

        // The ship's channel is off: nothing would have been shown for it.
        Assert.Equal("Victory", Assert.Single(UIManager.Require.Presenters.Get<MissedNotificationsPresenter>().Shown).Title);
        // The ship's notification is not listed, yet it leaves the pending list too, because its
        // time has passed.
        Assert.Empty(NotificationManager.Require.PendingNotifications);
    }

    [Fact]
    public void ARunningGameBehindOtherWindowsIsInTheBackgroundAndHandsOverAtOnceWhatItPrepares()
    {
        var game = Launch();
        Prepare(game, EnumNotificationChannel.Battle, "Victory", Hour);

        game.Scene.ApplicationFocus(false);
        // Losing focus is enough to count as background, even though the game was not paused.
        Assert.True(NotificationManager.Require.IsInBackground);
        Assert.Equal("Victory", Assert.Single(DeviceOf(game).Scheduled).Title);

        // A ship sets sail on its route while the player looks elsewhere.
        Prepare(game, EnumNotificationChannel.Ship, "Arrived", 2 * Hour);
        Assert.Equal(["Victory", "Arrived"], DeviceOf(game).Scheduled.Select(n => n.Title));

        game.Scene.ApplicationFocus(true);
        Assert.False(NotificationManager.Require.IsInBackground);
        // Back in front, the device is emptied, but both notifications stay pending because
        // neither is due yet.
        Assert.Empty(DeviceOf(game).Scheduled);
        Assert.Equal(2, NotificationManager.Require.PendingNotifications.Count);
    }

    [Fact]
    public void ANewGameStartsWithoutTheOldGamesNotifications()
    {
        var game = Launch();
        Prepare(game, EnumNotificationChannel.Battle, "Victory", Hour);

        game.Game.StartNewGame();

        Assert.Empty(NotificationManager.Require.PendingNotifications);
        game.Save();
        var record = JsonNode.Parse(File.ReadAllText(MainFile))![SaveFile.KEY_NOTIFICATIONS]!.ToJsonString();
        // The list is written even when empty, so the key stays present in the save.
        Assert.Equal("""{"PendingNotifications":[]}""", record);
    }

    /// <summary>
    /// Works on the current manager, so the host passed in must be the one launched last. The wait
    /// is counted from that host's wall clock.
    /// </summary>
    private static PendingNotification Prepare(GameHost game, EnumNotificationChannel channel, string title, TimeSpan wait) =>
        NotificationManager.Require.PrepareNotification(channel, title, title + " text", game.WallClock.LocalNow() + wait);
}
