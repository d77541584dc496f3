using System.Diagnostics.CodeAnalysis;
using System.Text.Json;
using System.Text.Json.Nodes;
using Archipel.Archipelago;
using Archipel.Economy;
using Archipel.Foundation;
using Archipel.Military;
using Archipel.Persistence;
using Archipel.Platform;
using Archipel.Presentation;
using Archipel.Time;

namespace Archipel.World;

/// <summary>
/// One map of the archipelago: its fields, sectors and crops, its discovery state, and running
/// counts of what stands on it. Its root scene object is the parent of every entity's instance, so
/// clearing the island destroys everything on it.
/// </summary>
public sealed partial class Island : IJsonSerializableObject
{
    /// <summary>Fields, entities or sectors read per step of <see cref="LoadFromJsonStaged"/>.</summary>
    public const int RECORDS_PER_LOAD_STEP = 64;

    private readonly Dictionary<GridCoordinate, GridField> grid = [];
    private readonly Dictionary<int, Sector> sectors = [];
    private readonly List<EnumFertility> fertilities = [];
    private HashSet<EnumDeposit>? depositTypes;
    private GridCoordinate? mapSize;

    // Building materials: the population cheat leaves them alone, so construction stays a test of the economy.
    private static readonly EnumResource[] PopulationCheatSkips =
    [
        EnumResource.Wood, EnumResource.Plank, EnumResource.Stone, EnumResource.Brick, EnumResource.Tool, EnumResource.Marble,
    ];

    public Island()
    {
        Root = new SceneObject("Island");
        Storage = new ResourceStorage(trackBalance: true);
        var cap = DefaultIslandStorageLimit;
        foreach (var resource in ResourceMethods.AllResources)
        {
            Storage.InitResource(resource, cap);
        }

        Units = new UnitStorage();
        Population = new Population.Population(this);
    }

    /// <summary>The cap of every item of a new island storage; the perk doubles it.</summary>
    public static int DefaultIslandStorageLimit => AscensionManager.Has(EnumAscensionPerk.BiggerIslandStorage) ? 200 : 100;

    /// <summary>Raised when sector borders or fog changed and the map should redraw them; quiet while generating.</summary>
    public event Action<Island>? OnSectorsChanged;

    /// <summary>The parent of every entity instance on this island.</summary>
    public SceneObject Root { get; }

    public string? UID { get; set; } = Helper.RandomUID();

    public string Name { get; set; } = "";

    public bool IsStartingIsland { get; set; }

    /// <summary>The parameters the island was generated from; null for an island never generated.</summary>
    public MapGeneratorSettings? MapSettings { get; set; }

    public GridCoordinate StartCoordinate { get; set; }

    public WorldPoint LastCameraPosition { get; set; }

    public WorldPoint LastCameraSize { get; set; }

    /// <summary>The island's extent: as set by generation, otherwise the smallest that holds every field.</summary>
    public GridCoordinate MapSize
    {
        get
        {
            if (mapSize is { } size)
            {
                return size;
            }

            var x = 0;
            var y = 0;
            foreach (var coordinate in grid.Keys)
            {
                x = Math.Max(x, coordinate.x + 1);
                y = Math.Max(y, coordinate.y + 1);
            }

            return new GridCoordinate(x, y);
        }

        set => mapSize = value;
    }

    public IReadOnlyDictionary<GridCoordinate, GridField> Grid => grid;

    public IReadOnlyDictionary<int, Sector> Sectors => sectors;

    public List<EnumFertility> Fertilities => fertilities;

    /// <summary>The island's own goods, with balance history.</summary>
    public ResourceStorage Storage { get; }

    /// <summary>The island's inhabitants, tier by tier.</summary>
    public Population.Population Population { get; }

    /// <summary>The island's garrison.</summary>
    public UnitStorage Units { get; }

    /// <summary>
    /// True while <see cref="LoadFromJson"/> places the saved entities: neighbours appearing then
    /// were there all along, so nobody should wake up for them.
    /// </summary>
    public bool IsLoading { get; private set; }

    /// <summary>Set by generation; sector changes then request no redraw.</summary>
    public bool IsGenerating { get; set; }

    /// <summary>The discovery details are unfolded in the island panel; not saved.</summary>
    public bool ShowDiscoveryOptions { get; set; }

