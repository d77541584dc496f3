/*
 * Runs harvesters on a small island and checks each role they can take: harvesting, gathering from
 * tiles, seeding and planting. Most tests define a building with Building, put it down with Place,
 * move the clock with RunTo and then read the output buffer, the indicators or the resource spots.
 * RunTo takes a point in time, not a duration, so its arguments rise within a test. Other tests
 * cover the saved remainder, the content checks and the kept gather count.
 */
using System.Text.Json.Nodes;
using Archipel.Content;
using Archipel.Economy;
using Archipel.Foundation;
using Archipel.Persistence;
using Archipel.Production;
using Archipel.Time;
using Archipel.World;

namespace Archipel.Tests.Production;

public sealed class HarvesterTests : ProductionTest
{
    /// <summary>
    /// Filled by the constructor, and xUnit constructs the class anew for each test, so changes to
    /// the terrain do not leak into the next one.
    /// </summary>
    private readonly Island island;

    public HarvesterTests()
    {
        island = MakeIsland(5, 5);
    }

    [Fact]
    public void FishersSharingWaterGatherExactFractionsAndCarryTheRest()
    {
        // Column 0 is water; fishers at (1, 1) and (1, 3) with range 1 both cover (0, 2).
        for (var y = 0; y < 5; y++)
        {
            Field(island, 0, y).Type = EnumTileType.Water;
        }

        var data = Building("Fisher", new Harvester
        {
            IsHarvester = false,
            IsGatherer = true,
            GatheredResource = EnumResource.Fish,
            GatherTileType = EnumTileType.Water,
            GatheredAmount = new Rational(1, 2),
            Cooldown = 1f,
            Range = 1,
        });
        var first = Place(data, 1, 1);
        var second = Place(data, 1, 3);

        // Each fisher reaches three water tiles. For the first, (0, 0) and (0, 1) count whole and
        // the shared (0, 2) counts half: 1 + 1 + 1/2 = 5/2.
        Assert.Equal(new Rational(5, 2), first.GatherCount(Field(island, 1, 1)));
        Assert.Equal(new Rational(5, 2), second.GatherCount(Field(island, 1, 3)));
        // The preview asks the component in the building data, not a placed one, and counts itself
        // as a further user. Seen from (1, 2), the tiles (0, 1) and (0, 3) would have two users
        // and (0, 2) three, which gives 1/2 + 1/3 + 1/2 = 4/3.
        Assert.Equal(new Rational(1, 2) + new Rational(1, 3) + new Rational(1, 2), data.Components.OfType<Harvester>().Single().GatherCount(Field(island, 1, 2), previewGatherer: true));

        RunTo(20);

        // Four executions of 5/4 each: 5 whole units, nothing carried.
        Assert.Equal(5, Output(first).Balance(EnumResource.Fish));
        Assert.Equal(Rational.zero, first.GatheredAmountRemainder);
        // Five fish also fill the buffer that Building sets up, so the full indicator is on at the
        // same moment.
        Assert.True(first.IndicatorHandler!.IndicatorActive[EnumIndicator.StorageFull]);

        // With the second fisher gone, (0, 2) has one user again. The three water tiles around and
        // including (0, 1) then count whole, so the sum is 3; a share that was not given back
        // would make it 5/2, with numerator 5.
        Field(island, 1, 3).Clear();
        Assert.Equal(3, Field(island, 0, 1).GatherCount(1, 0, true, EnumTileType.Water, false).Numerator);
    }

