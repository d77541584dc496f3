/*
 * Checks the object tree itself: lookup by name and path, component searches, moving between
 * parents and the list of roots, sibling order, and destruction. The registry of the scene holds
 * the objects without a parent, so reparenting must keep that list and the children lists in step.
 * A small Mark component serves as something to find and counts how often it was disabled.
 */
using Archipel.Platform;

namespace Archipel.Tests.Platform;

public sealed class SceneObjectTests : SceneTest
{
    [Fact]
    public void FindChildFindAndFullPathFollowNames()
    {
        var root = new SceneObject("Root");
        var panel = new SceneObject("Panel", root);
        var button = new SceneObject("Button", panel);
        var hidden = new SceneObject("Hidden", panel);
        hidden.SetActive(false);

        Assert.Same(panel, root.FindChild("Panel"));
        // FindChild looks at direct children only; Find walks a path one name at a time and, as
        // the next lines show, also finds inactive objects.
        Assert.Null(root.FindChild("Button"));
        Assert.Same(button, root.Find("Panel/Button"));
        Assert.Same(hidden, root.Find("Panel/Hidden"));
        Assert.Null(root.Find("Panel/Missing"));
        // An empty step in a path matches nothing and is not skipped, and an empty path does not
        // mean the object itself.
        Assert.Null(root.Find("Panel//Button"));
        Assert.Null(root.Find(""));
        Assert.Equal("Root/Panel/Button", button.FullPath);
    }

    [Fact]
    public void ComponentLookupsSearchInOrderAndSkipInactiveUnlessAsked()
    {
        var root = new SceneObject("Root");
        var off = new SceneObject("Off", root);
        var on = new SceneObject("On", root);
        off.SetActive(false);
        var hiddenMark = off.AddComponent<Mark>();
        var visibleMark = on.AddComponent<Mark>();
        var second = on.AddComponent<Mark>();
        var leaf = new SceneObject("Leaf", on);

        // "Off" comes first among the children, so its mark would win if inactive objects were not
        // passed over.
        Assert.Same(visibleMark, root.GetComponentInChildren<Mark>());
        Assert.Same(hiddenMark, root.GetComponentInChildren<Mark>(includeInactive: true));
        Assert.Equal([visibleMark, second], on.GetComponents<Mark>());
        Assert.Same(visibleMark, leaf.GetComponentInParent<Mark>());
        Assert.Null(root.GetComponent<Mark>());
    }

    [Fact]
    public void ReparentingMovesBetweenRootsAndChildrenAndRefusesCycles()
    {
        var registry = SceneObjectRegistry.Of(Scene);
        var a = new SceneObject("A");
        var b = new SceneObject("B");
        Assert.Equal([a, b], registry.Roots);

        b.SetParent(a);
        Assert.Equal([a], registry.Roots);
        Assert.Same(a, b.Parent);
        // A is the parent of B here, so this move would close a loop; an object as its own parent
        // is the shortest such loop.
        Assert.Throws<InvalidOperationException>(() => a.SetParent(b));
        Assert.Throws<InvalidOperationException>(() => a.SetParent(a));

        b.SetParent(null);
        // Without a parent the object becomes a root again and is added at the end of the list.
        Assert.Equal([a, b], registry.Roots);
        Assert.Empty(a.Children);
    }

    [Fact]
    public void ReparentingUnderAnInactiveParentDisables()
    {
        var off = new SceneObject("Off");
        off.SetActive(false);
        var moving = new SceneObject("Moving");
        var mark = moving.AddComponent<Mark>();

        moving.SetParent(off);
        Assert.False(moving.ActiveInHierarchy);
        // The object's own switch was not touched, so the single OnDisable comes from the new
        // parent being inactive.
        Assert.Equal(1, mark.Disables);
    }

    [Fact]
    public void SiblingIndexReordersChildren()
    {
        var root = new SceneObject("Root");
        var a = new SceneObject("A", root);
        var b = new SceneObject("B", root);
        var c = new SceneObject("C", root);

        c.SetSiblingIndex(0);
        Assert.Equal([c, a, b], root.Children);
        // An index past the end is cut to the last place: 99 becomes 2 among three children, and
        // the others move up.
        c.SetSiblingIndex(99);
        Assert.Equal([a, b, c], root.Children);
        Assert.Equal(2, c.SiblingIndex);
    }

    [Fact]
    public void AComponentCannotBeAttachedTwice()
    {
        var mark = new Mark();
        new SceneObject("A").AddComponent(mark);
        // The first object still owns the component, so a second owner is refused.
        Assert.Throws<InvalidOperationException>(() => new SceneObject("B").AddComponent(mark));
    }

    [Fact]
    public void DestroyAllDestroysEveryRoot()
    {
        var registry = SceneObjectRegistry.Of(Scene);
        var a = new SceneObject("A");
        var b = new SceneObject("B");
        registry.DestroyAll();
        Assert.True(a.IsDestroyed && b.IsDestroyed);
        Assert.Empty(registry.Roots);
    }

    private sealed class Mark : Component
    {
        public int Disables;

        protected override void OnDisable() => Disables++;
    }
}
