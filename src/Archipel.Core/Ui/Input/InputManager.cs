using Archipel.Foundation;
using Archipel.Platform;

namespace Archipel.Ui.Input;

/// <summary>
/// Turns pointer, touch and key input into camera moves over the map and into taps and long
/// presses on fields, which it hands to the UI. Everything runs on real time, never on the game
/// clock, so a paused or catching-up clock does not change how a press feels.
/// </summary>
public sealed class InputManager : Singleton<InputManager>
{
    private const InputKey ZOOM_IN_KEYS = InputKey.PageUp | InputKey.KeypadPlus;
    private const InputKey ZOOM_OUT_KEYS = InputKey.PageDown | InputKey.KeypadMinus;

    private readonly Queue<InputFrame> heldFrames = new();

    public InputManager(IMapTarget map, IInputTarget ui, IInputSource? source = null)
    {
        Map = map;
        Ui = ui;
        Source = source;
    }

    /// <summary>The map the camera looks at and stays inside.</summary>
    public IMapTarget Map { get; set; }

    /// <summary>Where taps, long presses and the back key go.</summary>
    public IInputTarget Ui { get; set; }

    /// <summary>Where each frame's input comes from; without one, every frame is idle.</summary>
    public IInputSource? Source { get; set; }

    /// <summary>False while no saved game is running (loading, replaying): then input is left alone.</summary>
    public bool IsGameRunning { get; set; } = true;

    /// <summary>
    /// While this answers true the frames are kept, not run, and once it answers false they run in
    /// order before the new one: nothing the player does is lost, it only waits.
    /// </summary>
    public Func<bool>? HoldWhile { get; set; }

    /// <summary>Screen pixels a press must move before it pans or pinches.</summary>
    public float TouchMinMoveDistance { get; set; } = 15f;

    /// <summary>Seconds an animated camera move takes.</summary>
    public float MoveDuration { get; set; } = 0.4f;

    /// <summary>Seconds of pressing that make a long press.</summary>
    public float HoldDuration { get; set; } = 0.75f;

    /// <summary>The ring over the pressed field while a long press charges.</summary>
    public HoldRing HoldIndicator { get; } = new();

    /// <summary>Share of the hold time that passes before the ring appears, so a quick tap shows none.</summary>
    public float HoldOffset { get; set; } = 0.2f;

    public float MinZoomPortrait { get; set; } = 10f;

    public float DefaultZoomPortrait { get; set; } = 16f;

    public float MaxZoomPortrait { get; set; } = 21f;

    public float MinZoomLandscape { get; set; } = 16f;

    public float DefaultZoomLandscape { get; set; } = 21f;

    // The map's own size is the real cap in landscape.
    public float MaxZoomLandscape { get; set; } = 1032f;

    /// <summary>World units per wheel step.</summary>
    public float WheelZoomSpeed { get; set; } = 0.8f;

    /// <summary>World units per second while a zoom key is held.</summary>
    public float KeyboardZoomSpeed { get; set; } = 18f;

    public Timer HoldTimer { get; } = new();

    public Timer MoveTimer { get; } = new();

    public WorldPoint MoveStart { get; private set; }

    public WorldPoint MoveTarget { get; private set; }

    /// <summary>The world point under the pointer when the pan began; it is kept under the pointer.</summary>
    public WorldPoint PanningStartMousePosition { get; private set; }

    public ScreenPoint PanningStartScreenPosition { get; private set; }

    public bool PanningActive { get; private set; }

    public bool PotentialPanningInitialized { get; private set; }

    public WorldPoint MultitouchTouchStartPosition0 { get; private set; }

    public WorldPoint MultitouchTouchStartPosition1 { get; private set; }

    public ScreenPoint MultitouchTouchStartScreenPosition0 { get; private set; }

    public ScreenPoint MultitouchTouchStartScreenPosition1 { get; private set; }

    public WorldPoint MultitouchStartCameraSize { get; private set; }

    public bool MultitouchActive { get; private set; }

    public bool PotentialMultitouchInitialized { get; private set; }

    /// <summary>The current press has panned, pinched, fired a long press or belongs to the UI, and must not also click.</summary>
    public bool PreventClick { get; private set; }

    public bool WasCursorOverUI { get; private set; }

    /// <summary>The view the renderer draws the map through.</summary>
    public CameraView Camera { get; } = new();

    /// <summary>The input of the frame being processed.</summary>
    public InputFrame Frame { get; private set; } = InputFrame.Idle;

    /// <summary>True while an animated camera move runs; user input waits for it.</summary>
    public bool IsMoving => MoveTimer.IsActive;

