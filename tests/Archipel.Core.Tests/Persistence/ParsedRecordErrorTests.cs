/*
 * Plays a game to a saved colony, spoils one place in the saved text and gets the resulting error
 * twice: once from a full launch and once by loading the islands from parsed nodes. The two errors
 * must agree, so a change to one way of reading has to be matched in the other.
 */
using System.Text;
using Archipel.Archipelago;
using Archipel.Persistence;
using Archipel.Tests.Hosting;

namespace Archipel.Tests.Persistence;

/// <summary>
/// The game's load reads an island's fields, entities and sectors straight from the parsed text; a broken
/// record must still fail with the words and the place the node reading gives it.
/// </summary>
public sealed class ParsedRecordErrorTests : HostTest
{
    /// <summary>
    /// Rows that put a wrong value in front of the old one move the old one under the key "was", so
    /// the text stays valid JSON and only the shape is wrong: "spots":[...] becomes
    /// "spots":{},"was":[...].
    /// </summary>
    public static TheoryData<string, string, string> Damages => new()
    {
        { "a field's flag a number", "\"IsRevealed\":true", "\"IsRevealed\":1" },
        { "a field's coordinate a point", "\"Coordinate\":{\"x\":", "\"Coordinate\":{\"x\":0.5,\"was\":" },
        { "an entity's coordinate text", "\"grid_coordinate\":{\"x\":", "\"grid_coordinate\":{\"x\":\"left\",\"was\":" },
        { "an entity's components a list", "\"components\":{", "\"components\":[],\"was\":{" },
        { "a field's spots not a list", "\"spots\":[", "\"spots\":{},\"was\":[" },
        { "a spot without its offset", "\"offset\":", "\"offsett\":" },
        { "a spot's health text", "\"current_stack_health\":", "\"current_stack_health\":\"full\",\"was\":" },
        { "a resource field's record a list", "\"resourcefield\":{", "\"resourcefield\":[],\"was\":{" },
        { "a building's buffer a number", "\"InputResources\":", "\"InputResources\":3,\"was\":" },
        { "a sector's field off the island", "\"Fields\":[{\"x\":", "\"Fields\":[{\"x\":999,\"was\":" },
        { "a sector's neighbour text", "\"NeighbourIDs\":[", "\"NeighbourIDs\":[\"north\"," },
        { "a building's record null", "\"harvester\":{", "\"harvester\":null,\"was\":{" },
    };

    [Theory]
    [MemberData(nameof(Damages))]
    public void ABrokenIslandRecordFailsAsTheNodeReadingSays(string damage, string find, string replace)
    {
        var game = Launch();
        BuildColony(game);
        game.Quit();
        var text = File.ReadAllText(MainFile);
        var index = text.IndexOf(find, StringComparison.Ordinal);
        // Guards the test itself: if the saved format changes and the text is no longer found, the
        // row fails here with its label.
        Assert.True(index >= 0, damage);
        var damaged = text[..index] + replace + text[(index + find.Length)..];
        File.WriteAllText(MainFile, damaged);

        var again = Launch(game.WallClock.UtcNow);
        var loaded = Assert.IsType<SaveFileException>(again.Game.LoadFromJsonException);

        // The same text read by the nodes alone, into the islands of the stopped game.
        var document = JsonExtensions.Parse(Encoding.UTF8.GetBytes(damaged), MainFile);
        var record = JsonExtensions.AsObject(document[SaveFile.KEY_ISLANDS]);
        var read = Assert.Throws<SaveFileException>(() => IslandManager.Require.LoadFromJson(record));

        // Only the problem and the place are compared, since those are what both ways of reading
        // must share.
        Assert.Equal(read.Problem, loaded.Problem);
        Assert.Equal(read.Location, loaded.Location);
    }
}
