/*
 * Builds an island in eight stages, run by GenerateMap in an order they depend on, since each
 * reads what earlier ones left on the island's fields. The stages reach the island through Current
 * and walk it with GridPass, or with ExecuteRepeatedGridAction where a change to one field can
 * call for another. A field carries a Type and a pending TempType: a stage that must judge an
 * unchanged layout writes the pending one, and SyncTypes then applies it. Sectors comes after
 * terrain, deposits and forest, and itself opens the start area before it places the trading post,
 * measures distances and fills the camps. Draws come from the shared random generator, so an
 * added, dropped or reordered draw changes whatever is generated after it.
 */
using System.Numerics;
using Archipel.Economy;
using Archipel.Foundation;
using Archipel.Platform;
using Archipel.World;

namespace Archipel.Archipelago;

/// <summary>
/// Turns a settings record into a whole island: coast, mountains, deposits, forest, sectors with
/// their camps, the start area, the trading post and the crops. Every draw comes from the shared
/// generator set to the settings' state, in a fixed order, so the same settings always give the
/// same island; the generator's own sequence is put back afterwards.
/// </summary>
public sealed class MapGenerator : Singleton<MapGenerator>
{
    // The forests, camps and trading posts it places come from the scene's definitions.
    private readonly GameEntityPrefabManager prefabs;

    /// <summary>
    /// These four are the identifiers passed to the definition lookup, so each must match the name
    /// of an entity definition in the scene.
    /// </summary>
    public const string SECTOR_CAMP = "SectorCamp";
    public const string KONTOR = "Kontor";
    public const string KONTOR_WITH_ASCENSION = "KontorWithAscension";
    public const string FOREST = "Forest";

    /// <summary>A buildable field grows forest when its draw is above this.</summary>
    public const float FOREST_CHANCE_THRESHOLD = 0.2f;

    /// <summary>Fields the map draws around the grid on every side; start and boss are measured from its corners.</summary>
    public const int MAP_MARGIN = 11;

    /// <summary>Island size the camps of the starting island are generated for, whatever its width.</summary>
    public const int STARTING_ISLAND_CAMP_SIZE = 12;

    /// <summary>Islands at least this wide get a second boss halfway to the main one.</summary>
    public const int MID_BOSS_MINIMUM_ISLAND_SIZE = 18;

    /// <summary>
    /// Default cap on the passes of ExecuteRepeatedGridAction, which ends a callback that keeps
    /// reporting changes.
    /// </summary>
    private const int MaxRepeatedPasses = 10;
    /// <summary>
    /// Neighbour masks hold one bit for each of the eight surrounding fields, so this value means
    /// that all of them match.
    /// </summary>
    private const int AllNeighbours = 0xFF;
    /// <summary>
    /// The high four bits stand for the neighbours that share an edge, the low four for the
    /// diagonal ones.
    /// </summary>
    private const int OrthogonalBits = 0xF0;
    /// <summary>
    /// Drops the two lower diagonals from a mask, because they do not matter to whether a field is
    /// the foot of a mountain.
    /// </summary>
    private const int MaskWithoutLowestBits = 0xFC;

    // Above, right, left, above-left and above-right are mountain, below is not: a mountain face's foot.
    private const int MountainFootMask = 0b1101_1100;

    /// <summary>
    /// One-element type lists for the neighbour queries, kept here so that asking about each field
    /// allocates no new array.
    /// </summary>
    private static readonly EnumTileType[] WaterOnly = [EnumTileType.Water];
    private static readonly EnumTileType[] GrassOnly = [EnumTileType.Grass];
    private static readonly EnumTileType[] MountainOnly = [EnumTileType.Mountain];

    private GameEntityData? sectorCamp;
    private GameEntityData? kontor;
    private GameEntityData? kontorWithAscension;

    /// <summary>A generator over the scene's definitions.</summary>
    public MapGenerator()
        : this(GameEntityPrefabManager.Require)
    {
    }

    /// <summary>A generator over <paramref name="prefabs"/>.</summary>
    public MapGenerator(GameEntityPrefabManager prefabs) => this.prefabs = prefabs;

    // Unless set, the definitions are looked up by name each time, so definitions set later are never missed.

    /// <summary>The camp placed in every locked sector; looked up by name when not set.</summary>
    public GameEntityData SectorCamp
    {
        get => sectorCamp ?? Prefab(SECTOR_CAMP);
        set => sectorCamp = value;
    }

    /// <summary>The trading post; looked up by name when not set.</summary>
    public GameEntityData Kontor
    {
        get => kontor ?? Prefab(KONTOR);
        set => kontor = value;
    }

    /// <summary>The trading post built instead when the start-resources perk is owned.</summary>
    public GameEntityData KontorWithAscension
    {
        get => kontorWithAscension ?? Prefab(KONTOR_WITH_ASCENSION);
        set => kontorWithAscension = value;
    }

