/*
 * Checks NotificationManager by itself, with a clock and a recording device but no whole game.
 * Notifications are prepared for a local time and stay in the pending list; GoOffline hands the
 * device those whose channel is on and whose time is still ahead, and GoOnline withdraws them.
 * Idle reminders are made on leaving and never enter that list. The remaining tests cover the
 * channel preferences and the saved record, which is read strictly and replaces the list only if
 * it is valid.
 */
using System.Text.Json.Nodes;
using Archipel.Hosting;
using Archipel.Persistence;
using Archipel.Platform;
using Archipel.Platform.Headless;
using Archipel.Presentation;
using Archipel.Tests.Time;
using Archipel.Time;
using Archipel.Ui.Notifications;

namespace Archipel.Tests.Ui.Notifications;

public sealed class NotificationManagerTests : SceneTest
{
    private readonly GameTimeManager clock;
    private readonly NotificationManager notifications;

    public NotificationManagerTests()
        : base(ScenePart.Presentation | ScenePart.Clock | ScenePart.Notifications)
    {
        clock = GameTimeManager.Require;
        notifications = NotificationManager.Require;
        Scene.Start();

        // A new clock is offline until its first return; play starts online.
        clock.GoOnline();
    }

    private RecordingNotifications Device => (RecordingNotifications)Platform.Notifications;

    private LiveBindingEventTreeNode Node => LiveBindingManager.Require.Root.T("Notifications");

    [Fact]
    public void CreationRegistersTheFourChannelsInTheirLanguageAndWithdrawsWhatAnEarlierRunLeft()
    {
        Assert.Equal(["idle", "battle", "island", "ship"], Device.Channels.Keys);
        // Reminders register with importance 2, below the 3 of the game events.
        Assert.Equal(new NotificationChannelInfo("idle", "Reminders", "A word from your islands when you have been away for a while.", 2), Device.Channels["idle"]);
        Assert.All(["battle", "island", "ship"], id => Assert.Equal(3, Device.Channels[id].Importance));
        Assert.Equal("Battles", Device.Channels["battle"].Name);
        // The cancel call clears what a previous run scheduled, which the new manager knows
        // nothing about.
        Assert.True(Device.CancelAllCalls >= 1);
    }

    /// <summary>
    /// Reminders start switched off and the game events switched on, so the last column also fixes
    /// the defaults for a player without stored preferences.
    /// </summary>
    [Theory]
    [InlineData("OnToggleIdleShortActive", "Notifications.Idle.Short", "Idle/Short", false)]
    [InlineData("OnToggleIdleMediumActive", "Notifications.Idle.Medium", "Idle/Medium", false)]
    [InlineData("OnToggleIdleLongActive", "Notifications.Idle.Long", "Idle/Long", false)]
    [InlineData("OnToggleBattleChannelActive", "Notifications.Battle", "Battle", true)]
    [InlineData("OnToggleIslandChannelActive", "Notifications.Island", "Island", true)]
    [InlineData("OnToggleShipChannelActive", "Notifications.Ship", "Ship", true)]
    public void EachToggleFlipsItsFlagPublishesItAndStoresThePreference(string toggle, string preference, string path, bool byDefault)
    {
        var published = Node.ResolvePath(0, false, path.Split('/'))!;
        Assert.Equal(byDefault, published.LastBoolValue);

        Node.FireLiveBindingEvent(toggle);

        Assert.Equal(!byDefault, published.LastBoolValue);
        // The fallback of -1 differs from both stored values, so a preference that was never
        // written fails the check.
        Assert.Equal(byDefault ? 0 : 1, Preferences.GetInt(preference, -1));

        // A manager made on the same preferences starts from the stored choice.
        notifications.Destroy();
        // Puts the default back into the node first, so the stored choice can appear there only if
        // the new manager publishes it.
        published.UpdateBool(byDefault);
        _ = new NotificationManager();
        Assert.Equal(!byDefault, published.LastBoolValue);
    }

