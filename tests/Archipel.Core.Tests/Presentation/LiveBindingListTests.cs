/*
 * Tests how lists are published into the tree: item i lives in the child named i, and the bool
 * value on that child says whether the item is shown. Publish offers the same names through each
 * of the forms listed in Forms, so a single test can hold them all to the same result. The other
 * tests use procedural lists, empty lists and ClearList to check what is created, announced or
 * merely hidden. Items are not removed when a list shrinks, and several tests rely on reading
 * their old values.
 */
using Archipel.Presentation;

namespace Archipel.Tests.Presentation;

/// <summary>List publishing on <see cref="LiveBindingEventTreeNode"/>: items by index, visibility flags, growth.</summary>
public sealed class LiveBindingListTests : SceneTest
{
    // Field initialisers run before the base class builds the scene.
    private readonly LiveBindingManager manager;

    public LiveBindingListTests() => manager = new LiveBindingManager();

    /// <summary>
    /// Each name must match a case in Publish, whose default case throws for an unknown one.
    /// </summary>
    public static TheoryData<string> Forms =>
    [
        "objects", "objects as sequence", "array of objects", "callback", "indexed callback", "sequence callback",
        "array callback", "callback without path", "sequence callback without path", "procedural",
    ];

    [Theory]
    [MemberData(nameof(Forms))]
    public void EveryFormShowsItsItemsByIndexAndHidesTheRest(string form)
    {
        var parent = LiveBindingManager.T("Ship");
        Publish(form, parent, ["Wood", "Fish", "Tools"]);
        // The shorter list rewrites item 0 and turns off the flags of 1 and 2. Their names are
        // left alone, which is why Fish and Tools are still expected below.
        Publish(form, parent, ["Stone"]);

        var list = parent.T("Cargo");
        Assert.Equal(["0", "1", "2"], list.Children.Select(n => n.Identifier));
        Assert.Equal([true, false, false], list.Children.Select(n => n.LastBoolValue!.Value));
        Assert.Equal(["Stone", "Fish", "Tools"], list.Children.Select(n => n.T("Name").LastStringValue));
    }

    [Fact]
    public void ShrinkingAListOnlyFlipsFlagsAndGrowingAnnouncesEachNewItem()
    {
        var counts = new List<int>();
        manager.RegisterLiveBinding(["Routes", "List"], (IReadOnlyList<LiveBindingEventTreeNode> items) => counts.Add(items.Count));
        var routes = LiveBindingManager.T("Routes");

        routes.UpdateProceduralList(3, (item, i) => item.UpdateInt(i * 10, "Id"), "List");
        routes.UpdateProceduralList(1, (item, i) => item.UpdateInt(i * 10, "Id"), "List");
        // The 0 comes from registering on the empty list, then each of the three new items is
        // announced singly. Shrinking to one adds no entry, because no child is created or
        // removed.
        Assert.Equal([0, 1, 2, 3], counts);

        var flags = new List<bool>();
        // Item 2 was hidden by the shrink, so the listener hears false as soon as it registers,
        // then true when the list grows to 5.
        manager.RegisterLiveBinding(["Routes", "List", "2"], (OnLiveBindingHandler<bool>)flags.Add);
        routes.UpdateProceduralList(5, (item, i) => item.UpdateInt(i * 10, "Id"), "List");

        Assert.Equal([0, 1, 2, 3, 4, 5], counts);
        Assert.Equal([false, true], flags);
        // The callback gets the item's index, so growing rewrites the items that already existed
        // and fills the new ones: index 4 gives 40.
        Assert.Equal([0, 10, 20, 30, 40], routes.T("List").Children.Select(n => n.T("Id").LastIntValue!.Value));
    }

    [Fact]
    public void AnEmptyListOnAFreshPathCreatesOnlyTheListNode()
    {
        var parentHeard = 0;
        manager.RegisterLiveBinding(["Garrison"], (IReadOnlyList<LiveBindingEventTreeNode> _) => parentHeard++);

        LiveBindingManager.T("Garrison").UpdateList(Array.Empty<Item>(), "Units");

        var units = LiveBindingManager.T("Garrison").ResolvePath("Units");
        Assert.NotNull(units);
        Assert.Empty(units.Children);
        // One call comes from registering on Garrison and one from the creation of Units;
        // publishing no items adds none.
        Assert.Equal(2, parentHeard);
    }

