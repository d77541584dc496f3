using System.Numerics;
using System.Text.Json;
using System.Text.Json.Nodes;
using Archipel.Economy;
using Archipel.Foundation;
using Archipel.Persistence;
using Archipel.Platform;
using Archipel.Production;
using Archipel.Time;

namespace Archipel.World;

/// <summary>
/// One cell of an island: terrain, deposit, sector membership, fog and lock state, the entity standing
/// on it, the components registered on it and the area effects covering it.
/// </summary>
public sealed class GridField : IJsonSerializableObject
{
    public const int MAX_RANGE = 4;
    public const int MAX_RANGE_CORNER_CUTTING = 8;

    /// <summary><see cref="NeighbourTypeMask"/> bits of the five neighbours that make a mountain a plateau.</summary>
    public const int PLATEAU_MASK = 115;

    private const int RangeCount = MAX_RANGE + 1;
    private const int CuttingCount = MAX_RANGE_CORNER_CUTTING + 1;

    // Bit 7 down to bit 0 of the neighbour mask.
    private static readonly GridCoordinate[] MaskOffsets =
    [
        new(-1, -1), new(1, -1), new(1, 1), new(-1, 1), new(-1, 0), new(0, -1), new(1, 0), new(0, 1),
    ];

    private static readonly EnumTileType[] MountainOnly = [EnumTileType.Mountain];

    // Both made on first use: a large map has tens of thousands of fields, most of them bare sea
    // or land that nothing covers.
    private static readonly Dictionary<Type, List<GameComponent>> NoComponents = [];
    private static readonly Dictionary<EnumFieldFlag, int> NoEffects = [];
    private Dictionary<Type, List<GameComponent>>? components;
    private Dictionary<EnumFieldFlag, int>? activeEffectCounts;
    private ResourceListenerList? storageListeners;
    // Allocated on the first query: most fields of a map (open sea) are never asked.
    private List<GridCoordinate>?[]? coordinateCache;
    private List<GridField>?[]? neighbourCache;
    private int cachedGridVersion;
    private EnumTileType type;
    private EnumDeposit depositType;
    private int height;
    private bool isUnlocked = true;
    private GameEntity? standing;

    public GridField(Island island, GridCoordinate coordinate, EnumTileType type)
    {
        ArgumentNullException.ThrowIfNull(island);
        Island = island;
        Coordinate = coordinate;
        Type = type;
        cachedGridVersion = island.GridVersion;
    }

    /// <summary>An empty field of <paramref name="island"/> whose values come from <see cref="LoadFromJson"/>.</summary>
    public GridField(Island island)
        : this(island, GridCoordinate.zero, EnumTileType.None)
    {
    }

    public event Action? OnResourceRefilled;

    public event Action? OnResourceDepleted;

    public event Action? OnObjectsChanged;

    public event Action<GameEntity?>? OnObjectChanged;

    public event Action<GameEntity?>? OnBeforeObjectChanged;

    /// <summary>Raised when a buffer of the entity standing here changed; transporters in range listen.</summary>
    public event Action? OnStorageChanged;

    /// <summary>Raised with the resource that changed in a buffer of the entity standing here; a handler added here hears every resource.</summary>
    public event Action<EnumResource>? OnSpecificStorageChanged
    {
        add => StorageListeners.Add(value);
        remove => storageListeners?.Remove(value);
    }

    /// <summary>Who hears <see cref="OnSpecificStorageChanged"/>, each for the resources it watches; made on the first joining.</summary>
    public ResourceListenerList StorageListeners => storageListeners ??= new();

    /// <summary>Raised when <see cref="ActiveEffects"/> gains or loses a flag; a house standing here listens.</summary>
    public event Action? OnEffectsChanged;

    public Island Island { get; }

    public GridCoordinate Coordinate { get; private set; }

    public int Height
    {
        get => height;
        set => Changed(ref height, value);
    }

    public EnumTileType Type
    {
        get => type;
        set => Changed(ref type, value);
    }

    /// <summary>Scratch terrain used only while an island is generated; never saved.</summary>
    public EnumTileType TempType { get; set; }