    [Fact]
    public void APreviewOnAnOccupiedFieldDoesNotCountTheGathererItReplaces()
    {
        Field(island, 0, 1).Type = EnumTileType.Water;
        var fisher = new Harvester { IsHarvester = false, IsGatherer = true, GatheredResource = EnumResource.Fish, GatherTileType = EnumTileType.Water, Range = 1 };
        Place(Building("Fisher", fisher), 1, 1);

        // A preview on the fisher's own field takes its place, so the tile has one user and counts
        // 1. The same preview from (1, 0) would stand beside the fisher and share the tile, which
        // gives 1/2.
        Assert.Equal(Rational.one, Field(island, 1, 1).GatherCount(1, 0, false, EnumTileType.Water, false, previewGatherer: true));
        Assert.Equal(new Rational(1, 2), Field(island, 1, 0).GatherCount(1, 0, false, EnumTileType.Water, false, previewGatherer: true));
    }

    [Fact]
    public void AGathererWithoutWaterOrWithAFullBufferSleepsWithTheReason()
    {
        // The island has no water yet, so the gatherer has nothing in range. It must then stop
        // scheduling itself, not just show the indicator.
        var fisher = Place(Building("Fisher", new Harvester { IsHarvester = false, IsGatherer = true, GatheredResource = EnumResource.Fish, GatherTileType = EnumTileType.Water }), 2, 2);
        RunTo(10);
        Assert.True(fisher.IndicatorHandler!.IndicatorActive[EnumIndicator.ResourcesMissing]);
        Assert.False(fisher.IsWaitingForExecution);

        // Nothing is called on the sleeping fisher itself. It has to be woken by these changes to
        // other fields, or the buffer would still be empty at 40.
        Field(island, 2, 1).Type = EnumTileType.Water;
        Field(island, 3, 3).Clear();
        RunTo(40);

        Assert.Equal(5, Output(fisher).Balance(EnumResource.Fish));
        Assert.True(fisher.IndicatorHandler.IndicatorActive[EnumIndicator.StorageFull]);
        Assert.False(fisher.IsWaitingForExecution);
    }

    [Fact]
    public void ALumberjackBesideBareTreesWaitsForGrowthAndARefillWakesIt()
    {
        // Build rather than Generate, because the tree has to start bare and growing for the
        // lumberjack to find something it must wait for.
        var forest = Build(island, FieldOf("Forest", Tree(1, health: 1, cooldown: 4f)), 1, 1);
        var lumberjack = Place(Building("Lumberjack", new Harvester { HarvestedResource = EnumResource.Wood }), 2, 2);

        RunTo(10);
        Assert.True(lumberjack.IndicatorHandler!.IndicatorActive[EnumIndicator.WaitingForCropGrowth]);
        Assert.False(lumberjack.IsWaitingForExecution);

        RunTo(20);

        // The tree carries a single stack of health 1 and does not reseed itself. One harvest
        // therefore yields exactly one wood and leaves the spot depleted, with no growth under way
        // that the lumberjack could wait for.
        Assert.True(forest.ResourceSpots[0].IsDepleted);
        Assert.Equal(1, Output(lumberjack).Balance(EnumResource.Wood));
        Assert.False(lumberjack.IndicatorHandler.IndicatorActive[EnumIndicator.WaitingForCropGrowth]);
    }

    [Fact]
    public void AHarvesterWithNothingOfItsKindInRangeShowsMissingResources()
    {
        var lumberjack = Place(Building("Lumberjack", new Harvester { HarvestedResource = EnumResource.Wood }), 2, 2);
        RunTo(10);

        Assert.True(lumberjack.IndicatorHandler!.IndicatorActive[EnumIndicator.ResourcesMissing]);

        // Generate gives a full tree at once, so the waiting lumberjack can start without a
        // growing period.
        var forest = Generate(island, FieldOf("Forest", Tree(2)), 3, 3);
        RunTo(16);

        // A full stack has 5 health. A value from 1 to 4 shows that harvesting has cut into a
        // stack, even if no wood has been delivered yet.
        Assert.InRange(forest.ResourceSpots[0].CurrentStackHealth, 1, 4);
        Assert.False(lumberjack.IndicatorHandler.IndicatorActive[EnumIndicator.ResourcesMissing]);
    }

