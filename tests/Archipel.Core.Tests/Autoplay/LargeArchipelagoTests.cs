using Archipel.Autoplay;
using Archipel.Hosting;
using Archipel.Population;
using Archipel.Tests.Hosting;

namespace Archipel.Tests.Autoplay;

/// <summary>
/// The large game the benchmarks measure: it must be the same game for a seed, built where the
/// construction rules allow, with villages of several tiers that never settle.
/// </summary>
public sealed class LargeArchipelagoTests : HostTest
{
    private const int Islands = 2;
    private const int Buildings = 300;

    // What the generator decides: which building stands where on which island, and the houses' tiers.
    [Fact]
    public void TheSameSeedBuildsTheSameArchipelago()
    {
        var first = BuildAndDescribe(seed: 5);

        Assert.Equal(first, BuildAndDescribe(seed: 5));
        Assert.NotEqual(first, BuildAndDescribe(seed: 6));
    }

    [Fact]
    public void ItBuildsWhereTheRulesAllowVillagesOfSeveralTiersThatKeepChanging()
    {
        var game = Launch(seed: 3);
        var report = LargeArchipelago.Build(game, Islands, Buildings, seed: 3);

        Assert.Equal(Islands, game.Islands.Islands.Count);
        // Each island came with its trading post.
        Assert.Equal(Buildings + Islands, report.Buildings);
        foreach (var island in game.Islands.Islands)
        {
            foreach (var field in island.Grid.Values.Where(field => field.Object is { Prefab.IsBuilding: true } && field.Object.GridCoordinate == field.Coordinate))
            {
                var definition = field.Object!.Prefab;
                Assert.True(field.IsUnlocked && definition.CanBeBuildOnField(field) && definition.FertilityAvailableOn(island) && definition.DepositAvailableOn(island),
                    definition.Identifier + " stands at " + field.Coordinate + " on " + island.Name + ", where the rules refuse it.");
            }
        }

        Assert.True(report.HousesByTier.Count(tier => tier.Houses > 0) >= 3, "Houses by tier: " + string.Join(", ", report.HousesByTier));
        Assert.Contains(report.BuildingsByKind, kind => kind.Kind == "Warehouse" && kind.Count > Islands);

        // Short of goods, houses lose people, and gain again as the producers' goods come in.
        var gained = false;
        var lost = false;
        for (var step = 0; step < 30 && !(gained && lost); step++)
        {
            game.AdvanceOnline(20);
            var houses = game.Islands.Islands.SelectMany(island => island.Population.PopulationTiers).SelectMany(tier => tier.Houses).ToList();
            gained |= houses.Any(house => house.IsGrowing == true);
            lost |= houses.Any(house => house.IsGrowing == false);
        }

        Assert.True(gained && lost, "Over ten minutes houses gained: " + gained + ", lost: " + lost);
    }

    [Theory]
    [InlineData(0, 10)]
    [InlineData(LargeArchipelago.MAX_ISLANDS + 1, 10)]
    [InlineData(1, 0)]
    [InlineData(1, LargeArchipelago.MAX_BUILDINGS + 1)]
    public void SizesOutsideTheRangeAreRefusedBeforeAnythingIsBuilt(int islands, int buildings)
    {
        var game = Launch(seed: 3);
        var before = game.SavedBytes();

        Assert.Throws<ArgumentOutOfRangeException>(() => LargeArchipelago.Build(game, islands, buildings, seed: 3));
        game.RunUntilSettled();
        Assert.Single(game.Islands.Islands);
        Assert.Equal(before, game.SavedBytes());
    }

    // Each build is a new game in a folder of its own, started at the same moment.
    private IReadOnlyList<string> BuildAndDescribe(int seed)
    {
        var folder = Path.Combine(DataFolder, Guid.NewGuid().ToString("N"));
        using var game = new GameHost(folder, seed: seed, startUtc: new DateTime(2026, 5, 1, 12, 0, 0, DateTimeKind.Utc)).Start();
        LargeArchipelago.Build(game, Islands, Buildings, seed);
        return [.. game.Islands.Islands.SelectMany((island, i) => island.Grid.Values
            .Where(field => field.Object is { Prefab.IsBuilding: true } && field.Object.GridCoordinate == field.Coordinate)
            .Select(field => i + " " + field.Coordinate + " " + field.Object!.Prefab.Identifier)
            .Order(StringComparer.Ordinal))];
    }
}
