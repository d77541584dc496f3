using Archipel.Content;
using Archipel.Foundation;
using Archipel.Platform;
using Archipel.Production;
using Archipel.Time;
using Archipel.World;

namespace Archipel.Economy;

/// <summary>
/// The carrier behaviour. A building without buffers of its own empties the output buffers of the
/// buildings in range into the island storage; a building with buffers fills its input buffer
/// from its neighbours' outputs and, when a building with <see cref="IslandStorageAccess"/> is in
/// range, from the island storage. Each transfer call moves at most <see cref="Cap"/> units.
/// <para>
/// A sleeping transporter wakes when a buffer in range or the island storage changes in a resource
/// it moves, and when a building with buffers or island access appears in or leaves its range.
/// The counters behind that are rebuilt from the neighbourhood, never saved.
/// </para>
/// </summary>
[ContentComponent]
public sealed class Transporter : GameTimeComponent, IHasWorkRange, IWokenByResource
{
    // The entities counted in, so a tile that reports the same entity twice (placement, unlocking)
    // cannot count it twice or take it out twice.
    private HashSet<GameEntity> countedNeighbours = [];
    private List<GridField> subscribedFields = [];
    private ResourceStorage? subscribedIslandStorage;

    // This transporter's places among the listeners of the island storage and of each field in
    // range; each watches exactly the keys of TransportedResources.
    private ResourceListener? islandListener;
    private List<ResourceListener> fieldListeners = [];
    private Action<EnumResource>? internalResourceHandler;

    // The neighbour handlers, made once: a method group would make three delegates per field in range.
    private Action<GameEntity?>? removedHandler;
    private Action<GameEntity?>? addedHandler;
    private Action? objectsChangedHandler;

    private InternalStorage? ownStorage;
    private bool ownStorageFound;

    // The keys of TransportedResources again as bits, for the first 128 resources: a notice asks
    // on every change in range, and a look in the map costs more than the wake-up it decides.
    private ulong carriedLow;
    private ulong carriedHigh;

    // Raised by the neighbours' output buffers when a fill moved, so the sort knows when to look
    // again; it watches exactly the buffers of the neighbour list in hand.
    private FillOrderFlag sortFlag = new();
    private List<ResourceStorage> watchedOutputs = [];

    // By place in the sorted list: what the sort knows of each neighbour, side by side so a look
    // at one reads one entry. Kept between executions, valid while the sort flag is clear.
    private SortEntry[] sorted = [];

    // The place in the sorted list of each neighbour, by its place in the order found.
    private int[] places = [];

    public int Range { get; set; } = 1;

    public int RangeCornerCutting { get; set; }

    /// <summary>Units moved per transfer call; 0 or less moves without limit.</summary>
    public int Cap { get; set; } = 1;

    /// <summary>Serves every neighbour in one execution instead of stopping after the first that gave something.</summary>
    public bool HasSplash { get; set; }

    /// <summary>Entities with island storage access in range, own tile included.</summary>
    [ContentIgnore]
    public int NearbyIslandStorageCount { get; private set; }

    /// <summary>The resources whose changes wake this transporter, counted once per source.</summary>
    [ContentIgnore]
    public CountDictionary<EnumResource> TransportedResources { get; private set; } = new();

    /// <summary>The buffers of the neighbouring tiles (own tile left out), gathered on first use.</summary>
    [ContentIgnore]
    public List<InternalStorage>? NearbyStorageCache { get; private set; }

    // The buffers in range in the order they were found, which the sort starts from each time.
    private List<InternalStorage> foundOrder = [];

    public int? TransportCap => Cap > 0 ? Cap : null;

    public bool IsIslandStorageAccessible => NearbyIslandStorageCount > 0;

    // An entity's components are fixed once it exists, so the own buffers are looked up once.
    private InternalStorage? OwnStorage
    {
        get
        {
            if (!IsAttached)
            {
                return null;
            }

            if (!ownStorageFound)
            {
                ownStorage = SceneObject.GetComponent<InternalStorage>();
                ownStorageFound = true;
            }

            return ownStorage;
        }
    }

