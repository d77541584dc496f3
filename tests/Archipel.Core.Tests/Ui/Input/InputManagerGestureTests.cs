/*
 * Checks how InputManager turns raw mouse, touch and key frames into taps, long presses, pans,
 * pinches and back actions. Most tests push frames through InputDriver, which advances the fake
 * real time before each frame, and then read RecordingUi and the camera. The last two set a Source
 * instead and let Scene.Update pull frames from it, which covers holding and discarding input.
 * Gestures depend on the frames before them, so the order and duration of the calls in a test are
 * part of what it checks.
 */
using Archipel.Foundation;
using Archipel.Ui.Input;

namespace Archipel.Tests.Ui.Input;

public sealed class InputManagerGestureTests : SceneTest
{
    private readonly RecordingUi ui = new();
    private readonly InputManager input;
    private readonly InputDriver driver;

    /// <summary>
    /// xUnit builds a new instance for each test case, so the camera starts at its initial view and
    /// the recorder starts empty. The manager exists before Scene.Start, and the tests that set a
    /// Source rely on Scene.Update reaching it.
    /// </summary>
    public InputManagerGestureTests()
    {
        input = new InputManager(new FakeMap(), ui);
        Scene.Start();
        driver = new InputDriver(input, RealTime);
    }

    /// <summary>
    /// The limit between tap and pan lies between the two distances, for mouse and finger alike.
    /// Drag moves in 5 pixel steps, so 10 pixels take two moves and 20 take four, and it is the sum
    /// that has to count, not one step.
    /// </summary>
    [Theory]
    [InlineData(false, 10f, true)]
    [InlineData(false, 20f, false)]
    [InlineData(true, 10f, true)]
    [InlineData(true, 20f, false)]
    public void APressClicksUnlessItMovedFarEnoughToPan(bool touch, float distance, bool clicks)
    {
        driver.Drag(270f, 480f, distance, touch);

        Assert.Equal(clicks ? 1 : 0, ui.Clicks.Count);
        Assert.Empty(ui.Holds);
        if (clicks)
        {
            // The tap lands where it was released, and the map stood still.
            Assert.Equal(WorldPoint.zero, input.CameraPosition);
            // The view starts centred on world zero with 60 pixels to a unit, so a release 10
            // pixels right of x = 270 lands at about 0.1667.
            Assert.Equal(distance / 60f, ui.Clicks[0].x, 4);
        }
    }

    [Fact]
    public void APanKeepsTheGrabbedPointUnderTheFinger()
    {
        driver.Touches(new TouchPoint(0, new ScreenPoint(270f, 480f), TouchPhase.Began));
        driver.Touches(new TouchPoint(0, new ScreenPoint(290f, 480f), TouchPhase.Moved));
        // The grabbed point is read after the 20 pixel move that starts the pan, so the check does
        // not depend on whether that frame already shifted the camera.
        var grabbed = input.Camera.ScreenToWorld(new ScreenPoint(290f, 480f));

        driver.Touches(new TouchPoint(0, new ScreenPoint(350f, 420f), TouchPhase.Moved));

        var under = input.Camera.ScreenToWorld(new ScreenPoint(350f, 420f));
        Assert.Equal(grabbed.x, under.x, 4);
        Assert.Equal(grabbed.y, under.y, 4);
    }

    /// <summary>
    /// The frames bracket the hold time: 0.74 s has not fired and 0.76 s has. The ring is likewise
    /// hidden at 0.14 s and visible at 0.16 s, which is about a fifth of that time.
    /// </summary>
    [Fact]
    public void HoldingFiresOneLongPressAndNoClickWithTheRingFromAFifthOfTheHold()
    {
        driver.Mouse(275f, 470f, button0: true);
        var visible = new List<bool>();
        // Steps to 0.14 s, 0.16 s and 0.74 s after the press.
        foreach (var step in new[] { 0.14f, 0.02f, 0.58f })
        {
            driver.Mouse(275f, 470f, button0: true, dt: step);
            visible.Add(input.HoldIndicator.Visible);
        }

        Assert.Equal([false, true, true], visible);
        // The pointer is 5 pixels right of and 10 above the view's centre, which is about (0.08,
        // 0.17) in the world. That lies in field (0, 0), whose centre is (0.5, 0.5).
        Assert.Empty(ui.Holds);
        // The ring sits on the centre of the pressed field, not on the pointer.
        Assert.Equal(new WorldPoint(0.5f, 0.5f), input.HoldIndicator.Position);
        Assert.InRange(input.HoldIndicator.Progress, 0.9f, 1f);

        // This frame brings the hold to 0.76 s and fires it. The further full second must not fire
        // a second one, and the release must not count as a tap.
        driver.Mouse(275f, 470f, button0: true, dt: 0.02f);
        driver.Mouse(275f, 470f, button0: true, dt: 1f);
        driver.Mouse(275f, 470f);

        Assert.Single(ui.Holds);
        Assert.Empty(ui.Clicks);
        Assert.False(input.HoldIndicator.Visible);

        // The next press starts clean and taps.
        driver.Mouse(275f, 470f, button0: true);
        driver.Mouse(275f, 470f);
        Assert.Single(ui.Clicks);
    }

