/*
 * Checks how names are put together from prefix and suffix lists, how the list for the current
 * language is chosen and how lists are loaded from a folder. A NameGenerator holds the lists of
 * one language, and LocalizedNameGenerator picks among several of them, falling back to English.
 * The language comes from the translation manager, so a test that needs a particular one must
 * create that manager before asking for a name.
 */
using Archipel.Archipelago;
using Archipel.Presentation;
using Archipel.Tests.Presentation;

namespace Archipel.Tests.Archipelago;

public sealed class NameGeneratorTests : SceneTest
{
    [Fact]
    public void ASuffixComesFromTheListPairedWithThePrefix()
    {
        // Each entry is a group with one choice per line, and groups pair by position: North may
        // take ham or wick but not Rock. The space in front of Rock belongs to the suffix and must
        // be kept.
        var generator = new NameGenerator("en", ["North\nSouth", "Little"], ["ham\nwick", " Rock"]);
        // Repeated because each name is a random draw, and a wrong pairing might not show in a
        // single one.
        for (var i = 0; i < 50; i++)
        {
            var name = generator.GenerateName();
            Assert.True(
                name is "Northham" or "Northwick" or "Southham" or "Southwick" or "Little Rock",
                name);
        }
    }

    [Theory]
    [InlineData("de", "Neu")]
    [InlineData("fr", "New")]
    public void TheCurrentLanguagesListsAreUsedElseEnglish(string language, string expectedPrefix)
    {
        using var content = new TranslationContent(
            languages: "{\"AvailableLanguages\":[\"en\",\"de\",\"fr\"],\"Tables\":[\"Strings\"]}",
            strings: "key,en,de,fr\n",
            storedLanguage: language);
        // Created after the content it reads. The names below are not handed this instance, so
        // creating it is what makes the stored language count.
        _ = new TranslationManager();
        var names = new LocalizedNameGenerator(
        [
            new NameGenerator("en", ["New"], ["port"]),
            new NameGenerator("de", ["Neu"], ["hafen"]),
        ]);

        Assert.StartsWith(expectedPrefix, names.GenerateName(), StringComparison.Ordinal);
    }

    [Fact]
    public void WithoutListsTheNameIsEmptyAndAWarningSaysWhichLanguage()
    {
        Assert.Equal(string.Empty, new LocalizedNameGenerator([]).GenerateName());
        Assert.Contains("Missing asset for language en", Warnings);
    }

    [Fact]
    public void APrefixFileWithoutItsSuffixFileIsAnAuthoringError()
    {
        var folder = Path.Combine(Platform.DataFolder, "names");
        Directory.CreateDirectory(Path.Combine(folder, "en"));
        // Only the prefix half of the pair is written, and the error has to name the suffix file
        // that is absent.
        File.WriteAllText(Path.Combine(folder, "en", "prefixes-1.txt"), "Mist\n");

        var error = Assert.Throws<InvalidDataException>(() => LocalizedNameGenerator.Load(folder));
        Assert.Contains("suffixes-1.txt", error.Message, StringComparison.Ordinal);
    }

    [Theory]
    [InlineData("islands")]
    [InlineData("routes")]
    [InlineData("ships")]
    public void TheShippedListsNameEveryKindInEveryLanguage(string kind)
    {
        var names = LocalizedNameGenerator.Load(Path.Combine(AppContext.BaseDirectory, "content", "names", kind));
        Assert.Equal(["de", "en"], names.localizedNameGenerators.Select(g => g.languageCode));
        Assert.All(names.localizedNameGenerators, g => Assert.NotEqual(string.Empty, g.GenerateName()));
    }
}
