using Archipel.Platform;

namespace Archipel.Presentation;

/// <summary>An authored text available in several languages (name lists, long texts).</summary>
public sealed class LocalizedTextAsset
{
    public List<LocalizationTextAssetMapping> localizedAssets = [];

    /// <summary>The text of the current language, or "" with a warning when it has none.</summary>
    public string text()
    {
        // A scene without the language tables (the tool, a rule's test) speaks the default language.
        var language = TranslationManager.Instance?.CurrentLanguage ?? TranslationManager.DefaultLanguage;
        foreach (var mapping in localizedAssets)
        {
            if (mapping.languageCode == language)
            {
                return mapping.textAsset;
            }
        }

        Log.Warning("Missing asset for language " + language);
        return string.Empty;
    }
}
