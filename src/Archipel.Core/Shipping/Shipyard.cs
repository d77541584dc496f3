using System.Text.Json;
using System.Text.Json.Nodes;
using Archipel.Content;
using Archipel.Economy;
using Archipel.Persistence;
using Archipel.Platform;
using Archipel.Presentation;
using Archipel.Time;
using Archipel.World;

namespace Archipel.Shipping;

/// <summary>
/// A building that builds one ship at a time. The order's price was paid when it was placed; the
/// shipyard then takes the type's materials out of its own input buffer, whatever is there at each
/// execution, until all are delivered, and launches the ship at its island. It sleeps while the
/// buffer holds nothing it needs and wakes on the buffer's next change.
/// </summary>
[ContentComponent]
public sealed class Shipyard : GameTimeComponent, ILiveBindingObject
{
    private Dictionary<EnumResource, int> delivered = [];
    private ShipyardManager? shipyards;

    /// <summary>The types this shipyard builds; authored, never empty.</summary>
    public IReadOnlyList<EnumShip> AvailableShips { get; init; } = [];

    /// <summary>The type under construction; none while idle.</summary>
    [ContentIgnore]
    public ShipData? ProducedShip { get; private set; }

    /// <summary>Per material of the order, what has been delivered so far.</summary>
    [ContentIgnore]
    public IReadOnlyDictionary<EnumResource, int> DeliveredResources => delivered;

    public bool IsProducing => ProducedShip is not null;

    /// <summary>All materials of the order together.</summary>
    public int TotalCost => ProducedShip?.BuildCost.Sum(item => item.Amount) ?? 0;

    /// <summary>All materials delivered so far.</summary>
    public int TotalDelivered => ProducedShip?.BuildCost.Sum(item => delivered.GetValueOrDefault(item.Resource)) ?? 0;

    /// <summary>How far the order has come, 0 to 1; 0 for an order without materials.</summary>
    public float Progress => TotalDelivered / (float)Math.Max(1, TotalCost);

    protected override bool StartsWhenCreated => false;


    private ShipyardManager Shipyards => shipyards ??= ShipyardManager.Require;

    /// <summary>Whether this shipyard builds the type.</summary>
    public bool Offers(ShipData data)
    {
        ArgumentNullException.ThrowIfNull(data);
        return AvailableShips.Contains(data.Type);
    }

    /// <summary>
    /// Starts building <paramref name="producedShip"/>. A shipyard that is already building refuses
    /// (false): the running order and the price paid for it stay.
    /// </summary>
    public bool BuildShip(ShipData producedShip)
    {
        ArgumentNullException.ThrowIfNull(producedShip);
        if (IsProducing)
        {
            return false;
        }

        IndicatorHandler?.Indicate(EnumIndicator.Idle, false);
        ProducedShip = producedShip;
        delivered.Clear();
        foreach (var item in producedShip.BuildCost)
        {
            delivered[item.Resource] = 0;
        }

        WakeUp();
        return true;
    }

    /// <summary>Drops the order: idle at once, nothing pending. The price and what was delivered are lost.</summary>
    public void Cancel()
    {
        ProducedShip = null;
        delivered.Clear();
        ClearExecution();
        IndicatorHandler?.Indicate(EnumIndicator.ResourcesMissing, false);
        IndicatorHandler?.Indicate(EnumIndicator.Idle, true);
    }

    /// <summary>Launches the ship under construction at the shipyard's island and returns to idle.</summary>
    public void DeployShip()
    {
        if (ProducedShip is not { } data || Island is not { } island)
        {
            return;
        }

        Shipyards.CreateShip(data, island);
        Cancel();
    }

    /// <summary>
    /// The shipyard's part of the field panel: "IsProducing"; while building "Progress",
    /// "ProgressText", "Ship" (the type's keys) and "OnCancel"; while idle "OnBuild", which opens
    /// the shipyard dialog on this shipyard.
    /// </summary>
    public void UpdateLiveBindings(LiveBindingEventTreeNode node)
    {
        ArgumentNullException.ThrowIfNull(node);
        node.UpdateBool(IsProducing, "IsProducing");
        if (ProducedShip is { } data)
        {
            node.UpdateFloat(Progress, "Progress");
            node.UpdateString(Trans.TranslateFormat("Strings", "FieldPanel/Shipyard/Progress", TotalDelivered, TotalCost), "ProgressText");
            data.UpdateLiveBindings(node.T("Ship"));
            node.UpdateEvent(() => Shipyards.Cancel(this), "OnCancel");
        }
        else
        {
            node.UpdateEvent(() => Shipyards.OpenShipyardDialog(this), "OnBuild");
        }
    }

