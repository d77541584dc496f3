/*
 * Checks what MapManager draws for small hand-made islands: ground and coast sprites, sea and
 * bounds, clouds, sector borders and decorations. Most tests set up fields or sectors first, draw
 * through UpdateIsland or a narrower call such as SyncGridToTiles, and then read single cells back
 * from the tile layers. Sector changes made after a draw are expected to reach the map without
 * another draw call. Tests that swap tiles or hooks on the map do so before drawing, since the
 * result is fixed at that moment.
 */
using Archipel.Archipelago;
using Archipel.Foundation;
using Archipel.Hosting;
using Archipel.Platform;
using Archipel.Tests.Archipelago;
using Archipel.Ui.Map;
using Archipel.World;

namespace Archipel.Tests.Ui.Map;

public sealed class MapManagerTests : GenerationTest
{
    // Made after the base constructor has set up the scene.
    private readonly MapManager map;

    /// <summary>
    /// A field initialiser would run before the base constructor, when the scene parts do not exist
    /// yet, so the map is made in the constructor body.
    /// </summary>
    public MapManagerTests()
        : base(more: ScenePart.Islands) => map = new MapManager();

    [Fact]
    public void DrawingTheSameIslandTwiceGivesIdenticalLayersAndLeavesTheGameGeneratorAlone()
    {
        var island = Generate(Settings(4242, size: 16));
        // The shared generator is seeded after the island is generated, so between the two
        // readings of its state only the drawing could move it.
        SharedRandom.InitState(99);
        var before = SharedRandom.State;

        map.SyncGridToTiles(island);
        var first = map.Layers.Select(Snapshot).ToList();
        map.ClearEnvironment();
        map.SyncGridToTiles(island);
        var second = map.Layers.Select(Snapshot).ToList();

        Assert.Equal(before, SharedRandom.State);
        // Without this check two empty decoration layers would pass as identical.
        Assert.NotEmpty(map.EnvironmentWind.Cells);
        for (var i = 0; i < first.Count; i++)
        {
            Assert.Equal(first[i], second[i]);
        }

        // Another rendering state decorates differently, so the state is what decides.
        island.MapSettings!.MapRenderingRandomState = new SeededRandom(7).State;
        map.SyncGridToTiles(island);
        // Index 4 in Layers is EnvironmentWind, so this compares the same layer before and after
        // the change of state.
        Assert.NotEqual(first[4], Snapshot(map.EnvironmentWind));
    }

    [Fact]
    public void TheGroundLayerDrawsTerrainCoastsAndDeposits()
    {
        // Row y = 0: water water water mountain mountain; y = 1: water water water grass grass; y = 2: water ...
        var island = MakeIsland(5, 3, EnumTileType.Water);
        Field(island, 3, 0).Type = EnumTileType.Mountain;
        Field(island, 4, 0).Type = EnumTileType.Mountain;
        Field(island, 4, 0).DepositType = EnumDeposit.Iron;
        Field(island, 3, 1).Type = EnumTileType.Grass;
        Field(island, 4, 1).Type = EnumTileType.Grass;
        Field(island, 4, 1).DepositType = EnumDeposit.Clay;
        Field(island, 0, 2).DepositType = EnumDeposit.Reef;
        // The list is searched by deposit, so the stock clay entry goes before the new one is
        // added. The clay field is grass, which is why the flat tile of the pair is expected
        // below.
        map.DepositTiles.RemoveAll(d => d.Deposit == EnumDeposit.Clay);
        map.DepositTiles.Add(new DepositTile(EnumDeposit.Clay, new MapTile("ClayFlat"), new MapTile("ClayMountain")));

        map.UpdateIsland(island);

        Assert.Equal("WaterGround/Sprite1111_1111", Sprite(map.Background, 1, 1));
        // Sprite names give the four sides, then the four corners, with 1 for a neighbour of the
        // same kind. At (2, 1) the right side is grass, so the second digit is 0. Both corners on
        // that side become X, even the upper right one at (3, 2), which is water: a corner counts
        // only when the two sides next to it match.
        Assert.Equal("WaterGround/Sprite1011_1XX1", Sprite(map.Background, 2, 1));
        Assert.Same(map.MountainTile, map.Background.GetTile(new GridCoordinate(3, 0)));
        // The iron deposit still counts as mountain for the edge beside it.
        Assert.Equal("Mountain/Sprite0100_XXXX", Sprite(map.Background, 3, 0));
        // The same deposit has separate names for mountain and flat ground, and this field is a
        // mountain.
        Assert.Equal(MapTileNames.MountainDeposit(EnumDeposit.Iron), Sprite(map.Background, 4, 0));
        Assert.Equal("ClayFlat", Sprite(map.Background, 4, 1));
        Assert.Equal(MapTileNames.Ground, Sprite(map.Background, 3, 1));
        // A reef lies in the water, so it replaces the tile in both water layers and not in the
        // background.
        Assert.Equal(MapTileNames.Deposit(EnumDeposit.Reef), Sprite(map.Water, 0, 2));
        Assert.Equal(MapTileNames.Deposit(EnumDeposit.Reef), Sprite(map.WaterFoam, 0, 2));
        Assert.Equal(MapTileNames.Water, Sprite(map.Water, 1, 2));
        // Grid lines cover each field of the 5 x 3 grid, water included.
        Assert.Equal(15, map.GridLines.Count);

        // Only the plain grass field is decorated, and only inside its own 5 x 5 block.
        Assert.All(map.EnvironmentWind.Cells.Concat(map.EnvironmentStatic.Cells), c =>
        {
            // Decorations use a grid five times as fine: field (3, 1) covers cells 3 * 5 = 15 to
            // 19 across and 1 * 5 = 5 to 9 up. The clay field at (4, 1) would start at x = 20.
            Assert.InRange(c.Cell.x, 15, 19);
            Assert.InRange(c.Cell.y, 5, 9);
        });
        Assert.Empty(Warnings);
    }

