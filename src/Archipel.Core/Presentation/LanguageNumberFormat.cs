using System.Globalization;

namespace Archipel.Presentation;

/// <summary>Number formats of the chosen language, not of the machine's locale.</summary>
internal static class LanguageNumberFormat
{
    public static NumberFormatInfo Current()
    {
        // A scene without the language tables (the tool, a rule's test) speaks the default language.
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
