using System.Globalization;
using System.Numerics;
using Archipel.Platform;
using Archipel.Presentation;
using Archipel.Ui.Input;
using Archipel.Ui.Widgets;

namespace Archipel.Ui.Layout;

/// <summary>
/// Feeds one canvas the pointer, touches and keys of each input frame: hover, press and click,
/// slider drags, scrolling by wheel and drag, text fields and their focus, drop-down lists and
/// keyboard shortcuts. It reads the same frames as the map, and says whether the pointer belongs to
/// the interface, so that the map leaves such presses alone.
/// </summary>
public sealed class WidgetPointer(Canvas canvas)
{
    /// <summary>Seconds the pointer rests on a widget before its tooltip shows.</summary>
    public const float TOOLTIP_DELAY = 0.5f;

    /// <summary>Canvas units a press must move before it scrolls instead of clicking.</summary>
    public const float DRAG_THRESHOLD = 24f;

    private readonly List<ScrollRect> scrolls = [];
    private readonly List<Dropdown> dropdowns = [];
    private Selectable? pressTarget;
    private ScrollRect? pressScroll;
    private bool pressOnUi;
    private bool dragging;
    private Vector2 pressStart;
    private Vector2 lastDrag;

    public Canvas Canvas { get; } = canvas;

    /// <summary>
    /// Lay the canvas out before hit testing. A window that lays out once per frame for drawing
    /// turns it off: the pointer then meets the widgets where the player last saw them.
    /// </summary>
    public bool LayoutBeforeHitTest { get; set; } = true;

    /// <summary>The operable widget under the pointer.</summary>
    public Selectable? Hovered { get; private set; }

    /// <summary>The widget being pressed, while the pointer is still on it.</summary>
    public Selectable? Pressed => pressTarget is not null && ReferenceEquals(pressTarget, Hovered) && !dragging ? pressTarget : null;

    /// <summary>The text field that has the keyboard.</summary>
    public InputField? Focused { get; private set; }

    public bool IsTextFieldFocused => Focused is { IsFocused: true };

    /// <summary>True for a frame whose Escape key the widgets used (an edit ended, a list closed), so it is no back action.</summary>
    public bool ConsumedEscape { get; private set; }

    /// <summary>Real seconds the pointer has rested on <see cref="Hovered"/>.</summary>
    public float HoverSeconds { get; private set; }

    /// <summary>
    /// Raised once for every button the player clicked or pressed the shortcut of, every drop-down
    /// opened and every option chosen: the one place the interface's click sound comes from.
    /// </summary>
    public event Action? Clicked;

    /// <summary>The pointer's position in canvas units in the last frame.</summary>
    public Vector2 PointerCanvasPosition { get; private set; }

    /// <summary>The tooltip to show now, with its text, or null.</summary>
    public (Tooltip Tooltip, string Text)? ShownTooltip
    {
        get
        {
            if (Hovered is null || HoverSeconds < TOOLTIP_DELAY || pressOnUi || Hovered.GetComponent<Tooltip>() is not { } tooltip)
            {
                return null;
            }

            return (tooltip, TooltipText(tooltip));
        }
    }

    /// <summary>The tooltip's words, with the keyboard shortcut of its object when it has one ("Storage (I)").</summary>
    public static string TooltipText(Tooltip tooltip)
    {
        var text = tooltip.Key.Length > 0 ? Trans.Translate(tooltip.Table, tooltip.Key) : tooltip.Text;
        if (tooltip.GetComponent<KeyboardShortcut>() is { Key.Length: > 0 } shortcut)
        {
            text += " (" + shortcut.Key.ToUpper(CultureInfo.InvariantCulture) + ")";
        }

        return text;
    }

    /// <summary>Where option <paramref name="index"/> of an open drop-down list is drawn: rows under the list's own rectangle.</summary>
    public static UiRect OptionRect(Dropdown dropdown, int index)
    {
        var rect = dropdown.Rect;
        return rect with { Y = rect.Bottom + (index * rect.Height) };
    }