    /// <summary>The first of the two presses that abort a discovery was made; not saved.</summary>
    public bool DiscoveryAbortUnlocked { get; set; }

    public int DiscoveredAt { get; set; }

    /// <summary>The archipelago whose list holds this island; none before it joins and after it left.</summary>
    public IslandManager? Owner { get; private set; }

    /// <summary>
    /// Whether the player may sell the island now: it is one of at least two, its discovery is
    /// over (an island still at sea is worth coins it never earned), and the starting island only
    /// once an island of size 20 has been searched for.
    /// </summary>
    public bool IsSellable =>
        Owner is { } owner
        && owner.CurrentIslandCount >= 2
        && IsDiscovered
        && (!IsStartingIsland || owner.IslandsMaxSize >= IslandManager.STARTING_ISLAND_SELLABLE_SIZE);

    public int DiscoveryStartedAt { get; set; }

    /// <summary>Entities whose definition is a building.</summary>
    public int BuildingCount { get; private set; }

    /// <summary>Entities per definition, buildings or not.</summary>
    public CountDictionary<GameEntityData> BuildingCounts { get; } = new();

    /// <summary>Entities per limit group, for definitions with a limit.</summary>
    public CountDictionary<string> LimitCounts { get; } = new();

    /// <summary>Changes whenever a field joins or leaves the grid; fields rebuild their neighbourhoods when it moved.</summary>
    public int GridVersion { get; private set; }

    /// <summary>
    /// Changes whenever a field's terrain, deposit, height, lock, standing entity or gatherer count
    /// changes: whatever decides what can be gathered. Gatherers keep their yield until it moved.
    /// </summary>
    public int FieldVersion { get; private set; }

    public string ShownName => IsDiscovered ? Name : Trans.Translate("Strings", "Ships/UndiscoveredIsland");

    public bool IsDiscovered => GameTimeManager.CurrentTick >= DiscoveredAt;

    public bool IsConquered => sectors.Values.All(sector => sector.IsConquered);

    public int SectorFieldCount => sectors.Values.Sum(sector => sector.FieldCount);

    public int SectorConqueredFieldCount => sectors.Values.Where(sector => sector.IsConquered).Sum(sector => sector.FieldCount);

    public int UnlockedFieldCount => grid.Values.Count(f => f.IsUnlocked && f.IsLand);

    public int DepositCount => grid.Values.Count(f => f.IsDeposit);

    /// <summary>The deposit kinds on the island, worked out on first use and then kept.</summary>
    public IReadOnlySet<EnumDeposit> DepositTypes =>
        depositTypes ??= grid.Values.Where(f => f.IsDeposit).Select(f => f.DepositType).ToHashSet();

    public int FertilityCount => fertilities.Count;

    public int UnitCount => Units.TotalCount;

    public int UnitIdleCount => Units.TotalIdle;

    public int UnitBusyCount => Units.TotalBusy;

    /// <summary>The sum of every balance of the island storage.</summary>
    public int ResourceCount => Storage.ResourceList.Sum(item => item.Balance);

    /// <summary>Coins the island is worth when sold.</summary>
    public int TotalSellValue => SellValues().Where(value => value.Applies).Sum(value => value.Value);

    /// <summary>Solarch points the island is worth when sold.</summary>
    public int TotalSolarchValue => SolarchValues().Where(value => value.Applies).Sum(value => value.Value);

    /// <summary>Solarch points for an island of size <paramref name="s"/>: doubling every two steps up to 26, then 16 per step.</summary>
    public static int SolarchSizeValue(int s) =>
        Math.Max(0, Helper.IntPow(2, ((Math.Min(s, 26) - 10) / 2) - 1) + (Math.Max(0, s - 26) * 16));

    /// <summary>The coin bonuses of a sale, in the order the sell dialog lists them.</summary>
    public static IReadOnlyList<IslandValue> SellValues(int unlockedFields, int deposits, int fertilities, int buildings, int units, int resources) =>
    [
        new(Trans.TranslateFormat("Strings", "IslandSell/Bonus/ConqueredFields", unlockedFields), unlockedFields * 2, true),
        new(Trans.TranslatePluralize("Strings", "IslandSell/Bonus/Deposits", deposits), deposits * 25, deposits > 0),
        new(Trans.TranslatePluralize("Strings", "IslandSell/Bonus/Fertilities", fertilities), fertilities * 50, fertilities > 0),
        new(Trans.TranslatePluralize("Strings", "IslandSell/Bonus/Buildings", buildings), buildings / 2, buildings > 1),
        new(Trans.TranslatePluralize("Strings", "IslandSell/Bonus/Units", units), units / 10, units > 9),
        new(Trans.TranslatePluralize("Strings", "IslandSell/Bonus/Ressources", resources), resources / 20, resources >= 20),
    ];