    public float MinZoom => Ui.IsPortrait ? MinZoomPortrait : MinZoomLandscape;

    public float DefaultZoom => Ui.IsPortrait ? DefaultZoomPortrait : DefaultZoomLandscape;

    public float MaxZoom => Ui.IsPortrait ? MaxZoomPortrait : MaxZoomLandscape;

    /// <summary>
    /// The view's (width, height) in world units. A new size is clamped into the zoom limits and
    /// the map's size, then fitted so the view exceeds neither requested dimension.
    /// </summary>
    public WorldPoint CameraSize
    {
        get => Camera.Size;
        set
        {
            if (!float.IsFinite(value.x) || !float.IsFinite(value.y))
            {
                return;
            }

            var bounds = Map.GetMapBounds();
            var width = ClampUpperWins(value.x, MathF.Min(MinZoom, bounds.width), MathF.Min(MaxZoom, bounds.width));
            var height = ClampUpperWins(value.y, MathF.Min(MinZoom, bounds.height), MathF.Min(MaxZoom, bounds.height));
            var widthAsHeight = width / Camera.Aspect;
            var halfHeight = height > widthAsHeight ? widthAsHeight / 2f : height / 2f;
            if (!float.IsFinite(halfHeight) || halfHeight <= 0f)
            {
                return;
            }

            Camera.HalfHeight = halfHeight;

            // A larger view may now reach past the map's edge: pull it back in.
            CameraPosition = CameraPosition;
        }
    }

    /// <summary>The world point at the centre of the view, kept so that the view stays over the map.</summary>
    public WorldPoint CameraPosition
    {
        get => Camera.Position;
        set
        {
            if (!float.IsFinite(value.x) || !float.IsFinite(value.y))
            {
                return;
            }

            var bounds = Map.GetMapBounds();
            var centre = Map.Center;
            var size = Camera.Size;
            var spanX = (bounds.width - size.x) / 2f;
            var spanY = (bounds.height - size.y) / 2f;
            Camera.Position = new WorldPoint(
                ClampLowerWins(value.x, centre.x - spanX, centre.x + spanX),
                ClampLowerWins(value.y, centre.y - spanY, centre.y + spanY));
        }
    }

    /// <summary>Back to the orientation's start size.</summary>
    public void ResetCameraSize() => CameraSize = new WorldPoint(DefaultZoom, DefaultZoom);

    /// <summary>
    /// Glides the camera so that <paramref name="target"/> ends up at a fraction of the screen,
    /// (0, 0) bottom-left to (1, 1) top-right, the centre by default. Input waits until it arrives.
    /// </summary>
    public void MoveCameraTo(WorldPoint target, WorldPoint? screenPosition = null)
    {
        var shown = Camera.ViewportToWorld(screenPosition ?? new WorldPoint(0.5f, 0.5f));
        MoveStart = CameraPosition;
        MoveTarget = CameraPosition + (target - shown);
        MoveTimer.Start(MoveDuration);
    }

    protected override void Start()
    {
        HoldTimer.Interval = HoldDuration;
        ResetCameraSize();
        CameraPosition = Map.Center;
    }

    public override void Update(float deltaTime)
    {
        // The frame is taken even when it is not used, so a script keeps its pace through a load.
        var frame = Source?.ReadFrame() ?? InputFrame.Idle with { DeltaTime = deltaTime };
        if (!IsGameRunning)
        {
            heldFrames.Clear();
            return;
        }

        heldFrames.Enqueue(frame);
        while (HoldWhile?.Invoke() != true && heldFrames.TryDequeue(out var next))
        {
            ProcessFrame(next);
        }
    }

    /// <summary>Runs one frame of input: camera glide or user input, hit test of the UI, the back key.</summary>
    public void ProcessFrame(InputFrame frame)
    {
        Frame = frame;
        Camera.Resize(frame.ScreenWidth, frame.ScreenHeight);
        HoldIndicator.Hide();

        if (MoveTimer.IsActive)
        {
            CameraPosition = MoveStart + ((MoveTarget - MoveStart) * Helper.CosLerp(MoveTimer.Delta));
            if (MoveTimer.Expired)
            {
                MoveTimer.Stop();
            }

            EndPressIfReleased();
        }
        else if (WasCursorOverUI)
        {
            ResetPanning();
            ResetMultitouch();
            EndPressIfReleased();
        }
        else
        {
            ApplyMouseWheelZoom();
            if (ApplyPanning())
            {
                PreventClick = true;
            }

            if (ApplyMultitouch())
            {
                PreventClick = true;
            }

            ApplyClick();
            ApplyKeyboardMovement();
        }

        WasCursorOverUI = Ui.IsCursorOverUI(frame);
        if (WasCursorOverUI)
        {
            HoldTimer.Stop();

            // A press that is over a widget is the widget's: released on the map, it is no tap.
            if (IsAnythingHeld())
            {
                PreventClick = true;
            }
        }

        // In a text field Escape ends the editing, and only that.
        if (frame.WasPressed(InputKey.Escape) && !frame.TextFieldFocused)
        {
            Guard(Ui.ExecuteBack, "Back action");
        }
    }

