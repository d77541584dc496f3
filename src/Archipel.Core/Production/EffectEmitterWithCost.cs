using System.Text.Json;
using System.Text.Json.Nodes;
using Archipel.Content;
using Archipel.Economy;
using Archipel.Persistence;
using Archipel.Platform;
using Archipel.Time;
using Archipel.World;

namespace Archipel.Production;

/// <summary>
/// An emitter that keeps its marks only while it pays a running cost from its island's storage on
/// every cooldown (a tavern pouring schnapps). The marks go at the first payment that fails and
/// come back with the next one that succeeds; a sleeping emitter wakes when its good arrives. A
/// paused emitter pays nothing and marks nothing.
/// </summary>
/// <remarks>
/// Save record: the timed component's, then <c>"EffectIsApplied": bool</c> (lenient, false). A
/// record that was applied marks the area again when it loads, unless it is paused.
/// </remarks>
[ContentComponent]
public sealed class EffectEmitterWithCost : GameTimeComponent, IHasWorkRange
{
    private GridField? appliedAt;
    private ResourceListener? storageListener;

    /// <summary>Radius of the marked area; 0 marks the own field only.</summary>
    public int Range { get; set; } = 1;

    public int RangeCornerCutting { get; set; }

    public IReadOnlyList<EnumFieldFlag> EmittedFlags { get; set; } = [];

    /// <summary>Paid from the island storage on each execution; an amount of 0 or less costs nothing.</summary>
    public ResourceItem Consumes { get; set; } = new(EnumResource.None, 0);

    /// <summary>True while the flags lie on the area.</summary>
    [ContentIgnore]
    public bool EffectIsApplied { get; private set; }

    private bool IsFree => Consumes.Amount <= 0;

    public override bool OnExecute()
    {
        var apply = TryPayCost();
        SetEffect(apply);
        Indicate(EnumIndicator.ResourcesMissing, !apply);

        // Nothing to pay means nothing to do until the building goes.
        return apply && !IsFree;
    }

    /// <summary>Marks the area or takes the marks away; marks need the building to stand on a field.</summary>
    public void SetEffect(bool apply)
    {
        if (apply && appliedAt is null && Field is { } field)
        {
            EffectArea.Apply(field, this, EmittedFlags);
            appliedAt = field;
        }
        else if (!apply && appliedAt is { } marked)
        {
            EffectArea.Remove(marked, this, EmittedFlags);
            appliedAt = null;
        }

        EffectIsApplied = appliedAt is not null;
    }

    /// <summary>Wakes the emitter when <paramref name="resource"/> is the good it pays with.</summary>
    public void WakeUpChecked(EnumResource resource)
    {
        if (!IsFree && resource == Consumes.Resource)
        {
            WakeUp();
        }
    }

    public override void OnOfflineFinished() =>
        Indicate(EnumIndicator.ResourcesMissing, !EffectIsApplied && !IsPaused && !CanPayCost());

    /// <summary>Pays at once, so the first payment and the marks come with the building.</summary>
    public override void AfterConstruction()
    {
        if (!IsPaused)
        {
            Execute();
        }
    }

    public override void RemoveFromGrid(GridField? field)
    {
        SetEffect(false);
        base.RemoveFromGrid(field);
    }

    public override void SubscribeToWakeUpEvents()
    {
        base.SubscribeToWakeUpEvents();
        if (storageListener is not null || Island?.Storage is not { } storage)
        {
            return;
        }

        // Only a change of the good it pays with can wake it.
        storageListener = storage.SpecificListeners.Join(WakeUpChecked);
        storageListener.Watch(Consumes.Resource);
    }

    public override void UnsubscribeFromWakeUpEvents()
    {
        base.UnsubscribeFromWakeUpEvents();
        storageListener?.Leave();
        storageListener = null;
    }

    public override void WriteAsJson(Utf8JsonWriter writer)
    {
        ArgumentNullException.ThrowIfNull(writer);
        base.WriteAsJson(writer);
        writer.WriteBoolean("EffectIsApplied", EffectIsApplied);
    }

    public override void LoadFromJson(JsonObject json)
    {
        ArgumentNullException.ThrowIfNull(json);
        base.LoadFromJson(json);
        SetEffect(json.AsValue("EffectIsApplied", false) && !IsPaused);
    }

    public override void Validate(ContentValidation validation)
    {
        ArgumentNullException.ThrowIfNull(validation);
        base.Validate(validation);
        EffectArea.Validate(validation, this, EmittedFlags);
        var (resource, amount) = Consumes;
        if (amount < 0)
        {
            validation.Error(nameof(Consumes) + ".Amount", "must not be negative");
        }

        if (amount > 0 && resource == EnumResource.None)
        {
            validation.Error(nameof(Consumes) + ".Resource", "must name the resource paid");
        }
        else if (ResourceMethods.IsGlobal(resource) || ResourceMethods.IsUnitProxy(resource))
        {
            validation.Error(nameof(Consumes) + ".Resource", ResourceMethods.Name(resource) + " is not kept in island storage, so it cannot be paid from there");
        }
    }

    // A paused emitter serves nobody; resuming pays at once, so the marks return with the button.
    protected override void OnPauseChanged()
    {
        if (IsPaused)
        {
            SetEffect(false);
            Indicate(EnumIndicator.ResourcesMissing, false);
        }
        else
        {
            Execute();
        }
    }

    protected override void OnCloned(Component original, InstantiateMap map)
    {
        base.OnCloned(original, map);
        appliedAt = null;
        EffectIsApplied = false;
        storageListener = null;
    }

    private bool CanPayCost()
    {
        if (IsFree)
        {
            return true;
        }

        return Island?.Storage is { } storage && storage.HasResource(Consumes.Resource) && storage.CanPay(Consumes);
    }

    private bool TryPayCost()
    {
        if (!CanPayCost())
        {
            return false;
        }

        if (!IsFree)
        {
            Island!.Storage.Pay(Consumes);
        }

        return true;
    }

    private void Indicate(EnumIndicator kind, bool on) => IndicatorHandler?.Indicate(kind, on);
}
