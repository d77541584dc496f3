namespace Archipel.Platform;

/// <summary>
/// The device's scheduler of local notifications: channels the player can tell apart, notifications
/// shown at a moment, and withdrawing everything the game scheduled.
/// </summary>
public interface INotificationService
{
    /// <summary>Where the device can show a scheduled notification at its time.</summary>
    NotificationReach Reach { get; }

    /// <summary>Makes a channel known to the device; registering one again replaces its texts.</summary>
    void RegisterChannel(NotificationChannelInfo channel);

    /// <summary>
    /// Schedules a notification shown at <paramref name="fireTimeUtc"/> (an instant, so a change of
    /// daylight-saving time moves nothing) and returns the device's id for it.
    /// </summary>
    int Schedule(string title, string text, string smallIcon, string channelId, DateTime fireTimeUtc);

    /// <summary>Withdraws every notification the game scheduled that has not been shown yet.</summary>
    void CancelAll();
}