    [Fact]
    public void AHarvestingSeederOnlySowsWhenThereIsNothingToHarvest()
    {
        // Three stacks of health 1 last for three executions, at 5, 10 and 15. Only the execution
        // at 20 finds nothing to harvest and turns to sowing.
        var standing = Generate(island, FieldOf("Forest", Tree(3, health: 1)), 1, 1);
        var bare = Generate(island, FieldOf("Copse", Tree(1)), 3, 3);
        // The spot is emptied by hand so that there is something to sow from the start. That makes
        // the check at 5 meaningful: the forester could sow but harvests instead.
        bare.ResourceSpots[0].Deplete();
        var forester = Place(Building("Forester", new Harvester { HarvestedResource = EnumResource.Wood, IsSeeder = true, SeededResource = EnumResource.Wood }), 2, 2);

        RunTo(5);
        Assert.True(bare.ResourceSpots[0].IsUncultivated);
        Assert.Equal(1, Output(forester).Balance(EnumResource.Wood));

        RunTo(15);
        Assert.True(standing.IsDepleted);
        RunTo(20);
        Assert.True(bare.ResourceSpots[0].IsGrowing);
    }

    [Fact]
    public void APureSeederSowsOneSpotPerFieldPerExecutionWithoutAnyHarvestFirst()
    {
        var west = Generate(island, FieldOf("Forest", Tree(), min: 2, max: 2), 1, 2);
        var east = Generate(island, FieldOf("Copse", Tree(), min: 2, max: 2), 3, 2);
        foreach (var spot in west.ResourceSpots.Concat(east.ResourceSpots))
        {
            spot.Deplete();
        }

        Place(Building("Forester", new Harvester { IsHarvester = false, IsSeeder = true, SeededResource = EnumResource.Wood, Cooldown = 1f }), 2, 2);
        RunTo(5);

        // The order is west's two spots, then east's two. One execution sows the first bare spot
        // of both fields, and the second execution at 10 sows the rest.
        Assert.Equal([true, false, true, false], west.ResourceSpots.Concat(east.ResourceSpots).Select(s => s.IsGrowing));
        RunTo(10);
        Assert.All(west.ResourceSpots.Concat(east.ResourceSpots), s => Assert.True(s.IsGrowing));
    }

    [Fact]
    public void APlanterFillsTheFirstMatchingFieldUpToItsCapThenTheNext()
    {
        // Both wheat fields start with one spot. Five executions by 25 add three to the first
        // field, reaching the cap of 4, and then two to the second, making 3. The forest lies
        // between them in range but holds wood, so it stays at 1.
        var first = Generate(island, FieldOf("Wheatfield", Tree(kind: EnumResource.Wheat)), 1, 2);
        var forest = Generate(island, FieldOf("Forest", Tree()), 2, 1);
        var second = Generate(island, FieldOf("Acre", Tree(kind: EnumResource.Wheat)), 3, 2);
        Place(Building("Farm", new Harvester { IsHarvester = false, IsPlanter = true, PlantedResource = EnumResource.Wheat, PlantCap = 4, Cooldown = 1f }), 2, 2);

        RunTo(25);

        Assert.Equal((4, 1, 3), (first.ResourceSpotCount, forest.ResourceSpotCount, second.ResourceSpotCount));
        Assert.True(second.ResourceSpots[^1].IsGrowing);
    }

    [Fact]
    public void TheRemainderSurvivesTheRecordExactly()
    {
        Field(island, 0, 1).Type = EnumTileType.Water;
        var data = Building("Fisher", new Harvester
        {
            IsHarvester = false,
            IsGatherer = true,
            GatheredResource = EnumResource.Fish,
            GatherTileType = EnumTileType.Water,
            GatheredAmount = new Rational(3, 4),
            Range = 1,
        });
        var fisher = Place(data, 1, 1);
        // One execution on one unshared tile gathers 3/4. That is less than a whole unit, so all
        // of it is carried as the remainder.
        RunTo(5);
        var record = JsonNode.Parse(JsonExtensions.SerializeToUtf8(fisher, indented: false))!.AsObject();

        // The second fisher has no water in reach, so the 3/4 it reports afterwards can only come
        // from the record.
        var copy = Place(data, 3, 3);
        copy.LoadFromJson(record);

        Assert.Equal(new Rational(3, 4), copy.GatheredAmountRemainder);
        // A record without the remainder must be refused; it may not be read as zero.
        record.Remove("gathered_amount_remainder");
        Assert.Throws<SaveFileException>(() => copy.LoadFromJson(record));
    }

