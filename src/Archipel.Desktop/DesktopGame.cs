using System.Globalization;
using System.Numerics;
using Archipel.Archipelago;
using Archipel.Content;
using Archipel.Desktop.Audio;
using Archipel.Desktop.Input;
using Archipel.Desktop.Rendering;
using Archipel.Desktop.Rendering.Ui;
using Archipel.Desktop.Services;
using Archipel.Foundation;
using Archipel.Hosting;
using Archipel.Persistence;
using Archipel.Platform;
using Archipel.Presentation;
using Archipel.Production;
using Archipel.Shipping;
using Archipel.Time;
using Archipel.Ui;
using Archipel.Ui.Host;
using Archipel.Ui.Input;
using Archipel.Ui.Layout;
using Archipel.Ui.Map;
using Archipel.Ui.MapEntities;
using Archipel.World;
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

    // Real time a frame may give to replaying the time away; the rest keeps the screen moving.
    private const double REPLAY_MS_PER_FRAME = 12;

    // Events per replay call: small enough that a frame stops near its replay budget on a large archipelago.
    private const int REPLAY_EVENTS_PER_CALL = 250;

    // Work a loading-screen frame may reach before getting the map ready stops for that frame.
    private const double PREPARE_UNTIL_MS = 24;

    private readonly CommandLine options;
    private readonly PlatformServices platform;
    private readonly RaylibAudioDevice? audio;
    private readonly InputScript? script;
    private readonly SteppedRealTime? steppedTime;
    private readonly DesktopDevice device;
    private readonly FrameTimes frameTimes = new();
    private readonly InterfaceCache interfaceCache = new();
    private readonly LoadLeftovers loadLeftovers = new();
    private readonly CodeWarmup warmup = new(typeof(GameManager).Assembly, typeof(DesktopGame).Assembly);
    private readonly System.Diagnostics.Stopwatch stopwatch = new();
    private FontCache? regular;
    private FontCache? bold;
    private TitleScreen? title;
    private MapRenderer? mapRenderer;
    private WidgetRenderer? widgetRenderer;
    private WindowSizeMemory? windowSize;
    private bool windowOpen;

    // The scene and what the window keeps of it, set while the scene is composed.
    private Scene? scene;
    private GameManager? game;
    private LoadingManager? loading;
    private MapManager? map;
    private UIManager? shell;
    private ErrorManager? errors;
    private SpriteMappingManager? sprites;
    private UiLayer? ui;
    private InputManager? input;
    private ScriptedInput? scripted;
    private InterfaceHost? host;

    // What the frames carry over from one to the next.
    private IslandScreenshotRequest? islandPicture;
    private IslandCamera? islandCamera;
    private bool showcasePending;
    private bool focused;
    private bool minimised;
    private double lastSeconds;
    private double frameEnded;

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
        device = new DesktopDevice(options.Hidden);
        audio = platform.Audio as RaylibAudioDevice;
    }

    /// <summary>Opens the window and runs frames until it is closed or the frame budget is spent.</summary>
    public int Run()
    {
        // The scene exists first so that everything from here on reaches the game's log.
        scene = new Scene(platform);
        audio?.Open();
        if (!ComposeScene())
        {
            return Program.EXIT_FAILURE;
        }

        BuildInterface();
        if (!OpenWindow())
        {
            return Program.EXIT_FAILURE;
        }

        PrepareDrawing();
        StartGame();
        for (var frame = 1; ; frame++)
        {
            if (RunFrame(frame) is { } exitCode)
            {
                return exitCode;
            }
        }
    }

    // One frame: time, input and the game's update, then the drawing; the exit code once the run ends.
    private int? RunFrame(int frame)
    {
        var frameStarted = stopwatch.Elapsed.TotalMilliseconds;
        var closing = Raylib.WindowShouldClose();
        UpdateFrame(AdvanceRealTime());
        if (scripted?.Failure is { } failure)
        {
            // A widget or field the script names is not there: the script, not the game, is at fault.
            Log.Error(failure.Message);
            Console.Error.WriteLine("Archipel: " + failure.Message);
            return Program.EXIT_USAGE;
        }

        var last = closing || frame == options.Frames || (scripted?.Finished ?? false) || device.QuitRequested;
        if (minimised && scripted is null && !last)
        {
            RestWhileMinimised();
            return null;
        }

        var drawn = DrawFrame(last, frame, frameStarted);
        if (drawn != Program.EXIT_OK)
        {
            return drawn;
        }

        if (!last)
        {
            return null;
        }

        ReportFrameTimes();
        return Program.EXIT_OK;
    }

    // Creates every manager of the game, then the input the window feeds it; false (logged) when
    // the authored data is broken.
    private bool ComposeScene()
    {
        scripted = script is null ? null : new ScriptedInput(script, () => (Raylib.GetScreenWidth(), Raylib.GetScreenHeight()));
        var raylibInput = scripted is null ? new RaylibInput(platform.RealTime) { TextFieldFocused = () => ui?.Pointer.IsTextFieldFocused ?? false } : null;
        try
        {
            // The window brings only its devices; every manager comes from the composition.
            game = GameComposition.Compose(new GameDevices
            {
                Device = device,
                Input = scripted ?? (IInputSource)raylibInput!,
                Interface = created => ui = new UiLayer(created),
            });
        }
        catch (Exception ex) when (ex is InvalidDataException or ContentLoadException)
        {
            // Broken authored data: say which file and where, and open no window.
            Log.Error(ex.Message);
            Console.Error.WriteLine("Archipel: " + ex.Message);
            return false;
        }

        loading = LoadingManager.Require;
        map = MapManager.Require;

        // The window has frames to spare: the first look at a loaded island is drawn over a few of them.
        map.SpreadsFirstDraw = true;

        shell = UIManager.Require;
        input = InputManager.Require;
        ui!.Pointer.Clicked += shell.PlayClick;

        // A save while playing is written on a worker, so a tap that saves drops no frame; until
        // the worker has read the game the clock holds its ticks and the input waits. A script's
        // frames are counted, so it saves on the frame as before and every run of it ticks alike.
        game!.SavesOnWorker = scripted is null;
        input.HoldWhile = () => game.IsHoldingForSave;
        return true;
    }

    // The screens made from the layouts, and how the shell and the window's camera follow the game.
    private void BuildInterface()
    {
        errors = ErrorManager.Require;
        sprites = SpriteMappingManager.Require;
        host = InterfaceHost.Build(Layer.Root, LayoutManager.Require, Shell, platform.ContentFolder);

        // The new widgets start now, so what is already published hides or shows them before the
        // first frame takes input; otherwise every bound panel stands open for that one frame.
        SceneObjectRegistry.Of(Scene).Update(0f);

        // Map taps under any widget (the dim veil of a dialog included) belong to the interface.
        Shell.CursorHitTest = frame => Layer.IsShown && Layer.Pointer.HitTest(Layer.Canvas.ScreenToCanvas(PointerOf(frame))) is not null;
        Shell.ScreenshotRequested += request => islandPicture = request;
        if (scripted is not null)
        {
            // Widgets and fields a script names are found where they are drawn when it plays.
            scripted.Targets = new WindowTargets(Layer, Input, Map);
        }

        if (options.ViewAll)
        {
            // Measuring and looking at whole maps: the map's own size becomes the only limit.
            Input.MaxZoomPortrait = float.MaxValue;
            Input.MaxZoomLandscape = float.MaxValue;
        }

        // Framed after the frame's input has told the camera the window's shape; each island keeps its view.
        islandCamera = new IslandCamera(Input, Map, IslandManager.Require, options.ViewAll);
    }

    // False when the window layer could not give a window.
    private bool OpenWindow()
    {
        // No multisampling: the map's art is smoothed in its atlas, and a software renderer pays for
        // every sample of every pixel, which alone would keep a phone-sized window below 60 frames.
        var flags = ConfigFlags.HighDpiWindow | ConfigFlags.ResizableWindow | ConfigFlags.VSyncHint;
        if (options.Hidden)
        {
            flags |= ConfigFlags.HiddenWindow;
        }

        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.SetConfigFlags(flags);
        Raylib.InitWindow(options.Window?.Width ?? DEFAULT_WIDTH, options.Window?.Height ?? DEFAULT_HEIGHT, "Archipel");
        windowOpen = Raylib.IsWindowReady();
        if (!windowOpen)
        {
            Console.Error.WriteLine("Archipel could not open its window.");
            return false;
        }

        Raylib.SetWindowMinSize(DEFAULT_WIDTH / 2, DEFAULT_HEIGHT / 2);
        windowSize = new WindowSizeMemory(platform.Preferences);
        windowSize.Restore(DEFAULT_WIDTH / 2, DEFAULT_HEIGHT / 2);
        // Escape will close dialogs; only the window's close button ends the game.
        Raylib.SetExitKey(KeyboardKey.Null);
        Raylib.SetTargetFPS(TARGET_FPS);
        device.WindowOpened();
        Loading.FrameBudgetMilliseconds = REPLAY_MS_PER_FRAME;
        Loading.MaxEventsPerFrame = REPLAY_EVENTS_PER_CALL;
        return true;
    }

    // Fonts, the title screen and the renderers of the map and the interface; they need the window.
    private void PrepareDrawing()
    {
        var fonts = Path.Combine(platform.ContentFolder, "fonts");
        regular = new FontCache(Path.Combine(fonts, "OpenSans-Regular.ttf"));
        bold = new FontCache(Path.Combine(fonts, "OpenSans-Bold.ttf"));
        title = new TitleScreen(regular, bold);
        mapRenderer = new MapRenderer(Map, ConstructionManager.Require, sprites!);
        var fleet = ShipManager.Require;
        var traffic = new HarbourTraffic();
        mapRenderer.Ships = island => traffic.Sightings(island, fleet.Ships);
        var measurer = new RaylibTextMeasurer(bold);
        Layer.Canvas.TextMeasurer = measurer;
        widgetRenderer = new WidgetRenderer(regular, bold, measurer, sprites!.Catalog);
        mapRenderer.Prepare();
    }

    // Starting the scene starts the load of the saved game (or a new one) and the return online.
    private void StartGame()
    {
        // The save is parsed on a worker for the first frames, and the frames wait: a good time
        // to compile what the load and the replay will call. A script's frames are counted, not
        // timed, so it goes without.
        if (scripted is null)
        {
            warmup.Start();
        }

        Scene.Start();
        focused = Raylib.IsWindowFocused();
        minimised = Raylib.IsWindowMinimized();
        lastSeconds = platform.RealTime.Seconds;
        stopwatch.Restart();
        frameEnded = stopwatch.Elapsed.TotalMilliseconds;
        showcasePending = options.IslandSize is not null;
    }

    // The real seconds since the last frame: a fixed frame when scripted.
    private float AdvanceRealTime()
    {
        if (steppedTime is not null)
        {
            steppedTime.Advance();
            return SteppedRealTime.FRAME_SECONDS;
        }

        var now = platform.RealTime.Seconds;
        var dt = (float)(now - lastSeconds);
        lastSeconds = now;
        return dt;
    }

    // One frame of the game: the window's state, then input and every manager, then the interface's objects.
    private void UpdateFrame(float dt)
    {
        TrackWindowState();
        windowSize!.Track(platform.RealTime.Seconds);
        var gameShown = GameManager.IsRunning && Map.ShownIsland is not null && !Loading.IsLoadingScreenShown;
        host!.Game.SetActive(gameShown);

        // The error dialog takes input over the title and loading screens too.
        Layer.IsShown = gameShown || errors!.IsShown;
        Layer.UpdateCursor();
        try
        {
            device.Update();
            HandleSaveInput();

            // The replay's share of the frame counts what the frame did before it.
            Loading.FrameStartedAt = platform.RealTime.Seconds;
            Scene.Update(dt);
            loadLeftovers.Track(Loading.IsLoadingScreenShown, Loading.IsGoingOnline);
            if (Loading.IsLoadingScreenShown)
            {
                LoadingScreenTexts.Publish(Loading, LiveBindingManager.T("Loading"));
            }

            audio?.Update();
            islandCamera?.Update();

            if (showcasePending && GameManager.IsRunning && !Loading.IsLoadingScreenShown && !game!.IsHoldingForSave)
            {
                showcasePending = false;
                ShowcaseIsland.Discover(IslandManager.Require, options.IslandSize!.Value);
            }

            // The interface's objects start and update after the managers that feed them.
            SceneObjectRegistry.Of(Scene).Update(dt);
        }
        catch (Exception ex)
        {
            ErrorReports.Report(ex, "Frame update");
        }
    }

    // A minimised window may never present, and waiting on vertical sync would stall the clock
    // with it; the game must keep running so it can go offline and save.
    private static void RestWhileMinimised()
    {
        Raylib.PollInputEvents();
        System.Threading.Thread.Sleep(MINIMISED_FRAME_MS);
    }

    // Draws and presents one frame, writing the screenshots asked for; not OK when one cannot be written.
    private int DrawFrame(bool last, int frame, double frameStarted)
    {
        Raylib.BeginDrawing();
        Raylib.ClearBackground(Color.Black);
        var dpi = Raylib.GetWindowScaleDPI().X;
        var loadingShown = Loading.IsLoadingScreenShown;
        DrawScreen(Raylib.GetScreenWidth(), Raylib.GetScreenHeight(), dpi, frameStarted);

        // The interface draws over the map, and its error dialog over the title screen too.
        DrawInterface(dpi, Input.Frame);
        DrawHoldRing(Input);
        var shot = WriteScreenshots(last);
        var work = stopwatch.Elapsed.TotalMilliseconds - frameStarted;
        Raylib.EndDrawing();
        var ended = stopwatch.Elapsed.TotalMilliseconds;

        // The first frame opens the window and draws the atlas; it says nothing about the map.
        if (frame > 1)
        {
            frameTimes.Add(ended - frameEnded, work, loadingShown);
        }

        frameEnded = ended;
        return shot;
    }

    // The loading screen, the map of the island shown, or the title screen.
    private void DrawScreen(int width, int height, float dpi, double frameStarted)
    {
        if (Loading.IsLoadingScreenShown)
        {
            // Once the loaded island is on the map, its first look is made ready in what is left
            // of the frames under the loading screen, so the frame that uncovers it is not a long one.
            var spent = stopwatch.Elapsed.TotalMilliseconds - frameStarted;
            if (GameManager.IsRunning && Map.ShownIsland is { } loaded && spent < PREPARE_UNTIL_MS)
            {
                mapRenderer!.PrepareStep(Map, Input.Camera, loaded, sprites!.Catalog, PREPARE_UNTIL_MS - spent);
            }

            LoadingScreen.DrawBackdrop(width, height, platform.RealTime.Seconds);
        }
        else if (GameManager.IsRunning && Map.ShownIsland is { } shown)
        {
            if (islandPicture is { } picture)
            {
                islandPicture = null;
                TakeIslandPicture(picture, shown, width, height);
            }

            mapRenderer!.Draw(Map, Input.Camera, shown, sprites!.Catalog, platform.RealTime.Seconds);
        }
        else
        {
            title!.Draw(
                width,
                height,
                dpi,
                new TitleTexts(
                    Trans.Translate("Strings", "Game/Title"),
                    Trans.Translate("Strings", "Game/Tagline"),
                    Trans.TranslateFormat("Strings", "Game/Tick", GameTimeManager.CurrentTick)),
                platform.RealTime.Seconds);
        }
    }

    // The script's screenshots of this frame, then on the last frame the one the command line asks for.
    private int WriteScreenshots(bool last)
    {
        foreach (var path in scripted?.Screenshots ?? [])
        {
            if (WriteScreenshot(path) is var shot && shot != Program.EXIT_OK)
            {
                return shot;
            }
        }

        return last && options.Screenshot is not null ? WriteScreenshot(options.Screenshot) : Program.EXIT_OK;
    }

    private void ReportFrameTimes()
    {
        if (options.ReportFps)
        {
            Console.WriteLine(frameTimes.Report());
            Log.Info(frameTimes.Report());
        }
    }

    public void Dispose()
    {
        // Every step runs even when one before it fails: the window must always close.
        Attempt(warmup.Dispose, "Stopping the code warm-up");
        Attempt(() => scene?.ApplicationQuit(), "Quitting the scene");

        // Quitting handed the notifications still to come to the scheduler; the system shows them from here on.
        Attempt(() => (platform.Notifications as DesktopNotifications)?.HandOver(), "Handing the notifications to the system");
        Attempt(() => islandCamera?.Dispose(), "Forgetting the island views");
        Attempt(() => scene?.Dispose(), "Destroying the scene");
        scene = null;
        Attempt(() => regular?.Dispose(), "Unloading fonts");
        Attempt(() => bold?.Dispose(), "Unloading fonts");
        Attempt(() => mapRenderer?.Dispose(), "Unloading map icons");
        Attempt(() => widgetRenderer?.Dispose(), "Unloading interface icons");
        Attempt(interfaceCache.Dispose, "Unloading the interface's picture");
        Attempt(() => windowSize?.Flush(), "Storing the window size");
        Attempt(() => audio?.Dispose(), "Closing the sound device");
        Attempt(() => (platform.Notifications as IDisposable)?.Dispose(), "Closing the notifications");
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

    /// <summary>The frame times of the run so far.</summary>
    public FrameTimes FrameTimes => frameTimes;

    // Every step after the composition reads the scene through these.
    private Scene Scene => scene ?? throw NotComposed();

    private LoadingManager Loading => loading ?? throw NotComposed();

    private MapManager Map => map ?? throw NotComposed();

    private UIManager Shell => shell ?? throw NotComposed();

    private UiLayer Layer => ui ?? throw NotComposed();

    private InputManager Input => input ?? throw NotComposed();

    private static InvalidOperationException NotComposed() => new("The window's scene is not composed yet.");

    // Laid out once a frame, here: after input and the model have changed what the widgets show.
    private void DrawInterface(float dpi, InputFrame frame)
    {
        var layer = Layer;
        layer.Fit(Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
        layer.Canvas.Layout();
        var now = platform.RealTime.Seconds;
        interfaceCache.Draw(Shell.IsDialogOpen, frame, now, () => widgetRenderer?.Draw(layer.Canvas, layer.Pointer, dpi, now));
    }

    private static Vector2 PointerOf(InputFrame frame)
    {
        var screen = frame.Touches.Count > 0 ? frame.Touches[0].Position : frame.PointerPosition;
        return new Vector2(screen.x, screen.y);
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

    // A save file dropped onto the window is imported.
    private void HandleSaveInput()
    {
        if (Raylib.IsFileDropped())
        {
            var dropped = Raylib.GetDroppedFiles();
            if (dropped.Length > 0)
            {
                game!.ImportSaveGame(dropped[0]);
            }
        }
    }

    // Losing the focus lets the game save; minimising pauses it unless it runs in the background.
    private void TrackWindowState()
    {
        bool nowFocused = Raylib.IsWindowFocused();
        if (nowFocused != focused)
        {
            focused = nowFocused;
            Scene.ApplicationFocus(focused);
            if (!focused)
            {
                loadLeftovers.WindowAway();
            }
        }

        bool nowMinimised = Raylib.IsWindowMinimized();
        if (nowMinimised != minimised)
        {
            minimised = nowMinimised;

            // Running in the background, a minimised game keeps ticking instead of going offline.
            if (!device.RunInBackground)
            {
                Scene.ApplicationPause(minimised);
            }

            if (minimised)
            {
                loadLeftovers.WindowAway();
            }
        }
    }

    // The whole island without the interface, drawn once under the frame that follows.
    private void TakeIslandPicture(IslandScreenshotRequest picture, Island shown, int width, int height)
    {
        var camera = new CameraView { Position = picture.Center, HalfHeight = picture.HalfHeight };
        camera.Resize(width, height);
        mapRenderer!.Draw(Map, camera, shown, sprites!.Catalog, platform.RealTime.Seconds);
        if (WriteScreenshot(picture.Path) == Program.EXIT_OK)
        {
            Attempt(() => picture.Saved(picture.Path), "Sharing the island's picture");
        }

        Raylib.ClearBackground(Color.Black);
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
