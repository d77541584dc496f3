/*
 * Checks, with real notifications switched on, that a siege's notice is withdrawn when its island
 * leaves the list and at no other time. Both tests start a siege on the camp's island, then call
 * RemoveIsland or AbortDiscovery and look at what is still pending.
 */
using Archipel.Military;
using Archipel.Tests.Military;
using Archipel.Time;
using Archipel.Ui.Notifications;
using Archipel.World;

namespace Archipel.Tests.Archipelago;

/// <summary>An island that leaves the archipelago takes the announcements of its sieges along, and only its own.</summary>
public sealed class IslandLeavingNoticeTests : CampTest
{
    public IslandLeavingNoticeTests()
        : base(realNotifications: true)
    {
    }

    public static TheoryData<string> Ways => new() { "removed", "aborted" };

    [Theory]
    [MemberData(nameof(Ways))]
    public void ItsSiegeIsWithdrawnAndAnotherNoticeStays(string way)
    {
        var notifications = NotificationManager.Require;
        Fill(Camp, (EnumUnit.OrcMilita, 300));
        CampIsland.Units.Transact(EnumUnit.Militia, 10);
        Attack(Camp, (EnumUnit.Militia, 5));
        // Giving up a discovery only works on an island still at sea, so the island is dated 1000
        // ticks ahead; removal works with that date too.
        CampIsland.DiscoveredAt = GameTimeManager.CurrentTick + 1000;
        var other = notifications.PrepareNotification(EnumNotificationChannel.Island, "New island", "Farshore has been found.", WallClock.UtcNow.AddHours(1));
        // One notice comes from the siege, the other was prepared by hand.
        Assert.Equal(2, notifications.PendingNotifications.Count);

        var left = way == "removed" ? Islands.RemoveIsland(CampIsland) : Islands.AbortDiscovery(CampIsland);

        Assert.True(left);
        Assert.Equal([other], notifications.PendingNotifications);
        Assert.Null(Camp.NotificationUID);
    }

    [Fact]
    public void AnIslandNotInTheListWithdrawsNothing()
    {
        var notifications = NotificationManager.Require;
        Fill(Camp, (EnumUnit.OrcMilita, 300));
        CampIsland.Units.Transact(EnumUnit.Militia, 10);
        Attack(Camp, (EnumUnit.Militia, 5));
        // Taken straight out of the list, past the manager, so the siege's notice is still pending
        // when both calls are refused.
        Islands.Islands.Remove(CampIsland);

        Assert.False(Islands.RemoveIsland(CampIsland));
        Assert.False(Islands.AbortDiscovery(new Island { DiscoveredAt = int.MaxValue }));
        Assert.Single(notifications.PendingNotifications);
    }
}