    /// <summary>The coast patterns the map can draw; the clean-up removes water it could not.</summary>
    public EdgeTileMaskSet WaterGroundTile { get; set; } = EdgeTileMaskSet.AllDrawable;

    /// <summary>The mountain edge patterns the map can draw.</summary>
    public EdgeTileMaskSet MountainTile { get; set; } = EdgeTileMaskSet.AllDrawable;

    /// <summary>The island being generated; null outside <see cref="GenerateMap"/>.</summary>
    public Island? Island { get; private set; }

    /// <summary>The settings of the island being generated.</summary>
    public MapGeneratorSettings? Settings => Island?.MapSettings;

    /// <summary>
    /// Throws outside GenerateMap, so the public helpers that go through it, such as SyncTypes and
    /// PlaceKontor, work only while an island is being generated.
    /// </summary>
    private Island Current => Island ?? throw new InvalidOperationException("No island is being generated.");

    private MapGeneratorSettings CurrentSettings => Current.MapSettings
        ?? throw new InvalidOperationException("The island being generated has no settings.");

    /// <summary>
    /// The same generator whose state GenerateMap sets and restores; a stage drawing from any other
    /// source would no longer repeat for equal settings.
    /// </summary>
    private static SeededRandom Random => Helper.SharedRandom;

    /// <summary>
    /// Generates <paramref name="island"/> from <paramref name="settings"/>; none means the starting
    /// island with the default settings; <paramref name="startingIsland"/> makes a starting island
    /// from given settings. Unusable settings throw before the island is touched.
    /// </summary>
    public void GenerateMap(Island island, MapGeneratorSettings? settings, bool startingIsland = false)
    {
        ArgumentNullException.ThrowIfNull(island);
        // Worked out before the defaults are filled in, because after the next line missing
        // settings can no longer be told from given ones.
        var isStartingIsland = settings is null || startingIsland;
        settings ??= CreateDefaultSettings();
        Validate(settings);

        island.IsStartingIsland = isStartingIsland;
        island.MapSettings = settings;

        var random = Random;
        var saved = random.State;
        // Remembered instead of assumed false, so an island the caller had already marked as
        // generating stays marked afterwards.
        var wasGenerating = island.IsGenerating;
        Island = island;
        try
        {
            island.IsGenerating = true;
            random.State = settings.MapGenerationRandomState;
            island.Clear();
            // Must be set before the first stage, because the grid passes take their bounds from
            // the island and not from the settings.
            island.MapSize = settings.MapSize;

            // The order carries meaning: mountains need the settled coast, heights and deposits
            // need the finished mountains, forest keeps off deposits, and sectors clear forest
            // where a camp or the trading post goes.
            Layout();
            CleanUpLayout();
            Mountains();
            Heights();
            Deposits();
            Forest();
            Sectors();
            Fertilities();
        }
        finally
        {
            // Even a failed generation must not shift the game's own random sequence.
            island.IsGenerating = wasGenerating;
            // After an exception only the flag, this reference and the random state are put back;
            // the fields, size and settings written so far stay on the island.
            Island = null;
            random.State = saved;
        }
    }

    /// <summary>The starting island's settings; the better-starting-island perk makes it larger and richer.</summary>
    public static MapGeneratorSettings CreateDefaultSettings()
    {
        var settings = new MapGeneratorSettings();
        if (AscensionManager.Has(EnumAscensionPerk.BetterStartingIsland))
        {
            // With this perk the pools are exactly as long as the type counts, four fertilities
            // and two deposits, so every listed kind is chosen whatever the draws say. The two
            // extra deposits then bring the number of deposits to place to four.
            settings.MapSize = new GridCoordinate(26, 26);
            settings.FertilityTypeCount = 4;
            settings.FertilityPool.Clear();
            foreach (var fertility in new[] { EnumFertility.Potatoes, EnumFertility.Linseed, EnumFertility.Wheat, EnumFertility.Tobacco })
            {
                settings.FertilityPool.Add(fertility);
            }

            settings.DepositExtraCount = 2;
            settings.DepositTypeCount = 2;
            settings.DepositPool.Clear();
            settings.DepositPool.Add(EnumDeposit.Copper);
            settings.DepositPool.Add(EnumDeposit.Clay);
        }

        return settings;
    }

    /// <summary>
    /// Visits the inner fields (the outer ring stays as it is) until a pass changes nothing, at most
    /// <paramref name="maxAttempts"/> times; <paramref name="postAction"/> then runs on every field.
    /// </summary>
    public void ExecuteRepeatedGridAction(Func<GridField, bool> callback, Action<GridField>? postAction = null, int maxAttempts = MaxRepeatedPasses)
    {
        // The callback returns true when it changed something, and a change it writes to a field's
        // Type is already visible to the fields visited later in the same pass.
        ArgumentNullException.ThrowIfNull(callback);
        var island = Current;
        var size = island.MapSize;
        for (var attempt = 0; attempt < maxAttempts; attempt++)
        {
            var changed = false;
            // Runs from 1 to size - 2, so on a map 26 wide it visits 1 to 24. The outer ring,
            // which Layout makes water, is therefore never turned into land here.
            for (var x = 1; x < size.x - 1; x++)
            {
                for (var y = 1; y < size.y - 1; y++)
                {
                    if (island.GetField(new GridCoordinate(x, y)) is { } field && callback(field))
                    {
                        changed = true;
                    }
                }
            }

            // Runs after each pass, the last unchanged one included, and covers the outer ring
            // too.
            if (postAction is not null)
            {
                GridPass(postAction);
            }

            if (!changed)
            {
                return;
            }
        }
    }

