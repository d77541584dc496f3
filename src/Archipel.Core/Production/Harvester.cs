using System.Text.Json;
using System.Text.Json.Nodes;
using Archipel.Content;
using Archipel.Economy;
using Archipel.Foundation;
using Archipel.Persistence;
using Archipel.Platform;
using Archipel.Time;
using Archipel.World;

namespace Archipel.Production;

/// <summary>
/// The production of buildings that take raw goods from the map, in up to four roles tried in
/// order on every execution: harvest a spot in range, sow a bare spot, plant a new spot into a
/// field, or gather from the tiles in range. Gathered yields are fractions shared with the other
/// gatherers of a tile; the part below one unit is carried exactly to the next execution.
/// What it takes goes into the building's output buffer.
/// </summary>
[ContentComponent]
public sealed class Harvester : GameTimeComponent, IHasWorkRange
{
    public const string ANIMATION_SPAWN = "Spawn";

    private List<GridField> markedTiles = [];
    private List<GridField> wakeUpTiles = [];
    private Dictionary<GridCoordinate, List<GatherDisplay>> gatherDisplays = [];
    private InternalStorage? subscribedStorage;
    private Action? wakeUpHandler;
    private Action? objectsChangedHandler;
    private Action? displaysHandler;

    // The yield of one gathering, kept while nothing that decides it changed on the island.
    private GridField? gatheredAt;
    private int gatheredGridVersion;
    private int gatheredFieldVersion;
    private Rational gatheredCount;
    private Rational gatheredYield;
    private Rational gatheredAmountUsed;
    private InternalStorage? buffers;
    private bool outputFound;

    public int Range { get; set; } = 1;

    public int RangeCornerCutting { get; set; }

    public string ExecutionSound { get; set; } = "";

    public bool IsHarvester { get; set; } = true;

    public EnumResource HarvestedResource { get; set; }

    public int DamagePerHarvest { get; set; } = 1;

    public bool IsSeeder { get; set; }

    public EnumResource SeededResource { get; set; }

    public bool IsPlanter { get; set; }

    public EnumResource PlantedResource { get; set; }

    /// <summary>A field receives new spots only while it has fewer than this.</summary>
    public int PlantCap { get; set; } = 1;

    public bool IsGatherer { get; set; }

    public EnumResource GatheredResource { get; set; }

    /// <summary>Yield per whole gathered tile and execution.</summary>
    public Rational GatheredAmount { get; set; } = Rational.one;

    /// <summary>Gathers only the tiles at the building's own height.</summary>
    public bool HeightMustEqual { get; set; }

    public EnumTileType GatherTileType { get; set; }

    /// <summary>The deposit gathered; None gathers by <see cref="GatherTileType"/>.</summary>
    public EnumDeposit GatherDepositType { get; set; }

    /// <summary>Sprite of the decoration shown on gathered tiles; empty for none.</summary>
    public string GatherDisplay { get; set; } = "";

    public int MaxGatherDisplays { get; set; } = 3;

    /// <summary>Fractions of a tile kept free of decorations: top, right, bottom, left.</summary>
    public IReadOnlyList<float> GatherDisplayPaddingPercentage { get; set; } = [0.2f, 0.1f, 0f, 0.1f];

    [ContentIgnore]
    public IReadOnlyDictionary<GridCoordinate, List<GatherDisplay>> GatherDisplays => gatherDisplays;

    [ContentIgnore]
    public Rational GatheredAmountRemainder { get; private set; } = Rational.zero;

    /// <summary>The resource fields in range, found on first use and forgotten when objects change in range.</summary>
    [ContentIgnore]
    public List<ResourceField>? NearbyResourceFieldCache { get; private set; }

    [ContentIgnore]
    public SoundCues Sounds { get; private set; } = new();

    public bool IsDepositGatherer => GatherDepositType != EnumDeposit.None;

    // An entity's components are fixed once it exists, so the buffers are looked up once.
    private ResourceStorage? Output
    {
        get
        {
            if (!outputFound)
            {
                buffers = SceneObject.GetComponent<InternalStorage>();
                outputFound = true;
            }

            return buffers?.OutputResources;
        }
    }

    public override bool OnExecute()
    {
        if (IsHarvester && ExecuteHarvest())
        {
            return true;
        }

        if ((IsSeeder && Seed()) || (IsPlanter && Plant()))
        {
            PlayExecutionSound();
            return true;
        }

        return IsGatherer && ExecuteGather();
    }

