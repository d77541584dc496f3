/*
 * Checks how an entity's definition is turned into the look it is drawn with: a shape, a badge
 * icon, a population tier and a footprint box. Most tests pass a definition to EntityLooks.Of,
 * either from the shipped content or defined on the spot with just the components that matter. The
 * camp test instead uses the overload for a placed entity, because that look also depends on the
 * sector around it. The sprite manager is shared by the tests of this class, since a badge must
 * name an icon it knows.
 */
using Archipel.Content;
using Archipel.Economy;
using Archipel.Foundation;
using Archipel.Population;
using Archipel.Tests.Production;
using Archipel.Time;
using Archipel.Ui;
using Archipel.Ui.MapEntities;
using Archipel.World;

namespace Archipel.Tests.Ui.MapEntities;

public sealed class EntityLooksTests : ProductionTest
{
    private readonly SpriteMappingManager sprites;

    public EntityLooksTests()
    {
        // Replaces the prefabs with the shipped content from the output folder, so the tests can
        // look up real definitions by identifier.
        Prefabs.SetEntities(ContentLoader.Load(ContentSchema.ForGame(), Path.Combine(AppContext.BaseDirectory, "content")));
        sprites = new SpriteMappingManager();
    }

    [Theory]
    [InlineData("Lumberjack", EnumEntityShape.Lumberjack, "resources/Wood")]
    [InlineData("Fisher", EnumEntityShape.Fisher, "resources/Fish")]
    [InlineData("Sheepfarm", EnumEntityShape.Farm, "resources/Wool")]
    [InlineData("WheatFarm", EnumEntityShape.Farm, "resources/Wheat")]
    [InlineData("Bakery", EnumEntityShape.Workshop, "resources/Bread")]
    [InlineData("Well", EnumEntityShape.Service, "fieldflags/DrinkingWaterNearby")]
    [InlineData("Tavern", EnumEntityShape.Service, "fieldflags/TavernNearby")]
    [InlineData("Warehouse", EnumEntityShape.Storage, "ui/Storage")]
    [InlineData("Barracks", EnumEntityShape.Military, "units/Recruit")]
    [InlineData("ArcheryRange", EnumEntityShape.Military, "units/Archer")]
    [InlineData("Kontor", EnumEntityShape.TradingPost, "ui/Storage")]
    [InlineData("SectorCamp", EnumEntityShape.Camp, "ui/Camp")]
    [InlineData("Forest", EnumEntityShape.ResourceField, "ui/Tree")]
    [InlineData("VantlerHouse", EnumEntityShape.House, "population/Vantler")]
    public void ShippedDefinitionsGetTheShapeOfWhatTheyDoAndTheIconOfWhatTheyMake(string identifier, EnumEntityShape shape, string badge)
    {
        var look = EntityLooks.Of(Prefabs.GetGameEntityPrefab(identifier), null, sprites);

        Assert.Equal(shape, look.Shape);
        Assert.Equal(badge, look.Badge);
        // A well-formed badge name is not enough: the icon set must also have a file for it.
        Assert.NotNull(sprites.Catalog.FilePath(look.Badge));
    }

    /// <summary>
    /// The role text selects the component in the test's switch, where "crop seeder" is handled by
    /// the default arm. A new role therefore needs an arm of its own, or it would be tested as a
    /// seeder.
    /// </summary>
    public static TheoryData<string, EnumEntityShape, string> HarvesterRoles => new()
    {
        { "deposit gatherer", EnumEntityShape.Mine, "resources/IronOre" },
        { "built on a deposit", EnumEntityShape.Mine, "resources/Stone" },
        { "water gatherer", EnumEntityShape.Fisher, "resources/Fish" },
        { "tree planter", EnumEntityShape.Lumberjack, "resources/Wood" },
        { "crop seeder", EnumEntityShape.Farm, "resources/Hops" },
    };

    [Theory]
    [MemberData(nameof(HarvesterRoles))]
    public void AHarvesterLooksLikeWhatItWorks(string role, EnumEntityShape shape, string badge)
    {
        // Each arm switches on one way of working and names the resource for that way. Both
        // matter: planting Wood gives a lumberjack, while seeding Hops gives a farm.
        var harvester = role switch
        {
            "deposit gatherer" => new Archipel.Production.Harvester { IsHarvester = false, IsGatherer = true, GatherDepositType = EnumDeposit.Iron, GatheredResource = EnumResource.IronOre },
            "built on a deposit" => new Archipel.Production.Harvester { HarvestedResource = EnumResource.Stone },
            "water gatherer" => new Archipel.Production.Harvester { IsHarvester = false, IsGatherer = true, GatherTileType = EnumTileType.Water, GatheredResource = EnumResource.Fish },
            "tree planter" => new Archipel.Production.Harvester { IsHarvester = false, IsPlanter = true, PlantedResource = EnumResource.Wood },
            _ => new Archipel.Production.Harvester { IsHarvester = false, IsSeeder = true, SeededResource = EnumResource.Hops },
        };
        // The deposit is Marble while the harvested resource is Stone, and the expected badge is
        // Stone, which shows that the badge follows the product and not the deposit.
        var data = Define(new GameEntityData
        {
            Identifier = "Worker",
            IsBuiltOnDeposit = role == "built on a deposit",
            NeededDeposit = role == "built on a deposit" ? EnumDeposit.Marble : EnumDeposit.None,
            Components = [harvester],
        });

        var look = EntityLooks.Of(data, null, sprites);

        Assert.Equal((shape, badge), (look.Shape, look.Badge));
    }

