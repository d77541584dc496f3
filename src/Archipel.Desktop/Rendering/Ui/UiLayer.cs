using Archipel.Foundation;
using Archipel.Platform;
using Archipel.Ui.Input;
using Archipel.Ui.Layout;
using Archipel.Ui.Widgets;
using Raylib_cs;

namespace Archipel.Desktop.Rendering.Ui;

/// <summary>
/// The interface over the map: a canvas of the virtual portrait size holding the screens made from
/// layouts, fed by the input manager's frames. It stands between the input manager and the UI
/// shell: pointer input over a widget is the widget's, everything else goes on to the shell.
/// </summary>
public sealed class UiLayer : IInputTarget
{
    private readonly IInputTarget shell;
    private MouseCursor cursor = MouseCursor.Default;

    public UiLayer(IInputTarget shell)
    {
        this.shell = shell;
        Root = new SceneObject("UI");
        Root.AddComponent<RectTransform>().Stretch();
        Canvas = Root.AddComponent<Canvas>();
        // The frame's one layout pass runs before drawing; the pointer meets what was last drawn.
        Pointer = new WidgetPointer(Canvas) { LayoutBeforeHitTest = false };
    }

    public SceneObject Root { get; }

    public Canvas Canvas { get; }

    public WidgetPointer Pointer { get; }

    /// <summary>While false the layer takes no input (nothing of it is drawn).</summary>
    public bool IsShown { get; set; } = true;

    public bool IsPortrait => shell.IsPortrait;

    /// <summary>
    /// Sizes the canvas for a window of <paramref name="width"/> x <paramref name="height"/> pixels: the
    /// whole 1080 x 1920 portrait always fits, and the spare room of a wider or taller window widens or
    /// lengthens the canvas instead of cutting it.
    /// </summary>
    public void Fit(int width, int height)
    {
        var reference = Canvas.ReferenceResolution;
        Canvas.MatchWidthOrHeight = width * reference.Y > height * reference.X ? 1f : 0f;
        Canvas.SetScreenSize(width, height);
    }

    public void ExecuteFieldClick(WorldPoint position) => shell.ExecuteFieldClick(position);

    public void ExecuteHoldField(WorldPoint position) => shell.ExecuteHoldField(position);

    public void ExecuteBack()
    {
        // Escape that ended an edit or closed a list has done its work; it closes nothing else.
        if (!Pointer.ConsumedEscape)
        {
            shell.ExecuteBack();
        }
    }

    /// <summary>The pointer's shape for what it is over: a hand on what can be pressed, a bar over text fields.</summary>
    public void UpdateCursor()
    {
        var wanted = !IsShown || Pointer.Hovered is null ? MouseCursor.Default
            : Pointer.Hovered is InputField ? MouseCursor.IBeam
            : Pointer.Hovered is Slider ? MouseCursor.ResizeEw
            : MouseCursor.PointingHand;
        if (wanted != cursor)
        {
            cursor = wanted;
            Raylib.SetMouseCursor(wanted);
        }
    }

    public bool IsCursorOverUI(InputFrame input)
    {
        var overWidgets = IsShown && Pointer.Process(input);
        return shell.IsCursorOverUI(input) || overWidgets;
    }
}
