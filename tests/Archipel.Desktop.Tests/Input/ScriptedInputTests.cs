/*
 * Checks how ScriptedInput turns a parsed script into input frames of 1/60 s. Most tests call
 * ReadFrame by hand and look at the pointer, keys, touches, screenshots and the Finished flag
 * after each call. One plays a script and a handwritten list of frames through a headless scene
 * with an InputManager and compares the clicks, holds and camera position they cause. Named
 * targets are answered by a stub that records each question, which shows when a lookup happens.
 */
using Archipel.Desktop.Input;
using Archipel.Foundation;
using Archipel.Platform;
using Archipel.Platform.Headless;
using Archipel.Ui.Input;

namespace Archipel.Desktop.Tests.Input;

public sealed class ScriptedInputTests
{
    private static readonly string Folder = Path.Combine(Path.GetTempPath(), "scripts");

    [Fact]
    public void ScriptedPressesGiveTheSameActionsAsTheEquivalentFrames()
    {
        var script = Script("tap 300 500\nhold 100 200 1\ndrag 100 100 200 100 0.5\ntap 20 30");
        // The commands fill 2 + 62 + 32 + 2 = 98 frames, so 200 leaves idle time after the last
        // tap for both sources.
        var scripted = Play(new ScriptedInput(script), frames: 200);

        var at = new ScreenPoint(300f, 500f);
        var hand = new List<InputFrame>
        {
            Frame(at, new ButtonState(true, true, false)),
            Frame(at, new ButtonState(false, false, true)),
        };
        var hold = new ScreenPoint(100f, 200f);
        hand.Add(Frame(hold, new ButtonState(true, true, false)));
        // One second of holding is 60 frames at 1/60 s, between a frame for the press and one for
        // the release.
        hand.AddRange(Enumerable.Repeat(Frame(hold, new ButtonState(true, false, false)), 60));
        hand.Add(Frame(hold, new ButtonState(false, false, true)));
        // Half a second of dragging is 30 steps, hence 31 positions with both ends included: i = 0
        // presses at x = 100, i = 15 is at 150 and i = 30 reaches 200. The release is a further
        // frame at the end point.
        for (var i = 0; i <= 30; i++)
        {
            hand.Add(Frame(new ScreenPoint(100f + (i * 100f / 30f), 100f), new ButtonState(true, i == 0, false)));
        }

        hand.Add(Frame(new ScreenPoint(200f, 100f), new ButtonState(false, false, true)));
        var last = new ScreenPoint(20f, 30f);
        hand.Add(Frame(last, new ButtonState(true, true, false)));
        hand.Add(Frame(last, new ButtonState(false, false, true)));
        var synthetic = Play(new Frames(hand), frames: 200);

        // Fixed counts come first, because two runs that recorded nothing would also be equal. The
        // clicks are the two taps; the drag adds none.
        Assert.Equal(2, scripted.Clicks.Count);
        Assert.Single(scripted.Holds);
        Assert.Equal(synthetic.Clicks, scripted.Clicks);
        Assert.Equal(synthetic.Holds, scripted.Holds);
        Assert.Equal(synthetic.Camera, scripted.Camera);
    }

    [Fact]
    public void ScreenshotsFollowTheFrameBeforeThemAndTheScriptEndsAtQuit()
    {
        // A screenshot belongs to the frame played before it. The first one has none, so an idle
        // frame is played for it; the tap's two frames follow, and the later shots go with the
        // release.
        var input = new ScriptedInput(Script("screenshot a.png\ntap 10 10\nscreenshot b.png\nscreenshot c.png\nquit\ntap 20 20"));

        var first = input.ReadFrame();
        Assert.Equal(["a.png"], input.Screenshots.Select(Path.GetFileName));
        Assert.False(first.Button0.Held);

        Assert.True(input.ReadFrame().Button0.Pressed);
        // The list covers the latest frame only, so a.png is gone after the next read.
        Assert.Empty(input.Screenshots);
        Assert.False(input.Finished);

        Assert.True(input.ReadFrame().Button0.Released);
        Assert.Equal(["b.png", "c.png"], input.Screenshots.Select(Path.GetFileName));
        // 'quit' takes no frame of its own: the script is finished with the release, and the tap
        // after it is not played.
        Assert.True(input.Finished);
    }

