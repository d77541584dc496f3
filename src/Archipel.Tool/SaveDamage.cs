/*
 * Builds the list of broken saves that FaultsTool runs through the check command. Make yields the
 * hand-written cases of Impossible, then random ones drawn from a single seeded generator. Byte
 * damage works on copies of the array; the other edits parse the save into a new JSON tree, change
 * it in place and write it out again, so cases never affect each other or the input.
 * MustNotLoadAsIs travels with each case to FaultsTool.IsBad, which counts an unrepaired load as
 * bad only when it is set.
 */
using System.Text;
using System.Text.Json.Nodes;

namespace Archipel.Tool;

/// <summary>
/// Makes damaged copies of a good save, the way disks, editors and hostile testers damage them:
/// cut short, bytes flipped, values removed or of the wrong kind, and the impossible games a
/// parser alone cannot see (a field outside its island, two buildings on one field, an island
/// listed twice, balances below zero, more inhabitants than a house holds, a fraction over zero,
/// a tick that leaves no room for a week of replay). The same seed makes the same copies.
/// </summary>
public static class SaveDamage
{
    /// <summary>The fixed cases first (each once), then <paramref name="count"/> random ones.</summary>
    public static IEnumerable<DamagedSave> Make(byte[] save, int count, int seed)
    {
        // As this is an iterator, nothing runs before the first case is asked for, not even this
        // check.
        ArgumentNullException.ThrowIfNull(save);
        foreach (var fixedCase in Impossible(save))
        {
            yield return fixedCase;
        }

        // One generator serves every random case, so an extra draw anywhere below changes all
        // later cases of a seed. A larger count only adds to the end: the first 10 of 200 are the
        // same as a run of 10.
        var random = new Random(seed);
        for (var i = 0; i < count; i++)
        {
            var kind = random.Next(3);
            yield return kind switch
            {
                0 => Truncated(save, random),
                1 => Flipped(save, random),
                _ => Edited(save, random),
            };
        }
    }

    private static DamagedSave Truncated(byte[] save, Random random)
    {
        // The upper bound is exclusive, so at least the last byte is lost: a save of 100 bytes is
        // cut to between 0 and 99.
        var length = random.Next(save.Length);
        return new DamagedSave("cut at byte " + length, save[..length], MustNotLoadAsIs: true);
    }

    private static DamagedSave Flipped(byte[] save, Random random)
    {
        // The array is shared by all cases, so only a copy may be written to.
        var bytes = (byte[])save.Clone();
        // Gives 1 to 4 writes. An index can come up twice and a new byte can equal the old one, so
        // fewer bytes may really differ.
        var flips = random.Next(1, 5);
        var at = new List<int>();
        for (var i = 0; i < flips; i++)
        {
            var index = random.Next(bytes.Length);
            bytes[index] = (byte)random.Next(256);
            at.Add(index);
        }

        // A flipped byte may land in a name or a float's last digit and harm nothing.
        return new DamagedSave("bytes changed at " + string.Join(", ", at), bytes, MustNotLoadAsIs: false);
    }

    /// <summary>
    /// Functions and not ready nodes, because a JsonNode can have only one parent and each edit
    /// needs a new one. A null result stands for JSON null.
    /// </summary>
    private static readonly Func<JsonNode?>[] OddValues =
    [
        () => null,
        () => JsonValue.Create("x"),
        () => JsonValue.Create(-1),
        () => JsonValue.Create(1e30),
        () => JsonValue.Create(int.MaxValue),
        () => JsonValue.Create(long.MinValue),
        () => new JsonArray(),
        () => new JsonObject(),
        () => JsonValue.Create(true),
    ];

    private static DamagedSave Edited(byte[] save, Random random)
    {
        var root = JsonNode.Parse(save)!;
        var nodes = new List<JsonNode>();
        Collect(root, nodes);
        // Index 0 is the root, which has no parent to remove it from, so the draw starts at 1. For
        // {"a":[1,null]} the list is root, array and 1, and the draw gives index 1 or 2.
        var target = nodes[random.Next(1, nodes.Count)];
        var parent = target.Parent!;
        // Taken before the edit, since a node cut from its tree no longer knows its path.
        var path = target.GetPath();
        string change;
        switch (random.Next(3))
        {
            case 0:
                Remove(parent, target);
                change = "removed " + path;
                break;
            // Only array elements can be repeated. For an object's member a draw of 1 falls to
            // default, so members are removed one time in three and overwritten two times in
            // three.
            case 1 when parent is JsonArray array:
                array.Insert(array.IndexOf(target), target.DeepClone());
                change = "repeated " + path;
                break;
            default:
                var value = OddValues[random.Next(OddValues.Length)]();
                Replace(parent, target, value);
                change = path + " set to " + (value?.ToJsonString() ?? "null");
                break;
        }

        return new DamagedSave(change, Encoding.UTF8.GetBytes(root.ToJsonString()), MustNotLoadAsIs: false);
    }