    public EnumDeposit DepositType
    {
        get => depositType;
        set => Changed(ref depositType, value);
    }

    public int? SectorID { get; set; }

    public bool IsUnlocked
    {
        get => isUnlocked;
        set => Changed(ref isUnlocked, value);
    }

    public bool IsRevealed { get; set; } = true;

    /// <summary>Land connected to the start, marked by generation; never saved.</summary>
    public bool IsReachable { get; set; }

    public GameEntity? Object
    {
        get => standing;
        private set => Changed(ref standing, value);
    }

    public IReadOnlyDictionary<Type, List<GameComponent>> Components => components ?? NoComponents;

    public IReadOnlyDictionary<EnumFieldFlag, int> ActiveEffectCounts => activeEffectCounts ?? NoEffects;

    /// <summary>Bit set of the effects whose count is above 0.</summary>
    public int ActiveEffects { get; private set; }

    /// <summary>The terrain the rules play with: a mountain enclosed by mountains on its sides and south counts as grass.</summary>
    public EnumTileType VirtualTileType =>
        Type == EnumTileType.Mountain && (NeighbourTypeMask(MountainOnly) & PLATEAU_MASK) == PLATEAU_MASK
            ? EnumTileType.Grass
            : Type;

    public bool IsLand => VirtualTileType != EnumTileType.Water;

    public bool IsBuildableLand => VirtualTileType == EnumTileType.Grass;

    public bool IsDeposit => DepositType != EnumDeposit.None;

    /// <summary>A deposit a mine can stand on: any but marble in the mountains, only clay elsewhere.</summary>
    public bool IsMiningDeposit => VirtualTileType == EnumTileType.Mountain
        ? DepositType is not (EnumDeposit.None or EnumDeposit.Marble)
        : DepositType == EnumDeposit.Clay;

    public bool CanBeConstructionTarget => IsUnlocked && (VirtualTileType == EnumTileType.Grass || IsMiningDeposit);

    public bool IsBuildable => CanBeConstructionTarget && Object is null;

    public bool IsEmpty => Object is null;

    public bool HasBuilding => Object is { Prefab.IsBuilding: true };

    public bool IsDestructable => Object is not null && IsUnlocked;

    /// <summary>The entity standing here carries a resource field.</summary>
    public bool IsResource => Object is not null && Object.HasComponent<ResourceField>();

    public bool CanBeSectorCenter => VirtualTileType == EnumTileType.Grass && IsReachable;

    /// <summary>The world point of the field's centre.</summary>
    public WorldPoint Position => ToWorldPoint(Coordinate);

    /// <summary>The field's 1 x 1 square in world units.</summary>
    public WorldRect Rect => new(Position.x - 0.5f, Position.y - 0.5f, 1f, 1f);

    /// <summary>The world point at the centre of the field at <paramref name="coordinate"/>; the one place this conversion lives.</summary>
    public static WorldPoint ToWorldPoint(GridCoordinate coordinate) => new(coordinate.x + 0.5f, coordinate.y + 0.5f);

    /// <summary>The coordinate of the field under a world point.</summary>
    public static GridCoordinate ToGridCoordinate(WorldPoint point) => new((int)MathF.Floor(point.x), (int)MathF.Floor(point.y));

    // ---- Notifications ---------------------------------------------------------------------------

    public void ResourceRefilled() => OnResourceRefilled?.Invoke();

    public void ResourceDepleted() => OnResourceDepleted?.Invoke();

    public void ObjectsChanged() => OnObjectsChanged?.Invoke();

    public void ObjectChanged(GameEntity? entity) => OnObjectChanged?.Invoke(entity);

    public void BeforeObjectChanged(GameEntity? entity) => OnBeforeObjectChanged?.Invoke(entity);

    public void StorageChanged() => OnStorageChanged?.Invoke();

    public void SpecificStorageChanged(EnumResource resource) => storageListeners?.Raise(resource, "Field storage listener for");

    // ---- Placement -------------------------------------------------------------------------------

