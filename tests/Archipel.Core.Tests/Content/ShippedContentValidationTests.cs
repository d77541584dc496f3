/*
 * Runs the content validator over the content folder beside the test binaries and compares its
 * faults with the list of known gaps in both directions, so that neither an unlisted fault nor a
 * listed gap without a fault passes.
 */
using Archipel.Content;

namespace Archipel.Tests.Content;

public sealed class ShippedContentValidationTests
{
    private static readonly string ContentFolder = Path.Combine(AppContext.BaseDirectory, "content");

    [Fact]
    public void TheShippedContentHasNoFaultBeyondItsKnownGaps()
    {
        var gaps = ContentKnownGaps.Load(ContentFolder);
        var report = ContentValidator.Check(ContentFolder);
        var faults = report.Faults;

        Assert.True(report.Loaded);
        Assert.Empty(faults.Where(f => !gaps.IsKnown(f)).Select(f => f.ToString()));

        // A gap the content has closed must leave the list, or it would hide the fault coming back.
        var closed = gaps.Keys.Except(faults.Select(f => f.Key)).ToList();
        Assert.Empty(closed);
    }

    [Fact]
    public void KnownGapsSkipCommentsAndBlankLines()
    {
        // The sample mixes both line endings and pads one line, so the parser has to trim before
        // the keys can match.
        var gaps = ContentKnownGaps.Parse("# about\n\nunproducible: Brick\r\n  loop: Wood  \n");

        Assert.Equal(["loop: Wood", "unproducible: Brick"], gaps.Keys.Order(StringComparer.Ordinal));
        Assert.True(gaps.IsKnown(new ContentFault("f", "$", "unproducible", "Brick", "")));
        Assert.False(gaps.IsKnown(new ContentFault("f", "$", "unproducible", "Tool", "")));
    }
}