    [Fact]
    public void AShipOfASwitchedOffChannelStaysPendingUntilTheChannelIsOnAtTheNextVisitToTheBackground()
    {
        notifications.IsShipChannelActive = false;
        var ship = notifications.PrepareNotification(EnumNotificationChannel.Ship, "Arrived", "At the harbour", LocalIn(TimeSpan.FromHours(2)));

        clock.GoOffline();
        Assert.Empty(Device.Scheduled);
        Assert.Same(ship, Assert.Single(notifications.PendingNotifications));
        // Sent stays false, and so the notification remains a candidate for a later visit to the
        // background.
        Assert.False(ship.Sent);

        clock.GoOnline();
        // Switching the channel on hands nothing over by itself; the next GoOffline does.
        notifications.IsShipChannelActive = true;
        clock.GoOffline();

        var scheduled = Assert.Single(Device.Scheduled);
        Assert.Equal(("Arrived", "At the harbour", "ship", "ship"), (scheduled.Title, scheduled.Text, scheduled.SmallIcon, scheduled.ChannelId));
        Assert.True(ship.Sent);
        // The device's number is written back to the notification, which links the entry to what
        // was scheduled.
        Assert.Equal(scheduled.Id, ship.NotificationID);
    }

    [Fact]
    public void ABattleWhoseTimeHasPassedWhenTheGameLeavesIsDroppedNotShown()
    {
        notifications.PrepareNotification(EnumNotificationChannel.Battle, "Victory", "The camp fell", LocalIn(TimeSpan.FromMinutes(5)));
        var later = notifications.PrepareNotification(EnumNotificationChannel.Battle, "Defeat", "The camp held", LocalIn(TimeSpan.FromHours(1)));
        // Ten minutes take the clock past the first battle at five minutes but not past the second
        // at one hour.
        WallClock.Advance(TimeSpan.FromMinutes(10));

        clock.GoOffline();

        Assert.Equal("Defeat", Assert.Single(Device.Scheduled).Title);
        Assert.Same(later, Assert.Single(notifications.PendingNotifications));
    }

    [Fact]
    public void WithEveryReminderOnLeavingSchedulesThemTwelveTwentyFourAndAWeekAheadAndComingBackWithdrawsThem()
    {
        notifications.IsIdleShortActive = true;
        notifications.IsIdleMediumActive = true;
        notifications.IsIdleLongActive = true;
        var left = WallClock.UtcNow;

        clock.GoOffline();

        // A week is 7 * 24 = 168 hours, counted from the moment of leaving.
        Assert.Equal([12d, 24d, 168d], Device.Scheduled.Select(n => (n.FireTimeUtc - left).TotalHours));
        Assert.All(Device.Scheduled, n => Assert.Equal("idle", n.ChannelId));
        Assert.Equal("Your islands are busy", Device.Scheduled[0].Title);
        // Reminders exist only on the device, so they do not end up in the save.
        Assert.Empty(notifications.PendingNotifications);

        WallClock.Advance(TimeSpan.FromHours(1));
        clock.GoOnline();
        Assert.Empty(Device.Scheduled);
    }

    [Fact]
    public void AWaitAcrossTheEndOfSummerTimeFiresAfterThatWaitAndTheRecordKeepsALocalReading()
    {
        // Clocks go back from 03:00 to 02:00 on 2026-10-25; 00:30 local is 22:30 UTC the day before.
        WallClock.LocalZone = DaylightSavingTestZone.Create();
        WallClock.UtcNow = new DateTime(2026, 10, 24, 22, 30, 0, DateTimeKind.Utc);
        var battle = notifications.PrepareNotification(EnumNotificationChannel.Battle, "Victory", "The camp fell", WallClock.LocalNow().AddHours(3));

        // The local target reads 03:30, and converting that directly at UTC+1 would give 02:30
        // UTC, four hours after the start. The three hours are instead added to 22:30 UTC, which
        // gives 01:30 UTC, or 02:30 local after the change.
        Assert.Equal(new DateTime(2026, 10, 25, 1, 30, 0, DateTimeKind.Utc), battle.FireTimeUtc);
        Assert.Equal(new DateTime(2026, 10, 25, 2, 30, 0), battle.FireTime);

        WallClock.Advance(TimeSpan.FromHours(2.5));
        Assert.False(battle.IsExpired);
        // This reaches the fire time exactly, so the limit is inclusive: a notification is expired
        // at its own moment.
        WallClock.Advance(TimeSpan.FromHours(0.5));
        Assert.True(battle.IsExpired);

        var stored = Record(notifications)["PendingNotifications"]![0]!["FireTime"]!.GetValue<long>();
        Assert.Equal(BinaryDateTime.FromUtcInstant(battle.FireTimeUtc), stored);
        // long.MinValue has only the top bit set, and .NET's binary form of a DateTime uses that
        // bit to mark local time.
        Assert.Equal(long.MinValue, stored & long.MinValue);
    }

