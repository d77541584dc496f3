namespace Archipel.Ui.Notifications;

/// <summary>The kinds of local notification; the values are saved.</summary>
public enum EnumNotificationChannel
{
    Idle = 0,
    Battle = 1,
    Island = 2,
    Ship = 3,

    /// <summary>No longer prepared; saved ones are dropped on load. Shown on the idle channel.</summary>
    Monument = 4,
}
