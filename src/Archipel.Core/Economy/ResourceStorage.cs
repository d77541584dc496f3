using System.Text.Json;
using System.Text.Json.Nodes;
using Archipel.Persistence;
using Archipel.Platform;
using Archipel.Presentation;

namespace Archipel.Economy;

/// <summary>
/// A keyed set of balances with caps: an island's storage, the global storage or a building's
/// buffer. Every change of a balance or cap goes through here, so caps hold everywhere and every
/// effective change raises <see cref="OnStorageChanged"/> and then
/// <see cref="OnSpecificStorageChanged"/>, which wake sleeping buildings.
/// <para>
/// A list naming a resource more than once is checked against the running balance of that
/// resource, so a check that passes means the whole list can be paid in full.
/// </para>
/// <para>
/// Asking for a resource the storage does not hold is a programming error and throws, except for
/// <see cref="HasResource"/>, <see cref="GetResourceStorage"/> and <see cref="FreeSpace"/>.
/// </para>
/// </summary>
/// <remarks>
/// Save record: <c>{ "Resources": [ { "key": int resource, "value": item record }, ... ] }</c> in
/// list order. Loading fills the items the storage holds, skips the others and adds none.
/// </remarks>
public class ResourceStorage : IJsonSerializableObject, ILiveBindingObject
{
    private readonly Dictionary<EnumResource, ResourceStorageItem> resources = [];
    private readonly List<ResourceStorageItem> resourceList = [];
    private ResourceListenerList? specificListeners;
    private List<(FillOrderFlag Flag, int Place)>? fillFlags;
    private bool holdsAny;

    // The building whose buffer this is: it hears of every change before any other listener, as
    // it would have as the first handler of both events, but without a delegate call each time.
    private InternalStorage? owner;

    public ResourceStorage(bool trackBalance = false)
    {
        TrackBalance = trackBalance;
    }

    /// <summary>Raised after every effective change of a balance or cap.</summary>
    public event Action? OnStorageChanged;

    /// <summary>
    /// Raised right after <see cref="OnStorageChanged"/> with the resource that changed. A handler
    /// added here hears every resource; one that cares about a few joins <see cref="SpecificListeners"/>.
    /// </summary>
    public event Action<EnumResource>? OnSpecificStorageChanged
    {
        add => SpecificListeners.Add(value);
        remove => specificListeners?.Remove(value);
    }

    /// <summary>Who hears <see cref="OnSpecificStorageChanged"/>, each for the resources it watches, in joining order.</summary>
    public ResourceListenerList SpecificListeners => specificListeners ??= new();

    public IReadOnlyDictionary<EnumResource, ResourceStorageItem> Resources => resources;

    /// <summary>The items in the order they were added; every iteration and the save file follow it.</summary>
    public IReadOnlyList<ResourceStorageItem> ResourceList => resourceList;

    // The same list for the transfers' loops, which run on every carrier pass: no interface calls.
    internal List<ResourceStorageItem> Items => resourceList;

    /// <summary>Whether items keep a balance history; island storages do.</summary>
    public bool TrackBalance { get; }

    /// <summary>The last computed fill-state extent, cleared by every change.</summary>
    public (float Min, float Max)? FillstateExtentCache { get; private set; }

    public int Count => resourceList.Count;

    public ResourceStorageItem this[int index] => resourceList[index];

    public float MinFillState => FillStateExtent().Min;

    public float MaxFillState => FillStateExtent().Max;

    /// <summary>Whether some item has a balance above 0, so that a transfer out of here could move anything; cached with the extent.</summary>
    internal bool HoldsAny
    {
        get
        {
            FillStateExtent();
            return holdsAny;
        }
    }

    public bool IsAnyStorageFull => resourceList.Exists(item => item.IsFull);

    /// <summary>Adds an item at the end of the list; a given balance is taken as is. Raises nothing.</summary>
    public ResourceStorageItem InitResource(EnumResource resource, int? Cap = null, int? Balance = null)
    {
        if (resource == EnumResource.None)
        {
            throw new ArgumentException("None stands for every resource and cannot be stored.", nameof(resource));
        }

        if (resources.ContainsKey(resource))
        {
            throw new InvalidOperationException("The storage already holds " + ResourceMethods.Name(resource) + ".");
        }

        var item = new ResourceStorageItem(resource, TrackBalance, Cap ?? 0, Balance ?? 0);
        resources.Add(resource, item);
        resourceList.Add(item);
        FillsChanged();
        return item;
    }

    public ResourceStorageItem? GetResourceStorage(EnumResource resource) => resources.GetValueOrDefault(resource);

    public bool HasResource(EnumResource resource) => resources.ContainsKey(resource);

    public int Balance(EnumResource resource) => ItemOf(resource).Balance;

    public int Cap(EnumResource resource) => ItemOf(resource).Cap;