    /// <summary>Makes every field's pending tile type its tile type.</summary>
    public void SyncTypes() => GridPass(field => field.Type = field.TempType);

    /// <summary>
    /// Builds the trading post on the unlocked coast nearest <paramref name="startPoint"/>, preferring
    /// open water and fields without deposit. Without such a field the island is credited the
    /// building's cost, so the player can build it by hand.
    /// </summary>
    public void PlaceKontor(GridCoordinate startPoint)
    {
        var island = Current;
        var spots = new List<GridField>();
        GridPass(field =>
        {
            // Only a field with water across one of its edges counts as coast; water at a corner
            // alone is not enough. The sector must be unlocked, so UnlockSectors has to run first.
            if (field.IsUnlocked && field.IsBuildableLand && (field.NeighbourTypeMask(WaterOnly) & OrthogonalBits) != 0)
            {
                spots.Add(field);
            }
        });

        // Water neighbours count up to three, so fields with three and five tie and the deposit
        // test decides, then the distance. The sort is stable, so a remaining tie goes to the
        // field met first in the grid pass.
        var best = spots
            .OrderByDescending(field => Math.Min(3, field.NeighbourTypeCount(WaterOnly)))
            .ThenBy(field => field.IsDeposit ? 1 : 0)
            .ThenBy(field => field.Coordinate.Distance(startPoint))
            .FirstOrDefault();

        var withAscension = AscensionManager.Has(EnumAscensionPerk.StartResources);
        if (best is not null)
        {
            // The forest stage has already run by now, so the spot is emptied before the building
            // goes up.
            best.Clear();
            island.Build(best, withAscension ? KontorWithAscension : Kontor);
            // Replaces the start sector's centre, which Sectors had set as the start before this
            // call.
            island.StartCoordinate = best.Coordinate;
            return;
        }

        Log.Info("No place for the trading post on " + island + "; crediting its cost.");
        // With the perk both costs are transacted, this one and that of KontorWithAscension.
        GlobalResourceManager.Transact(Kontor.Cost, island);
        if (withAscension)
        {
            GlobalResourceManager.Transact(KontorWithAscension.Cost, island);
        }
    }

    // ---- Layout ----------------------------------------------------------------------------------

    private void Layout()
    {
        var island = Current;
        var settings = CurrentSettings;
        var size = settings.MapSize;
        for (var x = 0; x < size.x; x++)
        {
            for (var y = 0; y < size.y; y++)
            {
                // The flag creates the field when the cleared island has none at this place, which
                // is why the result is taken as not null.
                var field = island.GetField(new GridCoordinate(x, y), CreateIfMissing: true)!;
                field.Type = EnumTileType.Grass;
                // Number of fields to the nearest map edge, 0 on the outer ring.
                var d = Math.Min(Math.Min(x, y), Math.Min(size.x - 1 - x, size.y - 1 - y));
                // The deeper inland, the likelier land. With a border size of 4, a field at d = 1
                // stays grass for a draw below 0.25 and one at d = 3 for a draw below 0.75. The
                // outer ring is water without using up a draw.
                if (d == 0 || Random.Value() >= d / settings.WaterBorderSize)
                {
                    field.Type = EnumTileType.Water;
                }

                // Both types must start out equal, because the clean-up and mountain stages test
                // the pending type to see whether a field has already been dealt with.
                field.TempType = field.Type;
            }
        }
    }

