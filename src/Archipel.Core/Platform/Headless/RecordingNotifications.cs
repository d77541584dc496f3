namespace Archipel.Platform.Headless;

/// <summary>
/// A notification scheduler that shows nothing and keeps account: the channels, what is scheduled
/// now (cancel-all empties it), everything ever scheduled, and how often all was withdrawn.
/// </summary>
public sealed class RecordingNotifications : INotificationService
{
    private readonly Dictionary<string, NotificationChannelInfo> channels = new(StringComparer.Ordinal);
    private readonly List<ScheduledCall> scheduled = [];
    private readonly List<ScheduledCall> history = [];
    private int nextId = 1;

    /// <summary>Delivers everywhere unless a test says otherwise.</summary>
    public NotificationReach Reach { get; set; } = NotificationReach.Always;

    public IReadOnlyDictionary<string, NotificationChannelInfo> Channels => channels;

    /// <summary>What the device holds now, in the order it was scheduled.</summary>
    public IReadOnlyList<ScheduledCall> Scheduled => scheduled;

    /// <summary>Every notification ever scheduled, withdrawn ones included.</summary>
    public IReadOnlyList<ScheduledCall> History => history;

    public int CancelAllCalls { get; private set; }

    public void RegisterChannel(NotificationChannelInfo channel)
    {
        ArgumentNullException.ThrowIfNull(channel);
        channels[channel.Id] = channel;
    }

    public int Schedule(string title, string text, string smallIcon, string channelId, DateTime fireTimeUtc)
    {
        var call = new ScheduledCall(nextId++, title, text, smallIcon, channelId, fireTimeUtc);
        scheduled.Add(call);
        history.Add(call);
        return call.Id;
    }

    public void CancelAll()
    {
        CancelAllCalls++;
        scheduled.Clear();
    }

    /// <summary>One scheduled notification as the device was given it.</summary>
    public sealed record ScheduledCall(int Id, string Title, string Text, string SmallIcon, string ChannelId, DateTime FireTimeUtc);
}
