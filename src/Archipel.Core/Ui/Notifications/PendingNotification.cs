using System.Globalization;
using System.Text.Json;
using System.Text.Json.Nodes;
using Archipel.Persistence;
using Archipel.Platform;
using Archipel.Time;

namespace Archipel.Ui.Notifications;

/// <summary>
/// A notification prepared for a moment to come. It is kept as a UTC instant, so neither a change
/// of daylight-saving time nor of time zone moves it; <see cref="FireTime"/> is that instant on
/// the device's wall clock.
/// </summary>
public sealed class PendingNotification : IJsonSerializableObject
{
    private readonly INotificationService service;
    private readonly IWallClock wallClock;

    internal PendingNotification(INotificationService service, IWallClock wallClock)
    {
        this.service = service;
        this.wallClock = wallClock;
    }

    public string UID { get; internal set; } = "";

    public EnumNotificationChannel Channel { get; internal set; }

    /// <summary>Already translated.</summary>
    public string Title { get; internal set; } = "";

    /// <summary>Already translated.</summary>
    public string Text { get; internal set; } = "";

    /// <summary>Handed to the device since the last withdrawal; not saved.</summary>
    public bool Sent { get; internal set; }

    /// <summary>The device's id from the last hand-over.</summary>
    public int NotificationID { get; internal set; }

    /// <summary>The instant the device shows it.</summary>
    public DateTime FireTimeUtc { get; internal set; }

    /// <summary>The same instant as a local reading of the device's clock.</summary>
    public DateTime FireTime =>
        DateTime.SpecifyKind(TimeZoneInfo.ConvertTimeFromUtc(FireTimeUtc, wallClock.LocalZone), DateTimeKind.Local);

    public bool IsExpired => wallClock.UtcNow >= FireTimeUtc;

    public string ChannelID => NotificationManager.EnumNotificationChannelToChannelID(Channel);

    /// <summary>Hands the notification to the device unless it already has it; the channel id doubles as its small icon.</summary>
    public void Send()
    {
        if (Sent)
        {
            return;
        }

        NotificationID = service.Schedule(Title, Text, ChannelID, ChannelID, FireTimeUtc);
        Sent = true;
    }

    // Record layout, in this order:
    //   "Channel": int          EnumNotificationChannel, required
    //   "UID": string           empty when missing
    //   "NotificationID": int   0 when missing or unreadable
    //   "Title": string         required
    //   "Text": string          required
    //   "FireTime": long        binary date-time, a local reading as the clock writes offline_time; required
    public void WriteAsJson(Utf8JsonWriter writer)
    {
        ArgumentNullException.ThrowIfNull(writer);
        writer.WriteNumber("Channel", (int)Channel);
        writer.WriteString("UID", UID);
        writer.WriteNumber("NotificationID", NotificationID);
        writer.WriteString("Title", Title);
        writer.WriteString("Text", Text);
        writer.WriteNumber("FireTime", BinaryDateTime.FromUtcInstant(FireTimeUtc));
    }

    public void LoadFromJson(JsonObject json)
    {
        ArgumentNullException.ThrowIfNull(json);
        var channel = json.AsValue<int>("Channel");
        if (!Enum.IsDefined((EnumNotificationChannel)channel))
        {
            throw new SaveFileException("no notification channel has the number " + channel.ToString(CultureInfo.InvariantCulture), location: json["Channel"]?.GetPath());
        }

        Channel = (EnumNotificationChannel)channel;
        UID = json.AsValue("UID", "");
        NotificationID = ReadNotificationId(json);
        Title = json.AsValue<string>("Title");
        Text = json.AsValue<string>("Text");
        var stored = json.AsValue<long>("FireTime");
        try
        {
            FireTimeUtc = BinaryDateTime.ToUtcInstant(stored, wallClock.LocalZone);
        }
        catch (FormatException ex)
        {
            throw new SaveFileException("value of FireTime is not a valid date-time", location: json["FireTime"]?.GetPath(), innerException: ex);
        }

        Sent = false;
    }

    // The device's id only matters while the device holds the notification, which a load never
    // finds, so one that cannot be read costs nothing.
    private static int ReadNotificationId(JsonObject json)
    {
        if (!json.HasValue("NotificationID"))
        {
            return json.AsValue("NotificationID", 0);
        }

        return json["NotificationID"] is JsonValue value && value.TryGetValue(out int id) ? id : 0;
    }
}
