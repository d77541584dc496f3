/*
 * Exercises an island as the owner of its grid, buildings, sectors, storage and resource traits.
 * The tests check that its counts follow placement and removal, that sell and solarch values come
 * out of its contents and size, and that discovery depends on the clock alone. The largest part
 * concerns persistence: Save turns an island into JSON text, LoadFromJson reads it back, and
 * damaged records are made by editing a good one. Tests that need their own services or an empty
 * world compose a second scene inside the test.
 */
using System.Text;
using System.Text.Json.Nodes;
using Archipel.Archipelago;
using Archipel.Economy;
using Archipel.Foundation;
using Archipel.Hosting;
using Archipel.Persistence;
using Archipel.Platform;
using Archipel.Platform.Headless;
using Archipel.Time;
using Archipel.World;

namespace Archipel.Tests.World;

public sealed class IslandTests : WorldTest
{
    [Fact]
    public void CountsFollowPlacementAndRemoval()
    {
        var island = MakeIsland(4, 1);
        var well = Define(new GameEntityData { Identifier = "Well", LimitPerIsland = 3, LimitGroup = "Water" });
        var forest = Define(new GameEntityData { Identifier = "Forest", IsBuilding = false });

        island.InstantiateToGrid(well, new GridCoordinate(0, 0));
        island.InstantiateToGrid(well, new GridCoordinate(1, 0));
        island.InstantiateToGrid(forest, new GridCoordinate(2, 0));
        // This forest lands on the second well and replaces it, so one well and two forests
        // remain. BuildingCounts tallies each definition, while BuildingCount leaves out those
        // with IsBuilding false.
        island.InstantiateToGrid(forest, new GridCoordinate(1, 0));

        Assert.Equal(1, island.BuildingCount);
        Assert.Equal(1, island.BuildingCountOfLimitGroup("Water"));
        Assert.Equal(2, island.BuildingCounts[forest]);
        Assert.True(island.HasBuilding(well));

        Field(island, 0, 0).Clear();
        Assert.Equal(0, island.BuildingCount);
        Assert.False(island.HasBuilding(well));
        // A group that falls to zero loses its key instead of keeping a count of 0.
        Assert.False(island.LimitCounts.ContainsKey("Water"));
    }

    [Fact]
    public void ClearStartsTheIslandAfresh()
    {
        var island = MakeIsland(2, 1);
        var hut = Define("Hut", new TickingComponent());
        island.InstantiateToGrid(hut, GridCoordinate.zero);
        island.Fertilities.Add(EnumFertility.Wheat);
        Field(island, 1, 0).DepositType = EnumDeposit.Coal;
        // Asking before the clear matters: the island has answered yes once and must not repeat
        // that answer afterwards.
        Assert.True(island.HasDeposit(EnumDeposit.Coal));
        island.AddSector(new Sector(island, 1, Field(island, 0, 0)));

        island.Clear();
        // Clear removes the fields too, so the cell has to be created again and given a buildable
        // type before the hut can return.
        var again = island.GetField(GridCoordinate.zero, CreateIfMissing: true)!;
        again.Type = EnumTileType.Grass;
        island.InstantiateToGrid(hut, GridCoordinate.zero);

        Assert.Equal(1, island.BuildingCount);
        Assert.Equal(1, island.BuildingCounts[hut]);
        Assert.Empty(island.Fertilities);
        Assert.False(island.HasDeposit(EnumDeposit.Coal));
        Assert.Empty(island.Sectors);
        Assert.Single(island.Grid);
        // One child under the root shows that the first hut's scene object went away with the
        // clear.
        Assert.Single(island.Root.Children);
        Assert.Empty(Errors);
    }

    [Fact]
    public void BuildTellsEveryComponentAndReportsStatistics()
    {
        var achievements = new RecordingAchievements();
        // The fixture's scene has no recording achievements, so a scene with hand-picked services
        // is set up. It borrows the fixture's clocks, preferences and data folder.
        using var scene = new Scene(new PlatformServices
        {
            Log = new MemoryLog(),
            WallClock = WallClock,
            RealTime = RealTime,
            Preferences = Preferences,
            DataFolder = Platform.DataFolder,
            Random = new SeededRandom(1),
            Achievements = achievements,
        });
        GameComposition.Compose(ScenePart.Clock, FixtureDevices);
        var journal = new List<string>();
        var forest = new GameEntityData { Identifier = "Forest", IsBuilding = false, Components = [new ProbeComponent { Journal = journal }] };
        var island = MakeIsland(1, 1);

        // Without a field nothing is built. The journal below holds the calls of one placement
        // only, so this attempt reaches no component.
        Assert.Null(island.Build(null, forest));
        var entity = island.Build(Field(island, 0, 0), forest);

        Assert.NotNull(entity);
        // Components are in the grid before they hear of the construction, so AfterConstruction
        // may use the field.
        Assert.Equal(["ProbeComponent.ReadyInGrid", "ProbeComponent.AfterConstruction"], journal);
        // One construction reports three stats in this order, the building's own before the
        // general count.
        Assert.Equal(
            [((int)EnumStat.construction_build_forest, 1), ((int)EnumStat.construction_build, 1), ((int)EnumStat.construction_storage, 100)],
            achievements.Stats);
    }

