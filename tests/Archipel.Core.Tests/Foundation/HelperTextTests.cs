/*
 * Checks the helpers that turn numbers and raw texts into what the player reads, and those that
 * split texts into chunks or CSV cells. Nearly all of them are called directly with a table of
 * inputs and expected results. Durations are the exception: they depend on a TranslationManager
 * created beforehand and on its current language.
 */
using System.Globalization;
using Archipel.Foundation;
using Archipel.Presentation;

namespace Archipel.Tests.Foundation;

public sealed class HelperTextTests : SceneTest
{
    /// <summary>
    /// Fractions round up, so 59.2 shows as a full minute, and negative values stop at 00:00. From
    /// 3600 on an hour part without a leading zero is added.
    /// </summary>
    [Theory]
    [InlineData(0, "00:00")]
    [InlineData(61, "01:01")]
    [InlineData(59.2, "01:00")]
    [InlineData(3600, "1:00:00")]
    [InlineData(3725, "1:02:05")]
    [InlineData(36000, "10:00:00")]
    [InlineData(-5, "00:00")]
    public void SecondsToTimeStringIsAClockCountdown(double seconds, string expected) =>
        Assert.Equal(expected, Helper.SecondsToTimeString(seconds));

    /// <summary>
    /// Fractions round up and parts that are zero are left out. Seconds are dropped from one hour
    /// on: 90061 is 86400 + 3600 + 60 + 1 and loses its last second, while 172920 is two days and
    /// 120 seconds and skips the hours.
    /// </summary>
    [Theory]
    [InlineData(0, "")]
    [InlineData(1, "1 second")]
    [InlineData(0.2, "1 second")]
    [InlineData(59.2, "1 minute")]
    [InlineData(125, "2 minutes, 5 seconds")]
    [InlineData(3600, "1 hour")]
    [InlineData(3601, "1 hour")]
    [InlineData(7260, "2 hours, 1 minute")]
    [InlineData(86400, "1 day")]
    [InlineData(90061, "1 day, 1 hour, 1 minute")]
    [InlineData(172920, "2 days, 2 minutes")]
    public void SecondsToHumanTimeStringSpellsOutTheParts(double seconds, string expected)
    {
        // Created only for the effect of its constructor, since Trans.Duration is not handed a
        // manager.
        _ = new TranslationManager();
        Assert.Equal(expected, Trans.Duration(seconds));
    }

    [Fact]
    public void SecondsToHumanTimeStringFollowsTheLanguage()
    {
        var manager = new TranslationManager();
        manager.SetCurrentLanguage("de");
        Assert.Equal("1 Tag, 3 Stunden", Trans.Duration(97200));
    }

    /// <summary>
    /// Below 10000 one decimal is rounded, so 9999 becomes 10k; from 10000 on whole thousands are
    /// cut off, so 12999 gives 12k. int.MinValue is included because its absolute value does not
    /// fit in an int.
    /// </summary>
    [Theory]
    [InlineData(999, "en-US", "999")]
    [InlineData(-999, "en-US", "-999")]
    [InlineData(1000, "en-US", "1k")]
    [InlineData(1500, "en-US", "1.5k")]
    [InlineData(1500, "de-DE", "1,5k")]
    [InlineData(-2500, "en-US", "-2.5k")]
    [InlineData(9999, "en-US", "10k")]
    [InlineData(10000, "en-US", "10k")]
    [InlineData(12999, "en-US", "12k")]
    [InlineData(int.MinValue, "en-US", "-2147483k")]
    public void IntToTextWithUnitsShortensLargeCounts(int amount, string culture, string expected)
    {
        var previous = CultureInfo.CurrentCulture;
        try
        {
            CultureInfo.CurrentCulture = CultureInfo.GetCultureInfo(culture);
            Assert.Equal(expected, Helper.IntToTextWithUnits(amount));
        }
        finally
        {
            // Restored even when the assertion fails, so that the culture does not carry over into
            // code that runs later.
            CultureInfo.CurrentCulture = previous;
        }
    }

    [Theory]
    [InlineData(0.999f, "99%")]
    [InlineData(1f, "100%")]
    [InlineData(-0.505f, "-50%")]
    [InlineData(0f, "0%")]
    public void PercentageTruncatesTowardZero(float value, string expected) =>
        Assert.Equal(expected, Helper.Percentage(value));

