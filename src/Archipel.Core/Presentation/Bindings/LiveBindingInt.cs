using System.Globalization;
using Archipel.Foundation;
using Archipel.Platform;
using Archipel.Ui.Widgets;

namespace Archipel.Presentation.Bindings;

/// <summary>An int at the path sets a label (the number or a mapped text), a slider, or an image's tint or sprite.</summary>
public sealed class LiveBindingInt : LiveBindingBase
{
    private OnLiveBindingHandler<int>? listener;
    private TextLabel? label;
    private Slider? slider;
    private Image? image;

    public bool ControlsText { get; set; } = true;

    /// <summary>Texts shown instead of particular numbers; the first matching entry wins.</summary>
    public List<IntBindingAction> IntToText { get; set; } = [];

    public bool ControlsSlider { get; set; }

    /// <summary>With <see cref="ControlsSlider"/>: the int is the slider's value.</summary>
    public bool SliderValue { get; set; }

    /// <summary>With <see cref="ControlsSlider"/>: the int is the slider's maximum.</summary>
    public bool SliderMax { get; set; }

    public bool ControlsImageColor { get; set; }

    /// <summary>Tints for particular numbers; no match keeps the tint.</summary>
    public List<IntBindingActionColor> IntToColor { get; set; } = [];

    public bool ControlsImage { get; set; }

    /// <summary>Sprites for particular numbers; no match keeps the sprite.</summary>
    public List<IntBindingActionSprite> IntToSprite { get; set; } = [];

    public override void Register(string[] path)
    {
        slider = ControlsSlider ? GetComponent<Slider>() : null;
        label = ControlsText ? GetComponent<TextLabel>() : null;
        image = ControlsImageColor || ControlsImage ? GetComponent<Image>() : null;
        Tree.RegisterLiveBinding(path, listener ??= OnIntChange);
    }

    public override void Deregister(string[] path)
    {
        if (listener is not null)
        {
            TreeToLeave?.DeregisterLiveBinding(path, listener);
        }
    }

    /// <summary>Applies a published int to the widgets on this object.</summary>
    public void OnIntChange(int value)
    {
        if (ControlsSlider && slider is not null)
        {
            // Without notifying: a value from the model is no move of the player's.
            if (SliderValue)
            {
                slider.SetValueWithoutNotify(value);
            }

            if (SliderMax)
            {
                slider.MaxValue = value;
            }
        }

        if (ControlsText && label is not null)
        {
            var text = FirstText(value) ?? value.ToString(CultureInfo.InvariantCulture);
            label.Text = Helper.ParseUnicodeChars(text) ?? string.Empty;
        }

        if (image is null)
        {
            return;
        }

        if (ControlsImageColor)
        {
            foreach (var entry in IntToColor)
            {
                if (entry.Value == value)
                {
                    image.Color = entry.Color;
                    break;
                }
            }
        }

        if (ControlsImage)
        {
            foreach (var entry in IntToSprite)
            {
                if (entry.Value == value && !string.IsNullOrEmpty(entry.Sprite))
                {
                    image.Sprite = entry.Sprite;
                    break;
                }
            }
        }
    }

    protected override void OnCloned(Component original, InstantiateMap map)
    {
        base.OnCloned(original, map);
        listener = null;
        label = null;
        slider = null;
        image = null;
        IntToText = [.. IntToText.Select(e => e with { })];
        IntToColor = [.. IntToColor.Select(e => e with { })];
        IntToSprite = [.. IntToSprite.Select(e => e with { })];
    }

    private string? FirstText(int value)
    {
        foreach (var entry in IntToText)
        {
            if (entry.Value == value)
            {
                return entry.Text;
            }
        }

        return null;
    }
}
