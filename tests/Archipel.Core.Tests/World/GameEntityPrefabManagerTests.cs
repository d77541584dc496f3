/*
 * Checks the lookup of building definitions by identifier: case is ignored, the first of two equal
 * identifiers wins, and a new set of definitions replaces the old one. Problems are checked
 * through the captured Errors and Warnings as well as through results.
 */
using Archipel.World;

namespace Archipel.Tests.World;

public sealed class GameEntityPrefabManagerTests : WorldTest
{
    [Theory]
    [InlineData("Forest")]
    [InlineData("forest")]
    [InlineData("FOREST")]
    public void IdentifierIsFoundWhateverItsCase(string asked)
    {
        var forest = Define("Forest");
        Define("Farm");

        Assert.Same(forest, Prefabs.GetGameEntityPrefab(asked));
    }

    [Fact]
    public void MissingIdentifierIsLoggedAndFails()
    {
        Define("Forest");

        Assert.Throws<KeyNotFoundException>(() => Prefabs.GetGameEntityPrefab("Quarry"));
        Assert.False(Prefabs.TryGetGameEntityPrefab("Quarry", out _));
        // The throwing and the Try lookup each log the miss, hence the same message twice.
        Assert.Equal(["GameEntity missing in mapping Quarry!", "GameEntity missing in mapping Quarry!"], Errors);
    }

    [Fact]
    public void DuplicateIdentifierWarnsOnceAndTheFirstWins()
    {
        var first = Define("Well");
        Define("WELL");

        Assert.Same(first, Prefabs.GetGameEntityPrefab("well"));
        Assert.Same(first, Prefabs.GetGameEntityPrefab("Well"));
        // Two lookups but one warning, so the duplicate is not reported again on each access.
        Assert.Equal(["Duplicate building identifier WELL!"], Warnings);
    }

    [Fact]
    public void NewDefinitionsReplaceTheMapping()
    {
        Define("Forest");
        // This lookup makes sure the old mapping has been in use before it is replaced, so a stale
        // one would be noticed below.
        Prefabs.GetGameEntityPrefab("Forest");

        var rock = new GameEntityData { Identifier = "Rock" };
        Prefabs.SetEntities([rock]);

        Assert.Same(rock, Prefabs.GetGameEntityPrefab("rock"));
        Assert.False(Prefabs.TryGetGameEntityPrefab("Forest", out _));
    }
}