    [Fact]
    public void TheSeaAroundTheGridSetsTheMapBounds()
    {
        var island = MakeIsland(4, 3);

        map.UpdateIsland(island);

        // For 4 x 3 fields the size is 27 x 26, so the top right corner is (-11 + 27, -11 + 26) =
        // (16, 15) and the centre (2.5, 2), as the next checks expect.
        Assert.Equal(new WorldRect(-11f, -11f, 4 + 23, 3 + 23), map.GetMapBounds());
        Assert.Equal(new WorldPoint(-11f, -11f), map.BottomLeft);
        Assert.Equal(new WorldPoint(16f, 15f), map.TopRight);
        Assert.Equal(new WorldPoint(2.5f, 2f), map.Center);
        // Open water is drawn beyond the reported bounds, while the coast background already ends
        // before x = -12.
        Assert.Equal(MapTileNames.Water, Sprite(map.Water, -13, 15));
        Assert.Null(map.Background.GetTile(new GridCoordinate(-12, 0)));
        Assert.Null(map.Water.GetTile(new GridCoordinate(1, 1)));
        // Cell (4, 1) is outside the grid, with land to its left: the fourth side is 0 and the two
        // left corners are X.
        Assert.Equal("WaterGround/Sprite1110_X11X", Sprite(map.Background, 4, 1));
    }

    [Theory]
    [InlineData(0, 0)]
    [InlineData(3, 2)]
    [InlineData(-5, 7)]
    public void WorldAndGridConversionsAgreeWithTheFields(int x, int y)
    {
        map.UpdateIsland(MakeIsland(4, 3));
        var coordinate = new GridCoordinate(x, y);

        Assert.Equal(GridField.ToWorldPoint(coordinate), map.CoordinateToWorld(coordinate));
        Assert.Equal(coordinate, map.WorldToCoordinate(map.CoordinateToWorld(coordinate)));
        // The conversion must round down, not towards zero: x = -5 gives -4.01, which belongs to
        // field -5, while cutting off the fraction would give -4. Coordinates outside the grid,
        // such as (-5, 7), convert as well.
        Assert.Equal(coordinate, map.WorldToCoordinate(new WorldPoint(x + 0.99f, y + 0.01f)));
    }

