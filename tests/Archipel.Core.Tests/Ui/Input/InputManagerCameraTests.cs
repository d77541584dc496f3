/*
 * Checks where the camera stands and how much it shows: at the start, by wheel, keys and drags,
 * and in an animated move. Each test gets its manager from Create, feeds it frames directly or
 * through an InputDriver, which moves RealTime along, and reads CameraSize and CameraPosition
 * back. Sizes are in world units and the position is the view's centre. The expected numbers rest
 * on a 540 x 960 portrait screen, where the view starts 9 wide and 16 high.
 */
using Archipel.Foundation;
using Archipel.Ui.Input;

namespace Archipel.Tests.Ui.Input;

public sealed class InputManagerCameraTests : SceneTest
{
    private readonly RecordingUi ui = new();

    /// <summary>
    /// The manager is built before Scene.Start(), so it is in place when the scene starts.
    /// </summary>
    private InputManager Create(FakeMap? map = null)
    {
        var input = new InputManager(map ?? new FakeMap(), ui);
        Scene.Start();
        return input;
    }

    [Fact]
    public void TheCameraStartsOverTheMapCentreAtTheOrientationsDefaultZoom()
    {
        var input = Create(new FakeMap(new WorldRect(0f, 0f, 30f, 40f)));

        Assert.Equal(new WorldPoint(15f, 20f), input.CameraPosition);
        // Default 16 x 16 on a portrait screen: the height is 16, the width follows the aspect.
        Assert.Equal(new WorldPoint(9f, 16f), input.CameraSize);

        ui.IsPortrait = false;
        // The frame brings the new screen size, so it has to be processed before the reset; in
        // landscape the default is then 21 units wide.
        input.ProcessFrame(InputFrame.Idle with { ScreenWidth = 960, ScreenHeight = 540 });
        input.ResetCameraSize();

        Assert.Equal(21f, input.CameraSize.x, 4);
    }

    [Theory]
    [InlineData(20f, 20f, 20f)]
    [InlineData(40f, 10f, 10f)]
    [InlineData(12f, 40f, 21f)]
    public void ZoomingOutStopsAtTheMapsSizeOrTheLimitAndTheViewStaysOverTheMap(float width, float height, float viewHeight)
    {
        // The bounds are off-centre, so a clamp measured from the origin would fail. On the third
        // map the width of 12 would allow a height of 12 * 16 / 9 = 21.33, yet the view stops at
        // the limit of 21.
        var bounds = new WorldRect(-3f, 5f, width, height);
        var input = Create(new FakeMap(bounds));
        var driver = new InputDriver(input, RealTime);

        driver.Mouse(270f, 480f, wheel: -50f);
        var size = input.CameraSize;

        Assert.Equal(viewHeight, size.y, 3);
        Assert.True(size.x <= width + 0.001f, $"{size} on {bounds}");

        // Each set of keys is held for 120 frames of 1/60 s, and the view is checked after every
        // one, so a brief overshoot shows too.
        foreach (var keys in new[] { InputKey.Left | InputKey.Up, InputKey.Right | InputKey.Down, InputKey.PageDown })
        {
            for (var i = 0; i < 120; i++)
            {
                driver.Keys(keys);
                AssertInside(bounds, input);
            }
        }

        driver.Drag(10f, 10f, 500f, touch: true);
        AssertInside(bounds, input);
    }

    [Fact]
    public void AViewWiderThanTheMapLinesUpWithItsLowerEdge()
    {
        var input = Create();

        // The aspect has to change before the position is assigned, since the assignment clamps
        // against the current view. Both edges cannot be kept on the map here, and the lower one
        // wins.
        input.ProcessFrame(InputFrame.Idle with { ScreenWidth = 4000, ScreenHeight = 500 });
        input.CameraPosition = new WorldPoint(3f, 0f);

        Assert.True(input.CameraSize.x > 20f);
        Assert.Equal(-10f, input.CameraPosition.x - (input.CameraSize.x / 2f), 3);
    }

    [Fact]
    public void UnusableNumbersAreIgnored()
    {
        var input = Create();
        var size = input.CameraSize;

        // Each value has one usable half, 12 and 1, and must still be dropped as a whole; a NaN
        // let in would spread through later sums.
        input.CameraSize = new WorldPoint(float.NaN, 12f);
        input.CameraPosition = new WorldPoint(float.PositiveInfinity, 1f);
        input.ProcessFrame(InputFrame.Idle with { WheelDelta = float.NaN });

        Assert.Equal(size, input.CameraSize);
        Assert.Equal(WorldPoint.zero, input.CameraPosition);
    }