    /// <summary>
    /// Only ever turns water into land, so no step can undo another; the drawable check comes last
    /// because the earlier steps change the patterns it judges.
    /// </summary>
    private void CleanUpLayout()
    {
        // Water hemmed in by land becomes land.
        ExecuteRepeatedGridAction(field =>
        {
            if (field.Type != EnumTileType.Water)
            {
                return false;
            }

            // Land is counted as what the water mask leaves out. Mask 1001_0000 has two water
            // neighbours, so six are land and the field is filled; 1001_1000 has three, leaving
            // five land and two of them orthogonal, so it stays water.
            var water = field.NeighbourTypeMask(WaterOnly);
            var orthogonalLand = 4 - BitOperations.PopCount((uint)(water & OrthogonalBits));
            var surroundingLand = 8 - BitOperations.PopCount((uint)water);
            if (orthogonalLand > 2 || surroundingLand >= 6)
            {
                // Written to both types at once, so a narrow inlet can close field by field within
                // one pass.
                SetTypeNow(field, EnumTileType.Grass);
                return true;
            }

            return false;
        });

        // Coast shapes the art cannot draw, all judged on the same layout, then applied together.
        ExecuteRepeatedGridAction(field =>
        {
            // A field already marked is skipped. Its Type stays water until the sync, so without
            // this test it would report a change in every pass and the loop would run to its cap.
            if (field.Type != EnumTileType.Water || field.TempType == EnumTileType.Grass)
            {
                return false;
            }

            var water = field.NeighbourTypeMask(WaterOnly);
            // Water on all four edges passes here whatever the corners are, without asking the
            // tile set; the last step below does ask.
            if ((water & OrthogonalBits) == OrthogonalBits || WaterGroundTile.HasSprite(water))
            {
                return false;
            }

            // Only the pending type changes, so fields visited later are still judged on the
            // untouched coast.
            field.TempType = EnumTileType.Grass;
            return true;
        });
        SyncTypes();

        // What the joint change left undrawable goes one field at a time.
        ExecuteRepeatedGridAction(field =>
        {
            // No exception for open water this time: any inner water field whose pattern has no
            // sprite is filled. Each change is applied at once, so the neighbours are judged on
            // the new coast.
            if (field.Type != EnumTileType.Water || WaterGroundTile.HasSprite(field.NeighbourTypeMask(WaterOnly)))
            {
                return false;
            }

            SetTypeNow(field, EnumTileType.Grass);
            return true;
        });
    }

    // ---- Mountains and heights -------------------------------------------------------------------

    private void Mountains()
    {
        var island = Current;
        var settings = CurrentSettings;
        var spots = new List<GridField>();
        GridPass(field =>
        {
            // A mountain starts only where all eight neighbours are grass, which keeps it at least
            // one field away from the coast.
            if (field.Type == EnumTileType.Grass && field.NeighbourTypeMask(GrassOnly) == AllNeighbours)
            {
                spots.Add(field);
            }
        });

        // Sorting uses no random draw while shuffling does, so the two kinds of island also differ
        // in the draws that follow.
        if (island.IsStartingIsland)
        {
            // The first island's mountain grows in the top right, away from the start.
            spots = [.. spots.OrderByDescending(field => field.Coordinate.x + field.Coordinate.y)];
        }
        else
        {
            spots.Shuffle();
        }

        // The spots were gathered before any mountain grew and are not tested again, so a later
        // one can lie inside an earlier mountain and the two merge.
        for (var i = 0; i < Math.Min(settings.MountainCount, spots.Count); i++)
        {
            var grow = new List<GridField> { spots[i] };
            // The bound is read anew on each round because the list is replaced below. Growth
            // stops after MountainSize rounds, or earlier when j reaches the end of the fields
            // still open to growth.
            for (var j = 0; j < Math.Min(settings.MountainSize, grow.Count); j++)
            {
                var item = grow[j];
                foreach (var field in item.GetNeighbours(1, 0, include_self: true))
                {
                    // Tested before the field is marked below, so a field joins the list once at
                    // most for each visit and not again after it has become pending mountain.
                    if (field.TempType == EnumTileType.Grass && field.NeighbourTypeMask(GrassOnly) == AllNeighbours)
                    {
                        grow.Add(field);
                    }

                    // Marks the surroundings as pending only; their Type stays grass, which keeps
                    // them in the list as places to grow from next.
                    field.TempType = EnumTileType.Mountain;
                }

                // The centre becomes mountain at once. That removes it from the list on the next
                // line and stops its neighbours from passing the all-grass test later. It relies
                // on include_self having marked the centre too.
                item.Type = item.TempType;
                grow = [.. grow.Where(field => field.Type == EnumTileType.Grass)];
                grow.Shuffle();
            }
        }

        // Turns the pending slopes around each centre into mountain; until here only the centres
        // have that Type.
        SyncTypes();
    }

    /// <summary>
    /// Raises the mountain fields whose virtual type is grass and leaves the height of all others
    /// alone. It reads Type, so it needs the sync that ends the mountain stage.
    /// </summary>
    private void Heights() => GridPass(field =>
    {
        if (field.Type == EnumTileType.Mountain && field.VirtualTileType == EnumTileType.Grass)
        {
            field.Height = 1;
        }
    });

    // ---- Deposits --------------------------------------------------------------------------------

