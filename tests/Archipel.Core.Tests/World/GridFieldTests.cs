/*
 * Checks a single grid field and its view of the surroundings. The neighbourhood tests cover
 * shape, order, caching and edges, on which the range queries for components and gatherers build.
 * Others cover the tile type derived from neighbours, counted effects, the component registry, and
 * the events raised by placing, clearing and unlocking. The last two cover the saved record,
 * including older values that are converted on loading. Islands come from inherited helpers, and
 * logged problems are read from Errors and Warnings.
 */
using System.Text.Json.Nodes;
using Archipel.Foundation;
using Archipel.Persistence;
using Archipel.World;

namespace Archipel.Tests.World;

public sealed class GridFieldTests : WorldTest
{
    /// <summary>
    /// The counts fit keeping the cells with |dx| + |dy| &lt;= 2 * range - cutting. Range 2 starts
    /// with 5 * 5 - 1 = 24 cells; cutting 1 drops the four corners for 20, cutting 2 leaves 12, and
    /// cutting 4 leaves none.
    /// </summary>
    public static TheoryData<int, int, int> ShapeSizes()
    {
        // Cells without the centre on an island without gaps, for every range and cutting that leaves any.
        int[][] table =
        [
            [8, 4, 0],
            [24, 20, 12, 4, 0],
            [48, 44, 36, 24, 12, 4, 0],
            [80, 76, 68, 56, 40, 24, 12, 4, 0],
        ];
        var data = new TheoryData<int, int, int>();
        for (var range = 1; range <= 4; range++)
        {
            // A row has 2 * range + 1 entries, since a cutting of 2 * range is the first to remove
            // everything but the centre.
            for (var cutting = 0; cutting < table[range - 1].Length; cutting++)
            {
                data.Add(range, cutting, table[range - 1][cutting]);
            }
        }

        return data;
    }

    [Theory]
    [MemberData(nameof(ShapeSizes))]
    public void NeighbourhoodHasTheCutSquaresSize(int range, int cutting, int expected)
    {
        // Range 4 around (4, 4) reaches exactly from 0 to 8, so no shape is clipped by the edge.
        var centre = Field(MakeIsland(9, 9), 4, 4);

        Assert.Equal(expected, centre.GetNeighbours(range, cutting).Count);
        // The centre survives every cutting: even where no neighbour is left, the list with self
        // has one entry.
        Assert.Equal(expected + 1, centre.GetNeighbours(range, cutting, include_self: true).Count);
    }

    [Fact]
    public void NeighbourhoodRunsByColumnThenRowAndShrinksAtTheEdge()
    {
        var island = MakeIsland(5, 5);
        var inner = Field(island, 2, 2).GetNeighbourCoordinates(2, 1);
        var edge = Field(island, 0, 2).GetNeighbourCoordinates(2, 1);

        // Columns run by rising x and, within a column, by rising y. Cutting 1 removes (0, 0) and
        // (0, 4), so the first column gives three cells before x = 1 begins.
        Assert.Equal([new(0, 1), new(0, 2), new(0, 3), new(1, 0)], inner.Take(4));
        Assert.DoesNotContain(new GridCoordinate(0, 0), inner);

        // The cells west of the island are simply missing; the rest keep the inner order.
        Assert.Equal(inner.Where(c => c.x >= 2).Select(c => c - new GridCoordinate(2, 0)), edge);
    }

    [Fact]
    public void RepeatedQueryReturnsTheCachedList()
    {
        var field = Field(MakeIsland(3, 3), 1, 1);

        // Callers share this one list, so changing it would change what later queries with the
        // same parameters return.
        Assert.Same(field.GetNeighbours(1, 0), field.GetNeighbours(1, 0));
        Assert.Same(field.GetNeighbourCoordinates(1, 1, true), field.GetNeighbourCoordinates(1, 1, true));
    }

