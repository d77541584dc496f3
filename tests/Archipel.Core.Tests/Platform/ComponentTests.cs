/*
 * Pins down when components receive their lifecycle steps: on being added, on activation, per
 * frame and on destruction. Recorder components write each step into one shared journal, and a
 * test compares that journal with the exact sequence it expects. Frames are driven by hand,
 * through UpdateTree on one object or Update on the scene's registry. Most tests clear the journal
 * after the setup, so that only the steps of interest remain. Two further components throw or
 * destroy another one in the middle of a frame.
 */
using Archipel.Platform;

namespace Archipel.Tests.Platform;

public sealed class ComponentTests : SceneTest
{
    /// <summary>
    /// Shared by the recorders of a test, so the order of entries shows the order across components
    /// as well as within one.
    /// </summary>
    private readonly List<string> journal = [];

    [Fact]
    public void StepsRunInOrderAndStartWaitsForTheFirstFrame()
    {
        var obj = new SceneObject("Root");
        Track(obj, "a");
        // Awake and OnEnable have already run when AddComponent returns; Start is left for the
        // first frame, and the second frame does not repeat it.
        Assert.Equal(["a.Awake", "a.OnEnable"], journal);

        journal.Clear();
        obj.UpdateTree(0.1f);
        obj.UpdateTree(0.2f);
        Assert.Equal(["a.Start", "a.Update(0.1)", "a.Update(0.2)"], journal);
    }

    [Fact]
    public void EveryPendingStartOfAFrameRunsBeforeAnyUpdate()
    {
        var root = new SceneObject("Root");
        Track(root, "a");
        Track(new SceneObject("Child", root), "b");
        journal.Clear();

        // Updating through the registry handles the frame in two passes over the tree: b.Start
        // comes before a.Update although b sits on a child.
        SceneObjectRegistry.Of(Scene).Update(1f);
        Assert.Equal(["a.Start", "b.Start", "a.Update(1)", "b.Update(1)"], journal);
    }

    [Fact]
    public void AnInactiveObjectStartsOnlyOnTheFirstFrameAfterActivation()
    {
        var root = new SceneObject("Root");
        var child = new SceneObject("Child", root);
        child.SetActive(false);
        Track(child, "c");
        root.UpdateTree(1f);
        // Awake does not depend on being active, whereas OnEnable, Start and Update are held back.
        Assert.Equal(["c.Awake"], journal);

        journal.Clear();
        child.SetActive(true);
        Assert.Equal(["c.OnEnable"], journal);
        root.UpdateTree(1f);
        Assert.Equal(["c.OnEnable", "c.Start", "c.Update(1)"], journal);

        journal.Clear();
        child.SetActive(false);
        child.SetActive(true);
        root.UpdateTree(1f);
        // Start runs once in a component's life, so switching the object off and on again brings
        // OnEnable but no second Start.
        Assert.Equal(["c.OnDisable", "c.OnEnable", "c.Update(1)"], journal);
    }

    [Fact]
    public void DeactivatingAParentDisablesTheSubtreeButNotWhatWasAlreadyOff()
    {
        var root = new SceneObject("Root");
        var on = new SceneObject("On", root);
        var off = new SceneObject("Off", root);
        Track(on, "on");
        Track(off, "off");
        // Switched off before the journal is cleared, so its own OnDisable does not count as an
        // effect of the parent.
        off.SetActive(false);
        journal.Clear();

        root.SetActive(false);
        Assert.Equal(["on.OnDisable"], journal);
        Assert.False(on.ActiveInHierarchy);
        // ActiveSelf is the object's own switch and stays on; ActiveInHierarchy also depends on
        // the parents. This is why reactivating the root brings back "on" but not "off".
        Assert.True(on.ActiveSelf);

        journal.Clear();
        root.SetActive(true);
        Assert.Equal(["on.OnEnable"], journal);
        Assert.False(off.ActiveInHierarchy);
    }

    [Fact]
    public void DestroyingAnObjectDestroysItsWholeSubtreeAndDetachesIt()
    {
        var root = new SceneObject("Root");
        var panel = new SceneObject("Panel", root);
        var button = new SceneObject("Button", panel);
        var hidden = new SceneObject("Hidden", panel);
        Track(panel, "panel");
        Track(button, "button");
        Track(hidden, "hidden");
        hidden.SetActive(false);
        journal.Clear();

        panel.Destroy();
        // Each object is finished before its children, in child order. The hidden one gets no
        // OnDisable because it was disabled already.
        Assert.Equal(
            ["panel.OnDisable", "panel.OnDestroy", "button.OnDisable", "button.OnDestroy", "hidden.OnDestroy"],
            journal);
        Assert.Empty(root.Children);
        Assert.True(button.IsDestroyed);
        Assert.Throws<InvalidOperationException>(() => button.AddComponent<Recorder>());

        journal.Clear();
        // Destroying twice must do nothing, and the root no longer reaches the detached panel when
        // it updates.
        panel.Destroy();
        root.UpdateTree(1f);
        Assert.Empty(journal);
    }

