using Archipel.Archipelago;
using Archipel.Foundation;
using Archipel.Persistence;
using Archipel.Platform;
using Archipel.Ui.Input;
using Archipel.World;

namespace Archipel.Ui.Map;

/// <summary>
/// Turns the active island into tile layers and sector border markers for the renderer. The island
/// stays the only truth: every layer here is rebuilt from it.
/// </summary>
public sealed class MapManager : Singleton<MapManager>, IMapTarget
{
    /// <summary>Decoration cells per field in each direction.</summary>
    public const int EnvironmentCellsPerField = 5;

    // The sea drawn around the grid: water reaches further than the coast tiles so the camera never sees an edge.
    private const int WaterMargin = 13;
    private const int CoastMargin = 11;

    /// <summary>
    /// Tilt and height belong together: leaning a sprite by 45 degrees about X shortens its height
    /// to cos 45 = 0.7071, and 0.7071 x 1.41421354 brings it back to 1. Change one and the other
    /// has to follow.
    /// </summary>
    private const float WindTilt = 45f;
    private const float WindHeight = 1.41421354f;

    private readonly List<SectorBorderObject> sectorBorderContainer = [];
    private readonly IslandManager islands;
    /// <summary>
    /// The island whose OnSectorsChanged carries our handler. It is kept apart from shownIsland
    /// because UpdateIsland may be called directly with an island that Update did not choose.
    /// </summary>
    private Island? subscribedIsland;
    private Island? shownIsland;
    /// <summary>
    /// Has meaning only together with shownIsland: versions of different islands are not compared,
    /// since a changed reference alone triggers the redraw.
    /// </summary>
    private int shownGridVersion;

    // The first look at an island being drawn a step a frame, with the map's own random sequence
    // between the steps; none when nothing is being drawn.
    private IEnumerator<bool>? staged;
    private Island? stagedIsland;
    private int stagedGridVersion;
    private RandomState stagedRandom;

    public MapManager()
        : this(IslandManager.Require)
    {
    }

    /// <summary>The tile layers of <paramref name="islands"/>' active island.</summary>
    public MapManager(IslandManager islands)
    {
        this.islands = islands;
        WaterGroundTile = EdgedTile.WithAllSlots(MapTileNames.WaterGround);
        WaterGroundTile.NullIsSameType = true;
        MountainTile = EdgedTile.WithAllSlots(MapTileNames.Mountain);
        foreach (var deposit in Enum.GetValues<EnumDeposit>().Where(d => d != EnumDeposit.None))
        {
            var mountain = deposit == EnumDeposit.Reef
                ? null
                : new OverrideTile(MapTileNames.MountainDeposit(deposit)) { BaseType = MountainTile };
            DepositTiles.Add(new DepositTile(deposit, new MapTile(MapTileNames.Deposit(deposit)), mountain));
        }

        EnvironmentWindTiles = [.. MapTileNames.WindDecorations.Select(name => new WindTile(name))];
        EnvironmentStaticTiles = [.. MapTileNames.StaticDecorations.Select(name => new MapTile(name))];
        SectorBorders = [.. MapTileNames.SectorBorders];
    }

    /// <summary>
    /// Cell size, coordinate conversion and map bounds are all read from this layer, so its cells
    /// are the reference for the whole map.
    /// </summary>
    public TileLayer Background { get; } = new(MapTileNames.BackgroundLayer);

    public TileLayer Water { get; } = new(MapTileNames.WaterLayer);

    public TileLayer WaterFoam { get; } = new(MapTileNames.WaterFoamLayer);

    /// <summary>
    /// The cell size is a fifth of a field, so decoration cell (x, y) lies in field (x / 5, y / 5),
    /// and 25 cells cover one field.
    /// </summary>
    public TileLayer EnvironmentWind { get; } = new(MapTileNames.EnvironmentWindLayer, 1f / EnvironmentCellsPerField);