    [Theory]
    [InlineData(0, 0, 0, 1, 9, 19, 0)]
    [InlineData(0, 0, 0, 2, 10, 20, 3)]
    [InlineData(120, 3, 2, 15, 25, 1234, 485)]
    public void SellValueAddsTheBonusesThatApply(int fields, int deposits, int fertilities, int buildings, int units, int resources, int total)
    {
        // The last row adds up as 120 * 2 for fields, 3 * 25 for deposits, 2 * 50 for fertilities,
        // 15 / 2 = 7 for buildings, 25 / 10 = 2 for units and 1234 / 20 = 61 for resources, 485 in
        // total. Divisions drop the remainder, which is why 1 building, 9 units and 19 resources
        // are worth nothing.
        var values = Island.SellValues(fields, deposits, fertilities, buildings, units, resources);

        Assert.Equal(6, values.Count);
        Assert.Equal(total, values.Where(v => v.Applies).Sum(v => v.Value));
        // The first value applies even when it is worth 0, so callers can show it in every case.
        Assert.True(values[0].Applies);
    }

    [Theory]
    [InlineData(5, 0)]
    [InlineData(10, 0)]
    [InlineData(11, 0)]
    [InlineData(12, 1)]
    [InlineData(13, 1)]
    [InlineData(14, 2)]
    [InlineData(16, 4)]
    [InlineData(20, 16)]
    [InlineData(26, 128)]
    [InlineData(27, 144)]
    [InlineData(30, 192)]
    [InlineData(40, 352)]
    [InlineData(50, 512)]
    public void SolarchValueGrowsWithSize(int size, int value)
    {
        // Below 12 the size is worth nothing. From 12 the value doubles with every two steps,
        // 2^((20 - 12) / 2) = 16 for size 20, up to 128 at 26. Beyond that it grows by 16 a step:
        // 128 + 4 * 16 = 192 for size 30.
        Assert.Equal(value, Island.SolarchSizeValue(size));
    }

    [Fact]
    public void IslandValuesComeFromItsOwnFieldsAndSize()
    {
        var island = MakeIsland(10, 1);
        Field(island, 0, 0).Type = EnumTileType.Water;
        Field(island, 1, 0).IsUnlocked = false;
        Field(island, 2, 0).DepositType = EnumDeposit.Clay;
        island.Storage.Transact(EnumResource.Wood, 40);

        // Of the ten fields, the water and the locked one do not count, which leaves 8 * 2. The
        // clay deposit adds 25 and the wood 40 / 20 = 2, so the total is 43.
        Assert.Equal((8 * 2) + 25 + 2, island.TotalSellValue);
        Assert.False(island.SolarchValues()[0].Applies);

        // Only MapSize changes and no field is added, so the solarch value is read from the map
        // size; 12 gives 1, as in the table above.
        island.MapSize = new GridCoordinate(12, 12);
        Assert.Equal(1, island.TotalSolarchValue);
    }

    [Fact]
    public void DiscoveryHappensAtItsTickWithoutAnyEvent()
    {
        var island = new Island { Name = "Far", DiscoveredAt = 10 };
        Assert.False(island.IsDiscovered);
        Assert.NotEqual("Far", island.ShownName);

        // Reaching the tick is enough. IsDiscovered follows from comparing DiscoveredAt with the
        // clock, so nothing has to be scheduled or fired.
        RunTo(10);

        Assert.True(island.IsDiscovered);
        Assert.Equal("Far", island.ShownName);
        // An island without sectors has nothing left to conquer.
        Assert.True(island.IsConquered);
    }