    public IReadOnlyList<IslandValue> SellValues() =>
        SellValues(UnlockedFieldCount, DepositCount, FertilityCount, BuildingCount, UnitCount, ResourceCount);

    public IReadOnlyList<IslandValue> SolarchValues()
    {
        var size = MapSize.x;
        return [new(Trans.TranslateFormat("Strings", "IslandSell/Bonus/IslandSize", size), SolarchSizeValue(size), size > 10)];
    }

    public bool HasFertility(EnumFertility fertility) => fertilities.Contains(fertility);

    public bool HasDeposit(EnumDeposit deposit) => DepositTypes.Contains(deposit);

    // ---- Grid access -----------------------------------------------------------------------------

    /// <summary>The field at <paramref name="Coordinate"/>; with <paramref name="CreateIfMissing"/> a missing one is made with type None.</summary>
    public GridField? GetField(GridCoordinate Coordinate, bool CreateIfMissing = false)
    {
        if (grid.TryGetValue(Coordinate, out var field))
        {
            return field;
        }

        if (!CreateIfMissing)
        {
            return null;
        }

        field = new GridField(this, Coordinate, EnumTileType.None);
        AddField(field);
        return field;
    }

    public bool HasField(GridCoordinate Coordinate) => grid.ContainsKey(Coordinate);

    public bool TryGetField(GridCoordinate Coordinate, [NotNullWhen(true)] out GridField? field) =>
        grid.TryGetValue(Coordinate, out field);

    /// <summary>The field under a world point, or null.</summary>
    public GridField? WorldToGridField(WorldPoint worldPosition) => GetField(GridField.ToGridCoordinate(worldPosition));

    /// <summary>Adds a made field under its coordinate; a coordinate taken already throws.</summary>
    public void AddField(GridField field)
    {
        ArgumentNullException.ThrowIfNull(field);
        if (!ReferenceEquals(field.Island, this))
        {
            throw new ArgumentException("The field " + field.Coordinate + " belongs to another island.", nameof(field));
        }

        grid.Add(field.Coordinate, field);
        depositTypes = null;
        GridVersion++;
    }

    internal void FieldChanged() => FieldVersion++;

    /// <summary>The sector with this identifier; an unknown one throws.</summary>
    public Sector GetSector(int sectorID) =>
        sectors.TryGetValue(sectorID, out var sector)
            ? sector
            : throw new KeyNotFoundException("Island " + Name + " has no sector " + sectorID + ".");

    public bool TryGetSector(int sectorID, [NotNullWhen(true)] out Sector? sector) => sectors.TryGetValue(sectorID, out sector);

    /// <summary>Adds a sector under its identifier; an identifier taken already throws.</summary>
    public void AddSector(Sector sector)
    {
        ArgumentNullException.ThrowIfNull(sector);
        sectors.Add(sector.ID, sector);
    }

    /// <summary>Calls back for every coordinate of the map, x outer and y inner, with the field or null.</summary>
    public void ExecuteGridAction(Action<GridCoordinate, GridField?> callback)
    {
        ArgumentNullException.ThrowIfNull(callback);
        var size = MapSize;
        for (var x = 0; x < size.x; x++)
        {
            for (var y = 0; y < size.y; y++)
            {
                var coordinate = new GridCoordinate(x, y);
                callback(coordinate, grid.GetValueOrDefault(coordinate));
            }
        }
    }

    /// <summary>Calls back for every existing field, in the grid's order.</summary>
    public void ExecuteGridActionFast(Action<GridField> callback)
    {
        ArgumentNullException.ThrowIfNull(callback);
        foreach (var field in grid.Values.ToList())
        {
            callback(field);
        }
    }

    /// <summary>Tells the map that borders or fog changed, unless the island is being generated.</summary>
    public void SectorsChanged()
    {
        if (!IsGenerating)
        {
            OnSectorsChanged?.Invoke(this);
        }
    }