    /// <summary>
    /// A negative count acts like zero: it hides the items without running the callback.
    /// </summary>
    [Theory]
    [InlineData(0)]
    [InlineData(-1)]
    public void ProceduralListWithNoItemsHidesAllExistingOnes(int count)
    {
        var node = LiveBindingManager.T("Battle", "Rounds");
        // Four items are shown first, so there is something to hide. The callback does nothing, as
        // the flag is set by the list call itself.
        node.UpdateProceduralList(4, (_, _) => { });
        var called = false;

        node.UpdateProceduralList(count, (_, _) => called = true);

        Assert.False(called);
        // The flag is nullable and Assert.False also fails on null, so each item must have been
        // given an explicit false.
        Assert.All(node.Children, item => Assert.False(item.LastBoolValue));
    }

    [Fact]
    public void ClearListHidesEveryItemAndAHiddenItemKeepsItsValues()
    {
        var shipyard = LiveBindingManager.T("Shipyard");
        shipyard.UpdateList(new[] { new Item("Sloop"), new Item("Brig") }, "Queue");
        Assert.Same(shipyard, shipyard.ClearList("Queue"));

        var queue = shipyard.T("Queue");
        Assert.All(queue.Children, item => Assert.False(item.LastBoolValue));
        // Hiding touches only the flag: the second item's name can still be read.
        Assert.Equal("Brig", queue.T("1", "Name").LastStringValue);

        shipyard.ClearList("Never");
        // Clearing a list that was never filled gives it no items, so there is no hidden child
        // either.
        Assert.Empty(shipyard.T("Never").Children);
    }

    [Fact]
    public void ItemsPublishedOutOfOrderAreStillFoundByIndex()
    {
        var list = LiveBindingManager.T("Notifications", "Pending");
        // Creates item 1 ahead of item 0. Children keep the order of creation, so position in the
        // list and index now differ, and an update that went by position would write 0 into item
        // 1.
        list.T("1");
        list.UpdateProceduralList(2, (item, i) => item.UpdateInt(i, "Index"));

        Assert.Equal(["1", "0"], list.Children.Select(n => n.Identifier));
        Assert.Equal(0, list.T("0", "Index").LastIntValue);
        Assert.Equal(1, list.T("1", "Index").LastIntValue);
    }

    /// <summary>
    /// Publishes names as the list Cargo under parent, in the given form. The forms without a
    /// callback rely on Item publishing itself, the others on Fill or on an inline lambda, and all
    /// of them write the string Name so that the results can be compared.
    /// </summary>
    private static void Publish(string form, LiveBindingEventTreeNode parent, string[] names)
    {
        var items = names.Select(n => new Item(n)).ToArray();
        void Fill(LiveBindingEventTreeNode node, Item item) => node.UpdateString(item.Name, "Name");
        switch (form)
        {
            case "objects":
                parent.UpdateList(items.ToList(), "Cargo");
                break;
            case "objects as sequence":
                parent.UpdateList(Lazily(items), "Cargo");
                break;
            case "array of objects":
                parent.UpdateArray(items, "Cargo");
                break;
            case "callback":
                parent.UpdateList(items.ToList(), Fill, "Cargo");
                break;
            case "indexed callback":
                // Takes the name by index and ignores the item, so a wrong index would show up as
                // a wrong name.
                parent.UpdateList(items.ToList(), (node, item, i) => node.UpdateString(names[i], "Name"), "Cargo");
                break;
            case "sequence callback":
                parent.UpdateList(Lazily(items), Fill, "Cargo");
                break;
            case "array callback":
                parent.UpdateArray(items, Fill, "Cargo");
                break;
            case "callback without path":
                // Resolves Cargo first and publishes on that node, where the other forms pass the
                // path along.
                parent.T("Cargo").UpdateList(items.ToList(), Fill);
                break;
            case "sequence callback without path":
                parent.T("Cargo").UpdateList(Lazily(items), Fill);
                break;
            case "procedural":
                // A procedural list gets only a count, so the callback fetches each name by index.
                parent.UpdateProceduralList(names.Length, (node, i) => node.UpdateString(names[i], "Name"), "Cargo");
                break;
            default:
                throw new ArgumentOutOfRangeException(nameof(form));
        }
    }

    // A sequence that is not a list, so the enumerating path is the one under test.
    private static IEnumerable<Item> Lazily(Item[] items)
    {
        foreach (var item in items)
        {
            yield return item;
        }
    }

    /// <summary>
    /// Writes the same child as Fill does, so forms with and without a callback give equal trees.
    /// </summary>
    private sealed record Item(string Name) : ILiveBindingObject
    {
        public void UpdateLiveBindings(LiveBindingEventTreeNode node) => node.UpdateString(Name, "Name");
    }
}
