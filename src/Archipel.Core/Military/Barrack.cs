using Archipel.Content;
using Archipel.Economy;
using Archipel.Platform;
using Archipel.Time;
using Archipel.World;

namespace Archipel.Military;

/// <summary>
/// A building that trains one unit type into another: each execution uses up one idle unit, a
/// weapon from the building's input buffer and coins from the global storage, and adds one unit of
/// the better type. It sleeps while something is missing or the garrison is full, and wakes on any
/// change of the buffer, the global storage or the island's garrison.
/// </summary>
[ContentComponent]
public sealed class Barrack : GameTimeComponent
{
    private ResourceStorage? subscribedGlobalStorage;
    private UnitStorage? subscribedUnits;

    /// <summary>Paid from the global storage per conversion.</summary>
    public ResourceItem ConsumedCoins { get; init; }

    /// <summary>Paid from the building's input buffer per conversion.</summary>
    public ResourceItem ConsumedResource { get; init; }

    /// <summary>One idle unit of this type is used up per conversion.</summary>
    public EnumUnit ConsumedUnit { get; init; }

    /// <summary>One unit of this type is added per conversion.</summary>
    public EnumUnit ProducedUnit { get; init; }

    /// <summary>The weapon is in the buffer, the coins in the global storage and an idle unit in the garrison.</summary>
    public bool CanProduce =>
        BufferCanPay()
        && GlobalResourceManager.CanPay(ConsumedCoins)
        && (Island?.Units.IdleUnits(ConsumedUnit) ?? 0) >= 1;

    /// <summary>The garrison has room for one more unit of the produced type.</summary>
    public bool IslandHasFreeSpace => Island?.Units.GetUnitStorage(ProducedUnit)?.CanTransact(1) ?? false;


    public override bool OnExecute()
    {
        IndicatorHandler?.Indicate(EnumIndicator.ResourcesMissing, false);
        IndicatorHandler?.Indicate(EnumIndicator.StorageFull, false);
        if (!IslandHasFreeSpace)
        {
            IndicatorHandler?.Indicate(EnumIndicator.StorageFull, true);
            return false;
        }

        if (!CanProduce)
        {
            IndicatorHandler?.Indicate(EnumIndicator.ResourcesMissing, true);
            return false;
        }

        var units = Island!.Units;
        if (ConsumedResource.Amount > 0)
        {
            OwnBuffer!.InputResources.Pay(ConsumedResource);
        }

        GlobalResourceManager.Pay(ConsumedCoins);
        units.Transact(ConsumedUnit, -1);
        units.Transact(ProducedUnit, 1);
        return true;
    }

    /// <summary>Reschedules a stopped barrack and shows what it still lacks.</summary>
    public override void WakeUp()
    {
        base.WakeUp();
        IndicatorHandler?.Indicate(EnumIndicator.ResourcesMissing, !CanProduce);
        IndicatorHandler?.Indicate(EnumIndicator.StorageFull, !IslandHasFreeSpace);
    }

    public override void SubscribeToWakeUpEvents()
    {
        if (IsSubscribedToWakeUpEvents)
        {
            return;
        }

        base.SubscribeToWakeUpEvents();
        WakeOnOwnStorage();

        subscribedGlobalStorage = GlobalResourceManager.GlobalStorage;
        subscribedGlobalStorage.OnStorageChanged += WakeUp;
        subscribedUnits = Island?.Units;
        if (subscribedUnits is not null)
        {
            subscribedUnits.OnStorageChanged += WakeUp;
        }
    }

    public override void UnsubscribeFromWakeUpEvents()
    {
        base.UnsubscribeFromWakeUpEvents();
        StopWakingOnOwnStorage();

        if (subscribedGlobalStorage is not null)
        {
            subscribedGlobalStorage.OnStorageChanged -= WakeUp;
        }

        if (subscribedUnits is not null)
        {
            subscribedUnits.OnStorageChanged -= WakeUp;
        }

        subscribedGlobalStorage = null;
        subscribedUnits = null;
    }

    public override void Validate(ContentValidation validation)
    {
        ArgumentNullException.ThrowIfNull(validation);
        base.Validate(validation);
        if (!ConsumedUnit.IsAlliedUnit())
        {
            validation.Error(nameof(ConsumedUnit), "must be one of the player's unit types");
        }

        if (!ProducedUnit.IsAlliedUnit())
        {
            validation.Error(nameof(ProducedUnit), "must be one of the player's unit types");
        }
        else if (ProducedUnit == ConsumedUnit)
        {
            validation.Error(nameof(ProducedUnit), "must differ from ConsumedUnit");
        }

        if (ConsumedCoins.Amount < 0 || (ConsumedCoins.Amount > 0 && !ResourceMethods.IsGlobal(ConsumedCoins.Resource)))
        {
            validation.Error(nameof(ConsumedCoins), "must be a global resource with an amount of 0 or more");
        }

        if (ConsumedResource.Amount < 0 || (ConsumedResource.Amount > 0 && ResourceMethods.IsGlobal(ConsumedResource.Resource)))
        {
            validation.Error(nameof(ConsumedResource), "must be an island resource with an amount of 0 or more");
        }
    }

    protected override void OnCloned(Component original, InstantiateMap map)
    {
        base.OnCloned(original, map);
        subscribedGlobalStorage = null;
        subscribedUnits = null;
    }

    // A weapon the buffer does not hold can never be paid; nothing to pay always can.
    private bool BufferCanPay()
    {
        if (ConsumedResource.Amount <= 0)
        {
            return true;
        }

        return OwnBuffer is { } own
            && own.InputResources.HasResource(ConsumedResource.Resource)
            && own.InputResources.CanPay(ConsumedResource);
    }
}