    /// <summary>Puts <paramref name="gameEntity"/> on this field, replacing (and destroying) what stood here.</summary>
    public void Place(GameEntity gameEntity)
    {
        ArgumentNullException.ThrowIfNull(gameEntity);
        BeforeObjectChanged(Object);
        var old = Object;
        Object = gameEntity;
        Island.OnBuildingAdded(gameEntity.Prefab);
        foreach (var component in gameEntity.OrderedComponents())
        {
            component.ReadyInGrid(this);
        }

        if (old is not null)
        {
            Island.OnBuildingRemoved(old.Prefab);
            old.Destroy();
        }

        ObjectChanged(Object);
        ObjectsChanged();
    }

    /// <summary>Removes and destroys the entity standing here, if any.</summary>
    public void Clear()
    {
        BeforeObjectChanged(Object);
        if (Object is { } old)
        {
            Island.OnBuildingRemoved(old.Prefab);
            Object = null;
            old.Destroy();
        }

        ObjectChanged(null);
        ObjectsChanged();
    }

    /// <summary>Unlocks the field and tells its listeners to look at it again.</summary>
    public void Unlock()
    {
        IsUnlocked = true;
        BeforeObjectChanged(Object);
        ObjectChanged(Object);
        ObjectsChanged();
    }

    public bool TryGetGameEntity(out GameEntity? entity)
    {
        entity = Object;
        return entity is not null;
    }

    // ---- Effects ---------------------------------------------------------------------------------

    public void ApplyEffect(EnumFieldFlag flag)
    {
        var counts = activeEffectCounts ??= [];
        counts.TryGetValue(flag, out var count);
        counts[flag] = count + 1;
        SetActiveEffects(ActiveEffects | (int)flag);
        GathererCountChanged(flag);
    }

    /// <summary>Takes one emitter's effect away; a removal without a matching application is logged and ignored.</summary>
    public void RemoveEffect(EnumFieldFlag flag)
    {
        var counts = activeEffectCounts ??= [];
        counts.TryGetValue(flag, out var count);
        if (count <= 0)
        {
            Log.Error("Removing effect " + flag + " from field " + Coordinate + " that has none!");
            counts[flag] = 0;
            SetActiveEffects(ActiveEffects & ~(int)flag);
            GathererCountChanged(flag);
            return;
        }

        counts[flag] = count - 1;
        if (count == 1)
        {
            SetActiveEffects(ActiveEffects & ~(int)flag);
        }

        GathererCountChanged(flag);
    }

    public int EffectorCount(EnumFieldFlag flag) => activeEffectCounts?.GetValueOrDefault(flag) ?? 0;

    public bool HasEffect(EnumFieldFlag flag) => (ActiveEffects & (int)flag) != 0;

    // Listeners hear only real changes of the set: a second emitter of a flag already there changes nothing.
    private void SetActiveEffects(int effects)
    {
        if (effects != ActiveEffects)
        {
            ActiveEffects = effects;
            OnEffectsChanged?.Invoke();
        }
    }

    // ---- Component registry ----------------------------------------------------------------------

    /// <summary>Files the component under its concrete class, so neighbours can find it.</summary>
    public void RegisterComponent(GameComponent component)
    {
        ArgumentNullException.ThrowIfNull(component);
        var type = component.GetType();
        var registry = components ??= [];
        if (!registry.TryGetValue(type, out var list))
        {
            list = [];
            registry.Add(type, list);
        }

        list.Add(component);
    }

    public void DeregisterComponent(GameComponent component)
    {
        ArgumentNullException.ThrowIfNull(component);
        var type = component.GetType();
        if (components is null || !components.TryGetValue(type, out var list))
        {
            Log.Error("Deregistering " + type.Name + ", but not found!");
            return;
        }

        list.Remove(component);
    }

    public bool HasComponent<T>()
        where T : GameComponent => components is not null && components.TryGetValue(typeof(T), out var list) && list.Count > 0;

    /// <summary>The components of exactly class <typeparamref name="T"/> registered here, in registration order.</summary>
    public List<T> GetComponents<T>()
        where T : GameComponent
    {
        var result = new List<T>();
        if (components is not null && components.TryGetValue(typeof(T), out var list))
        {
            foreach (var component in list)
            {
                result.Add((T)component);
            }
        }

        return result;
    }