    /// <summary>
    /// The first query fills the cache with the single neighbour (1, 0). Adding (0, 1) has to
    /// invalidate both the field list and the coordinate list, or the old count of 1 would remain.
    /// </summary>
    [Fact]
    public void FieldAddedAfterAQueryJoinsTheNeighbourhood()
    {
        var island = MakeIsland(2, 1);
        var field = Field(island, 0, 0);
        Assert.Single(field.GetNeighbours(1, 0));

        island.GetField(new GridCoordinate(0, 1), CreateIfMissing: true);

        Assert.Equal(2, field.GetNeighbours(1, 0).Count);
        Assert.Equal(2, field.GetNeighbourCoordinates(1, 0).Count);
    }

    [Fact]
    public void HeightRuleKeepsOnlyFieldsOfTheSameHeight()
    {
        var island = MakeIsland(3, 3);
        Field(island, 1, 1).Height = 1;
        Field(island, 2, 1).Height = 1;

        // The comparison is with the height of the asking field. The other seven fields were not
        // raised to 1 and drop out.
        var plateau = Field(island, 1, 1).GetNeighbours(1, 0, include_self: true, heightMustEqual: true);

        Assert.Equal([Field(island, 1, 1), Field(island, 2, 1)], plateau);
    }

    /// <summary>
    /// Ranges above 4, cuttings above 8 and negative values throw instead of being clamped. Cutting
    /// 8 at range 4 is the largest pair in use above.
    /// </summary>
    [Theory]
    [InlineData(5, 0)]
    [InlineData(0, 9)]
    [InlineData(-1, 0)]
    [InlineData(1, -1)]
    public void ParametersOutsideTheCachesAreRejected(int range, int cutting)
    {
        var field = Field(MakeIsland(3, 3), 1, 1);

        Assert.Throws<ArgumentOutOfRangeException>(() => field.GetNeighbours(range, cutting));
    }

    /// <summary>
    /// A mountain turns into grass only if it is backed by mountain: grass along the north does no
    /// harm, but grass to the west, to the south or in the southern corners keeps it a mountain, as
    /// does a missing southern row. Grass and water stay what they are.
    /// </summary>
    [Theory]
    [InlineData("MMM/MMM/MMM", EnumTileType.Grass)]
    [InlineData("GGG/MMM/MMM", EnumTileType.Grass)]
    [InlineData("MMM/MMM/MGM", EnumTileType.Mountain)]
    [InlineData("MMM/GMM/MMM", EnumTileType.Mountain)]
    [InlineData("MMM/MMM/GMG", EnumTileType.Mountain)]
    [InlineData("GGG/MMM", EnumTileType.Mountain)]
    [InlineData("GGG/GGG/GGG", EnumTileType.Grass)]
    [InlineData("WWW/WWW/WWW", EnumTileType.Water)]
    public void MountainCountsAsGrassOnAPlateau(string rowsNorthToSouth, EnumTileType expected)
    {
        // Rows are written north (y + 1) first; the field under test is the middle of the second row.
        var rows = rowsNorthToSouth.Split('/');
        var island = new Island();
        for (var r = 0; r < rows.Length; r++)
        {
            for (var x = 0; x < 3; x++)
            {
                // Any letter other than M and W stands for grass.
                var type = rows[r][x] switch { 'M' => EnumTileType.Mountain, 'W' => EnumTileType.Water, _ => EnumTileType.Grass };
                // The first row gets y = 2 and the second y = 1. With only two rows given, the
                // fields at y = 0 don't exist.
                island.GetField(new GridCoordinate(x, 2 - r), CreateIfMissing: true)!.Type = type;
            }
        }

        Assert.Equal(expected, Field(island, 1, 1).VirtualTileType);
    }