    /// <summary>Room left for the resource; 0 when the storage does not hold it.</summary>
    public int FreeSpace(EnumResource resource) => resources.TryGetValue(resource, out var item) ? item.FreeSpace : 0;

    public float FillState(EnumResource resource) => ItemOf(resource).FillState;

    public bool IsFull(EnumResource resource) => ItemOf(resource).IsFull;

    /// <summary>The lowest and highest fill state over all items, cached until the next change; (1, 0) when empty.</summary>
    public (float Min, float Max) FillStateExtent()
    {
        if (FillstateExtentCache is { } cached)
        {
            return cached;
        }

        var min = 1f;
        var max = 0f;
        var any = false;
        foreach (var item in resourceList)
        {
            var fill = item.FillState;
            min = Math.Min(min, fill);
            max = Math.Max(max, fill);
            any |= item.Balance > 0;
        }

        holdsAny = any;
        FillstateExtentCache = (min, max);
        return (min, max);
    }

    /// <summary>Whether the amount can be added (negative: taken) without being cut.</summary>
    public bool CanTransact(EnumResource resource, int amount) => ItemOf(resource).CanTransact(amount);

    /// <summary>Whether the whole list can be applied in order without any element being cut; true when empty.</summary>
    public bool CanTransact(IEnumerable<ResourceItem> list) => CanApply(list, negate: false);

    /// <summary>Adds the amount (negative: takes it), cut into 0 .. cap, and raises the change events if anything changed.</summary>
    /// <returns>The change that happened.</returns>
    public int Transact(EnumResource resource, int amount) => Transact(ItemOf(resource), amount);

    /// <summary><see cref="Transact(EnumResource, int)"/> for an item of this storage the caller holds already.</summary>
    internal int Transact(ResourceStorageItem item, int amount)
    {
        var applied = item.Transact(amount);
        if (applied != 0)
        {
            RaiseChanged(item.Type);
        }

        return applied;
    }

    /// <summary><see cref="Transact(EnumResource, int)"/> for every element, in list order.</summary>
    public void Transact(IEnumerable<ResourceItem> list)
    {
        ArgumentNullException.ThrowIfNull(list);
        foreach (var (resource, amount) in list)
        {
            Transact(resource, amount);
        }
    }

    /// <summary>The same amount for every item, in list order.</summary>
    public void TransactAll(int amount)
    {
        foreach (var item in resourceList.ToArray())
        {
            Transact(item.Type, amount);
        }
    }

    /// <summary>How much of the amount the balance lacks; 0 when it suffices.</summary>
    public int MissingAmountToPay(EnumResource resource, int amount) =>
        (int)Math.Clamp((long)amount - ItemOf(resource).Balance, 0, int.MaxValue);

    public bool CanPay(EnumResource resource, int amount) => ItemOf(resource).CanTransact(-(long)amount);

    public bool CanPay(ResourceItem cost) => CanPay(cost.Resource, cost.Amount);

    /// <summary>Whether the whole list can be paid, a resource named twice counting twice; true when empty.</summary>
    public bool CanPay(IEnumerable<ResourceItem> list) => CanApply(list, negate: true);

    /// <summary>
    /// How many times the whole list could be paid; 0 for an empty list or one with an amount of 0.
    /// A resource named more than once is divided by its summed amount.
    /// </summary>
    public int CanPayTimes(IEnumerable<ResourceItem> list) => CanPayTimes(list, resource => Balance(resource));

    /// <summary>
    /// The times a list can be paid from the balances <paramref name="balanceOf"/> reports (null: the
    /// resource has nowhere to come from); lines of one resource are summed, and an empty list, a
    /// line of 0 or a missing resource gives 0.
    /// </summary>
    internal static int CanPayTimes(IEnumerable<ResourceItem> list, Func<EnumResource, int?> balanceOf)
    {
        ArgumentNullException.ThrowIfNull(list);
        var totals = new Dictionary<EnumResource, long>();
        foreach (var (resource, amount) in list)
        {
            if (amount == 0)
            {
                return 0;
            }

            totals[resource] = totals.GetValueOrDefault(resource) + amount;
        }

        if (totals.Count == 0)
        {
            return 0;
        }

        var times = long.MaxValue;
        foreach (var (resource, total) in totals)
        {
            if (total == 0 || balanceOf(resource) is not { } balance)
            {
                return 0;
            }

            times = Math.Min(times, balance / total);
        }

        return (int)Math.Clamp(times, 0, int.MaxValue);
    }

    /// <summary>Takes the amount without any check; what is not there is simply not taken.</summary>
    public void Pay(EnumResource resource, int amount) => Transact(resource, Negate(amount));

    public void Pay(ResourceItem cost) => Pay(cost.Resource, cost.Amount);