    private void Deposits()
    {
        var settings = CurrentSettings;
        if (settings.DepositTypeCount <= 0)
        {
            return;
        }

        // Can hold fewer kinds than asked for when pool and fallback run out. None is kept out of
        // the fallback but not out of the pool, hence the check below.
        var chosen = ChooseKinds(settings.DepositPool, settings.DepositTypeCount, EnumDeposit.None);
        if (chosen.Count == 0)
        {
            Log.Error("No deposits chosen!");
        }

        foreach (var kind in chosen)
        {
            if (kind == EnumDeposit.None)
            {
                Log.Error("Tried to pick EnumDeposit.None!");
            }
        }

        var mountainSpots = new List<GridField>();
        var marbleSpots = new List<GridField>();
        var grassSpots = new List<GridField>();
        var beachSpots = new List<GridField>();
        var waterSpots = new List<GridField>();
        GridPass(field =>
        {
            var mountain = field.NeighbourTypeMask(MountainOnly);
            // Mask 1101_1111 becomes 1101_1100 once the lower diagonals are dropped and matches;
            // 1111_1100 does not, because the field below is mountain as well.
            if (field.Type == EnumTileType.Mountain && (mountain & MaskWithoutLowestBits) == MountainFootMask)
            {
                mountainSpots.Add(field);
                // Marble needs buildable ground right below the face, so its spots are a subset of
                // the mountain spots.
                if (field.GetNeighbour(0, -1) is { IsBuildableLand: true })
                {
                    marbleSpots.Add(field);
                }
            }

            // Takes ordinary grass ground, and a mountain field with virtual type grass only when
            // the field above it is mountain too. Coast fields can land both here and in the beach
            // list.
            if (field.VirtualTileType == EnumTileType.Grass
                && (field.Type != EnumTileType.Mountain || field.GetNeighbour(0, 1) is { Type: EnumTileType.Mountain }))
            {
                grassSpots.Add(field);
            }

            var water = field.NeighbourTypeMask(WaterOnly);
            if (field.Type == EnumTileType.Grass && (water & OrthogonalBits) != 0 && field.NeighbourTypeMask(GrassOnly) != 0)
            {
                beachSpots.Add(field);
            }

            if (field.VirtualTileType == EnumTileType.Water && water == AllNeighbours)
            {
                waterSpots.Add(field);
            }
        });

        // One spot per kind, then the extras in random order.
        if (chosen.Count > 0)
        {
            // With copper and clay chosen and two extras, the list grows to four entries whose
            // first two are one of each. Chosen kinds thus get their spot before repeats use up
            // the remaining ones; an extra may repeat the same kind.
            var extras = new List<EnumDeposit>();
            for (var i = 0; i < settings.DepositExtraCount; i++)
            {
                extras.Add(chosen.Random());
            }

            extras.Shuffle();
            chosen.AddRange(extras);
        }

        foreach (var kind in chosen)
        {
            var candidates = kind switch
            {
                EnumDeposit.Clay => grassSpots,
                EnumDeposit.Salpetre => beachSpots,
                EnumDeposit.Reef => waterSpots,
                EnumDeposit.Marble => marbleSpots,
                _ => mountainSpots,
            };
            // The spot leaves its list when drawn, so it is not handed out twice from there. A
            // kind without a free spot is passed over and the rest still get their turn.
            if (!candidates.TryRandomRemove(out var field))
            {
                continue;
            }

            // The lists overlap, so a taken field must also leave the others it may be in. The
            // lists are told apart by reference because several kinds share one.
            if (ReferenceEquals(candidates, mountainSpots))
            {
                marbleSpots.Remove(field);
            }
            else if (ReferenceEquals(candidates, marbleSpots))
            {
                mountainSpots.Remove(field);
                // The ground below a marble face stays free of deposits, so it is withdrawn from
                // both ground lists.
                if (field.GetNeighbour(0, -1) is { } below)
                {
                    grassSpots.Remove(below);
                    beachSpots.Remove(below);
                }
            }
            else if (ReferenceEquals(candidates, grassSpots) || ReferenceEquals(candidates, beachSpots))
            {
                (ReferenceEquals(candidates, grassSpots) ? beachSpots : grassSpots).Remove(field);
                // The reverse of the marble case: once this ground holds a deposit, the face above
                // it can no longer take marble.
                if (field.GetNeighbour(0, 1) is { } above)
                {
                    marbleSpots.Remove(above);
                }
            }

            // Reached only when the pool itself lists None; the drawn spot is used up and no
            // deposit is set.
            if (kind == EnumDeposit.None)
            {
                Log.Error("Tried to place EnumDeposit.None!");
                continue;
            }

            field.DepositType = kind;
        }
    }

    // ---- Forest ----------------------------------------------------------------------------------

    private void Forest()
    {
        var island = Current;
        var forest = Prefab(FOREST);
        GridPass(field =>
        {
            // The draw comes last in the condition, so only fields that could carry forest use one
            // up. With evenly spread draws about four in five of them get trees.
            if (field.IsBuildableLand && !field.IsDeposit && Random.Value() > FOREST_CHANCE_THRESHOLD)
            {
                island.InstantiateToGrid(forest, field.Coordinate);
            }
        });
    }

    // ---- Sectors ---------------------------------------------------------------------------------