    /// <summary>
    /// The rows follow one rule: a sector is clouded if it is not revealed, or if it is hostile
    /// while the tutorial does not show camps. The third row is the hostile sector that stays clear
    /// because camps are shown.
    /// </summary>
    [Theory]
    [InlineData(true, true, false, false)]
    [InlineData(false, true, false, true)]
    [InlineData(false, true, true, false)]
    [InlineData(true, false, true, true)]
    [InlineData(false, false, true, true)]
    public void CloudsCoverUnrevealedAndHostileSectors(bool conquered, bool revealed, bool showsCamps, bool clouded)
    {
        var island = MakeIsland(2, 1);
        var sector = new Sector(island, 1, Field(island, 0, 0));
        sector.AddField(Field(island, 0, 0));
        island.AddSector(sector);
        if (!conquered)
        {
            sector.Lock();
        }

        if (revealed)
        {
            sector.Reveal();
        }
        else if (conquered)
        {
            // The row of a conquered but hidden sector needs both facts at once, so the flag is
            // forced back by reflection after the conquest.
            sector.Conquer();
            // A saved game can hold a conquered sector that is still hidden.
            typeof(Sector).GetProperty(nameof(Sector.IsRevealed))!.SetValue(sector, false);
        }

        // The hook is set before UpdateIsland because the clouds are decided during that draw.
        map.TutorialShowsCamps = () => showsCamps;
        map.UpdateIsland(island);

        Assert.Equal(clouded, map.Clouds.GetTile(GridCoordinate.zero) is not null);
        // Field (1, 0) belongs to no sector and stays clear in each row.
        Assert.Null(map.Clouds.GetTile(new GridCoordinate(1, 0)));
    }

    [Fact]
    public void BordersRunBetweenHostileSectorsAndFollowTheirChanges()
    {
        // Two sectors side by side: x 0..1 and x 2..3.
        var island = MakeIsland(4, 3);
        var west = new Sector(island, 1, Field(island, 0, 1));
        var east = new Sector(island, 2, Field(island, 3, 1));
        foreach (var field in island.Grid.Values)
        {
            (field.Coordinate.x < 2 ? west : east).AddField(field);
        }

        island.AddSector(west);
        island.AddSector(east);

        map.UpdateIsland(island);
        Assert.Empty(map.SectorBorderContainer);

        // The sector is locked after the draw and nothing redraws the map here, so the markers can
        // appear only if the map listens to the sector's changes.
        east.Lock();
        Assert.NotEmpty(map.SectorBorderContainer);
        Assert.All(map.SectorBorderContainer, border =>
        {
            Assert.Contains(border.Template, map.SectorBorders);
            // The shared edge runs along x = 2, and no marker may stray more than half a field
            // from it.
            Assert.InRange(border.Position.x, 1.5f, 2.5f);
        });
        // The corner marker sits exactly between a field and its upper-right neighbour.
        Assert.Contains(map.SectorBorderContainer, b => b.Position.x is > 1.99f and < 2.01f && b.Position.y is > 0.99f and < 1.01f);
        // Pair markers stand near the middle of the shared edge, pushed a sixth of a field to either side.
        Assert.Contains(map.SectorBorderContainer, b => b.Position.x is > 1.97f and < 2.03f && b.Position.y is > 0.28f and < 0.39f);
        // For the bottom pair of fields the edge has its middle at (2, 0.5). A sixth of a field up
        // gives 0.667 and a sixth down 0.333; the ranges leave about 0.05 for jitter.
        Assert.Contains(map.SectorBorderContainer, b => b.Position.x is > 1.97f and < 2.03f && b.Position.y is > 0.61f and < 0.72f);
        Assert.NotNull(map.Clouds.GetTile(new GridCoordinate(3, 0)));

        // Conquest has to undo both effects of the lock, the border markers and the cloud, again
        // without a redraw.
        east.Conquer();
        Assert.Empty(map.SectorBorderContainer);
        Assert.Null(map.Clouds.GetTile(new GridCoordinate(3, 0)));
    }

    [Fact]
    public void ACoastCornerBetweenHostileSectorsGetsAMarkerLeaningIntoTheWater()
    {
        // Field (0, 0) and the water above it in one sector, the locked right column in another.
        var island = MakeIsland(2, 2);
        Field(island, 0, 1).Type = EnumTileType.Water;
        var home = new Sector(island, 1, Field(island, 0, 0));
        var camp = new Sector(island, 2, Field(island, 1, 0));
        home.AddField(Field(island, 0, 0));
        home.AddField(Field(island, 0, 1));
        camp.AddField(Field(island, 1, 0));
        camp.AddField(Field(island, 1, 1));
        island.AddSector(home);
        island.AddSector(camp);
        camp.Lock();

        // Draws the borders alone. The step from (1, 1) towards (0.5, 1.5) gives (0.8, 1.2) at 40
        // % and (0.7, 1.3) at 60 %, which are the limits checked below.
        map.UpdateSectorBorders(island);

        // Halfway between right and upper is (1, 1); from there 40 to 60 % towards the water at (0.5, 1.5).
        Assert.Contains(map.SectorBorderContainer, b => b.Position.x is >= 0.7f and <= 0.8f && b.Position.y is >= 1.2f and <= 1.3f);
    }

