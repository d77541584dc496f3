/*
 * Checks that a localized text asset returns the text stored for the translation manager's current
 * language, and an empty string with a warning if there is none. Each test sets up
 * TranslationContent and a TranslationManager before asking for the text.
 */
using Archipel.Presentation;

namespace Archipel.Tests.Presentation;

public sealed class LocalizedTextAssetTests
{
    private static LocalizedTextAsset Names() => new()
    {
        localizedAssets =
        [
            new() { languageCode = "de", textAsset = "Nord\nSüd" },
            new() { languageCode = "en", textAsset = "North\nSouth" },
        ],
    };

    [Fact]
    public void GivesTheTextOfTheCurrentLanguage()
    {
        using var content = new TranslationContent();
        var manager = new TranslationManager();
        var names = Names();

        // No language has been chosen yet, so this also shows that English is current at the
        // start.
        Assert.Equal("North\nSouth", names.text());
        manager.SetCurrentLanguage("de");
        Assert.Equal("Nord\nSüd", names.text());
    }

    [Fact]
    public void WarnsAndGivesNothingWithoutATextForTheLanguage()
    {
        using var content = new TranslationContent();
        var manager = new TranslationManager();
        manager.SetCurrentLanguage("de");
        var names = new LocalizedTextAsset { localizedAssets = [new() { languageCode = "en", textAsset = "North" }] };

        // The English text is present but is not used as a fallback for German.
        Assert.Equal(string.Empty, names.text());
        Assert.Equal(["Missing asset for language de"], content.Warnings);
    }
}
