/*
 * Drives the dialog that lists notifications whose time passed while the game was offline. The
 * constructor sets the platform's notification reach to none before the interface is built, then
 * the one theory runs in English and German. It prepares notifications against the test wall
 * clock, leaves and returns through ComeBackAfter, and reads the dialog after a Frame. The same
 * clock sets the due times and the length of the absence, so the hours alone decide what is
 * listed.
 */
using Archipel.Hosting;
using Archipel.Platform;
using Archipel.Platform.Headless;
using Archipel.Presentation;
using Archipel.Tests.Ui.Host;
using Archipel.Time;
using Archipel.Ui;
using Archipel.Ui.Host;
using Archipel.Ui.Input;
using Archipel.Ui.Layout;
using Archipel.Ui.Notifications;
using Archipel.Ui.Presenters;
using Archipel.Ui.Widgets;

namespace Archipel.Tests.Ui.Dialogs;

/// <summary>The list of what fell due while away, built from the shipped layout, on a device that showed nothing.</summary>
public sealed class MissedNotificationsDialogTests : ShippedDialogTest
{
    private readonly NotificationManager notifications;
    private readonly GameTimeManager clock;

    public MissedNotificationsDialogTests()
        : base(ScenePart.Translation | ScenePart.Notifications)
    {
        ((RecordingNotifications)Platform.Notifications).Reach = NotificationReach.None;
        notifications = NotificationManager.Require;
        clock = GameTimeManager.Require;
        BuildInterface();
    }

    [Theory]
    [InlineData("en")]
    [InlineData("de")]
    public void OnTheReturnTheDialogOpensByItselfListsWhatFellDueOnceAndFitsItsTexts(string language)
    {
        TranslationManager.Require.SetCurrentLanguage(language);
        WallClock.UtcNow = new DateTime(2026, 6, 1, 12, 0, 0, DateTimeKind.Utc);
        // Due after one, two and nine hours: an absence of three hours passes the first two and
        // leaves the third pending.
        notifications.PrepareNotification(EnumNotificationChannel.Battle, "Victory at Crab Isle", "Your troops took the camp. The land beyond it is yours.", WallClock.LocalNow().AddHours(1));
        notifications.PrepareNotification(EnumNotificationChannel.Ship, "The Gull has arrived", "Her cargo waits in the harbour.", WallClock.LocalNow().AddHours(2));
        notifications.PrepareNotification(EnumNotificationChannel.Island, "Still at sea", "Not yet.", WallClock.LocalNow().AddHours(9));

        ComeBackAfter(TimeSpan.FromHours(3));
        Frame();

        Assert.Equal(EnumDialog.MissedNotifications, Ui.OpenDialogIdentifier);
        // Inactive children under Items are skipped, so only rows on show are compared, in their
        // display order.
        var items = Dialog().Find("Frame/Body/Content/Items")!.Children.Where(c => c.ActiveSelf).ToList();
        Assert.Equal(["Victory at Crab Isle", "The Gull has arrived"], items.Select(i => i.Find("Title")!.GetComponent<TextLabel>()!.Text));
        // 12:00 UTC plus two hours gives 14:00, which holds only while the test clock's local time
        // equals UTC.
        Assert.Equal(language == "en" ? "6/1/2026 2:00 PM" : "01.06.2026 14:00", items[1].Find("Time")!.GetComponent<TextLabel>()!.Text);
        var labels = Dialog().GetComponentsInChildren<TextLabel>().Where(l => l.Text.Length > 0).ToList();
        Assert.Empty(ShippedInterface.Overflowing(labels, Scene.Platform.TextMeasurer));

        Click(Dialog().Find("Frame/Body/Content/End/Dismiss")!);
        Frame();
        Assert.False(Ui.IsDialogOpen);

        // Seen once, they are gone: the next return lists nothing and opens nothing.
        ComeBackAfter(TimeSpan.FromHours(1));
        Frame();
        Assert.False(Ui.IsDialogOpen);
        Assert.Empty(notifications.MissedNotifications);
    }

    private void ComeBackAfter(TimeSpan away)
    {
        // The clock moves only after GoOffline, so the advance counts as time away. GoOnline may
        // need several calls, and the loop ends only once IsOffline turns false.
        clock.GoOffline();
        WallClock.Advance(away);
        while (GameTimeManager.IsOffline)
        {
            clock.GoOnline();
        }
    }

    private SceneObject Dialog() => Dialog("MissedNotifications");
}
