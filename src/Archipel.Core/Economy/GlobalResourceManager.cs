using System.Text.Json;
using System.Text.Json.Nodes;
using Archipel.Archipelago;
using Archipel.Foundation;
using Archipel.Persistence;
using Archipel.Platform;
using Archipel.Presentation;
using Archipel.World;

namespace Archipel.Economy;

/// <summary>
/// Owns the global storage (coins, cartography, solarch points) and routes every payment and
/// delivery the player causes: global resources to the global storage, every other resource to
/// the given island or, by default, to the active island.
/// <para>
/// A list naming a resource more than once is checked and paid as the sum of its lines. Without
/// an island to route to (while a game loads) every check answers "cannot pay" and deliveries of
/// island goods are dropped with a warning.
/// </para>
/// </summary>
/// <remarks>
/// Save record: <c>{ "GlobalResources": storage record }</c>; the caps are fixed and not saved.
/// </remarks>
public sealed class GlobalResourceManager : Singleton<GlobalResourceManager>, IJsonSerializableObject, ILiveBindingObject
{
    public const string PREFERENCE_SHOW_BALANCE_HISTORY_RATES = "UI.ShowBalanceHistoryRates";

    private const int CHEAT_AMOUNT = 100000;

    private readonly LiveBindingManager bindings;
    private bool showBalanceHistoryRates;

    public GlobalResourceManager()
        : this(LiveBindingManager.Require)
    {
    }

    /// <summary>The global storage, publishing its settings into <paramref name="bindings"/>.</summary>
    public GlobalResourceManager(LiveBindingManager bindings)
    {
        this.bindings = bindings;
        _ = GlobalStorage;
        ApplyShowBalanceHistoryRates(Scene.Platform.Preferences.GetInt(PREFERENCE_SHOW_BALANCE_HISTORY_RATES, 0) == 1, store: false);
    }

    /// <summary>The scene's global storage; it outlives the manager, so a new game keeps it (and <see cref="Reset"/> empties it).</summary>
    public static ResourceStorage GlobalStorage => Scene.Require.ClassState<GlobalState>().Storage;

    /// <summary>Whether the storage screen shows the balance-history rates; stored as a preference.</summary>
    public bool ShowBalanceHistoryRates
    {
        get => showBalanceHistoryRates;
        set => ApplyShowBalanceHistoryRates(value, store: true);
    }

    /// <summary>
    /// The storage a resource belongs to: the global storage for global resources, else the given
    /// island's storage, else the active island's; null when there is no island to route to.
    /// </summary>
    public static ResourceStorage? TargetStorage(EnumResource resource, Island? island = null)
    {
        if (ResourceMethods.IsGlobal(resource))
        {
            return GlobalStorage;
        }

        return island?.Storage ?? IslandManager.Require.ActiveIsland?.Storage;
    }

    /// <summary>The item of <see cref="TargetStorage"/>; null when there is none.</summary>
    public static ResourceStorageItem? GetResourceStorage(EnumResource resource, Island? island = null) =>
        TargetStorage(resource, island)?.GetResourceStorage(resource);

    /// <summary>Whether the amount can be taken from the resource's storage; false without one.</summary>
    public static bool CanPay(EnumResource resource, int amount) =>
        GetResourceStorage(resource) is { } item && item.CanTransact(-(long)amount);

    public static bool CanPay(ResourceItem cost) => CanPay(cost.Resource, cost.Amount);

    /// <summary>Whether the whole list can be paid, lines of one resource counting together; true when empty.</summary>
    public static bool CanPay(IEnumerable<ResourceItem> list)
    {
        ArgumentNullException.ThrowIfNull(list);
        var lines = list as IReadOnlyList<ResourceItem> ?? [.. list];
        for (var i = 0; i < lines.Count; i++)
        {
            var resource = lines[i].Resource;
            if (GetResourceStorage(resource) is not { } item)
            {
                return false;
            }

            // Cost lists are a handful of lines: rescanning beats a map per check.
            long total = 0;
            for (var j = 0; j <= i; j++)
            {
                if (lines[j].Resource == resource)
                {
                    total += lines[j].Amount;
                }
            }

            if (!item.CanTransact(-total))
            {
                return false;
            }
        }

        return true;
    }

    /// <summary>
    /// How many times the whole list could be paid, each resource from its own storage and lines of
    /// one resource summed; 0 for an empty list, a line of 0 or a resource with nowhere to come from.
    /// </summary>
    public static int CanPayTimes(IEnumerable<ResourceItem> list) =>
        ResourceStorage.CanPayTimes(list, resource => GetResourceStorage(resource)?.Balance);

    /// <summary>Applies signed amounts (positive delivers) in order, island goods to <paramref name="island"/> or the active island.</summary>
    public static void Transact(IEnumerable<ResourceItem> list, Island? island = null)
    {
        ArgumentNullException.ThrowIfNull(list);
        foreach (var (resource, amount) in list)
        {
            Transact(resource, amount, island);
        }
    }

