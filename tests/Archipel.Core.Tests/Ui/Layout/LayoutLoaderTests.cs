/*
 * Checks how layout JSON turns into template trees of scene objects, and how faults in it are
 * reported. Build hands named texts to LayoutLoader and gets back one template per name; Fails
 * expects the same call to throw and returns the exception, whose Errors carry a file, a path and
 * a message. Both make the private ItemList component known to the loader, which gives it members
 * of several kinds to fill. One test goes through LayoutManager instead and follows a template
 * into a live copy.
 */
using System.Numerics;
using Archipel.Content;
using Archipel.Foundation;
using Archipel.Platform;
using Archipel.Presentation;
using Archipel.Ui.Layout;
using Archipel.Ui.Widgets;

namespace Archipel.Tests.Ui.Layout;

public sealed class LayoutLoaderTests : SceneTest
{
    private const string Panel = """
        // Comments and trailing commas are allowed, as in the other content files.
        {
          "Name": "Panel",
          "Rect": { "Anchor": [1, 0], "Pivot": [1, 0], "Position": [-10, 20], "Size": [300, 200] },
          "Components": [
            { "Component": "Image", "Color": "#FF000080", "Sprite": "ui/Close" },
            { "Component": "VerticalLayoutGroup", "Padding": [1, 2, 3, 4], "Spacing": 5, "ChildAlignment": "MiddleCenter" },
          ],
          "Children": [
            { "Name": "Title", "Active": false, "Components": [ { "Component": "TextLabel", "Text": "Hi", "FontSize": 40 } ] },
            {
              "Name": "List",
              "Components": [ { "Component": "ItemList", "Item": "#Row", "Piece": "@row", "Entries": [ { "Value": 1, "Text": "one" } ], "Label": "a field" } ],
              "Children": [ { "Name": "Row", "Template": true, "Components": [ { "Component": "TextLabel", "Text": "row" } ] } ]
            }
          ]
        }
        """;

    /// <summary>
    /// The text "plain" and the sprite "resources/Wood" are what untouched copies must still show.
    /// The Icon child gives "Set" a path below the root to reach.
    /// </summary>
    private const string Row = """
        { "Name": "Row", "Rect": { "Size": [100, 40] }, "Components": [ { "Component": "TextLabel", "Text": "plain" } ],
          "Children": [ { "Name": "Icon", "Components": [ { "Component": "Image", "Sprite": "resources/Wood" } ] } ] }
        """;

    /// <summary>
    /// The names are layout names without folder or ending; errors report "test" as "ui/test.json".
    /// ItemList has to be passed along, as it is a private type of this class that the JSON
    /// mentions by its bare name.
    /// </summary>
    private static IReadOnlyDictionary<string, SceneObject> Build(params (string Name, string Text)[] files) =>
        LayoutLoader.Build(files.ToDictionary(f => f.Name, f => f.Text), [typeof(ItemList)]);

    /// <summary>
    /// Assert.Throws accepts this exact exception type alone, so another exception escaping from
    /// the loader fails the test instead of passing for a reported fault.
    /// </summary>
    private static ContentLoadException Fails(params (string Name, string Text)[] files) =>
        Assert.Throws<ContentLoadException>(() => Build(files));

    [Fact]
    public void AFileBecomesATemplateTreeWithItsRectsComponentsAndTemplates()
    {
        var panel = Build(("panel", Panel), ("row", Row))["panel"];

        Assert.True(panel.IsTemplate);
        var rect = panel.GetComponent<RectTransform>()!;
        Assert.Equal((new Vector2(1, 0), new Vector2(1, 0), new Vector2(1, 0)), (rect.AnchorMin, rect.AnchorMax, rect.Pivot));
        Assert.Equal((new Vector2(-10, 20), new Vector2(300, 200)), (rect.AnchoredPosition, rect.SizeDelta));
        Assert.Equal(new Colour(1f, 0f, 0f, 128f / 255f), panel.GetComponent<Image>()!.Color);
        var group = panel.GetComponent<VerticalLayoutGroup>()!;
        Assert.Equal((new UiPadding(1, 2, 3, 4), 5f, TextAnchor.MiddleCenter), (group.Padding, group.Spacing, group.ChildAlignment));
        Assert.False(panel.Find("Title")!.ActiveSelf);

        // The template child is kept out of the tree, so a list that clears its children keeps it.
        var list = panel.Find("List")!;
        Assert.Empty(list.Children);
        var items = list.GetComponent<ItemList>()!;
        Assert.Equal("Row", items.Item!.Name);
        Assert.True(items.Item.IsTemplate);
        // Item comes from the child inside the panel and Piece from the separate row layout; the
        // texts "row" and "plain" tell the two apart.
        Assert.Equal("row", items.Item.GetComponent<TextLabel>()!.Text);
        Assert.Equal("plain", items.Piece!.GetComponent<TextLabel>()!.Text);
        Assert.Equal((1, "one"), (items.Entries.Single().Value, items.Entries.Single().Text));
        // Label is a public field, so this covers fields beside properties.
        Assert.Equal("a field", items.Label);
    }

