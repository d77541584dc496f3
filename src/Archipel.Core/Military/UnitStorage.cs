using System.Text.Json;
using System.Text.Json.Nodes;
using Archipel.Persistence;
using Archipel.Platform;
using Archipel.Presentation;

namespace Archipel.Military;

/// <summary>
/// An island's garrison: one <see cref="UnitStorageItem"/> per allied type, in garrison order.
/// Every change made through here keeps counts within 0 .. cap and raises
/// <see cref="OnStorageChanged"/>, which wakes sleeping barracks.
/// <para>Asking for a type the storage does not hold throws, except where a result for it is documented.</para>
/// </summary>
/// <remarks>
/// Save record: <c>{ "Units": [ { "key": int unit, "value": item record }, ... ] }</c> in list order.
/// Loading fills the items the storage holds and skips the others; items missing from the record
/// keep their fresh counts.
/// </remarks>
public sealed class UnitStorage : IJsonSerializableObject, ILiveBindingObject
{
    private readonly Dictionary<EnumUnit, UnitStorageItem> units = [];
    private readonly List<UnitStorageItem> unitList = [];

    /// <summary>A garrison of every allied type, empty, each capped at the default limit.</summary>
    public UnitStorage()
        : this(GarrisonManager.DefaultGarrisonLimit)
    {
    }

    /// <summary>A garrison of every allied type, empty, each capped at <paramref name="cap"/>.</summary>
    public UnitStorage(int cap)
    {
        foreach (var unit in EnumUnitExtension.AlliedUnitsInUnlockOrder)
        {
            InitUnit(unit, cap);
        }
    }

    /// <summary>Raised after every effective change of a count, cap or busy count made through the storage.</summary>
    public event Action? OnStorageChanged;

    public IReadOnlyDictionary<EnumUnit, UnitStorageItem> Units => units;

    /// <summary>The items in garrison order; iteration and the save file follow it.</summary>
    public IReadOnlyList<UnitStorageItem> UnitList => unitList;

    public int Count => unitList.Count;

    public UnitStorageItem this[int index] => unitList[index];

    /// <summary>Units present over every type, busy ones included.</summary>
    public int TotalCount => unitList.Sum(item => item.Count);

    public int TotalIdle => unitList.Sum(item => Math.Max(0, item.Idle));

    public int TotalBusy => unitList.Sum(item => item.Busy);

    /// <summary>Adds an item for a type the storage does not hold yet; raises nothing.</summary>
    public UnitStorageItem InitUnit(EnumUnit unit, int? cap = null)
    {
        if (unit == EnumUnit.None)
        {
            throw new ArgumentException("None stands for every unit type and cannot be stored.", nameof(unit));
        }

        if (units.ContainsKey(unit))
        {
            throw new InvalidOperationException("The garrison already holds " + unit.Name() + ".");
        }

        var item = new UnitStorageItem(unit, cap: cap ?? 0);
        units.Add(unit, item);
        unitList.Add(item);
        return item;
    }

    public UnitStorageItem? GetUnitStorage(EnumUnit unit) => units.GetValueOrDefault(unit);

    /// <summary>Units of the type present; 0 when the storage does not hold it.</summary>
    public int UnitCount(EnumUnit unit) => units.TryGetValue(unit, out var item) ? item.Count : 0;

    /// <summary>Units of the type free for a battle or a ship; 0 when the storage does not hold it.</summary>
    public int IdleUnits(EnumUnit unit) => units.TryGetValue(unit, out var item) ? item.Idle : 0;

    /// <summary>Room left for the type; 0 when the storage does not hold it.</summary>
    public int FreeSpace(EnumUnit unit) => units.TryGetValue(unit, out var item) ? item.FreeSpace : 0;

    /// <summary>Every type with its idle units, in garrison order.</summary>
    public List<UnitAmount> GetAvailableUnits() => unitList.ConvertAll(item => new UnitAmount(item.Type, item.Idle));

    /// <summary>Whether the amount can be added (negative: taken) without passing the cap or touching busy units.</summary>
    public bool CanTransact(EnumUnit unit, int amount) => ItemOf(unit).CanTransact(amount);

