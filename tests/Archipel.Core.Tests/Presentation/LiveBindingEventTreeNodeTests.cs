/*
 * Tests the tree node that stores the last published value of each kind and passes changes on to
 * listeners. Nodes are reached through LiveBindingManager.T, listeners are added through the
 * manager, and values are published on the node itself. Register, Publish and LastValue translate
 * a kind name into the matching typed call, so one table of publications drives both the early and
 * the late listener tests. The remaining tests cover path resolution, child announcements, action
 * slots and objects that publish themselves.
 */
using Archipel.Foundation;
using Archipel.Presentation;

namespace Archipel.Tests.Presentation;

public sealed class LiveBindingEventTreeNodeTests : SceneTest
{
    // Field initialisers run before the base class builds the scene.
    private readonly LiveBindingManager manager;

    public LiveBindingEventTreeNodeTests() => manager = new LiveBindingManager();

    /// <summary>
    /// Each row holds a kind, the values published in order, and the values an early listener
    /// should hear. Only a repeat of the directly preceding value is dropped, so 3, 4, 3 is heard
    /// in full. NaN differs from itself and is heard twice. A first null on a fresh string or
    /// sprite node is no change, while null and "" are distinct: null, "", "", null, null yields ""
    /// and null.
    /// </summary>
    public static TheoryData<string, object?[], object?[]> Publications => new()
    {
        { "int", [0, 0], [0] },
        { "int", [5, 7, 7], [5, 7] },
        { "int", [3, 4, 3], [3, 4, 3] },
        { "float", [1.5f, 1.5f, 2f], [1.5f, 2f] },
        { "float", [float.NaN, float.NaN], [float.NaN, float.NaN] },
        { "bool", [false, false, true, true], [false, true] },
        { "string", [null, "", "", null, null], ["", null] },
        { "string", ["a", "A", "a"], ["a", "A", "a"] },
        { "sprite", [null, "Icons/Wood", "Icons/Wood", null], ["Icons/Wood", null] },
        { "colour", [Colour.white, Colour.white, Colour.black], [Colour.white, Colour.black] },
    };

    [Theory]
    [MemberData(nameof(Publications))]
    public void OnlyChangedValuesReachTheListenersAndTheLastIsStored(string kind, object?[] published, object?[] expected)
    {
        var path = new[] { "Game", "Value" };
        var heard = new List<object?>();
        Register(kind, path, heard);

        var node = LiveBindingManager.T(path);
        foreach (var value in published)
        {
            Publish(kind, node, value);
        }

        Assert.Equal(expected, heard);
        // The last value heard must also be the stored one, because dropped repeats leave the
        // stored value equal to it.
        Assert.Equal(expected[^1], LastValue(kind, node));
    }

    [Theory]
    [MemberData(nameof(Publications))]
    public void ALateListenerGetsTheLastValueOnceAndAtOnce(string kind, object?[] published, object?[] expected)
    {
        var path = new[] { "Game", "Value" };
        var node = LiveBindingManager.T(path);
        foreach (var value in published)
        {
            Publish(kind, node, value);
        }

        var heard = new List<object?>();
        Register(kind, path, heard);

        // None is never handed to a late string or sprite listener.
        object?[] handed = expected[^1] is null ? [] : [expected[^1]];
        Assert.Equal(handed, heard);
    }

    [Theory]
    [InlineData("int")]
    [InlineData("float")]
    [InlineData("bool")]
    [InlineData("string")]
    [InlineData("sprite")]
    [InlineData("colour")]
    public void AListenerOnANodeNeverPublishedToIsNotCalledOnRegistration(string kind)
    {
        // A node without a stored value has nothing to hand over, not even a default such as 0 or
        // false.
        var heard = new List<object?>();
        Register(kind, ["Fresh"], heard);
        Assert.Empty(heard);
    }

