/*
 * Runs an attack and a retreat against the real notification manager, checking that the siege's
 * one pending notification carries the camp's identifier and the siege's end time, and that a
 * retreat removes it.
 */
using Archipel.Military;
using Archipel.Ui.Notifications;

namespace Archipel.Tests.Military;

/// <summary>The siege's announcement as the game composes it: a pending notification on the battle channel.</summary>
public sealed class BattleNoticeTests : CampTest
{
    public BattleNoticeTests()
        : base(realNotifications: true)
    {
    }

    [Fact]
    public void ASiegeIsAnnouncedForItsEndAndARetreatWithdrawsTheAnnouncement()
    {
        var notifications = NotificationManager.Require;
        Fill(Camp, (EnumUnit.OrcMilita, 300));
        CampIsland.Units.Transact(EnumUnit.Militia, 10);

        Attack(Camp, (EnumUnit.Militia, 5));

        var pending = Assert.Single(notifications.PendingNotifications);
        Assert.Equal((EnumNotificationChannel.Battle, Camp.NotificationUID), (pending.Channel, pending.UID));
        Assert.Equal(WallClock.UtcNow.AddSeconds(Camp.BattleResult!.Duration), pending.FireTimeUtc);

        Battles.RetreatBattle(Camp);

        Assert.Empty(notifications.PendingNotifications);
    }
}