    [Fact]
    public void AHeldFingerFiresALongPressToo()
    {
        // The finger has id 3, so the long press may not depend on the first finger having id 0.
        var at = new ScreenPoint(100f, 200f);
        driver.Touches(new TouchPoint(3, at, TouchPhase.Began));
        driver.Touches(new TouchPoint(3, at, TouchPhase.Stationary));
        driver.Touches(0.8f, new TouchPoint(3, at, TouchPhase.Stationary));
        driver.Touches(new TouchPoint(3, at, TouchPhase.Ended));

        Assert.Single(ui.Holds);
        Assert.Empty(ui.Clicks);
    }

    [Fact]
    public void APauseEndsAPanAndTheFingerMustMoveTheFullDistanceAgain()
    {
        driver.Touches(new TouchPoint(0, new ScreenPoint(270f, 480f), TouchPhase.Began));
        driver.Touches(new TouchPoint(0, new ScreenPoint(290f, 480f), TouchPhase.Moved));
        driver.Touches(new TouchPoint(0, new ScreenPoint(300f, 480f), TouchPhase.Moved));
        Assert.True(input.PanningActive);
        // The resting frame ends the pan at x = 300, and distance counts anew from there: 310 is
        // only 10 pixels away and leaves the camera still, while 320 and 340 get it moving again.
        driver.Touches(new TouchPoint(0, new ScreenPoint(300f, 480f), TouchPhase.Stationary));
        var rested = input.CameraPosition;

        driver.Touches(new TouchPoint(0, new ScreenPoint(310f, 480f), TouchPhase.Moved));
        Assert.Equal(rested, input.CameraPosition);

        driver.Touches(new TouchPoint(0, new ScreenPoint(320f, 480f), TouchPhase.Moved));
        driver.Touches(new TouchPoint(0, new ScreenPoint(340f, 480f), TouchPhase.Moved));
        // The camera moves against the finger: dragging to the right shows what lies further left,
        // so x falls.
        Assert.True(input.CameraPosition.x < rested.x);

        driver.Touches(new TouchPoint(0, new ScreenPoint(340f, 480f), TouchPhase.Ended));
        Assert.Empty(ui.Clicks);
    }

    [Fact]
    public void APinchWaitsUntilBothFingersHaveMovedThenZoomsByTheirSpread()
    {
        var size = input.CameraSize;
        TouchPoint Finger(int id, float x, TouchPhase phase) => new(id, new ScreenPoint(x, 480f), phase);

        driver.Touches(Finger(0, 200f, TouchPhase.Began), Finger(1, 340f, TouchPhase.Began));
        // One finger rests while the other spreads far: nothing yet.
        driver.Touches(Finger(0, 200f, TouchPhase.Stationary), Finger(1, 400f, TouchPhase.Moved));
        Assert.Equal(size, input.CameraSize);
        // Finger 0 has moved only 10 pixels from its start at 200, too little to count. At 180 it
        // has moved 20 and the pinch begins.
        driver.Touches(Finger(0, 190f, TouchPhase.Moved), Finger(1, 400f, TouchPhase.Stationary));
        Assert.False(input.MultitouchActive);
        Assert.Equal(size, input.CameraSize);

        driver.Touches(Finger(0, 180f, TouchPhase.Moved), Finger(1, 400f, TouchPhase.Stationary));
        Assert.True(input.MultitouchActive);
        // The spread when the pinch began, 400 - 180 = 220, is the base of the zoom. The growth
        // from 140 to 220 before that has no effect, and the new spread is 450 - 130 = 320.
        driver.Touches(Finger(0, 130f, TouchPhase.Moved), Finger(1, 450f, TouchPhase.Moved));

        // Spreading from 220 to 320 pixels zooms in by that ratio.
        Assert.Equal(size.y * 220f / 320f, input.CameraSize.y, 3);

        // Lifting the fingers one after the other neither taps nor charges a long press.
        driver.Touches(Finger(0, 130f, TouchPhase.Ended), Finger(1, 450f, TouchPhase.Stationary));
        // One second is longer than a long press needs, so the finger left over from a pinch must
        // not be treated as a new press.
        driver.Touches(1f, Finger(1, 450f, TouchPhase.Stationary));
        driver.Touches(Finger(1, 450f, TouchPhase.Stationary));
        driver.Touches(Finger(1, 450f, TouchPhase.Ended));
        Assert.Empty(ui.Clicks);
        Assert.Empty(ui.Holds);
    }

    [Fact]
    public void ARightButtonPanDoesNotSwallowTheNextLeftClick()
    {
        // Moving 50 and then 30 pixels with the right button is a real pan. The left press
        // afterwards stands still and must be judged by its own movement alone.
        driver.Mouse(270f, 480f, button1: true);
        driver.Mouse(320f, 480f, button1: true);
        driver.Mouse(350f, 480f, button1: true);
        driver.Mouse(350f, 480f);
        Assert.NotEqual(WorldPoint.zero, input.CameraPosition);

        driver.Mouse(320f, 480f, button0: true);
        driver.Mouse(320f, 480f);

        Assert.Single(ui.Clicks);
    }