    [Fact]
    public void ValueKindsLiveSideBySideOnOneNode()
    {
        var node = LiveBindingManager.T("Island", "Name");
        var ints = new List<int>();
        var strings = new List<string?>();
        // The cast names the value kind, which selects the overload for the method group.
        manager.RegisterLiveBinding(["Island", "Name"], (OnLiveBindingHandler<int>)ints.Add);
        manager.RegisterLiveBinding(["Island", "Name"], (OnLiveBindingHandler<string?>)strings.Add);

        // The second UpdateInt(3) stays silent although a string and a bool came between, because
        // each kind is compared with its own last value.
        node.UpdateInt(3).UpdateString("Kelp Rock").UpdateBool(true).UpdateInt(3);

        Assert.Equal([3], ints);
        Assert.Equal(["Kelp Rock"], strings);
        Assert.Equal(3, node.LastIntValue);
        Assert.True(node.LastBoolValue);
        // Null here means that no value of this kind has been published, which keeps it apart from
        // a published 0.
        Assert.Null(node.LastFloatValue);
        Assert.Null(node.LastSpriteValue);
    }

    [Fact]
    public void PathFormsReachTheSameNodesAndPublishingReturnsTheCallingNode()
    {
        var island = LiveBindingManager.T("Island");

        // Each call writes to a descendant yet returns island, so the next path in the chain
        // starts from island again.
        Assert.Same(island, island.UpdateInt(1, "Count").UpdateString("x", "Header", "Text").UpdateBool(true, "Open", "Flag"));
        Assert.Equal(1, LiveBindingManager.T("Island", "Count").LastIntValue);
        Assert.Equal("x", LiveBindingManager.T(["Island", "Header", "Text"]).LastStringValue);
        // The number is the index of the first segment to use, and the flag says whether missing
        // nodes are created.
        Assert.True(island.ResolvePath(0, false, "Open", "Flag")!.LastBoolValue);
        // The result is the flag passed in, not whether anything changed: Open.Flag was already
        // true, and the call still returns true.
        Assert.True(island.IfUpdateBool(true, "Open", "Flag"));
        Assert.False(island.IfUpdateBool(false, "Open"));
        // IfUpdateBool stores the value as well, so Open now holds false while its child Flag
        // keeps true.
        Assert.False(island.T("Open").LastBoolValue);
    }

    [Fact]
    public void ChildrenKeepCreationOrderAndEveryNewChildNotifiesItsParent()
    {
        var heard = new List<string[]>();
        // Copies the identifiers during the call, so each entry records the children as they stood
        // at that moment.
        manager.RegisterLiveBinding(["Ships"], (IReadOnlyList<LiveBindingEventTreeNode> list) =>
            heard.Add([.. list.Select(n => n.Identifier)]));

        var ships = LiveBindingManager.T("Ships");
        ships.T("b");
        ships.T("a", "deep");
        ships.T("b");
        ships.UpdateInt(2, "c");

        // The empty entry comes from registering. Then b and a are announced; "deep" is a child of
        // a and does not notify Ships. The second T("b") finds the existing node, and UpdateInt
        // creates c on its way to writing the value.
        Assert.Equal([[], ["b"], ["b", "a"], ["b", "a", "c"]], heard);
        Assert.Equal(["b", "a", "c"], ships.Children.Select(n => n.Identifier));
        Assert.Same(ships.Children[1], ships.ChildrenLookup["a"]);
        Assert.Equal(["Ships", "a", "deep"], ships.T("a", "deep").Path);
        Assert.Equal("Ships.a.deep", ships.T("a", "deep").PathAsString);
        Assert.Same(ships, ships.T("a").Parent);
    }

