/*
 * Runs the real content loader over small data folders written to disk, to see that broken tier
 * definitions are rejected with a useful message and that references between definitions are
 * resolved. Each test writes its JSON below its own temporary root, loads it with the game's
 * schema and inspects the error or the loaded content. Dispose removes the root again.
 */
using Archipel.Content;
using Archipel.Population;

namespace Archipel.Tests.Population;

/// <summary>Authoring faults in a tier file stop the load with the place and the reason.</summary>
public sealed class PopulationTierDataTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance of the class for each case, so each gets a folder of its own and
    /// cases can't read one another's files.
    /// </summary>
    private readonly string root = Path.Combine(Path.GetTempPath(), "archipel-tier-tests", Guid.NewGuid().ToString("N"));

    [Theory]
    [InlineData("'PopulationPerHouse': 1", "$.PopulationPerHouse", "at least 2")]
    [InlineData("'ProducedResource': 'Wood'", "$.ProducedResource", "global resource or a unit")]
    [InlineData("'BasicNeeds': { 'ConsumedResources': [ { 'ConsumedResource': 'Coin' } ] }", "$.BasicNeeds.ConsumedResources[0].ConsumedResource", "island storage")]
    [InlineData("'BasicNeeds': { 'ConsumedResources': [ { 'ConsumedResource': 'Fish' }, { 'ConsumedResource': 'Fish' } ] }", "ConsumedResources[1].ConsumedResource", "already consumes")]
    [InlineData("'LuxuryNeeds': { 'ConsumedResources': [ { 'ConsumedResource': 'Fish', 'ConsumedAmount': { 'Numerator': -1, 'Denominator': 3 } } ] }", "ConsumedAmount", "negative")]
    [InlineData("'LuxuryNeeds': { 'Effects': [ { 'Flag': 'UsedByGatherer' } ] }", "$.LuxuryNeeds.Effects[0].Flag", "one service flag")]
    [InlineData("'LuxuryNeeds': { 'Effects': [ { 'Flag': 'TavernNearby' }, { 'Flag': 'TavernNearby' } ] }", "Effects[1].Flag", "already wants")]
    public void ABrokenTierNamesThePropertyAndTheRule(string property, string path, string reason)
    {
        var folder = Path.Combine(root, ContentLoader.DATA_FOLDER, "tiers");
        Directory.CreateDirectory(folder);
        // The rows use single quotes to stay readable as C# strings; they become double quotes
        // here to make valid JSON.
        File.WriteAllText(Path.Combine(folder, "vantler.json"), ("{ 'Tier': 'Vantler', " + property + " }").Replace('\'', '"'));

        var error = Assert.Throws<ContentLoadException>(() => ContentLoader.Load(ContentSchema.ForGame(), root));

        // Path and reason must stand on the same line of the message, and only one line may
        // mention the path, so a fault reported twice fails too.
        var line = Assert.Single(error.Message.Split('\n'), text => text.Contains(path, StringComparison.Ordinal));
        Assert.Contains(reason, line, StringComparison.Ordinal);
    }

    /// <summary>
    /// The tier is referred to by "vantler", spelled like its file name, and the upgrade by its
    /// Identifier. Shed comes after Hut in the file, so a reference must also resolve to an entity
    /// defined later.
    /// </summary>
    [Fact]
    public void AHouseNamesItsTierAndUpgradeByTheirKeys()
    {
        var data = Path.Combine(root, ContentLoader.DATA_FOLDER);
        Directory.CreateDirectory(Path.Combine(data, "tiers"));
        Directory.CreateDirectory(Path.Combine(data, "entities"));
        File.WriteAllText(Path.Combine(data, "tiers", "vantler.json"), """{ "Tier": "Vantler", "PopulationPerHouse": 4 }""");
        File.WriteAllText(
            Path.Combine(data, "entities", "huts.json"),
            """[ { "Identifier": "Hut", "Components": [ { "Type": "House", "Data": "vantler", "UpgradesTo": "Shed" } ] }, { "Identifier": "Shed" } ]""");

        var content = ContentLoader.Load(ContentSchema.ForGame(), root);

        var house = content.All<Archipel.World.GameEntityData>()[0].Components.OfType<House>().Single();
        // The 4 is written only in the tier file, so reading it from the house proves the link.
        Assert.Equal(4, house.MaxPopulation);
        Assert.Equal("Shed", house.UpgradesTo!.Identifier);
    }

    public void Dispose()
    {
        // Deleting a missing folder would throw, which could happen if a test failed before it had
        // created one.
        if (Directory.Exists(root))
        {
            Directory.Delete(root, recursive: true);
        }
    }
}
