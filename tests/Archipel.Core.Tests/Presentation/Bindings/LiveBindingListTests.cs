/*
 * Exercises a list binding through a small scene: a dialog bound to Ship, with a Cargo object
 * whose list binding copies a template for each published item. Publish writes names under
 * Ship.Cargo and runs a frame, after which Names reads the labels back from the item objects. The
 * tests compare both the texts and the identity of the objects, since items are expected to be
 * reused by position.
 */
using Archipel.Platform;
using Archipel.Presentation.Bindings;
using Archipel.Ui.Widgets;

namespace Archipel.Tests.Presentation.Bindings;

/// <summary>List bindings: item objects from a template, kept by position as the list grows and shrinks.</summary>
public sealed class LiveBindingListTests : BindingTest
{
    private readonly SceneObject list;

    public LiveBindingListTests()
    {
        // An item hidden in the template: the activation pass must wake each copy.
        var template = SceneObject.CreateTemplate("Item");
        template.AddComponent(new LiveBindingBoolean());
        template.SetActive(false);
        var name = new SceneObject("Name", template);
        name.AddComponent<TextLabel>();
        name.AddComponent(new LiveBindingString { Identifier = ".Name", ParentPath = ".." });

        var dialog = new SceneObject("Dialog");
        dialog.AddComponent(new LiveBindingBoolean { Identifier = "Ship" });
        list = new SceneObject("Cargo", dialog);
        _ = new SceneObject("Placeholder", list);
        list.AddComponent(new LiveBindingList { Identifier = ".Cargo", Parent = dialog, ListItemPrefab = template });
    }

    [Fact]
    public void GrowingAndShrinkingKeepsItemObjectsAndHidesTheSurplus()
    {
        // Adding the list component has already removed the Placeholder child, before any frame
        // has run.
        Assert.Empty(list.Children);
        Frame();

        Publish("Wood", "Fish", "Tools");
        var first = list.Children.ToArray();
        Publish("Stone");
        Assert.Equal(first, list.Children);
        Assert.Equal([true, false, false], list.Children.Select(c => c.ActiveSelf));
        // Only item 0 receives a new name; the two hidden copies keep the texts Fish and Tools
        // from the previous publication.
        Assert.Equal(["Stone", "Fish", "Tools"], Names());

        Publish("A", "B", "C", "D", "E");
        Assert.Equal(first, list.Children.Take(3));
        Assert.Equal(5, list.Children.Count);
        Assert.All(list.Children, c => Assert.True(c.ActiveSelf));
        Assert.Equal(["A", "B", "C", "D", "E"], Names());
        // The template's boolean binding has no identifier of its own, so the copy registers at
        // its position, here index 4 for the fifth item.
        Assert.Equal("Ship.Cargo.4", list.Children[4].GetComponent<LiveBindingBoolean>()!.RegisteredPathText);
        Assert.Empty(Errors);
    }

    [Fact]
    public void ItemsOfAListPublishedBeforeTheListStartedAppearWhenItDoes()
    {
        Publish("Wood", "Fish");
        Frame();
        Frame();

        Assert.Equal(["Wood", "Fish"], Names());
    }

    private void Publish(params string[] names)
    {
        Root.T("Ship").UpdateList(names, (node, name) => node.UpdateString(name, "Name"), "Cargo");
        Frame();
    }

    private IEnumerable<string> Names() =>
        list.Children.Select(c => c.FindChild("Name")!.GetComponent<TextLabel>()!.Text);
}
