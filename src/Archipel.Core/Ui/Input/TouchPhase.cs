namespace Archipel.Ui.Input;

/// <summary>Where a finger is in its life: down this frame, moving, resting, lifted, or taken away by the system.</summary>
public enum TouchPhase
{
    Began,
    Moved,
    Stationary,
    Ended,
    Cancelled,
}