    public TileLayer EnvironmentStatic { get; } = new(MapTileNames.EnvironmentStaticLayer, 1f / EnvironmentCellsPerField);

    public TileLayer GridLines { get; } = new(MapTileNames.GridLinesLayer);

    public TileLayer Clouds { get; } = new(MapTileNames.CloudsLayer);

    /// <summary>Every layer, bottom first, as the renderer stacks them.</summary>
    public IReadOnlyList<TileLayer> Layers => [Water, WaterFoam, Background, EnvironmentStatic, EnvironmentWind, GridLines, Clouds];

    public MapTile GroundTile { get; set; } = new(MapTileNames.Ground);

    public MapTile WaterTile { get; set; } = new(MapTileNames.Water);

    public EdgedTile WaterGroundTile { get; set; }

    public MapTile GridLineTile { get; set; } = new(MapTileNames.GridLine);

    public MapTile CloudTile { get; set; } = new(MapTileNames.Cloud);

    /// <summary>
    /// Deposit tiles built in the constructor hold a reference to the tile set there, and kinds are
    /// compared by reference. Whoever assigns another tile must also replace the OverrideTile
    /// entries in DepositTiles, or deposits no longer count as part of the mountain.
    /// </summary>
    public EdgedTile MountainTile { get; set; }

    public List<DepositTile> DepositTiles { get; } = [];

    public WindTile[] EnvironmentWindTiles { get; set; }

    public MapTile[] EnvironmentStaticTiles { get; set; }

    /// <summary>Templates of the border markers; one is picked at random for each marker.</summary>
    public string[] SectorBorders { get; set; }

    /// <summary>The placed border markers.</summary>
    public IReadOnlyList<SectorBorderObject> SectorBorderContainer => sectorBorderContainer;

    /// <summary>Whether the grid lines are shown; the construction mode turns them on.</summary>
    public bool ShowGridLines { get; set; }

    /// <summary>Largest random shift of a decoration, in decoration cells.</summary>
    public float EnvironmentJitter { get; set; } = 0.1f;

    /// <summary>
    /// Whether the tutorial already lets the player see enemy camps; revealed hostile sectors stay
    /// clouded until it does. Without a tutorial they are shown.
    /// </summary>
    public Func<bool> TutorialShowsCamps { get; set; } = () => true;

    /// <summary>The coast shapes the art can draw, for island generation.</summary>
    public EdgeTileMaskSet WaterGroundMasks => WaterGroundTile.ToMaskSet();

    /// <summary>The mountain edge shapes the art can draw, for island generation.</summary>
    public EdgeTileMaskSet MountainMasks => MountainTile.ToMaskSet();

    /// <summary>
    /// Follows the extent of the background, which includes the ring of coast tiles around the grid
    /// and changes when DrawGrid runs.
    /// </summary>
    public WorldPoint Center => Background.DrawnArea.center;

    public WorldPoint BottomLeft => new(Background.DrawnArea.xMin, Background.DrawnArea.yMin);

    public WorldPoint TopRight => new(Background.DrawnArea.xMax, Background.DrawnArea.yMax);

    /// <summary>World width of one field.</summary>
    public float CellSize => Background.CellSize;

    /// <summary>The island the map shows.</summary>
    public Island? ActiveIsland => islands.ActiveIsland;

    /// <summary>The island the layers were last drawn for; none before a game runs.</summary>
    public Island? ShownIsland => shownIsland;

    /// <summary>
    /// Whether the first island shown after none (a load or a new game) is drawn a step a frame,
    /// so no single frame carries the whole map; it shows once all of it is drawn, exactly as when
    /// drawn at once. A switch between islands always redraws at once.
    /// </summary>
    public bool SpreadsFirstDraw { get; set; }

    /// <summary>Raised after the map was redrawn for another island (null: emptied), so the camera can move there.</summary>
    public event Action<Island?>? OnIslandShown;