    public void Pay(IEnumerable<ResourceItem> list)
    {
        ArgumentNullException.ThrowIfNull(list);
        foreach (var cost in list)
        {
            Pay(cost);
        }
    }

    /// <summary>Pays in full and returns true, or changes nothing and returns false.</summary>
    public bool TryPay(EnumResource resource, int amount)
    {
        if (!CanPay(resource, amount))
        {
            return false;
        }

        Pay(resource, amount);
        return true;
    }

    public bool TryPay(ResourceItem cost) => TryPay(cost.Resource, cost.Amount);

    /// <summary>Pays the whole list and returns true, or changes nothing and returns false.</summary>
    public bool TryPay(IReadOnlyCollection<ResourceItem> list)
    {
        if (!CanPay(list))
        {
            return false;
        }

        Pay(list);
        return true;
    }

    /// <summary>Pays as much of the amount as there is; true when anything was paid.</summary>
    public bool PayPossible(EnumResource resource, int amount, out int payedAmount)
    {
        return PayPossible(ItemOf(resource), amount, out payedAmount);
    }

    /// <summary><see cref="PayPossible(EnumResource, int, out int)"/> for an item of this storage the caller holds already.</summary>
    internal bool PayPossible(ResourceStorageItem item, int amount, out int payedAmount)
    {
        payedAmount = Math.Max(0, Math.Min(amount, item.Balance));
        if (payedAmount > 0)
        {
            Transact(item, -payedAmount);
        }

        return payedAmount > 0;
    }

    /// <summary>
    /// Moves the cap of the resource, or of every item for <see cref="EnumResource.None"/>, by
    /// <paramref name="changedBy"/>; a lowered cap destroys goods above it. Each item that changed
    /// raises its own pair of change events.
    /// </summary>
    /// <returns>
    /// The cap changes that happened, one element per changed item. Caps stop at 0 and at
    /// int.MaxValue, so the request may be cut; whoever raises caps keeps this list and hands it to
    /// <see cref="RevertCapChange"/> to take back exactly what it added.
    /// </returns>
    public IReadOnlyList<ResourceItem> ChangeCap(EnumResource resource, int changedBy)
    {
        if (resource != EnumResource.None)
        {
            var change = ChangeItemCap(ItemOf(resource), changedBy);
            return change.Amount == 0 ? [] : [change];
        }

        var changes = new List<ResourceItem>();
        foreach (var item in resourceList.ToArray())
        {
            var change = ChangeItemCap(item, changedBy);
            if (change.Amount != 0)
            {
                changes.Add(change);
            }
        }

        return changes;
    }

    /// <summary>Takes back cap changes that <see cref="ChangeCap"/> reported.</summary>
    public void RevertCapChange(IEnumerable<ResourceItem> appliedChanges)
    {
        ArgumentNullException.ThrowIfNull(appliedChanges);
        foreach (var (resource, amount) in appliedChanges)
        {
            ChangeItemCap(ItemOf(resource), Negate(amount));
        }
    }

    /// <summary>
    /// The items of the category's list, in its order; resources this storage lacks are left out.
    /// Computed afresh on each enumeration.
    /// </summary>
    public IEnumerable<ResourceStorageItem> StorageItemsOfCategory(EnumResourceCategory category, bool HideEmpty = false)
    {
        foreach (var resource in ResourceMethods.ResourcesOfCategory(category))
        {
            if (resources.TryGetValue(resource, out var item) && !(HideEmpty && item.IsEmpty))
            {
                yield return item;
            }
        }
    }

    /// <summary>Publishes every item beneath the child named after its resource.</summary>
    public void UpdateLiveBindings(LiveBindingEventTreeNode node)
    {
        ArgumentNullException.ThrowIfNull(node);
        foreach (var item in resourceList)
        {
            item.UpdateLiveBindings(node.T(ResourceMethods.Name(item.Type)));
        }
    }

    /// <summary>Rates smaller than this, per game minute, read as standing still.</summary>
    public const float RATE_SHOWN_AS_ZERO = 0.05f;

    /// <summary>
    /// Publishes the storage screen's list for the category on the node; <see cref="EnumResourceCategory.Available"/>
    /// lists every item that is not empty. Each element's "OnClick" calls <paramref name="onClick"/> with its resource;
    /// items with a history also get "Rate" (net change per game minute as text) and "RateSign" (-1, 0 or 1).
    /// </summary>
    public void UpdateLiveBindings(LiveBindingEventTreeNode node, EnumResourceCategory category, Action<EnumResource> onClick)
    {
        ArgumentNullException.ThrowIfNull(node);
        ArgumentNullException.ThrowIfNull(onClick);
        var items = category == EnumResourceCategory.Available
            ? StorageItemsOfCategory(EnumResourceCategory.All, HideEmpty: true)
            : StorageItemsOfCategory(category);
        node.UpdateList(items, (element, item) =>
        {
            item.UpdateLiveBindings(element);
            var resource = item.Type;
            element.UpdateEvent(() => onClick(resource), "OnClick");
            if (item.TrackBalance)
            {
                // The screen's rate column: the text, and its sign for the colour.
                var rate = item.RatePerMinute();
                var sign = MathF.Abs(rate) < RATE_SHOWN_AS_ZERO ? 0 : Math.Sign(rate);
                element.UpdateString(Trans.TranslateFormat("Strings", "IslandStorage/Rate", sign == 0 ? 0f : rate), "Rate");
                element.UpdateInt(sign, "RateSign");
            }
        });
    }

