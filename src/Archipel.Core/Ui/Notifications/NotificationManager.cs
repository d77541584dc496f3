using System.Text.Json;
using System.Text.Json.Nodes;
using Archipel.Foundation;
using Archipel.Persistence;
using Archipel.Platform;
using Archipel.Presentation;
using Archipel.Time;

namespace Archipel.Ui.Notifications;

/// <summary>
/// The local notifications of the device: game code prepares them when a moment becomes known (a
/// battle starts, a ship sets sail), they wait in <see cref="PendingNotifications"/>, are handed to
/// the device only when the game goes to the background, and are withdrawn when it comes back.
/// The player switches each kind on or off; the choices are device preferences.
/// <para>
/// Going to the background is the clock going offline (pausing, quitting) or, while the game keeps
/// running, the window losing the focus. In the background a notification prepared meanwhile goes
/// to the device at once. Coming back is the clock having replayed the time away, or the focus
/// returning to a running game. Whatever fell due while away has been shown by the device and is
/// dropped; where the device could not show it, it is kept in <see cref="MissedNotifications"/>
/// for the game to show instead.
/// </para>
/// </summary>
public sealed class NotificationManager : Singleton<NotificationManager>, IJsonSerializableObject
{
    public const string ChannelIdle = "idle";
    public const string ChannelBattle = "battle";
    public const string ChannelIsland = "island";
    public const string ChannelShip = "ship";

    public const string PREFERENCE_IDLE_SHORT = "Notifications.Idle.Short";
    public const string PREFERENCE_IDLE_MEDIUM = "Notifications.Idle.Medium";
    public const string PREFERENCE_IDLE_LONG = "Notifications.Idle.Long";
    public const string PREFERENCE_BATTLE = "Notifications.Battle";
    public const string PREFERENCE_ISLAND = "Notifications.Island";
    public const string PREFERENCE_SHIP = "Notifications.Ship";

    public const int IDLE_SHORT_HOURS = 12;
    public const int IDLE_MEDIUM_HOURS = 24;

    /// <summary>Importance of the idle channel (low) and of the other three (default).</summary>
    public const int IMPORTANCE_LOW = 2;
    public const int IMPORTANCE_DEFAULT = 3;

    private readonly INotificationService service;
    private readonly IWallClock wallClock;
    private readonly IPreferences preferences;
    private readonly GameTimeManager clock;
    private readonly LiveBindingEventTreeNode node;
    private readonly Action goToBackground;
    private readonly Action comeBack;
    private readonly List<PendingNotification> pending = [];
    private readonly List<PendingNotification> missed = [];

    // Fire-and-forget notifications handed over during this visit to the background, kept only to
    // hand them over again should one pending notification be withdrawn meanwhile.
    private readonly List<PendingNotification> handedOver = [];

    private bool _IsIdleShortActive;
    private bool _IsIdleMediumActive;
    private bool _IsIdleLongActive;
    private bool _IsBattleChannelActive;
    private bool _IsIslandChannelActive;
    private bool _IsShipChannelActive;
    private bool inBackground;

    // Set by a load: the return that follows is from a closed game, which needs the device to have
    // shown notifications without the game running.
    private bool awayWhileClosed;

    /// <summary>Reads the player's choices, registers the channels and withdraws whatever the device still holds of an earlier run.</summary>
    public NotificationManager()
    {
        var platform = Scene.Platform;
        service = platform.Notifications;
        wallClock = platform.WallClock;
        preferences = platform.Preferences;
        clock = GameTimeManager.Require;
        node = LiveBindingManager.Require.Root.T("Notifications");

        _IsIdleShortActive = preferences.GetInt(PREFERENCE_IDLE_SHORT, 0) == 1;
        _IsIdleMediumActive = preferences.GetInt(PREFERENCE_IDLE_MEDIUM, 0) == 1;
        _IsIdleLongActive = preferences.GetInt(PREFERENCE_IDLE_LONG, 0) == 1;
        _IsBattleChannelActive = preferences.GetInt(PREFERENCE_BATTLE, 1) == 1;
        _IsIslandChannelActive = preferences.GetInt(PREFERENCE_ISLAND, 1) == 1;
        _IsShipChannelActive = preferences.GetInt(PREFERENCE_SHIP, 1) == 1;
        PublishFlags();

        foreach (var (id, key, importance) in new[]
        {
            (ChannelIdle, "Idle", IMPORTANCE_LOW),
            (ChannelBattle, "Battle", IMPORTANCE_DEFAULT),
            (ChannelIsland, "Island", IMPORTANCE_DEFAULT),
            (ChannelShip, "Ship", IMPORTANCE_DEFAULT),
        })
        {
            service.RegisterChannel(new NotificationChannelInfo(
                id,
                Trans.Translate("Strings", "Notifications/" + key + "/Channel/Name"),
                Trans.Translate("Strings", "Notifications/" + key + "/Channel/Description"),
                importance));
        }

        CancelAllNotifications();

        goToBackground = GoToBackground;
        comeBack = ComeBack;
        GameTimeManager.OnOffline += goToBackground;
        GameTimeManager.OnOfflineFinished += comeBack;
        PublishMissed();
    }