    /// <summary>Follows the active island: a switch, a new game, a finished load or a regenerated grid redraws the map once.</summary>
    public override void Update(float deltaTime)
    {
        // Half-loaded islands are not drawn; the load ends with the island it keeps active.
        var island = GameManager.IsRunning ? ActiveIsland : null;
        if (staged is not null)
        {
            if (ReferenceEquals(island, stagedIsland) && island is { IsLoading: false, IsGenerating: false } && island.GridVersion == stagedGridVersion)
            {
                if (StepStaged())
                {
                    return;
                }

                FinishShowing(island);
                return;
            }

            // What was being drawn is no longer what the map should show; no half-drawn layers stay.
            StopStaged();
            Empty();
        }

        if ((ReferenceEquals(island, shownIsland) && (island is null || island.GridVersion == shownGridVersion))
            || island is { IsLoading: true } or { IsGenerating: true })
        {
            return;
        }

        if (SpreadsFirstDraw && shownIsland is null && island is not null)
        {
            Follow(island);
            Clear();
            staged = DrawGridSteps(island).GetEnumerator();
            stagedIsland = island;
            stagedGridVersion = island.GridVersion;
            stagedRandom = RenderingRandomOf(island);
            StepStaged();
            return;
        }

        // A regenerated island keeps its identity but not its fields.
        shownIsland = island;
        shownGridVersion = island?.GridVersion ?? 0;
        UpdateActiveIsland();
        OnIslandShown?.Invoke(island);
    }

    public WorldRect GetMapBounds() => Background.DrawnArea;

    /// <summary>
    /// The anchor offset moves the result from the cell's own position to the point where its tile
    /// is anchored.
    /// </summary>
    public WorldPoint CoordinateToWorld(GridCoordinate coordinate) => Background.CellToWorld(coordinate) + Background.TileAnchorOffset;

    public GridCoordinate WorldToCoordinate(WorldPoint worldPosition) => Background.WorldToCell(worldPosition);

    /// <summary>Redraws everything for the active island; without one the map is emptied.</summary>
    public void UpdateActiveIsland()
    {
        if (ActiveIsland is { } island)
        {
            UpdateIsland(island);
        }
        else
        {
            Empty();
        }
    }

    /// <summary>Redraws everything for <paramref name="island"/> and follows its sector changes from now on.</summary>
    public void UpdateIsland(Island island)
    {
        ArgumentNullException.ThrowIfNull(island);
        Follow(island);
        Clear();
        SyncGridToTiles(island);
        // Runs after SyncGridToTiles has restored the generator, so markers take fresh random
        // numbers and shift a little with each rebuild, unlike the decorations.
        UpdateSectorBorders(island);
        UpdateSectorClouds(island);
    }

    /// <summary>Removes all border markers and clouds.</summary>
    public void Clear()
    {
        sectorBorderContainer.Clear();
        Clouds.ClearAllTiles();
    }

    public void ClearEnvironment()
    {
        EnvironmentWind.ClearAllTiles();
        EnvironmentStatic.ClearAllTiles();
    }

    /// <summary>Redraws ground, water, decorations and grid lines; the decorations come out the same every time.</summary>
    public void SyncGridToTiles(Island? island = null)
    {
        island ??= ActiveIsland;
        if (island is null)
        {
            return;
        }

        var random = Helper.SharedRandom;
        var saved = random.State;
        try
        {
            random.State = RenderingRandomOf(island);
            foreach (var _ in DrawGridSteps(island))
            {
            }
        }
        finally
        {
            random.State = saved;
        }
    }

    /// <summary>Decorates the 5 x 5 decoration cells of one field.</summary>
    public void TilesAddGrass(GridCoordinate coordinate)
    {
        // Nothing is cleared, because the decorations of the other fields must stay. The random
        // numbers come from the generator's current state, so the result differs from what a full
        // redraw gives this field.
        var wind = new TileMapBatchUpdater(EnvironmentWind, clear: false);
        var still = new TileMapBatchUpdater(EnvironmentStatic, clear: false);
        TilesAddGrass(coordinate, wind, still);
        wind.Commit();
        still.Commit();
    }