    public override bool OnExecute()
    {
        if (Field is null)
        {
            return false;
        }

        var neighbours = Neighbours(Field);
        SortFullestFirst(neighbours);

        var own = OwnStorage;
        var moved = false;
        // A listener may drop the cache meanwhile; the list in hand is never changed.
        for (var i = 0; i < neighbours.Count; i++)
        {
            // Nothing to take there, as the sort saw it, and no fill in range has moved since.
            if (!sorted[i].Holds && sortFlag.IsClear)
            {
                continue;
            }

            var neighbour = neighbours[i];
            var gave = own is not null
                ? neighbour.TransferTo(own, TransportCap)
                : neighbour.TransferToIsland(EnumStorageType.Output, TransportCap);
            if (gave)
            {
                moved = true;
                if (!HasSplash)
                {
                    break;
                }
            }
        }

        if (own is null)
        {
            return moved;
        }

        // A neighbour that supplied this round is enough, unless the transporter serves everyone.
        if ((!moved || HasSplash) && NearbyIslandStorageCount > 0)
        {
            var fetched = own.TransferFromIsland(TransportCap);
            return moved || fetched;
        }

        return moved;
    }

    /// <summary>Range preview: whether this transporter would take goods from <paramref name="field"/>.</summary>
    public bool CanTransportFrom(GridField field)
    {
        ArgumentNullException.ThrowIfNull(field);
        var own = OwnStorage;
        if (own is not null && field.Object is { } entity && entity.HasComponent<IslandStorageAccess>())
        {
            return true;
        }

        var storage = field.Object is { } standing && standing.TryGetComponent<InternalStorage>(out var found) ? found : null;
        if (storage is null)
        {
            return false;
        }

        return own is null || own.IsAnyTransferableFrom(storage);
    }

    public void OnNeighbourObjectAdded(GameEntity? entity)
    {
        if (entity is null || !countedNeighbours.Add(entity))
        {
            return;
        }

        var access = entity.HasComponent<IslandStorageAccess>();
        if (access)
        {
            NearbyIslandStorageCount++;
        }

        var storage = entity.TryGetComponent<InternalStorage>(out var found) ? found : null;
        if (storage is not null && OwnStorage is null)
        {
            foreach (var line in storage.OutputResourceList)
            {
                CountIn(line.Resource);
            }
        }

        WakeForNeighbour(entity, access || storage is not null);
    }

    public void OnNeighbourObjectRemoved(GameEntity? entity)
    {
        if (entity is null || !countedNeighbours.Remove(entity))
        {
            return;
        }

        var access = entity.HasComponent<IslandStorageAccess>();
        if (access)
        {
            NearbyIslandStorageCount--;
        }

        var storage = entity.TryGetComponent<InternalStorage>(out var found) ? found : null;
        if (storage is not null && OwnStorage is null)
        {
            foreach (var line in storage.OutputResourceList)
            {
                CountOut(line.Resource);
            }
        }

        WakeForNeighbour(entity, access || storage is not null);
    }

    public void ClearNeigbourCache()
    {
        NearbyStorageCache = null;

        // The outputs are no longer watched, so what the last sort saw of them may not hold.
        sortFlag.MarkAll();
        foreach (var output in watchedOutputs)
        {
            output.UnwatchFills(sortFlag);
        }

        watchedOutputs.Clear();
    }

    public void ShouldWakeUpOnInternalResource(EnumResource resource) => WakeFor(resource);

    public void ShouldWakeUpOnIslandResource(EnumResource resource) => WakeFor(resource);

    /// <summary>What both wake handlers do: wakes when the resource is one this transporter carries.</summary>
    public void WakeFor(EnumResource resource)
    {
        if (Carries(resource))
        {
            WakeUp();
        }
    }

