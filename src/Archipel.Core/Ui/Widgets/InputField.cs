using System.Globalization;
using Archipel.Platform;

namespace Archipel.Ui.Widgets;

/// <summary>
/// A single-line text entry. The character limit counts what the player sees as characters, so
/// cutting never splits an emoji or an accented letter.
/// </summary>
public sealed class InputField : Selectable
{
    private string text = string.Empty;
    private int characterLimit;

    /// <summary>Raised with the new text on every change.</summary>
    public WidgetEvent<string> OnValueChanged { get; private set; } = new();

    /// <summary>Raised with the text when editing ends (focus lost or submitted).</summary>
    public WidgetEvent<string> OnEndEdit { get; private set; } = new();

    public string Text
    {
        get => text;
        set => Set(value, notify: true);
    }

    /// <summary>The most characters the text may hold; 0 for no limit. Lowering it cuts the text.</summary>
    public int CharacterLimit
    {
        get => characterLimit;
        set
        {
            characterLimit = Math.Max(0, value);
            Set(text, notify: true);
        }
    }

    public bool IsFocused { get; private set; }

    /// <summary>Starts editing; false when the field cannot be operated.</summary>
    public bool Focus()
    {
        if (!IsInteractable)
        {
            return false;
        }

        IsFocused = true;
        return true;
    }

    /// <summary>Ends editing and raises <see cref="OnEndEdit"/>; nothing happens when not focused.</summary>
    public void EndEdit()
    {
        if (!IsFocused)
        {
            return;
        }

        IsFocused = false;
        OnEndEdit.Invoke(text);
    }

    /// <summary>Typed input: appended while focused and interactable, line breaks and control characters dropped.</summary>
    public void Type(string typed)
    {
        if (!IsFocused || !IsInteractable)
        {
            return;
        }

        var clean = new string(typed.Where(c => !char.IsControl(c)).ToArray());
        if (clean.Length > 0)
        {
            Set(text + clean, notify: true);
        }
    }

    /// <summary>Removes the last character while focused.</summary>
    public void Backspace()
    {
        if (!IsFocused || !IsInteractable || text.Length == 0)
        {
            return;
        }

        var elements = StringInfo.ParseCombiningCharacters(text);
        Set(text[..elements[^1]], notify: true);
    }

    /// <summary>Sets the text without raising <see cref="OnValueChanged"/>, for texts coming from the model.</summary>
    public void SetTextWithoutNotify(string newText) => Set(newText, notify: false);

    protected override void OnDisable() => EndEdit();

    protected override void OnCloned(Component original, InstantiateMap map)
    {
        OnValueChanged = new WidgetEvent<string>();
        OnEndEdit = new WidgetEvent<string>();
        IsFocused = false;
    }

    private void Set(string? requested, bool notify)
    {
        var next = requested ?? string.Empty;
        if (characterLimit > 0)
        {
            var info = new StringInfo(next);
            if (info.LengthInTextElements > characterLimit)
            {
                next = info.SubstringByTextElements(0, characterLimit);
            }
        }

        if (next == text)
        {
            return;
        }

        text = next;
        if (notify)
        {
            OnValueChanged.Invoke(text);
        }
    }
}