    /// <summary>Places the border markers between hostile sectors anew.</summary>
    public void UpdateSectorBorders(Island? island = null)
    {
        island ??= ActiveIsland;
        sectorBorderContainer.Clear();
        if (island is null)
        {
            return;
        }

        // Laid out anew each time, from the presentation's draws: when the map redraws depends
        // on frames, and must not move the game's own sequence.
        Helper.DrawForPresentation(() => island.ExecuteGridAction((_, field) =>
        {
            if (field is null
                || field.GetNeighbour(1, 0) is not { } right
                || field.GetNeighbour(0, 1) is not { } upper
                || field.GetNeighbour(1, 1) is not { } upperRight)
            {
                return;
            }

            PlaceBorders(island, field, right, upper, upperRight);
        }));
    }

    /// <summary>Clouds every field of a sector that is unrevealed, or revealed but hostile before the tutorial shows camps.</summary>
    public void UpdateSectorClouds(Island? island = null)
    {
        island ??= ActiveIsland;
        var clouds = new TileMapBatchUpdater(Clouds);
        if (island is not null)
        {
            var showsCamps = TutorialShowsCamps();
            island.ExecuteGridAction((coordinate, field) =>
            {
                if (field?.SectorID is { } id && island.TryGetSector(id, out var sector)
                    && !(sector.IsRevealed && (sector.IsConquered || showsCamps)))
                {
                    clouds.SetTile(coordinate, CloudTile);
                }
            });
        }

        Helper.DrawForPresentation(clouds.Commit);
    }

    /// <summary>Places one border marker from a random template.</summary>
    public void CreateSectorBorder(WorldPoint position)
    {
        // With no templates there is no index to pick, so the call places nothing and uses up no
        // random number.
        if (SectorBorders.Length == 0)
        {
            return;
        }

        sectorBorderContainer.Add(new SectorBorderObject(SectorBorders[Helper.RandomIndex(SectorBorders.Length)], position));
    }

    protected override void OnDestroy()
    {
        StopStaged();
        Follow(null);
        base.OnDestroy();
    }

    /// <summary>
    /// True when the two fields lie in different known sectors, at least one field is land and at
    /// least one sector is not conquered. Two unconquered sectors therefore count as hostile to
    /// each other, and two sea fields never do. The order of the arguments makes no difference.
    /// </summary>
    private static bool IsHostile(Island island, GridField a, GridField b)
    {
        if (a.SectorID is not { } idA || b.SectorID is not { } idB || idA == idB || !(a.IsLand || b.IsLand))
        {
            return false;
        }

        if (!island.TryGetSector(idA, out var sectorA) || !island.TryGetSector(idB, out var sectorB))
        {
            return false;
        }

        return !(sectorA.IsConquered && sectorB.IsConquered);
    }

    // The sequence the decorations and tile variants are drawn from: the island's own, so the map comes out the same every time.
    private static RandomState RenderingRandomOf(Island island) =>
        island.MapSettings?.MapRenderingRandomState ?? new SeededRandom(0).State;

    private static WorldPoint Lerp(WorldPoint from, WorldPoint to, float t) => from + ((to - from) * t);

    /// <summary>
    /// Keeps the handler on one island at most. The early return stops a repeated call from adding
    /// it twice, which would rebuild markers and clouds twice per change; null only detaches.
    /// </summary>
    private void Follow(Island? island)
    {
        if (ReferenceEquals(subscribedIsland, island))
        {
            return;
        }

        if (subscribedIsland is not null)
        {
            subscribedIsland.OnSectorsChanged -= OnSectorsChanged;
        }

        subscribedIsland = island;
        if (island is not null)
        {
            island.OnSectorsChanged += OnSectorsChanged;
        }
    }

    /// <summary>
    /// Ground and water do not depend on who holds a sector, so they are left alone here; a changed
    /// grid reaches the map through GridVersion in Update.
    /// </summary>
    private void OnSectorsChanged(Island island)
    {
        UpdateSectorBorders(island);
        UpdateSectorClouds(island);
    }