    // The cases a parser alone cannot see; each must be refused with a reason or repaired with a word.
    private static IEnumerable<DamagedSave> Impossible(byte[] save)
    {
        // The cases from here to the empty object do not look at the save. The later ones need a
        // first island with a grid field, two entities, a house and a stored resource; if one is
        // missing, the edit throws and no further case is made.
        yield return new DamagedSave("an empty file", [], MustNotLoadAsIs: true);
        yield return new DamagedSave("only a byte-order mark", [0xEF, 0xBB, 0xBF], MustNotLoadAsIs: true);
        yield return new DamagedSave("an empty object", "{}"u8.ToArray(), MustNotLoadAsIs: true);
        yield return Semantic(save, "a field outside its island", island => Grid(island)[0]!["Coordinate"] = new JsonObject { ["x"] = 500, ["y"] = 0 });
        yield return Semantic(save, "a building copied onto another's field", island =>
        {
            // The third entity is a copy of the second placed on the field of the first, so both
            // originals stay valid and only the overlap is wrong.
            var entities = Entities(island);
            var copy = entities[1]!.DeepClone();
            copy["grid_coordinate"] = entities[0]!["grid_coordinate"]!.DeepClone();
            entities.Add(copy);
        });
        yield return Semantic(save, "an island listed twice", (_, islands) => islands.Add(islands[0]!.DeepClone()));
        yield return Semantic(save, "a balance below zero", island => island["Storage"]!["Resources"]![0]!["value"]!["balance"] = -50);
        yield return Semantic(save, "a house of 100000 inhabitants", island => House(island)["CurrentPopulation"] = new JsonObject { ["Numerator"] = 100_000, ["Denominator"] = 1 });
        yield return Semantic(save, "a house of 5/0 inhabitants", island => House(island)["CurrentPopulation"] = new JsonObject { ["Numerator"] = 5, ["Denominator"] = 0 });
        // Gives 2147482647, which leaves 1000 ticks before a 32-bit counter overflows.
        yield return Root(save, "a tick near the 32-bit limit", root => root["GameTimeManager"]!["current_tick"] = int.MaxValue - 1000);
        yield return Root(save, "a negative tick", root => root["GameTimeManager"]!["current_tick"] = -5);
    }

    private static DamagedSave Semantic(byte[] save, string name, Action<JsonObject> change) =>
        Semantic(save, name, (island, _) => change(island));

    /// <summary>
    /// Edits the first island only; the whole array is passed as well for the change that adds an
    /// island.
    /// </summary>
    private static DamagedSave Semantic(byte[] save, string name, Action<JsonObject, JsonArray> change) =>
        Root(save, name, root =>
        {
            var islands = root["IslandManager"]!["islands"]!.AsArray();
            change(islands[0]!.AsObject(), islands);
        });

    private static DamagedSave Root(byte[] save, string name, Action<JsonObject> change)
    {
        var root = JsonNode.Parse(save)!.AsObject();
        change(root);
        return new DamagedSave(name, Encoding.UTF8.GetBytes(root.ToJsonString()), MustNotLoadAsIs: true);
    }

    private static JsonArray Grid(JsonObject island) => island["Grid"]!.AsArray();

    private static JsonArray Entities(JsonObject island) => island["GameEntities"]!.AsArray();

    /// <summary>
    /// Returns the live node inside the tree, so setting a value on it changes the save. Entities
    /// without a house are passed over.
    /// </summary>
    private static JsonObject House(JsonObject island) =>
        Entities(island).Select(e => e?["components"]?["house"]).OfType<JsonObject>().First();

    /// <summary>
    /// Lists a node before its children, in document order, so the root is first and a seed picks
    /// the same targets each time. JSON nulls are left out: they appear as C# null, with no parent
    /// or path to edit by.
    /// </summary>
    private static void Collect(JsonNode node, List<JsonNode> into)
    {
        into.Add(node);
        switch (node)
        {
            case JsonObject obj:
                foreach (var (_, child) in obj)
                {
                    if (child is not null)
                    {
                        Collect(child, into);
                    }
                }

                break;
            case JsonArray array:
                foreach (var child in array)
                {
                    if (child is not null)
                    {
                        Collect(child, into);
                    }
                }

                break;
        }
    }

    private static void Remove(JsonNode parent, JsonNode target)
    {
        if (parent is JsonObject obj)
        {
            obj.Remove(target.GetPropertyName());
        }
        else
        {
            // Nodes are matched by reference, not by value, so in [5,5] the picked 5 goes and not
            // simply the first.
            parent.AsArray().Remove(target);
        }
    }

    private static void Replace(JsonNode parent, JsonNode target, JsonNode? value)
    {
        if (parent is JsonObject obj)
        {
            obj[target.GetPropertyName()] = value;
        }
        else
        {
            var array = parent.AsArray();
            array[array.IndexOf(target)] = value;
        }
    }
}
