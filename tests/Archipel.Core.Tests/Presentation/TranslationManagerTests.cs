/*
 * Tests table loading, text lookup, plural and format filling, and the choice and switching of the
 * language. Tests that need files open a TranslationContent with their own table text, settings or
 * preferences and create the TranslationManager after it; the static Trans calls then answer
 * through that manager. A missing or broken text comes back as a readable marker, while unusable
 * files make the constructor throw, so the two kinds of error are checked differently.
 */
using Archipel.Presentation;

namespace Archipel.Tests.Presentation;

public sealed class TranslationManagerTests
{
    /// <summary>
    /// Cells that contain a comma are quoted, and the x cells only bring their rows to the three
    /// cells that the header demands. Plural/WrongIndex, Plural/Unclosed and Broken hold faulty
    /// placeholders for the error cases.
    /// </summary>
    private const string TABLE = """"
        key,en,de
        Time/DaysLeft,{0:p:one day|{} days} left,{0:p:ein Tag|{} Tage} übrig
        Ships/Both,"{0:p:one ship|{} ships}, {0:p:one crew|{} crews}",x
        Plural/WrongIndex,{1:p:one|{} many},x
        Plural/Unclosed,{0:p:one|{} many,x
        Greeting,"Hello, {0}!","Hallo, {0}!"
        Pair,{0} and {1:00},{0} und {1:00}
        Many,{0}{1}{2}{3},{3}{2}{1}{0}
        Broken,Value {1},Wert {1}
        Quote,"She said ""hi"" twice",Sie sagte zweimal „hi“
        """";

    /// <summary>
    /// In {0:p:A|B} the number 1 takes A and the other numbers tried take B, with {} replaced by
    /// the number: Time/DaysLeft gives "one day left" for 1 and "0 days left" for 0. The wrong
    /// index in Plural/WrongIndex still gives "one" for 1 and is reported for 2.
    /// </summary>
    [Theory]
    [InlineData("Time/DaysLeft", 1, "one day left")]
    [InlineData("Time/DaysLeft", 0, "0 days left")]
    [InlineData("Time/DaysLeft", 12, "12 days left")]
    [InlineData("Ships/Both", 1, "one ship, one crew")]
    [InlineData("Ships/Both", 3, "3 ships, 3 crews")]
    [InlineData("Plural/WrongIndex", 1, "one")]
    [InlineData("Plural/WrongIndex", 2, "Broken plural translation {Plural/WrongIndex} in table {Strings}")]
    [InlineData("Plural/Unclosed", 2, "Broken plural translation {Plural/Unclosed} in table {Strings}")]
    [InlineData("Missing", 2, "Broken plural translation {Missing} in table {Strings}")]
    public void TranslatePluralizeResolvesPluralGroups(string key, int number, string expected)
    {
        using var content = new TranslationContent(TABLE);
        var manager = new TranslationManager();
        Assert.Equal(expected, manager.TranslatePluralize("Strings", key, number));
        Assert.Equal(expected, Trans.TranslatePluralize("Strings", key, number));
    }

    [Fact]
    public void TranslateFormatFillsEachFormOrReportsABrokenFormat()
    {
        using var content = new TranslationContent(TABLE);
        _ = new TranslationManager();

        Assert.Equal("Hello, Ada!", Trans.TranslateFormat("Strings", "Greeting", "Ada"));
        Assert.Equal("a and 03", Trans.TranslateFormat("Strings", "Pair", "a", 3));
        Assert.Equal("abcd", Trans.TranslateFormat("Strings", "Many", "a", "b", "c", "d"));

        // Many needs indexes 0 to 3, so three arguments leave {3} unfilled; Broken asks for {1}
        // but gets one argument, index 0. A missing key is reported as a broken format too.
        Assert.Equal("Broken format translation {Many} in table {Strings}", Trans.TranslateFormat("Strings", "Many", "a", "b", "c"));
        Assert.Equal("Broken format translation {Broken} in table {Strings}", Trans.TranslateFormat("Strings", "Broken", 1));
        Assert.Equal("Broken format translation {Missing} in table {Strings}", Trans.TranslateFormat("Strings", "Missing", 1));
    }

    [Fact]
    public void TranslateShowsTheMissingMarkerForUnknownKeysAndTables()
    {
        using var content = new TranslationContent(TABLE);
        _ = new TranslationManager();

        Assert.Equal("She said \"hi\" twice", Trans.Translate("Strings", "Quote"));
        Assert.Equal("Missing translation {Nope} in table {Strings}", Trans.Translate("Strings", "Nope"));
        // Table Ships isn't among the loaded tables, and the marker names the table asked for.
        // Failed lookups leave the log without warnings.
        Assert.Equal("Missing translation {Quote} in table {Ships}", Trans.Translate("Ships", "Quote"));
        Assert.Empty(content.Warnings);
    }

