using System.Text.Json;
using System.Text.Json.Nodes;
using Archipel.Content;
using Archipel.Persistence;
using Archipel.Platform;
using Archipel.Time;

namespace Archipel.Economy;

/// <summary>
/// A building's own buffers: producers write into the output buffer and read from the input
/// buffer, transporters move goods between buffers and the island storage. Every change of either
/// buffer reaches the building's components first and then the field, where transporters in range
/// listen.
/// <para>
/// Transfers check the room before they move anything, so goods are never lost to a cap; each
/// returns true when at least one unit moved. A budget (the transporter's capacity) is shared by
/// all items of one call; null means no limit.
/// </para>
/// </summary>
/// <remarks>
/// Save record, after the component record: <c>"InputResources": storage record,
/// "OutputResources": storage record</c>. Caps come from the authored lists; a saved resource the
/// buffer no longer holds is skipped, a missing buffer keeps its authored balances.
/// </remarks>
[ContentComponent]
public sealed class InternalStorage : GameComponent, IValidatedContent
{
    private Action? offlineFinishedHandler;
    private GameTimeManager? clock;

    /// <summary>Authored input lines; island resources only.</summary>
    public IReadOnlyList<ResourceStorageItemData> InputResourceList { get; set; } = [];

    /// <summary>Authored output lines.</summary>
    public IReadOnlyList<ResourceStorageItemData> OutputResourceList { get; set; } = [];

    /// <summary>Never show the storage-full indicator (buildings whose output is meant to pile up).</summary>
    public bool DisableIndicator { get; set; }

    [ContentIgnore]
    public ResourceStorage InputResources { get; private set; } = new();

    [ContentIgnore]
    public ResourceStorage OutputResources { get; private set; } = new();

    // Storage answers first, so the other components find their buffers filled when they load.
    public override int LoadOrder => -1;

    /// <summary>Raised after any change of either buffer.</summary>
    public event Action? OnStorageChanged;

    /// <summary>Raised after any change of either buffer, with the resource.</summary>
    public event Action<EnumResource>? OnSpecificStorageChanged;

    /// <summary>The buffer of <paramref name="type"/>.</summary>
    public ResourceStorage Buffer(EnumStorageType type) => type == EnumStorageType.Input ? InputResources : OutputResources;

    /// <summary>Moves goods from this output buffer into <paramref name="other"/>'s input buffer.</summary>
    public bool TransferTo(InternalStorage other, int? TransportCap = null)
    {
        ArgumentNullException.ThrowIfNull(other);
        var budget = TransportCap;
        var moved = false;
        // Storages never lose items, so walking them by index stays valid while listeners react to a move.
        var items = OutputResources.Items;
        for (var i = 0; i < items.Count; i++)
        {
            // An empty item moves nothing and leaves the budget as it is, so it is skipped before any look-up.
            var item = items[i];
            if (item.Balance <= 0)
            {
                continue;
            }

            var target = other.InputResources.GetResourceStorage(item.Type);
            var room = target?.FreeSpace ?? 0;
            if (room <= 0)
            {
                continue;
            }

            if (Move(OutputResources, item, other.InputResources, target!, Math.Min(item.Balance, room), ref budget))
            {
                moved = true;
            }

            if (budget <= 0)
            {
                break;
            }
        }

        return moved;
    }

    /// <summary>Fills this input buffer from the island storage; nothing without an island.</summary>
    public bool TransferFromIsland(int? TransportCap = null)
    {
        if (Island?.Storage is not { } island)
        {
            return false;
        }

        var budget = TransportCap;
        var moved = false;
        var items = InputResources.Items;
        for (var i = 0; i < items.Count; i++)
        {
            var item = items[i];
            var room = item.FreeSpace;
            if (room <= 0)
            {
                continue;
            }

            // Input buffers hold island goods only, but a definition that broke that rule loses nothing.
            var stock = island.GetResourceStorage(item.Type);
            var available = stock?.Balance ?? 0;
            if (Move(island, stock!, InputResources, item, Math.Min(available, room), ref budget))
            {
                moved = true;
            }

            if (budget <= 0)
            {
                break;
            }
        }

        return moved;
    }

    /// <summary>Moves goods from the buffer of <paramref name="type"/> into the island storage, optionally one resource only.</summary>
    public bool TransferToIsland(EnumStorageType type, int? TransportCap = null, EnumResource TransportedResource = EnumResource.None) =>
        TransferToIsland(Buffer(type), TransportCap, TransportedResource);

    /// <summary>Moves goods from <paramref name="storage"/> into the island storage; the island has no room for global goods.</summary>
    public bool TransferToIsland(ResourceStorage storage, int? TransportCap = null, EnumResource TransportedResource = EnumResource.None)
    {
        ArgumentNullException.ThrowIfNull(storage);
        if (Island?.Storage is not { } island)
        {
            return false;
        }

        var budget = TransportCap;
        var moved = false;
        var items = storage.Items;
        for (var i = 0; i < items.Count; i++)
        {
            var item = items[i];
            if (item.Balance <= 0 || !ResourceMethods.Matches(TransportedResource, item.Type))
            {
                continue;
            }

            // The island has no room for a good it does not hold, so nothing moves then.
            var target = island.GetResourceStorage(item.Type);
            if (Move(storage, item, island, target!, Math.Min(item.Balance, target?.FreeSpace ?? 0), ref budget))
            {
                moved = true;
            }

            if (budget <= 0)
            {
                break;
            }
        }

        return moved;
    }

