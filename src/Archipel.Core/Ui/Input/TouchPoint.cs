namespace Archipel.Ui.Input;

/// <summary>One finger on the screen in one frame; the id stays the same while the finger is down.</summary>
public readonly record struct TouchPoint(int Id, ScreenPoint Position, TouchPhase Phase)
{
    /// <summary>True while the finger is on the screen, i.e. not ended or cancelled.</summary>
    public bool IsDown => Phase is TouchPhase.Began or TouchPhase.Moved or TouchPhase.Stationary;
}