    // ---- Entities --------------------------------------------------------------------------------

    /// <summary>Makes an entity of <paramref name="Entity"/> at <paramref name="Coordinate"/> and places it.</summary>
    public GameEntity InstantiateToGrid(GameEntityData Entity, GridCoordinate Coordinate)
    {
        var gameEntity = new GameEntity(Entity, Coordinate);
        InstantiateGameEntity(gameEntity);
        return gameEntity;
    }

    /// <summary>Clones the entity's template under this island and places it on its field (made when missing).</summary>
    public void InstantiateGameEntity(GameEntity gameEntity)
    {
        ArgumentNullException.ThrowIfNull(gameEntity);
        var field = GetField(gameEntity.GridCoordinate, CreateIfMissing: true)!;
        gameEntity.Instance = SceneObject.Instantiate(gameEntity.Prefab.Prefab, Root);
        field.Place(gameEntity);
    }

    /// <summary>A player's construction (also upgrades and generation's start building); null for no field.</summary>
    public GameEntity? Build(GridField? field, GameEntityData builtEntityPrefab)
    {
        ArgumentNullException.ThrowIfNull(builtEntityPrefab);
        if (field is null)
        {
            return null;
        }

        if (builtEntityPrefab.Identifier == "Forest")
        {
            Achievements.TrackStat(EnumStat.construction_build_forest);
        }
        else if (builtEntityPrefab.Identifier == "Sheepfarm")
        {
            Achievements.TrackStat(EnumStat.construction_build_sheep_farm);
        }

        Achievements.TrackStat(EnumStat.construction_build);
        var entity = InstantiateToGrid(builtEntityPrefab, field.Coordinate);
        foreach (var component in entity.GameComponents)
        {
            component.AfterConstruction();
        }

        Achievements.TrackStat(EnumStat.construction_storage, Storage.HasResource(EnumResource.Wood) ? Storage.Cap(EnumResource.Wood) : 0);
        return entity;
    }

    /// <summary>Counts a placed entity in.</summary>
    public void OnBuildingAdded(GameEntityData gameEntityData)
    {
        ArgumentNullException.ThrowIfNull(gameEntityData);
        if (gameEntityData.IsBuilding)
        {
            BuildingCount++;
        }

        if (gameEntityData.HasLimit)
        {
            LimitCounts.Inc(gameEntityData.LimitGroup);
        }

        BuildingCounts.Inc(gameEntityData);
        Owner?.BuildingCounts.Inc(gameEntityData);
    }

    /// <summary>Counts a removed entity out; counts that reach 0 leave the maps.</summary>
    public void OnBuildingRemoved(GameEntityData gameEntityData)
    {
        ArgumentNullException.ThrowIfNull(gameEntityData);
        if (gameEntityData.IsBuilding)
        {
            BuildingCount = Math.Max(0, BuildingCount - 1);
        }

        if (gameEntityData.HasLimit)
        {
            LimitCounts.DecDelete(gameEntityData.LimitGroup);
        }

        BuildingCounts.DecDelete(gameEntityData);
        Owner?.BuildingCounts.DecDelete(gameEntityData);
    }

    /// <summary>The island joins <paramref name="owner"/>'s list: what stands on it counts game-wide from now on.</summary>
    internal void JoinArchipelago(IslandManager owner)
    {
        Owner = owner;
        foreach (var (data, count) in BuildingCounts)
        {
            owner.BuildingCounts.Inc(data, count);
        }
    }

    /// <summary>The island left its list: its entities no longer count game-wide.</summary>
    internal void LeaveArchipelago()
    {
        SubtractFromOwner();
        Owner = null;
    }

    public bool HasBuilding(GameEntityData gameEntityData) => BuildingCounts[gameEntityData] > 0;

    /// <summary>Resolves every finished battle at the island's camps, in the grid's order.</summary>
    public void ResolveAllBattles() => Military.BattleManager.Require.ResolveAllBattles(this);

    public int BuildingCountOfLimitGroup(string limitGroup) => LimitCounts[limitGroup];

    /// <summary>Developer panel: adds 100000 of every resource of the island storage.</summary>
    public void CheatResources() => Storage.TransactAll(100000);

