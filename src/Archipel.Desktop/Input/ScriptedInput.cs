using Archipel.Ui.Input;

namespace Archipel.Desktop.Input;

/// <summary>
/// Plays an input script as input frames of a fixed 1/60 s, in place of the real devices. The
/// script's points are scaled from the 540 x 960 window to the window's current size. Screenshots
/// and the end of the script are announced for the frame they follow. A widget or field the script
/// names is looked up by <see cref="Targets"/> in the frame its command starts, as the player
/// would see it; one that cannot be found ends the script with <see cref="Failure"/>.
/// </summary>
public sealed class ScriptedInput : IInputSource
{
    private readonly Func<(int Width, int Height)> windowSize;
    private readonly string file;
    private readonly IEnumerator<Step> steps;
    private readonly List<string> screenshots = [];
    private bool hasNext;
    private ScreenPoint pointer = new(InputScript.WIDTH / 2f, InputScript.HEIGHT / 2f);
    private bool button0;

    public ScriptedInput(InputScript script, Func<(int Width, int Height)>? windowSize = null)
    {
        this.windowSize = windowSize ?? (() => (InputScript.WIDTH, InputScript.HEIGHT));
        file = script.File;
        steps = Expand(script.Commands).GetEnumerator();
        hasNext = steps.MoveNext();
    }

    /// <summary>The screenshots to write once the frame last read has been drawn.</summary>
    public IReadOnlyList<string> Screenshots => screenshots;

    /// <summary>True once the frame last read is the script's last: after it the game quits.</summary>
    public bool Finished { get; private set; }

    /// <summary>Where the widgets and fields named by the script are; without it, naming one fails.</summary>
    public IScriptTargets? Targets { get; set; }

    /// <summary>Why the script stopped early: a widget or field it names was not there. Null otherwise.</summary>
    public InputScriptException? Failure { get; private set; }

    public InputFrame ReadFrame()
    {
        screenshots.Clear();
        if (!Finished && hasNext && steps.Current.IsAim)
        {
            // The command's frames are made now, from the window as it was last drawn.
            hasNext = steps.MoveNext();
        }

        InputFrame frame;
        if (!Finished && hasNext && steps.Current.Frame is { } next)
        {
            frame = next;
            hasNext = steps.MoveNext();
        }
        else
        {
            // A screenshot before any input still needs a frame drawn first.
            frame = Base();
        }

        while (!Finished && hasNext && steps.Current.Frame is null && !steps.Current.IsAim)
        {
            if (steps.Current.Screenshot is { } path)
            {
                screenshots.Add(path);
            }
            else
            {
                Finished = true;
            }

            hasNext = steps.MoveNext();
        }

        Finished |= !hasNext;
        return Scale(frame);
    }

    /// <summary>
    /// Halves go to the even count: 0.125 s is 7.5 frames and gives 8, while 0.375 s is 22.5 frames
    /// and gives 22.
    /// </summary>
    private static int FramesFor(float seconds) =>
        (int)Math.Round(seconds * SteppedRealTime.FRAMES_PER_SECOND, MidpointRounding.ToEven);

    private static ScreenPoint Lerp(ScreenPoint a, ScreenPoint b, float t) =>
        new(a.x + ((b.x - a.x) * t), a.y + ((b.y - a.y) * t));

    private static float Lerp(float a, float b, float t) => a + ((b - a) * t);

    private IEnumerable<Step> Expand(IEnumerable<ScriptCommand> commands)
    {
        foreach (var listed in commands)
        {
            var command = listed;
            if (listed.Kind == ScriptCommandKind.ScrollTo)
            {
                // Found once the frame before has been drawn; two frames let the list lay itself out again.
                yield return Step.Aim;
                if (!TryScroll(listed))
                {
                    yield return new Step(null, null);
                    yield break;
                }

                yield return Base();
                yield return Base();
                continue;
            }

            if (listed.Target is not null)
            {
                // Stop here until the frame before has been drawn, then find what the command names.
                yield return Step.Aim;
                if (!TryAim(listed, out var at, out var to))
                {
                    yield return new Step(null, null);
                    yield break;
                }

                command = listed with { At = at, To = to };
            }

            switch (command.Kind)
            {
                case ScriptCommandKind.Wait:
                case ScriptCommandKind.Frames:
                    var idle = command.Kind == ScriptCommandKind.Wait ? FramesFor(command.Seconds ?? 0f) : command.FrameCount;
                    for (var i = 0; i < idle; i++)
                    {
                        yield return Base();
                    }

                    break;
                case ScriptCommandKind.Press:
                    pointer = command.At;
                    yield return Mouse(true);
                    break;
                case ScriptCommandKind.Release:
                    yield return Mouse(false);
                    break;
                case ScriptCommandKind.Move:
                    // Hovering without a click: a held button drags along.
                    pointer = command.At;
                    yield return Base();
                    break;
                case ScriptCommandKind.Tap:
                    pointer = command.At;
                    yield return Mouse(true);
                    yield return Mouse(false);
                    break;
                case ScriptCommandKind.Hold:
                    // The press frame starts the hold; the frames after it each add 1/60 s.
                    pointer = command.At;
                    yield return Mouse(true);
                    for (var i = FramesFor(command.Seconds ?? 0f); i > 0; i--)
                    {
                        yield return Mouse(true);
                    }

                    yield return Mouse(false);
                    break;
                case ScriptCommandKind.Drag:
                    pointer = command.At;
                    yield return Mouse(true);
                    var moves = Math.Max(1, FramesFor(command.Seconds ?? 0f));
                    for (var i = 1; i <= moves; i++)
                    {
                        pointer = Lerp(command.At, command.To, (float)i / moves);
                        yield return Mouse(true);
                    }

                    yield return Mouse(false);
                    break;
                case ScriptCommandKind.Wheel:
                    yield return Base() with { WheelDelta = command.WheelSteps };
                    break;
                case ScriptCommandKind.Key:
                    var held = command.Seconds is { } seconds ? Math.Max(1, FramesFor(seconds)) : 1;
                    for (var i = 0; i < held; i++)
                    {
                        yield return Base() with { HeldKeys = command.Key, PressedKeys = i == 0 ? command.Key : InputKey.None };
                    }

                    break;
                case ScriptCommandKind.Type:
                    yield return Base() with { TypedText = command.Text };
                    break;
                case ScriptCommandKind.Pinch:
                    pointer = command.At;
                    var spreads = Math.Max(1, FramesFor(command.Seconds ?? 0f));
                    yield return Pinch(command.FromDistance, TouchPhase.Began);
                    for (var i = 1; i <= spreads; i++)
                    {
                        yield return Pinch(Lerp(command.FromDistance, command.ToDistance, (float)i / spreads), TouchPhase.Moved);
                    }

                    yield return Pinch(command.ToDistance, TouchPhase.Ended);
                    break;
                case ScriptCommandKind.Screenshot:
                    yield return new Step(null, command.Path);
                    break;
                default:
                    yield return new Step(null, null);
                    yield break;
            }
        }
    }