    /// <summary>The components of class <typeparamref name="T"/> on the unlocked fields of a neighbourhood.</summary>
    public List<T> GetComponents<T>(int range, int range_corner_cutting, bool include_self)
        where T : GameComponent => GetComponentEnumerator<T>(range, range_corner_cutting, include_self).ToList();

    /// <summary>The same sequence as <see cref="GetComponents{T}(int, int, bool)"/>, produced lazily.</summary>
    public IEnumerable<T> GetComponentEnumerator<T>(int range, int range_corner_cutting, bool include_self)
        where T : GameComponent
    {
        foreach (var field in GetNeighbours(range, range_corner_cutting, include_self))
        {
            if (!field.IsUnlocked || field.components is null || !field.components.TryGetValue(typeof(T), out var list))
            {
                continue;
            }

            for (var i = 0; i < list.Count; i++)
            {
                yield return (T)list[i];
            }
        }
    }

    /// <summary>Fields of the neighbourhood, locked or not, holding a component of class <typeparamref name="T"/>.</summary>
    public int ComponentInRangeCount<T>(int range, int range_corner_cutting, bool include_self)
        where T : GameComponent
    {
        var count = 0;
        foreach (var field in GetNeighbours(range, range_corner_cutting, include_self))
        {
            if (field.HasComponent<T>())
            {
                count++;
            }
        }

        return count;
    }

    public bool IsComponentInRange<T>(int range, int range_corner_cutting, bool include_self)
        where T : GameComponent
    {
        foreach (var field in GetNeighbours(range, range_corner_cutting, include_self))
        {
            if (field.HasComponent<T>())
            {
                return true;
            }
        }

        return false;
    }

    // ---- Neighbourhoods --------------------------------------------------------------------------

    /// <summary>The field at an offset from this one, or null; never creates a field.</summary>
    public GridField? GetNeighbour(int dx, int dy) => GetNeighbour(new GridCoordinate(dx, dy));

    public GridField? GetNeighbour(GridCoordinate dxy) =>
        Island.TryGetField(Coordinate + dxy, out var field) ? field : null;

    /// <summary>
    /// The existing coordinates of the square of <paramref name="range"/> with its corners cut by
    /// <paramref name="range_corner_cutting"/>, ordered by dx then dy. The list is cached: do not change it.
    /// </summary>
    public IReadOnlyList<GridCoordinate> GetNeighbourCoordinates(int range, int range_corner_cutting, bool include_self = false)
    {
        var index = ShapeIndex(range, range_corner_cutting) + (include_self ? RangeCount * CuttingCount : 0);
        ValidateCaches();
        coordinateCache ??= new List<GridCoordinate>?[2 * RangeCount * CuttingCount];
        if (coordinateCache[index] is { } cached)
        {
            return cached;
        }

        var list = new List<GridCoordinate>();
        var limit = (2 * range) - range_corner_cutting;
        for (var dx = -range; dx <= range; dx++)
        {
            for (var dy = -range; dy <= range; dy++)
            {
                if ((dx == 0 && dy == 0 && !include_self) || Math.Abs(dx) + Math.Abs(dy) > limit)
                {
                    continue;
                }

                var coordinate = new GridCoordinate(Coordinate.x + dx, Coordinate.y + dy);
                if (Island.HasField(coordinate))
                {
                    list.Add(coordinate);
                }
            }
        }

        coordinateCache[index] = list;
        return list;
    }

