using Archipel.Foundation;
using Archipel.Persistence;
using Archipel.Ui.Input;

namespace Archipel.Ui.Host;

/// <summary>
/// Puts the error dialog first in the back order: back closes a shown error before anything under
/// it, and does nothing while a damaged save waits for the player's choice (closing would leave no way on).
/// A scene without the game's life cycle (an interface test) passes no <paramref name="game"/>: it
/// holds no save that could be damaged.
/// </summary>
public sealed class ErrorFirstBack(IInputTarget inner, GameManager? game = null) : IInputTarget
{
    private readonly ErrorManager errors = ErrorManager.Require;

    public bool IsPortrait => inner.IsPortrait;

    public void ExecuteFieldClick(WorldPoint position) => inner.ExecuteFieldClick(position);

    public void ExecuteHoldField(WorldPoint position) => inner.ExecuteHoldField(position);

    public void ExecuteBack()
    {
        if (errors.IsShown)
        {
            if (!(game?.HasDamagedSave ?? false))
            {
                errors.HideError();
            }

            return;
        }

        inner.ExecuteBack();
    }

    public bool IsCursorOverUI(InputFrame input) => inner.IsCursorOverUI(input);
}