    public void WriteAsJson(Utf8JsonWriter writer)
    {
        ArgumentNullException.ThrowIfNull(writer);
        writer.WriteObjectDictionary(
            "Resources",
            resourceList.Select(item => KeyValuePair.Create(item.Type, item)),
            resource => (int)resource);
    }

    /// <summary>Loads the balances of the items the storage holds; raises no change event.</summary>
    public void LoadFromJson(JsonObject json)
    {
        ArgumentNullException.ThrowIfNull(json);
        json.PopulateObjectDictionary("Resources", resources, key => (EnumResource)key, ignoreMissingKeys: true);
        FillsChanged();
    }

    /// <summary>Has <paramref name="flag"/> marked with <paramref name="place"/> by every later change of a fill state here.</summary>
    internal void WatchFills(FillOrderFlag flag, int place) => (fillFlags ??= []).Add((flag, place));

    /// <summary>Ends one watching by <paramref name="flag"/>, the earliest.</summary>
    internal void UnwatchFills(FillOrderFlag flag)
    {
        var at = fillFlags?.FindIndex(watcher => watcher.Flag == flag) ?? -1;
        if (at >= 0)
        {
            fillFlags!.RemoveAt(at);
        }
    }

    /// <summary>Makes this the buffer of <paramref name="building"/>, which hears of every change first.</summary>
    internal void OwnedBy(InternalStorage building) => owner = building;

    // The negation of int.MinValue does not exist; int.MaxValue empties or fills any item alike.
    private static int Negate(int amount) => amount == int.MinValue ? int.MaxValue : -amount;

    private ResourceStorageItem ItemOf(EnumResource resource) =>
        resources.TryGetValue(resource, out var item)
            ? item
            : throw new KeyNotFoundException("The storage does not hold " + ResourceMethods.Name(resource) + ".");

    private bool CanApply(IEnumerable<ResourceItem> list, bool negate)
    {
        ArgumentNullException.ThrowIfNull(list);
        var lines = list as IReadOnlyList<ResourceItem> ?? [.. list];
        for (var i = 0; i < lines.Count; i++)
        {
            var resource = lines[i].Resource;
            var item = ItemOf(resource);
            long after = item.Balance;

            // Earlier lines of the same resource apply first. Cost lists are a handful of lines,
            // so rescanning them beats allocating a map on every production step.
            for (var j = 0; j <= i; j++)
            {
                if (lines[j].Resource == resource)
                {
                    after += negate ? -(long)lines[j].Amount : lines[j].Amount;
                }
            }

            if (after < 0 || after > item.Cap)
            {
                return false;
            }
        }

        return true;
    }

    private ResourceItem ChangeItemCap(ResourceStorageItem item, int changedBy)
    {
        var balance = item.Balance;
        var applied = item.ChangeCap(changedBy);
        if (applied != 0 || item.Balance != balance)
        {
            RaiseChanged(item.Type);
        }

        return new ResourceItem(item.Type, applied);
    }

    private void FillsChanged()
    {
        FillstateExtentCache = null;
        if (fillFlags is { } flags)
        {
            for (var i = 0; i < flags.Count; i++)
            {
                flags[i].Flag.Mark(flags[i].Place);
            }
        }
    }

    private void RaiseChanged(EnumResource resource)
    {
        FillsChanged();

        // One failing listener must not keep the others asleep or break off a payment halfway.
        if (owner is not null)
        {
            try
            {
                owner.StorageChanged();
            }
            catch (Exception ex)
            {
                ErrorReports.Report(ex, "Storage change listener");
            }
        }

        if (OnStorageChanged is { } general)
        {
            foreach (var handler in Delegate.EnumerateInvocationList(general))
            {
                try
                {
                    handler();
                }
                catch (Exception ex)
                {
                    ErrorReports.Report(ex, "Storage change listener");
                }
            }
        }

        if (owner is not null)
        {
            try
            {
                owner.SpecificStorageChanged(resource);
            }
            catch (Exception ex)
            {
                ErrorReports.Report(ex, "Storage change listener for " + ResourceMethods.Name(resource));
            }
        }

        specificListeners?.Raise(resource, "Storage change listener for");
    }
}