    /// <summary>
    /// The fields of <see cref="GetNeighbourCoordinates"/>, optionally only those at this field's height.
    /// The list is cached: do not change it.
    /// </summary>
    public IReadOnlyList<GridField> GetNeighbours(int range, int range_corner_cutting, bool include_self = false, bool heightMustEqual = false)
    {
        var index = ShapeIndex(range, range_corner_cutting) + ((include_self ? 1 : 0) + (heightMustEqual ? 2 : 0)) * RangeCount * CuttingCount;
        ValidateCaches();
        neighbourCache ??= new List<GridField>?[2 * 2 * RangeCount * CuttingCount];
        if (neighbourCache[index] is { } cached)
        {
            return cached;
        }

        var coordinates = GetNeighbourCoordinates(range, range_corner_cutting, include_self);
        var list = new List<GridField>(coordinates.Count);
        foreach (var coordinate in coordinates)
        {
            if (Island.TryGetField(coordinate, out var field) && (!heightMustEqual || field.Height == Height))
            {
                list.Add(field);
            }
        }

        neighbourCache[index] = list;
        return list;
    }

    /// <summary>One bit per direct neighbour whose stored type is among <paramref name="types"/>; a missing neighbour is water.</summary>
    public int NeighbourTypeMask(IReadOnlyCollection<EnumTileType> types)
    {
        ArgumentNullException.ThrowIfNull(types);
        var mask = 0;
        for (var i = 0; i < MaskOffsets.Length; i++)
        {
            var type = GetNeighbour(MaskOffsets[i])?.Type ?? EnumTileType.Water;
            if (types.Contains(type))
            {
                mask |= 1 << i;
            }
        }

        return mask;
    }

    public int NeighbourTypeCount(IReadOnlyCollection<EnumTileType> types) => BitOperations.PopCount((uint)NeighbourTypeMask(types));

    // ---- Resources -------------------------------------------------------------------------------

    /// <summary>
    /// Spots of the resource fields on the unlocked fields of a neighbourhood: of one kind when
    /// <paramref name="Resource"/> is given, and only those whose uncultivated state equals
    /// <paramref name="CompareUncultivated"/> when that is given.
    /// </summary>
    public int ResourceCount(int range, int range_corner_cutting, bool include_self, EnumResource? Resource = null, bool? CompareUncultivated = null)
    {
        var count = 0;
        foreach (var field in GetComponentEnumerator<ResourceField>(range, range_corner_cutting, include_self))
        {
            if (Resource is { } kind && kind != field.ResourceType)
            {
                continue;
            }

            if (CompareUncultivated is not { } uncultivated)
            {
                count += field.ResourceSpotCount;
                continue;
            }

            foreach (var spot in field.ResourceSpots)
            {
                if (spot.IsUncultivated == uncultivated)
                {
                    count++;
                }
            }
        }

        return count;
    }

    /// <summary>This unlocked field holds a resource field (of that kind, when given) with at least one spot.</summary>
    public bool IsHarvestable(EnumResource? HarvestedResource = null) => ResourceCount(0, 0, true, HarvestedResource) > 0;

    public bool IsSeedable(EnumResource? SeededResource = null) => IsHarvestable(SeededResource);

    /// <summary>
    /// A tap on the field: harvests the front-most standing spot into the island storage. Null when
    /// there is nothing to harvest, including on a locked field; otherwise the units gained (maybe 0).
    /// </summary>
    public int? Harvest(int Strength)
    {
        if (!IsUnlocked)
        {
            return null;
        }

        Resource? chosen = null;
        foreach (var field in GetComponents<ResourceField>())
        {
            foreach (var spot in field.ResourceSpots)
            {
                if (!spot.IsDepleted && (chosen is null || spot.Position.y < chosen.Position.y))
                {
                    chosen = spot;
                }
            }
        }

        if (chosen is null)
        {
            return null;
        }

        if (chosen.ResourceType == EnumResource.Wood)
        {
            Archipelago.Achievements.TrackStat(Archipelago.EnumStat.tap_tree);
        }

        var amount = chosen.Harvest(ref Strength);
        if (amount > 0)
        {
            Island.Storage.Transact(chosen.ResourceType, amount);
        }

        return amount;
    }

    /// <summary>A tap on a bare field: sows the first uncultivated spot of each resource field here; false on a locked field.</summary>
    public bool Seed()
    {
        if (!IsUnlocked)
        {
            return false;
        }

        var seeded = false;
        foreach (var field in GetComponents<ResourceField>())
        {
            foreach (var spot in field.ResourceSpots)
            {
                if (spot.IsUncultivated)
                {
                    spot.Seed();
                    seeded = true;
                    break;
                }
            }
        }

        return seeded;
    }