    [Fact]
    public void TheActiveIslandIsTheOneDrawn()
    {
        var islands = IslandManager.Require;
        // No island is active yet; the update must accept that and leave the map empty.
        map.UpdateActiveIsland();
        Assert.Equal(0, map.Background.Count);

        islands.ActiveIsland = MakeIsland(2, 2);
        map.UpdateActiveIsland();
        Assert.Same(map.GroundTile, map.Background.GetTile(new GridCoordinate(1, 1)));

        // Losing the active island has to clear the layers, or the old island would stay visible.
        islands.ActiveIsland = null;
        map.UpdateActiveIsland();
        Assert.All(map.Layers, layer => Assert.Equal(0, layer.Count));
    }

    [Fact]
    public void DecorationsSwayTiltAndMirrorWithinTheJitter()
    {
        // A single wind tile with a known impact lets the check below expect exactly 0.25 in
        // ScaleZ.
        map.EnvironmentWindTiles = [new WindTile("Reed", windImpact: 0.25f)];
        map.EnvironmentJitter = 0.2f;
        // A fixed seed keeps the outcome the same on each run, which matters because both mirrored
        // and plain tiles must turn up within twenty fields.
        SharedRandom.InitState(3);

        for (var x = 0; x < 20; x++)
        {
            map.TilesAddGrass(new GridCoordinate(x, 0));
        }

        var wind = map.EnvironmentWind.Cells.Select(c => c.Data.Transform).ToList();
        Assert.NotEmpty(wind);
        Assert.All(wind, t =>
        {
            Assert.Equal(45f, t.RotationX);
            // This is the square root of 2, or 1 / cos 45°: the stretch that gives a tile tilted
            // by 45 degrees its full height again when seen from the front.
            Assert.Equal(1.41421354f, t.ScaleY);
            Assert.Equal(0.25f, t.ScaleZ);
            // Mirroring only flips the sign of ScaleX, so its size stays 1.
            Assert.Equal(1f, MathF.Abs(t.ScaleX));
            Assert.InRange(t.OffsetX, -0.2f, 0.2f);
            Assert.InRange(t.OffsetY, -0.2f, 0.2f);
        });
        Assert.Contains(wind, t => t.ScaleX < 0);
        Assert.Contains(wind, t => t.ScaleX > 0);
        Assert.All(map.EnvironmentStatic.Cells, c => Assert.Equal(0f, c.Data.Transform.RotationX));
    }

    [Fact]
    public void ADepositWithoutATileKeepsItsTerrainAndWarnsOnce()
    {
        var island = MakeIsland(3, 1, EnumTileType.Mountain);
        foreach (var field in island.Grid.Values)
        {
            field.DepositType = EnumDeposit.Gold;
        }

        // With the entry gone the lookup for gold fails on three fields, yet a single warning is
        // expected, so the report is per deposit and not per field.
        map.DepositTiles.RemoveAll(d => d.Deposit == EnumDeposit.Gold);

        map.UpdateIsland(island);

        Assert.Same(map.MountainTile, map.Background.GetTile(new GridCoordinate(1, 0)));
        Assert.Single(Warnings, w => w.Contains("Gold", StringComparison.Ordinal));
    }

    [Fact]
    public void TheDrawableMasksComeFromTheEdgeTiles()
    {
        // Mask 255 has its eight neighbour bits set and stands for the name Sprite1111_1111, the
        // one sprite given here. Mask 0 has no sprite in this tile, whereas the untouched mountain
        // tile does have one.
        map.WaterGroundTile = new EdgedTile("Coast") { ["Sprite1111_1111"] = "full" };

        Assert.True(map.WaterGroundMasks.HasSprite(255));
        Assert.False(map.WaterGroundMasks.HasSprite(0));
        Assert.True(map.MountainMasks.HasSprite(0));
    }

    /// <summary>
    /// Sorting by cell makes two drawings comparable whatever order their cells were filled in.
    /// </summary>
    private static List<(GridCoordinate Cell, string Tile, TileData Data)> Snapshot(TileLayer layer) =>
        [.. layer.Cells.OrderBy(c => c.Cell.x).ThenBy(c => c.Cell.y).Select(c => (c.Cell, c.Tile.Name, c.Data))];

    /// <summary>
    /// An empty cell reads as "(none)", so a missing tile fails as a plain text mismatch instead of
    /// a null error.
    /// </summary>
    private static string Sprite(TileLayer layer, int x, int y) => layer.GetTileData(new GridCoordinate(x, y))?.Sprite ?? "(none)";
}