    /// <summary>Harvests once into the output buffer; false (with the reason shown) when it cannot.</summary>
    public bool ExecuteHarvest()
    {
        if (IsOutputFull(HarvestedResource))
        {
            Indicate(EnumIndicator.StorageFull, true);
            return false;
        }

        Indicate(EnumIndicator.StorageFull, false);
        Indicate(EnumIndicator.WaitingForCropGrowth, false);
        Indicate(EnumIndicator.ResourcesMissing, false);
        var (amount, anyMatching) = Harvest();
        if (amount is { } yield)
        {
            if (yield > 0)
            {
                Output!.Transact(HarvestedResource, yield);
            }

            PlayExecutionSound();
            return true;
        }

        Indicate(anyMatching ? EnumIndicator.WaitingForCropGrowth : EnumIndicator.ResourcesMissing, true);
        return false;
    }

    /// <summary>
    /// Strikes the standing spot of <see cref="HarvestedResource"/> in range that has stood longest.
    /// The amount is null when no such spot stands; anyMatching tells whether spots of the kind exist at all.
    /// </summary>
    public (int? Amount, bool AnyMatching) Harvest()
    {
        var anyMatching = false;
        Resource? chosen = null;
        foreach (var field in NearbyFields())
        {
            // By index: a foreach over the read-only list would allocate its enumerator on every harvest.
            var spots = field.ResourceSpots;
            for (var i = 0; i < spots.Count; i++)
            {
                var spot = spots[i];
                if (spot.ResourceType != HarvestedResource)
                {
                    continue;
                }

                anyMatching = true;
                if (!spot.IsDepleted && (chosen is null || spot.LastDepletedTick < chosen.LastDepletedTick))
                {
                    chosen = spot;
                }
            }
        }

        if (chosen is null)
        {
            return (null, anyMatching);
        }

        var strength = DamagePerHarvest;
        return (chosen.Harvest(ref strength), anyMatching);
    }

    /// <summary>Sows the first uncultivated spot of <see cref="SeededResource"/> in every field in range.</summary>
    public bool Seed()
    {
        var seeded = false;
        foreach (var field in NearbyFields())
        {
            var spots = field.ResourceSpots;
            for (var i = 0; i < spots.Count; i++)
            {
                var spot = spots[i];
                if (spot.IsUncultivated && spot.ResourceType == SeededResource)
                {
                    spot.Seed();
                    seeded = true;
                    break;
                }
            }
        }

        return seeded;
    }

    /// <summary>Adds one bare, growing spot to the first field of <see cref="PlantedResource"/> in range below <see cref="PlantCap"/>.</summary>
    public bool Plant()
    {
        foreach (var field in NearbyFields())
        {
            if (field.ResourceType == PlantedResource && field.ResourceSpotCount < PlantCap)
            {
                field.AddSpot();
                return true;
            }
        }

        return false;
    }

    public void ExecuteSeed()
    {
        Seed();
        PlayExecutionSound();
    }

    public void ExecutePlant()
    {
        Plant();
        PlayExecutionSound();
    }

    /// <summary>
    /// The gatherable share of the tiles this building covers from <paramref name="field"/>; a
    /// preview counts itself among the gatherers already.
    /// </summary>
    public Rational GatherCount(GridField field, bool previewGatherer = false)
    {
        ArgumentNullException.ThrowIfNull(field);
        if (Range != 0)
        {
            return IsDepositGatherer
                ? field.GatherCount(Range, RangeCornerCutting, false, GatherDepositType, HeightMustEqual, previewGatherer)
                : field.GatherCount(Range, RangeCornerCutting, false, GatherTileType, HeightMustEqual, previewGatherer);
        }

        return IsGatherableTile(field) ? Rational.one : Rational.zero;
    }

    /// <summary>Shows on each gathered tile as many decorations as it is little shared; none on tiles not gathered.</summary>
    public void UpdateGatherDisplays()
    {
        if (!IsGatherer || string.IsNullOrEmpty(GatherDisplay) || Field is not { } field)
        {
            return;
        }

        var random = Scene.Require.Platform.Random;
        foreach (var tile in GatherNeighbourhood(field))
        {
            var share = IsDepositGatherer ? tile.GatherCount(GatherDepositType) : tile.GatherCount(GatherTileType);
            if (share <= 0)
            {
                gatherDisplays.Remove(tile.Coordinate);
                continue;
            }

            var sharedBy = (int)share.Denominator;
            var wanted = Math.Max(1, MaxGatherDisplays - sharedBy + 1);
            if (!gatherDisplays.TryGetValue(tile.Coordinate, out var list))
            {
                list = [];
                gatherDisplays.Add(tile.Coordinate, list);
            }

            if (list.Count > wanted)
            {
                list.RemoveRange(wanted, list.Count - wanted);
            }

            while (list.Count < wanted)
            {
                var point = ResourceField.PointInTile(tile.Position, GatherDisplayPaddingPercentage, random.Value(), random.Value());
                var display = new GatherDisplay(GatherDisplay, point, random.Value() < 0.5f);
                if (!GameTimeManager.IsOffline)
                {
                    display.Animation.Play(ANIMATION_SPAWN);
                }

                list.Add(display);
            }
        }
    }