    public override bool OnExecute()
    {
        IndicatorHandler?.Indicate(EnumIndicator.ResourcesMissing, false);
        var next = false;
        if (ProducedShip is { } data)
        {
            var finished = true;
            var buffer = OwnBuffer?.InputResources;
            foreach (var (resource, amount) in data.BuildCost)
            {
                var missing = amount - delivered.GetValueOrDefault(resource);
                if (missing > 0 && buffer is not null && buffer.HasResource(resource) && buffer.PayPossible(resource, missing, out var taken))
                {
                    delivered[resource] = delivered.GetValueOrDefault(resource) + taken;
                    missing -= taken;
                    next = true;
                }

                finished &= missing <= 0;
            }

            if (finished)
            {
                DeployShip();
                next = false;
            }
            else if (!next)
            {
                IndicatorHandler?.Indicate(EnumIndicator.ResourcesMissing, true);
            }
        }

        IndicatorHandler?.Indicate(EnumIndicator.Idle, !IsProducing);
        return next;
    }

    public override void ReadyInGrid(GridField field)
    {
        base.ReadyInGrid(field);
        IndicatorHandler?.Indicate(EnumIndicator.Idle, !IsProducing);
    }

    public override void SubscribeToWakeUpEvents()
    {
        if (IsSubscribedToWakeUpEvents)
        {
            return;
        }

        base.SubscribeToWakeUpEvents();
        WakeOnOwnStorage();
    }

    public override void UnsubscribeFromWakeUpEvents()
    {
        base.UnsubscribeFromWakeUpEvents();
        StopWakingOnOwnStorage();
    }

    /// <summary>An idle shipyard has nothing to do when woken.</summary>
    public override void WakeUp()
    {
        if (IsProducing)
        {
            base.WakeUp();
        }
    }

    // Record, after the timed component's keys:
    //   "ProducedShip": int EnumShip, 0 while idle     lenient (idle); a type the game does not
    //                                                   know drops the order with a warning
    //   "DeliveredResources": [{"key": int EnumResource, "value": int}, ...]
    //                                                   only while producing, and then required
    public override void WriteAsJson(Utf8JsonWriter writer)
    {
        ArgumentNullException.ThrowIfNull(writer);
        base.WriteAsJson(writer);
        writer.WriteNumber("ProducedShip", (int)(ProducedShip?.Type ?? EnumShip.None));
        if (ProducedShip is { } data)
        {
            writer.WritePropertyName("DeliveredResources");
            writer.WriteStartArray();
            foreach (var item in data.BuildCost)
            {
                writer.WriteStartObject();
                writer.WriteNumber("key", (int)item.Resource);
                writer.WriteNumber("value", delivered.GetValueOrDefault(item.Resource));
                writer.WriteEndObject();
            }

            writer.WriteEndArray();
        }
    }

    public override void LoadFromJson(JsonObject json)
    {
        ArgumentNullException.ThrowIfNull(json);
        base.LoadFromJson(json);
        ProducedShip = null;
        delivered.Clear();
        var type = (EnumShip)json.AsValue("ProducedShip", (int)EnumShip.None);
        if (type != EnumShip.None)
        {
            if (!json.TryGetPropertyValue("DeliveredResources", out var node) || node is not JsonArray entries)
            {
                throw new SaveFileException("a producing shipyard needs DeliveredResources as an array", location: json.GetPath());
            }

            if (Shipyards.TryGetShipData(type, out var data))
            {
                ProducedShip = data;
                foreach (var item in data.BuildCost)
                {
                    delivered[item.Resource] = 0;
                }

                foreach (var entry in entries)
                {
                    var pair = JsonExtensions.AsObject(entry);
                    var resource = (EnumResource)pair.AsValue<int>("key");
                    if (delivered.ContainsKey(resource))
                    {
                        delivered[resource] = Math.Max(0, pair.AsValue<int>("value"));
                    }
                }
            }
            else
            {
                Log.Warning("A shipyard was building a ship of type " + (int)type + ", which the game does not know; the order is dropped.");
                ClearExecution();
            }
        }

        if (IsProducing && Execution is null)
        {
            IndicatorHandler?.Indicate(EnumIndicator.ResourcesMissing, true);
        }

        IndicatorHandler?.Indicate(EnumIndicator.Idle, !IsProducing);
    }

    public override void Validate(ContentValidation validation)
    {
        ArgumentNullException.ThrowIfNull(validation);
        base.Validate(validation);
        if (AvailableShips.Count == 0)
        {
            validation.Error(nameof(AvailableShips), "must name at least one ship type");
        }

        if (AvailableShips.Contains(EnumShip.None))
        {
            validation.Error(nameof(AvailableShips), "must name ship types, not None");
        }
    }

    protected override void OnCloned(Component original, InstantiateMap map)
    {
        base.OnCloned(original, map);
        shipyards = null;
        ProducedShip = null;

        // The copy's deliveries are its own.
        delivered = [];
    }
}