    [Fact]
    public void WithoutAManagerEveryFormGivesTheMissingMarker()
    {
        // No manager is created here, so the static calls have nothing to ask. Format and plural
        // calls then give the Missing marker, whereas with a manager an unknown key gives a Broken
        // one.
        using var content = new TranslationContent(TABLE);
        const string marker = "Missing translation {Greeting} in table {Strings}";
        Assert.Equal(marker, Trans.Translate("Strings", "Greeting"));
        Assert.Equal(marker, Trans.TranslateFormat("Strings", "Greeting", 1));
        Assert.Equal(marker, Trans.TranslateFormat("Strings", "Greeting", 1, 2));
        Assert.Equal(marker, Trans.TranslateFormat("Strings", "Greeting", 1, 2, 3));
        Assert.Equal(marker, Trans.TranslateFormat("Strings", "Greeting", 1, 2, 3, 4));
        Assert.Equal(marker, Trans.TranslatePluralize("Strings", "Greeting", 1));
    }

    [Fact]
    public void InvalidRowsAreSkippedWithTheirRowNumberAndTheRestLoads()
    {
        // Row numbers count the header as 1: B has four cells and is row 3, C has two and is row
        // 4. The blank row is passed over silently, and the quoted comma keeps D at three cells.
        using var content = new TranslationContent("key,en,de\nA,a,A\nB,b,B,extra\nC,c\n\nD,\"d, d\",D\n");
        var manager = new TranslationManager();

        Assert.Equal(
            ["Skipping invalid line 3 in translation file Strings.", "Skipping invalid line 4 in translation file Strings."],
            content.Warnings);
        Assert.Equal("a", manager.Translate("Strings", "A"));
        Assert.Equal("d, d", manager.Translate("Strings", "D"));
        Assert.StartsWith("Missing translation", manager.Translate("Strings", "B"), StringComparison.Ordinal);
        Assert.StartsWith("Missing translation", manager.Translate("Strings", "C"), StringComparison.Ordinal);
    }

    [Fact]
    public void ADuplicateKeyKeepsTheFirstRowWithAWarning()
    {
        using var content = new TranslationContent("key,en,de\nA,first,erste\nA,second,zweite\n");
        var manager = new TranslationManager();

        Assert.Equal(["Duplicate key A in translation file Strings, keeping the first."], content.Warnings);
        Assert.Equal("first", manager.Translate("Strings", "A"));
        // The de text is checked as well, because the whole first row has to win, not just the
        // cell of the current language.
        manager.SetCurrentLanguage("de");
        Assert.Equal("erste", manager.Translate("Strings", "A"));
    }

    /// <summary>
    /// A stored language wins if it is available; otherwise the system language is tried, then en.
    /// With fr stored, a German system gives de, while a French one gives en because fr isn't in
    /// the list.
    /// </summary>
    [Theory]
    [InlineData(null, "English", "en")]
    [InlineData(null, "German", "de")]
    [InlineData(null, "Klingon", "en")]
    [InlineData("de", "English", "de")]
    [InlineData("en", "German", "en")]
    [InlineData("fr", "German", "de")]
    [InlineData("fr", "French", "en")]
    public void TheStartingLanguageIsTheStoredOneThenTheSystemOneThenEnglish(string? stored, string system, string expected)
    {
        using var content = new TranslationContent(systemLanguage: system, storedLanguage: stored);
        var manager = new TranslationManager();

        Assert.Equal(expected, manager.CurrentLanguage);
        Assert.Equal(expected, manager.AvailableLanguages[manager.CurrentTranslationIndex]);
    }

    [Fact]
    public void AnEnglishStartStoresNothing()
    {
        using var content = new TranslationContent();
        _ = new TranslationManager();
        // With no stored choice, a later start can still follow the system language.
        Assert.False(content.Preferences.HasKey("lang"));
    }

    [Fact]
    public void SwitchingLanguageAtRunTimeStoresItAndRaisesTheEventOnlyOnChange()
    {
        using var content = new TranslationContent(TABLE);
        var manager = new TranslationManager();
        var raised = new List<string>();
        // The listener translates while the event runs, so the recorded text proves that the new
        // language is already in force by then.
        manager.OnLanguageChanged += () => raised.Add(Trans.Translate("Strings", "Quote"));

        manager.SetCurrentLanguage("en");
        Assert.Empty(raised);

        manager.SetCurrentLanguage("de");
        Assert.Equal(["Sie sagte zweimal „hi“"], raised);
        Assert.Equal("de", content.Preferences.GetString("lang"));
        Assert.Equal("de", manager.CurrentLanguage);

        manager.SetCurrentLanguage("de");
        Assert.Single(raised);

        manager.SetCurrentLanguage("en");
        Assert.Equal(["Sie sagte zweimal „hi“", "She said \"hi\" twice"], raised);
    }