    [Theory]
    [InlineData(2, 3, "66%")]
    [InlineData(-2, 3, "-66%")]
    [InlineData(29, 100, "29%")] // 0.29f * 100 is 28.999998 in floats; the fraction stays exact
    [InlineData(3, 2, "150%")]
    public void PercentageOfAFractionIsExact(long numerator, long denominator, string expected) =>
        Assert.Equal(expected, Helper.Percentage(new Rational(numerator, denominator)));

    /// <summary>
    /// Only exactly 1 takes the singular, so -1 is plural. The text for none replaces the count at
    /// 0, and only if it is not empty.
    /// </summary>
    [Theory]
    [InlineData(1, "", "1 ship")]
    [InlineData(0, "", "0 ships")]
    [InlineData(0, "no ships", "no ships")]
    [InlineData(1, "no ships", "1 ship")]
    [InlineData(7, "no ships", "7 ships")]
    [InlineData(-1, "", "-1 ships")]
    public void Pluralize(int count, string empty, string expected) =>
        Assert.Equal(expected, Helper.Pluralize(count, "ship", "ships", empty));

    [Theory]
    [InlineData("", "")]
    [InlineData("deutsch", "Deutsch")]
    [InlineData("éspañol", "Éspañol")]
    [InlineData("A", "A")]
    public void CapitalizeFirstLetter(string text, string expected) =>
        Assert.Equal(expected, Helper.CapitalizeFirstLetter(text));

    /// <summary>
    /// The doubled backslashes put a literal backslash into the text. An escape is decoded only
    /// with four hex digits in lower case; with three digits or upper case it stays as written.
    /// </summary>
    [Theory]
    [InlineData("a\\nb", "a\nb")]
    [InlineData("a<br>b", "a\nb")]
    [InlineData("caf\\u00e9", "café")]
    [InlineData("caf\\u00E9", "caf\\u00E9")]
    [InlineData("\\u00e", "\\u00e")]
    [InlineData("plain", "plain")]
    public void ParseUnicodeCharsCleansTexts(string text, string expected) =>
        Assert.Equal(expected, Helper.ParseUnicodeChars(text));

    [Fact]
    public void ParseUnicodeCharsOfNoneIsNone() => Assert.Null(Helper.ParseUnicodeChars(null));

    [Theory]
    [InlineData("abcde", 2, new[] { "ab", "cd", "e" })]
    [InlineData("abcd", 2, new[] { "ab", "cd" })]
    [InlineData("abc", 10, new[] { "abc" })]
    public void ChunksSplitsIntoSuccessiveSubstrings(string text, int n, string[] expected) =>
        Assert.Equal(expected, Helper.Chunks(text, n));

    [Theory]
    [InlineData("", 2)]
    [InlineData(null, 2)]
    [InlineData("abc", 0)]
    [InlineData("abc", -1)]
    public void ChunksRaisesItsArgumentErrorWhenTheFirstChunkIsRequested(string? text, int n)
    {
        // This call must not throw, since it stands outside the assertion: the arguments are
        // checked only at the first MoveNext. Assert.Throws accepts the exact type alone, so a
        // null text must not raise the derived ArgumentNullException.
        var chunks = Helper.Chunks(text, n);
        using var enumerator = chunks.GetEnumerator();
        Assert.Throws<ArgumentException>(() => enumerator.MoveNext());
    }

    /// <summary>
    /// A text without any line break gives no rows. The pairs \r\n and \n\r each count as one
    /// break, as does a single \r, and a break at the end adds a row with one empty cell. Inside
    /// quotes a comma belongs to the cell and a doubled quote stands for one.
    /// </summary>
    public static TheoryData<string, string[][]> CsvCases => new()
    {
        { "key,en,de", [] },
        { "", [] },
        { "a,b\nc,d", [["a", "b"], ["c", "d"]] },
        { "a,b\r\nc,d\n\re\rf", [["a", "b"], ["c", "d"], ["e"], ["f"]] },
        { "a,b\n", [["a", "b"], [""]] },
        { "k,\"x, \"\"y\"\" z\",w\n", [["k", "x, \"y\" z", "w"], [""]] },
        { "k,\"ends \"\"q\"\"\"\n", [["k", "ends \"q"], [""]] },
        { "k,,\"\"\n", [["k", "", ""], [""]] },
    };

    [Theory]
    [MemberData(nameof(CsvCases))]
    public void ParseCsvSplitsRowsAndCells(string text, string[][] expected) =>
        Assert.Equal(expected, Helper.ParseCSV(text));
}
