/*
 * Tests how a binding turns its identifier into an absolute path and when it starts and stops
 * listening to the tree. A leading dot makes an identifier relative to the binding on a parent
 * object, which is given directly or as an object path. Resolving and registering happen during a
 * frame, so the tests build objects, run a frame and then check paths and widgets. The failure
 * cases share one theory that breaks the parent link in four ways.
 */
using Archipel.Platform;
using Archipel.Presentation.Bindings;
using Archipel.Ui.Widgets;

namespace Archipel.Tests.Presentation.Bindings;

/// <summary>Paths of binding components: relative identifiers through parents, registration and its failures.</summary>
public sealed class LiveBindingBaseTests : BindingTest
{
    /// <summary>
    /// With the parent at Islands.Current, ".IdleShipCount" is appended, while "." adds no segment
    /// and gives the parent's own path. "Game.Coins" has no leading dot, so the parent is ignored,
    /// and an empty identifier stays empty instead of taking the parent's path. The trailing dot of
    /// ".0." is dropped.
    /// </summary>
    [Theory]
    [InlineData("Islands.Current", ".IdleShipCount", "Islands.Current.IdleShipCount")]
    [InlineData("Islands.Current", ".", "Islands.Current")]
    [InlineData("Islands.Current", "Game.Coins", "Game.Coins")]
    [InlineData("Islands.Current", "", "")]
    [InlineData("Ship.Cargo", ".0.", "Ship.Cargo.0")]
    public void ARelativeIdentifierIsResolvedThroughItsParent(string parentIdentifier, string identifier, string expected)
    {
        var panel = new SceneObject("Panel");
        panel.AddComponent(new LiveBindingBoolean { Identifier = parentIdentifier });
        var (binding, _) = Bound<LiveBindingString, TextLabel>(identifier, panel, b => b.Parent = panel);

        Frame();

        Assert.Equal(expected, string.Join('.', binding.Path!));
        Assert.Equal(expected, binding.RegisteredPathText);
        // Once resolved through a parent, even an identifier with a leading dot no longer counts
        // as relative.
        Assert.False(binding.IsRelative);
    }

    [Fact]
    public void ParentsChainAndARelativePathWithoutParentStartsAtTheRoot()
    {
        var dialog = new SceneObject("Dialog");
        dialog.AddComponent(new LiveBindingBoolean { Identifier = "Dialogs" });
        var section = new SceneObject("Section", dialog);
        section.AddComponent(new LiveBindingBoolean { Identifier = ".Population", ParentPath = ".." });
        // Two steps are needed here: ".Tier.Name" hangs on the section's ".Population", which
        // itself hangs on the absolute "Dialogs".
        var (deep, label) = Bound<LiveBindingString, TextLabel>(".Tier.Name", section, b => b.ParentPath = "..");
        var (orphan, orphanLabel) = Bound<LiveBindingString, TextLabel>(".Version");

        Frame();
        Root.T("Dialogs").T("Population").T("Tier").UpdateString("Colonist", "Name");
        Root.UpdateString("1.2", "Version");

        Assert.Equal("Dialogs.Population.Tier.Name", deep.AbsoluteIdentifier);
        Assert.Equal("Colonist", label.Text);
        // Without a parent the binding still registers, counting its path from the root, but it
        // has no absolute base and so stays relative.
        Assert.True(orphan.IsRelative);
        Assert.Equal(["Version"], orphan.Path!);
        Assert.Equal("1.2", orphanLabel.Text);
    }

    public static TheoryData<string> BrokenParents => ["no binding on the parent", "itself", "loop", "path leads nowhere"];

    [Theory]
    [MemberData(nameof(BrokenParents))]
    public void AnInvalidParentIsLoggedOnceAndTheBindingStaysInert(string broken)
    {
        var a = new SceneObject("A");
        var b = new SceneObject("B");
        var label = a.AddComponent<TextLabel>();
        var binding = new LiveBindingString { Identifier = ".Name" };
        switch (broken)
        {
            case "no binding on the parent":
                binding.Parent = b;
                break;
            case "itself":
                binding.Parent = a;
                break;
            case "loop":
                binding.Parent = b;
                // The binding on B is relative too and points back to A, so following the parents
                // never reaches an absolute identifier.
                b.AddComponent(new LiveBindingBoolean { Identifier = ".Other", Parent = a });
                break;
            default:
                binding.ParentPath = "../Missing";
                break;
        }

        a.AddComponent(binding);
        // Two frames run so that a second attempt that logged again would break the single-error
        // check.
        Frame();
        Frame();
        // This is the node ".Name" would reach if a broken parent were treated like a missing one;
        // the empty label shows that it is not.
        Root.UpdateString("Oak", "Name");

        Assert.Null(binding.AbsoluteIdentifier);
        Assert.Null(binding.RegisteredPath);
        Assert.Equal("", label.Text);
        Assert.Single(Errors, e => e == "Invalid parent in A");
    }

    [Fact]
    public void DestroyingABindingStopsItListening()
    {
        var (binding, label) = Bound<LiveBindingInt, TextLabel>("Game.Coins");
        Frame();
        var node = Root.T("Game", "Coins");
        node.UpdateInt(5);

        binding.SceneObject.Destroy();
        node.UpdateInt(6);

        Assert.Equal("5", label.Text);
        // The empty listener list shows that the binding left the node, and not merely that the
        // label was no longer updated.
        Assert.Equal(0, node.IntEvent.Count);
    }

    [Fact]
    public void ABindingOnAnInactiveObjectDoesNotListenUntilItIsShown()
    {
        var (binding, label) = Bound<LiveBindingInt, TextLabel>("Game.Coins");
        binding.SceneObject.SetActive(false);
        // The value is published while nobody listens. The node keeps it, and the binding takes it
        // over when it registers after being shown.
        Root.T("Game").UpdateInt(3, "Coins");
        Frame();
        Assert.Equal("", label.Text);

        binding.SceneObject.SetActive(true);
        Frame();
        Assert.Equal("3", label.Text);
    }
}
