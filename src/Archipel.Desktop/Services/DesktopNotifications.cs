using System.Threading;
using Archipel.Platform;

namespace Archipel.Desktop.Services;

/// <summary>
/// The desktop's scheduler of the game's notifications. While the game runs (minimised or behind
/// other windows) it keeps what it was given and shows each at its time through the session's
/// notification service. When the game closes it hands what is still to come to the user's service
/// manager as timers (<see cref="HandOver"/>), and withdrawing everything stops those too, so a
/// game started again finds none of its old ones waiting. What is missing (no session bus, no user
/// service manager, another system) is logged once and left out of <see cref="Reach"/>, and the
/// game then lists on its return what fell due.
/// </summary>
public sealed class DesktopNotifications : INotificationService, IDisposable
{
    // Longest the timer sleeps, so a wall clock set forward is noticed soon.
    private static readonly TimeSpan LongestWait = TimeSpan.FromMinutes(1);

    private readonly object gate = new();
    private readonly IWallClock clock;
    private readonly ILog log;
    private readonly FreedesktopNotifier? notifier;
    private readonly SystemdUserTimers? timers;
    private readonly Func<string, string> iconFile;
    private readonly string? whyNone;
    private readonly Dictionary<string, byte> urgencies = new(StringComparer.Ordinal);
    private readonly List<Entry> scheduled = [];
    private readonly Timer timer;
    private int nextId;
    private bool showFailed;
    private bool reachLogged;

    // An earlier run may have left timers with the service manager until the first withdrawal.
    private bool mayHoldTimers = true;

    /// <summary>
    /// A scheduler showing through <paramref name="notifier"/> while the game runs and through
    /// <paramref name="timers"/> once it has closed; either may be missing. <paramref name="iconFile"/>
    /// turns a small-icon name into what the notification service shows; <paramref name="whyNone"/>,
    /// when given, is logged instead of the missing services when the desktop is left out on purpose.
    /// </summary>
    public DesktopNotifications(
        IWallClock clock,
        ILog log,
        FreedesktopNotifier? notifier,
        SystemdUserTimers? timers,
        Func<string, string>? iconFile = null,
        string? whyNone = null)
    {
        this.whyNone = whyNone;
        this.clock = clock;
        this.log = log;
        this.notifier = notifier;
        this.timers = timers;
        this.iconFile = iconFile ?? (name => name);
        timer = new Timer(_ => _ = ShowDueAsync(), null, Timeout.Infinite, Timeout.Infinite);
    }

    /// <summary>Icon files of the channels' small icons, under the content folder.</summary>
    public static readonly IReadOnlyDictionary<string, string> SmallIcons = new Dictionary<string, string>(StringComparer.Ordinal)
    {
        ["idle"] = "art/icons/ui/Clock.png",
        ["battle"] = "art/icons/ui/Camp.png",
        ["island"] = "art/icons/ui/Islands.png",
        ["ship"] = "art/icons/ui/Ships.png",
    };

    public NotificationReach Reach
    {
        get
        {
            var reach = NotificationReach.None;
            lock (gate)
            {
                if (notifier is not null && !showFailed)
                {
                    reach |= NotificationReach.WhileRunning;
                }
            }

            if (timers?.IsAvailable == true)
            {
                reach |= NotificationReach.WhileClosed;
            }

            LogReachOnce(reach);
            return reach;
        }
    }

    /// <summary>The scheduler of this login: the session bus and the user's service manager where they exist (Linux only).</summary>
    public static DesktopNotifications ForThisSession(IWallClock clock, ILog log, string contentFolder)
    {
        if (!OperatingSystem.IsLinux())
        {
            return new DesktopNotifications(clock, log, null, null, whyNone: "This system's notifications are not used yet; the game lists on its return what fell due while it was away.");
        }

        var notifier = FreedesktopNotifier.SessionAddress is { Length: > 0 } address ? new FreedesktopNotifier(address) : null;
        return new DesktopNotifications(clock, log, notifier, new SystemdUserTimers(new HelperPrograms()), IconFileUnder(contentFolder));
    }

    /// <summary>Small-icon names as file links under <paramref name="contentFolder"/>; unknown names stay as they are.</summary>
    public static Func<string, string> IconFileUnder(string contentFolder) =>
        name => SmallIcons.TryGetValue(name, out var file) ? new Uri(Path.GetFullPath(Path.Combine(contentFolder, file))).AbsoluteUri : name;

    /// <summary>How many notifications wait to be shown by the game itself.</summary>
    public int WaitingCount
    {
        get
        {
            lock (gate)
            {
                return scheduled.Count;
            }
        }
    }

    public void RegisterChannel(NotificationChannelInfo channel)
    {
        ArgumentNullException.ThrowIfNull(channel);

        // The desktop has no channels; the low-importance one is shown as low urgency.
        lock (gate)
        {
            urgencies[channel.Id] = channel.Importance <= 2 ? (byte)0 : (byte)1;
        }
    }