    // The script points of the command's target (and a drag's end), rounded to whole pixels.
    private bool TryAim(ScriptCommand command, out ScreenPoint at, out ScreenPoint to)
    {
        to = command.To;
        if (!TryLocate(command, command.Target!, out at))
        {
            return false;
        }

        return command.ToTarget is not { } end || TryLocate(command, end, out to);
    }

    private bool TryScroll(ScriptCommand command)
    {
        var reason = "widgets can only be found in the game's window";
        if (Targets?.TryScrollIntoView(command.Target!, out reason) == true)
        {
            return true;
        }

        Failure = new InputScriptException(file, command.Line, $"{command.Target} cannot be scrolled into view: {reason}.");
        return false;
    }

    private bool TryLocate(ScriptCommand command, ScriptTarget target, out ScreenPoint at)
    {
        at = default;
        var reason = "widgets and fields can only be found in the game's window";
        if (Targets?.TryLocate(target, out var window, out reason) != true)
        {
            Failure = new InputScriptException(file, command.Line, $"{target} cannot be {Verb(command.Kind)}: {reason}.");
            return false;
        }

        var (width, height) = WindowSize();
        at = new ScreenPoint(
            MathF.Round(window.x * InputScript.WIDTH / width),
            MathF.Round(window.y * InputScript.HEIGHT / height));
        return true;
    }

    private static string Verb(ScriptCommandKind kind) => kind switch
    {
        ScriptCommandKind.Tap => "tapped",
        ScriptCommandKind.Press => "pressed",
        ScriptCommandKind.Move => "pointed at",
        ScriptCommandKind.Hold => "held",
        _ => "dragged",
    };

    private (int Width, int Height) WindowSize()
    {
        var (width, height) = windowSize();
        return width <= 0 || height <= 0 ? (InputScript.WIDTH, InputScript.HEIGHT) : (width, height);
    }

    private InputFrame Base() => new()
    {
        PointerPosition = pointer,
        Button0 = new ButtonState(button0, false, false),
        DeltaTime = SteppedRealTime.FRAME_SECONDS,
    };

    /// <summary>
    /// Derives the button state from the change between the last state and the new one, so button0
    /// may be updated only after the comparison.
    /// </summary>
    private Step Mouse(bool held)
    {
        var state = ButtonState.From(button0, held);
        button0 = held;
        return Base() with { Button0 = state };
    }

    /// <summary>
    /// Places two fingers level with the pointer, half the distance to either side: a distance of
    /// 100 around x = 270 puts them at 220 and 320.
    /// </summary>
    private Step Pinch(float distance, TouchPhase phase) => Base() with
    {
        Touches =
        [
            new TouchPoint(0, new ScreenPoint(pointer.x - (distance / 2f), pointer.y), phase),
            new TouchPoint(1, new ScreenPoint(pointer.x + (distance / 2f), pointer.y), phase),
        ],
    };

    private InputFrame Scale(InputFrame frame)
    {
        var (width, height) = WindowSize();
        var sx = (float)width / InputScript.WIDTH;
        var sy = (float)height / InputScript.HEIGHT;
        ScreenPoint ToWindow(ScreenPoint p) => new(p.x * sx, p.y * sy);
        return frame with
        {
            PointerPosition = ToWindow(frame.PointerPosition),
            Touches = frame.Touches.Select(t => t with { Position = ToWindow(t.Position) }).ToArray(),
            ScreenWidth = width,
            ScreenHeight = height,
        };
    }

    // A frame to play, a screenshot to take after the frame before it, a command's aim to take in
    // the frame it starts, or (none of them) the end.
    private readonly record struct Step(InputFrame? Frame, string? Screenshot, bool IsAim = false)
    {
        public static Step Aim => new(null, null, IsAim: true);

        public static implicit operator Step(InputFrame frame) => new(frame, null);
    }
}