    [Fact]
    public void GridWalkRunsXOuterOverTheWholeMap()
    {
        var island = MakeIsland(2, 2);
        // The map is made one row taller than the grid. The walk still visits the extra cells and
        // passes null for them, so a grid action must cope with a missing field.
        island.MapSize = new GridCoordinate(2, 3);
        var seen = new List<(GridCoordinate, bool)>();

        island.ExecuteGridAction((coordinate, field) => seen.Add((coordinate, field is not null)));

        Assert.Equal(
            [(new(0, 0), true), (new(0, 1), true), (new(0, 2), false), (new(1, 0), true), (new(1, 1), true), (new(1, 2), false)],
            seen);
        // World positions are cut down to the cell, not rounded: 1.9 belongs to column 1.
        Assert.Same(Field(island, 1, 1), island.WorldToGridField(new WorldPoint(1.9f, 1.1f)));
    }

    [Fact]
    public void IslandSurvivesSaveAndLoadIntoAFreshScene()
    {
        var journal = new List<string>();
        var definitions = new[]
        {
            new GameEntityData { Identifier = "Farm", Components = [new StorageProbe { Journal = journal }, new TickingComponent { Cooldown = 2f }] },
            new GameEntityData { Identifier = "Forest", IsBuilding = false, Components = [new TickingComponent { Cooldown = 3f, Answer = false }] },
            new GameEntityData { Identifier = "Camp", Components = [new TickingComponent { CooldownIsDynamic = true }] },
        };
        Prefabs.SetEntities(definitions);
        // Set before anything is placed, because cooldowns count from the current tick. The farm's
        // 10 ticks then fall due at 110, 120 and 130.
        GameTimeManager.CurrentTick = 100;
        var island = MakeIsland(4, 3);
        island.UID = "0b7b1a4e-3c55-4c2b-9d59-0c1a2b3c4d5e";
        island.StartCoordinate = new GridCoordinate(1, 1);
        island.LastCameraPosition = new WorldPoint(2.5f, 1.25f);
        island.DiscoveredAt = 50;
        island.Fertilities.AddRange([EnumFertility.Hops, EnumFertility.Wheat]);
        Field(island, 3, 2).Type = EnumTileType.Mountain;
        Field(island, 3, 2).DepositType = EnumDeposit.Iron;
        var farm = island.InstantiateToGrid(definitions[0], new GridCoordinate(0, 0));
        farm.TryGetComponent<StorageProbe>(out var storage);
        storage!.Value = 7;
        island.InstantiateToGrid(definitions[0], new GridCoordinate(1, 0)).TryGetComponent<TickingComponent>(out var paused);
        // The second farm is saved paused, so the record covers a stopped component beside the
        // running ones.
        paused!.Pause();
        island.InstantiateToGrid(definitions[1], new GridCoordinate(2, 1));
        island.InstantiateToGrid(definitions[2], new GridCoordinate(3, 1)).TryGetComponent<TickingComponent>(out var camp);
        // At 5 ticks a second, 42.5 seconds reach well past tick 120, so this one is saved while
        // still waiting.
        camp!.ExecuteAfterCooldown(42.5f);
        var north = new Sector(island, 4, Field(island, 0, 2));
        var south = new Sector(island, 5, Field(island, 0, 0));
        island.AddSector(north);
        island.AddSector(south);
        foreach (var field in island.Grid.Values)
        {
            (field.Coordinate.y == 2 ? north : south).AddField(field);
        }

        north.AddNeighbour(south);
        south.AddNeighbour(north);
        // Locking takes the sector's fields with it; the loaded island must show both the
        // unconquered sector and its locked field.
        north.Lock();
        island.Storage.Transact(EnumResource.Plank, 30);
        RunTo(120);
        var first = Save(island);

        string second;
        using (var fresh = new Scene(HeadlessPlatform.Create(log: new MemoryLog())))
        {
            GameComposition.Compose(ScenePart.World, FixtureDevices);
            var clock = GameTimeManager.Require;
            GameEntityPrefabManager.Require.SetEntities(definitions);
            // The fresh clock must stand at the tick of the save, or the stored execution ticks
            // would no longer fit the current time.
            GameTimeManager.CurrentTick = 120;
            var loaded = new Island();
            loaded.LoadFromJson(JsonNode.Parse(first)!.AsObject());
            // Saved before the clock moves on, since running ticks would change the component
            // state and spoil the comparison at the end.
            second = Save(loaded);

            Assert.Equal(3, loaded.BuildingCount);
            Assert.Equal(2, loaded.BuildingCounts[definitions[0]]);
            Assert.False(loaded.Sectors[4].IsConquered);
            Assert.False(Field(loaded, 0, 2).IsUnlocked);
            Assert.Equal(30, loaded.Storage.Balance(EnumResource.Plank));
            Assert.True(Field(loaded, 0, 0).Object!.TryGetComponent<TickingComponent>(out var resumed));
            clock.ProcessOfflineTicks(10);
            // The last run before the save was at 120, so ten more ticks bring exactly one, at
            // 130. The restored component neither repeats old runs nor restarts its cooldown.
            Assert.Equal([130], resumed.Executions);

            // Loading into an island that is already filled must replace its contents. The four
            // children are two farms, a forest and a camp; adding to the old state would double
            // them.
            loaded.LoadFromJson(JsonNode.Parse(first)!.AsObject());
            Assert.Equal(3, loaded.BuildingCount);
            Assert.Equal(2, loaded.Fertilities.Count);
            Assert.Equal(4, loaded.Root.Children.Count);
        }

        Assert.Equal(first, second);
    }

