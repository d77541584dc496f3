using System.Collections.Concurrent;
using System.Diagnostics;
using Archipel.Persistence;
using Archipel.Platform;
using Raylib_cs;

namespace Archipel.Desktop.Services;

/// <summary>
/// The window's side of the game's life cycle: frame pace, full screen, running while minimised,
/// quitting, and handing links, the save folder and file choices to the system. Helper programs
/// are started with an argument list, never through a shell, so no path or link is ever parsed
/// as a command.
/// </summary>
public sealed class DesktopDevice : IGameDevice
{
    private const int DefaultFrameRate = 60;

    // Choosers tried in turn; the first one installed asks the player.
    private static readonly (string Program, string[] Arguments)[] FileChoosers =
    [
        ("zenity", ["--file-selection", "--title=Import a saved game"]),
        ("kdialog", ["--getopenfilename", ".", "*"]),
    ];

    private readonly ConcurrentQueue<Action> mainThread = new();
    private readonly bool hidden;
    private (int? Rate, bool VerticalSync) frameRate = (null, true);
    private bool windowed = true;
    private bool windowOpen;

    public DesktopDevice(bool hidden) => this.hidden = hidden;

    /// <summary>Set once the player (or the game) asked to quit; the frame loop ends after this frame.</summary>
    public bool QuitRequested { get; private set; }

    public bool RunInBackground { get; private set; }

    public bool StartsWindowed => true;

    public (int Width, int Height) ScreenSize
    {
        get
        {
            if (!windowOpen)
            {
                return (0, 0);
            }

            var monitor = Raylib.GetCurrentMonitor();
            return (Raylib.GetMonitorWidth(monitor), Raylib.GetMonitorHeight(monitor));
        }
    }

    public int RefreshRate => windowOpen ? Raylib.GetMonitorRefreshRate(Raylib.GetCurrentMonitor()) : 0;

    /// <summary>Applies the settings chosen before the window existed.</summary>
    public void WindowOpened()
    {
        windowOpen = true;
        ApplyFrameRate();
        ApplyWindowed();
        ApplyRunInBackground();
    }

    /// <summary>Runs, on the frame loop's thread, what helper programs handed back since the last frame.</summary>
    public void Update()
    {
        while (mainThread.TryDequeue(out var action))
        {
            action();
        }
    }

    public void SetFrameRate(int? framesPerSecond, bool verticalSync)
    {
        frameRate = (framesPerSecond, verticalSync);
        ApplyFrameRate();
    }

    public void SetWindowed(bool windowed)
    {
        this.windowed = windowed;
        ApplyWindowed();
    }

    public void SetRunInBackground(bool runInBackground)
    {
        RunInBackground = runInBackground;
        ApplyRunInBackground();
    }

    public void Quit() => QuitRequested = true;

    public void OpenUrl(string url)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(url);
        var opener = OperatingSystem.IsWindows() ? "explorer" : OperatingSystem.IsMacOS() ? "open" : "xdg-open";
        Start(opener, [url], onOutput: null);
    }

    /// <summary>There is no share sheet here: the save's folder opens and the file's path goes on the clipboard.</summary>
    public void ShareFile(string path, string subject, string body)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(path);
        if (windowOpen)
        {
            Raylib.SetClipboardText(path);
        }

        var folder = Path.GetDirectoryName(Path.GetFullPath(path)) ?? path;
        OpenUrl(new Uri(folder).AbsoluteUri);
        Log.Info("The save is at " + path + "; its path is on the clipboard.");
    }

    public void PickFile(Action<string> picked)
    {
        ArgumentNullException.ThrowIfNull(picked);
        foreach (var (program, arguments) in FileChoosers)
        {
            if (Start(program, arguments, output =>
            {
                var path = output.Trim();
                if (path.Length > 0)
                {
                    mainThread.Enqueue(() => picked(path));
                }
            }))
            {
                return;
            }
        }

        Log.Warning("No file chooser is installed (zenity or kdialog); drop the save file onto the window instead.");
    }

    // Starts a helper without waiting for it; its standard output, when wanted, arrives on a worker.
    private static bool Start(string program, IEnumerable<string> arguments, Action<string>? onOutput)
    {
        var start = new ProcessStartInfo(program)
        {
            UseShellExecute = false,
            RedirectStandardOutput = onOutput is not null,
            RedirectStandardError = false,
            CreateNoWindow = true,
        };
        foreach (var argument in arguments)
        {
            start.ArgumentList.Add(argument);
        }

        try
        {
            var process = Process.Start(start);
            if (process is null)
            {
                return false;
            }

            if (onOutput is null)
            {
                process.Dispose();
                return true;
            }

            _ = Task.Run(async () =>
            {
                using (process)
                {
                    var text = await process.StandardOutput.ReadToEndAsync().ConfigureAwait(false);
                    await process.WaitForExitAsync().ConfigureAwait(false);
                    if (process.ExitCode == 0)
                    {
                        onOutput(text);
                    }
                }
            });
            return true;
        }
        catch (System.ComponentModel.Win32Exception ex)
        {
            Log.Info("Could not start " + program + ": " + ex.Message);
            return false;
        }
    }

    private void ApplyFrameRate()
    {
        if (!windowOpen)
        {
            return;
        }

        if (frameRate.VerticalSync)
        {
            Raylib.SetWindowState(ConfigFlags.VSyncHint);
        }
        else
        {
            Raylib.ClearWindowState(ConfigFlags.VSyncHint);
        }

        Raylib.SetTargetFPS(frameRate.Rate ?? DefaultFrameRate);
    }

    private void ApplyWindowed()
    {
        // A hidden window (tests, scripts) never takes over the screen.
        if (!windowOpen || hidden)
        {
            return;
        }

        // Borderless full screen keeps the desktop's own resolution; the portrait canvas is letterboxed in it.
        if (windowed == Raylib.IsWindowState(ConfigFlags.BorderlessWindowMode))
        {
            Raylib.ToggleBorderlessWindowed();
        }
    }

    private void ApplyRunInBackground()
    {
        if (!windowOpen)
        {
            return;
        }

        if (RunInBackground)
        {
            Raylib.SetWindowState(ConfigFlags.AlwaysRunWindow);
        }
        else
        {
            Raylib.ClearWindowState(ConfigFlags.AlwaysRunWindow);
        }
    }
}
