using Archipel.Foundation;
using Archipel.Platform;
using Archipel.Ui.Input;
using Archipel.Ui.Layout;
using Archipel.Ui.Widgets;

namespace Archipel.Desktop.Rendering.Ui;

/// <summary>
/// The interface over the map: a canvas of the virtual portrait size holding the screens made from
/// layouts, fed by the input manager's frames. It stands between the input manager and the UI
/// shell: pointer input over a widget is the widget's, everything else goes on to the shell.
/// </summary>
public sealed class UiLayer : IInputTarget
{
    private readonly IInputTarget shell;

    public UiLayer(IInputTarget shell)
    {
        this.shell = shell;
        Root = new SceneObject("UI");
        Root.AddComponent<RectTransform>().Stretch();
        Canvas = Root.AddComponent<Canvas>();

        // Portrait is laid out for its width; a wider window gets more height, never cut sides.
        Canvas.MatchWidthOrHeight = 0.5f;
        Pointer = new WidgetPointer(Canvas);
    }

    public SceneObject Root { get; }

    public Canvas Canvas { get; }

    public WidgetPointer Pointer { get; }

    /// <summary>While false the layer takes no input (nothing of it is drawn).</summary>
    public bool IsShown { get; set; } = true;

    public bool IsPortrait => shell.IsPortrait;

    /// <summary>Adds the screen made from layout <paramref name="name"/> on top of the others; null when there is no such layout.</summary>
    public SceneObject? Show(string name) => LayoutManager.Instance?.Instantiate(name, Root);

    public void ExecuteFieldClick(WorldPoint position) => shell.ExecuteFieldClick(position);

    public void ExecuteHoldField(WorldPoint position) => shell.ExecuteHoldField(position);

    public void ExecuteBack() => shell.ExecuteBack();

    public bool IsCursorOverUI(InputFrame input)
    {
        var overWidgets = IsShown && Pointer.Process(input);
        return shell.IsCursorOverUI(input) || overWidgets;
    }
}