    [Fact]
    public void AnIncludedPieceIsACopyThatSetChangesWithoutTouchingTheOriginal()
    {
        // A "Set" key reads Child/Path:Type.Member, and nothing before the colon means the
        // included root itself. The first include changes name, size, text and sprite; the second
        // changes nothing and keeps the name Row, so a change leaking from the first would show
        // there.
        var layouts = Build(
            ("row", Row),
            ("bar", """
                { "Name": "Bar", "Children": [
                  { "Include": "row", "Name": "Stone", "Rect": { "Size": [120, 50] }, "Set": { ":TextLabel.Text": "12", "Icon:Image.Sprite": "resources/Stone" } },
                  { "Include": "row" } ] }
                """));

        var bar = layouts["bar"];
        var stone = bar.Find("Stone")!;
        Assert.Equal("12", stone.GetComponent<TextLabel>()!.Text);
        Assert.Equal("resources/Stone", stone.Find("Icon")!.GetComponent<Image>()!.Sprite);
        Assert.Equal(new Vector2(120, 50), stone.GetComponent<RectTransform>()!.SizeDelta);
        Assert.Equal("plain", bar.Find("Row")!.GetComponent<TextLabel>()!.Text);
        Assert.Equal("resources/Wood", layouts["row"].Find("Icon")!.GetComponent<Image>()!.Sprite);
    }

    [Fact]
    public void AnInstantiatedLayoutIsLiveAndItsComponentsStart()
    {
        // The TranslationHelper looks its text up when it starts, so the translations have to be
        // set up before that, even though the test keeps no reference to them.
        _ = new TranslationManager();
        var manager = new LayoutManager(new Dictionary<string, string>
        {
            ["caption"] = """{ "Name": "Caption", "Components": [ { "Component": "TextLabel" }, { "Component": "TranslationHelper", "Table": "Strings", "Key": "Game/Title" } ] }""",
        });

        var copy = manager.Instantiate("caption")!;
        // The update lets the copy's components start, and the helper then fills in the label. The
        // template takes no part in this and keeps its empty text.
        SceneObjectRegistry.Of(Scene).Update(0f);

        Assert.False(copy.IsTemplate);
        Assert.Equal("Archipel", copy.GetComponent<TextLabel>()!.Text);
        Assert.Equal(string.Empty, manager.Template("caption")!.GetComponent<TextLabel>()!.Text);
        Assert.Null(manager.Instantiate("missing"));
        Assert.Contains("There is no layout named missing.", Errors);
    }

    /// <summary>
    /// Each row holds the JSON, the expected path and a part of the message. A path is the chain of
    /// object names, then the component and member, as in "A/B: TextLabel.FontSize". A child
    /// without a name of its own appears as "?", unreadable JSON or a root that is an include as
    /// "$", and a root with an unusable name under the layout's name, "test".
    /// </summary>
    public static TheoryData<string, string, string> Faults => new()
    {
        { """{ "Name": "A", "Components": [ { "Component": "Nope" } ] }""", "A: Components[0]", "unknown component type \"Nope\"" },
        { """{ "Name": "A", "Components": [ { "Component": "RectTransform" } ] }""", "A: Components[0]", "through the object's \"Rect\"" },
        { """{ "Name": "A", "Components": [ { "Color": "#FFFFFF" } ] }""", "A: Components[0]", "with a \"Component\"" },
        { """{ "Name": "A", "Components": [ { "Component": "Image", "Colour": "#FFFFFF" } ] }""", "A: Image.Colour", "unknown or read-only member of Image" },
        { """{ "Name": "A", "Components": [ { "Component": "Button", "OnClick": 1 } ] }""", "A: Button.OnClick", "unknown or read-only member" },
        { """{ "Name": "A", "Children": [ { "Name": "B", "Components": [ { "Component": "TextLabel", "FontSize": "big" } ] } ] }""", "A/B: TextLabel.FontSize", "expected a number" },
        { """{ "Name": "A", "Components": [ { "Component": "TextLabel", "Alignment": "Middle" } ] }""", "A: TextLabel.Alignment", "expected one of UpperLeft, UpperCenter" },
        { """{ "Name": "A", "Components": [ { "Component": "Image", "Color": "#12" } ] }""", "A: Image.Color", "expected a colour" },
        { """{ "Name": "A", "Components": [ { "Component": "ItemList", "Entries": [ { "Value": 1, "Txt": "x" } ] } ] }""", "A: ItemList.Entries", "[0]: unknown setting \"Txt\" of Entry" },
        { """{ "Name": "A", "Components": [ { "Component": "ItemList", "Item": "#Nope" } ] }""", "A: ItemList.Item", "no template child named \"Nope\"" },
        { """{ "Name": "A", "Components": [ { "Component": "ItemList", "Item": "Row" } ] }""", "A: ItemList.Item", "expected a template" },
        { """{ "Name": "A", "Components": [ { "Component": "ItemList", "Target": { "Text": "x" } } ] }""", "A: ItemList.Target", "expected a value this loader can read" },
        { """{ "Name": "A", "Children": [ { "Components": [] } ] }""", "A/?", "every object needs a \"Name\"" },
        { """{ "Name": "A/B" }""", "test", "without \"/\"" },
        { """{ "Name": "A", "Childs": [] }""", "A", "unknown key \"Childs\"" },
        { """{ "Name": "A", "Children": [ { "Name": "B" }, { "Name": "B" } ] }""", "A", "two children are named \"B\"" },
        { """{ "Name": "A", "Rect": { "Stretch": true, "Size": [1, 2] } }""", "A", "drop Size" },
        { """{ "Name": "A", "Rect": { "Size": [1] } }""", "A", "\"Rect.Size\" must be [x, y]" },
        { """{ "Name": "A", "Rect": { "Width": 3 } }""", "A", "unknown key \"Rect.Width\"" },
        { """{ "Name": "A", "Children": [ { "Include": "nowhere" } ] }""", "A/?", "no layout named \"nowhere\"" },
        { """{ "Include": "other" }""", "$", "root of a layout cannot be an \"Include\"" },
        { """{ "Name": "A", "Set": { "Label.Text": "x" } }""", "A: Set[\"Label.Text\"]", "Child/Path:Type.Member" },
        { """{ "Name": "A", "Set": { "Label:TextLabel.Text": "x" } }""", "A: Set[\"Label:TextLabel.Text\"]", "no object at \"Label\"" },
        { """{ "Name": "A", "Set": { ":Image.Sprite": "x" } }""", "A: Set[\":Image.Sprite\"]", "\"A\" has no Image" },
        { """{ "Name": "A", """, "$", "not valid JSON at line 1" },
        { """{ "Name": "A", "Name": "B" }""", "$", "not valid JSON" },
    };