    /// <summary>
    /// Adds what fits below the cap, or takes what is there; busy units are not protected, so
    /// callers release them first. A full item for a gain, an empty one for a loss or an amount of
    /// 0 changes nothing and raises nothing.
    /// </summary>
    /// <returns>The change that happened.</returns>
    public int Transact(EnumUnit unit, int amount)
    {
        var item = ItemOf(unit);
        if (!((amount >= 1 && item.Count < item.Cap) || (amount <= -1 && item.Count >= 1)))
        {
            return 0;
        }

        var applied = item.Transact(amount);
        StorageChanged();
        return applied;
    }

    /// <summary>
    /// Moves the cap of the type, or of every item for <see cref="EnumUnit.None"/>, by
    /// <paramref name="changedBy"/>. Caps may fall below the counts; the counts stay and further
    /// gains wait until the cap is above them again. Raises the change event once per item.
    /// </summary>
    /// <returns>
    /// The changes that happened, one per item. Caps stop at the bounds of int, so whoever raises
    /// them keeps this list and hands it to <see cref="RevertCapChange"/> to take back exactly that.
    /// </returns>
    public IReadOnlyList<UnitAmount> ChangeCap(EnumUnit unit, int changedBy)
    {
        if (unit != EnumUnit.None)
        {
            return [ChangeItemCap(ItemOf(unit), changedBy)];
        }

        var changes = new List<UnitAmount>(unitList.Count);
        foreach (var item in unitList)
        {
            changes.Add(ChangeItemCap(item, changedBy));
        }

        return changes;
    }

    /// <summary>Takes back cap changes that <see cref="ChangeCap"/> reported.</summary>
    public void RevertCapChange(IEnumerable<UnitAmount> appliedChanges)
    {
        ArgumentNullException.ThrowIfNull(appliedChanges);
        foreach (var (unit, amount) in appliedChanges)
        {
            ChangeItemCap(ItemOf(unit), -amount);
        }
    }

    /// <summary>Marks up to <paramref name="amount"/> more units of the type as busy, never more than are present.</summary>
    public void LockUnits(EnumUnit unit, int amount)
    {
        ItemOf(unit).LockUnits(amount);
        StorageChanged();
    }

    /// <summary>Frees up to <paramref name="amount"/> busy units of the type.</summary>
    public void ReleaseUnits(EnumUnit unit, int amount)
    {
        ItemOf(unit).ReleaseUnits(amount);
        StorageChanged();
    }

    /// <summary>Raises <see cref="OnStorageChanged"/>; one failing listener does not keep the others asleep.</summary>
    public void StorageChanged()
    {
        if (OnStorageChanged is not { } handlers)
        {
            return;
        }

        foreach (var handler in Delegate.EnumerateInvocationList(handlers))
        {
            try
            {
                handler();
            }
            catch (Exception ex)
            {
                ErrorReports.Report(ex, "Garrison change listener");
            }
        }
    }

    /// <summary>Publishes every item beneath the child named after its type.</summary>
    public void UpdateLiveBindings(LiveBindingEventTreeNode node)
    {
        ArgumentNullException.ThrowIfNull(node);
        foreach (var item in unitList)
        {
            item.UpdateLiveBindings(node.T(item.Type.Name()));
        }
    }

    public void WriteAsJson(Utf8JsonWriter writer)
    {
        ArgumentNullException.ThrowIfNull(writer);
        writer.WriteObjectDictionary("Units", unitList.Select(item => KeyValuePair.Create(item.Type, item)), unit => (int)unit);
    }

    /// <summary>Loads the counters of the types the storage holds; raises no change event.</summary>
    public void LoadFromJson(JsonObject json)
    {
        ArgumentNullException.ThrowIfNull(json);
        json.PopulateObjectDictionary("Units", units, key => (EnumUnit)key, ignoreMissingKeys: true);
    }

    private UnitStorageItem ItemOf(EnumUnit unit) =>
        units.TryGetValue(unit, out var item)
            ? item
            : throw new KeyNotFoundException("The garrison does not hold " + unit.Name() + ".");

    private UnitAmount ChangeItemCap(UnitStorageItem item, int changedBy)
    {
        var applied = item.ChangeCap(changedBy);
        StorageChanged();
        return new UnitAmount(item.Type, applied);
    }
}
