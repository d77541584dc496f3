using Archipel.Foundation;
using Archipel.Ui.Input;

namespace Archipel.Tests.Ui.Input;

/// <summary>Remembers every tap, long press and back action it is handed.</summary>
public sealed class RecordingUi : IInputTarget
{
    public List<WorldPoint> Clicks { get; } = [];

    public List<WorldPoint> Holds { get; } = [];

    public int Backs { get; private set; }

    public bool IsPortrait { get; set; } = true;

    /// <summary>Screen points for which the pointer counts as over a widget.</summary>
    public Func<ScreenPoint, bool> OverUi { get; set; } = _ => false;

    /// <summary>Thrown from the next click, to see that a failing action breaks nothing.</summary>
    public Exception? ClickFailure { get; set; }

    public void ExecuteFieldClick(WorldPoint position)
    {
        Clicks.Add(position);
        if (ClickFailure is { } failure)
        {
            ClickFailure = null;
            throw failure;
        }
    }

    public void ExecuteHoldField(WorldPoint position) => Holds.Add(position);

    public void ExecuteBack() => Backs++;

    public bool IsCursorOverUI(InputFrame input) =>
        OverUi(input.Touches.Count > 0 ? input.Touches[0].Position : input.PointerPosition);
}
