using Archipel.Foundation;
using Archipel.Platform;

namespace Archipel.Ui.Widgets;

/// <summary>A value between a minimum and a maximum; with whole numbers it only takes integers.</summary>
public sealed class Slider : Selectable
{
    private float minValue;
    private float maxValue = 1f;
    private float value;
    private bool wholeNumbers;

    /// <summary>Raised with the new value whenever it changes, whoever changed it.</summary>
    public WidgetEvent<float> OnValueChanged { get; private set; } = new();

    public float MinValue
    {
        get => minValue;
        set
        {
            if (!float.IsFinite(value))
            {
                return;
            }

            minValue = value;
            Set(this.value, notify: true);
        }
    }

    public float MaxValue
    {
        get => maxValue;
        set
        {
            if (!float.IsFinite(value))
            {
                return;
            }

            maxValue = value;
            Set(this.value, notify: true);
        }
    }

    public bool WholeNumbers
    {
        get => wholeNumbers;
        set
        {
            wholeNumbers = value;
            Set(this.value, notify: true);
        }
    }

    /// <summary>The value, kept inside [min, max] (the minimum when the range is reversed); a NaN is ignored.</summary>
    public float Value
    {
        get => value;
        set => Set(value, notify: true);
    }

    /// <summary>The value as a share of the range, 0 at the minimum and 1 at the maximum.</summary>
    public float NormalizedValue
    {
        get => maxValue > minValue ? (value - minValue) / (maxValue - minValue) : 0f;
        set
        {
            if (!float.IsNaN(value))
            {
                Value = minValue + (Math.Clamp(value, 0f, 1f) * (maxValue - minValue));
            }
        }
    }

    /// <summary>Changes the value without raising <see cref="OnValueChanged"/>, for values coming from the model.</summary>
    public void SetValueWithoutNotify(float newValue) => Set(newValue, notify: false);

    protected override void OnCloned(Component original, InstantiateMap map) => OnValueChanged = new WidgetEvent<float>();

    private void Set(float requested, bool notify)
    {
        if (float.IsNaN(requested))
        {
            return;
        }

        var clamped = Math.Clamp(requested, minValue, MathF.Max(minValue, maxValue));
        if (wholeNumbers)
        {
            clamped = Helper.Round(clamped);
            if (clamped > maxValue && maxValue >= minValue)
            {
                clamped = MathF.Floor(maxValue);
            }

            if (clamped < minValue)
            {
                clamped = MathF.Ceiling(minValue);
            }
        }

        if (clamped == value)
        {
            return;
        }

        value = clamped;
        if (notify)
        {
            OnValueChanged.Invoke(value);
        }
    }
}
