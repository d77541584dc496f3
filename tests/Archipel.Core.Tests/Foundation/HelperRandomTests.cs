/*
 * Checks the random helpers against the scene's shared generator. A second SeededRandom with the
 * seed 12345 replays the draws a helper should make, so comparing results or states shows how many
 * draws were taken and in which order. This holds as long as the shared generator starts from that
 * same seed and nothing draws from it before the helper does.
 */
using Archipel.Foundation;
using Archipel.Platform;

namespace Archipel.Tests.Foundation;

public sealed class HelperRandomTests : SceneTest
{
    private SeededRandom Shared => Platform.Random;

    [Fact]
    public void RandomFromSeedRepeatsAndLeavesTheSharedSequenceUndisturbed()
    {
        var twin = new SeededRandom(12345);

        var first = Helper.RandomFromSeed(42);
        var second = Helper.RandomFromSeed(42);

        Assert.Equal(first, second);
        Assert.NotEqual(first, Helper.RandomFromSeed(43));
        // Had RandomFromSeed drawn from the shared generator or reseeded it, the next shared value
        // would differ from the twin's first.
        Assert.Equal(twin.Value(), Shared.Value());
        Assert.Equal(twin.State, Shared.State);
    }

    [Fact]
    public void ShuffleIsReproducibleForAGivenState()
    {
        var state = Shared.State;
        List<int> a = [.. Enumerable.Range(0, 10)];
        a.Shuffle();
        var after = Shared.State;

        // Rewinding to the saved state must replay the same permutation and end in the same state.
        Shared.State = state;
        List<int> b = [.. Enumerable.Range(0, 10)];
        b.Shuffle();

        Assert.Equal(a, b);
        Assert.Equal(after, Shared.State);
        Assert.Equal(Enumerable.Range(0, 10), a.Order());

        // Pinned: stored island states must keep producing the same islands.
        Assert.Equal([2, 0, 5, 4, 9, 3, 1, 7, 8, 6], a);
    }

    [Fact]
    public void ShuffleDrawsOncePerStepCountingDown()
    {
        var twin = new SeededRandom(12345);
        List<string> list = ["a", "b", "c", "d"];
        list.Shuffle();

        // Three draws, in [0, 4), [0, 3) and [0, 2).
        _ = twin.Range(0, 4);
        _ = twin.Range(0, 3);
        _ = twin.Range(0, 2);
        Assert.Equal(twin.State, Shared.State);
    }

    [Fact]
    public void PicksFromEmptyListsYieldTheEmptyValueWithoutDrawing()
    {
        var state = Shared.State;
        List<string> empty = [];

        Assert.Null(empty.Random());
        Assert.Null(empty.RandomRemove());
        Assert.False(empty.TryRandomRemove(out _));
        empty.Shuffle();

        // An unchanged state shows that no draw was spent, so an empty list does not shift later
        // results.
        Assert.Equal(state, Shared.State);
    }

    [Fact]
    public void RandomRemoveTakesTheDrawnElementOut()
    {
        var twin = new SeededRandom(12345);
        List<string> list = ["a", "b", "c", "d", "e"];
        var expected = list[twin.Range(0, 5)];

        Assert.True(list.TryRandomRemove(out var taken));

        Assert.Equal(expected, taken);
        Assert.DoesNotContain(taken, list);
        Assert.Equal(4, list.Count);
    }

    [Fact]
    public void RandomStringJoinsALineOfEachDroppingEmptyLines()
    {
        var twin = new SeededRandom(12345);
        string[] prefixes = ["North", "South"];
        string[] suffixes = ["haven", "reach", "wick"];
        // Operands are evaluated left to right, so the prefix is drawn before the suffix. The
        // ranges 2 and 3 count the lines left once empty ones are dropped.
        var expected = prefixes[twin.Range(0, 2)] + suffixes[twin.Range(0, 3)];

        Assert.Equal(expected, Helper.RandomString("North\r\n\r\nSouth\n", "haven\rreach\n\rwick"));
    }

    [Fact]
    public void RandomVectorScalesXThenY()
    {
        var twin = new SeededRandom(12345);
        var expected = new WorldPoint(2f * twin.Value(), 3f * twin.Value());
        Assert.Equal(expected, new WorldPoint(2f, 3f).Random());
    }

    [Fact]
    public void RandomUidIsLowerCaseHexInGroups()
    {
        // The fixed 4 and the digit from 89ab are the version and variant marks of a random UUID.
        var uid = Helper.RandomUID();
        Assert.Matches("^[0-9a-f]{8}-[0-9a-f]{4}-4[0-9a-f]{3}-[89ab][0-9a-f]{3}-[0-9a-f]{12}$", uid);
        Assert.NotEqual(uid, Helper.RandomUID());
    }
}