    /// <summary>Runs one frame of input over the canvas; true when the pointer or the current press belongs to the interface.</summary>
    public bool Process(InputFrame frame)
    {
        Canvas.SetScreenSize(frame.ScreenWidth, frame.ScreenHeight);
        scrolls.Clear();
        dropdowns.Clear();
        Collect(Canvas.SceneObject);
        foreach (var scroll in scrolls)
        {
            scroll.Clamp();
        }

        if (LayoutBeforeHitTest)
        {
            Canvas.Layout();
        }

        var touch = frame.Touches.Count > 0 ? frame.Touches[0] : (TouchPoint?)null;
        var screen = touch?.Position ?? frame.PointerPosition;
        var point = Canvas.ScreenToCanvas(new Vector2(screen.x, screen.y));
        PointerCanvasPosition = point;
        var down = touch?.IsDown ?? frame.Button0.Held;
        var pressed = touch is { } t ? t.Phase == TouchPhase.Began : frame.Button0.Pressed;
        var released = touch is { } r ? !r.IsDown : frame.Button0.Released;

        var expanded = dropdowns.FirstOrDefault(d => d.IsExpanded);
        var hit = HitTest(point);
        var hover = hit?.SceneObject.GetComponentInParent<Selectable>() is { IsInteractable: true } s ? s : null;
        var optionUnder = expanded is null ? -1 : OptionAt(expanded, point);
        if (optionUnder >= 0)
        {
            hover = expanded;
        }

        HoverSeconds = ReferenceEquals(hover, Hovered) ? HoverSeconds + frame.DeltaTime : 0f;
        Hovered = hover;

        if (pressed)
        {
            if (expanded is not null)
            {
                // An open list takes the next press: an option chooses, anywhere else closes it.
                if (optionUnder >= 0)
                {
                    expanded.Choose(optionUnder);
                    Clicked?.Invoke();
                }
                else
                {
                    expanded.Hide();
                }

                pressOnUi = true;
                pressTarget = null;
            }
            else
            {
                pressOnUi = hit is not null;
                pressTarget = hover;
                pressScroll = hit?.SceneObject.GetComponentInParent<ScrollRect>();
                pressStart = lastDrag = point;
                dragging = false;
                if (Focused is not null && !ReferenceEquals(Focused, hover))
                {
                    EndEditing();
                }

                if (pressTarget is Slider slider)
                {
                    Slide(slider, point);
                }
            }
        }
        else if (down && pressOnUi)
        {
            if (pressTarget is Slider slider && slider.IsInteractable)
            {
                Slide(slider, point);
            }
            else if (pressScroll is not null && (dragging || Vector2.Distance(point, pressStart) > DRAG_THRESHOLD))
            {
                dragging = true;
                var delta = lastDrag - point;
                pressScroll.ScrollBy(new Vector2(pressScroll.Horizontal ? delta.X : 0f, pressScroll.Vertical ? delta.Y : 0f));
                lastDrag = point;
            }
        }

        var overUi = hit is not null || pressOnUi || expanded is not null;
        if (released)
        {
            if (pressOnUi && !dragging && pressTarget is not null && ReferenceEquals(pressTarget, hover))
            {
                Operate(pressTarget);
            }

            pressOnUi = false;
            pressTarget = null;
            pressScroll = null;
            dragging = false;
        }

        if (frame.WheelDelta != 0f && float.IsFinite(frame.WheelDelta) && hit?.SceneObject.GetComponentInParent<ScrollRect>() is { } wheel)
        {
            wheel.ScrollBy(new Vector2(0f, -frame.WheelDelta * wheel.ScrollSensitivity));
        }

        ConsumedEscape = false;
        if (frame.WasPressed(InputKey.Escape) && dropdowns.FirstOrDefault(d => d.IsExpanded) is { } open)
        {
            open.Hide();
            ConsumedEscape = true;
        }

        Keys(frame);
        return overUi;
    }

