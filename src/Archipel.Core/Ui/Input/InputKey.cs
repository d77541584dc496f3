namespace Archipel.Ui.Input;

/// <summary>The keys the camera, the back action and text fields listen to, as a set.</summary>
[Flags]
public enum InputKey
{
    None = 0,
    Left = 1 << 0,
    Right = 1 << 1,
    Up = 1 << 2,
    Down = 1 << 3,
    A = 1 << 4,
    D = 1 << 5,
    W = 1 << 6,
    S = 1 << 7,
    PageUp = 1 << 8,
    PageDown = 1 << 9,
    KeypadPlus = 1 << 10,
    KeypadMinus = 1 << 11,
    RightShift = 1 << 12,
    RightControl = 1 << 13,
    Escape = 1 << 14,
    Backspace = 1 << 15,
    Enter = 1 << 16,
}