    /// <summary>Zooms by the wheel: turning it away from the player zooms in.</summary>
    public void ApplyMouseWheelZoom()
    {
        var d = Frame.WheelDelta;
        if (d == 0f || !float.IsFinite(d))
        {
            return;
        }

        CameraSize -= new WorldPoint(d, d) * WheelZoomSpeed;
        CameraPosition = CameraPosition;
    }

    /// <summary>Drags the map with one finger or a held mouse button; true while a pan is under way.</summary>
    public bool ApplyPanning()
    {
        var touches = Frame.Touches;
        ScreenPoint pointer;
        if (touches.Count == 1)
        {
            var touch = touches[0];
            switch (touch.Phase)
            {
                case TouchPhase.Began:
                case TouchPhase.Stationary:
                    // The distance counts from where the finger went down, or from where it rested:
                    // a pause ends the pan and the finger must move the full distance again.
                    PanningActive = false;
                    PanningStartScreenPosition = touch.Position;
                    PotentialPanningInitialized = true;
                    return false;
                case TouchPhase.Moved:
                    pointer = touch.Position;
                    break;
                default:
                    ResetPanning();
                    return false;
            }
        }
        else if (touches.Count == 0 && (Frame.Button0.Held || Frame.Button1.Held))
        {
            pointer = Frame.PointerPosition;
        }
        else
        {
            ResetPanning();
            return false;
        }

        if (!PotentialPanningInitialized)
        {
            PanningStartScreenPosition = pointer;
            PotentialPanningInitialized = true;
        }

        if (!PanningActive)
        {
            if (pointer.Distance(PanningStartScreenPosition) <= TouchMinMoveDistance)
            {
                return false;
            }

            PanningStartMousePosition = Camera.ScreenToWorld(pointer);
            PanningActive = true;
        }

        CameraPosition += PanningStartMousePosition - Camera.ScreenToWorld(pointer);
        return true;
    }

    /// <summary>Moves and zooms with two fingers; true while a pinch is under way.</summary>
    public bool ApplyMultitouch()
    {
        var touches = Frame.Touches;
        if (touches.Count != 2)
        {
            ResetMultitouch();
            return false;
        }

        var screen0 = touches[0].Position;
        var screen1 = touches[1].Position;
        if (!PotentialMultitouchInitialized)
        {
            MultitouchTouchStartScreenPosition0 = screen0;
            MultitouchTouchStartScreenPosition1 = screen1;
            MultitouchStartCameraSize = CameraSize;
            PotentialMultitouchInitialized = true;
        }

        if (!MultitouchActive)
        {
            if (screen0.Distance(MultitouchTouchStartScreenPosition0) <= TouchMinMoveDistance
                || screen1.Distance(MultitouchTouchStartScreenPosition1) <= TouchMinMoveDistance)
            {
                return false;
            }

            MultitouchTouchStartPosition0 = Camera.ScreenToWorld(screen0);
            MultitouchTouchStartPosition1 = Camera.ScreenToWorld(screen1);
            MultitouchActive = true;
        }

        var world0 = Camera.ScreenToWorld(screen0);
        var world1 = Camera.ScreenToWorld(screen1);
        var rememberedMiddle = (MultitouchTouchStartPosition0 + MultitouchTouchStartPosition1) * 0.5f;
        var currentMiddle = (world0 + world1) * 0.5f;
        CameraPosition += rememberedMiddle - currentMiddle;

        var currentDistance = world0.Distance(world1);
        var startLength = Length(MultitouchStartCameraSize);
        if (currentDistance > 0f && startLength > 0f)
        {
            var ratio = MultitouchTouchStartPosition0.Distance(MultitouchTouchStartPosition1) / currentDistance;
            CameraSize = MultitouchStartCameraSize * (ratio * Length(CameraSize) / startLength);
        }

        return true;
    }