    [Fact]
    public void HousesOfDifferentTiersAreDrawnDifferently()
    {
        var vantler = EntityLooks.Of(Prefabs.GetGameEntityPrefab("VantlerHouse"), null, sprites);
        var colonist = EntityLooks.Of(Prefabs.GetGameEntityPrefab("ColonistHouse"), null, sprites);

        Assert.Equal(EnumPopulationTier.Vantler, vantler.Tier);
        Assert.Equal(EnumPopulationTier.Colonist, colonist.Tier);
        // The tier alone would not change the picture; the body key has to differ as well.
        Assert.NotEqual(vantler.BodyKey, colonist.BodyKey);
    }

    [Theory]
    [InlineData("resources/Plank", "resources/Plank")]
    [InlineData("resources/NoSuchThing", "resources/Bread")]
    [InlineData("", "resources/Bread")]
    public void TheDefinitionsOwnIconWinsWhenTheIconSetHasIt(string icon, string badge)
    {
        // The factory makes Bread, so the fallback can be told apart from the icon asked for:
        // Plank is in the icon set and wins, while the unknown and the empty name give way to the
        // product's icon.
        var data = Define(new GameEntityData
        {
            Identifier = "Oven",
            Icon = icon,
            Components = [new Archipel.Production.Factory { Produces = [new ResourceItem(EnumResource.Bread, 1)] }],
        });

        Assert.Equal(badge, EntityLooks.Of(data, null, sprites).Badge);
    }

    [Fact]
    public void AnOversizedBuildingCoversTheBoxAroundItsFootprint()
    {
        var data = Define(new GameEntityData { Identifier = "Hall", IsOversized = true });
        // X runs from -1 to 1 and Y from 0 to 1, so the box starts at (-1, 0) and is 1 - (-1) + 1
        // = 3 wide and 2 high. The cells are listed out of order, so the box cannot be read off
        // the first and last one.
        GridCoordinate[] footprint = [new(0, 0), new(-1, 0), new(-1, 1), new(0, 1), new(1, 1), new(1, 0)];

        var look = EntityLooks.Of(data, footprint, sprites);
        // The same footprint is passed for a building that is not oversized, and it must be
        // ignored in favour of a single cell at the origin.
        var single = EntityLooks.Of(Define(new GameEntityData { Identifier = "Hut" }), footprint, sprites);

        Assert.Equal((-1, 0, 3, 2), (look.FootprintX, look.FootprintY, look.FootprintWidth, look.FootprintHeight));
        Assert.Equal((0, 0, 1, 1), (single.FootprintX, single.FootprintY, single.FootprintWidth, single.FootprintHeight));
    }

    /// <summary>
    /// The component's answer comes first and the distance counts just when there is none: at
    /// distance 0 a component saying false still gives a plain camp, and at distance 3 one saying
    /// true gives a boss camp.
    /// </summary>
    [Theory]
    [InlineData(0, null, EnumEntityShape.BossCamp)]
    [InlineData(2, null, EnumEntityShape.Camp)]
    [InlineData(0, false, EnumEntityShape.Camp)]
    [InlineData(3, true, EnumEntityShape.BossCamp)]
    public void ACampIsABossCampWhenItsComponentSaysSoOrItGuardsTheBossSector(int distanceToBoss, bool? reportsBoss, EnumEntityShape shape)
    {
        var island = MakeIsland(3, 3);
        // The distance is stored on the sector, not on the camp, so the camp's field must belong
        // to the sector before the look is asked for.
        var sector = new Sector(island, 1, Field(island, 1, 1)) { SectorDistanceToBoss = distanceToBoss };
        island.AddSector(sector);
        sector.AddField(Field(island, 1, 1));
        // Null means no component at all, which is a different case from a component that reports
        // false.
        GameComponent[] components = reportsBoss is { } boss ? [new CampLook { HasBoss = boss }] : [];
        var camp = new GameEntityData { Identifier = "SectorCamp", IsBuilding = false, IsBuildable = false, Components = components };
        // Takes the place of the shipped definitions loaded in the constructor, so the camp placed
        // below is this one.
        Prefabs.SetEntities([camp]);

        var entity = island.InstantiateToGrid(camp, new GridCoordinate(1, 1));

        Assert.Equal(shape, EntityLooks.Of(entity, island, null, sprites).Shape);
    }

    /// <summary>
    /// Stands in for a camp component and reports a fixed answer, so no real camp has to be set up.
    /// </summary>
    private sealed class CampLook : GameComponent, ICampLook
    {
        public bool HasBoss { get; set; }
    }
}