    // In portrait the width stays above the minimum zoom, so the height decides both ways.
    [Theory]
    [InlineData(1f, 15.2f * 9f / 16f, 15.2f)]
    [InlineData(-1f, 9f * 16.8f / 16f, 16.8f)]
    public void AWheelStepChangesTheSizeByTheWheelSpeed(float steps, float width, float height)
    {
        var input = Create();

        // One step is worth 0.8 units of height: 16 - 0.8 = 15.2. The width keeps the 9:16 aspect,
        // 15.2 * 9 / 16 = 8.55.
        input.ProcessFrame(InputFrame.Idle with { WheelDelta = steps });

        Assert.Equal(width, input.CameraSize.x, 3);
        Assert.Equal(height, input.CameraSize.y, 3);
    }

    [Theory]
    [InlineData(InputKey.PageUp, 14.2f)]
    [InlineData(InputKey.KeypadPlus, 14.2f)]
    [InlineData(InputKey.PageDown, 17.8f)]
    [InlineData(InputKey.KeypadMinus, 17.8f)]
    [InlineData(InputKey.PageUp | InputKey.PageDown, 16f)]
    public void ZoomKeysChangeTheSizeAtTheKeyboardSpeed(InputKey keys, float height)
    {
        var input = Create();

        // The height changes by 18 units per second, so 0.1 s makes 16 into 14.2 or 17.8, and
        // opposite keys cancel out.
        new InputDriver(input, RealTime).Keys(keys, dt: 0.1f);

        Assert.Equal(height, input.CameraSize.y, 3);
    }

    // In 0.1 s a 16-high view moves 0.8 units; each right-hand modifier halves that.
    [Theory]
    [InlineData(InputKey.Right, 0.8f, 0f)]
    [InlineData(InputKey.D, 0.8f, 0f)]
    [InlineData(InputKey.Left | InputKey.A, -0.8f, 0f)]
    [InlineData(InputKey.Up | InputKey.Left, -0.8f, 0.8f)]
    [InlineData(InputKey.Down | InputKey.S, 0f, -0.8f)]
    [InlineData(InputKey.Right | InputKey.Left, 0f, 0f)]
    [InlineData(InputKey.W | InputKey.RightShift, 0f, 0.4f)]
    [InlineData(InputKey.W | InputKey.RightShift | InputKey.RightControl, 0f, 0.2f)]
    public void MovementKeysMoveByHalfTheViewHeightPerSecond(InputKey keys, float dx, float dy)
    {
        var input = Create();

        // Two keys for the same direction count once, and a diagonal gets the full 0.8 on both
        // axes.
        new InputDriver(input, RealTime).Keys(keys, dt: 0.1f);

        Assert.Equal(dx, input.CameraPosition.x, 4);
        Assert.Equal(dy, input.CameraPosition.y, 4);
    }

    [Fact]
    public void CameraKeysAreLeftToAFocusedTextField()
    {
        var input = Create();
        var size = input.CameraSize;

        new InputDriver(input, RealTime).Keys(InputKey.Right | InputKey.PageDown, dt: 0.5f, textFieldFocused: true);

        Assert.Equal(WorldPoint.zero, input.CameraPosition);
        Assert.Equal(size, input.CameraSize);
    }

    [Fact]
    public void AnAnimatedMoveEasesTheTargetToTheChosenScreenPoint()
    {
        var input = Create();
        var driver = new InputDriver(input, RealTime);
        var target = new WorldPoint(5f, 1f);

        // The right edge's middle.
        input.MoveCameraTo(target, new WorldPoint(1f, 0.5f));
        // To show x = 5 at the right edge of a 9-wide view, the centre must end at 5 - 4.5 = 0.5,
        // with y at 1. After 0.2 s the move is halfway, and the held Left key has added nothing.
        driver.Keys(InputKey.Left, dt: 0.2f);

        Assert.Equal(0.25f, input.CameraPosition.x, 4);
        Assert.Equal(0.5f, input.CameraPosition.y, 4);

        driver.Keys(InputKey.None, dt: 0.25f);

        Assert.False(input.IsMoving);
        var shown = input.Camera.WorldToScreen(target);
        Assert.Equal(540f, shown.x, 2);
        Assert.Equal(480f, shown.y, 2);
    }

    /// <summary>
    /// The slack absorbs float rounding where the view touches an edge of the map exactly.
    /// </summary>
    private static void AssertInside(WorldRect bounds, InputManager input)
    {
        var size = input.CameraSize;
        var at = input.CameraPosition;
        const float slack = 0.001f;
        Assert.True(
            at.x - (size.x / 2f) >= bounds.xMin - slack && at.x + (size.x / 2f) <= bounds.xMax + slack
            && at.y - (size.y / 2f) >= bounds.yMin - slack && at.y + (size.y / 2f) <= bounds.yMax + slack,
            $"View {size} at {at} leaves {bounds}");
    }
}