    // One step of the staged first look, drawn from the map's own random sequence; false once all is drawn.
    private bool StepStaged()
    {
        var random = Helper.SharedRandom;
        var saved = random.State;
        try
        {
            random.State = stagedRandom;
            var more = staged!.MoveNext();
            stagedRandom = random.State;
            return more;
        }
        finally
        {
            random.State = saved;
        }
    }

    private void Empty()
    {
        Clear();
        ClearEnvironment();
        foreach (var layer in Layers)
        {
            layer.ClearAllTiles();
        }
    }

    private void StopStaged()
    {
        staged?.Dispose();
        staged = null;
        stagedIsland = null;
    }

    // The rest of a redraw once the grid's layers are drawn: borders and clouds, then the island shows.
    private void FinishShowing(Island island)
    {
        StopStaged();
        shownIsland = island;
        shownGridVersion = island.GridVersion;
        UpdateSectorBorders(island);
        UpdateSectorClouds(island);
        OnIslandShown?.Invoke(island);
    }

    // Draws the grid's layers, pausing after the fields and after each layer's commit, the
    // longest pieces; run to the end in one go it is the whole redraw.
    private IEnumerable<bool> DrawGridSteps(Island island)
    {
        var background = new TileMapBatchUpdater(Background);
        var water = new TileMapBatchUpdater(Water);
        var foam = new TileMapBatchUpdater(WaterFoam);
        var still = new TileMapBatchUpdater(EnvironmentStatic);
        var wind = new TileMapBatchUpdater(EnvironmentWind);
        var gridLines = new TileMapBatchUpdater(GridLines);

        var flatDeposits = new Dictionary<EnumDeposit, MapTile>();
        var mountainDeposits = new Dictionary<EnumDeposit, MapTile>();
        foreach (var entry in DepositTiles)
        {
            flatDeposits.TryAdd(entry.Deposit, entry.Tile);
            if (entry.MountainTile is { } mountain)
            {
                mountainDeposits.TryAdd(entry.Deposit, mountain);
            }
        }

        var undrawable = new HashSet<EnumDeposit>();
        island.ExecuteGridAction((coordinate, field) =>
        {
            if (field is null)
            {
                return;
            }

            MapTile ground;
            if (field.Type == EnumTileType.Mountain)
            {
                ground = MountainTile;
            }
            else if (field.Type == EnumTileType.Water)
            {
                ground = WaterGroundTile;
                var sea = WaterTile;
                if (field.DepositType == EnumDeposit.Reef)
                {
                    sea = flatDeposits.GetValueOrDefault(EnumDeposit.Reef) ?? Undrawable(EnumDeposit.Reef, WaterTile);
                }

                water.SetTile(coordinate, sea);
                foam.SetTile(coordinate, sea);
            }
            else
            {
                ground = GroundTile;
            }

            if (field.Type != EnumTileType.Water && field.IsDeposit)
            {
                var deposit = field.DepositType;
                if (field.Type == EnumTileType.Mountain && mountainDeposits.TryGetValue(deposit, out var inMountain))
                {
                    ground = inMountain;
                }
                else
                {
                    ground = flatDeposits.GetValueOrDefault(deposit) ?? Undrawable(deposit, ground);
                }
            }
            else if (!field.IsDeposit && field.IsBuildableLand)
            {
                TilesAddGrass(coordinate, wind, still);
            }

            background.SetTile(coordinate, ground);
            gridLines.SetTile(coordinate, GridLineTile);
        });

        var size = island.MapSize;
        for (var x = -WaterMargin; x <= size.x + WaterMargin - 1; x++)
        {
            for (var y = -WaterMargin; y <= size.y + WaterMargin - 1; y++)
            {
                var coordinate = new GridCoordinate(x, y);
                if (island.Grid.ContainsKey(coordinate))
                {
                    continue;
                }

                water.SetTile(coordinate, WaterTile);
                foam.SetTile(coordinate, WaterTile);
                if (x >= -CoastMargin && x <= size.x + CoastMargin && y >= -CoastMargin && y <= size.y + CoastMargin)
                {
                    background.SetTile(coordinate, WaterGroundTile);
                }
            }
        }

        yield return true;
        background.Commit();
        yield return true;
        water.Commit();
        foam.Commit();
        yield return true;
        still.Commit();
        yield return true;
        wind.Commit();
        yield return true;
        gridLines.Commit();
        Background.CompressBounds();

        MapTile Undrawable(EnumDeposit deposit, MapTile instead)
        {
            // Content should give every deposit a tile; the field still shows its terrain rather than a hole.
            if (undrawable.Add(deposit))
            {
                Log.Warning("No map tile for deposit " + deposit + "; drawn as " + instead.Name + ".");
            }

            return instead;
        }
    }

