using Archipel.Foundation;
using Archipel.Platform;
using Archipel.Ui.Widgets;

namespace Archipel.Presentation.Bindings;

/// <summary>
/// A string at the path is shown in a label and/or put into an input field, after an optional
/// mapping of particular texts. A field the player is typing in is left alone until editing ends.
/// </summary>
public sealed class LiveBindingString : LiveBindingBase
{
    private OnLiveBindingHandler<string?>? listener;
    private Action<string>? endEditListener;
    private TextLabel? label;
    private InputField? input;
    private string fieldText = string.Empty;

    /// <summary>Texts shown instead of particular published texts, compared ignoring case; the first match wins.</summary>
    public List<StringBindingAction> StringToText { get; set; } = [];

    public bool ControlsText { get; set; } = true;

    public bool ControlsInputField { get; set; }

    /// <summary>
    /// Decode the escapes of translated texts ("\n", "\uXXXX") in the label. Switch it off for texts
    /// the player wrote (names), which must show as typed. Input fields never decode.
    /// </summary>
    public bool DecodeEscapes { get; set; } = true;

    public override void Register(string[] path)
    {
        label = ControlsText ? GetComponent<TextLabel>() : null;
        input = ControlsInputField ? GetComponent<InputField>() : null;
        input?.OnEndEdit.AddListener(endEditListener ??= OnEndEdit);
        Tree.RegisterLiveBinding(path, listener ??= OnStringChange);
    }

    public override void Deregister(string[] path)
    {
        if (endEditListener is not null)
        {
            input?.OnEndEdit.RemoveListener(endEditListener);
        }

        if (listener is not null)
        {
            TreeToLeave?.DeregisterLiveBinding(path, listener);
        }
    }

    /// <summary>Applies a published string to the label and input field on this object.</summary>
    public void OnStringChange(string? value)
    {
        var mapped = Mapped(value);
        if (ControlsText && label is not null)
        {
            label.Text = (mapped is not null || DecodeEscapes ? Helper.ParseUnicodeChars(mapped ?? value) : value) ?? string.Empty;
        }

        if (ControlsInputField && input is not null)
        {
            fieldText = (mapped is not null ? Helper.ParseUnicodeChars(mapped) : value) ?? string.Empty;

            // Republishing every frame must not undo what the player is typing.
            if (!input.IsFocused)
            {
                input.SetTextWithoutNotify(fieldText);
            }
        }
    }

    protected override void OnCloned(Component original, InstantiateMap map)
    {
        base.OnCloned(original, map);
        listener = null;
        endEditListener = null;
        label = null;
        input = null;
        fieldText = string.Empty;
        StringToText = [.. StringToText.Select(e => e with { })];
    }

    // After an edit the field shows what the model holds: the committed name once it is published,
    // the old one when the entry was rejected.
    private void OnEndEdit(string _) => input?.SetTextWithoutNotify(fieldText);

    private string? Mapped(string? value)
    {
        if (value is null || StringToText.Count == 0)
        {
            return null;
        }

        var lower = value.ToLowerInvariant();
        foreach (var entry in StringToText)
        {
            if (entry.String is not null && entry.String.ToLowerInvariant() == lower)
            {
                return entry.Text;
            }
        }

        return null;
    }
}
