/*
 * Polls Raylib and packs the result into one InputFrame: pointer, mouse buttons, wheel, touches,
 * keys, typed text and window size. ReadFrame is the entry point and leaves touches and text to
 * two helpers. The time of the last read and the touch tracker live on between calls, and reading
 * text empties Raylib's queue. A second call within the same frame would therefore get a near-zero
 * DeltaTime and miss the text already taken.
 */
using Archipel.Platform;
using Archipel.Ui.Input;
using Raylib_cs;

namespace Archipel.Desktop.Input;

/// <summary>Reads the window's mouse, touch points and keys into one input frame per call.</summary>
public sealed class RaylibInput(IRealTime realTime) : IInputSource
{
    /// <summary>
    /// Several Raylib keys may share one InputKey, as both Enter keys do; ReadFrame combines the
    /// entries with OR, so either key sets the flag.
    /// </summary>
    private static readonly (InputKey Key, KeyboardKey Raylib)[] Keys =
    [
        (InputKey.Left, KeyboardKey.Left),
        (InputKey.Right, KeyboardKey.Right),
        (InputKey.Up, KeyboardKey.Up),
        (InputKey.Down, KeyboardKey.Down),
        (InputKey.A, KeyboardKey.A),
        (InputKey.D, KeyboardKey.D),
        (InputKey.W, KeyboardKey.W),
        (InputKey.S, KeyboardKey.S),
        (InputKey.PageUp, KeyboardKey.PageUp),
        (InputKey.PageDown, KeyboardKey.PageDown),
        (InputKey.KeypadPlus, KeyboardKey.KpAdd),
        (InputKey.KeypadMinus, KeyboardKey.KpSubtract),
        (InputKey.RightShift, KeyboardKey.RightShift),
        (InputKey.RightControl, KeyboardKey.RightControl),
        (InputKey.Escape, KeyboardKey.Escape),
        (InputKey.Backspace, KeyboardKey.Backspace),
        (InputKey.Enter, KeyboardKey.Enter),
        (InputKey.Enter, KeyboardKey.KpEnter),
    ];

    private readonly TouchTracker touches = new();
    /// <summary>
    /// Starts at construction time, so the first frame's DeltaTime covers the span from then to the
    /// first read.
    /// </summary>
    private double lastRead = realTime.Seconds;

    /// <summary>Whether a text field has the keyboard.</summary>
    public Func<bool> TextFieldFocused { get; set; } = () => false;

    public InputFrame ReadFrame()
    {
        var now = realTime.Seconds;
        // Subtracted as double and only then narrowed: near 100000 seconds a float moves in steps
        // of about 0.008, half a frame at 60 fps.
        var delta = (float)(now - lastRead);
        lastRead = now;

        var mouse = Raylib.GetMousePosition();
        var pointer = new ScreenPoint(mouse.X, mouse.Y);
        bool held0 = Raylib.IsMouseButtonDown(MouseButton.Left);
        bool held1 = Raylib.IsMouseButtonDown(MouseButton.Right);

        InputKey held = InputKey.None, pressed = InputKey.None;
        foreach (var (key, raylib) in Keys)
        {
            if (Raylib.IsKeyDown(raylib))
            {
                held |= key;
            }

            // A held backspace repeats, as in any text box.
            if (Raylib.IsKeyPressed(raylib) || (key == InputKey.Backspace && Raylib.IsKeyPressedRepeat(raylib)))
            {
                pressed |= key;
            }
        }

        // Focus is only reported: keys and typed text are filled in whether or not a text field
        // has the keyboard.
        return new InputFrame
        {
            PointerPosition = pointer,
            Button0 = new ButtonState(held0, Raylib.IsMouseButtonPressed(MouseButton.Left), Raylib.IsMouseButtonReleased(MouseButton.Left)),
            Button1 = new ButtonState(held1, Raylib.IsMouseButtonPressed(MouseButton.Right), Raylib.IsMouseButtonReleased(MouseButton.Right)),
            WheelDelta = Raylib.GetMouseWheelMove(),
            Touches = touches.Update(ReadTouches(pointer, held0 || held1)),
            HeldKeys = held,
            PressedKeys = pressed,
            DeltaTime = delta,
            ScreenWidth = Raylib.GetScreenWidth(),
            ScreenHeight = Raylib.GetScreenHeight(),
            TextFieldFocused = TextFieldFocused(),
            TypedText = ReadTypedText(),
        };
    }

    // Characters come as the keyboard layout types them, already UTF-32 code points.
    private static string ReadTypedText()
    {
        var typed = new System.Text.StringBuilder();
        // GetCharPressed hands out one queued character per call and 0 once the queue is empty.
        for (var c = Raylib.GetCharPressed(); c != 0; c = Raylib.GetCharPressed())
        {
            // ConvertFromUtf32 throws on surrogates and on values past 0x10FFFF, so those are
            // skipped.
            if (c is > 0 and <= 0x10FFFF and not (>= 0xD800 and <= 0xDFFF))
            {
                typed.Append(char.ConvertFromUtf32(c));
            }
        }

        return typed.ToString();
    }

    private static List<(int Id, ScreenPoint Position)> ReadTouches(ScreenPoint pointer, bool mouseHeld)
    {
        var count = Raylib.GetTouchPointCount();
        var down = new List<(int, ScreenPoint)>(count);
        for (var i = 0; i < count; i++)
        {
            var position = Raylib.GetTouchPosition(i);
            down.Add((Raylib.GetTouchPointId(i), new ScreenPoint(position.X, position.Y)));
        }

        // On desktops the window layer echoes a held mouse button as one touch at the pointer;
        // counted twice, one press would both pan and pinch.
        if (count == 1 && mouseHeld && down[0].Item2.Distance(pointer) < 0.5f)
        {
            // Two or more touches are kept, as is a single one half a pixel or more from the
            // pointer.
            down.Clear();
        }

        return down;
    }
}
