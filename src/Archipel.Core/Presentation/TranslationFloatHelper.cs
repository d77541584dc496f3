using System.Globalization;

namespace Archipel.Presentation;

/// <summary>Shows a number with one decimal and group separators, in the current language's format.</summary>
public sealed class TranslationFloatHelper : TranslatedLabel
{
    private float value;

    public float Value
    {
        get => value;
        set
        {
            this.value = value;
            Refresh();
        }
    }

    protected override string CurrentText() => value.ToString("N1", NumberFormat());

    // Numbers follow the chosen language, not the machine's locale.
    private static NumberFormatInfo NumberFormat()
    {
        var code = TranslationManager.Instance?.CurrentLanguage ?? TranslationManager.DefaultLanguage;
        try
        {
            return CultureInfo.GetCultureInfo(code).NumberFormat;
        }
        catch (CultureNotFoundException)
        {
            return CultureInfo.InvariantCulture.NumberFormat;
        }
    }
}
