using System.Runtime.InteropServices;

namespace Archipel.Desktop.Services;

/// <summary>
/// Finds out whether a window can be opened at all. The native windowing layer aborts the whole
/// process when there is no display, so this runs before anything touches Raylib.
/// </summary>
public static partial class DisplayProbe
{
    /// <summary>What the player reads when there is no display.</summary>
    public const string NO_DISPLAY_MESSAGE =
        "Archipel needs a graphical display. On a machine without one, run it under xvfb-run -a.";

    /// <summary>True when a window can be opened; otherwise <paramref name="reason"/> says why not.</summary>
    public static bool HasDisplay(out string reason)
    {
        reason = "";
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsFreeBSD())
        {
            // Windows and macOS always have a desktop session when a player starts the game.
            return true;
        }

        var x11 = Environment.GetEnvironmentVariable("DISPLAY");
        var wayland = Environment.GetEnvironmentVariable("WAYLAND_DISPLAY");
        if (string.IsNullOrEmpty(x11))
        {
            // The bundled windowing layer speaks X11 only; a Wayland session needs XWayland.
            reason = string.IsNullOrEmpty(wayland)
                ? "neither DISPLAY nor WAYLAND_DISPLAY is set"
                : "only WAYLAND_DISPLAY is set, and the game's window needs an X11 display such as XWayland";
            return false;
        }

        return CanOpenX11Display(out reason);
    }

    private static bool CanOpenX11Display(out string problem)
    {
        problem = "";
        try
        {
            // A busy X server can turn a connection away for a moment; a missing one never answers.
            var display = XOpenDisplay(IntPtr.Zero);
            for (var attempt = 1; display == IntPtr.Zero && attempt < 5; attempt++)
            {
                System.Threading.Thread.Sleep(50 * attempt);
                display = XOpenDisplay(IntPtr.Zero);
            }

            if (display == IntPtr.Zero)
            {
                problem = $"the X display '{Environment.GetEnvironmentVariable("DISPLAY")}' cannot be opened";
                return false;
            }

            _ = XCloseDisplay(display);
            return true;
        }
        catch (Exception ex) when (ex is DllNotFoundException or EntryPointNotFoundException or BadImageFormatException)
        {
            problem = "the X11 client library (libX11.so.6) is not installed";
            return false;
        }
    }

    [LibraryImport("libX11.so.6")]
    private static partial IntPtr XOpenDisplay(IntPtr name);

    [LibraryImport("libX11.so.6")]
    private static partial int XCloseDisplay(IntPtr display);
}