    /// <summary>The topmost graphic that takes the pointer at <paramref name="point"/>, skipping what a scroll view clips away.</summary>
    public Graphic? HitTest(Vector2 point)
    {
        Graphic? top = null;
        HitTest(Canvas.SceneObject, point, null, ref top);
        return top;
    }

    private static void HitTest(SceneObject obj, Vector2 point, UiRect? clip, ref Graphic? top)
    {
        if (!obj.ActiveInHierarchy || (clip is { } c && !c.Contains(point)))
        {
            return;
        }

        var inner = clip;
        foreach (var component in obj.Components)
        {
            if (component is Graphic { RaycastTarget: true } graphic && graphic.Rect.Contains(point) && AlphaGroup.AllowsRaycasts(obj))
            {
                top = graphic;
            }
            else if (component is ScrollRect scroll)
            {
                inner = clip is { } outer ? outer.Intersect(scroll.Rect) : scroll.Rect;
            }
        }

        foreach (var child in obj.Children)
        {
            HitTest(child, point, inner, ref top);
        }
    }

    // Scroll views and drop-downs of the active tree, in one walk without allocating.
    private void Collect(SceneObject obj)
    {
        if (!obj.ActiveInHierarchy)
        {
            return;
        }

        foreach (var component in obj.Components)
        {
            if (component is ScrollRect scroll)
            {
                scrolls.Add(scroll);
            }
            else if (component is Dropdown dropdown)
            {
                dropdowns.Add(dropdown);
            }
        }

        foreach (var child in obj.Children)
        {
            Collect(child);
        }
    }

    private static int OptionAt(Dropdown dropdown, Vector2 point)
    {
        for (var i = 0; i < dropdown.Options.Count; i++)
        {
            if (OptionRect(dropdown, i).Contains(point))
            {
                return i;
            }
        }

        return -1;
    }

    private static void Slide(Slider slider, Vector2 point)
    {
        var rect = slider.Rect;
        if (rect.Width > 0f)
        {
            slider.NormalizedValue = (point.X - rect.X) / rect.Width;
        }
    }

    private void Operate(Selectable target)
    {
        switch (target)
        {
            case Button button when button.Click():
                Clicked?.Invoke();
                break;
            case InputField field when field.Focus():
                Focused = field;
                break;
            case Dropdown dropdown when dropdown.Show():
                Clicked?.Invoke();
                break;
        }
    }

    private void EndEditing()
    {
        var field = Focused;
        Focused = null;
        field?.EndEdit();
    }

    private void Keys(InputFrame frame)
    {
        if (Focused is { } field)
        {
            if (!field.IsFocused || !field.IsInteractable)
            {
                // Hidden or switched off while editing: the edit ended with it.
                EndEditing();
                return;
            }

            field.Type(frame.TypedText);
            if (frame.WasPressed(InputKey.Backspace))
            {
                field.Backspace();
            }

            if (frame.WasPressed(InputKey.Enter) || frame.WasPressed(InputKey.Escape))
            {
                ConsumedEscape |= frame.WasPressed(InputKey.Escape);
                EndEditing();
            }

            return;
        }

        if (frame.TypedText.Length == 0)
        {
            return;
        }

        var shortcuts = Canvas.SceneObject.GetComponentsInChildren<KeyboardShortcut>();
        var elements = StringInfo.GetTextElementEnumerator(frame.TypedText);
        while (elements.MoveNext())
        {
            var typed = elements.GetTextElement();
            var match = shortcuts.FirstOrDefault(k => k.IsActiveAndAlive && k.Matches(typed) && k.GetComponent<Button>() is { IsInteractable: true });
            if (match?.GetComponent<Button>()!.Click() == true)
            {
                Clicked?.Invoke();
            }
        }
    }
}