    /// <summary>Raised when notifications that fell due while away could not be shown by the device.</summary>
    public event Action? MissedNotificationsAdded;

    /// <summary>Prepared notifications not yet expired, in the order they were prepared.</summary>
    public IReadOnlyList<PendingNotification> PendingNotifications => pending;

    /// <summary>Notifications that fell due while away where the device could not show them, oldest first.</summary>
    public IReadOnlyList<PendingNotification> MissedNotifications => missed;

    /// <summary>True from going to the background until coming back.</summary>
    public bool IsInBackground => inBackground;

    /// <summary>Reminder 12 hours after leaving.</summary>
    public bool IsIdleShortActive
    {
        get => _IsIdleShortActive;
        set => SetFlag(ref _IsIdleShortActive, value, PREFERENCE_IDLE_SHORT);
    }

    /// <summary>Reminder 24 hours after leaving.</summary>
    public bool IsIdleMediumActive
    {
        get => _IsIdleMediumActive;
        set => SetFlag(ref _IsIdleMediumActive, value, PREFERENCE_IDLE_MEDIUM);
    }

    /// <summary>Reminder once the time away reaches the replay's cap.</summary>
    public bool IsIdleLongActive
    {
        get => _IsIdleLongActive;
        set => SetFlag(ref _IsIdleLongActive, value, PREFERENCE_IDLE_LONG);
    }

    public bool IsBattleChannelActive
    {
        get => _IsBattleChannelActive;
        set => SetFlag(ref _IsBattleChannelActive, value, PREFERENCE_BATTLE);
    }

    public bool IsIslandChannelActive
    {
        get => _IsIslandChannelActive;
        set => SetFlag(ref _IsIslandChannelActive, value, PREFERENCE_ISLAND);
    }

    public bool IsShipChannelActive
    {
        get => _IsShipChannelActive;
        set => SetFlag(ref _IsShipChannelActive, value, PREFERENCE_SHIP);
    }

    /// <summary>The device's channel of a kind: battle, island and ship have their own, everything else shows as idle.</summary>
    public static string EnumNotificationChannelToChannelID(EnumNotificationChannel channel) => channel switch
    {
        EnumNotificationChannel.Battle => ChannelBattle,
        EnumNotificationChannel.Island => ChannelIsland,
        EnumNotificationChannel.Ship => ChannelShip,
        _ => ChannelIdle,
    };

    /// <summary>The switch of the battle, island or ship channel; false for any other kind.</summary>
    public bool IsChannelActive(EnumNotificationChannel channel) => channel switch
    {
        EnumNotificationChannel.Battle => IsBattleChannelActive,
        EnumNotificationChannel.Island => IsIslandChannelActive,
        EnumNotificationChannel.Ship => IsShipChannelActive,
        _ => false,
    };

    /// <summary>
    /// Prepares a notification with a new UID. <paramref name="fireTime"/> is a local reading of the
    /// device's wall clock, made as its local now plus the time to wait (a UTC instant is taken as
    /// it is). With <paramref name="fireAndForget"/> it goes to the device at once and is not kept;
    /// otherwise it waits in the pending list for the next visit to the background.
    /// </summary>
    public PendingNotification PrepareNotification(EnumNotificationChannel channel, string title, string text, DateTime fireTime, bool fireAndForget = false)
    {
        ArgumentNullException.ThrowIfNull(title);
        ArgumentNullException.ThrowIfNull(text);
        var notification = new PendingNotification(service, wallClock)
        {
            UID = Helper.RandomUID(),
            Channel = channel,
            Title = title,
            Text = text,
            FireTimeUtc = ToInstant(fireTime),
        };
        if (fireAndForget)
        {
            notification.Send();
            if (inBackground)
            {
                handedOver.Add(notification);
            }
        }
        else
        {
            pending.Add(notification);

            // A game that runs on in the background hands over what it prepares there at once,
            // since no later visit would; what the replay of the time away prepares waits for the next.
            if (inBackground && !GameTimeManager.IsOffline && IsChannelActive(channel) && !notification.IsExpired)
            {
                notification.Send();
            }
        }

        return notification;
    }

