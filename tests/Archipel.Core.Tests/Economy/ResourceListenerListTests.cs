/*
 * Checks which listeners hear a storage notice and in what order, both through
 * ResourceListenerList and through the OnSpecificStorageChanged event, which shares that order.
 * The tests join listeners that write an id or a name into a list, start a notice with Raise or
 * Transact, and compare the list with the expected sequence. A listener hears a good after calling
 * Watch for it, or without that when it joined with everyResource. Several tests run with a small
 * and a larger number of listeners because the list handles the two sizes differently.
 */
using Archipel.Economy;

namespace Archipel.Tests.Economy;

public sealed class ResourceListenerListTests : SceneTest
{
    private static readonly EnumResource[] Goods =
        [EnumResource.Wood, EnumResource.Fish, EnumResource.Plank, EnumResource.Wheat, EnumResource.Fireworks];

    // Random joinings, leavings and changes of interest, through both the scanned small list and
    // the indexed large one: every notice must reach exactly the listeners a delegate of all of
    // them, each checking its own interest, would have woken, in the same order.
    [Theory]
    [InlineData(3)]
    [InlineData(17)]
    [InlineData(2024)]
    public void ANoticeReachesTheInterestedListenersInJoiningOrder(int seed)
    {
        var random = new Random(seed);
        var list = new ResourceListenerList();
        var heard = new List<int>();
        // The plain model of the list, kept in joining order. A null Watched marks a listener of
        // every resource, whose hearing Watch and Unwatch must not change.
        var model = new List<(int Id, ResourceListener Listener, HashSet<EnumResource>? Watched)>();
        var next = 0;

        for (var step = 0; step < 600; step++)
        {
            var roll = random.Next(10);
            if (roll < 3 || model.Count == 0)
            {
                // The lambda captures this variable, which is new for each joining; capturing next
                // instead would make all listeners report the latest number.
                var id = next++;
                var every = random.Next(5) == 0;
                var listener = list.Join(_ => heard.Add(id), every);
                model.Add((id, listener, every ? null : []));
            }
            else if (roll < 5 && model.Count > 4)
            {
                // Leaving needs more than four members. With fewer, rolls 3 and 4 change an
                // interest instead, so the list can grow.
                var at = random.Next(model.Count);
                model[at].Listener.Leave();
                model.RemoveAt(at);
            }
            else
            {
                var (_, listener, watched) = model[random.Next(model.Count)];
                var resource = Goods[random.Next(Goods.Length)];
                if (random.Next(2) == 0)
                {
                    // Watching a good twice must count once, as it does in the model's HashSet, so
                    // that a single Unwatch ends it.
                    listener.Watch(resource);
                    watched?.Add(resource);
                }
                else
                {
                    listener.Unwatch(resource);
                    watched?.Remove(resource);
                }
            }

            // All five goods are raised after each step, so a wrong entry shows at the step that
            // caused it.
            foreach (var resource in Goods)
            {
                heard.Clear();
                list.Raise(resource, "test");
                // Removing from the model keeps the order of the rest, so filtering it gives the
                // ids in joining order.
                var expected = model.Where(m => m.Watched is null || m.Watched.Contains(resource)).Select(m => m.Id);
                Assert.Equal(expected, heard);
            }
        }
    }

    [Theory]
    [InlineData(2)]
    [InlineData(12)]
    public void AFailingListenerIsReportedAndTheOthersStillHearTheNotice(int listeners)
    {
        var list = new ResourceListenerList();
        var heard = new List<int>();
        for (var i = 0; i < listeners; i++)
        {
            var id = i;
            list.Join(_ => heard.Add(id)).Watch(EnumResource.Wood);
        }

        // Listener 0 leaves, so 1 to listeners - 1 remain, then the one that throws, then -1. With
        // 2 listeners that is 1, -1, and -1 is heard only if the exception does not end the round.
        list.Members[0].Leave();
        list.Join(_ => throw new InvalidOperationException("listener broke"), everyResource: true);
        list.Join(_ => heard.Add(-1)).Watch(EnumResource.Wood);

        list.Raise(EnumResource.Wood, "Storage change listener for");

        Assert.Equal([.. Enumerable.Range(1, listeners - 1), -1], heard);
        Assert.Contains(Errors, e => e.Contains("listener broke", StringComparison.Ordinal) && e.Contains("Wood", StringComparison.Ordinal));
    }

    [Fact]
    public void ANoticeGoesToTheListenersPresentWhenItStarted()
    {
        var list = new ResourceListenerList();
        var heard = new List<string>();
        ResourceListener? second = null;
        ResourceListener? late = null;
        var first = list.Join(_ =>
        {
            heard.Add("first");
            // This runs in both notices, the second time on a listener that has already left, so a
            // repeated Leave must do nothing.
            second!.Leave();
            late ??= list.Join(_ => heard.Add("late"), everyResource: true);
        }, everyResource: true);
        second = list.Join(_ => heard.Add("second"), everyResource: true);

        list.Raise(EnumResource.Fish, "test");
        list.Raise(EnumResource.Fish, "test");

        Assert.Equal(["first", "second", "first", "late"], heard);
        Assert.True(first.IsJoined);
    }

    // Joining fills spare room of the arrays a notice going round is reading; small lists are
    // scanned and large ones indexed, and neither may call the newcomer before the next notice.
    [Theory]
    [InlineData(1)]
    [InlineData(12)]
    public void AListenerJoiningDuringANoticeHearsFromTheNextOne(int listeners)
    {
        var list = new ResourceListenerList();
        var heard = new List<int>();
        var joined = 0;
        list.Join(_ =>
        {
            heard.Add(0);
            // The newcomer joins in the first notice only; otherwise the second notice would add
            // another and the final member count would be too high.
            if (joined++ == 0)
            {
                list.Join(_ => heard.Add(-1)).Watch(EnumResource.Wood);
            }
        }).Watch(EnumResource.Wood);
        for (var i = 1; i < listeners; i++)
        {
            var id = i;
            list.Join(_ => heard.Add(id)).Watch(EnumResource.Wood);
        }

        list.Raise(EnumResource.Wood, "test");
        Assert.Equal(Enumerable.Range(0, listeners), heard);

        heard.Clear();
        list.Raise(EnumResource.Wood, "test");
        Assert.Equal([.. Enumerable.Range(0, listeners), -1], heard);
        Assert.Equal(listeners + 1, list.Members.Count);
    }

    [Fact]
    public void UnsubscribingFromTheEventRemovesTheLatestEqualHandlerOnly()
    {
        var storage = new ResourceStorage();
        storage.InitResource(EnumResource.Wood, 10);
        var heard = new List<string>();
        Action<EnumResource> a = _ => heard.Add("a");
        Action<EnumResource> b = _ => heard.Add("b");
        storage.OnSpecificStorageChanged += a;
        storage.OnSpecificStorageChanged += b;
        storage.SpecificListeners.Join(_ => heard.Add("joined"), everyResource: true);
        // Handler a now stands before and after the others. Dropping the later one leaves a, b,
        // joined; dropping the earlier one would give b, joined, a.
        storage.OnSpecificStorageChanged += a;

        storage.OnSpecificStorageChanged -= a;
        storage.Transact(EnumResource.Wood, 1);

        Assert.Equal(["a", "b", "joined"], heard);
    }
}