    [Fact]
    public void NeighbourMaskSetsOneBitPerMatchingNeighbourAndTreatsMissingAsWater()
    {
        var island = MakeIsland(3, 3);
        Field(island, 1, 2).Type = EnumTileType.Mountain; // (0, +1): bit 7
        Field(island, 0, 0).Type = EnumTileType.Mountain; // (-1, -1): bit 0
        var corner = Field(island, 0, 0);

        // Both matching bits together make 129, and the count below is the number of set bits.
        Assert.Equal(128 | 1, Field(island, 1, 1).NeighbourTypeMask([EnumTileType.Mountain]));
        Assert.Equal(2, Field(island, 1, 1).NeighbourTypeCount([EnumTileType.Mountain]));

        // Five of the corner's eight neighbours lie off the island.
        Assert.Equal(5, corner.NeighbourTypeCount([EnumTileType.Water]));
    }

    /// <summary>
    /// Iron makes a mining deposit on a mountain but not on grass, whereas clay does on grass.
    /// Grass is a construction target either way; a mountain needs a mining deposit for that, and a
    /// reef in water doesn't help.
    /// </summary>
    [Theory]
    [InlineData(EnumTileType.Mountain, EnumDeposit.Iron, true, true)]
    [InlineData(EnumTileType.Mountain, EnumDeposit.Marble, false, false)]
    [InlineData(EnumTileType.Mountain, EnumDeposit.None, false, false)]
    [InlineData(EnumTileType.Grass, EnumDeposit.Clay, true, true)]
    [InlineData(EnumTileType.Grass, EnumDeposit.Iron, false, true)]
    [InlineData(EnumTileType.Water, EnumDeposit.Reef, false, false)]
    public void MiningDepositsAndConstructionTargets(EnumTileType type, EnumDeposit deposit, bool mining, bool target)
    {
        var island = new Island();
        var field = island.GetField(GridCoordinate.zero, CreateIfMissing: true)!;
        field.Type = type;
        field.DepositType = deposit;

        Assert.Equal(mining, field.IsMiningDeposit);
        Assert.Equal(target, field.CanBeConstructionTarget);

        // The lock overrides land and deposit, so this holds for every row.
        field.IsUnlocked = false;
        Assert.False(field.CanBeConstructionTarget);
    }

    /// <summary>
    /// Effects are counted per flag. Two taverns minus one leave 1 and the flag stays set; only the
    /// last removal clears its bit, without touching the school's.
    /// </summary>
    [Fact]
    public void EffectStaysWhileAnyEmitterCoversTheField()
    {
        var field = Field(MakeIsland(1, 1), 0, 0);

        field.ApplyEffect(EnumFieldFlag.TavernNearby);
        field.ApplyEffect(EnumFieldFlag.TavernNearby);
        field.ApplyEffect(EnumFieldFlag.SchoolNearby);
        field.RemoveEffect(EnumFieldFlag.TavernNearby);
        Assert.True(field.HasEffect(EnumFieldFlag.TavernNearby));
        Assert.Equal(1, field.EffectorCount(EnumFieldFlag.TavernNearby));

        field.RemoveEffect(EnumFieldFlag.TavernNearby);
        Assert.False(field.HasEffect(EnumFieldFlag.TavernNearby));
        Assert.True(field.HasEffect(EnumFieldFlag.SchoolNearby));
        Assert.Equal((int)EnumFieldFlag.SchoolNearby, field.ActiveEffects);
    }

    [Fact]
    public void ExtraRemovalIsLoggedAndDoesNotGoBelowZero()
    {
        var field = Field(MakeIsland(1, 1), 0, 0);

        field.RemoveEffect(EnumFieldFlag.MedicusNearby);
        // Had the surplus removal left the count at -1, this would only bring it back to 0 and the
        // effect would be missing.
        field.ApplyEffect(EnumFieldFlag.MedicusNearby);

        Assert.Single(Errors);
        Assert.Equal(1, field.EffectorCount(EnumFieldFlag.MedicusNearby));
        Assert.True(field.HasEffect(EnumFieldFlag.MedicusNearby));
    }

