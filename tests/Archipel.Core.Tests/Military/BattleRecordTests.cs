/*
 * Saves one small battle to JSON, damages the record in a chosen spot and loads it again. Each
 * case parses a fresh copy of the battle fought in the constructor, then removes or overwrites the
 * value that Locate finds for a slash-separated path. A missing required key or an impossible
 * value must throw, while a missing optional key falls back to its default with a warning.
 */
using System.Text;
using System.Text.Json.Nodes;
using Archipel.Military;
using Archipel.Persistence;
using Archipel.Presentation;
using static Archipel.Tests.Military.BattleResultTests;

namespace Archipel.Tests.Military;

/// <summary>The battle's save record: key order, what a load requires, what it forgives, what it refuses.</summary>
public sealed class BattleRecordTests : MilitaryTest
{
    private readonly BattleResult fought;

    public BattleRecordTests()
    {
        // The unit data must be set before Battle runs, since the fight reads health and damage
        // from it. Three militia deal 12 a round and kill one recruit each time, so the attackers
        // win in two rounds with 4 loot and no losses.
        Garrison.SetUnits(
        [
            Fighter(EnumUnit.Militia, health: 10, damage: 4),
            Fighter(EnumUnit.OrcRecruit, health: 10, damage: 3, loot: 2),
        ]);
        fought = Battle([(EnumUnit.Militia, 3)], [(EnumUnit.OrcRecruit, 2)]);
    }

    [Fact]
    public void AResultWritesItsKeysInOrderAndLoadsBackToTheSameRecord()
    {
        var text = Write(fought);
        var json = Parse(text);

        // The keys are compared as a sequence, so moving or respelling one fails here even though
        // loading might still work.
        Assert.Equal(["Duration", "HasWon", "CarthographyLoot", "DefendingUnits", "AttackingUnits", "Phases"], json.Select(pair => pair.Key));
        Assert.Equal(
            ["Type", "UnitCount", "UnitLostCount", "WasAttacking", "WasAttacked", "CurrentUnitLost", "CurrentHealth", "CurrentHealthLost"],
            json["Phases"]![0]!["DefendingUnits"]![0]!.AsObject().Select(pair => pair.Key));
        Assert.NotEmpty(fought.Phases);

        var loaded = new BattleResult();
        loaded.LoadFromJson(json);

        // Comparing the written text covers each saved value of the result, its stacks and its
        // phases at once.
        Assert.Equal(text, Write(loaded));
        Assert.Empty(Warnings);
    }

    [Theory]
    [InlineData("Duration")]
    [InlineData("HasWon")]
    [InlineData("DefendingUnits")]
    [InlineData("AttackingUnits")]
    [InlineData("AttackingUnits/0/Type")]
    [InlineData("AttackingUnits/0/UnitCount")]
    [InlineData("DefendingUnits/0/UnitLostCount")]
    [InlineData("Phases/0/AttackingUnits")]
    [InlineData("Phases/0/DefendingUnits")]
    public void ARecordWithoutARequiredKeyFailsToLoad(string path)
    {
        var json = Parse(Write(fought));
        Remove(json, path);

        Assert.Throws<SaveFileException>(() => new BattleResult().LoadFromJson(json));
    }

    [Theory]
    [InlineData("CarthographyLoot")]
    [InlineData("Phases/0/Round")]
    [InlineData("Phases/0/Phase")]
    [InlineData("AttackingUnits/0/WasAttacking")]
    [InlineData("AttackingUnits/0/CurrentHealth")]
    [InlineData("Phases/0/DefendingUnits/0/CurrentHealthLost")]
    public void AMissingOptionalKeyLoadsItsDefaultWithAWarning(string path)
    {
        var json = Parse(Write(fought));
        Remove(json, path);

        new BattleResult().LoadFromJson(json);

        // The warning names the bare key and not its place in the record: for Phases/0/Round it
        // says Round.
        Assert.Contains("Missing value for " + path.Split('/')[^1] + ", returning default.", Warnings);
    }

    [Fact]
    public void AResultSavedWithoutPhasesShowsOnlyTheFinalView()
    {
        var json = Parse(Write(fought));
        json.Remove("Phases");
        var loaded = new BattleResult();
        loaded.LoadFromJson(json);
        var node = LiveBindingManager.Require.Root.T("Result");

        // With no phases there is a single view, so index 1 wraps round to the result and neither
        // arrow is offered. Unlike other optional keys, missing phases give no warning.
        loaded.UpdateLiveBindings(node, 1);

        Assert.Empty(loaded.Phases);
        Assert.Empty(Warnings);
        Assert.Equal((true, false, false), (node.T("IsResult").LastBoolValue, node.T("HasPrevious").LastBoolValue, node.T("HasNext").LastBoolValue));
        Assert.Equal(fought.CarthographyLoot, node.T("CarthographyLoot").LastIntValue);
    }

    [Theory]
    [InlineData("AttackingUnits/0/Type", 0)]
    [InlineData("AttackingUnits/0/Type", 55)]
    [InlineData("AttackingUnits/0/UnitLostCount", 4)]
    [InlineData("DefendingUnits/0/UnitCount", -1)]
    [InlineData("Phases/0/Phase", 3)]
    public void AStackThatCannotBeIsRefused(string path, int value)
    {
        var json = Parse(Write(fought));
        var (parent, key) = Locate(json, path);
        parent[key] = value;

        Assert.Throws<SaveFileException>(() => new BattleResult().LoadFromJson(json));
    }

    private static string Write(BattleResult result) => Encoding.UTF8.GetString(JsonExtensions.SerializeToUtf8(result, indented: false));

    private static JsonObject Parse(string text) => JsonNode.Parse(text)!.AsObject();

    private static void Remove(JsonObject json, string path)
    {
        var (parent, key) = Locate(json, path);
        // Asserting the removal keeps a mistyped path from leaving the record whole and testing
        // nothing.
        Assert.True(parent.Remove(key), path);
    }

    /// <summary>
    /// Walks to the object that holds the last key: AttackingUnits/0/Type goes through the array to
    /// its first stack and returns that with Type. A numeric part is taken as an array index, and a
    /// path of one part returns the root itself.
    /// </summary>
    private static (JsonObject Parent, string Key) Locate(JsonObject json, string path)
    {
        var parts = path.Split('/');
        JsonNode node = json;
        foreach (var part in parts[..^1])
        {
            node = int.TryParse(part, out var index) ? node[index]! : node[part]!;
        }

        return (node.AsObject(), parts[^1]);
    }
}