    [Theory]
    [MemberData(nameof(Faults))]
    public void AFaultNamesTheFileTheObjectAndTheMember(string json, string where, string message)
    {
        // Single also demands that one mistake sets off no follow-on errors. File and path must
        // match exactly, the message only in part.
        var error = Assert.Single(Fails(("test", json)).Errors);

        Assert.Equal("ui/test.json", error.File);
        Assert.Equal(where, error.JsonPath);
        Assert.Contains(message, error.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void EveryFaultOfEveryFileIsReportedAtOnce()
    {
        // The files go in as b, a, c, and the errors must come out as a, b, b, so their order does
        // not depend on the order of the input.
        var errors = Fails(
            ("b", """{ "Name": "B", "Components": [ { "Component": "Nope" }, { "Component": "Image", "Tint": 1 } ] }"""),
            ("a", """{ "Name": "A", "Oops": 1 }"""),
            ("c", """{ "Name": "C", "Children": [ { "Include": "b", "Name": "FromB" } ] }""")).Errors;

        // A file that includes a broken one adds no faults of its own: each is reported once, where it is.
        Assert.Equal(["ui/a.json", "ui/b.json", "ui/b.json"], errors.Select(e => e.File));
    }

    [Fact]
    public void LayoutsThatIncludeEachOtherAreALoopNotARecursion()
    {
        // Both files belong to the loop, yet one error is expected, with the chain written from a.
        // The loader has to notice the repeat, since following the includes in turn would never
        // end.
        var error = Assert.Single(Fails(
            ("a", """{ "Name": "A", "Children": [ { "Include": "b" } ] }"""),
            ("b", """{ "Name": "B", "Children": [ { "Include": "a" } ] }""")).Errors);

        Assert.Contains("a -> b -> a", error.Message, StringComparison.Ordinal);
    }

    /// <summary>
    /// The JSON texts and the expected messages use the names of this class and its members, so
    /// renaming one here means changing them too.
    /// </summary>
    private sealed class ItemList : Component
    {
        public string Label = string.Empty;

        public SceneObject? Item { get; set; }

        public SceneObject? Piece { get; set; }

        /// <summary>
        /// Filled from a JSON array with one Entry per object; a fault inside gives its index in
        /// the message, as "[0]", while the path stops at Entries.
        /// </summary>
        public List<Entry> Entries { get; set; } = [];

        /// <summary>
        /// A component is not a value the loader can read from JSON, and a row of Faults relies on
        /// that.
        /// </summary>
        public TextLabel? Target { get; set; }
    }

    /// <summary>
    /// A plain class rather than a component; its name is part of the message expected for the
    /// misspelt "Txt".
    /// </summary>
    private sealed class Entry
    {
        public int Value { get; set; }

        public string Text { get; set; } = string.Empty;
    }
}