    /// <summary>
    /// First picks a kind for all 25 cells, then places them. Both passes draw from the shared
    /// generator, so reordering draws or merging the loops changes how every island looks for the
    /// same state.
    /// </summary>
    private void TilesAddGrass(GridCoordinate coordinate, TileMapBatchUpdater wind, TileMapBatchUpdater still)
    {
        var random = Helper.SharedRandom;
        const int Cells = EnvironmentCellsPerField * EnvironmentCellsPerField;
        Span<int> kinds = stackalloc int[Cells]; // 0 none, 1 wind, 2 static
        var chosen = new MapTile?[Cells];
        for (var i = 0; i < Cells; i++)
        {
            // With values spread evenly over 0 to 1, a fifth of the cells, about 5 of 25, get a
            // decoration; 95 percent of those sway in the wind and the rest stand still.
            if (random.Value() <= 0.8f)
            {
                continue;
            }

            if (random.Value() <= 0.95f)
            {
                // An empty tile list leaves the cell bare and skips the index draw.
                chosen[i] = EnvironmentWindTiles.Length == 0 ? null : EnvironmentWindTiles[Helper.RandomIndex(EnvironmentWindTiles.Length)];
                kinds[i] = chosen[i] is null ? 0 : 1;
            }
            else
            {
                chosen[i] = EnvironmentStaticTiles.Length == 0 ? null : EnvironmentStaticTiles[Helper.RandomIndex(EnvironmentStaticTiles.Length)];
                kinds[i] = chosen[i] is null ? 0 : 2;
            }
        }

        for (var i = 0; i < Cells; i++)
        {
            if (kinds[i] == 0)
            {
                continue;
            }

            // Column is the remainder and row the quotient: field (2, 3) with i = 7 gives x = 2 *
            // 5 + 2 = 12 and y = 3 * 5 + 1 = 16.
            var cell = new GridCoordinate(
                (coordinate.x * EnvironmentCellsPerField) + (i % EnvironmentCellsPerField),
                (coordinate.y * EnvironmentCellsPerField) + (i / EnvironmentCellsPerField));
            // Maps 0..1 to -1..1 and scales it: a value of 0.75 with a jitter of 0.1 shifts the
            // decoration by 0.05 cells.
            var offsetX = ((2f * random.Value()) - 1f) * EnvironmentJitter;
            var offsetY = ((2f * random.Value()) - 1f) * EnvironmentJitter;
            var offset = TileTransform.Identity with { OffsetX = offsetX, OffsetY = offsetY };
            if (kinds[i] == 1)
            {
                var tile = (WindTile)chosen[i]!;
                var mirror = random.Value() - 0.5f >= 0f ? 1f : -1f;
                wind.SetTile(cell, tile);
                // ScaleX of -1 mirrors about half of the plants. ScaleZ carries the tile's wind
                // impact instead of a size.
                wind.SetTransform(cell, offset with { RotationX = WindTilt, ScaleX = mirror, ScaleY = WindHeight, ScaleZ = tile.WindImpact });
            }
            else
            {
                still.SetTile(cell, chosen[i]);
                still.SetTransform(cell, offset);
            }
        }
    }

