namespace Archipel.Platform;

/// <summary>
/// A notification channel as the device shows it among its settings: id, translated name and
/// description, and importance (2 low, 3 default, as phone systems count them).
/// </summary>
public sealed record NotificationChannelInfo(string Id, string Name, string Description, int Importance);