    /// <summary>
    /// Durations are counted at 60 frames a second. Presses and pinches add a frame at each end:
    /// 0.25 s of holding is 15 + 2 = 17 and 0.1 s of pinching is 6 + 2 = 8. A script without
    /// commands still plays one frame.
    /// </summary>
    [Theory]
    [InlineData("wait 0.5", 30)]
    [InlineData("frames 7", 7)]
    [InlineData("key right 0.5", 30)]
    [InlineData("key escape", 1)]
    [InlineData("tap 1 1", 2)]
    [InlineData("hold 1 1 0.25", 17)]
    [InlineData("pinch 270 480 100 200 0.1", 8)]
    [InlineData("", 1)]
    public void AScriptWithoutQuitEndsAfterItsLastFrame(string text, int frames)
    {
        var input = new ScriptedInput(Script(text));

        var played = 0;
        while (!input.Finished)
        {
            var frame = input.ReadFrame();
            Assert.Equal(1f / 60f, frame.DeltaTime);
            played++;
        }

        Assert.Equal(frames, played);
    }

    [Fact]
    public void TypedTextArrivesInOneFrameAndEnterAfterIt()
    {
        var input = new ScriptedInput(Script("type Port Ærø\nkey enter"));

        var typed = input.ReadFrame();
        var enter = input.ReadFrame();

        Assert.Equal(("Port Ærø", false), (typed.TypedText, typed.WasPressed(InputKey.Enter)));
        Assert.Equal(("", true), (enter.TypedText, enter.WasPressed(InputKey.Enter)));
    }

    [Fact]
    public void AHeldKeyIsPressedOnceAndHeldThroughout()
    {
        var input = new ScriptedInput(Script("key rshift 0.05"));

        // 0.05 s is three frames. ToArray reads them once; without it each assertion below would
        // run the query again and pull new frames.
        var frames = Enumerable.Range(0, 3).Select(_ => input.ReadFrame()).ToArray();

        Assert.All(frames, f => Assert.True(f.IsHeld(InputKey.RightShift)));
        Assert.Equal([true, false, false], frames.Select(f => f.WasPressed(InputKey.RightShift)));
    }

    [Fact]
    public void ScriptPointsAreScaledToTheWindow()
    {
        // The window is twice the 540 x 960 script screen. Fingers 100 apart around x = 270 stand
        // at 220 and 320, which become 440 and 640, and y = 480 becomes 960.
        var input = new ScriptedInput(Script("pinch 270 480 100 100 0"), () => (1080, 1920));

        var frame = input.ReadFrame();

        Assert.Equal((1080, 1920), (frame.ScreenWidth, frame.ScreenHeight));
        Assert.Equal([new ScreenPoint(440f, 960f), new ScreenPoint(640f, 960f)], frame.Touches.Select(t => t.Position));
        Assert.All(frame.Touches, t => Assert.Equal(TouchPhase.Began, t.Phase));
    }

    [Fact]
    public void ANamedTargetIsLookedUpInTheFrameItsCommandStartsAndPressedAtItsMiddle()
    {
        var targets = new Targets();
        var input = new ScriptedInput(Script("wait 0.05\ntapwidget Menu/Build\ndragfield 0 1 2 1 0"), () => (1080, 1920)) { Targets = targets };
        targets.At[ScriptTarget.Widget("Menu/Build")] = new ScreenPoint(956.6f, 1067f);
        targets.At[ScriptTarget.FieldFromStart(new GridCoordinate(0, 1))] = new ScreenPoint(540f, 840f);
        targets.At[ScriptTarget.FieldFromStart(new GridCoordinate(2, 1))] = new ScreenPoint(780f, 840f);

        // The wait lasts three frames, and nothing may be asked during them: a widget may only
        // appear while the script waits.
        var waits = Enumerable.Range(0, 3).Select(_ => input.ReadFrame()).ToArray();
        Assert.Empty(targets.Asked);

        var press = input.ReadFrame();
        var release = input.ReadFrame();
        // Asked once for both frames, so the release lands where the press did even if the widget
        // moves in between.
        Assert.Equal([ScriptTarget.Widget("Menu/Build")], targets.Asked);

        // Found in window pixels, pressed at the nearest whole script pixel, scaled back to the window.
        Assert.Equal((new ScreenPoint(956f, 1068f), true), (press.PointerPosition, press.Button0.Pressed));
        Assert.Equal((new ScreenPoint(956f, 1068f), true), (release.PointerPosition, release.Button0.Released));
        // A drag of zero seconds still takes three frames: press at the start, move to the end,
        // release there.
        var drag = new[] { input.ReadFrame(), input.ReadFrame(), input.ReadFrame() };
        Assert.Equal([new ScreenPoint(540f, 840f), new ScreenPoint(780f, 840f), new ScreenPoint(780f, 840f)], drag.Select(f => f.PointerPosition));
        Assert.True(input.Finished);
        Assert.Null(input.Failure);
    }

