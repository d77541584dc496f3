/*
 * Feeds a WidgetPointer hand-built input frames over a canvas made from two JSON layouts and
 * checks how buttons, fields, sliders, lists and scroll views react. The constructor builds the
 * screen, records button clicks by name and runs one idle frame. The tests then act through Frame
 * and Tap, which carry the button state from one frame to the next in a shared field, so the order
 * of calls is part of each scenario. xUnit makes a new instance per test case, so clicks and
 * scroll offsets do not leak between tests.
 */
using Archipel.Platform;
using Archipel.Ui.Input;
using Archipel.Ui.Layout;
using Archipel.Ui.Widgets;

namespace Archipel.Tests.Ui.Layout;

/// <summary>The pointer over a small screen laid out at the reference size, so screen pixels are canvas units.</summary>
public sealed class WidgetPointerTests : SceneTest
{
    // A button at (0,0)-(200,100), a field below it, a slider, a drop-down, and a scroll view of ten
    // 100-unit rows in a 300-unit viewport at x 600.
    private const string Screen = """
        { "Name": "UI", "Components": [ { "Component": "Canvas" } ],
          "Children": [
            { "Name": "Build", "Rect": { "Anchor": [0, 0], "Pivot": [0, 0], "Size": [200, 100] },
              "Components": [ { "Component": "Image" }, { "Component": "Button" }, { "Component": "KeyboardShortcut", "Key": "C" },
                              { "Component": "Tooltip", "Text": "Place new buildings" } ] },
            { "Name": "Field", "Rect": { "Anchor": [0, 0], "Pivot": [0, 0], "Position": [0, 200], "Size": [400, 100] },
              "Components": [ { "Component": "Image" }, { "Component": "InputField", "CharacterLimit": 12 } ] },
            { "Name": "Slider", "Rect": { "Anchor": [0, 0], "Pivot": [0, 0], "Position": [0, 400], "Size": [400, 50] },
              "Components": [ { "Component": "Image" }, { "Component": "Slider", "MaxValue": 10 } ] },
            { "Name": "Language", "Rect": { "Anchor": [0, 0], "Pivot": [0, 0], "Position": [0, 500], "Size": [400, 80] },
              "Components": [ { "Component": "Image" }, { "Component": "Dropdown", "Options": [ "English", "Deutsch", "Français" ] } ] },
            { "Name": "Scroll", "Rect": { "Anchor": [0, 0], "Pivot": [0, 0], "Position": [600, 0], "Size": [300, 300] },
              "Components": [ { "Component": "Image" }, { "Component": "ScrollRect" } ],
              "Children": [ { "Name": "Content",
                "Components": [ { "Component": "VerticalLayoutGroup", "ChildForceExpandWidth": true }, { "Component": "ContentSizeFitter", "VerticalFit": "PreferredSize" } ],
                "Children": [
                  { "Include": "row", "Name": "Row0" }, { "Include": "row", "Name": "Row1" }, { "Include": "row", "Name": "Row2" },
                  { "Include": "row", "Name": "Row3" }, { "Include": "row", "Name": "Row4" }, { "Include": "row", "Name": "Row5" },
                  { "Include": "row", "Name": "Row6" }, { "Include": "row", "Name": "Row7" }, { "Include": "row", "Name": "Row8" },
                  { "Include": "row", "Name": "Row9" } ] } ] }
          ] }
        """;

    /// <summary>
    /// Ten of these stack to 1000 units, which in the 300-unit viewport leaves 1000 - 300 = 700
    /// units to scroll.
    /// </summary>
    private const string Row = """{ "Name": "Row", "Components": [ { "Component": "Image" }, { "Component": "Button" }, { "Component": "LayoutElement", "PreferredHeight": 100 } ] }""";

    private readonly SceneObject ui;
    private readonly WidgetPointer pointer;
    private readonly List<string> clicks = [];
    /// <summary>
    /// Button state of the previous frame; Frame pairs it with the new state, so a press or a
    /// release shows up as a change.
    /// </summary>
    private bool held;

    public WidgetPointerTests()
    {
        // The key "row" has to match the Include entries of the screen, whose own Name then
        // replaces "Row".
        var layouts = new LayoutManager(new Dictionary<string, string> { ["screen"] = Screen, ["row"] = Row });
        ui = layouts.Instantiate("screen")!;
        pointer = new WidgetPointer(ui.GetComponent<Canvas>()!);
        foreach (var button in ui.GetComponentsInChildren<Button>())
        {
            var name = button.SceneObject.Name;
            button.OnClick.AddListener(() => clicks.Add(name));
        }

        // An idle frame with the pointer clear of the widgets, so a test starts with the button up
        // and nothing hovered.
        Frame();
    }

    private Button ButtonOf(string path) => ui.Find(path)!.GetComponent<Button>()!;

    private ScrollRect Scroll => ui.Find("Scroll")!.GetComponent<ScrollRect>()!;

