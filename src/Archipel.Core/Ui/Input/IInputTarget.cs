using Archipel.Foundation;

namespace Archipel.Ui.Input;

/// <summary>What the input manager needs from the UI shell: where taps and long presses go, the back action, orientation and hit testing.</summary>
public interface IInputTarget
{
    /// <summary>True while the portrait panel set is in use; it picks the zoom limits.</summary>
    bool IsPortrait { get; }

    /// <summary>A tap on the map at a world point.</summary>
    void ExecuteFieldClick(WorldPoint position);

    /// <summary>A long press on the map at a world point.</summary>
    void ExecuteHoldField(WorldPoint position);

    /// <summary>The back key: close what is open, or ask whether to quit.</summary>
    void ExecuteBack();

    /// <summary>True when the pointer, or the first touch when there is one, is over a widget.</summary>
    bool IsCursorOverUI(InputFrame input);
}