    public override void SubscribeToWakeUpEvents()
    {
        if (IsSubscribedToWakeUpEvents)
        {
            return;
        }

        base.SubscribeToWakeUpEvents();
        if (Field is not { } field)
        {
            return;
        }

        if (OwnStorage is { } own)
        {
            foreach (var line in own.InputResourceList)
            {
                CountIn(line.Resource);
            }
        }

        subscribedFields = [.. field.GetNeighbours(Range, RangeCornerCutting, include_self: true)];
        fieldListeners.EnsureCapacity(subscribedFields.Count);
        var internalHandler = internalResourceHandler ??= ShouldWakeUpOnInternalResource;
        var removed = removedHandler ??= OnNeighbourObjectRemoved;
        var added = addedHandler ??= OnNeighbourObjectAdded;
        var objectsChanged = objectsChangedHandler ??= ClearNeigbourCache;
        foreach (var neighbour in subscribedFields)
        {
            fieldListeners.Add(JoinWatching(neighbour.StorageListeners, internalHandler));
            neighbour.OnBeforeObjectChanged += removed;
            neighbour.OnObjectChanged += added;
            neighbour.OnObjectsChanged += objectsChanged;
            OnNeighbourObjectAdded(neighbour.Object);
        }

        subscribedIslandStorage = field.Island.Storage;
        islandListener = JoinWatching(subscribedIslandStorage.SpecificListeners, ShouldWakeUpOnIslandResource);
    }

    public override void UnsubscribeFromWakeUpEvents()
    {
        base.UnsubscribeFromWakeUpEvents();
        foreach (var neighbour in subscribedFields)
        {
            neighbour.OnBeforeObjectChanged -= removedHandler;
            neighbour.OnObjectChanged -= addedHandler;
            neighbour.OnObjectsChanged -= objectsChangedHandler;
        }

        foreach (var listener in fieldListeners)
        {
            listener.Leave();
        }

        islandListener?.Leave();

        // Forget the neighbourhood entirely, so subscribing again counts it afresh instead of twice.
        subscribedFields = [];
        subscribedIslandStorage = null;
        fieldListeners = [];
        islandListener = null;
        countedNeighbours.Clear();
        TransportedResources.Clear();
        carriedLow = 0;
        carriedHigh = 0;
        NearbyIslandStorageCount = 0;
        ClearNeigbourCache();
    }

    public override void Validate(ContentValidation validation)
    {
        ArgumentNullException.ThrowIfNull(validation);
        base.Validate(validation);
        WorkRange.Validate(validation, this);
    }

    protected override void OnCloned(Component original, InstantiateMap map)
    {
        base.OnCloned(original, map);
        countedNeighbours = [];
        subscribedFields = [];
        subscribedIslandStorage = null;
        fieldListeners = [];
        islandListener = null;
        sorted = [];
        places = [];
        foundOrder = [];
        ownStorage = null;
        ownStorageFound = false;
        internalResourceHandler = null;
        removedHandler = null;
        addedHandler = null;
        objectsChangedHandler = null;
        TransportedResources = new();
        carriedLow = 0;
        carriedHigh = 0;
        NearbyIslandStorageCount = 0;
        NearbyStorageCache = null;

        // The original's flag watches the original's neighbours; the copy starts without any.
        sortFlag = new();
        watchedOutputs = [];
    }

    // Fullest first, ties in the order the neighbours were found: a stable sort of the found order,
    // since ties must come out alike in live play and replay. Equal fills never keep the order an
    // earlier sort left: that order is history a save does not hold, and a loaded game must choose
    // alike. When only a few fills moved since the last sort, only those are read again, and each
    // moves on its own to where the full sort would put it, the others being in order.
    private void SortFullestFirst(List<InternalStorage> storages)
    {
        // No fill moved since the last sort, so the list is still in order.
        if (sortFlag.IsClear)
        {
            return;
        }

        var count = storages.Count;
        if (!sortFlag.AllChanged && sorted.Length >= count)
        {
            foreach (var rank in sortFlag.Changed)
            {
                var at = places[rank];
                Read(at);
                while (at > 0 && Precedes(at, at - 1))
                {
                    Swap(storages, at, at - 1);
                    at--;
                }

                while (at < count - 1 && Precedes(at + 1, at))
                {
                    Swap(storages, at, at + 1);
                    at++;
                }
            }

            sortFlag.Clear();
            return;
        }

        if (sorted.Length < count)
        {
            sorted = new SortEntry[count];
            places = new int[count];
        }

        for (var i = 0; i < count; i++)
        {
            storages[i] = foundOrder[i];
            sorted[i].Rank = i;
            sorted[i].Output = storages[i].OutputResources;
            Read(i);
        }

        sortFlag.Clear();
        for (var i = 1; i < count; i++)
        {
            var current = storages[i];
            var entry = sorted[i];
            var j = i - 1;
            while (j >= 0 && (sorted[j].Fill < entry.Fill || (sorted[j].Fill == entry.Fill && sorted[j].Rank > entry.Rank)))
            {
                storages[j + 1] = storages[j];
                sorted[j + 1] = sorted[j];
                j--;
            }

            storages[j + 1] = current;
            sorted[j + 1] = entry;
        }

        for (var i = 0; i < count; i++)
        {
            places[sorted[i].Rank] = i;
        }
    }