    [Fact]
    public void DestroyingAComponentRemovesOnlyIt()
    {
        var obj = new SceneObject("Root");
        var first = Track(obj, "a");
        Track(obj, "b");
        journal.Clear();

        first.Destroy();
        obj.UpdateTree(1f);
        Assert.Equal(["a.OnDisable", "a.OnDestroy", "b.Start", "b.Update(1)"], journal);
        Assert.Single(obj.Components);
    }

    [Fact]
    public void AFailingStepIsReportedAndTheOthersStillRun()
    {
        var obj = new SceneObject("Root");
        // Added ahead of the recorder, so its exception comes up first and would cut off the
        // recorder's steps if it were not caught.
        obj.AddComponent<Thrower>();
        Track(obj, "after");
        journal.Clear();

        obj.UpdateTree(1f);
        Assert.Equal(["after.Start", "after.Update(1)"], journal);
        // The report names the component type, the step and the object, which is enough to find
        // the source of the failure.
        Assert.Contains(Errors, e => e.Contains("Thrower.Start on Root", StringComparison.Ordinal));
    }

    [Fact]
    public void ADestroyedStepDoesNotRunTheRestOfTheFrameForTheVictim()
    {
        var obj = new SceneObject("Root");
        // The killer is added first, so its Start runs before the victim's. The victim was due to
        // start and update in this same frame, yet gets only the two closing steps.
        var killer = obj.AddComponent<Killer>();
        killer.Victim = Track(obj, "victim");
        journal.Clear();

        obj.UpdateTree(1f);
        Assert.Equal(["victim.OnDisable", "victim.OnDestroy"], journal);
    }

    [Fact]
    public void TemplatesRunNoStepsAndOnlyTheirCopiesDo()
    {
        var template = SceneObject.CreateTemplate("Item");
        var child = new SceneObject("Label", template);
        Track(template, "t");
        Track(child, "c");
        Assert.False(template.ActiveInHierarchy);
        Assert.DoesNotContain(template, SceneObjectRegistry.Of(Scene).Roots);
        template.UpdateTree(1f);
        template.Destroy();
        // Covers adding components, updating and destroying: none of them may reach a component
        // that belongs to a template.
        Assert.Empty(journal);
    }

    [Fact]
    public void MovingAnObjectBetweenATemplateAndALiveTreeIsRefused()
    {
        var template = SceneObject.CreateTemplate("Template");
        var live = new SceneObject("Live");
        Assert.Throws<InvalidOperationException>(() => live.SetParent(template));
        // A part is a template because its parent is one, so moving it out is refused just like
        // moving a live object in.
        Assert.Throws<InvalidOperationException>(() => new SceneObject("Part", template).SetParent(live));
    }

    /// <summary>
    /// Name and journal are set before the component is added, because Awake writes to them inside
    /// AddComponent.
    /// </summary>
    private Recorder Track(SceneObject obj, string name)
    {
        var recorder = new Recorder { Name = name, Journal = journal };
        obj.AddComponent(recorder);
        return recorder;
    }

    private sealed class Recorder : Component
    {
        public string Name = "";
        public List<string> Journal = [];

        protected override void Awake() => Journal.Add(Name + ".Awake");

        protected override void OnEnable() => Journal.Add(Name + ".OnEnable");

        protected override void Start() => Journal.Add(Name + ".Start");

        /// <summary>
        /// The invariant culture keeps the decimal point, so 0.1 does not become "0,1" on some
        /// machines.
        /// </summary>
        protected override void Update(float deltaTime) =>
            Journal.Add(string.Create(System.Globalization.CultureInfo.InvariantCulture, $"{Name}.Update({deltaTime})"));

        protected override void OnDisable() => Journal.Add(Name + ".OnDisable");

        protected override void OnDestroy() => Journal.Add(Name + ".OnDestroy");
    }

    private sealed class Thrower : Component
    {
        protected override void Start() => throw new InvalidOperationException("broken");

        protected override void Update(float deltaTime) => throw new InvalidOperationException("broken");
    }

    private sealed class Killer : Component
    {
        public Component? Victim;

        protected override void Start() => Victim?.Destroy();
    }
}
