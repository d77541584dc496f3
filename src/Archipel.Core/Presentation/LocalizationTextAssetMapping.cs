namespace Archipel.Presentation;

/// <summary>One authored text and the language it is written in.</summary>
public sealed class LocalizationTextAssetMapping
{
    public string textAsset = string.Empty;

    public string languageCode = string.Empty;
}
