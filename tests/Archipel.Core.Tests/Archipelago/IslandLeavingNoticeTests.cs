using Archipel.Military;
using Archipel.Tests.Military;
using Archipel.Time;
using Archipel.Ui.Notifications;
using Archipel.World;

namespace Archipel.Tests.Archipelago;

/// <summary>An island that leaves the archipelago takes its pending announcements along, and only its own.</summary>
public sealed class IslandLeavingNoticeTests : CampTest
{
    public IslandLeavingNoticeTests()
        : base(realNotifications: true)
    {
    }

    public static TheoryData<string> Ways => new() { "removed", "aborted" };

    [Theory]
    [MemberData(nameof(Ways))]
    public void ItsSiegeAndItsDiscoveryAreWithdrawnAndAnotherIslandsNoticeStays(string way)
    {
        var notifications = NotificationManager.Require;
        Fill(Camp, (EnumUnit.OrcMilita, 300));
        CampIsland.Units.Transact(EnumUnit.Militia, 10);
        Attack(Camp, (EnumUnit.Militia, 5));
        CampIsland.DiscoveredAt = GameTimeManager.CurrentTick + 1000;
        var fireAt = WallClock.UtcNow.AddHours(1);
        notifications.PrepareNotification(EnumNotificationChannel.Island, "New island", "Besieged has been found.", fireAt);
        var other = notifications.PrepareNotification(EnumNotificationChannel.Island, "New island", "Farshore has been found.", fireAt);
        Assert.Equal(3, notifications.PendingNotifications.Count);

        var left = way == "removed" ? Islands.RemoveIsland(CampIsland) : Islands.AbortDiscovery(CampIsland);

        Assert.True(left);
        Assert.Equal([other], notifications.PendingNotifications);
    }

    [Fact]
    public void AnIslandNotInTheListWithdrawsNothing()
    {
        var notifications = NotificationManager.Require;
        var stranger = new Island { Name = "Besieged", DiscoveredAt = int.MaxValue };
        notifications.PrepareNotification(EnumNotificationChannel.Island, "New island", "Besieged has been found.", WallClock.UtcNow.AddHours(1));

        Assert.False(Islands.AbortDiscovery(stranger));
        Assert.Single(notifications.PendingNotifications);
    }
}