    [Fact]
    public void RegistryFindsComponentsByExactClassOnUnlockedFields()
    {
        var island = MakeIsland(3, 1);
        var probe = new ProbeComponent();
        var storage = new StorageProbe();
        var other = new OtherProbe();
        Field(island, 0, 0).RegisterComponent(probe);
        Field(island, 0, 0).RegisterComponent(storage);
        Field(island, 2, 0).RegisterComponent(other);
        Field(island, 2, 0).IsUnlocked = false;
        var centre = Field(island, 1, 0);

        // The StorageProbe on the same field is left out although it derives from ProbeComponent.
        // This differs from the lookup on an entity, which accepts subclasses.
        Assert.Equal([probe], centre.GetComponents<ProbeComponent>(1, 0, false));
        // The locked field is skipped when components are collected, yet the count and the range
        // check below still include it.
        Assert.Empty(centre.GetComponents<OtherProbe>(1, 0, false));
        Assert.Equal(1, centre.ComponentInRangeCount<OtherProbe>(1, 0, false));
        Assert.True(centre.IsComponentInRange<OtherProbe>(1, 0, false));
        Assert.Equal([storage], Field(island, 0, 0).GetComponents<StorageProbe>());

        Field(island, 2, 0).DeregisterComponent(other);

        Assert.False(Field(island, 2, 0).HasComponent<OtherProbe>());
        Assert.Equal(0, centre.ComponentInRangeCount<OtherProbe>(1, 0, false));
        Assert.False(centre.IsComponentInRange<OtherProbe>(1, 0, false));
    }

    [Fact]
    public void DeregisteringAnUnknownClassIsLogged()
    {
        var field = Field(MakeIsland(1, 1), 0, 0);

        field.DeregisterComponent(new OtherProbe());

        Assert.Equal(["Deregistering OtherProbe, but not found!"], Errors);
    }

    [Fact]
    public void GatherersShareAFreeField()
    {
        var island = MakeIsland(2, 1);
        var free = Field(island, 0, 0);
        // Each gatherer using the field applies the flag once, so its effect count is the number
        // of sharers.
        for (var i = 0; i < 3; i++)
        {
            free.ApplyEffect(EnumFieldFlag.UsedByGatherer);
        }

        Assert.Equal(new Rational(1, 3), free.GatherCount(EnumTileType.Grass));
        // The preview counts one more gatherer that isn't there yet, which turns 1/3 into 1/4.
        Assert.Equal(new Rational(1, 4), free.GatherCount(EnumTileType.Grass, previewGatherer: true));
        Assert.Equal(Rational.zero, free.GatherCount(EnumTileType.Mountain));
        // Adds the shares over the range: 1 for the asking field itself, which nobody uses, and
        // 1/3 for its neighbour.
        Assert.Equal(new Rational(4, 3), Field(island, 1, 0).GatherCount(1, 0, true, EnumTileType.Grass, false));

        free.IsUnlocked = false;
        Assert.Equal(Rational.zero, free.GatherCount(EnumTileType.Grass));
    }

    [Fact]
    public void OccupiedFieldGivesNoShare()
    {
        var island = MakeIsland(1, 1);
        island.InstantiateToGrid(Define("Hut"), GridCoordinate.zero);

        // The land is still grass and no gatherer uses it; the building alone brings the share to
        // zero.
        Assert.Equal(Rational.zero, Field(island, 0, 0).GatherCount(EnumTileType.Grass));
    }

    [Fact]
    public void PlaceAndClearTellListenersInOrder()
    {
        var island = MakeIsland(1, 1);
        var field = Field(island, 0, 0);
        var journal = new List<string>();
        var hut = Define("Hut", new ProbeComponent { Journal = journal });
        field.OnBeforeObjectChanged += e => journal.Add("before " + (e?.Prefab.Identifier ?? "none"));
        field.OnObjectChanged += e => journal.Add("changed " + (e?.Prefab.Identifier ?? "none"));
        field.OnObjectsChanged += () => journal.Add("objects");

        island.InstantiateToGrid(hut, GridCoordinate.zero);
        // Places a second hut straight onto the occupied field, without clearing it, to exercise
        // replacement.
        field.Place(new GameEntity(hut, GridCoordinate.zero) { Instance = Archipel.Platform.SceneObject.Instantiate(hut.Prefab, island.Root) });
        field.Clear();

        // The first event carries the outgoing entity and the second the incoming one, with null
        // for none. On replacement the new components become ready before the old ones are
        // removed, and listeners hear of the change only after both.
        Assert.Equal(
        [
            "before none", "ProbeComponent.ReadyInGrid", "changed Hut", "objects",
            "before Hut", "ProbeComponent.ReadyInGrid", "ProbeComponent.RemoveFromGrid", "changed Hut", "objects",
            "before Hut", "ProbeComponent.RemoveFromGrid", "changed none", "objects",
        ],
        journal);
        Assert.True(field.IsEmpty);
        Assert.Equal(0, island.BuildingCount);
        Assert.Empty(field.GetComponents<ProbeComponent>());
    }

