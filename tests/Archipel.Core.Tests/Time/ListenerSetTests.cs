/*
 * Records which listeners run, and in what order, when a ListenerSet is raised, by having each one
 * append to a list. The tests cover a listener that joins twice, mass removal, and a listener that
 * throws or adds another during a round.
 */
using Archipel.Time;

namespace Archipel.Tests.Time;

public sealed class ListenerSetTests : SceneTest
{
    [Fact]
    public void ListenersHearInJoiningOrderAndLeavingRemovesTheLatestJoining()
    {
        var heard = new List<string>();
        Action a = () => heard.Add("a");
        Action b = () => heard.Add("b");
        var set = new ListenerSet();
        set.Add(a);
        set.Add(b);
        set.Add(a);

        // Two joinings of a are in the set here. Dropping the later one leaves a, b; dropping the
        // first would give b, a.
        set.Remove(a);
        set.Raise("test");

        Assert.Equal(["a", "b"], heard);
    }

    [Fact]
    public void ManyLeavingKeepsTheOrderOfThoseWhoStay()
    {
        var heard = new List<int>();
        var listeners = Enumerable.Range(0, 500).Select(i => (Action)(() => heard.Add(i))).ToList();
        var set = new ListenerSet();
        listeners.ForEach(set.Add);

        // Enough leave that the set compacts itself on the way.
        for (var i = 0; i < 500; i++)
        {
            // Those with i = 3, 13, ... 493 stay, which makes the 50 values expected below.
            if (i % 10 != 3)
            {
                set.Remove(listeners[i]);
            }
        }

        set.Raise("test");

        Assert.Equal(Enumerable.Range(0, 50).Select(i => (i * 10) + 3), heard);
        Assert.Equal(50, set.Count);
    }

    [Fact]
    public void AThrowingListenerIsReportedAndTheRoundGoesOnWithThoseWhoJoinedBeforeIt()
    {
        var heard = new List<string>();
        var set = new ListenerSet();
        Action late = () => heard.Add("late");
        set.Add(() => throw new InvalidOperationException("broken"));
        set.Add(() =>
        {
            heard.Add("second");
            set.Add(late);
        });

        set.Raise("GameTimeManager.OnOfflineFinished");

        Assert.Equal(["second"], heard);
        Assert.Contains(Errors, e => e.Contains("GameTimeManager.OnOfflineFinished", StringComparison.Ordinal));
        set.Raise("again");
        // The second round adds late again, yet it is heard once, because that new joining waits
        // for the next round.
        Assert.Equal(["second", "second", "late"], heard);
    }
}