    [Fact]
    public void TheRecordWritesItsKeysInOrderAndLoadsWithoutMonuments()
    {
        var fire = new DateTime(2026, 6, 1, 14, 0, 0, DateTimeKind.Utc);
        var ship = notifications.PrepareNotification(EnumNotificationChannel.Ship, "Arrived", "At \"Home\"", fire);
        var json = Record(notifications);
        Assert.Equal(
            "{\"PendingNotifications\":[{\"Channel\":3,\"UID\":\"" + ship.UID + "\",\"NotificationID\":0,\"Title\":\"Arrived\",\"Text\":\"At \\u0022Home\\u0022\",\"FireTime\":"
                + BinaryDateTime.FromUtcInstant(fire) + "}]}",
            json.ToJsonString());

        var monument = JsonNode.Parse(json.ToJsonString())!.AsObject();
        // A JSON node can have only one parent, so the entry is cloned before it is inserted next
        // to the first.
        var copy = monument["PendingNotifications"]![0]!.DeepClone().AsObject();
        // Channel 4 is passed over on loading instead of failing the record, unlike the unknown
        // number 9 further down.
        copy["Channel"] = 4;
        monument["PendingNotifications"]!.AsArray().Insert(0, copy);
        // Empties the list first, so what is found afterwards must come from the record.
        notifications.Clear();
        notifications.LoadFromJson(monument);

        var loaded = Assert.Single(notifications.PendingNotifications);
        Assert.Equal((ship.UID, EnumNotificationChannel.Ship, "At \"Home\"", fire, false), (loaded.UID, loaded.Channel, loaded.Text, loaded.FireTimeUtc, loaded.Sent));
    }

    /// <summary>
    /// UID and NotificationID are optional: a missing UID becomes empty text and a number that
    /// cannot be read becomes 0. The other keys are required, and a fire time of 0 is accepted.
    /// </summary>
    [Theory]
    [InlineData("""{"Channel":1,"Title":"t","Text":"x","FireTime":0}""", "", 0)]
    [InlineData("""{"Channel":1,"UID":"u","NotificationID":"seven","Title":"t","Text":"x","FireTime":0}""", "u", 0)]
    [InlineData("""{"Channel":1,"UID":"u","NotificationID":7,"Title":"t","Text":"x","FireTime":0}""", "u", 7)]
    public void AMissingUidOrAnUnreadableIdLoadsWithItsDefault(string record, string uid, int id)
    {
        notifications.LoadFromJson(Wrap(record));

        var loaded = Assert.Single(notifications.PendingNotifications);
        Assert.Equal((uid, id), (loaded.UID, loaded.NotificationID));
    }