    /// <summary>Takes the amount from the resource's storage without a check.</summary>
    public static void Pay(EnumResource resource, int amount) =>
        Transact(resource, amount == int.MinValue ? int.MaxValue : -amount, island: null);

    public static void Pay(ResourceItem cost) => Pay(cost.Resource, cost.Amount);

    public static void Pay(IEnumerable<ResourceItem> list)
    {
        ArgumentNullException.ThrowIfNull(list);
        foreach (var cost in list)
        {
            Pay(cost);
        }
    }

    /// <summary>Pays what there is, at most the amount; true only when the full amount was paid.</summary>
    public static bool PayPossible(EnumResource resource, int amount, out int payedAmount)
    {
        payedAmount = 0;
        if (TargetStorage(resource) is not { } storage || !storage.HasResource(resource))
        {
            return amount <= 0;
        }

        storage.PayPossible(resource, amount, out payedAmount);
        return payedAmount >= amount;
    }

    /// <summary>Pays in full and returns true, or changes nothing and returns false.</summary>
    public static bool TryPay(EnumResource resource, int amount)
    {
        if (!CanPay(resource, amount))
        {
            return false;
        }

        Pay(resource, amount);
        return true;
    }

    /// <summary>Pays the whole list and returns true, or changes nothing and returns false.</summary>
    public static bool TryPay(IReadOnlyCollection<ResourceItem> list)
    {
        if (!CanPay(list))
        {
            return false;
        }

        Pay(list);
        return true;
    }

    /// <summary>How much of the amount the resource's storage lacks; all of it when there is no storage.</summary>
    public static int MissingAmountToPay(EnumResource resource, int amount)
    {
        var balance = GetResourceStorage(resource)?.Balance ?? 0;
        return (int)Math.Clamp((long)amount - balance, 0, int.MaxValue);
    }

    /// <summary>Developer panel: adds 100000 of every global resource.</summary>
    public void CheatResources()
    {
        Log.Info("Cheat Storage activated!");
        GlobalStorage.TransactAll(CHEAT_AMOUNT);
    }

    /// <summary>Empties the global storage; a new game starts from nothing.</summary>
    public void Reset()
    {
        Log.Info("Reset Storage activated!");
        var storage = GlobalStorage;
        foreach (var item in storage.ResourceList.ToArray())
        {
            storage.Transact(item.Type, -item.Balance);
        }
    }

    public void ToggleShowBalanceHistoryRates() => ShowBalanceHistoryRates = !ShowBalanceHistoryRates;

    /// <summary>Publishes every global item beneath the child named after its resource ("GlobalStorage"/"Coin"/"Balance").</summary>
    public void UpdateLiveBindings(LiveBindingEventTreeNode node) => GlobalStorage.UpdateLiveBindings(node);

    public void WriteAsJson(Utf8JsonWriter writer)
    {
        ArgumentNullException.ThrowIfNull(writer);
        writer.WritePropertyNameAndObject("GlobalResources", GlobalStorage);
    }

    public void LoadFromJson(JsonObject json)
    {
        ArgumentNullException.ThrowIfNull(json);
        if (!json.TryGetPropertyValue("GlobalResources", out var node) || node is null)
        {
            throw new SaveFileException("missing value for GlobalResources", location: json.GetPath());
        }

        GlobalStorage.LoadFromJson(JsonExtensions.AsObject(node));
    }

    protected override void Start() =>
        bindings.Root.T("Settings").UpdateEvent(ToggleShowBalanceHistoryRates, "OnToggleShowBalanceHistoryRates");

    private static void Transact(EnumResource resource, int amount, Island? island)
    {
        var storage = TargetStorage(resource, island);
        if (storage is null || !storage.HasResource(resource))
        {
            if (amount != 0)
            {
                Log.Warning("No storage holds " + ResourceMethods.Name(resource) + "; "
                    + amount.ToString(System.Globalization.CultureInfo.InvariantCulture) + " of it were not booked.");
            }

            return;
        }

        storage.Transact(resource, amount);
    }

    private void ApplyShowBalanceHistoryRates(bool value, bool store)
    {
        showBalanceHistoryRates = value;
        bindings.Root.T("UI").UpdateBool(value, "ShowBalanceHistoryRates");
        if (store)
        {
            Scene.Platform.Preferences.SetInt(PREFERENCE_SHOW_BALANCE_HISTORY_RATES, value ? 1 : 0);
        }
    }

    private sealed class GlobalState
    {
        public GlobalState()
        {
            foreach (var resource in new[] { EnumResource.Coin, EnumResource.Cartography, EnumResource.SolarchPoint })
            {
                Storage.InitResource(resource, int.MaxValue);
            }
        }

        public ResourceStorage Storage { get; } = new();
    }
}