    [Theory]
    [InlineData("tapwidget", true, "test.txt:2: widget 'Gone' cannot be tapped: it is not drawn.")]
    [InlineData("tapwidget", false, "test.txt:2: widget 'Gone' cannot be tapped: widgets and fields can only be found in the game's window.")]
    [InlineData("scrollto", true, "test.txt:2: widget 'Gone' cannot be scrolled into view: it is not in a list.")]
    [InlineData("scrollto", false, "test.txt:2: widget 'Gone' cannot be scrolled into view: widgets can only be found in the game's window.")]
    public void ATargetThatCannotBeFoundEndsTheScriptNamingTheLine(string command, bool inWindow, string message)
    {
        // Null targets stand for a run without a window, which gives a reason of its own.
        var input = new ScriptedInput(Script("wait 0.05\n" + command + " Gone\ntap 10 10")) { Targets = inWindow ? new Targets() : null };

        var played = 0;
        while (!input.Finished)
        {
            Assert.False(input.ReadFrame().Button0.Held);
            played++;
        }

        Assert.Equal(4, played);
        Assert.Equal(message, input.Failure?.Message);
    }

    private static InputScript Script(string text) => InputScript.Parse(text, "test.txt", Folder);

    // Knows where some targets are; says so for each it is asked about.
    private sealed class Targets : IScriptTargets
    {
        public Dictionary<ScriptTarget, ScreenPoint> At { get; } = [];

        public List<ScriptTarget> Asked { get; } = [];

        /// <summary>
        /// The reason is filled in on success too, so only the return value tells whether the point
        /// counts.
        /// </summary>
        public bool TryLocate(ScriptTarget target, out ScreenPoint windowPoint, out string reason)
        {
            Asked.Add(target);
            reason = "it is not drawn";
            return At.TryGetValue(target, out windowPoint);
        }

        public bool TryScrollIntoView(ScriptTarget target, out string reason)
        {
            Asked.Add(target);
            reason = "it is not in a list";
            return false;
        }
    }

    /// <summary>
    /// The step has to match the 1/60 s of scripted frames, or the two runs would not be
    /// comparable.
    /// </summary>
    private static InputFrame Frame(ScreenPoint at, ButtonState button0) =>
        new() { PointerPosition = at, Button0 = button0, DeltaTime = 1f / 60f };

    // Runs a headless scene with the input manager reading from the source, one fixed frame at a time.
    private static Outcome Play(IInputSource source, int frames)
    {
        var time = new FakeRealTime();
        using var scene = new Scene(HeadlessPlatform.Create(realTime: time));
        var ui = new Recorder();
        var input = new InputManager(new PlaceholderMap(), ui, source);
        scene.Start();
        for (var i = 0; i < frames; i++)
        {
            // The clock is set before each update and worked out from the index, so rounding
            // errors do not add up over the run.
            time.Seconds = (i + 1) / 60.0;
            scene.Update(1f / 60f);
        }

        return new Outcome(ui.Clicks, ui.Holds, input.CameraPosition);
    }

    /// <summary>
    /// The test compares the members one by one, because record equality would compare the two
    /// lists by reference.
    /// </summary>
    private sealed record Outcome(List<WorldPoint> Clicks, List<WorldPoint> Holds, WorldPoint Camera);

    private sealed class Frames(IEnumerable<InputFrame> frames) : IInputSource
    {
        private readonly Queue<InputFrame> queue = new(frames);

        /// <summary>
        /// Once the queue is empty the pointer rests, with the button up, where the last tap ended.
        /// </summary>
        public InputFrame ReadFrame() => queue.TryDequeue(out var frame) ? frame : Frame(new ScreenPoint(20f, 30f), ButtonState.Up);
    }

    private sealed class Recorder : IInputTarget
    {
        public List<WorldPoint> Clicks { get; } = [];

        public List<WorldPoint> Holds { get; } = [];

        public bool IsPortrait => true;

        public void ExecuteFieldClick(WorldPoint position) => Clicks.Add(position);

        public void ExecuteHoldField(WorldPoint position) => Holds.Add(position);

        public void ExecuteBack()
        {
        }

        /// <summary>
        /// With no interface under the pointer, presses go through to the map.
        /// </summary>
        public bool IsCursorOverUI(InputFrame input) => false;
    }
}