    /// <summary>Developer panel: adds 100000 of every resource but the building materials.</summary>
    public void CheatPopulationResources()
    {
        Log.Info("Cheat Storage Population Resources activated!");
        foreach (var item in Storage.ResourceList.ToList())
        {
            if (!PopulationCheatSkips.Contains(item.Type))
            {
                Storage.Transact(item.Type, 100000);
            }
        }
    }

    /// <summary>Developer panel: empties the island storage.</summary>
    public void ResetResources()
    {
        foreach (var item in Storage.ResourceList.ToList())
        {
            Storage.Transact(item.Type, -item.Balance);
        }
    }

    /// <summary>
    /// Destroys every entity now, then empties sectors, grid, crops and every count, so that
    /// generating or loading into the island starts from nothing.
    /// </summary>
    public void Clear()
    {
        foreach (var child in Root.Children.ToList())
        {
            child.Destroy();
        }

        sectors.Clear();
        grid.Clear();
        GridVersion++;
        fertilities.Clear();
        depositTypes = null;
        SubtractFromOwner();
        BuildingCount = 0;
        BuildingCounts.Clear();
        LimitCounts.Clear();
        mapSize = null;
    }

    // ---- Save record -----------------------------------------------------------------------------

    // Record layout (one element of the island manager's island list), in this order:
    //   "UID": string                 lenient (none)
    //   "Name": string                required
    //   "IsStartingIsland": bool      lenient (false)
    //   "StartCoordinate": {"x","y"}  lenient ((0, 0))
    //   "LastCameraPosition": {"x","y"} floats; lenient, NaN or infinity read as (0, 0)
    //   "LastCameraSize": {"x","y"}     the same
    //   "DiscoveredAt": int           required
    //   "DiscoveryStartedAt": int     lenient (0)
    //   "MapSettings": object         the generation parameters; missing or empty reads as none
    //   "Grid": [field, ...]          required, in the grid's order
    //   "GameEntities": [entity, ...] required, one per field holding an entity, in the grid's order
    //   "Sectors": [sector, ...]      required, in the sectors' order
    //   "Fertilities": [int, ...]     required
    //   "Storage", "Population", "Units": objects; missing reads as empty
    // Building and limit counts are not stored: placing the entities again counts them.
    public void WriteAsJson(Utf8JsonWriter writer)
    {
        ArgumentNullException.ThrowIfNull(writer);
        if (UID is null)
        {
            writer.WriteNull("UID");
        }
        else
        {
            writer.WriteString("UID", UID);
        }

        writer.WriteString("Name", Name);
        writer.WriteBoolean("IsStartingIsland", IsStartingIsland);
        writer.WriteVector2Int("StartCoordinate", StartCoordinate);
        writer.WriteVector2("LastCameraPosition", LastCameraPosition);
        writer.WriteVector2("LastCameraSize", LastCameraSize);
        writer.WriteNumber("DiscoveredAt", DiscoveredAt);
        writer.WriteNumber("DiscoveryStartedAt", DiscoveryStartedAt);
        WriteMapSettings(writer);
        writer.WriteObjectList("Grid", grid.Values);
        writer.WriteObjectList("GameEntities", grid.Values.Where(field => field.Object is not null).Select(field => field.Object!));
        writer.WriteObjectList("Sectors", sectors.Values);
        writer.WriteArray("Fertilities", fertilities, fertility => (int)fertility);
        WriteStorage(writer);
        writer.WritePropertyNameAndObject("Population", Population);
        writer.WritePropertyNameAndObject("Units", Units);
    }

    public void LoadFromJson(JsonObject json)
    {
        ArgumentNullException.ThrowIfNull(json);
        foreach (var _ in LoadFromJsonStaged(json))
        {
        }
    }

    /// <summary>
    /// The record's load in steps, so a large island spreads over several frames of the loading
    /// screen: each step reads at most <see cref="RECORDS_PER_LOAD_STEP"/> fields, entities or
    /// sectors, in the order <see cref="LoadFromJson"/> reads them. Until the last step the island
    /// is half-read; a broken record throws from the step that reaches it.
    /// </summary>
    public IEnumerable<int> LoadFromJsonStaged(JsonObject json)
    {
        ArgumentNullException.ThrowIfNull(json);
        return LoadSteps(json);
    }

    public override string ToString() => "Island " + Name;

