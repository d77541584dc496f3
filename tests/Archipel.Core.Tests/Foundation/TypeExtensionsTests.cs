/*
 * Checks the collection, enum, dictionary, colour and vector helpers on small inputs whose results
 * can be worked out by hand. Each test builds its own data, so the tests share no state and can
 * run in any order. The Tier enum feeds the enum helpers and the Item record feeds SmallestF. Many
 * rows sit on an edge, such as an empty list, an index just outside it or a factor beyond 1,
 * because callers depend on what the helpers do there.
 */
using Archipel.Foundation;

namespace Archipel.Tests.Foundation;

public sealed class TypeExtensionsTests
{
    // Declared out of order and with a negative value: the helpers must still go by numeric value.
    public enum Tier
    {
        Second = 2,
        Below = -1,
        First = 0,
        Third = 3,
    }

    [Fact]
    public void EnumerationHelpersGoInAscendingNumericOrder()
    {
        // Enum.GetValues sorts by unsigned magnitude and would put Below (-1) last, so this fails
        // if the signed ordering is lost.
        Assert.Equal([Tier.Below, Tier.First, Tier.Second, Tier.Third], Helper.EnumToArray<Tier>());
        Assert.Equal(4, Helper.EnumCount<Tier>());
        Assert.Equal(2, Helper.EnumCount<Tier>(t => (int)t > 0));

        var visited = new List<Tier>();
        Helper.EnumForEach<Tier>(visited.Add);
        Assert.Equal(Helper.EnumToArray<Tier>(), visited);
    }

    /// <summary>
    /// Both step to the neighbouring defined value, not to the number one away: First (0) goes to
    /// Second (2) although 1 is undefined. At either end the value returns itself instead of
    /// wrapping.
    /// </summary>
    [Theory]
    [InlineData(Tier.Below, Tier.First, Tier.Below)]
    [InlineData(Tier.First, Tier.Second, Tier.Below)]
    [InlineData(Tier.Third, Tier.Third, Tier.Second)]
    public void NextAndPrevStopAtTheEnds(Tier value, Tier next, Tier prev)
    {
        Assert.Equal(next, value.Next());
        Assert.Equal(prev, value.Prev());
    }

    [Theory]
    [InlineData("second", Tier.Second)]
    [InlineData("THIRD", Tier.Third)]
    [InlineData("Below", Tier.Below)]
    public void ParseEnumIgnoresCase(string text, Tier expected) => Assert.Equal(expected, Helper.ParseEnum<Tier>(text));

    /// <summary>
    /// Enum.Parse would accept "2" and "First, Second", so the helper has to be stricter than the
    /// framework's own parser.
    /// </summary>
    [Theory]
    [InlineData("Fourth")]
    [InlineData("2")]
    [InlineData("First, Second")]
    [InlineData("")]
    public void ParseEnumRejectsAnythingButAName(string text) =>
        Assert.Throws<ArgumentException>(() => Helper.ParseEnum<Tier>(text));

    private sealed record Item(string Name, int Key, float FloatKey, bool Usable = true);

    [Fact]
    public void SmallestFKeepsTheEarlierOnTiesAndHonoursTheFilter()
    {
        // Item b holds the smallest key but is not usable, and c and d tie at 3. With the filter
        // on, c must win because it comes first.
        List<Item> items = [new("a", 5, 5f), new("b", 2, 2f, Usable: false), new("c", 3, 3f), new("d", 3, 3f)];

        Assert.Equal("b", items.SmallestF(i => i.Key)?.Name);
        Assert.Equal("c", items.SmallestF(i => i.Key, i => i.Usable)?.Name);
        Assert.Equal("c", items.SmallestF(i => i.FloatKey, i => i.Usable)?.Name);
        Assert.Null(items.SmallestF(i => i.Key, _ => false));
    }

    /// <summary>
    /// A key equal to its type's MaxValue is not taken as smaller than anything, so even a lone
    /// item gives null, just as when the filter rejects everything.
    /// </summary>
    [Fact]
    public void SmallestFNeverChoosesTheLargestKey()
    {
        List<Item> items = [new("a", int.MaxValue, float.MaxValue)];
        Assert.Null(items.SmallestF(i => i.Key));
        Assert.Null(items.SmallestF(i => i.FloatKey));
    }

    [Fact]
    public void PopTakesFromEitherEndAndYieldsDefaultWhenEmpty()
    {
        List<int> list = [1, 2, 3];
        Assert.Equal(1, list.Pop());
        Assert.Equal(3, list.PopLast());
        Assert.Equal([2], list);
        list.Clear();
        // An empty list gives 0 here, which a caller cannot tell from a stored 0.
        Assert.Equal(0, list.Pop());
        Assert.Equal(0, list.PopLast());
    }

    /// <summary>
    /// Index 3 is one past the end of a three-element list. An index out of range leaves the list
    /// untouched and does not throw.
    /// </summary>
    [Theory]
    [InlineData(0, 2, new[] { 3, 2, 1 })]
    [InlineData(0, 3, new[] { 1, 2, 3 })]
    [InlineData(-1, 1, new[] { 1, 2, 3 })]
    public void SwapOnlyWithinTheList(int i, int j, int[] expected)
    {
        List<int> list = [1, 2, 3];
        list.Swap(i, j);
        Assert.Equal(expected, list);
    }