    [Fact]
    public void APressOverTheUiIsTheUisEvenWhenReleasedOverTheMap()
    {
        // Screen y grows downwards, so this marks the strip below y = 900 as interface. The drag
        // from 930 to 700 is far longer than a pan needs, yet it may not move the map, because the
        // place of the press decides who owns the gesture.
        ui.OverUi = p => p.y > 900f;

        driver.Mouse(270f, 930f);
        driver.Mouse(270f, 930f, button0: true);
        driver.Mouse(270f, 700f, button0: true);
        driver.Mouse(270f, 700f);
        Assert.Empty(ui.Clicks);
        Assert.Equal(WorldPoint.zero, input.CameraPosition);

        driver.Mouse(270f, 700f, button0: true);
        driver.Mouse(270f, 700f);
        Assert.Single(ui.Clicks);
    }

    [Fact]
    public void AFailingClickIsReportedAndTheNextTapStillWorks()
    {
        ui.ClickFailure = new InvalidOperationException("broken panel");

        // A drag of zero pixels is a press, one frame in place and a release. RecordingUi notes
        // the point before it throws and clears the failure as it does so, so two recorded clicks
        // mean that the second tap got through after the first one failed.
        driver.Drag(270f, 480f, 0f, touch: false);
        driver.Drag(270f, 480f, 0f, touch: false);

        Assert.Equal(2, ui.Clicks.Count);
        Assert.Contains(Errors, e => e.Contains("broken panel", StringComparison.Ordinal));
    }

    [Fact]
    public void EscapeRunsTheBackActionEvenDuringACameraMoveWhichIgnoresTaps()
    {
        input.MoveCameraTo(new WorldPoint(3f, 2f));

        // Only the first of these frames carries Escape as newly pressed. The second merely holds
        // it and must not go back again.
        driver.Keys(InputKey.Escape, InputKey.Escape);
        driver.Keys(InputKey.Escape);
        driver.Drag(270f, 480f, 0f, touch: false);

        Assert.Equal(1, ui.Backs);
        Assert.Empty(ui.Clicks);
        // The five frames add up to about 0.08 s, and the camera is still gliding after them, so
        // the tap did fall within the move.
        Assert.True(input.IsMoving);
    }

    [Fact]
    public void EscapeInATextFieldOnlyEndsTheEditing()
    {
        driver.Keys(InputKey.Escape, InputKey.Escape, textFieldFocused: true);
        Assert.Equal(0, ui.Backs);

        // The key is let go in between, so the next Escape is a fresh press, this time with no
        // text field in focus.
        driver.Keys(InputKey.None);
        driver.Keys(InputKey.Escape, InputKey.Escape);
        Assert.Equal(1, ui.Backs);
    }

    [Fact]
    public void ATapWhileInputIsHeldIsKeptAndPlayedInOrderOnceReleased()
    {
        var held = true;
        input.HoldWhile = () => held;
        var pointer = new ScreenPoint(300f, 480f);
        input.Source = new QueuedFrames(
            new InputFrame { PointerPosition = pointer, Button0 = ButtonState.From(false, true), DeltaTime = InputDriver.STEP },
            new InputFrame { PointerPosition = pointer, Button0 = ButtonState.From(true, false), DeltaTime = InputDriver.STEP });

        // Three updates read the press, the release and one idle frame while input is held.
        Scene.Update(InputDriver.STEP);
        Scene.Update(InputDriver.STEP);
        Scene.Update(InputDriver.STEP);
        Assert.Empty(ui.Clicks);

        held = false;
        // A single update has to play the kept press and release together. The tap lies 30 pixels
        // right of the centre, so it must arrive at x = 0.5.
        Scene.Update(InputDriver.STEP);
        var click = Assert.Single(ui.Clicks);
        Assert.Equal(30f / 60f, click.x, 4);
    }

    [Fact]
    public void FramesPassUnusedWhileNoGameIsRunning()
    {
        var frame = new InputFrame { PressedKeys = InputKey.Escape, HeldKeys = InputKey.Escape | InputKey.Right, DeltaTime = 1f };
        input.IsGameRunning = false;
        input.Source = new QueuedFrames(frame, frame, frame with { PressedKeys = InputKey.None });

        Scene.Update(1f);

        Assert.Equal(0, ui.Backs);
        Assert.Equal(WorldPoint.zero, input.CameraPosition);

        // The source keeps its pace: the frame that went by unused is not played late.
        input.IsGameRunning = true;
        // These updates read the second and third frames. Only the second still has Escape newly
        // pressed, so one back action results. Had the first frame been kept, two frames with that
        // press would be played and the count would be 2.
        Scene.Update(1f);
        Scene.Update(1f);
        Assert.Equal(1, ui.Backs);
        Assert.True(input.CameraPosition.x > 0f);
    }
}
