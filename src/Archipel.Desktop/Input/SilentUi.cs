using Archipel.Foundation;
using Archipel.Ui.Input;

namespace Archipel.Desktop.Input;

/// <summary>A UI that takes taps, long presses and the back key and does nothing with them, until the shell exists.</summary>
public sealed class SilentUi : IInputTarget
{
    public bool IsPortrait => true;

    public void ExecuteFieldClick(WorldPoint position)
    {
    }

    public void ExecuteHoldField(WorldPoint position)
    {
    }

    public void ExecuteBack()
    {
    }

    public bool IsCursorOverUI(InputFrame input) => false;
}
