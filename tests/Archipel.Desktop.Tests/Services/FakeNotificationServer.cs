/*
 * StartAsync connects to the given bus, adds the method handler and only then requests the
 * service's name, so that a client finding the name owned also finds someone to answer.
 * HandleMethodAsync decodes each Notify call into the queue and replies with an id. Tests read the
 * queue through Calls while the connection may be handling messages on another thread, hence the
 * concurrent queue and the interlocked counter.
 */
using System.Collections.Concurrent;
using System.Threading;
using Tmds.DBus.Protocol;

namespace Archipel.Desktop.Tests.Services;

/// <summary>
/// Owns org.freedesktop.Notifications on a test's bus and records every Notify call, answering
/// with a fresh id as a desktop's notification service would.
/// </summary>
internal sealed class FakeNotificationServer : IPathMethodHandler, IDisposable
{
    private readonly DBusConnection connection;
    private readonly ConcurrentQueue<Shown> calls = new();
    private uint lastId;

    private FakeNotificationServer(DBusConnection connection)
    {
        this.connection = connection;
    }

    public string Path => "/org/freedesktop/Notifications";

    public bool HandlesChildPaths => false;

    /// <summary>
    /// Copies the queue, so a list already taken does not grow with later calls.
    /// </summary>
    public IReadOnlyList<Shown> Calls => [.. calls];

    public static async Task<FakeNotificationServer> StartAsync(string address)
    {
        var connection = new DBusConnection(address);
        await connection.ConnectAsync();
        var server = new FakeNotificationServer(connection);
        connection.AddMethodHandler(server);
        await connection.RequestNameAsync("org.freedesktop.Notifications", RequestNameOptions.None);
        return server;
    }

    public ValueTask HandleMethodAsync(MethodContext context)
    {
        var request = context.Request;
        if (request.InterfaceAsString != "org.freedesktop.Notifications" || request.MemberAsString != "Notify")
        {
            context.ReplyUnknownMethodError();
            return ValueTask.CompletedTask;
        }

        // The body has to be read in the order of Notify's signature, susssasa{sv}i, since the
        // reader only moves forward.
        var reader = request.GetBodyReader();
        var app = reader.ReadString();
        var replaces = reader.ReadUInt32();
        var icon = reader.ReadString();
        var summary = reader.ReadString();
        var body = reader.ReadString();
        var actions = reader.ReadArrayOfString();
        var hints = reader.ReadDictionaryOfStringToVariantValue();
        var timeout = reader.ReadInt32();
        byte? urgency = hints.TryGetValue("urgency", out var value) ? value.GetByte() : null;
        // Recorded before the reply goes out, so a sender that has awaited its answer finds the
        // call in Calls.
        calls.Enqueue(new Shown(app, replaces, icon, summary, body, actions.Length, urgency, timeout));

        using var writer = context.CreateReplyWriter("u");
        // The first id is 1; Notify reserves 0 for "replaces nothing".
        writer.WriteUInt32(Interlocked.Increment(ref lastId));
        context.Reply(writer.CreateMessage());
        return ValueTask.CompletedTask;
    }

    public void Dispose() => connection.Dispose();

    /// <summary>One Notify call as the service received it.</summary>
    public sealed record Shown(string App, uint Replaces, string Icon, string Summary, string Body, int Actions, byte? Urgency, int Timeout);
}