    [Fact]
    public void UnlockTellsListenersToLookAgain()
    {
        var field = Field(MakeIsland(1, 1), 0, 0);
        // Locked before subscribing, so the single call counted can only come from Unlock.
        field.IsUnlocked = false;
        var calls = 0;
        field.OnObjectsChanged += () => calls++;

        field.Unlock();

        Assert.True(field.IsUnlocked);
        Assert.Equal(1, calls);
    }

    /// <summary>
    /// Type 5 loads as Grass, although grass is normally stored as 1, and sector -1 becomes null.
    /// The coordinate is taken from the record as well.
    /// </summary>
    [Theory]
    [InlineData(1, 3, 7, EnumTileType.Grass, EnumDeposit.Coal, 7)]
    [InlineData(4, 1, 7, EnumTileType.Mountain, EnumDeposit.Copper, 7)]
    [InlineData(5, 5, -1, EnumTileType.Grass, EnumDeposit.Clay, null)]
    public void FieldRecordLoadsWithTheOldTileFixUps(int storedType, int storedDeposit, int storedSector, EnumTileType type, EnumDeposit deposit, int? sector)
    {
        var json = JsonNode.Parse(
            "{\"Type\":" + storedType + ",\"DepositType\":" + storedDeposit + ",\"Height\":1,\"Coordinate\":{\"x\":3,\"y\":4},"
            + "\"SectorID\":" + storedSector + ",\"IsUnlocked\":false,\"IsRevealed\":true}")!.AsObject();
        var field = new GridField(new Island());

        field.LoadFromJson(json);

        Assert.Equal((type, deposit, sector, 1, new GridCoordinate(3, 4), false, true), (field.Type, field.DepositType, field.SectorID, field.Height, field.Coordinate, field.IsUnlocked, field.IsRevealed));
    }

    [Fact]
    public void FieldRecordRoundTripsAndToleratesOnlyAMissingDeposit()
    {
        var island = MakeIsland(1, 1);
        var field = Field(island, 0, 0);
        field.DepositType = EnumDeposit.Gold;
        field.SectorID = 2;
        field.Height = 1;
        var text = System.Text.Encoding.UTF8.GetString(JsonExtensions.SerializeToUtf8(field, indented: false));
        // Enums are written as numbers, so renumbering their members would change the meaning of
        // existing saves.
        Assert.Equal("{\"Type\":1,\"DepositType\":6,\"Height\":1,\"Coordinate\":{\"x\":0,\"y\":0},\"SectorID\":2,\"IsUnlocked\":true,\"IsRevealed\":true}", text);

        // A missing deposit falls back to None with one warning, while a missing height makes the
        // whole load fail.
        var withoutDeposit = JsonNode.Parse(text)!.AsObject();
        withoutDeposit.Remove("DepositType");
        var loaded = new GridField(island);
        loaded.LoadFromJson(withoutDeposit);
        Assert.Equal(EnumDeposit.None, loaded.DepositType);
        Assert.Single(Warnings);

        var withoutHeight = JsonNode.Parse(text)!.AsObject();
        withoutHeight.Remove("Height");
        Assert.Throws<SaveFileException>(() => new GridField(island).LoadFromJson(withoutHeight));
    }
}
