using Archipel.Military;
using Archipel.Ui.Notifications;

namespace Archipel.Hosting;

/// <summary>
/// The battle manager's announcements as local notifications on the battle channel: the rules
/// never reach the interface's notifications themselves, so the composition joins the two here.
/// </summary>
public sealed class BattleNotices : IBattleNotifier
{
    private readonly NotificationManager notifications;

    public BattleNotices(NotificationManager notifications) => this.notifications = notifications;

    public string? Prepare(string title, string text, DateTime fireTimeUtc) =>
        notifications.PrepareNotification(EnumNotificationChannel.Battle, title, text, DateTime.SpecifyKind(fireTimeUtc, DateTimeKind.Utc)).UID;

    public void Withdraw(string uid) => notifications.ClearPendingNotification(uid);
}