    /// <summary>
    /// Sends one frame and returns the answer of Process, which is true while the interface claims
    /// the pointer. With down left out, the button stays as it was. With the position left out, the
    /// pointer jumps to (1000, 1900) beside the widgets, so a frame that only types also ends a
    /// hover, and with the button held it would be a drag to that point.
    /// </summary>
    private bool Frame(float x = 1000f, float y = 1900f, bool? down = null, float wheel = 0f, string typed = "", InputKey keys = InputKey.None)
    {
        var now = down ?? held;
        var frame = new InputFrame
        {
            PointerPosition = new ScreenPoint(x, y),
            Button0 = ButtonState.From(held, now),
            WheelDelta = wheel,
            TypedText = typed,
            PressedKeys = keys,
            DeltaTime = 0.1f,
            ScreenWidth = 1080,
            ScreenHeight = 1920,
        };
        // Stored only after From has read the old value; the other way round no frame would show a
        // change.
        held = now;
        return pointer.Process(frame);
    }

    /// <summary>
    /// Press and release need a frame each, because one frame describes a single step from the old
    /// button state to the new one.
    /// </summary>
    private void Tap(float x, float y)
    {
        Frame(x, y, down: true);
        Frame(x, y, down: false);
    }

    /// <summary>
    /// Sliding from (50, 50) to (150, 50) stays on the button and clicks, while (300, 50) is off to
    /// its right and (150, 700) far below. The move has its own frame with the button down, so the
    /// release happens where the pointer already is.
    /// </summary>
    [Theory]
    [InlineData(150f, 50f, true)]
    [InlineData(300f, 50f, false)]
    [InlineData(150f, 700f, false)]
    public void AButtonClicksOnlyWhenReleasedWhereItWasPressed(float releaseX, float releaseY, bool clicked)
    {
        Frame(50f, 50f, down: true);
        Frame(releaseX, releaseY, down: true);
        Frame(releaseX, releaseY, down: false);

        Assert.Equal(clicked ? ["Build"] : [], clicks);
    }

    [Fact]
    public void APressThatStartedOnTheInterfaceStaysItsUntilReleased()
    {
        // Hovering the button is enough to claim the pointer; no press is needed.
        Assert.True(Frame(50f, 50f));
        Assert.False(Frame(800f, 1200f));
        Frame(50f, 50f, down: true);

        // The point that was free a moment ago is claimed now, because the held press began on the
        // button.
        Assert.True(Frame(800f, 1200f, down: true));
        // The release frame itself may still be claimed; the assertion fails only if the frame
        // after it is claimed too. As && short-circuits, that second frame is sent only when the
        // first returns true.
        Assert.False(Frame(800f, 1200f, down: false) && Frame(800f, 1200f));
    }

    [Fact]
    public void AScrollViewMovesByWheelAndDragAndADragIsNoClick()
    {
        Frame(700f, 150f, wheel: -1f);
        Assert.Equal(120f, Scroll.Offset.Y);

        // The content moves with the finger, so the release is over the row that was pressed.
        Frame(700f, 250f, down: true);
        // The drag covers 250 - 100 = 150 units and takes the offset from 120 to 270. Press and
        // release both meet content y 370 (250 + 120 and 100 + 270), which is Row3, so it is the
        // drag that has to suppress the click.
        Frame(700f, 150f, down: true);
        Frame(700f, 100f, down: true);
        Frame(700f, 100f, down: false);
        Assert.Equal(270f, Scroll.Offset.Y);
        Assert.Empty(clicks);

        // Scrolled past the end, it stops at the last row.
        Frame(700f, 150f, wheel: -100f);
        Assert.Equal(700f, Scroll.Offset.Y);
    }

    [Fact]
    public void RowsScrolledOutOfTheViewCannotBeHit()
    {
        Frame(700f, 150f, wheel: -1f);

        // Row1 now starts 20 units above the viewport and Row4 runs out below it.
        Tap(700f, 50f);
        // At offset 120, Row4 spans y 280 to 380 on the screen. The tap at 310 is below the
        // viewport's edge at 300 and must miss, the one at 290 hits, hence a single Row4 in the
        // list.
        Tap(700f, 310f);
        Tap(700f, 290f);

        Assert.Equal(["Row1", "Row4"], clicks);
    }

    /// <summary>
    /// The value is x / 400 * 10, so 100 gives 2.5 and 380 gives 9.5. Once pressed, the slider
    /// keeps the drag even at y 900, far below it, and x 2000 stops at MaxValue.
    /// </summary>
    [Fact]
    public void ASliderFollowsThePressAcrossItsWidth()
    {
        var slider = ui.Find("Slider")!.GetComponent<Slider>()!;

        Frame(100f, 425f, down: true);
        Assert.Equal(2.5f, slider.Value);
        Frame(380f, 900f, down: true);
        Assert.Equal(9.5f, slider.Value);
        Frame(2000f, 900f, down: true);
        Assert.Equal(10f, slider.Value);
    }

