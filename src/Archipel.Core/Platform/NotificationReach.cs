namespace Archipel.Platform;

/// <summary>When the device can show a scheduled notification at its time.</summary>
[Flags]
public enum NotificationReach
{
    /// <summary>Nowhere: the game lists on its return what fell due while it was away.</summary>
    None = 0,

    /// <summary>While the game still runs, minimised or behind other windows.</summary>
    WhileRunning = 1,

    /// <summary>After the game has been closed.</summary>
    WhileClosed = 2,

    Always = WhileRunning | WhileClosed,
}