    [Fact]
    public void RegisteringOnAnUnwrittenPathCreatesItAndEachNewNodeIsAnnouncedOnce()
    {
        var rootChildren = new List<int>();
        // An empty path addresses the root, and the listener is called at once with its current
        // count of 0.
        manager.RegisterLiveBinding([], (IReadOnlyList<LiveBindingEventTreeNode> list) => rootChildren.Add(list.Count));

        manager.RegisterLiveBinding(["Dialogs", "Shop", "Open"], (OnLiveBindingHandler<bool>)(_ => { }));
        manager.RegisterLiveBinding(["Dialogs", "Shop", "Open"], (OnLiveBindingHandler<bool>)(_ => { }));

        // The first registration creates Dialogs, raising the root's count to 1. Shop and Open are
        // created below it and do not concern the root, and the second registration finds all
        // three nodes in place.
        Assert.Equal([0, 1], rootChildren);
        Assert.NotNull(LiveBindingManager.T("Dialogs").ResolvePath("Shop", "Open"));
    }

    [Fact]
    public void ResolvingWithoutCreationFindsExistingNodesAndCreatesNone()
    {
        var game = LiveBindingManager.T("Game");
        var version = game.T("Version");

        Assert.Same(version, game.ResolvePath("Version"));
        Assert.Same(game, game.ResolvePath());
        // Starting at index 1 skips "Game", so the rest of the full path is resolved relative to
        // game.
        Assert.Same(version, game.ResolvePath(1, false, "Game", "Version"));
        Assert.Null(game.ResolvePath("Missing"));
        Assert.Null(game.ResolvePath("Version", "Missing"));
        Assert.Null(game.ResolvePath(0, false, "Missing", "Deeper"));
        // Guards against a failed lookup leaving nodes behind: Version is still the only child,
        // and it has none of its own.
        Assert.Single(game.Children);
        Assert.Empty(version.Children);

        // With creation switched on, the same path that gave null above now creates both nodes,
        // and the later lookup without creation finds them.
        Assert.NotNull(game.ResolvePath(0, true, "Missing", "Deeper"));
        Assert.Same(game.T("Missing", "Deeper"), game.ResolvePath("Missing", "Deeper"));
    }

    [Fact]
    public void AnActionSlotHoldsOneHandlerAndEveryFiringRunsIt()
    {
        var node = LiveBindingManager.T("Construction");
        var calls = new List<string>();

        // Firing an empty slot does nothing and is not kept for later: the handlers set next do
        // not receive this call.
        node.FireLiveBindingEvent("Build");
        node.UpdateEvent(() => calls.Add("first"), "Build");
        // Replaces the first handler instead of joining it, which is why "first" is missing from
        // the expected calls.
        node.UpdateEvent(() => calls.Add("second"), "Build");
        node.FireLiveBindingEvent("Build");
        node.FireLiveBindingEvent("Build");
        // Null empties the slot, so the firing chained to it runs nothing.
        node.UpdateEvent(null, "Build").FireLiveBindingEvent("Build");

        node.UpdateEventWithStringParameter(text => calls.Add("text " + text), "Name");
        node.FireLiveBindingEventWithStringParameter("Kelp", "Name");
        node.FireLiveBindingEventWithStringParameter("Kelp", "Name");
        node.UpdateEventWithFloatParameter(value => calls.Add("slide " + value), "Zoom");
        // Fires on the node itself instead of by path; the handler set through the path "Zoom" is
        // the one that runs.
        node.T("Zoom").FireLiveBindingEventWithFloatParameter(0.5f);
        node.FireLiveBindingEventWithFloatParameter(0.5f, "Unset");

        Assert.Equal(["second", "second", "text Kelp", "text Kelp", "slide 0.5"], calls);
        Assert.Null(node.T("Build").LiveBindingEvent);
    }

    [Fact]
    public void UpdateObjectLetsTheObjectPublishBeneathTheGivenNode()
    {
        var game = LiveBindingManager.T("Game");
        // Current is resolved first and handed to the object, so Named writes Name and Level
        // relative to that node and knows nothing of where it sits.
        game.UpdateObject(new Named("Harbour", 2), "Current");

        Assert.Equal("Harbour", game.T("Current", "Name").LastStringValue);
        Assert.Equal(2, game.T("Current", "Level").LastIntValue);
    }

