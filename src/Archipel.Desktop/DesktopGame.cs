using System.Globalization;
using System.Numerics;
using Archipel.Content;
using Archipel.Desktop.Audio;
using Archipel.Desktop.Input;
using Archipel.Desktop.Rendering;
using Archipel.Desktop.Services;
using Archipel.Platform;
using Archipel.Presentation;
using Archipel.Time;
using Archipel.Ui;
using Archipel.Ui.Input;
using Raylib_cs;

namespace Archipel.Desktop;

/// <summary>The window, its frame loop and the scene it drives.</summary>
public sealed class DesktopGame : IDisposable
{
    /// <summary>The window's logical size when it opens: a phone held upright.</summary>
    public const int DEFAULT_WIDTH = 540;

    public const int DEFAULT_HEIGHT = 960;

    private const int TARGET_FPS = 60;

    // How long a minimised window's loop rests per frame instead of waiting on a frame it never shows.
    private const int MINIMISED_FRAME_MS = 16;

    private readonly CommandLine options;
    private readonly PlatformServices platform;
    private readonly AudioDevice audio = new();
    private readonly InputScript? script;
    private readonly SteppedRealTime? steppedTime;
    private FontCache? regular;
    private FontCache? bold;
    private Scene? scene;
    private bool windowOpen;

    /// <summary>
    /// A game on the given services; with a <paramref name="script"/>, its commands replace the
    /// real devices and <paramref name="steppedTime"/> (the services' real time) moves one fixed frame per frame.
    /// </summary>
    public DesktopGame(CommandLine options, PlatformServices platform, InputScript? script = null, SteppedRealTime? steppedTime = null)
    {
        if (script is not null && steppedTime is null)
        {
            throw new ArgumentException("A scripted game needs the stepped real time its services run on.", nameof(steppedTime));
        }

        this.options = options;
        this.platform = platform;
        this.script = script;
        this.steppedTime = steppedTime;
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
            _ = new SpriteMappingManager();
            _ = new SoundManager();
        }
        catch (Exception ex) when (ex is InvalidDataException or ContentLoadException)
        {
            // Broken authored data: say which file and where, and open no window.
            Log.Error(ex.Message);
            Console.Error.WriteLine("Archipel: " + ex.Message);
            return Program.EXIT_FAILURE;
        }

        // From here on, unexpected exceptions reach the error dialog as well as the log.
        _ = new ErrorManager();
        var clock = new GameTimeManager();

        // Until islands are drawn the camera works over a stand-in map, so the input path runs every frame.
        var scripted = script is null ? null : new ScriptedInput(script, () => (Raylib.GetScreenWidth(), Raylib.GetScreenHeight()));
        var input = new InputManager(new PlaceholderMap(), new SilentUi(), scripted ?? (IInputSource)new RaylibInput(platform.RealTime));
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

        var lastSeconds = platform.RealTime.Seconds;
        for (var frame = 1; ; frame++)
        {
            var closing = Raylib.WindowShouldClose();
            float dt;
            if (steppedTime is not null)
            {
                steppedTime.Advance();
                dt = SteppedRealTime.FRAME_SECONDS;
            }
            else
            {
                var now = platform.RealTime.Seconds;
                dt = (float)(now - lastSeconds);
                lastSeconds = now;
            }

            TrackWindowState(ref focused, ref minimised);
            try
            {
                scene.Update(dt);
            }
            catch (Exception ex)
            {
                ErrorReports.Report(ex, "Frame update");
            }

            var last = closing || frame == options.Frames || (scripted?.Finished ?? false);
            if (minimised && scripted is null && !last)
            {
                // A minimised window may never present, and waiting on vertical sync would stall
                // the clock with it; the game must keep running so it can go offline and save.
                Raylib.PollInputEvents();
                System.Threading.Thread.Sleep(MINIMISED_FRAME_MS);
                continue;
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
                platform.RealTime.Seconds);
            DrawHoldRing(input);

            var shot = Program.EXIT_OK;
            foreach (var path in scripted?.Screenshots ?? [])
            {
                shot = WriteScreenshot(path);
                if (shot != Program.EXIT_OK)
                {
                    break;
                }
            }

            if (shot == Program.EXIT_OK && last && options.Screenshot is not null)
            {
                shot = WriteScreenshot(options.Screenshot);
            }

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

    // A ring that fills clockwise from the top over a darker track, about the size of a field.
    private static void DrawHoldRing(InputManager input)
    {
        var ring = input.HoldIndicator;
        if (!ring.Visible)
        {
            return;
        }

        var at = input.Camera.WorldToScreen(ring.Position);
        var centre = new Vector2(at.x, at.y);
        var outer = Math.Clamp(0.42f / input.Camera.WorldPerPixel, 16f, 80f);
        var inner = outer * 0.72f;
        Raylib.DrawRing(centre, inner, outer, 0f, 360f, 64, new Color(20, 30, 40, 110));
        Raylib.DrawRing(centre, inner, outer, -90f, -90f + (360f * ring.Progress), 64, new Color(255, 255, 255, 235));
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
