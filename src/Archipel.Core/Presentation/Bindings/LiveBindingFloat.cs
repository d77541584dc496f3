using Archipel.Platform;
using Archipel.Ui.Widgets;

namespace Archipel.Presentation.Bindings;

/// <summary>A float at the path drives a slider, the object's transparency or a formatted label.</summary>
public sealed class LiveBindingFloat : LiveBindingBase
{
    private OnLiveBindingHandler<float>? listener;
    private Slider? slider;
    private AlphaGroup? alphaGroup;
    private TextLabel? label;

    public bool ControlsSlider { get; set; }

    public bool ControlsCanvasGroup { get; set; }

    public bool ControlsText { get; set; }

    /// <summary>Number format of the label, in the chosen language's conventions.</summary>
    public string Format { get; set; } = "N2";

    public override void Register(string[] path)
    {
        slider = ControlsSlider ? GetComponent<Slider>() : null;
        alphaGroup = ControlsCanvasGroup ? GetComponent<AlphaGroup>() : null;
        label = ControlsText ? GetComponent<TextLabel>() : null;
        Tree.RegisterLiveBindingFloat(path, listener ??= OnFloatChange);
    }

    public override void Deregister(string[] path)
    {
        if (listener is not null)
        {
            TreeToLeave?.DeregisterLiveBindingFloat(path, listener);
        }
    }

    /// <summary>Applies a published float to the widgets on this object; a NaN is reported and ignored.</summary>
    public void OnFloatChange(float value)
    {
        if (float.IsNaN(value))
        {
            Log.Warning("OnFloatChange for " + RegisteredPathText + " is NaN!");
            return;
        }

        if (ControlsSlider && slider is not null)
        {
            slider.SetValueWithoutNotify(value);
        }

        if (ControlsCanvasGroup && alphaGroup is not null)
        {
            alphaGroup.Alpha = value;
        }

        if (ControlsText && label is not null)
        {
            try
            {
                label.Text = value.ToString(Format, LanguageNumberFormat.Current());
            }
            catch (FormatException)
            {
                // A broken authored format must not blank the number.
                label.Text = value.ToString(LanguageNumberFormat.Current());
            }
        }
    }

    protected override void OnCloned(Component original, InstantiateMap map)
    {
        base.OnCloned(original, map);
        listener = null;
        slider = null;
        alphaGroup = null;
        label = null;
    }
}