    /// <summary>Something was built, cleared or unlocked in range: look for fields again and try to work.</summary>
    public void OnObjectsChanged()
    {
        NearbyResourceFieldCache = null;
        WakeUp();
    }

    public override void ReadyInGrid(GridField field)
    {
        base.ReadyInGrid(field);
        if (!IsGatherer)
        {
            return;
        }

        foreach (var tile in GatherNeighbourhood(field))
        {
            if (IsGatherableTile(tile))
            {
                tile.ApplyEffect(EnumFieldFlag.UsedByGatherer);
                tile.OnObjectsChanged += DisplaysHandler;
                markedTiles.Add(tile);
            }
        }

        UpdateGatherDisplays();
    }

    public override void RemoveFromGrid(GridField? field)
    {
        foreach (var tile in markedTiles)
        {
            tile.RemoveEffect(EnumFieldFlag.UsedByGatherer);
            tile.OnObjectsChanged -= DisplaysHandler;
        }

        markedTiles.Clear();
        gatherDisplays.Clear();
        base.RemoveFromGrid(field);
    }

    public override void SubscribeToWakeUpEvents()
    {
        base.SubscribeToWakeUpEvents();
        if (Field is not { } field || wakeUpTiles.Count > 0)
        {
            return;
        }

        var tiles = IsGatherer && !(IsHarvester || IsSeeder || IsPlanter)
            ? field.GetNeighbours(Range, RangeCornerCutting, Range == 0 && HeightMustEqual, HeightMustEqual)
            : field.GetNeighbours(Range, RangeCornerCutting, false);
        foreach (var tile in tiles)
        {
            Attach(tile, subscribe: true);
            wakeUpTiles.Add(tile);
        }

        if ((IsHarvester || IsGatherer) && SceneObject.GetComponent<InternalStorage>() is { } storage)
        {
            storage.OnStorageChanged += WakeUpHandler;
            subscribedStorage = storage;
        }
    }

    public override void UnsubscribeFromWakeUpEvents()
    {
        foreach (var tile in wakeUpTiles)
        {
            Attach(tile, subscribe: false);
        }

        wakeUpTiles.Clear();
        if (subscribedStorage is not null)
        {
            subscribedStorage.OnStorageChanged -= WakeUpHandler;
            subscribedStorage = null;
        }

        base.UnsubscribeFromWakeUpEvents();
    }

    // Record layout: the timed-component record, then
    //   "gathered_amount_remainder": {"Numerator", "Denominator"}   required
    public override void WriteAsJson(Utf8JsonWriter writer)
    {
        base.WriteAsJson(writer);
        writer.WriteRational("gathered_amount_remainder", GatheredAmountRemainder);
    }

    public override void LoadFromJson(JsonObject json)
    {
        ArgumentNullException.ThrowIfNull(json);
        if (json["gathered_amount_remainder"] is not JsonObject saved)
        {
            throw new SaveFileException("missing value for \"gathered_amount_remainder\"", location: json.GetPath());
        }

        var remainder = saved.AsRational();
        base.LoadFromJson(json);
        if (remainder < 0)
        {
            Log.Warning("Gathered remainder " + remainder + " of " + ClassUID + " is negative, using 0.");
            remainder = Rational.zero;
        }

        GatheredAmountRemainder = remainder;
    }

    public override void Validate(ContentValidation validation)
    {
        base.Validate(validation);
        WorkRange.Validate(validation, this);

        if (!(IsHarvester || IsSeeder || IsPlanter || IsGatherer))
        {
            validation.Error("needs at least one role: IsHarvester, IsSeeder, IsPlanter or IsGatherer");
        }

        if (IsHarvester && DamagePerHarvest < 1)
        {
            validation.Error(nameof(DamagePerHarvest), "must be at least 1");
        }

        if (IsPlanter && PlantCap < 1)
        {
            validation.Error(nameof(PlantCap), "must be at least 1");
        }

        if (IsGatherer && !(GatheredAmount > 0))
        {
            validation.Error(nameof(GatheredAmount), "must be above 0");
        }

        if (IsGatherer && !string.IsNullOrEmpty(GatherDisplay))
        {
            if (MaxGatherDisplays < 1)
            {
                validation.Error(nameof(MaxGatherDisplays), "must be at least 1");
            }

            ResourceField.ValidatePadding(validation, nameof(GatherDisplayPaddingPercentage), GatherDisplayPaddingPercentage);
        }
    }

