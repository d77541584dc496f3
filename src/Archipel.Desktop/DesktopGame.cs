using System.Globalization;
using System.Numerics;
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
using Archipel.Time;
using Archipel.Ui;
using Archipel.Ui.Host;
using Archipel.Ui.Input;
using Archipel.Ui.Layout;
using Archipel.Ui.Map;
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

    private readonly CommandLine options;
    private readonly PlatformServices platform;
    private readonly RaylibAudioDevice? audio;
    private readonly InputScript? script;
    private readonly SteppedRealTime? steppedTime;
    private readonly DesktopDevice device;
    private readonly FrameTimes frameTimes = new();
    private FontCache? regular;
    private FontCache? bold;
    private MapRenderer? mapRenderer;
    private WidgetRenderer? widgetRenderer;
    private readonly InterfaceCache interfaceCache = new();
    private WindowSizeMemory? windowSize;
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
        device = new DesktopDevice(options.Hidden);
        audio = platform.Audio as RaylibAudioDevice;
    }

    /// <summary>Opens the window and runs frames until it is closed or the frame budget is spent.</summary>
    public int Run()
    {
        // No multisampling: the map's art is smoothed in its atlas, and a software renderer pays for
        // every sample of every pixel, which alone would keep a phone-sized window below 60 frames.
        var flags = ConfigFlags.HighDpiWindow | ConfigFlags.ResizableWindow | ConfigFlags.VSyncHint;
        if (options.Hidden)
        {
            flags |= ConfigFlags.HiddenWindow;
        }

        // The scene exists first so that everything from here on reaches the game's log.
        scene = new Scene(platform);
        audio?.Open();
        var scripted = script is null ? null : new ScriptedInput(script, () => (Raylib.GetScreenWidth(), Raylib.GetScreenHeight()));
        UiLayer? ui = null;
        GameManager game;
        var raylibInput = scripted is null ? new RaylibInput(platform.RealTime) { TextFieldFocused = () => ui?.Pointer.IsTextFieldFocused ?? false } : null;
        try
        {
            // The window brings only its devices; every manager comes from the composition.
            game = GameComposition.Compose(new GameDevices
            {
                Device = device,
                Input = scripted ?? (IInputSource)raylibInput!,
                Interface = shell => ui = new UiLayer(shell),
            });
        }
        catch (Exception ex) when (ex is InvalidDataException or ContentLoadException)
        {
            // Broken authored data: say which file and where, and open no window.
            Log.Error(ex.Message);
            Console.Error.WriteLine("Archipel: " + ex.Message);
            return Program.EXIT_FAILURE;
        }

        var loading = LoadingManager.Require;
        var map = MapManager.Require;
        var shell = UIManager.Require;
        var input = InputManager.Require;
        ui!.Pointer.Clicked += shell.PlayClick;
        var host = InterfaceHost.Build(ui.Root, LayoutManager.Require, shell, platform.ContentFolder);

        // The new widgets start now, so what is already published hides or shows them before the
        // first frame takes input; otherwise every bound panel stands open for that one frame.
        SceneObjectRegistry.Of(scene).Update(0f);

        // Map taps under any widget (the dim veil of a dialog included) belong to the interface.
        shell.CursorHitTest = frame => ui.IsShown && ui.Pointer.HitTest(ui.Canvas.ScreenToCanvas(PointerOf(frame))) is not null;
        IslandScreenshotRequest? islandPicture = null;
        shell.ScreenshotRequested += request => islandPicture = request;
        if (options.ViewAll)
        {
            // Measuring and looking at whole maps: the map's own size becomes the only limit.
            input.MaxZoomPortrait = float.MaxValue;
            input.MaxZoomLandscape = float.MaxValue;
        }

        // Framed after the frame's input has told the camera the window's shape.
        var framePending = false;
        map.OnIslandShown += _ => framePending = true;
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.SetConfigFlags(flags);
        Raylib.InitWindow(options.Window?.Width ?? DEFAULT_WIDTH, options.Window?.Height ?? DEFAULT_HEIGHT, "Archipel");
        windowOpen = Raylib.IsWindowReady();
        if (!windowOpen)
        {
            Console.Error.WriteLine("Archipel could not open its window.");
            return Program.EXIT_FAILURE;
        }

        Raylib.SetWindowMinSize(DEFAULT_WIDTH / 2, DEFAULT_HEIGHT / 2);
        windowSize = new WindowSizeMemory(platform.Preferences);
        windowSize.Restore(DEFAULT_WIDTH / 2, DEFAULT_HEIGHT / 2);
        // Escape will close dialogs; only the window's close button ends the game.
        Raylib.SetExitKey(KeyboardKey.Null);
        Raylib.SetTargetFPS(TARGET_FPS);
        device.WindowOpened();
        loading.FrameBudgetMilliseconds = REPLAY_MS_PER_FRAME;

        var fonts = Path.Combine(platform.ContentFolder, "fonts");
        regular = new FontCache(Path.Combine(fonts, "OpenSans-Regular.ttf"));
        bold = new FontCache(Path.Combine(fonts, "OpenSans-Bold.ttf"));
        var title = new TitleScreen(regular, bold);
        mapRenderer = new MapRenderer();
        var measurer = new RaylibTextMeasurer(bold);
        ui.Canvas.TextMeasurer = measurer;
        widgetRenderer = new WidgetRenderer(regular, bold, measurer, SpriteMappingManager.Instance?.Catalog);
        mapRenderer.Prepare();

        // Starting the scene starts the load of the saved game (or a new one) and the return online.
        scene.Start();
        bool focused = Raylib.IsWindowFocused();
        bool minimised = Raylib.IsWindowMinimized();

        var lastSeconds = platform.RealTime.Seconds;
        var clock = System.Diagnostics.Stopwatch.StartNew();
        var frameEnded = clock.Elapsed.TotalMilliseconds;
        var islandShown = options.IslandSize is null;
        for (var frame = 1; ; frame++)
        {
            var frameStarted = clock.Elapsed.TotalMilliseconds;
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
            windowSize.Track(platform.RealTime.Seconds);
            var gameShown = GameManager.IsRunning && map.ShownIsland is not null && !loading.IsLoadingScreenShown;
            host.Game.SetActive(gameShown);

            // The error dialog takes input over the title and loading screens too.
            ui.IsShown = gameShown || (ErrorManager.Instance?.IsShown ?? false);
            ui.UpdateCursor();
            try
            {
                device.Update();
                HandleSaveInput(game);
                scene.Update(dt);
                if (loading.IsLoadingScreenShown)
                {
                    LoadingScreenTexts.Publish(loading, LiveBindingManager.T("Loading"));
                }

                audio?.Update();
                if (framePending)
                {
                    framePending = false;
                    FrameIsland(input, map, map.ShownIsland, options.ViewAll);
                }
                if (!islandShown && GameManager.IsRunning && !loading.IsLoadingScreenShown)
                {
                    islandShown = true;
                    ShowNewIsland(options.IslandSize!.Value);
                }

                // The interface's objects start and update after the managers that feed them.
                SceneObjectRegistry.Of(scene).Update(dt);
            }
            catch (Exception ex)
            {
                ErrorReports.Report(ex, "Frame update");
            }

            var last = closing || frame == options.Frames || (scripted?.Finished ?? false) || device.QuitRequested;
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
            var width = Raylib.GetScreenWidth();
            var height = Raylib.GetScreenHeight();
            var dpi = Raylib.GetWindowScaleDPI().X;
            if (loading.IsLoadingScreenShown)
            {
                LoadingScreen.DrawBackdrop(width, height, platform.RealTime.Seconds);
            }
            else if (GameManager.IsRunning && map.ShownIsland is { } shown)
            {
                if (islandPicture is { } picture)
                {
                    islandPicture = null;
                    TakeIslandPicture(picture, map, shown, width, height);
                }

                mapRenderer.Draw(map, input.Camera, shown, SpriteMappingManager.Instance?.Catalog, platform.RealTime.Seconds);
            }
            else
            {
                title.Draw(
                    width,
                    height,
                    dpi,
                    new TitleTexts(
                        Trans.Translate("Strings", "Game/Title"),
                        Trans.Translate("Strings", "Game/Tagline"),
                        Trans.TranslateFormat("Strings", "Game/Tick", GameTimeManager.CurrentTick)),
                    platform.RealTime.Seconds);
            }

            // The interface draws over the map, and its error dialog over the title screen too.
            DrawInterface(ui, dpi, input.Frame);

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

            var work = clock.Elapsed.TotalMilliseconds - frameStarted;
            Raylib.EndDrawing();
            var ended = clock.Elapsed.TotalMilliseconds;

            // The first frame opens the window and draws the atlas; it says nothing about the map.
            if (frame > 1)
            {
                frameTimes.Add(ended - frameEnded, work);
            }

            frameEnded = ended;

            if (shot != Program.EXIT_OK)
            {
                return shot;
            }

            if (last)
            {
                if (options.ReportFps)
                {
                    Console.WriteLine(frameTimes.Report());
                    Log.Info(frameTimes.Report());
                }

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
        Attempt(() => mapRenderer?.Dispose(), "Unloading map icons");
        Attempt(() => widgetRenderer?.Dispose(), "Unloading interface icons");
        Attempt(interfaceCache.Dispose, "Unloading the interface's picture");
        Attempt(() => windowSize?.Flush(), "Storing the window size");
        Attempt(() => audio?.Dispose(), "Closing the sound device");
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

    // The view opens where the player left it; a new island opens over the middle of its open land,
    // so the first look is at the player's fields rather than the sea or the clouds.
    private static void FrameIsland(InputManager input, MapManager map, Island? island, bool viewAll)
    {
        input.ResetCameraSize();
        if (viewAll)
        {
            var bounds = map.GetMapBounds();
            input.CameraSize = new WorldPoint(bounds.width, bounds.height);
            input.CameraPosition = map.Center;
        }
        else if (island is null)
        {
            input.CameraPosition = map.Center;
        }
        else if (island.LastCameraPosition != WorldPoint.zero)
        {
            input.CameraPosition = island.LastCameraPosition;
        }
        else
        {
            // A new game opens on its trading post, where the player starts building.
            input.CameraPosition = island.Grid.ContainsKey(island.StartCoordinate)
                ? map.CoordinateToWorld(island.StartCoordinate)
                : LandCentre(map, island);
        }
    }

    // The middle of the land the player can see; with every field clouded, of all the land.
    private static WorldPoint LandCentre(MapManager map, Island island)
    {
        foreach (var onlyOpen in new[] { true, false })
        {
            float sumX = 0f, sumY = 0f;
            var count = 0;
            foreach (var field in island.Grid.Values)
            {
                if (field.IsLand && !(onlyOpen && map.Clouds.GetTile(field.Coordinate) is not null))
                {
                    var at = map.CoordinateToWorld(field.Coordinate);
                    sumX += at.x;
                    sumY += at.y;
                    count++;
                }
            }

            if (count > 0)
            {
                return new WorldPoint(sumX / count, sumY / count);
            }
        }

        return map.Center;
    }

    // A large island for looking at and measuring the map: as many mountains as the size allows and most kinds of deposit.
    private static void ShowNewIsland(int size)
    {
        var settings = new Archipelago.MapGeneratorSettings
        {
            MapSize = new GridCoordinate(size, size),
            MountainCount = Math.Max(1, (size / 2) - 5),
            MountainSize = Math.Max(1, (size / 2) - 5),
            DepositTypeCount = 8,
            DepositExtraCount = size / 4,
            FertilityTypeCount = 2,
        };
        settings.DepositPool.Clear();
        foreach (var deposit in Enum.GetValues<World.EnumDeposit>().Where(deposit => deposit != World.EnumDeposit.None))
        {
            settings.DepositPool.Add(deposit);
        }

        var island = Archipelago.IslandManager.Instance?.GenerateIsland(settings, setActive: true);
        Log.Info("Showing a new island of " + size + " x " + size + " fields: " + island?.Name + ".");
    }

    // Laid out once a frame, here: after input and the model have changed what the widgets show.
    private void DrawInterface(UiLayer ui, float dpi, InputFrame frame)
    {
        ui.Fit(Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
        ui.Canvas.Layout();
        var now = platform.RealTime.Seconds;
        var keep = UIManager.Instance is { IsDialogOpen: true };
        interfaceCache.Draw(keep, frame, now, () => widgetRenderer?.Draw(ui.Canvas, ui.Pointer, dpi, now));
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
    private static void HandleSaveInput(GameManager game)
    {
        if (Raylib.IsFileDropped())
        {
            var dropped = Raylib.GetDroppedFiles();
            if (dropped.Length > 0)
            {
                game.ImportSaveGame(dropped[0]);
            }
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

            // Running in the background, a minimised game keeps ticking instead of going offline.
            if (!device.RunInBackground)
            {
                scene?.ApplicationPause(minimised);
            }
        }
    }

    // The whole island without the interface, drawn once under the frame that follows.
    private void TakeIslandPicture(IslandScreenshotRequest picture, MapManager map, Island shown, int width, int height)
    {
        var camera = new CameraView { Position = picture.Center, HalfHeight = picture.HalfHeight };
        camera.Resize(width, height);
        mapRenderer!.Draw(map, camera, shown, SpriteMappingManager.Instance?.Catalog, platform.RealTime.Seconds);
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