    /// <summary>Whether <paramref name="other"/>'s output buffer holds (at any balance) one of this storage's inputs.</summary>
    public bool IsAnyTransferableFrom(InternalStorage other)
    {
        ArgumentNullException.ThrowIfNull(other);
        foreach (var item in InputResources.ResourceList)
        {
            if (other.OutputResources.HasResource(item.Type))
            {
                return true;
            }
        }

        return false;
    }

    public void StorageChanged()
    {
        OnStorageChanged?.Invoke();
        Field?.StorageChanged();
        UpdateIndicator();
    }

    public void SpecificStorageChanged(EnumResource resource)
    {
        OnSpecificStorageChanged?.Invoke(resource);
        Field?.SpecificStorageChanged(resource);
        UpdateIndicator();
    }

    /// <summary>Shows the storage-full indicator while an output item is full; skipped during the offline replay.</summary>
    public void UpdateIndicator()
    {
        if (DisableIndicator || IndicatorHandler is null || (clock ??= GameTimeManager.Require).IsOfflineNow)
        {
            return;
        }

        IndicatorHandler.Indicate(EnumIndicator.StorageFull, OutputResources.IsAnyStorageFull);
    }

    public override void WriteAsJson(Utf8JsonWriter writer)
    {
        ArgumentNullException.ThrowIfNull(writer);
        base.WriteAsJson(writer);
        writer.WritePropertyNameAndObject("InputResources", InputResources);
        writer.WritePropertyNameAndObject("OutputResources", OutputResources);
    }

    public override void LoadFromJson(JsonObject json)
    {
        ArgumentNullException.ThrowIfNull(json);
        base.LoadFromJson(json);
        LoadBuffer(json, "InputResources", InputResources);
        LoadBuffer(json, "OutputResources", OutputResources);
    }

    public void Validate(ContentValidation validation)
    {
        ArgumentNullException.ThrowIfNull(validation);
        ValidateLines(validation, nameof(InputResourceList), InputResourceList, isInput: true);
        ValidateLines(validation, nameof(OutputResourceList), OutputResourceList, isInput: false);
    }

    protected override void Awake()
    {
        base.Awake();
        InputResources = CreateBuffer(InputResourceList);
        OutputResources = CreateBuffer(OutputResourceList);
        offlineFinishedHandler = UpdateIndicator;
        GameTimeManager.OnOfflineFinished += offlineFinishedHandler;
    }

    protected override void OnDestroy()
    {
        if (offlineFinishedHandler is not null && Scene.Current is not null)
        {
            GameTimeManager.OnOfflineFinished -= offlineFinishedHandler;
            offlineFinishedHandler = null;
        }

        base.OnDestroy();
    }

    protected override void OnCloned(Component original, InstantiateMap map)
    {
        base.OnCloned(original, map);
        InputResources = new ResourceStorage();
        OutputResources = new ResourceStorage();
        OnStorageChanged = null;
        OnSpecificStorageChanged = null;
        offlineFinishedHandler = null;
        clock = null;
    }

    // Takes amount (cut to the budget) from the item of source into the item of destination; the
    // caller has checked the room, and holds both items whenever the amount is above 0.
    private static bool Move(ResourceStorage source, ResourceStorageItem from, ResourceStorage destination, ResourceStorageItem to, int amount, ref int? budget)
    {
        if (budget is { } left)
        {
            amount = Math.Min(amount, left);
            budget = left - Math.Max(0, amount);
        }

        if (amount <= 0)
        {
            return false;
        }

        source.Transact(from, -amount);
        destination.Transact(to, amount);
        return true;
    }

    private static void LoadBuffer(JsonObject json, string key, ResourceStorage buffer)
    {
        if (!json.TryGetPropertyValue(key, out var node) || node is null)
        {
            Log.Warning("Missing value for " + key + ", returning default.");
            return;
        }

        buffer.LoadFromJson(JsonExtensions.AsObject(node));
    }

    private static void ValidateLines(ContentValidation validation, string property, IReadOnlyList<ResourceStorageItemData> lines, bool isInput)
    {
        var seen = new HashSet<EnumResource>();
        for (var i = 0; i < lines.Count; i++)
        {
            var (resource, cap, balance) = lines[i];
            var at = property + "[" + i + "]";
            if (resource == EnumResource.None)
            {
                validation.Error(at + ".Resource", "must name a resource");
            }
            else if (!seen.Add(resource))
            {
                validation.Error(at + ".Resource", ResourceMethods.Name(resource) + " is listed twice");
            }
            else if (isInput && (ResourceMethods.IsGlobal(resource) || ResourceMethods.IsUnitProxy(resource)))
            {
                validation.Error(at + ".Resource", ResourceMethods.Name(resource) + " is not kept in island storage, so it cannot be an input");
            }

            if (cap < 0)
            {
                validation.Error(at + ".Cap", "must not be negative");
            }

            if (balance < 0 || balance > cap)
            {
                validation.Error(at + ".Balance", "must be between 0 and the cap");
            }
        }
    }

    private ResourceStorage CreateBuffer(IReadOnlyList<ResourceStorageItemData> lines)
    {
        var buffer = new ResourceStorage();
        foreach (var line in lines)
        {
            buffer.InitResource(line.Resource, line.Cap, line.Balance);
        }

        buffer.OwnedBy(this);
        return buffer;
    }
}