    /// <summary>Charges and fires long presses, and turns releases into taps.</summary>
    public void ApplyClick()
    {
        var touches = Frame.Touches;
        var oneTouchHeld = touches.Count == 1 && touches[0].Phase is TouchPhase.Moved or TouchPhase.Stationary;
        if (!PreventClick)
        {
            if (Frame.Button0.Held || oneTouchHeld)
            {
                var position = Camera.ScreenToWorld(oneTouchHeld ? touches[0].Position : Frame.PointerPosition);
                if (!HoldTimer.IsActive)
                {
                    HoldTimer.Start();
                }
                else if (HoldTimer.Expired)
                {
                    ExecuteHold(position);
                    HoldTimer.Stop();
                    PreventClick = true;
                }
                else
                {
                    UpdateHoldProgress(position);
                }
            }
            else
            {
                HoldTimer.Stop();
            }
        }

        if (Frame.Button0.Released)
        {
            ExecuteClick(Camera.ScreenToWorld(Frame.PointerPosition));
        }
        else
        {
            foreach (var touch in touches)
            {
                if (touch.Phase == TouchPhase.Ended)
                {
                    ExecuteClick(Camera.ScreenToWorld(touch.Position));
                }
            }
        }

        EndPressIfReleased();
    }

    /// <summary>Zooms with PageUp/PageDown or the keypad's plus and minus, and moves with the arrows or WASD.</summary>
    public void ApplyKeyboardMovement()
    {
        if (Frame.TextFieldFocused)
        {
            return;
        }

        var seconds = Frame.DeltaTime;
        var zoom = (Frame.IsHeld(ZOOM_IN_KEYS) ? -1f : 0f) + (Frame.IsHeld(ZOOM_OUT_KEYS) ? 1f : 0f);
        if (zoom != 0f)
        {
            CameraSize += new WorldPoint(zoom, zoom) * (KeyboardZoomSpeed * seconds);
        }

        var direction = new WorldPoint(
            (Frame.IsHeld(InputKey.Right | InputKey.D) ? 1f : 0f) - (Frame.IsHeld(InputKey.Left | InputKey.A) ? 1f : 0f),
            (Frame.IsHeld(InputKey.Up | InputKey.W) ? 1f : 0f) - (Frame.IsHeld(InputKey.Down | InputKey.S) ? 1f : 0f));
        if (direction == WorldPoint.zero)
        {
            return;
        }

        var speed = seconds * CameraSize.y * 0.5f;
        if (Frame.IsHeld(InputKey.RightShift))
        {
            speed *= 0.5f;
        }

        if (Frame.IsHeld(InputKey.RightControl))
        {
            speed *= 0.5f;
        }

        CameraPosition += direction * speed;
    }

    /// <summary>Hands a tap to the UI, unless the press already did something else.</summary>
    public void ExecuteClick(WorldPoint position)
    {
        if (PreventClick)
        {
            return;
        }

        Guard(() => Ui.ExecuteFieldClick(position), "Field click");
    }

    /// <summary>Hands a long press to the UI.</summary>
    public void ExecuteHold(WorldPoint position) => Guard(() => Ui.ExecuteHoldField(position), "Field hold");

    /// <summary>Shows the ring over the pressed field once the hold has charged past its offset.</summary>
    public void UpdateHoldProgress(WorldPoint position)
    {
        var delta = HoldTimer.Delta;
        if (delta <= HoldOffset)
        {
            return;
        }

        var centre = Map.CoordinateToWorld(Map.WorldToCoordinate(position));
        HoldIndicator.Show(centre, (delta - HoldOffset) / (1f - HoldOffset));
    }

    private static float ClampUpperWins(float value, float min, float max) => MathF.Min(MathF.Max(value, min), max);

    private static float ClampLowerWins(float value, float min, float max) => MathF.Max(min, MathF.Min(max, value));

    private static float Length(WorldPoint value) => MathF.Sqrt((value.x * value.x) + (value.y * value.y));

    private static void Guard(Action action, string context)
    {
        try
        {
            action();
        }
        catch (Exception ex)
        {
            ErrorReports.Report(ex, context);
        }
    }

    private bool IsAnythingHeld() =>
        Frame.Button0.Held || Frame.Button1.Held || Frame.Touches.Any(touch => touch.IsDown);

    // A press is over once every button is up and every finger lifted; only then may the next one
    // click. Lifting one finger of a pinch leaves the other's release unable to click or hold.
    private void EndPressIfReleased()
    {
        var released = Frame.Button0.Released || Frame.Button1.Released || Frame.Touches.Any(touch => !touch.IsDown);
        if (!released)
        {
            return;
        }

        HoldTimer.Stop();
        if (!IsAnythingHeld())
        {
            PreventClick = false;
        }
    }

    private void ResetPanning()
    {
        PanningActive = false;
        PotentialPanningInitialized = false;
    }

    private void ResetMultitouch()
    {
        MultitouchActive = false;
        PotentialMultitouchInitialized = false;
    }
}
