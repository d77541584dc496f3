/*
 * The constructor writes the configuration, starts the daemon and blocks until it prints its
 * address, so a finished instance has a bus that clients can connect to. Tests pass Address to
 * both the notifier and the fake server, which meet only on this bus. Dispose ends the daemon, and
 * BusFactAttribute consults SkipReason beforehand to skip tests where none can be started.
 */
using System.Diagnostics;
using System.Security;

namespace Archipel.Desktop.Tests.Services;

/// <summary>
/// A session bus of the test's own: a bus daemon started on a configuration and a socket inside
/// the test's folder, stopped (by its own process) when disposed.
/// </summary>
internal sealed class PrivateSessionBus : IDisposable
{
    private const string Daemon = "dbus-daemon";

    private readonly Process process;

    public PrivateSessionBus(string folder)
    {
        Directory.CreateDirectory(folder);
        var config = Path.Combine(folder, "bus.conf");
        // The folder is escaped because it becomes XML text. The policy lets any client own any
        // name, which the fake notification server needs.
        File.WriteAllText(config, $"""
            <!DOCTYPE busconfig PUBLIC "-//freedesktop//DTD D-Bus Bus Configuration 1.0//EN"
             "http://www.freedesktop.org/standards/dbus/1.0/busconfig.dtd">
            <busconfig>
              <type>session</type>
              <listen>unix:path={SecurityElement.Escape(Path.Combine(folder, "bus"))}</listen>
              <auth>EXTERNAL</auth>
              <policy context="default">
                <allow send_destination="*" eavesdrop="true"/>
                <allow eavesdrop="true"/>
                <allow own="*"/>
              </policy>
            </busconfig>
            """);
        var start = new ProcessStartInfo(Daemon)
        {
            UseShellExecute = false,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
        };
        start.ArgumentList.Add("--config-file=" + config);
        // Without forking, the daemon remains the very process started here, so Dispose can stop
        // it through its handle.
        start.ArgumentList.Add("--nofork");
        start.ArgumentList.Add("--print-address");
        process = Process.Start(start) ?? throw new InvalidOperationException("The bus daemon did not start.");
        // Waits for the first line of output; null means the daemon closed its output without
        // printing an address.
        var address = process.StandardOutput.ReadLine();
        if (string.IsNullOrWhiteSpace(address))
        {
            Dispose();
            throw new InvalidOperationException("The bus daemon gave no address: " + process.StandardError.ReadToEnd());
        }

        Address = address.Trim();
    }

    /// <summary>Null where a bus daemon can run; otherwise why the bus tests are skipped.</summary>
    public static string? SkipReason =>
        !OperatingSystem.IsLinux() ? "The session bus is a Linux desktop's."
        : Environment.GetEnvironmentVariable("PATH")?.Split(Path.PathSeparator).Any(folder => File.Exists(Path.Combine(folder, Daemon))) != true
            ? "No " + Daemon + " is installed (Debian package dbus-daemon)."
            : null;

    public string Address { get; }

    public void Dispose()
    {
        try
        {
            if (!process.HasExited)
            {
                // Kill only requests the end, so up to five seconds are allowed for it before the
                // test's folder, which holds the socket, is deleted.
                process.Kill();
                process.WaitForExit(5000);
            }
        }
        catch (InvalidOperationException)
        {
            // Already gone.
        }

        process.Dispose();
    }
}