    [Fact]
    public void GatherersMarkTheirTilesAndTakeTheMarksWithThem()
    {
        Field(island, 0, 1).Type = EnumTileType.Water;
        Place(Building("Fisher", new Harvester { IsHarvester = false, IsGatherer = true, GatheredResource = EnumResource.Fish, GatherTileType = EnumTileType.Water, GatherDisplay = "shoal" }), 1, 1);
        var fisher = Field(island, 1, 1).Object!.Instance!.GetComponent<Harvester>()!;

        // The mark is a count on the water tile, not on the fisher's own field. Clearing the
        // fisher's field has to lower it again.
        Assert.Equal(1, Field(island, 0, 1).EffectorCount(EnumFieldFlag.UsedByGatherer));
        Assert.Equal(3, fisher.GatherDisplays[new GridCoordinate(0, 1)].Count);

        Field(island, 1, 1).Clear();
        Assert.Equal(0, Field(island, 0, 1).EffectorCount(EnumFieldFlag.UsedByGatherer));
    }

    [Fact]
    public void TheShippedLumberjackForestAndFisherLoadAndWork()
    {
        // Reads the content folder beside the test binaries, so the build has to copy it there.
        // The loaded entities are registered in Prefabs before anything is placed.
        var content = ContentLoader.Load(ContentSchema.ForGame(), Path.Combine(AppContext.BaseDirectory, "content"));
        Prefabs.SetEntities(content);

        Generate(island, content.Get<GameEntityData>("Forest"), 1, 1);
        var lumberjack = island.Build(Field(island, 2, 2), content.Get<GameEntityData>("Lumberjack"))!;
        RunTo(60);

        // Any positive amount passes, so the test does not depend on the exact rates set in the
        // content.
        Assert.True(lumberjack.Instance!.GetComponent<InternalStorage>()!.OutputResources.Balance(EnumResource.Wood) > 0);
        Assert.True(content.Get<GameEntityData>("Fisher").Components.OfType<Harvester>().Single().IsGatherer);
    }

    /// <summary>
    /// Each row pairs a fault with the JSON path that must be reported. Switching off IsHarvester
    /// leaves the component without any role, so the path names the whole component and not one
    /// property.
    /// </summary>
    [Theory]
    [InlineData("\"Range\": 5", "$.Components[0].Range")]
    [InlineData("\"Cooldown\": 0", "$.Components[0].Cooldown")]
    [InlineData("\"IsHarvester\": false", "$.Components[0]")]
    [InlineData("\"IsGatherer\": true, \"GatheredAmount\": { \"Numerator\": 0, \"Denominator\": 1 }", "$.Components[0].GatheredAmount")]
    public void ContentWithAnUnworkableHarvesterIsRejected(string fault, string path)
    {
        using var folder = new ContentFolder();
        // FAULT is a placeholder that Replace swaps for the row's properties, which keeps the JSON
        // braces free of escaping. The check below looks for one matching path, so further errors
        // from the same file do not matter.
        folder.Write("entities/Hut.json", """
            { "Identifier": "Hut", "Components": [ { "Type": "Harvester", FAULT } ] }
            """.Replace("FAULT", fault, StringComparison.Ordinal));

        var failure = Assert.Throws<ContentLoadException>(folder.Load);

        Assert.Contains(failure.Errors, e => e.JsonPath == path);
    }

