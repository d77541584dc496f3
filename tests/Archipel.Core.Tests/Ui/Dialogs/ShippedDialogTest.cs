using Archipel.Hosting;
using Archipel.Platform;
using Archipel.Tests.Ui.Host;
using Archipel.Ui.Host;
using Archipel.Ui.Input;
using Archipel.Ui.Layout;
using Archipel.Ui.Widgets;

namespace Archipel.Tests.Ui.Dialogs;

/// <summary>The shipped interface built as the window builds it, with frames and pointer presses over it.</summary>
public abstract class ShippedDialogTest : UiTest
{
    protected ShippedDialogTest(ScenePart more = ScenePart.None)
        : base(more)
    {
    }

    protected SceneObject Root { get; private set; } = null!;

    protected WidgetPointer Pointer { get; private set; } = null!;

    private Canvas Canvas { get; set; } = null!;

    /// <summary>Builds the interface; a fixture calls it once its own scene is set up.</summary>
    protected void BuildInterface()
    {
        (Root, Canvas, _) = ShippedInterface.Build(Ui, DialogLayouts.ReadFolder(ShippedInterface.ContentFolder));
        Pointer = new WidgetPointer(Canvas);
        Frame();
    }

    protected SceneObject Dialog(string name) =>
        Root.Find("Game/DialogContainer/Dialogs/" + name + "Dialog/" + name)!;

    // The shell publishes, new objects start, then the widgets are laid out as a frame does.
    protected void Frame()
    {
        Ui.Update(0.016f);
        SceneObjectRegistry.Of(Scene).Update(0.016f);
        Ui.Update(0.016f);
        SceneObjectRegistry.Of(Scene).Update(0.016f);
        Pointer.Process(Input());
    }

    protected void Click(SceneObject target)
    {
        var at = Canvas.CanvasToScreen(RectTransform.RectOf(target).Center);
        var centre = new ScreenPoint(at.X, at.Y);
        Pointer.Process(Input() with { PointerPosition = centre, Button0 = new ButtonState(true, true, false) });
        Pointer.Process(Input() with { PointerPosition = centre, Button0 = new ButtonState(false, false, true) });
    }

    protected void Type(string text) => Pointer.Process(Input() with { TypedText = text });

    private static InputFrame Input() => new() { ScreenWidth = 1080, ScreenHeight = 1920, DeltaTime = 0.016f, PointerPosition = new ScreenPoint(-1f, -1f) };
}