    [Fact]
    public void GroupsKeepItemOrderAndToDictionaryLetsTheLaterWin()
    {
        string[] words = ["apple", "bean", "avocado", "beet", "corn"];

        var groups = words.Groups(w => w[0]);
        Assert.Equal(["apple", "avocado"], groups['a']);
        Assert.Equal(["bean", "beet"], groups['b']);

        var filtered = words.FilteredGroups(w => w[0], w => w.Length == 4);
        Assert.Equal(["bean", "beet"], filtered['b']);
        Assert.Equal(["corn"], filtered['c']);
        // A group that the filter empties gets no key at all, so looking up 'a' directly would
        // throw.
        Assert.False(filtered.ContainsKey('a'));

        // LINQ's usual ToDictionary throws on a repeated key, but here "avocado" replaces "apple"
        // under 'a'.
        var map = words.ToDictionary(w => w[0], w => w);
        Assert.Equal("avocado", map['a']);
        Assert.Equal("beet", map['b']);
    }

    [Fact]
    public void MapLookupsFallBackToTheGivenDefault()
    {
        var map = new Dictionary<string, int> { ["a"] = 1 };
        Assert.Equal(1, map.TryGetValue("a", -1));
        Assert.Equal(-1, map.TryGetValue("b", -1));
        Assert.Equal(-1, map.GetValueOrDefault("b", -1));
    }

    /// <summary>
    /// Channels are clamped to 0..1, scaled by 255 and rounded to nearest: 0.0625 gives 15.94, so
    /// 16 or 10 in hex, and 0.75 gives 191.25, so 191 or BF. The alpha of 0.3 does not appear in
    /// the text.
    /// </summary>
    [Theory]
    [InlineData(1f, 0f, 0.5f, "#FF0080")]
    [InlineData(2f, -1f, 0f, "#FF0000")]
    [InlineData(0.0625f, 0.75f, 1f, "#10BFFF")]
    public void ToHexClampsAndScalesEachChannel(float r, float g, float b, string expected) =>
        Assert.Equal(expected, new Colour(r, g, b, 0.3f).ToHex());

    [Fact]
    public void ListLoopsVisitEveryElementInOrder()
    {
        List<int> list = [0, 3, 0, 5];
        Assert.Equal(2, list.CountF(v => v > 0));
        Assert.Equal(8, list.SumF(v => v));
        Assert.True(list.AnyF(v => v == 5));
        Assert.False(list.AllF(v => v > 0));
        Assert.Equal(5, list.LastF(v => v > 0));
        Assert.True(list.AnyNotDefault());

        var seen = new List<(int, int)>();
        list.ForEach((v, i) => seen.Add((v, i)));
        Assert.Equal([(0, 0), (3, 1), (0, 2), (5, 3)], seen);

        list.ForEachReplace(v => v * 2);
        Assert.Equal([0, 6, 0, 10], list);

        list.Fill(0);
        Assert.False(list.AnyNotDefault());
    }

    [Fact]
    public void VectorMaths()
    {
        var a = new WorldPoint(1f, 2f);
        var b = new WorldPoint(4f, 6f);

        Assert.Equal(5f, a.Distance(b));
        Assert.Equal(3f, a.MinAxisDistance(b));
        // The optional point scales each axis before the smaller is taken: the gaps 3 and 4 become
        // 3 and 2, so the answer is 2.
        Assert.Equal(2f, a.MinAxisDistance(b, new WorldPoint(1f, 0.5f)));
        Assert.Equal(new WorldPoint(2f, -1f), a.PerpendicularClockwise());
        Assert.Equal(new WorldPoint(-2f, 1f), a.PerpendicularCounterClockwise());
        // The factor is clamped to 0..1, so 3 lands on b and -1 on a, with no extrapolation.
        Assert.Equal(b, a.Lerp(b, 3f));
        Assert.Equal(a, a.Lerp(b, -1f));
        Assert.Equal(new WorldPoint(2.5f, 4f), a.Lerp(b, 0.5f));
        // The minimum is taken per axis, so the result (1, -2) equals neither input.
        Assert.Equal(new GridCoordinate(1, -2), new GridCoordinate(1, 5).Min(new GridCoordinate(3, -2)));
    }

    [Fact]
    public void RectangleCentresAndPadding()
    {
        var rect = new WorldRect(0f, 0f, 10f, 4f);
        Assert.Equal(new WorldPoint(5f, 4f), rect.TopCenter());
        Assert.Equal(new WorldPoint(5f, 0f), rect.BottomCenter());

        // Padding order is top, right, bottom, left.
        Assert.Equal(new WorldRect(4f, 1f, 5f, 1f), rect.Shrink(2f, 1f, 1f, 4f));
        // Left 6 and right 5 exceed the width of 10, so the width stops at 0 instead of becoming
        // -1, while x still moves by the full left padding.
        Assert.Equal(new WorldRect(6f, 0f, 0f, 0f), rect.Shrink(5f, 5f, 0f, 6f));
    }
}
