using Archipel.Archipelago;
using Archipel.Content;
using Archipel.Economy;
using Archipel.Hosting;
using Archipel.Military;
using Archipel.World;

namespace Archipel.Tests.Archipelago;

/// <summary>Generation with the definitions the game ships, as a new game would run it.</summary>
public sealed class ShippedIslandTests : GenerationTest
{
    private static readonly string ContentFolder = Path.Combine(AppContext.BaseDirectory, "content");

    public ShippedIslandTests()
        : base(withDefinitions: false, ScenePart.Islands | ScenePart.Garrison)
    {
        var content = ContentLoader.Load(ContentSchema.ForGame(), ContentFolder);
        Prefabs.SetEntities(content.All<GameEntityData>());
        GarrisonManager.Require.SetUnits(content);
    }

    // Pinned so that a change to generation or to the shipped camp, trading post or forest is
    // seen: each forest draws its tree spots from the generation state, and each camp its units.
    // The pin moved once, on purpose, when the shipped camp began to generate its units: their
    // draws shift the crops after them, and the digest now holds every camp's stacks. It moved
    // again when the camps farthest out grew past what militia can take: larger budgets draw
    // other types and counts.
    [Fact]
    public void ANewGamesIslandFromTheShippedDefinitions()
    {
        var settings = Settings(2024, 20);

        var island = Generate(settings);

        var kontor = island.GetField(island.StartCoordinate)!.Object;
        Assert.Equal(MapGenerator.KONTOR, kontor?.Prefab.Identifier);
        Assert.Equal(1, island.BuildingCount);
        Assert.All(
            island.Sectors.Values.Where(s => !s.IsConquered),
            sector => Assert.Equal(MapGenerator.SECTOR_CAMP, sector.Center!.Object?.Prefab.Identifier));
        Assert.Equal("a17c8d5892067785", Digest(island));
    }

    [Fact]
    public void WithoutACoastInTheStartAreaTheShippedCostIsCredited()
    {
        var settings = Settings(2024, 20);
        settings.SectorMinimumUnlockedFields = 0;

        var island = Generate(settings);

        foreach (var item in Prefabs.GetGameEntityPrefab(MapGenerator.KONTOR).Cost)
        {
            Assert.Equal(item.Amount, island.Storage.Balance(item.Resource));
        }

        Assert.True(island.Storage.Balance(EnumResource.Wood) > 0);
    }
}
