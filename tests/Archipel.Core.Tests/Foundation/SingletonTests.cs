/*
 * Checks how managers register with a scene and how the scene drives their lives. A manager takes
 * no scene argument: it joins whichever scene is current when it is constructed, so the order of
 * constructor calls is part of each test. Probe exercises the per-scene Instance, while Starter
 * and Recorder append to a shared list that shows the order of starts, updates and destruction.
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

        // The newer instance takes over although the first still exists; the clash is only logged
        // as an error and does not throw.
        var second = new Probe();
        Assert.Same(second, Probe.Instance);
        Assert.Contains("Singleton Probe already created!", Errors);
    }

    [Fact]
    public void DestroyingAStaleInstanceKeepsTheLiveOne()
    {
        var stale = new Probe();
        var live = new Probe();
        stale.Destroy();
        Assert.Same(live, Probe.Instance);
    }

    /// <summary>
    /// Once the registered instance is gone, the scene hands out no replacement: a Probe created
    /// later is not registered, so code that looks up Instance during teardown keeps getting null.
    /// </summary>
    [Fact]
    public void OnceTheRegisteredInstanceIsDestroyedInstanceStaysNull()
    {
        var probe = new Probe();
        probe.Destroy();
        Assert.Null(Probe.Instance);
        _ = new Probe();
        Assert.Null(Probe.Instance);
    }

    [Fact]
    public void EachSceneHasItsOwnInstancesAndDisposingRestoresThePrevious()
    {
        var outer = new Probe();
        // Constructing a scene makes it the current one, and leaving the using block brings back
        // the scene that was current before, together with its instances.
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
        // Both recorders join the scene created on the next line, since it is current by then.
        // Reverse order lets a later manager still use the earlier ones while it is destroyed.
        var order = new List<string>();
        var scene = new Scene(HeadlessPlatform.Create());
        _ = new Recorder("a", order);
        _ = new Recorder("b", order);
        scene.Dispose();
        Assert.Equal(["b", "a"], order);
    }

    [Fact]
    public void AManagerMadeIntoAStartedSceneStartsAfterItsConstructorBeforeTheNextFrame()
    {
        var order = new List<string>();
        _ = new Starter("early", order);
        Scene.Start();
        Assert.Equal(["start early"], order);

        var late = new Starter("late", order);
        var dropped = new Starter("dropped", order);
        // Destroyed while its start is still pending, so it must never start or update.
        dropped.Destroy();
        Assert.Equal(["start early"], order);

        // Update first runs the pending starts and then updates the managers in creation order,
        // which is why "start late" comes before "update early".
        Scene.Update(0.1f);
        Assert.Equal(["start early", "start late", "update early", "update late"], order);
        Assert.Equal(1, late.Starts);
        Assert.Equal(0, dropped.Starts);
    }

    [Fact]
    public void AManagerMadeByAnotherStartStartsInTheSamePass()
    {
        var order = new List<string>();
        // The child is created inside the parent's Start, while the scene is walking its managers.
        // It must start without waiting for an Update, so the pass has to cope with a list that
        // grows.
        _ = new Starter("parent", order, () => new Starter("child", order));
        Scene.Start();
        Assert.Equal(["start parent", "start child"], order);
    }

    private sealed class Probe : Singleton<Probe>;

    // Its name is set after the base constructor has run, so a start from there would see none.
    private sealed class Starter : Manager
    {
        private readonly string name;
        private readonly List<string> order;
        private readonly Func<Manager>? onStart;

        public Starter(string name, List<string> order, Func<Manager>? onStart = null)
        {
            this.name = name;
            this.order = order;
            this.onStart = onStart;
        }

        public int Starts { get; private set; }

        public override void Update(float deltaTime) => order.Add("update " + name);

        /// <summary>
        /// Records itself before running the callback, so a manager created there appears after its
        /// parent in the list.
        /// </summary>
        protected override void Start()
        {
            Starts++;
            order.Add("start " + (name ?? "before its constructor"));
            onStart?.Invoke();
        }
    }

    private sealed class Recorder(string name, List<string> order) : Manager
    {
        protected override void OnDestroy() => order.Add(name);
    }
}