    private void Sectors()
    {
        var island = Current;
        var settings = CurrentSettings;
        var size = settings.MapSize;
        var cellSize = settings.SectorSize;

        // Done before any field is asked whether it can be a sector centre.
        MarkReachable(island, new GridCoordinate(size.x / 2, size.y / 2));

        // Whole cells only. With a width of 26 and a cell size of 4 there are six columns covering
        // 0 to 23; columns 24 and 25 offer no centre, but their land can still join a neighbouring
        // sector below.
        var columns = size.x / cellSize;
        var rows = size.y / cellSize;
        var cells = new Sector?[columns, rows];
        var sectors = new List<Sector>();
        var candidates = new List<GridField>();
        for (var column = 0; column < columns; column++)
        {
            for (var row = 0; row < rows; row++)
            {
                candidates.Clear();
                for (var x = cellSize * column; x < cellSize * (column + 1); x++)
                {
                    for (var y = cellSize * row; y < cellSize * (row + 1); y++)
                    {
                        if (island.GetField(new GridCoordinate(x, y)) is { CanBeSectorCenter: true } field)
                        {
                            candidates.Add(field);
                        }
                    }
                }

                if (candidates.Count > 0)
                {
                    // The ID is the sector's position in the list, which lets the neighbour pass
                    // index the list by SectorID. A cell without a candidate gets no sector and
                    // uses no ID.
                    var sector = new Sector(island, sectors.Count, candidates.Random()!);
                    island.AddSector(sector);
                    sectors.Add(sector);
                    cells[column, row] = sector;
                }
            }
        }

        if (sectors.Count == 0)
        {
            throw new InvalidOperationException("Island generation found no sector centre; the map " + size + " holds no reachable land.");
        }

        // Each land field joins the nearest centre among the cells around its own.
        GridPass(field =>
        {
            if (!field.IsLand)
            {
                return;
            }

            // In the example above, x = 25 falls into cell column 6, which does not exist, and the
            // search over columns 5 to 7 still finds column 5.
            var column = field.Coordinate.x / cellSize;
            var row = field.Coordinate.y / cellSize;
            Sector? nearest = null;
            var nearestDistance = float.MaxValue;
            for (var c = column - 1; c <= column + 1; c++)
            {
                for (var r = row - 1; r <= row + 1; r++)
                {
                    if (!Helper.TryGet(cells, c, r, out var sector) || sector is null)
                    {
                        continue;
                    }

                    var distance = field.Coordinate.Distance(sector.Center!.Coordinate);
                    // Strictly nearer wins, so of two equally near centres the one in the lower
                    // column, then the lower row, keeps the field.
                    if (distance < nearestDistance)
                    {
                        nearest = sector;
                        nearestDistance = distance;
                    }
                }
            }

            // Land with no centre in the nine cells around it joins no sector and keeps an empty
            // SectorID, which the next pass skips.
            nearest?.AddField(field);
        });

        GridPass(field =>
        {
            if (field.SectorID is not { } id)
            {
                return;
            }

            foreach (var neighbour in field.GetNeighbours(1, 1))
            {
                // Two sectors are neighbours when a field of one touches a field of the other. The
                // link is made both ways, as the distance and unlocking walks follow it from
                // either side.
                if (neighbour.SectorID is { } other && other != id)
                {
                    sectors[id].AddNeighbour(sectors[other]);
                    sectors[other].AddNeighbour(sectors[id]);
                }
            }
        });

        // All sectors start locked; UnlockSectors then opens the ones around the start.
        foreach (var sector in sectors)
        {
            sector.Lock();
        }

        // The corners lie outside the grid: for a map of 26 by 26 they are -11.5 and 37.5 on both
        // axes. Start and boss are the sectors whose centres lie nearest to them.
        var bottomLeft = new WorldPoint(-MAP_MARGIN - 0.5f, -MAP_MARGIN - 0.5f);
        var topRight = new WorldPoint(size.x + MAP_MARGIN + 0.5f, size.y + MAP_MARGIN + 0.5f);
        var start = sectors.SmallestF(sector => sector.Center!.Coordinate.ToWorldPoint().Distance(bottomLeft))!;
        // A first value, kept only when PlaceKontor finds no place to build.
        island.StartCoordinate = start.Center!.Coordinate;
        UnlockSectors(start, settings.SectorMinimumUnlockedFields);
        PlaceKontor(start.Center.Coordinate);

        var boss = sectors.SmallestF(sector => sector.Center!.Coordinate.ToWorldPoint().Distance(topRight))!;
        AssignDistances([boss], (sector, distance) => sector.SectorDistanceToBoss = distance, sector => sector.SectorDistanceToBoss);
        // Every opened sector counts as distance 0, so this must run after UnlockSectors and
        // measures from the edge of the start area, not from one sector.
        AssignDistances(
            [.. sectors.Where(sector => sector.IsConquered)],
            (sector, distance) => sector.SectorDistanceToStart = distance,
            sector => sector.SectorDistanceToStart);

        PlaceCamps(island, settings, sectors, boss);
    }