    /// <summary>Removes the pending notifications with this UID; in the background the device is given the rest again without them.</summary>
    public void ClearPendingNotification(string notificationUID)
    {
        var withdrawnSent = false;
        for (var i = pending.Count - 1; i >= 0; i--)
        {
            if (pending[i].UID == notificationUID)
            {
                withdrawnSent |= pending[i].Sent;
                pending.RemoveAt(i);
            }
        }

        // The device withdraws only everything at once.
        if (withdrawnSent && inBackground)
        {
            var again = handedOver.ToList();
            CancelAllNotifications();
            foreach (var notification in again)
            {
                if (!notification.IsExpired)
                {
                    notification.Send();
                    handedOver.Add(notification);
                }
            }

            SendActivePending();
        }
    }

    /// <summary>Empties the pending list and what was missed, for a new game.</summary>
    public void Clear()
    {
        pending.Clear();
        missed.Clear();
        PublishMissed();
    }

    /// <summary>From the last to the first: drops the expired ones and hands the others of active channels to the device.</summary>
    public void ProcessPendingNotifications()
    {
        for (var i = pending.Count - 1; i >= 0; i--)
        {
            if (pending[i].IsExpired)
            {
                pending.RemoveAt(i);
            }
            else if (IsChannelActive(pending[i].Channel))
            {
                pending[i].Send();
            }
        }
    }

    /// <summary>The reminders switched on, 12 hours, 24 hours and the replay's cap from now, straight to the device.</summary>
    public void PrepareIdleNotifications()
    {
        var now = wallClock.LocalNow();
        PrepareIdleNotification(IsIdleShortActive, "Short", now.AddHours(IDLE_SHORT_HOURS));
        PrepareIdleNotification(IsIdleMediumActive, "Medium", now.AddHours(IDLE_MEDIUM_HOURS));
        PrepareIdleNotification(IsIdleLongActive, "Long", now.AddHours(clock.MAX_DAYS_OFFLINE * 24));
    }

    /// <summary>Withdraws everything from the device; every pending notification counts as not sent.</summary>
    public void CancelAllNotifications()
    {
        service.CancelAll();
        foreach (var notification in handedOver.Concat(pending))
        {
            notification.Sent = false;
        }

        handedOver.Clear();
    }

    public void ToggleIdleShortActive() => IsIdleShortActive = !IsIdleShortActive;

    public void ToggleIdleMediumActive() => IsIdleMediumActive = !IsIdleMediumActive;

    public void ToggleIdleLongActive() => IsIdleLongActive = !IsIdleLongActive;

    public void ToggleBattleChannelActive() => IsBattleChannelActive = !IsBattleChannelActive;

    public void ToggleIslandChannelActive() => IsIslandChannelActive = !IsIslandChannelActive;

    public void ToggleShipChannelActive() => IsShipChannelActive = !IsShipChannelActive;

    /// <summary>Forgets what was missed once the player has seen it.</summary>
    public void DismissMissedNotifications()
    {
        missed.Clear();
        PublishMissed();
    }

    // Record layout: "PendingNotifications": array of PendingNotification records, required.
    public void WriteAsJson(Utf8JsonWriter writer)
    {
        ArgumentNullException.ThrowIfNull(writer);
        writer.WriteObjectList("PendingNotifications", pending);
    }

    /// <summary>
    /// Replaces the pending list; notifications of the retired monument channel are dropped. An
    /// empty record is a save from before the game had notifications and holds none.
    /// </summary>
    public void LoadFromJson(JsonObject json)
    {
        ArgumentNullException.ThrowIfNull(json);
        List<PendingNotification> loaded;
        if (json.Count == 0)
        {
            loaded = [];
        }
        else
        {
            json.DeserializeObjectList("PendingNotifications", out loaded, _ => new PendingNotification(service, wallClock));
        }

        pending.Clear();
        pending.AddRange(loaded.Where(notification => notification.Channel != EnumNotificationChannel.Monument));
        missed.Clear();
        PublishMissed();
        awayWhileClosed = true;
    }