    [Theory]
    [InlineData("Name")]
    [InlineData("DiscoveredAt")]
    [InlineData("Grid")]
    [InlineData("GameEntities")]
    [InlineData("Sectors")]
    [InlineData("Fertilities")]
    public void MissingRequiredKeyFailsTheLoad(string key)
    {
        // Starting from a valid save makes the removed key the only possible cause of the
        // exception.
        var record = JsonNode.Parse(Save(MakeIsland(1, 1)))!.AsObject();
        record.Remove(key);

        Assert.Throws<SaveFileException>(() => new Island().LoadFromJson(record));
    }

    [Fact]
    public void LenientKeysTakeTheirDefaults()
    {
        var record = JsonNode.Parse(Save(MakeIsland(1, 1)))!.AsObject();
        foreach (var key in new[] { "UID", "IsStartingIsland", "StartCoordinate", "LastCameraPosition", "DiscoveryStartedAt", "MapSettings", "Storage", "Population", "Units" })
        {
            record.Remove(key);
        }

        // One unreadable component discards the whole vector: y is a good 3, yet the result is
        // zero.
        record["LastCameraSize"] = JsonNode.Parse("{\"x\":\"NaN\",\"y\":3}");
        var island = new Island();
        island.LoadFromJson(record);

        Assert.Null(island.UID);
        Assert.Equal(WorldPoint.zero, island.LastCameraSize);
        // Nine keys are missing and one vector is bad, but only five warnings appear, so some
        // defaults are taken silently.
        Assert.Equal(5, Warnings.Count());
    }

    [Fact]
    public void FieldStoredTwiceFailsTheLoad()
    {
        var record = JsonNode.Parse(Save(MakeIsland(1, 1)))!.AsObject();
        var grid = record["Grid"]!.AsArray();
        // A JsonNode can have only one parent, so the entry has to be cloned before it is added a
        // second time.
        grid.Add(grid[0]!.DeepClone());

        var failure = Assert.Throws<SaveFileException>(() => new Island().LoadFromJson(record));

        Assert.Contains("twice", failure.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void SectorNamingAMissingNeighbourFailsTheLoad()
    {
        var island = MakeIsland(1, 1);
        var only = new Sector(island, 1, Field(island, 0, 0));
        island.AddSector(only);
        // Sector 2 is known to its neighbour but not added to the island. Saving therefore writes
        // a reference to an id that has no sector record, and the load must reject it.
        only.AddNeighbour(new Sector(island, 2, Field(island, 0, 0)));

        var failure = Assert.Throws<SaveFileException>(() => new Island().LoadFromJson(JsonNode.Parse(Save(island))!.AsObject()));

        Assert.Contains("neighbour 2", failure.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void CheatsFillAndEmptyTheStorage()
    {
        var island = new Island();

        island.CheatPopulationResources();
        // The population cheat hands out Fish but leaves Wood alone; the general cheat below
        // brings Wood to 100 as well.
        Assert.Equal(0, island.Storage.Balance(EnumResource.Wood));
        Assert.Equal(100, island.Storage.Balance(EnumResource.Fish));

        island.CheatResources();
        Assert.Equal(100, island.Storage.Balance(EnumResource.Wood));

        island.ResetResources();
        Assert.Equal(0, island.ResourceCount);
    }

    /// <summary>
    /// Compact output gives one text per state, so two saves can be compared as strings.
    /// </summary>
    private static string Save(Island island) => Encoding.UTF8.GetString(JsonExtensions.SerializeToUtf8(island, indented: false));

    private sealed class RecordingAchievements : IAchievementsService
    {
        /// <summary>
        /// Calls are kept in the order they arrive, which lets the test check the sequence as well
        /// as the values.
        /// </summary>
        public List<(int Stat, int Value)> Stats { get; } = [];

        public void Award(int achievement)
        {
        }

        public void TrackStat(int stat, int value) => Stats.Add((stat, value));
    }
}