    // ---- Gathering -------------------------------------------------------------------------------

    public bool IsGatherableTile(EnumTileType GatherTileType) => VirtualTileType == GatherTileType;

    public bool IsGatherable(EnumTileType GatherTileType) => IsGatherableTile(GatherTileType) && Object is null && IsUnlocked;

    public bool IsGatherableTile(EnumDeposit GatherDepositType) => DepositType == GatherDepositType;

    public bool IsGatherable(EnumDeposit GatherDepositType) => DepositType == GatherDepositType && Object is null && IsUnlocked;

    /// <summary>This field's share for one gatherer of a tile type: 1 / the gatherers covering it.</summary>
    public Rational GatherCount(EnumTileType GatherTileType, bool previewGatherer = false) =>
        IsGatherable(GatherTileType) ? Share(previewGatherer) : Rational.zero;

    /// <summary>This field's share for one gatherer of a deposit: 1 / the gatherers covering it.</summary>
    public Rational GatherCount(EnumDeposit GatherDepositType, bool previewGatherer = false) =>
        IsGatherable(GatherDepositType) ? Share(previewGatherer) : Rational.zero;

    /// <summary>The sum of the deposit shares over a neighbourhood.</summary>
    public Rational GatherCount(int GatherRange, int range_corner_cutting, bool include_self, EnumDeposit GatherDepositType, bool heightMustEqual, bool previewGatherer = false)
    {
        var sum = Rational.zero;
        foreach (var field in GetNeighbours(GatherRange, range_corner_cutting, include_self, heightMustEqual))
        {
            sum += field.GatherCount(GatherDepositType, previewGatherer);
        }

        return sum;
    }

    /// <summary>
    /// The sum of the tile shares over a neighbourhood. A preview on a field whose gatherer of the
    /// same tiles it would replace does not count that gatherer twice on the tiles it covers.
    /// </summary>
    public Rational GatherCount(int GatherRange, int range_corner_cutting, bool include_self, EnumTileType GatherTileType, bool heightMustEqual, bool previewGatherer = false)
    {
        IReadOnlyList<GridField>? replaced = null;
        if (previewGatherer
            && Object is { } entity
            && entity.TryGetComponent<Harvester>(out var existing)
            && existing.IsGatherer
            && !existing.IsDepositGatherer
            && existing.GatherTileType == GatherTileType)
        {
            replaced = GetNeighbours(existing.Range, existing.RangeCornerCutting, false, existing.HeightMustEqual);
        }

        var sum = Rational.zero;
        foreach (var field in GetNeighbours(GatherRange, range_corner_cutting, include_self, heightMustEqual))
        {
            var gatherers = 1 + field.EffectorCount(EnumFieldFlag.UsedByGatherer);
            sum += replaced is not null && gatherers > 1 && field.IsGatherable(GatherTileType) && replaced.Contains(field)
                ? new Rational(1, gatherers - 1)
                : field.GatherCount(GatherTileType, previewGatherer);
        }

        return sum;
    }

    // ---- Save record -----------------------------------------------------------------------------

    // Record layout (one element of the island's "Grid" list):
    //   "Type": int           EnumTileType; 4 and 5 are old deposit tiles, split on load
    //   "DepositType": int    EnumDeposit; lenient (None)
    //   "Height": int
    //   "Coordinate": {"x", "y"}
    //   "SectorID": int       -1 for no sector
    //   "IsUnlocked": bool
    //   "IsRevealed": bool
    // Everything but "DepositType" is required.
    public void WriteAsJson(Utf8JsonWriter writer)
    {
        ArgumentNullException.ThrowIfNull(writer);
        writer.WriteEnum("Type", Type);
        writer.WriteEnum("DepositType", DepositType);
        writer.WriteNumber("Height", Height);
        writer.WriteVector2Int("Coordinate", Coordinate);
        writer.WriteNumber("SectorID", SectorID ?? -1);
        writer.WriteBoolean("IsUnlocked", IsUnlocked);
        writer.WriteBoolean("IsRevealed", IsRevealed);
    }