    protected override void OnCloned(Component original, InstantiateMap map)
    {
        base.OnCloned(original, map);
        gatherDisplays = [];
        NearbyResourceFieldCache = null;
        Sounds = new SoundCues();
        subscribedStorage = null;
        wakeUpHandler = null;
        objectsChangedHandler = null;
        displaysHandler = null;
        GatheredAmountRemainder = Rational.zero;
        markedTiles = [];
        wakeUpTiles = [];
        gatheredAt = null;
        buffers = null;
        outputFound = false;
    }

    private Action WakeUpHandler => wakeUpHandler ??= WakeUp;

    private Action ObjectsChangedHandler => objectsChangedHandler ??= OnObjectsChanged;

    private Action DisplaysHandler => displaysHandler ??= UpdateGatherDisplays;

    private bool ExecuteGather()
    {
        if (IsOutputFull(GatheredResource))
        {
            Indicate(EnumIndicator.StorageFull, true);
            return false;
        }

        Indicate(EnumIndicator.StorageFull, false);
        var count = Field is { } field ? CurrentGatherCount(field) : Rational.zero;
        if (count <= 0)
        {
            Indicate(EnumIndicator.ResourcesMissing, true);
            return false;
        }

        var total = GatheredAmountRemainder + gatheredYield;
        var whole = total.Trunc();
        if (whole > 0)
        {
            Output!.Transact(GatheredResource, whole);
        }

        GatheredAmountRemainder = total - whole;
        Indicate(EnumIndicator.ResourcesMissing, false);
        PlayExecutionSound();
        return true;
    }

    /// <summary>
    /// <see cref="GatherCount"/> of the own field, counted again only when the island's grid or one
    /// of its fields changed since the last count; also keeps that count times <see cref="GatheredAmount"/>.
    /// </summary>
    internal Rational CurrentGatherCount(GridField field)
    {
        var island = field.Island;
        if (!ReferenceEquals(field, gatheredAt)
            || island.GridVersion != gatheredGridVersion
            || island.FieldVersion != gatheredFieldVersion
            || gatheredAmountUsed != GatheredAmount)
        {
            gatheredCount = GatherCount(field);
            gatheredYield = gatheredCount * GatheredAmount;
            gatheredAmountUsed = GatheredAmount;
            gatheredAt = field;
            gatheredGridVersion = island.GridVersion;
            gatheredFieldVersion = island.FieldVersion;
        }

        return gatheredCount;
    }

    private void Attach(GridField tile, bool subscribe)
    {
        if (IsHarvester)
        {
            if (subscribe)
            {
                tile.OnResourceRefilled += WakeUpHandler;
            }
            else
            {
                tile.OnResourceRefilled -= WakeUpHandler;
            }
        }

        if (IsSeeder)
        {
            if (subscribe)
            {
                tile.OnResourceDepleted += WakeUpHandler;
            }
            else
            {
                tile.OnResourceDepleted -= WakeUpHandler;
            }
        }

        // Any of the spot roles must see new fields; a pure gatherer only needs to try again.
        var handler = IsHarvester || IsSeeder || IsPlanter ? ObjectsChangedHandler : WakeUpHandler;
        if (subscribe)
        {
            tile.OnObjectsChanged += handler;
        }
        else
        {
            tile.OnObjectsChanged -= handler;
        }
    }

    private List<ResourceField> NearbyFields()
    {
        if (NearbyResourceFieldCache is null)
        {
            NearbyResourceFieldCache = Field is { } field
                ? field.GetComponents<ResourceField>(Range, RangeCornerCutting, false)
                : [];
        }

        // A field cleared without a change event (a whole island going) must not be worked.
        NearbyResourceFieldCache.RemoveAll(f => f.IsDestroyed);
        return NearbyResourceFieldCache;
    }

    private IReadOnlyList<GridField> GatherNeighbourhood(GridField field) =>
        field.GetNeighbours(Range, RangeCornerCutting, Range == 0, HeightMustEqual);

    private bool IsGatherableTile(GridField tile) =>
        IsDepositGatherer ? tile.IsGatherableTile(GatherDepositType) : tile.IsGatherableTile(GatherTileType);

    private bool IsOutputFull(EnumResource resource)
    {
        var output = Output;
        if (output is null || !output.HasResource(resource))
        {
            Log.Error("Harvester of " + SceneObject.Name + " has no output buffer for " + resource + "!");
            return true;
        }

        return output.IsFull(resource);
    }

    private void Indicate(EnumIndicator kind, bool on) => IndicatorHandler?.Indicate(kind, on);

    private void PlayExecutionSound()
    {
        if (IsActiveAndAlive)
        {
            Sounds.Play(ExecutionSound, Field?.Position ?? default, IsGatherer ? 0.3f : 0f);
        }
    }
}
