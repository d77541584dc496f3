using System.Diagnostics;
using System.Globalization;
using Archipel.Desktop.Audio;
using Archipel.Desktop.Rendering;
using Archipel.Desktop.Services;
using Archipel.Platform;
using Archipel.Presentation;
using Archipel.Time;
using Raylib_cs;

namespace Archipel.Desktop;

/// <summary>The window, its frame loop and the scene it drives.</summary>
public sealed class DesktopGame : IDisposable
{
    /// <summary>The window's logical size when it opens: a phone held upright.</summary>
    public const int DEFAULT_WIDTH = 540;

    public const int DEFAULT_HEIGHT = 960;

    private const int TARGET_FPS = 60;

    private readonly CommandLine options;
    private readonly PlatformServices platform;
    private readonly AudioDevice audio = new();
    private readonly Stopwatch sinceStart = Stopwatch.StartNew();
    private FontCache? regular;
    private FontCache? bold;
    private Scene? scene;
    private bool windowOpen;

    public DesktopGame(CommandLine options, PlatformServices platform)
    {
        this.options = options;
        this.platform = platform;
    }

    /// <summary>Opens the window and runs frames until it is closed or the frame budget is spent.</summary>
    public int Run()
    {
        var flags = ConfigFlags.HighDpiWindow | ConfigFlags.ResizableWindow | ConfigFlags.Msaa4xHint | ConfigFlags.VSyncHint;
        if (options.Hidden)
        {
            flags |= ConfigFlags.HiddenWindow;
        }

        // The scene exists first so that everything from here on reaches the game's log.
        scene = new Scene(platform);
        try
        {
            _ = new TranslationManager();
        }
        catch (InvalidDataException ex)
        {
            // A broken translation table is an authoring error: say which file, open no window.
            Log.Error(ex.Message);
            Console.Error.WriteLine("Archipel: " + ex.Message);
            return Program.EXIT_FAILURE;
        }

        var clock = new GameTimeManager();
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.SetConfigFlags(flags);
        Raylib.InitWindow(DEFAULT_WIDTH, DEFAULT_HEIGHT, "Archipel");
        windowOpen = Raylib.IsWindowReady();
        if (!windowOpen)
        {
            Console.Error.WriteLine("Archipel could not open its window.");
            return Program.EXIT_FAILURE;
        }

        Raylib.SetWindowMinSize(DEFAULT_WIDTH / 2, DEFAULT_HEIGHT / 2);
        // Escape will close dialogs; only the window's close button ends the game.
        Raylib.SetExitKey(KeyboardKey.Null);
        Raylib.SetTargetFPS(TARGET_FPS);
        audio.Open();

        var fonts = Path.Combine(platform.ContentFolder, "fonts");
        regular = new FontCache(Path.Combine(fonts, "OpenSans-Regular.ttf"));
        bold = new FontCache(Path.Combine(fonts, "OpenSans-Bold.ttf"));
        var title = new TitleScreen(regular, bold);

        scene.Start();

        // Nothing is saved yet, so there is no missed time to replay: the clock goes online at once.
        clock.GoOnline();
        bool focused = Raylib.IsWindowFocused();
        bool minimised = Raylib.IsWindowMinimized();

        for (var frame = 1; ; frame++)
        {
            var closing = Raylib.WindowShouldClose();
            var last = closing || frame == options.Frames;
            var dt = Raylib.GetFrameTime();

            TrackWindowState(ref focused, ref minimised);
            try
            {
                scene.Update(dt);
            }
            catch (Exception ex)
            {
                ErrorReports.Report(ex, "Frame update");
            }

            Raylib.BeginDrawing();
            Raylib.ClearBackground(Color.Black);
            title.Draw(
                Raylib.GetScreenWidth(),
                Raylib.GetScreenHeight(),
                Raylib.GetWindowScaleDPI().X,
                new TitleTexts(
                    Trans.Translate("Strings", "Game/Title"),
                    Trans.Translate("Strings", "Game/Tagline"),
                    Trans.TranslateFormat("Strings", "Game/Tick", GameTimeManager.CurrentTick)),
                sinceStart.Elapsed.TotalSeconds);
            var shot = last && options.Screenshot is not null ? WriteScreenshot(options.Screenshot) : Program.EXIT_OK;
            Raylib.EndDrawing();

            if (shot != Program.EXIT_OK)
            {
                return shot;
            }

            if (last)
            {
                return Program.EXIT_OK;
            }
        }
    }

    public void Dispose()
    {
        // Every step runs even when one before it fails: the window must always close.
        Attempt(() => scene?.ApplicationQuit(), "Quitting the scene");
        Attempt(() => scene?.Dispose(), "Destroying the scene");
        scene = null;
        Attempt(() => regular?.Dispose(), "Unloading fonts");
        Attempt(() => bold?.Dispose(), "Unloading fonts");
        Attempt(audio.Dispose, "Closing the sound device");
        Attempt(() => (platform.Log as IDisposable)?.Dispose(), "Closing the log");
        if (windowOpen)
        {
            windowOpen = false;
            Attempt(Raylib.CloseWindow, "Closing the window");
        }
    }

    private static void Attempt(Action step, string context)
    {
        try
        {
            step();
        }
        catch (Exception ex)
        {
            ErrorReports.Report(ex, context);
        }
    }

    private void TrackWindowState(ref bool focused, ref bool minimised)
    {
        bool nowFocused = Raylib.IsWindowFocused();
        if (nowFocused != focused)
        {
            focused = nowFocused;
            scene?.ApplicationFocus(focused);
        }

        bool nowMinimised = Raylib.IsWindowMinimized();
        if (nowMinimised != minimised)
        {
            minimised = nowMinimised;
            scene?.ApplicationPause(minimised);
        }
    }

    // Reads the back buffer before it is presented, so the file holds exactly the frame just drawn.
    // The image has the framebuffer's size: the logical window size times the DPI scale.
    private static int WriteScreenshot(string path)
    {
        Rlgl.DrawRenderBatchActive();
        var image = Raylib.LoadImageFromScreen();
        try
        {
            var folder = Path.GetDirectoryName(path);
            if (!string.IsNullOrEmpty(folder))
            {
                Directory.CreateDirectory(folder);
            }

            if (!Raylib.ExportImage(image, path))
            {
                Console.Error.WriteLine($"Archipel could not write the screenshot '{path}'.");
                return Program.EXIT_FAILURE;
            }

            Console.WriteLine(string.Create(
                CultureInfo.InvariantCulture,
                $"Screenshot {image.Width}x{image.Height} written to {path}"));
            return Program.EXIT_OK;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            Console.Error.WriteLine($"Archipel could not write the screenshot '{path}': {ex.Message}");
            return Program.EXIT_FAILURE;
        }
        finally
        {
            Raylib.UnloadImage(image);
        }
    }
}