    public void LoadFromJson(JsonObject json)
    {
        ArgumentNullException.ThrowIfNull(json);
        var type = json.AsValueCast<EnumTileType>("Type");
        var deposit = json.AsValueCast("DepositType", EnumDeposit.None);
        var height = json.AsValue<int>("Height");
        var coordinate = json["Coordinate"].AsVector2Int();
        var sector = json.AsValue<int>("SectorID");
        var unlocked = json.AsValue<bool>("IsUnlocked");
        var revealed = json.AsValue<bool>("IsRevealed");
        Restore(type, deposit, height, coordinate, sector, unlocked, revealed);
    }

    /// <summary>
    /// The same record read straight from the parsed text; false, with nothing changed, for a
    /// record <see cref="LoadFromJson"/> would have a word about (or one it reads by its lenient route).
    /// </summary>
    internal bool TryLoadFrom(JsonElement json)
    {
        if (json.ValueKind != JsonValueKind.Object
            || !json.TryInt("Type"u8, out var type)
            || !json.TryInt("DepositType"u8, out var deposit)
            || !json.TryInt("Height"u8, out var height)
            || !json.TryCoordinate("Coordinate"u8, out var coordinate)
            || !json.TryInt("SectorID"u8, out var sector)
            || !json.TryBool("IsUnlocked"u8, out var unlocked)
            || !json.TryBool("IsRevealed"u8, out var revealed))
        {
            return false;
        }

        Restore((EnumTileType)type, (EnumDeposit)deposit, height, coordinate, sector, unlocked, revealed);
        return true;
    }

    public override string ToString() => "GridField " + Coordinate;

    private static int ShapeIndex(int range, int range_corner_cutting)
    {
        // Out-of-range parameters are caller bugs; clamping would hide a wrong authored range.
        if ((uint)range > MAX_RANGE)
        {
            throw new ArgumentOutOfRangeException(nameof(range), range, "A neighbourhood range must be 0 to " + MAX_RANGE + ".");
        }

        if ((uint)range_corner_cutting > MAX_RANGE_CORNER_CUTTING)
        {
            throw new ArgumentOutOfRangeException(nameof(range_corner_cutting), range_corner_cutting, "A corner cutting must be 0 to " + MAX_RANGE_CORNER_CUTTING + ".");
        }

        return (range * CuttingCount) + range_corner_cutting;
    }

    private void Restore(EnumTileType type, EnumDeposit deposit, int height, GridCoordinate coordinate, int sector, bool unlocked, bool revealed)
    {
        switch (type)
        {
            case EnumTileType.ClayDeposit:
                type = EnumTileType.Grass;
                deposit = EnumDeposit.Clay;
                break;
            case EnumTileType.CopperDeposit:
                type = EnumTileType.Mountain;
                deposit = EnumDeposit.Copper;
                break;
        }

        Type = type;
        DepositType = deposit;
        Height = height;
        Coordinate = coordinate;
        SectorID = sector < 0 ? null : sector;
        IsUnlocked = unlocked;
        IsRevealed = revealed;
    }

    // Only what gathering reads moves the island's field version; other flags come and go in play.
    private void GathererCountChanged(EnumFieldFlag flag)
    {
        if (flag == EnumFieldFlag.UsedByGatherer)
        {
            Island.FieldChanged();
        }
    }

    private void Changed<T>(ref T field, T value)
    {
        if (!EqualityComparer<T>.Default.Equals(field, value))
        {
            field = value;
            Island.FieldChanged();
        }
    }

    private Rational Share(bool previewGatherer)
    {
        var gatherers = (previewGatherer ? 1 : 0) + EffectorCount(EnumFieldFlag.UsedByGatherer);
        return new Rational(1, Math.Max(1, gatherers));
    }

    // A field added to the island after the first query would be missing from every cached list.
    private void ValidateCaches()
    {
        if (cachedGridVersion == Island.GridVersion)
        {
            return;
        }

        cachedGridVersion = Island.GridVersion;
        coordinateCache = null;
        neighbourCache = null;
    }
}