    /// <summary>
    /// Handles one 2 x 2 block: markers along the field's right and upper borders, one at the
    /// block's centre, and one more where a single water field cuts into the land. The block's
    /// other two pairs count only for the centre and the corner, as neighbouring blocks mark them.
    /// </summary>
    private void PlaceBorders(Island island, GridField field, GridField right, GridField upper, GridField upperRight)
    {
        var fieldRight = IsHostile(island, field, right);
        var fieldUpper = IsHostile(island, field, upper);
        var rightUpperRight = IsHostile(island, right, upperRight);
        var upperUpperRight = IsHostile(island, upper, upperRight);

        if (fieldRight && (field.IsBuildableLand || right.IsBuildableLand))
        {
            PlaceAlong(field, right);
        }

        if (fieldUpper && (field.IsBuildableLand || upper.IsBuildableLand))
        {
            PlaceAlong(field, upper);
        }

        // Unlike the markers along a border, this one needs no buildable land beside it.
        if (fieldRight || fieldUpper || rightUpperRight || upperUpperRight)
        {
            CreateSectorBorder(Lerp(field.Position, upperRight.Position, 0.5f));
        }

        // With exactly one water field, at most one branch below can match. Each also requires the
        // two land fields diagonal to each other, on either side of the water, to be hostile.
        var water = new[] { field, right, upper, upperRight }.Count(f => !f.IsLand);
        if (water != 1)
        {
            return;
        }

        var fieldUpperRight = IsHostile(island, field, upperRight);
        var rightUpper = IsHostile(island, right, upper);
        if (!upper.IsLand && (fieldRight || rightUpperRight) && fieldUpperRight)
        {
            PlaceCorner(right, upper, upper);
        }
        else if (!upperRight.IsLand && (fieldRight || rightUpper) && rightUpper)
        {
            PlaceCorner(field, upperRight, upperRight);
        }
        else if (!right.IsLand && (fieldUpper || upperUpperRight) && fieldUpperRight)
        {
            PlaceCorner(upper, right, right);
        }
        else if (!field.IsLand && (rightUpperRight || upperUpperRight) && rightUpper)
        {
            PlaceCorner(upperRight, field, field);
        }
    }

    /// <summary>
    /// Places two markers on the shared border, one to each side of the line joining the fields.
    /// For a neighbour to the right, direction (1, 0) gives the sides (0, -1) and (0, 1). The
    /// fields must have different positions, since the direction is divided by its length.
    /// </summary>
    private void PlaceAlong(GridField from, GridField to)
    {
        var random = Helper.SharedRandom;
        var direction = to.Position - from.Position;
        var length = MathF.Sqrt((direction.x * direction.x) + (direction.y * direction.y));
        var unit = direction * (1f / length);
        var clockwise = new WorldPoint(unit.y, -unit.x);
        var counterClockwise = new WorldPoint(-unit.y, unit.x);
        foreach (var side in new[] { clockwise, counterClockwise })
        {
            var along = Lerp(from.Position, to.Position, random.Range(0.48f, 0.52f));
            // The first random value shifts the marker slightly across the border, this one along
            // it: a cell size of 6 gives a distance of 0.7 to 1.3 from the middle.
            CreateSectorBorder(along + (side * (CellSize / 6f * random.Range(0.7f, 1.3f))));
        }
    }

    /// <summary>
    /// All callers pass the water field as both b and towards. The marker starts at the block's
    /// centre and moves 0.4 to 0.6 of the rest, ending 70 to 80 percent of the way from a to the
    /// water field.
    /// </summary>
    private void PlaceCorner(GridField a, GridField b, GridField towards)
    {
        var between = Lerp(a.Position, b.Position, 0.5f);
        CreateSectorBorder(Lerp(between, towards.Position, Helper.SharedRandom.Range(0.4f, 0.6f)));
    }
}
