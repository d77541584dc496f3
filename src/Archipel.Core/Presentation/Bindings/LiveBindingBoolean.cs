using Archipel.Foundation;
using Archipel.Platform;
using Archipel.Ui.Widgets;

namespace Archipel.Presentation.Bindings;

/// <summary>
/// A bool at the path shows or hides the object, and may swap its image tint or sprite, its text
/// and text colour, its transparency, and whether its button can be pressed.
/// </summary>
public sealed class LiveBindingBoolean : LiveBindingBase
{
    private OnLiveBindingHandler<bool>? listener;
    private TextLabel? label;
    private Image? image;
    private Button? button;
    private AlphaGroup? alphaGroup;
    private TranslationManager? translations;
    /// <summary>
    /// Null until the first value arrives, which keeps RefreshText from showing a caption for a
    /// bool nobody has published.
    /// </summary>
    private bool? lastValue;

    public bool ControlsIsActive { get; set; } = true;

    /// <summary>
    /// Inverts visibility alone: with Negate set, a published true hides the object, while colours,
    /// sprites, text and alpha still follow the raw value.
    /// </summary>
    public bool Negate { get; set; }

    public bool ControlsImageColor { get; set; }

    public Colour TrueImageColor { get; set; } = Colour.white;

    public Colour FalseImageColor { get; set; } = Colour.white;

    public bool ControlsImage { get; set; }

    /// <summary>Sprite ref ("group/Name") shown for true; unset keeps the sprite.</summary>
    public string? TrueImage { get; set; }

    /// <summary>Sprite ref ("group/Name") shown for false; unset keeps the sprite.</summary>
    public string? FalseImage { get; set; }

    public bool ControlsButton { get; set; }

    /// <summary>
    /// Inverts the button alone, independently of Negate: with ButtonNegate set, true makes the
    /// button non-interactable and false makes it interactable.
    /// </summary>
    public bool ButtonNegate { get; set; }

    public bool ControlsText { get; set; }

    /// <summary>Look <see cref="TrueText"/> and <see cref="FalseText"/> up in the "Strings" table.</summary>
    public bool TranslateText { get; set; }

    public string TrueText { get; set; } = "True";

    public string FalseText { get; set; } = "False";

    public bool ControlsTextColor { get; set; }

    public Colour TrueTextColor { get; set; } = Colour.white;

    public Colour FalseTextColor { get; set; } = Colour.white;

    public bool ControlsCanvasGroup { get; set; }

    public float TrueAlpha { get; set; } = 1f;

    public float FalseAlpha { get; set; } = 0.65f;

    public override void Register(string[] path)
    {
        label = ControlsText || ControlsTextColor ? GetComponent<TextLabel>() : null;
        image = ControlsImageColor || ControlsImage ? GetComponent<Image>() : null;
        button = ControlsButton ? GetComponent<Button>() : null;
        alphaGroup = ControlsCanvasGroup ? GetComponent<AlphaGroup>() : null;

        // A bool rarely changes, so a translated caption would keep the old language for good.
        if (label is not null && ControlsText && TranslateText)
        {
            translations = TranslationManager.Require;
            translations.OnLanguageChanged += RefreshText;
        }

        Tree.RegisterLiveBinding(path, listener ??= OnBoolChange);
    }

    public override void Deregister(string[] path)
    {
        if (translations is not null)
        {
            translations.OnLanguageChanged -= RefreshText;
            translations = null;
        }

        if (listener is not null)
        {
            TreeToLeave?.DeregisterLiveBinding(path, listener);
        }
    }

    /// <summary>Applies a published bool to the widgets on this object.</summary>
    public void OnBoolChange(bool value)
    {
        lastValue = value;
        if (image is not null)
        {
            if (ControlsImageColor)
            {
                image.Color = value ? TrueImageColor : FalseImageColor;
            }

            if (ControlsImage && (value ? TrueImage : FalseImage) is { Length: > 0 } sprite)
            {
                image.Sprite = sprite;
            }
        }

        // A label is fetched when either text flag is set, so each flag is tested again before its
        // property is touched.
        if (label is not null)
        {
            if (ControlsText)
            {
                ShowText(label, value);
            }

            if (ControlsTextColor)
            {
                label.Color = value ? TrueTextColor : FalseTextColor;
            }
        }

        if (ControlsCanvasGroup && alphaGroup is not null)
        {
            alphaGroup.Alpha = value ? TrueAlpha : FalseAlpha;
        }

        if (ControlsButton && button is not null)
        {
            button.Interactable = value != ButtonNegate;
        }

        // Visibility comes last, after the other widgets already show the new value.
        if (ControlsIsActive && IsAttached && !SceneObject.IsDestroyed)
        {
            SceneObject.SetActive(value != Negate);
        }
    }

    /// <summary>
    /// Drops the widgets, delegate and value belonging to the original. A kept listener would
    /// survive the ??= in Register and send the clone's values to the original's handler.
    /// </summary>
    protected override void OnCloned(Component original, InstantiateMap map)
    {
        base.OnCloned(original, map);
        listener = null;
        label = null;
        image = null;
        button = null;
        alphaGroup = null;
        translations = null;
        lastValue = null;
    }

    private void RefreshText()
    {
        if (label is not null && lastValue is { } value)
        {
            ShowText(label, value);
        }
    }

    private void ShowText(TextLabel target, bool value)
    {
        var text = value ? TrueText : FalseText;
        if (TranslateText)
        {
            text = Trans.Translate("Strings", text);
        }

        // Parsing follows translation, so it works on the table's text rather than on the lookup
        // key.
        target.Text = Helper.ParseUnicodeChars(text) ?? string.Empty;
    }
}