    [Fact]
    public void AnUnavailableLanguageIsRefusedWithAWarning()
    {
        using var content = new TranslationContent(TABLE);
        var manager = new TranslationManager();
        manager.SetCurrentLanguage("de");

        manager.SetCurrentLanguage("fr");

        Assert.Equal("de", manager.CurrentLanguage);
        // The refused code must not reach the preferences, or the next start would find a language
        // that isn't available.
        Assert.Equal("de", content.Preferences.GetString("lang"));
        Assert.Equal("Sie sagte zweimal „hi“", manager.Translate("Strings", "Quote"));
        Assert.Contains("Language fr is not available, keeping de.", content.Warnings);
    }

    [Fact]
    public void AFailingListenerIsReportedAndTheOthersStillHear()
    {
        using var content = new TranslationContent();
        var manager = new TranslationManager();
        var heard = 0;
        // The failing listener is registered first: a plain multicast call would stop at its
        // exception and never reach the counter.
        manager.OnLanguageChanged += () => throw new InvalidOperationException("label gone");
        manager.OnLanguageChanged += () => heard++;

        manager.SetCurrentLanguage("de");

        Assert.Equal(1, heard);
        Assert.Equal("de", manager.CurrentLanguage);
        Assert.Contains(content.Log.Messages(Archipel.Platform.LogLevel.Error), m => m.Contains("label gone", StringComparison.Ordinal));
    }

    /// <summary>
    /// Rows hold table text, settings text and the file name that the error must contain. The
    /// settings cases are a missing file, cut-off JSON, a list without en, a repeated language, an
    /// unknown property, no Tables and a table name with a path; the last two rows lack a listed
    /// CSV file.
    /// </summary>
    public static TheoryData<string?, string?, string> AuthoringErrors => new()
    {
        { "key,en,de\n", null, "languages.json" },
        { "key,en,de\n", "{\"AvailableLanguages\":[\"en\"", "languages.json" },
        { "key,en,de\n", "{\"AvailableLanguages\":[\"de\"],\"Tables\":[\"Strings\"]}", "languages.json" },
        { "key,en,de\n", "{\"AvailableLanguages\":[\"en\",\"en\"],\"Tables\":[\"Strings\"]}", "languages.json" },
        { "key,en,de\n", "{\"AvailableLanguages\":[\"en\"],\"Tables\":[\"Strings\"],\"Extra\":1}", "languages.json" },
        { "key,en,de\n", "{\"AvailableLanguages\":[\"en\"]}", "languages.json" },
        { "key,en,de\n", "{\"AvailableLanguages\":[\"en\"],\"Tables\":[\"../Strings\"]}", "languages.json" },
        { null, TranslationContent.LANGUAGES, "Strings.csv" },
        { "key,en,de\n", "{\"AvailableLanguages\":[\"en\"],\"Tables\":[\"Strings\",\"Ships\"]}", "Ships.csv" },
    };

    [Theory]
    [MemberData(nameof(AuthoringErrors))]
    public void ABrokenOrMissingFileStopsStartUpNamingTheFile(string? strings, string? languages, string file)
    {
        using var content = new TranslationContent(strings, languages);

        var error = Assert.Throws<InvalidDataException>(() => new TranslationManager());

        Assert.Contains(file, error.Message, StringComparison.Ordinal);
        // A failed constructor must leave nothing registered, neither the static Instance nor an
        // entry in the scene.
        Assert.Null(TranslationManager.Instance);
        Assert.Empty(content.Scene.Managers);
    }

    /// <summary>
    /// Names match by exact case, so German maps to de but german to nothing, and unknown names
    /// give no code instead of an exception.
    /// </summary>
    [Theory]
    [InlineData("German", "de")]
    [InlineData("Chinese", "zh-CN")]
    [InlineData("Chinese Simplified", "zh-hans")]
    [InlineData("Chinese Traditional", "zh-hant")]
    [InlineData("Serbo-Croatian", "hr")]
    [InlineData("Norwegian", "no")]
    [InlineData("Klingon", "")]
    [InlineData("", "")]
    [InlineData("german", "")]
    public void SystemLanguagesMapToCodes(string language, string code) =>
        Assert.Equal(code, TranslationManager.GetSystemLanguageCultureCode(language));
}
