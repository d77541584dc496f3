/*
 * Tests how a node's listeners are called when they are added, removed, republish or throw while a
 * value is going out. Listeners are registered with the manager on the shared Coins path and
 * values are published on the node found there. Recorders or plain lists note what arrives, in
 * order. Exceptions do not reach the publisher; they end up in Errors, once for each failing
 * listener.
 */
using Archipel.Presentation;

namespace Archipel.Tests.Presentation;

/// <summary>How listeners are held and called: order, removal, changes during a call, failures.</summary>
public sealed class LiveBindingListenersTests : SceneTest
{
    private static readonly string[] Coins = ["GlobalStorage", "Coins"];

    // Field initialisers run before the base class builds the scene.
    private readonly LiveBindingManager manager;

    public LiveBindingListenersTests() => manager = new LiveBindingManager();

    [Fact]
    public void ListenersAreCalledInSubscriptionOrderAndRemovedOneRegistrationAtATime()
    {
        var calls = new List<string>();
        var a = new Recorder("a", calls);
        var b = new Recorder("b", calls);
        manager.RegisterLiveBinding(Coins, a.OnInt);
        manager.RegisterLiveBinding(Coins, b.OnInt);
        // Registering the same method again counts as a second registration, so a is called both
        // before and after b.
        manager.RegisterLiveBinding(Coins, a.OnInt);
        var node = LiveBindingManager.T(Coins);

        node.UpdateInt(1);
        // Each a.OnInt makes a new delegate, but delegates with the same target and method are
        // equal, so the registration is found. The later of a's two entries goes: value 2 reaches
        // a before b.
        manager.DeregisterLiveBinding(Coins, a.OnInt);
        node.UpdateInt(2);
        manager.DeregisterLiveBinding(Coins, a.OnInt);
        // No entry of a is left by now, and removing it once more changes nothing.
        manager.DeregisterLiveBinding(Coins, a.OnInt);
        node.UpdateInt(3);

        Assert.Equal(["a1", "b1", "a1", "a2", "b2", "b3"], calls);
        Assert.Equal(1, node.IntEvent.Count);
        Assert.True(node.IntEvent.Contains(b.OnInt));
    }

    [Fact]
    public void AListenerAddedDuringAPublicationHearsTheNewValueOnce()
    {
        var late = new List<int>();
        var added = false;
        manager.RegisterLiveBinding(Coins, (int _) =>
        {
            if (!added)
            {
                // Set before registering so that a further call of this listener cannot add a
                // second one.
                added = true;
                manager.RegisterLiveBinding(Coins, (OnLiveBindingHandler<int>)late.Add);
            }
        });

        LiveBindingManager.T(Coins).UpdateInt(9);

        // The newcomer could get 9 both on registering and from the publication still under way;
        // it must hear it just once.
        Assert.Equal([9], late);
    }

    [Fact]
    public void AListenerRemovedDuringAPublicationIsNotCalledAnyMore()
    {
        var calls = new List<string>();
        var second = new Recorder("second", calls);
        // Runs first because it was registered first, and removes the second listener before its
        // turn for the value 4.
        manager.RegisterLiveBinding(Coins, (int _) => manager.DeregisterLiveBinding(Coins, second.OnInt));
        manager.RegisterLiveBinding(Coins, second.OnInt);

        LiveBindingManager.T(Coins).UpdateInt(4);

        Assert.Empty(calls);
    }

    [Fact]
    public void AListenerThatRepublishesLeavesEveryListenerWithTheNewestValue()
    {
        var node = LiveBindingManager.T(Coins);
        var last = new List<int>();
        manager.RegisterLiveBinding(Coins, (int v) =>
        {
            if (v < 0)
            {
                node.UpdateInt(0);
            }
        });
        manager.RegisterLiveBinding(Coins, (OnLiveBindingHandler<int>)last.Add);

        // The first listener answers -5 by publishing 0, which reaches the second listener at
        // once. When the outer publication resumes, the outdated -5 must not follow, so last holds
        // 0 alone.
        node.UpdateInt(-5);

        Assert.Equal(0, node.LastIntValue);
        Assert.Equal([0], last);
    }

    [Fact]
    public void AThrowingListenerIsReportedOnceAndTheOthersStillHearEveryValue()
    {
        var after = new List<string?>();
        manager.RegisterLiveBinding(Coins, (string? _) => throw new InvalidOperationException("broken label"));
        manager.RegisterLiveBinding(Coins, (OnLiveBindingHandler<string?>)after.Add);
        var node = LiveBindingManager.T(Coins);

        node.UpdateString("10");
        node.UpdateString("20");

        Assert.Equal(["10", "20"], after);
        Assert.Equal("20", node.LastStringValue);
        // The listener throws for "10" and again for "20", but only the first failure is reported,
        // with the node's path and the exception's message.
        var report = Assert.Single(Errors);
        Assert.Contains("GlobalStorage.Coins", report, StringComparison.Ordinal);
        Assert.Contains("broken label", report, StringComparison.Ordinal);
    }

    [Fact]
    public void EachThrowingListenerIsReportedTheFirstTimeItThrowsIncludingOnRegistration()
    {
        // Stores a value before anyone listens, so each registration below calls its listener at
        // once.
        var node = LiveBindingManager.T(Coins).UpdateBool(true);
        var armed = false;
        manager.RegisterLiveBinding(Coins, (bool _) => throw new InvalidOperationException("first"));
        manager.RegisterLiveBinding(Coins, (bool _) =>
        {
            if (armed)
            {
                throw new InvalidOperationException("second");
            }
        });
        // Only the first listener has thrown so far, during its registration; the second was
        // called too but is not armed yet.
        Assert.Single(Errors);

        armed = true;
        node.UpdateBool(false);
        node.UpdateBool(true);

        // Both listeners throw for false and for true. The first was reported at registration, so
        // only the second's first failure is added, making two.
        Assert.Equal(2, Errors.Count());
        Assert.Contains(Errors, e => e.Contains("second", StringComparison.Ordinal));
    }

    [Fact]
    public void AThrowingChildrenListenerDoesNotStopTheTreeFromGrowing()
    {
        manager.RegisterLiveBinding(["ShipList"], (IReadOnlyList<LiveBindingEventTreeNode> _) => throw new InvalidOperationException("list"));

        // The children listener already threw on registering and throws again as items are added,
        // yet both items are created and a single error is reported.
        LiveBindingManager.T("ShipList").UpdateProceduralList(2, (item, i) => item.UpdateInt(i, "Id"));

        Assert.Equal(2, LiveBindingManager.T("ShipList").Children.Count);
        Assert.Single(Errors);
    }

    /// <summary>
    /// Notes its name with each value in a list shared between recorders, so the order of calls
    /// across listeners becomes visible.
    /// </summary>
    private sealed class Recorder(string name, List<string> calls)
    {
        public void OnInt(int value) => calls.Add(name + value);
    }
}
