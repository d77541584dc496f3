using System.Threading;
using Tmds.DBus.Protocol;

namespace Archipel.Desktop.Services;

/// <summary>
/// Shows a notification now through the desktop's notification service on the session bus
/// (org.freedesktop.Notifications.Notify). Title and text travel as D-Bus string values.
/// </summary>
public sealed class FreedesktopNotifier : IDisposable
{
    public const string SERVICE = "org.freedesktop.Notifications";
    public const string OBJECT_PATH = "/org/freedesktop/Notifications";
    public const string APP_NAME = "Archipel";

    private readonly string address;
    private readonly SemaphoreSlim connecting = new(1, 1);
    private DBusConnection? connection;

    /// <summary>A notifier on the bus at <paramref name="address"/>; it connects when it first shows something.</summary>
    public FreedesktopNotifier(string address)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(address);
        this.address = address;
    }

    /// <summary>The session bus of this login, or null when there is none.</summary>
    public static string? SessionAddress => DBusAddress.Session;

    /// <summary>Shows the notification; returns the service's id for it. Fails when there is no bus or no service on it.</summary>
    public async Task<uint> ShowAsync(string title, string text, string icon, byte urgency)
    {
        var bus = await ConnectAsync().ConfigureAwait(false);
        return await bus.CallMethodAsync(NotifyMessage(bus, title, text, icon, urgency), static (Message reply, object? _) => reply.GetBodyReader().ReadUInt32()).ConfigureAwait(false);
    }

    private static MessageBuffer NotifyMessage(DBusConnection bus, string title, string text, string icon, byte urgency)
    {
        using var writer = bus.GetMessageWriter();
        writer.WriteMethodCallHeader(destination: SERVICE, path: OBJECT_PATH, @interface: SERVICE, member: "Notify", signature: "susssasa{sv}i");
        writer.WriteString(APP_NAME);
        writer.WriteUInt32(0);
        writer.WriteString(icon);
        writer.WriteString(title);
        writer.WriteString(text);
        writer.WriteArray(Array.Empty<string>());
        var hints = writer.WriteDictionaryStart();
        writer.WriteDictionaryEntryStart();
        writer.WriteString("urgency");
        writer.WriteVariantByte(urgency);
        writer.WriteDictionaryEnd(hints);
        writer.WriteInt32(-1);
        return writer.CreateMessage();
    }

    public void Dispose()
    {
        connection?.Dispose();
        connecting.Dispose();
    }

    private async Task<DBusConnection> ConnectAsync()
    {
        await connecting.WaitAsync().ConfigureAwait(false);
        try
        {
            if (connection is null)
            {
                var made = new DBusConnection(address);
                try
                {
                    await made.ConnectAsync().ConfigureAwait(false);
                }
                catch
                {
                    made.Dispose();
                    throw;
                }

                connection = made;
            }

            return connection;
        }
        finally
        {
            connecting.Release();
        }
    }
}
