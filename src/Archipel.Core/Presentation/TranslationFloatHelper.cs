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

    protected override string CurrentText() => value.ToString("N1", LanguageNumberFormat.Current());
}