    private IEnumerable<int> LoadSteps(JsonObject json)
    {
        Clear();

        UID = json.AsValue<string?>("UID", null);
        Name = json.AsValue<string>("Name");
        json.AsVector2Int("StartCoordinate", out var start);
        StartCoordinate = start;
        LastCameraPosition = FiniteOrZero(json, "LastCameraPosition");
        LastCameraSize = FiniteOrZero(json, "LastCameraSize");
        DiscoveredAt = json.AsValue<int>("DiscoveredAt");
        DiscoveryStartedAt = json.AsValue("DiscoveryStartedAt", 0);
        MapSettings = ReadMapSettings(JsonExtensions.AsObject(json["MapSettings"]));

        var step = 0;
        var read = 0;
        var gridList = List(json, "Grid");
        var gridParsed = ParsedElements(gridList);
        for (var i = 0; i < gridList.Count; i++)
        {
            var field = new GridField(this);
            if (!(NextParsed(ref gridParsed, out var parsed) && field.TryLoadFrom(parsed)))
            {
                field.LoadFromJson(RecordAt(gridList, i, "Grid"));
            }

            if (grid.ContainsKey(field.Coordinate))
            {
                throw new SaveFileException("the grid holds the field " + field.Coordinate + " twice", location: RecordAt(gridList, i, "Grid").GetPath());
            }

            AddField(field);
            if (++read % RECORDS_PER_LOAD_STEP == 0)
            {
                yield return step++;
            }
        }

        CheckGridIsWhole(json);
        IsLoading = true;
        try
        {
            var entityList = List(json, "GameEntities");
            var entityParsed = ParsedElements(entityList);
            var repeated = new RepeatedRecords();
            for (var i = 0; i < entityList.Count; i++)
            {
                if (!(NextParsed(ref entityParsed, out var parsed) && new GameEntity().TryLoadAndInstantiate(parsed, this, entityList, i, repeated)))
                {
                    new GameEntity().LoadFromJsonAndInstantiateWithComponents(RecordAt(entityList, i, "GameEntities"), this);
                }

                if (++read % RECORDS_PER_LOAD_STEP == 0)
                {
                    yield return step++;
                }
            }
        }
        finally
        {
            IsLoading = false;
        }

        var sectorList = List(json, "Sectors");
        var sectorParsed = ParsedElements(sectorList);
        for (var i = 0; i < sectorList.Count; i++)
        {
            var sector = new Sector(this);
            if (!(NextParsed(ref sectorParsed, out var parsed) && sector.TryLoadFrom(parsed)))
            {
                sector.LoadFromJson(RecordAt(sectorList, i, "Sectors"));
            }

            if (sectors.ContainsKey(sector.ID))
            {
                throw new SaveFileException("the island holds sector " + sector.ID + " twice", location: RecordAt(sectorList, i, "Sectors").GetPath());
            }

            sectors.Add(sector.ID, sector);
            if (++read % RECORDS_PER_LOAD_STEP == 0)
            {
                yield return step++;
            }
        }

        // A dangling link would only fail later, halfway through a conquest.
        foreach (var sector in sectors.Values)
        {
            foreach (var neighbour in sector.NeighbourIDs)
            {
                if (!sectors.ContainsKey(neighbour))
                {
                    throw new SaveFileException("sector " + sector.ID + " names the neighbour " + neighbour + ", which the island does not have", location: json.GetPath() + ".Sectors");
                }
            }
        }

        foreach (var fertility in json.DeserializeArray<int>("Fertilities"))
        {
            fertilities.Add((EnumFertility)fertility);
        }

        LoadStorage(JsonExtensions.AsObject(json["Storage"]));
        LoadPopulation(JsonExtensions.AsObject(json["Population"]));
        LoadUnits(JsonExtensions.AsObject(json["Units"]));
        IsStartingIsland = json.AsValue("IsStartingIsland", false);
        yield return step;
    }

    private void SubtractFromOwner()
    {
        if (Owner is not { } owner)
        {
            return;
        }

        foreach (var (data, count) in BuildingCounts)
        {
            owner.BuildingCounts.DecDelete(data, count);
        }
    }

    private static JsonArray List(JsonObject json, string key)
    {
        if (!json.TryGetPropertyValue(key, out var node) || node is null)
        {
            throw new SaveFileException("missing value for " + key, location: json.GetPath() + "." + key);
        }

        return node as JsonArray ?? throw new SaveFileException(key + " must be a list", location: node.GetPath());
    }