    // Whether the neighbour at place a comes before the one at place b: fuller, or as full and found first.
    private bool Precedes(int a, int b)
    {
        ref readonly var x = ref sorted[a];
        ref readonly var y = ref sorted[b];
        return x.Fill > y.Fill || (x.Fill == y.Fill && x.Rank < y.Rank);
    }

    private void Swap(List<InternalStorage> storages, int a, int b)
    {
        (storages[a], storages[b]) = (storages[b], storages[a]);
        (sorted[a], sorted[b]) = (sorted[b], sorted[a]);
        places[sorted[a].Rank] = a;
        places[sorted[b].Rank] = b;
    }

    private void Read(int at)
    {
        ref var entry = ref sorted[at];
        entry.Fill = entry.Output.MaxFillState;
        entry.Holds = entry.Output.HoldsAny;
    }

    private void CountIn(EnumResource resource)
    {
        var isNew = !TransportedResources.ContainsKey(resource);
        TransportedResources.Inc(resource);
        if (isNew)
        {
            MarkCarried(resource, true);
            islandListener?.Watch(resource);
            foreach (var listener in fieldListeners)
            {
                listener.Watch(resource);
            }
        }
    }

    private void CountOut(EnumResource resource)
    {
        TransportedResources.DecDelete(resource);
        if (!TransportedResources.ContainsKey(resource))
        {
            MarkCarried(resource, false);
            islandListener?.Unwatch(resource);
            foreach (var listener in fieldListeners)
            {
                listener.Unwatch(resource);
            }
        }
    }

    // The same answer as TransportedResources.ContainsKey.
    private bool Carries(EnumResource resource)
    {
        var slot = (uint)(int)resource;
        return slot switch
        {
            < 64 => (carriedLow & (1UL << (int)slot)) != 0,
            < 128 => (carriedHigh & (1UL << (int)(slot - 64))) != 0,
            _ => TransportedResources.ContainsKey(resource),
        };
    }

    private void MarkCarried(EnumResource resource, bool carried)
    {
        var slot = (uint)(int)resource;
        if (slot < 64)
        {
            carriedLow = carried ? carriedLow | (1UL << (int)slot) : carriedLow & ~(1UL << (int)slot);
        }
        else if (slot < 128)
        {
            var bit = 1UL << (int)(slot - 64);
            carriedHigh = carried ? carriedHigh | bit : carriedHigh & ~bit;
        }
    }

    private ResourceListener JoinWatching(ResourceListenerList listeners, Action<EnumResource> handler)
    {
        var listener = listeners.JoinToWake(handler, this, this);
        foreach (var resource in TransportedResources.Keys)
        {
            listener.Watch(resource);
        }

        return listener;
    }

    private void WakeForNeighbour(GameEntity entity, bool matters)
    {
        // The own entity is counted during its own placement; that is no news.
        if (!matters || (IsAttached && ReferenceEquals(entity.Instance, SceneObject)) || Field is null)
        {
            return;
        }

        ClearNeigbourCache();
        WakeUp();
    }

    // The buffers in range, gathered on first use; the sort flag then watches their outputs.
    private List<InternalStorage> Neighbours(GridField field)
    {
        if (NearbyStorageCache is { } cached)
        {
            return cached;
        }

        var found = field.GetComponents<InternalStorage>(Range, RangeCornerCutting, include_self: false);
        for (var i = 0; i < found.Count; i++)
        {
            found[i].OutputResources.WatchFills(sortFlag, i);
            watchedOutputs.Add(found[i].OutputResources);
        }

        sortFlag.MarkAll();
        foundOrder = found;
        NearbyStorageCache = [.. found];
        return NearbyStorageCache;
    }

    // A neighbour as the sort saw it: its output buffer, fill, whether it holds anything at all, and its place in the order found.
    private struct SortEntry
    {
        public ResourceStorage Output;
        public float Fill;
        public int Rank;
        public bool Holds;
    }
}
