/*
 * Pins down how a CountDictionary treats missing keys: reading one gives zero and stores nothing,
 * and the two ways of decrementing differ in whether an exhausted key stays.
 */
using Archipel.Foundation;

namespace Archipel.Tests.Foundation;

public sealed class CountDictionaryTests
{
    [Fact]
    public void AMissingKeyReadsZeroWithoutBeingAdded()
    {
        var counts = new CountDictionary<string>();
        Assert.Equal(0, counts["house"]);
        Assert.False(counts.ContainsKey("house"));

        counts.Inc("house");
        counts.Inc("house", 4);
        counts["well"] = -2;
        Assert.Equal(5, counts["house"]);
        Assert.Equal(-2, counts["well"]);
    }

    [Theory]
    [InlineData(3, 3, true, 0)]
    [InlineData(3, 5, true, -2)]
    [InlineData(3, 1, true, 2)]
    public void DecKeepsTheKey(int start, int step, bool present, int expected)
    {
        var counts = new CountDictionary<string> { ["k"] = start };
        counts.Dec("k", step);
        Assert.Equal(present, counts.ContainsKey("k"));
        Assert.Equal(expected, counts["k"]);
    }

    /// <summary>
    /// A count that would reach zero or below takes its key with it, so 3 less 5 reads 0 through
    /// the missing-key rule, where Dec would leave -2.
    /// </summary>
    [Theory]
    [InlineData(3, 3, false, 0)]
    [InlineData(3, 5, false, 0)]
    [InlineData(3, 1, true, 2)]
    public void DecDeleteRemovesTheKeyWhenTheStepReachesTheCount(int start, int step, bool present, int expected)
    {
        var counts = new CountDictionary<string> { ["k"] = start };
        counts.DecDelete("k", step);
        Assert.Equal(present, counts.ContainsKey("k"));
        Assert.Equal(expected, counts["k"]);
    }

    /// <summary>
    /// An absent key stays absent rather than being stored at -1.
    /// </summary>
    [Fact]
    public void DecrementingAnAbsentKeyDoesNothing()
    {
        var counts = new CountDictionary<string>();
        counts.Dec("k");
        counts.DecDelete("k");
        Assert.False(counts.ContainsKey("k"));
    }
}