    /// <summary>
    /// Flood fill over land from the middle of the map. The middle field itself is marked whatever
    /// its type. Fields are marked before they are pushed, so none is pushed twice, and the
    /// explicit stack keeps a large island from recursing deeply.
    /// </summary>
    private static void MarkReachable(Island island, GridCoordinate center)
    {
        if (island.GetField(center) is not { } first)
        {
            return;
        }

        first.IsReachable = true;
        var open = new Stack<GridField>();
        open.Push(first);
        while (open.TryPop(out var field))
        {
            foreach (var neighbour in field.GetNeighbours(1, 1))
            {
                if (neighbour.IsLand && !neighbour.IsReachable)
                {
                    neighbour.IsReachable = true;
                    open.Push(neighbour);
                }
            }
        }
    }

    // Breadth first, ring by ring: a whole ring gets its distance before the next is gathered.
    private static void AssignDistances(List<Sector> ring, Action<Sector, int> assign, Func<Sector, int?> read)
    {
        var distance = 0;
        foreach (var sector in ring)
        {
            assign(sector, distance);
        }

        while (ring.Count > 0)
        {
            distance++;
            var next = new List<Sector>();
            foreach (var sector in ring)
            {
                foreach (var neighbour in sector.Neighbours)
                {
                    // An unset distance means not yet visited, so read must return the very value
                    // that assign writes. The list check is needed because a ring gets its
                    // distances only after it is complete. Sectors without a link to the first
                    // ring keep null.
                    if (read(neighbour) is null && !next.Contains(neighbour))
                    {
                        next.Add(neighbour);
                    }
                }
            }

            foreach (var sector in next)
            {
                assign(sector, distance);
            }

            ring = next;
        }
    }

    /// <summary>Conquers sectors ring by ring around <paramref name="start"/> until at least <paramref name="minimumFieldCount"/> fields are open.</summary>
    private static void UnlockSectors(Sector start, int minimumFieldCount)
    {
        var budget = minimumFieldCount;
        // With nothing to open, even the start sector stays locked. PlaceKontor then finds no spot
        // and credits the cost, and the distances to the start stay unset.
        if (budget <= 0)
        {
            return;
        }

        var startCenter = start.Center!.Coordinate;
        var open = new List<(Sector Sector, int Depth)> { (start, 0) };
        while (open.Count > 0)
        {
            // Sorted again each round, as new entries have arrived: nearer rings first, and within
            // a ring the centre closest to the start.
            open = [.. open.OrderBy(entry => entry.Depth).ThenBy(entry => entry.Sector.Center!.Coordinate.Distance(startCenter))];
            var (sector, depth) = open[0];
            open.RemoveAt(0);
            // A sector can be queued by several neighbours before its turn comes; the later
            // entries are dropped here so its fields are not counted twice.
            if (sector.IsConquered)
            {
                continue;
            }

            sector.Conquer();
            foreach (var neighbour in sector.Neighbours)
            {
                if (!neighbour.IsConquered)
                {
                    open.Add((neighbour, depth + 1));
                }
            }

            // Whole sectors are opened, so the minimum is usually exceeded: with 40 asked for and
            // sectors of 16 fields the budget goes 24, 8, -8 and three are open.
            budget -= sector.FieldCount;
            if (budget < 1)
            {
                return;
            }
        }
    }

    private void PlaceCamps(Island island, MapGeneratorSettings settings, List<Sector> sectors, Sector boss)
    {
        // Taken over all sectors, the conquered ones included, which get no camp.
        var average = (float)sectors.Average(sector => sector.FieldCount);
        var islandSize = island.IsStartingIsland ? STARTING_ISLAND_CAMP_SIZE : settings.MapSize.x;
        var remembered = new List<(IGeneratedCamp Camp, float Progress)>();
        var missingCampLogged = false;
        foreach (var sector in sectors)
        {
            if (sector.IsConquered)
            {
                continue;
            }

            var center = sector.Center!;
            // The centre may carry forest from the earlier stage, so it is emptied before the camp
            // is placed.
            center.Clear();
            var entity = island.InstantiateToGrid(SectorCamp, center.Coordinate);
            var camp = entity.GameComponents.OfType<IGeneratedCamp>().FirstOrDefault();
            if (camp is null)
            {
                if (!missingCampLogged)
                {
                    Log.Info(SectorCamp.Identifier + " carries no camp component; its camps stay empty.");
                    missingCampLogged = true;
                }

                continue;
            }

            camp.GuardedSectorID = sector.ID;
            // One less than the distance, so a sector bordering the start area counts as 0; an
            // unset distance counts as 0 as well.
            var s = sector.SectorDistanceToStart is { } toStart ? toStart - 1 : 0;
            var b = sector.SectorDistanceToBoss ?? 0;
            // Runs from 0 beside the start to 1 at a boss further away. A sector 3 from the start
            // and 2 from the boss gives 2 / (2 + 2) = 0.5. The lower bound of 1 prevents dividing
            // zero by zero.
            var progress = s / (float)Math.Max(1, b + s);
            if (sector != boss)
            {
                // Larger sectors get stronger camps.
                progress = Math.Clamp(((progress + 0.1f) * (sector.FieldCount / average)) - 0.1f, 0f, 1f);
            }

            var totalCount = Helper.Lerp(settings.SectorMinimumUnitStrength, settings.SectorMaximumUnitStrength, progress);
            camp.GenerateUnits(islandSize, totalCount);
            if (sector == boss)
            {
                camp.AddBoss(islandSize);
            }
            else
            {
                // Only camps other than the main boss's are candidates for the second boss.
                remembered.Add((camp, progress));
            }
        }

        // A starting island counts as size 12 here, so it gets no second boss however wide it is.
        if (islandSize >= MID_BOSS_MINIMUM_ISLAND_SIZE && remembered.Count > 0)
        {
            // Halfway between start and boss; the first of equal distances wins.
            var midBoss = remembered[0];
            foreach (var entry in remembered)
            {
                if (MathF.Abs(entry.Progress - 0.5f) < MathF.Abs(midBoss.Progress - 0.5f))
                {
                    midBoss = entry;
                }
            }

            // Weaker input than the main boss's size: width 18 gives 14, and from width 26 on it
            // stays at 22.
            midBoss.Camp.AddBoss(Math.Min(islandSize - 4, 22));
        }
    }