    [Fact]
    public void ATextFieldTakesTypingOnceTappedAndCommitsOnEnterOrLeavingIt()
    {
        var field = ui.Find("Field")!.GetComponent<InputField>()!;
        var ended = new List<string>();
        field.OnEndEdit.AddListener(ended.Add);

        // With no field focused, a typed lower-case c triggers Build's shortcut, which the layout
        // writes as C.
        Frame(typed: "c");
        Assert.Equal(["Build"], clicks);

        Tap(100f, 250f);
        Assert.True(pointer.IsTextFieldFocused);
        // The bell character is dropped and the rest comes to exactly 12 characters, the limit.
        // Backspace takes the exclamation mark and the c fills the free place; since it goes into
        // the field, Build gets no second click.
        Frame(typed: "Insel Größe\u0007!");
        Frame(keys: InputKey.Backspace);
        Frame(typed: "c");
        Assert.Equal("Insel Größec", field.Text);
        Assert.Equal(["Build"], clicks);

        Frame(keys: InputKey.Enter);
        Assert.Equal(["Insel Größec"], ended);
        Assert.False(pointer.IsTextFieldFocused);
        Assert.False(pointer.ConsumedEscape);

        // The field holds 12 characters; leaving it by a tap elsewhere commits too.
        Tap(100f, 250f);
        // The x finds the field full and is refused, so Backspace removes the old c. Of xyz only
        // the first letter then fits.
        Frame(typed: "x");
        Frame(keys: InputKey.Backspace);
        Frame(typed: "xyz");
        Tap(800f, 1200f);
        Assert.Equal(["Insel Größec", "Insel Größex"], ended);

        // Escape leaves the field as Enter does, and is then no back action; the next Escape is.
        Tap(100f, 250f);
        Frame(keys: InputKey.Escape);
        Assert.True(pointer.ConsumedEscape);
        // The third commit comes without any typing in between: leaving the field raises
        // OnEndEdit, not a changed text.
        Assert.Equal(3, ended.Count);
        Frame(keys: InputKey.Escape);
        Assert.False(pointer.ConsumedEscape);
    }

    [Fact]
    public void ADropDownOpensOnATapAndTheNextTapChoosesOrClosesIt()
    {
        var dropdown = ui.Find("Language")!.GetComponent<Dropdown>()!;

        Tap(100f, 540f);
        Assert.True(dropdown.IsExpanded);
        // No widget lies at (100, 700) until the list opens over it. The tap there then lands on
        // entry 1, Deutsch.
        Assert.True(Frame(100f, 700f));
        Tap(100f, 700f);
        Assert.Equal((false, 1), (dropdown.IsExpanded, dropdown.Value));

        Tap(100f, 540f);
        Tap(900f, 1500f);
        Assert.Equal((false, 1), (dropdown.IsExpanded, dropdown.Value));
    }

    [Fact]
    public void TheTooltipShowsAfterARestWithTheShortcut()
    {
        Frame(50f, 50f);
        Assert.Null(pointer.ShownTooltip);

        // Frames last 0.1 s: one over the button is too short a rest, six in a row are enough.
        for (var i = 0; i < 5; i++)
        {
            Frame(50f, 50f);
        }

        Assert.Equal("Place new buildings (C)", pointer.ShownTooltip?.Text);
        Frame(50f, 50f, down: true);
        Assert.Null(pointer.ShownTooltip);
    }

    /// <summary>
    /// The constructor's listeners stay attached, so an empty list means that neither the tap nor
    /// the key raised OnClick.
    /// </summary>
    [Fact]
    public void ASwitchedOffButtonNeitherClicksNorAnswersItsShortcut()
    {
        ButtonOf("Build").Interactable = false;

        Tap(50f, 50f);
        Frame(typed: "C");

        Assert.Empty(clicks);
    }

    [Fact]
    public void ClicksAreHeardForOperatedButtonsShortcutsAndListsOnly()
    {
        var heard = 0;
        pointer.Clicked += () => heard++;

        Tap(50f, 50f);
        Frame(typed: "c");
        Assert.Equal(2, heard);

        // Typing into a field, sliding, scrolling and tapping beside everything make no click.
        Tap(100f, 250f);
        Frame(typed: "c");
        Frame(keys: InputKey.Enter);
        Frame(10f, 425f, down: true);
        Frame(300f, 425f, down: false);
        Frame(700f, 250f, down: true);
        Frame(700f, 100f, down: true);
        Frame(700f, 100f, down: false);
        Tap(900f, 1500f);
        Assert.Equal(2, heard);

        // Opening a list and choosing from it click; closing it by tapping elsewhere does not.
        Tap(100f, 540f);
        Tap(100f, 700f);
        Tap(100f, 540f);
        Tap(900f, 1500f);
        // Two openings and one choice add three to the earlier two.
        Assert.Equal(5, heard);

        ButtonOf("Build").Interactable = false;
        Tap(50f, 50f);
        Frame(typed: "c");
        Assert.Equal(5, heard);
    }
}