    public int Schedule(string title, string text, string smallIcon, string channelId, DateTime fireTimeUtc)
    {
        lock (gate)
        {
            var id = ++nextId;
            scheduled.Add(new Entry(id, title, text, smallIcon, channelId, DateTime.SpecifyKind(fireTimeUtc, DateTimeKind.Utc)));
            Arm();
            return id;
        }
    }

    public void CancelAll()
    {
        bool stopTimers;
        lock (gate)
        {
            scheduled.Clear();
            Arm();
            stopTimers = mayHoldTimers;
            mayHoldTimers = false;
        }

        if (stopTimers && timers?.IsAvailable == true && !timers.CancelAll())
        {
            log.Write(LogLevel.Warning, "The notifications left with the service manager could not be withdrawn.");
        }
    }

    /// <summary>
    /// Shows everything whose time has come; runs from the timer, and tests call it after moving
    /// their clock. A failure to show leaves the running game without <see cref="NotificationReach.WhileRunning"/>.
    /// </summary>
    public async Task ShowDueAsync()
    {
        List<Entry> due;
        lock (gate)
        {
            var now = clock.UtcNow;
            due = scheduled.Where(entry => entry.FireTimeUtc <= now).ToList();
            scheduled.RemoveAll(entry => entry.FireTimeUtc <= now);
            Arm();
        }

        foreach (var entry in due)
        {
            if (notifier is null)
            {
                continue;
            }

            try
            {
                await notifier.ShowAsync(entry.Title, entry.Text, iconFile(entry.SmallIcon), UrgencyOf(entry.ChannelId)).ConfigureAwait(false);
            }
            catch (Exception ex)
            {
                bool first;
                lock (gate)
                {
                    first = !showFailed;
                    showFailed = true;
                }

                if (first)
                {
                    log.Write(LogLevel.Warning, "The desktop's notification service did not take a notification (" + ex.Message + "); the game lists what falls due on its return.");
                }
            }
        }
    }

    /// <summary>
    /// The game is closing: what is still to come goes to the user's service manager, to be shown at
    /// its time. Returns how many were handed over.
    /// </summary>
    public int HandOver()
    {
        List<Entry> coming;
        lock (gate)
        {
            var now = clock.UtcNow;
            coming = scheduled.Where(entry => entry.FireTimeUtc > now).ToList();
            scheduled.Clear();
            Arm();
        }

        if (coming.Count == 0 || timers?.IsAvailable != true)
        {
            return 0;
        }

        var handed = 0;
        foreach (var entry in coming)
        {
            if (timers.Schedule(entry.FireTimeUtc, entry.Title, entry.Text, iconFile(entry.SmallIcon), UrgencyOf(entry.ChannelId)))
            {
                handed++;
            }
        }

        lock (gate)
        {
            mayHoldTimers = true;
        }

        if (handed < coming.Count)
        {
            log.Write(LogLevel.Warning, "The service manager refused " + (coming.Count - handed) + " of " + coming.Count + " notifications for after the game.");
        }

        return handed;
    }

    public void Dispose()
    {
        timer.Dispose();
        notifier?.Dispose();
    }

    private byte UrgencyOf(string channelId)
    {
        lock (gate)
        {
            return urgencies.TryGetValue(channelId, out var urgency) ? urgency : (byte)1;
        }
    }

    // Wakes at the next notification's time, or a minute from now at the latest; sleeps while none waits.
    private void Arm()
    {
        if (scheduled.Count == 0)
        {
            timer.Change(Timeout.Infinite, Timeout.Infinite);
            return;
        }

        var wait = scheduled.Min(entry => entry.FireTimeUtc) - clock.UtcNow;
        wait = wait < TimeSpan.Zero ? TimeSpan.Zero : wait > LongestWait ? LongestWait : wait;
        timer.Change(wait, Timeout.InfiniteTimeSpan);
    }

    private void LogReachOnce(NotificationReach reach)
    {
        lock (gate)
        {
            if (reachLogged || reach == NotificationReach.Always)
            {
                return;
            }

            reachLogged = true;
        }

        if (whyNone is not null)
        {
            log.Write(LogLevel.Information, whyNone);
            return;
        }

        if ((reach & NotificationReach.WhileRunning) == 0)
        {
            log.Write(LogLevel.Information, "No desktop notification service (session bus) is available; notifications due while the game runs in the background are listed in the game on its return.");
        }

        if ((reach & NotificationReach.WhileClosed) == 0)
        {
            log.Write(LogLevel.Information, "No user service manager (systemd --user) is available; notifications due after the game has closed are listed in the game when it starts again.");
        }
    }

    private sealed record Entry(int Id, string Title, string Text, string SmallIcon, string ChannelId, DateTime FireTimeUtc);
}