    // ---- Fertilities -----------------------------------------------------------------------------

    private void Fertilities()
    {
        var island = Current;
        var settings = CurrentSettings;
        // The last stage to draw, so a change to the fertility settings leaves the rest of the
        // island as it was.
        island.Fertilities.AddRange(ChooseKinds(settings.FertilityPool, settings.FertilityTypeCount, EnumFertility.None));
        // Puts the kinds in enumeration order, so the order they were drawn in does not show.
        island.Fertilities.Sort();
    }

    // ---- Helpers ---------------------------------------------------------------------------------

    // Kinds from the pool first, then from all the others in enumeration order, each at most once.
    private static List<T> ChooseKinds<T>(IReadOnlyList<T> preferred, int count, T none)
        where T : struct, Enum
    {
        // A copy, because the draws remove entries and the settings must keep their pool for
        // generating the same island again.
        var pool = preferred.ToList();
        var fallback = Helper.EnumToArray<T>().Where(kind => !kind.Equals(none)).ToList();
        var chosen = new List<T>();
        for (var i = 0; i < count; i++)
        {
            // The fallback is drawn from only once the pool is empty. When both are empty the
            // result is shorter than asked for, and a count of zero or less gives an empty list.
            if (!pool.TryRandomRemove(out var kind) && !fallback.TryRandomRemove(out kind))
            {
                break;
            }

            pool.Remove(kind);
            // The fallback also contains the pool's kinds, so a kind taken from the pool must be
            // struck here too or it could be chosen again.
            fallback.Remove(kind);
            chosen.Add(kind);
        }

        return chosen;
    }

    /// <summary>
    /// Sets both types together, so a later SyncTypes does not bring back the old one.
    /// </summary>
    private static void SetTypeNow(GridField field, EnumTileType type)
    {
        field.Type = type;
        field.TempType = type;
    }

    /// <summary>
    /// Guards what the stages divide by: the sector size must be positive, and a map at least one
    /// cell wide and high gives Sectors at least one cell to work with.
    /// </summary>
    private static void Validate(MapGeneratorSettings settings)
    {
        if (settings.SectorSize < 1)
        {
            throw new ArgumentException("A sector cell must be at least one field wide, not " + settings.SectorSize + ".", nameof(settings));
        }

        if (settings.MapSize.x < settings.SectorSize || settings.MapSize.y < settings.SectorSize)
        {
            throw new ArgumentException("The map " + settings.MapSize + " is smaller than one sector cell of " + settings.SectorSize + ".", nameof(settings));
        }

        // The coast depth divides the edge distance in Layout. A negative one would turn every
        // draw into water, and the finite test also rejects NaN, which a plain comparison with
        // zero lets through.
        if (!float.IsFinite(settings.WaterBorderSize) || settings.WaterBorderSize <= 0f)
        {
            throw new ArgumentException("The coast depth must be a positive number, not " + settings.WaterBorderSize + ".", nameof(settings));
        }
    }

    private GameEntityData Prefab(string identifier) => prefabs.GetGameEntityPrefab(identifier);

    /// <summary>
    /// Visits every existing field, the outer ring included, column by column. The order is part of
    /// the result: forest draws follow it, and so does the order of the spot lists that later draws
    /// pick from.
    /// </summary>
    private void GridPass(Action<GridField> action)
    {
        var island = Current;
        var size = island.MapSize;
        for (var x = 0; x < size.x; x++)
        {
            for (var y = 0; y < size.y; y++)
            {
                if (island.GetField(new GridCoordinate(x, y)) is { } field)
                {
                    action(field);
                }
            }
        }
    }
}