    protected override void Start()
    {
        node.UpdateEvent(ToggleIdleShortActive, "OnToggleIdleShortActive");
        node.UpdateEvent(ToggleIdleMediumActive, "OnToggleIdleMediumActive");
        node.UpdateEvent(ToggleIdleLongActive, "OnToggleIdleLongActive");
        node.UpdateEvent(ToggleBattleChannelActive, "OnToggleBattleChannelActive");
        node.UpdateEvent(ToggleIslandChannelActive, "OnToggleIslandChannelActive");
        node.UpdateEvent(ToggleShipChannelActive, "OnToggleShipChannelActive");
        node.UpdateEvent(DismissMissedNotifications, "OnDismissMissed");
    }

    /// <summary>A running game whose window loses the focus is in the background too; the focus back is the return.</summary>
    public override void OnApplicationFocus(bool focused)
    {
        if (GameTimeManager.IsOffline || !GameManager.IsRunning)
        {
            // Offline, the clock's own notifications decide.
            return;
        }

        if (focused)
        {
            ComeBack();
        }
        else
        {
            GoToBackground();
        }
    }

    protected override void OnDestroy()
    {
        // A scene disposed from another flow takes the clock's listeners with it.
        if (ReferenceEquals(Platform.Scene.Current, Scene))
        {
            GameTimeManager.OnOffline -= goToBackground;
            GameTimeManager.OnOfflineFinished -= comeBack;
        }

        base.OnDestroy();
    }

    private void GoToBackground()
    {
        if (inBackground)
        {
            return;
        }

        inBackground = true;
        PrepareIdleNotifications();
        ProcessPendingNotifications();
    }

    private void ComeBack()
    {
        var needed = awayWhileClosed ? NotificationReach.WhileClosed : NotificationReach.WhileRunning;
        var shownByDevice = (service.Reach & needed) != 0;
        inBackground = false;
        awayWhileClosed = false;
        CancelAllNotifications();

        // What fell due while away was shown then, or is shown now by the game; either way once.
        var added = false;
        var firstAdded = missed.Count;
        for (var i = pending.Count - 1; i >= 0; i--)
        {
            var notification = pending[i];
            if (!notification.IsExpired)
            {
                continue;
            }

            pending.RemoveAt(i);
            if (!shownByDevice && IsChannelActive(notification.Channel))
            {
                missed.Insert(firstAdded, notification);
                added = true;
            }
        }

        if (added)
        {
            PublishMissed();
            MissedNotificationsAdded?.Invoke();
        }
    }

    private void SendActivePending()
    {
        foreach (var notification in pending)
        {
            if (IsChannelActive(notification.Channel) && !notification.IsExpired)
            {
                notification.Send();
            }
        }
    }

    // A local reading stands for the local now plus a wait, so the wait is added to the instant
    // now: across a change of daylight-saving time the reading alone would be an hour off.
    private DateTime ToInstant(DateTime fireTime)
    {
        if (fireTime.Kind == DateTimeKind.Utc)
        {
            return fireTime;
        }

        var utcNow = wallClock.UtcNow;
        var localNow = TimeZoneInfo.ConvertTimeFromUtc(utcNow, wallClock.LocalZone);
        return utcNow + (DateTime.SpecifyKind(fireTime, DateTimeKind.Unspecified) - localNow);
    }

    private void SetFlag(ref bool flag, bool value, string preference)
    {
        flag = value;
        preferences.SetInt(preference, value ? 1 : 0);
        PublishFlags();
    }

    private void PublishFlags()
    {
        node.UpdateBool(_IsIdleShortActive, "Idle", "Short");
        node.UpdateBool(_IsIdleMediumActive, "Idle", "Medium");
        node.UpdateBool(_IsIdleLongActive, "Idle", "Long");
        node.UpdateBool(_IsBattleChannelActive, "Battle");
        node.UpdateBool(_IsIslandChannelActive, "Island");
        node.UpdateBool(_IsShipChannelActive, "Ship");
    }

    private void PublishMissed()
    {
        node.UpdateBool(missed.Count > 0, "HasMissed");
        node.UpdateList(missed, (element, notification) =>
        {
            element.UpdateString(notification.Title, "Title");
            element.UpdateString(notification.Text, "Text");
        }, "Missed");
    }

    private void PrepareIdleNotification(bool active, string length, DateTime fireTime)
    {
        if (active)
        {
            PrepareNotification(
                EnumNotificationChannel.Idle,
                Trans.Translate("Strings", "Notifications/Idle/" + length + "/Caption"),
                Trans.Translate("Strings", "Notifications/Idle/" + length + "/Text"),
                fireTime,
                fireAndForget: true);
        }
    }
}
