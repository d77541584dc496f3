/*
 * Tests how the manager turns a path into a tree node, through the static T and through
 * PathToTreeNode. T creates what is missing, while PathToTreeNode creates only when told to. Nodes
 * that were found are kept in Cache under the path joined with dots. The tests check that the ways
 * of writing a path agree, that failed lookups leave no trace, and that T needs a manager in the
 * current scene.
 */
using Archipel.Platform.Headless;
using Archipel.Presentation;

namespace Archipel.Tests.Presentation;

public sealed class LiveBindingManagerTests : SceneTest
{
    // Field initialisers run before the base class builds the scene.
    private readonly LiveBindingManager manager;

    public LiveBindingManagerTests() => manager = new LiveBindingManager();

    [Fact]
    public void EveryFormOfTReachesTheSameNode()
    {
        Assert.Same(manager.Root, LiveBindingManager.T());
        Assert.Same(manager.Root, LiveBindingManager.T([]));
        Assert.Same(LiveBindingManager.T("Settings"), LiveBindingManager.T(["Settings"]));
        Assert.Same(LiveBindingManager.T("Sound", "Music"), LiveBindingManager.T(["Sound", "Music"]));
        Assert.Same(LiveBindingManager.T("Sound", "Music"), manager.Root.T("Sound", "Music"));
        // Continuing from an inner node must end at the same node as giving the full path at once.
        Assert.Same(LiveBindingManager.T(["Islands", "Current", "IdleShipCount"]), LiveBindingManager.T("Islands", "Current").T("IdleShipCount"));
    }

    [Fact]
    public void TheCacheIsFilledOnFirstLookupUnderTheJoinedPath()
    {
        var music = LiveBindingManager.T("Sound", "Music");
        var idle = LiveBindingManager.T(["Islands", "Current", "IdleShipCount"]);
        var sound = LiveBindingManager.T("Sound");

        Assert.Same(music, manager.Cache["Sound.Music"]);
        Assert.Same(idle, manager.Cache["Islands.Current.IdleShipCount"]);
        Assert.Same(sound, manager.Cache["Sound"]);
        // Creation is off here, so the lookup can only return the node that T made above.
        Assert.Same(music, manager.PathToTreeNode(false, ["Sound", "Music"]));
    }

    [Fact]
    public void AMissWithoutCreationIsNotCachedSoALaterLookupStillCreates()
    {
        Assert.Null(manager.PathToTreeNode("Tutorial"));
        Assert.Null(manager.PathToTreeNode("Tutorial", "Step"));
        Assert.Null(manager.PathToTreeNode(false, ["Tutorial", "Step", "Text"]));
        // A remembered miss would make the creating lookup below return null, so neither the cache
        // nor the tree may change.
        Assert.Empty(manager.Cache);
        Assert.Empty(manager.Root.Children);

        var text = manager.PathToTreeNode(true, ["Tutorial", "Step", "Text"]);
        Assert.NotNull(text);
        // Creating Text also created Step on the way, so the lookup that gave null before now
        // finds it.
        Assert.Same(text, manager.PathToTreeNode("Tutorial", "Step")!.T("Text"));
    }

    [Fact]
    public void AnEmptyIdentifierIsAChildOfTheRootNotTheRoot()
    {
        // A widget with no identifier registers at [""].
        var unnamed = LiveBindingManager.T([""]);

        // An empty string is a segment like others, whereas an empty array has no segments and
        // means the root.
        Assert.NotSame(manager.Root, unnamed);
        Assert.Same(unnamed, LiveBindingManager.T(""));
        Assert.Same(manager.Root, LiveBindingManager.T([]));
        Assert.Same(manager.Root, manager.PathToTreeNode(false, []));
    }

    [Fact]
    public void DeregisteringOnAPathNeverUsedCreatesNothing()
    {
        // Covers the int, string, float, sprite and children forms. A widget may deregister
        // without having registered, and looking for its handler must not build the path.
        manager.DeregisterLiveBinding(["Prompt", "Text"], (OnLiveBindingHandler<string?>)(_ => { }));
        manager.DeregisterLiveBinding(["Prompt"], (OnLiveBindingHandler<int>)(_ => { }));
        manager.DeregisterLiveBindingFloat(["Prompt"], _ => { });
        manager.DeregisterLiveBindingSprite(["Prompt"], _ => { });
        manager.DeregisterLiveBinding(["Prompt"], (IReadOnlyList<LiveBindingEventTreeNode> _) => { });

        Assert.Empty(manager.Root.Children);
        Assert.Empty(manager.Cache);
    }

    [Fact]
    public void TWithoutAManagerFailsClearly()
    {
        // The manager made in the constructor belongs to the earlier scene. With a new scene in
        // place T finds none, and must say so by name.
        using var other = new Archipel.Platform.Scene(HeadlessPlatform.Create());
        var error = Assert.Throws<InvalidOperationException>(() => LiveBindingManager.T("Game"));
        Assert.Contains("LiveBindingManager", error.Message, StringComparison.Ordinal);
    }
}
