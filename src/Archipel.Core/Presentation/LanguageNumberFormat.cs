using System.Globalization;

namespace Archipel.Presentation;

/// <summary>Number formats of the chosen language, not of the machine's locale.</summary>
internal static class LanguageNumberFormat
{
    public static NumberFormatInfo Current()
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
