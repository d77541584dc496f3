namespace Archipel.Ui.Widgets;

/// <summary>
/// A key that clicks the button on the same object while no text field has the keyboard. The key
/// is the character typed, so it follows the player's keyboard layout; letters ignore case.
/// </summary>
public sealed class KeyboardShortcut : Platform.Component
{
    public string Key { get; set; } = string.Empty;

    /// <summary>Whether <paramref name="typed"/> (one character as typed) is this shortcut's key.</summary>
    public bool Matches(string typed) =>
        Key.Length > 0 && string.Equals(Key, typed, StringComparison.OrdinalIgnoreCase);
}