    // Gatherers keep their count until something on the island changes; after any build,
    // demolition, lock, terrain or deposit change the kept count must equal a fresh one.
    [Theory]
    [InlineData(3)]
    [InlineData(17)]
    [InlineData(2024)]
    public void AKeptGatherCountEqualsARecountAfterAnyChangeOfTheIsland(int seed)
    {
        // The seed fixes the whole sequence of changes, so a failing row can be repeated exactly.
        var random = new Random(seed);
        var map = MakeIsland(7, 7);
        // The kinds differ in what can make a kept count stale: tile type, deposit, reach and
        // corner cutting. Shed has no harvester, so building something that gathers nothing is
        // covered too.
        var kinds = new[]
        {
            Building("Fisher", new Harvester { IsHarvester = false, IsGatherer = true, GatheredResource = EnumResource.Fish, GatherTileType = EnumTileType.Water, Range = 1 }),
            Building("Quarry", new Harvester { IsHarvester = false, IsGatherer = true, GatheredResource = EnumResource.Stone, GatherTileType = EnumTileType.Mountain, Range = 2, RangeCornerCutting = 1 }),
            Building("ClayPit", new Harvester { IsHarvester = false, IsGatherer = true, GatheredResource = EnumResource.Clay, GatherDepositType = EnumDeposit.Clay, Range = 1 }),
            Building("Meadow", new Harvester { IsHarvester = false, IsGatherer = true, GatheredResource = EnumResource.Wool, GatherTileType = EnumTileType.Grass, Range = 0 }),
            Define("Shed"),
        };
        var terrain = new[] { EnumTileType.Grass, EnumTileType.Water, EnumTileType.Mountain };
        var fields = map.Grid.Values.ToList();

        for (var step = 0; step < 200; step++)
        {
            var field = fields[random.Next(fields.Count)];
            switch (random.Next(6))
            {
                // Two of the six draws build, which makes building twice as likely as any other
                // change.
                case 0:
                case 1:
                    map.InstantiateToGrid(kinds[random.Next(kinds.Length)], field.Coordinate);
                    break;
                case 2:
                    field.Clear();
                    break;
                case 3:
                    field.Type = terrain[random.Next(terrain.Length)];
                    break;
                case 4:
                    field.DepositType = random.Next(2) == 0 ? EnumDeposit.Clay : EnumDeposit.None;
                    break;
                default:
                    if (field.IsUnlocked)
                    {
                        field.IsUnlocked = false;
                    }
                    else
                    {
                        field.Unlock();
                    }

                    break;
            }

            // Checking after every step, not just at the end, also reads the kept count each time.
            // The next change then meets a count that is already stored and has to be renewed.
            foreach (var standing in fields)
            {
                if (standing.Object?.Instance?.GetComponent<Harvester>() is { } gatherer)
                {
                    Assert.Equal(gatherer.GatherCount(standing), gatherer.CurrentGatherCount(standing));
                }
            }
        }
    }

    /// <summary>
    /// Gives the building an output buffer of 5 for the resource it yields; the gathered one wins
    /// when the harvester is a gatherer. Tests rely on that limit to reach the full state.
    /// </summary>
    private GameEntityData Building(string identifier, Harvester harvester) =>
        Define(identifier, new InternalStorage { OutputResourceList = [new ResourceStorageItemData(harvester.IsGatherer ? harvester.GatheredResource : harvester.HarvestedResource, 5)] }, harvester);

    /// <summary>
    /// Returns the component of the building standing on the island, whose state the tests read. A
    /// null on the way, such as from a build that was not carried out, throws here and fails the
    /// test.
    /// </summary>
    private Harvester Place(GameEntityData data, int x, int y) =>
        island.Build(Field(island, x, y), data)!.Instance!.GetComponent<Harvester>()!;

    private static ResourceStorage Output(Harvester harvester) => harvester.SceneObject.GetComponent<InternalStorage>()!.OutputResources;
}
