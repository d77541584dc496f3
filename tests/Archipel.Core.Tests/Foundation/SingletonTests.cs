/*
 * Covers the life cycle of singletons and the scenes that own them. Creating a singleton registers
 * it with the current scene, where Instance looks it up; a nested scene hides the outer one until
 * it is disposed. Disposing a scene destroys its managers, the newest first.
 */
using Archipel.Foundation;
using Archipel.Platform;
using Archipel.Platform.Headless;

namespace Archipel.Tests.Foundation;

public sealed class SingletonTests : SceneTest
{
    [Fact]
    public void InstanceIsTheLatestCreatedAndASecondCreationIsLogged()
    {
        Assert.Null(Probe.Instance);
        var first = new Probe();
        Assert.Same(first, Probe.Instance);

        var second = new Probe();
        Assert.Same(second, Probe.Instance);
        Assert.Contains("Singleton Probe already created!", Errors);
    }

    [Fact]
    public void DestroyingAStaleInstanceKeepsTheLiveOne()
    {
        var stale = new Probe();
        var live = new Probe();
        // Destroying an instance that has been replaced must not clear the registration of its
        // successor.
        stale.Destroy();
        Assert.Same(live, Probe.Instance);
    }

    [Fact]
    public void OnceTheRegisteredInstanceIsDestroyedInstanceStaysNull()
    {
        var probe = new Probe();
        probe.Destroy();
        Assert.Null(Probe.Instance);
        // Destruction is final for the scene: a later instance can be constructed, but Instance
        // does not pick it up.
        _ = new Probe();
        Assert.Null(Probe.Instance);
    }

    [Fact]
    public void EachSceneHasItsOwnInstancesAndDisposingRestoresThePrevious()
    {
        var outer = new Probe();
        using (new Scene(HeadlessPlatform.Create()))
        {
            Assert.Null(Probe.Instance);
            var inner = new Probe();
            Assert.Same(inner, Probe.Instance);
        }

        Assert.Same(Scene, Scene.Current);
        Assert.Same(outer, Probe.Instance);
    }

    [Fact]
    public void SceneDestroysManagersInReverseCreationOrder()
    {
        var order = new List<string>();
        var scene = new Scene(HeadlessPlatform.Create());
        _ = new Recorder("a", order);
        _ = new Recorder("b", order);
        scene.Dispose();
        // Reverse order lets a manager still use those created before it while it is being
        // destroyed.
        Assert.Equal(["b", "a"], order);
    }

    private sealed class Probe : Singleton<Probe>;

    private sealed class Recorder(string name, List<string> order) : Manager
    {
        protected override void OnDestroy() => order.Add(name);
    }
}
