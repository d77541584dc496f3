/*
 * Checks how names are built from paired prefix and suffix word lists, and which language's lists
 * are used. Tests that depend on a language create a TranslationContent first, then a
 * TranslationManager, and only then ask for a name. Other tests read lists from folders, either
 * written on the spot or shipped with the build, and check which lists are loaded and which
 * problems are reported.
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
        // Lists pair by index and words within a list are split at line breaks. "North" may take
        // "ham" or "wick" but not " Rock", whose leading space is kept and gives "Little Rock".
        var generator = new NameGenerator("en", ["North\nSouth", "Little"], ["ham\nwick", " Rock"]);
        // One draw shows one combination, so many are taken to catch a suffix from the wrong list.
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
        // French is an available language but gets no generator below, which is why its row
        // expects the English "New".
        using var content = new TranslationContent(
            languages: "{\"AvailableLanguages\":[\"en\",\"de\",\"fr\"],\"Tables\":[\"Strings\"]}",
            strings: "key,en,de,fr\n",
            storedLanguage: language);
        // The instance is discarded because the name generator is handed no language. Constructing
        // the manager makes the stored language current, so it has to follow the content and
        // precede the name.
        _ = new TranslationManager();
        var names = new LocalizedNameGenerator(
        [
            new NameGenerator("en", ["New"], ["port"]),
            new NameGenerator("de", ["Neu"], ["hafen"]),
        ]);

        Assert.StartsWith(expectedPrefix, names.GenerateName(), StringComparison.Ordinal);
    }

    /// <summary>
    /// Each row ends with the name expected for number 3: the bare number without a key, or the
    /// key's text with {0} filled in. A list holding just a line break counts as having no words.
    /// </summary>
    public static TheoryData<string, NameGenerator[], string?, string> WithoutAWord => new()
    {
        { "no lists at all", [], null, "3" },
        { "English lists without words", [new NameGenerator("en", ["\n"], [""])], null, "3" },
        { "a numbered name in words", [], "Islands/NumberedName", "Island 3" },
    };

    [Theory]
    [MemberData(nameof(WithoutAWord))]
    public void WithoutAWordTheNameIsNumberedAndAWarningSaysWhichLanguage(string situation, NameGenerator[] generators, string? key, string expected)
    {
        using var content = new TranslationContent(strings: "key,en,de\nIslands/NumberedName,Island {0},Insel {0}\n", storedLanguage: "en");
        _ = new TranslationManager();

        Assert.Equal(expected, new LocalizedNameGenerator(generators, key).GenerateName(3));
        Assert.True(content.Warnings.Any(warning => warning.StartsWith("Missing asset for language en", StringComparison.Ordinal)), situation);
    }

    [Fact]
    public void ALanguageWhoseListsGiveNoWordFallsBackToEnglish()
    {
        using var content = new TranslationContent(storedLanguage: "de");
        _ = new TranslationManager();
        var names = new LocalizedNameGenerator([new NameGenerator("de", [""], [""]), new NameGenerator("en", ["New"], ["port"])]);

        Assert.Equal("Newport", names.GenerateName());
    }

    [Fact]
    public void APrefixFileWithoutItsSuffixFileIsLeftOutWithAWarningAndNamedAsAProblem()
    {
        var folder = Path.Combine(Platform.DataFolder, "names");
        Directory.CreateDirectory(Path.Combine(folder, "en"));
        File.WriteAllText(Path.Combine(folder, "en", "prefixes-1.txt"), "Mist\n");
        File.WriteAllText(Path.Combine(folder, "en", "suffixes-1.txt"), "moor\n");
        File.WriteAllText(Path.Combine(folder, "en", "prefixes-2.txt"), "Storm\n");

        // With pair 2 incomplete, pair 1 leaves a single possible name, so an exact comparison
        // works.
        Assert.Equal("Mistmoor", LocalizedNameGenerator.Load(folder).GenerateName());
        Assert.Contains(Warnings, warning => warning.Contains("suffixes-2.txt", StringComparison.Ordinal));
        Assert.Equal([Path.Combine("en", "prefixes-2.txt") + " has no suffixes-2.txt beside it."], LocalizedNameGenerator.Problems(folder));
    }

    [Theory]
    [InlineData("islands")]
    [InlineData("routes")]
    [InlineData("ships")]
    public void TheShippedListsNameEveryKindInEveryLanguage(string kind)
    {
        var names = LocalizedNameGenerator.Load(Path.Combine(AppContext.BaseDirectory, "content", "names", kind));
        Assert.Equal(["de", "en"], names.localizedNameGenerators.Select(g => g.languageCode));
        // Each language's generator is called directly, since going through the localized one
        // could hide an empty list behind the English fallback.
        Assert.All(names.localizedNameGenerators, g => Assert.NotEqual(string.Empty, g.GenerateName()));
    }
}
