/*
 * Checks copying of object trees: the copy must be independent of its source, references within
 * the tree must lead to the copied parts, and lifecycle steps must run on live copies but not on
 * templates. The Holder component carries a list, a number and references, and notes what it saw
 * in Awake and whether it is enabled. Its OnCloned does the part of the copy that needs care, with
 * the help of the map.
 */
using Archipel.Platform;

namespace Archipel.Tests.Platform;

public sealed class InstantiateTests : SceneTest
{
    [Fact]
    public void TheCopyIsDeepAndChangingItLeavesTheTemplate()
    {
        var template = SceneObject.CreateTemplate("Item");
        var label = new SceneObject("Label", template);
        var hidden = new SceneObject("Hidden", template);
        hidden.SetActive(false);
        var data = label.AddComponent<Holder>();
        data.Values.Add(1);
        data.Count = 7;

        var copy = SceneObject.Instantiate(template);
        var copiedData = copy.Find("Label")!.GetComponent<Holder>()!;
        copiedData.Values.Add(2);
        copiedData.Count = 8;
        copy.Find("Label")!.Name = "Renamed";
        copy.Find("Hidden")!.SetActive(true);

        Assert.NotSame(data, copiedData);
        Assert.Equal([1], data.Values);
        Assert.Equal(7, data.Count);
        Assert.Equal("Label", label.Name);
        Assert.False(hidden.ActiveSelf);
        // The names also show that children keep their order in the copy.
        Assert.Equal(["Renamed", "Hidden"], copy.Children.Select(c => c.Name));
    }

    [Fact]
    public void ReferencesInsideTheTreePointAtTheCopyAndOutsideStay()
    {
        var outside = new SceneObject("Outside");
        var template = SceneObject.CreateTemplate("Item");
        var child = new SceneObject("Child", template);
        var holder = template.AddComponent<Holder>();
        holder.Target = child;
        holder.Other = outside;
        // The peer sits on the child, so this reference points to a component further down the
        // tree, not to an object.
        holder.Peer = child.AddComponent<Holder>();

        var copy = SceneObject.Instantiate(template);
        var copied = copy.GetComponent<Holder>()!;
        Assert.Same(copy.FindChild("Child"), copied.Target);
        Assert.Same(outside, copied.Other);
        Assert.Same(copy.FindChild("Child")!.GetComponent<Holder>(), copied.Peer);
    }

    [Fact]
    public void CreationStepsRunAfterTheWholeTreeIsCopied()
    {
        var template = SceneObject.CreateTemplate("Item");
        var holder = template.AddComponent<Holder>();
        new SceneObject("Child", template).AddComponent<Holder>();
        new SceneObject("Off", template).SetActive(false);
        holder.Target = template.FindChild("Child");

        var parent = new SceneObject("List");
        var copy = SceneObject.Instantiate(template, parent);
        var copied = copy.GetComponent<Holder>()!;
        // Both children, "Child" and "Off", were present when the copy's Awake ran, so the tree is
        // complete before the first step.
        Assert.Equal(2, copied.ChildrenSeenAtAwake);
        Assert.True(copied.Enabled);
        Assert.Same(parent, copy.Parent);
        Assert.True(copy.ActiveInHierarchy);
        Assert.False(copy.IsTemplate);
        // Still at its initial value, since Awake did not run on the template.
        Assert.Equal(0, holder.ChildrenSeenAtAwake);

        parent.UpdateTree(1f);
        Assert.True(copied.HasStarted);
        Assert.False(holder.HasStarted);
    }

    [Fact]
    public void ALiveObjectCanBeCopiedAndACopyIntoATemplateStaysATemplate()
    {
        var live = new SceneObject("Live");
        live.AddComponent<Holder>().Count = 3;
        var copy = SceneObject.Instantiate(live);
        Assert.Contains(copy, SceneObjectRegistry.Of(Scene).Roots);
        Assert.Equal(3, copy.GetComponent<Holder>()!.Count);

        var template = SceneObject.CreateTemplate("Template");
        var part = SceneObject.Instantiate(live, template);
        Assert.True(part.IsTemplate);
        // The live source is enabled, so without the reset in OnCloned the flag could carry over;
        // inside a template no OnEnable sets it again.
        Assert.False(part.GetComponent<Holder>()!.Enabled);
    }

    private sealed class Holder : Component
    {
        public List<int> Values = [];
        public int Count;
        public SceneObject? Target;
        public SceneObject? Other;
        public Holder? Peer;
        /// <summary>
        /// Stays 0 until Awake runs, which tells a component that was woken under children from one
        /// that never was.
        /// </summary>
        public int ChildrenSeenAtAwake;
        public bool Enabled;

        protected override void Awake() => ChildrenSeenAtAwake = SceneObject.Children.Count;

        protected override void OnEnable() => Enabled = true;

        protected override void OnDisable() => Enabled = false;

        /// <summary>
        /// The list is rebuilt so that adding to one holder does not show in the other. Map gives
        /// the copied counterpart for something inside the tree and returns an outside reference as
        /// it is.
        /// </summary>
        protected override void OnCloned(Component original, InstantiateMap map)
        {
            Values = [.. Values];
            Enabled = false;
            Target = map.Map(Target);
            Other = map.Map(Other);
            Peer = map.Map(Peer);
        }
    }
}