    // Touching an element builds the list's nodes: the fields and entities read from the parsed
    // text (see BulkRecords) come here only for a record that reading turned down.
    internal static JsonObject RecordAt(JsonArray list, int index, string key)
    {
        var element = list[index];
        return element as JsonObject
            ?? throw new SaveFileException("an element of " + key + " must be an object", location: element?.GetPath() ?? list.GetPath());
    }

    // A list that gained or lost elements since it was parsed no longer matches its text: its nodes are read instead.
    private static JsonElement.ArrayEnumerator? ParsedElements(JsonArray list) =>
        BulkRecords.TryGetElement(list, out var parsed) && parsed.GetArrayLength() == list.Count ? parsed.EnumerateArray() : null;

    // The parsed records go along with the list's elements, one for one.
    private static bool NextParsed(ref JsonElement.ArrayEnumerator? elements, out JsonElement element)
    {
        if (elements is { } current && current.MoveNext())
        {
            element = current.Current;
            elements = current;
            return true;
        }

        element = default;
        return false;
    }

    // Older writers stored a lost camera as "NaN" or "Infinity" text; any such value means (0, 0).
    private static WorldPoint FiniteOrZero(JsonObject json, string key)
    {
        if (json[key] is JsonObject inner && (IsNonFiniteText(inner["x"]) || IsNonFiniteText(inner["y"])))
        {
            return WorldPoint.zero;
        }

        json.AsVector2(key, out var point);
        return float.IsFinite(point.x) && float.IsFinite(point.y) ? point : WorldPoint.zero;
    }

    private static bool IsNonFiniteText(JsonNode? node) =>
        node is JsonValue value
        && value.GetValueKind() == JsonValueKind.String
        && float.TryParse(value.GetValue<string>(), System.Globalization.NumberStyles.Float, System.Globalization.CultureInfo.InvariantCulture, out var number)
        && !float.IsFinite(number);

    private static JsonObject CopyOf(JsonNode? node) => (JsonObject)JsonExtensions.AsObject(node).DeepClone();

    private static void WriteRaw(Utf8JsonWriter writer, string key, JsonObject value)
    {
        writer.WritePropertyName(key);
        value.WriteTo(writer);
    }

    // An island never generated (or saved before settings were kept) has none: an empty object.
    // The fields of a saved grid fill its rectangle, each once: a field far outside the others
    // would stretch the island over fields that do not exist.
    private void CheckGridIsWhole(JsonObject json)
    {
        var size = MapSize;
        foreach (var coordinate in grid.Keys.Where(c => c.x < 0 || c.y < 0))
        {
            throw new SaveFileException("the grid holds the field " + coordinate + ", outside the island", location: json.GetPath() + ".Grid");
        }

        if ((long)size.x * size.y != grid.Count)
        {
            throw new SaveFileException(
                "the grid holds " + grid.Count + " fields, not the " + size.x + " x " + size.y + " its coordinates span: a field lies outside the island",
                location: json.GetPath() + ".Grid");
        }
    }

    private static MapGeneratorSettings? ReadMapSettings(JsonObject json)
    {
        if (json.Count == 0)
        {
            return null;
        }

        var settings = new MapGeneratorSettings();
        settings.LoadFromJson(json);
        return settings;
    }

    private void WriteMapSettings(Utf8JsonWriter writer)
    {
        if (MapSettings is null)
        {
            writer.WritePropertyName("MapSettings");
            writer.WriteStartObject();
            writer.WriteEndObject();
            return;
        }

        writer.WritePropertyNameAndObject("MapSettings", MapSettings);
    }

    private void WriteStorage(Utf8JsonWriter writer) => writer.WritePropertyNameAndObject("Storage", Storage);

    private void LoadPopulation(JsonObject json)
    {
        // As with the storage: a record without tiers keeps the fresh population.
        if (json.Count > 0)
        {
            Population.LoadFromJson(json);
        }
    }

    private void LoadUnits(JsonObject json)
    {
        // As with the storage: a record without counters keeps the fresh, empty garrison.
        if (json.Count > 0)
        {
            Units.LoadFromJson(json);
        }
    }

    private void LoadStorage(JsonObject json)
    {
        // A storage record without balances (an old or hand-made save) keeps the fresh, empty storage.
        if (json.Count > 0)
        {
            Storage.LoadFromJson(json);
        }
    }
}