    [Fact]
    public void AnIdentifierHoldingADotIsOneSegmentAndDoesNotCollideWithTheDeeperPath()
    {
        var nested = LiveBindingManager.T("Islands", "Current");
        // Both paths read "Islands.Current" once joined with dots. Looking each one up twice, in
        // mixed order, shows that neither a first lookup nor a repeated one returns the other's
        // node.
        var dotted = LiveBindingManager.T("Islands.Current");
        var dottedAgain = LiveBindingManager.T("Islands.Current");
        var nestedAgain = LiveBindingManager.T(["Islands", "Current"]);

        Assert.NotSame(nested, dotted);
        Assert.Same(dotted, dottedAgain);
        Assert.Same(nested, nestedAgain);
        Assert.Same(manager.Root, dotted.Parent);
        Assert.Contains(Warnings, w => w.Contains("\"Islands.Current\"", StringComparison.Ordinal));
    }

    /// <summary>
    /// Subscribes to one kind and collects its values as objects in heard. For int, bool and string
    /// the lambda's parameter type picks the overload; float, sprite and colour have methods of
    /// their own. A new kind needs a case here, in Publish and in LastValue, or the default case
    /// throws.
    /// </summary>
    private void Register(string kind, string[] path, List<object?> heard)
    {
        switch (kind)
        {
            case "int":
                manager.RegisterLiveBinding(path, (int v) => heard.Add(v));
                break;
            case "float":
                manager.RegisterLiveBindingFloat(path, v => heard.Add(v));
                break;
            case "bool":
                manager.RegisterLiveBinding(path, (bool v) => heard.Add(v));
                break;
            case "string":
                manager.RegisterLiveBinding(path, (string? v) => heard.Add(v));
                break;
            case "sprite":
                manager.RegisterLiveBindingSprite(path, v => heard.Add(v));
                break;
            case "colour":
                manager.RegisterLiveBindingColour(path, v => heard.Add(v));
                break;
            default:
                throw new ArgumentOutOfRangeException(nameof(kind));
        }
    }

    /// <summary>
    /// Unboxing needs the exact type, so a float row must hold 1.5f and not 1.5. Null is valid only
    /// in string and sprite rows; for the other kinds the cast would throw.
    /// </summary>
    private static void Publish(string kind, LiveBindingEventTreeNode node, object? value)
    {
        switch (kind)
        {
            case "int":
                node.UpdateInt((int)value!);
                break;
            case "float":
                node.UpdateFloat((float)value!);
                break;
            case "bool":
                node.UpdateBool((bool)value!);
                break;
            case "string":
                node.UpdateString((string?)value);
                break;
            case "sprite":
                node.UpdateSprite((string?)value);
                break;
            case "colour":
                node.UpdateColour((Colour)value!);
                break;
            default:
                throw new ArgumentOutOfRangeException(nameof(kind));
        }
    }

    /// <summary>
    /// A nullable that holds a value boxes as the plain value, so the result compares directly with
    /// the expected entries of the table.
    /// </summary>
    private static object? LastValue(string kind, LiveBindingEventTreeNode node) => kind switch
    {
        "int" => node.LastIntValue,
        "float" => node.LastFloatValue,
        "bool" => node.LastBoolValue,
        "string" => node.LastStringValue,
        "sprite" => node.LastSpriteValue,
        "colour" => node.LastColourValue,
        _ => throw new ArgumentOutOfRangeException(nameof(kind)),
    };

    /// <summary>
    /// Publishes its two properties through the fluent calls, giving UpdateObject something to
    /// place beneath a node.
    /// </summary>
    private sealed record Named(string Name, int Level) : ILiveBindingObject
    {
        public void UpdateLiveBindings(LiveBindingEventTreeNode node) => node.UpdateString(Name, "Name").UpdateInt(Level, "Level");
    }
}
