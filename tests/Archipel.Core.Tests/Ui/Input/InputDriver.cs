using Archipel.Platform.Headless;
using Archipel.Ui.Input;

namespace Archipel.Tests.Ui.Input;

/// <summary>Feeds synthetic frames to an input manager, moving the fake real time along with them.</summary>
public sealed class InputDriver(InputManager manager, FakeRealTime time)
{
    public const float STEP = 1f / 60f;

    private bool held0;
    private bool held1;
    private ScreenPoint pointer = new(270f, 480f);

    public void Frame(InputFrame frame)
    {
        time.Advance(frame.DeltaTime);
        manager.ProcessFrame(frame);
    }

    /// <summary>One mouse frame; the buttons' press and release edges follow from the previous frame.</summary>
    public void Mouse(float x, float y, bool button0 = false, bool button1 = false, float wheel = 0f, float dt = STEP)
    {
        pointer = new ScreenPoint(x, y);
        var frame = new InputFrame
        {
            PointerPosition = pointer,
            Button0 = ButtonState.From(held0, button0),
            Button1 = ButtonState.From(held1, button1),
            WheelDelta = wheel,
            DeltaTime = dt,
        };
        held0 = button0;
        held1 = button1;
        Frame(frame);
    }

    public void Touches(params TouchPoint[] touches) => Touches(STEP, touches);

    public void Touches(float dt, params TouchPoint[] touches) =>
        Frame(new InputFrame { PointerPosition = pointer, Touches = touches, DeltaTime = dt });

    public void Keys(InputKey held, InputKey pressed = InputKey.None, float dt = STEP, bool textFieldFocused = false) =>
        Frame(new InputFrame
        {
            PointerPosition = pointer,
            HeldKeys = held,
            PressedKeys = pressed,
            DeltaTime = dt,
            TextFieldFocused = textFieldFocused,
        });

    /// <summary>A press, a straight move of <paramref name="dx"/> pixels in steps of 5, and a release, by mouse or by finger.</summary>
    public void Drag(float x, float y, float dx, bool touch)
    {
        var steps = Math.Max(1, (int)MathF.Ceiling(dx / 5f));
        if (touch)
        {
            Touches(new TouchPoint(0, new ScreenPoint(x, y), TouchPhase.Began));
            for (var i = 1; i <= steps; i++)
            {
                Touches(new TouchPoint(0, new ScreenPoint(x + (dx * i / steps), y), TouchPhase.Moved));
            }

            Touches(new TouchPoint(0, new ScreenPoint(x + dx, y), TouchPhase.Ended));
            Touches();
            return;
        }

        Mouse(x, y, button0: true);
        for (var i = 1; i <= steps; i++)
        {
            Mouse(x + (dx * i / steps), y, button0: true);
        }

        Mouse(x + dx, y);
    }
}