    /// <summary>
    /// Each row breaks one thing and names the word the error must contain. The last row shows that
    /// an object with other content but no list is damaged, while a wholly empty one is accepted.
    /// </summary>
    [Theory]
    [InlineData("""{"PendingNotifications":[{"UID":"u","Title":"t","Text":"x","FireTime":0}]}""", "Channel")]
    [InlineData("""{"PendingNotifications":[{"Channel":9,"Title":"t","Text":"x","FireTime":0}]}""", "number 9")]
    [InlineData("""{"PendingNotifications":[{"Channel":1,"Text":"x","FireTime":0}]}""", "Title")]
    [InlineData("""{"PendingNotifications":[{"Channel":1,"Title":"t","FireTime":0}]}""", "Text")]
    [InlineData("""{"PendingNotifications":[{"Channel":1,"Title":"t","Text":"x"}]}""", "FireTime")]
    [InlineData("""{"PendingNotifications":[{"Channel":1,"Title":"t","Text":"x","FireTime":"noon"}]}""", "FireTime")]
    [InlineData("""{"Other":1}""", "PendingNotifications")]
    public void ADamagedRecordFailsNamingWhatIsWrongAndKeepsTheList(string record, string named)
    {
        var kept = notifications.PrepareNotification(EnumNotificationChannel.Battle, "Victory", "The camp fell", LocalIn(TimeSpan.FromHours(1)));

        var error = Assert.ThrowsAny<SaveFileException>(() => notifications.LoadFromJson(JsonNode.Parse(record)!.AsObject()));

        // The name may be in the message or in the location, so both are searched.
        Assert.Contains(named, error.Message + error.Location, StringComparison.Ordinal);
        // A failed load leaves the earlier list untouched, so entries may be taken over only once
        // the whole record has been read.
        Assert.Same(kept, Assert.Single(notifications.PendingNotifications));
    }

    [Fact]
    public void AnEmptyRecordIsASaveFromBeforeNotificationsAndHoldsNone()
    {
        notifications.PrepareNotification(EnumNotificationChannel.Battle, "Victory", "The camp fell", LocalIn(TimeSpan.FromHours(1)));

        // The empty brackets make an empty JSON object. Loading it replaces the list with nothing
        // instead of keeping the battle.
        notifications.LoadFromJson([]);

        Assert.Empty(notifications.PendingNotifications);
    }

    [Fact]
    public void WithdrawingOneInTheBackgroundGivesTheDeviceTheRestAgain()
    {
        notifications.IsIdleShortActive = true;
        var ship = notifications.PrepareNotification(EnumNotificationChannel.Ship, "Arrived", "At the harbour", LocalIn(TimeSpan.FromHours(2)));
        notifications.PrepareNotification(EnumNotificationChannel.Battle, "Victory", "The camp fell", LocalIn(TimeSpan.FromHours(1)));
        clock.GoOffline();
        // The three are the ship, the battle and the short reminder.
        Assert.Equal(3, Device.Scheduled.Count);

        notifications.ClearPendingNotification(ship.UID);

        // The titles are sorted because the order in which the rest is scheduled again does not
        // matter here.
        Assert.Equal(["Victory", "Your islands are busy"], Device.Scheduled.Select(n => n.Title).Order(StringComparer.Ordinal));
        Assert.Equal("Victory", Assert.Single(notifications.PendingNotifications).Title);
    }

    [Fact]
    public void WhatTheReplayOfTheTimeAwayPreparesWaitsForTheNextVisitToTheBackground()
    {
        clock.GoOffline();

        // A ship sets sail on its route while the time away is replayed.
        var ship = notifications.PrepareNotification(EnumNotificationChannel.Ship, "Arrived", "At the harbour", LocalIn(TimeSpan.FromHours(2)));
        // History would also hold entries withdrawn later, so an empty one proves that nothing was
        // handed over. Here only the clock went offline; a game that has lost focus hands over at
        // once.
        Assert.Empty(Device.History);

        // A full round trip is needed: the handover happens on entering the background, not while
        // staying there.
        clock.GoOnline();
        clock.GoOffline();
        Assert.Equal("Arrived", Assert.Single(Device.Scheduled).Title);
        Assert.True(ship.Sent);
    }

    private static JsonObject Wrap(string record) => JsonNode.Parse("{\"PendingNotifications\":[" + record + "]}")!.AsObject();

    /// <summary>
    /// Serialises the manager and parses the text again, so tests see what a save would contain.
    /// </summary>
    private static JsonObject Record(NotificationManager manager) =>
        JsonNode.Parse(JsonExtensions.SerializeToUtf8(manager, indented: false))!.AsObject();

    /// <summary>
    /// PrepareNotification is given local times, so the wait is added to the local reading of the
    /// test clock.
    /// </summary>
    private DateTime LocalIn(TimeSpan wait) => WallClock.LocalNow() + wait;
}
