/*
 * Turns the state of the selected building into on/off flags for fixed notice rows. Each flag is
 * written on every call, false included, so a row lit for one building goes dark for the next.
 * With no entity they all come out false.
 */
using Archipel.Economy;
using Archipel.Military;
using Archipel.Presentation;
using Archipel.Time;
using Archipel.World;

namespace Archipel.Ui.Presenters.FieldPanel;

/// <summary>"Indicators" and "Hints": the notice rows, one for the status the building shows over the map, and why a carrier finds nothing.</summary>
public sealed class IndicatorsSection : IFieldPanelSection
{
    public void Publish(LiveBindingEventTreeNode selection, GameEntity? entity)
    {
        ArgumentNullException.ThrowIfNull(selection);
        var barrack = entity is not null && entity.TryGetComponent<Barrack>(out var b) ? b : null;
        var storage = entity is not null && entity.TryGetComponent<InternalStorage>(out var s) ? s : null;
        var transporter = entity is not null && entity.TryGetComponent<Transporter>(out var t) ? t : null;
        // Only the first component that has a handler is asked; later handlers are not consulted,
        // even if this one shows nothing.
        var shown = entity?.GameComponents.Select(component => component.IndicatorHandler).FirstOrDefault(handler => handler is not null)?.ShownIndicator();
        var indicators = selection.T("Indicators");
        // The same full-storage status lights one of two rows, depending on whether the building
        // has a `Barrack`.
        indicators.UpdateBool(barrack is not null && shown == EnumIndicator.StorageFull, "GarrisonFull");
        indicators.UpdateBool(barrack is null && shown == EnumIndicator.StorageFull, "InternalStorageFull");
        indicators.UpdateBool(shown == EnumIndicator.ResourcesMissing, "MissingResources");
        indicators.UpdateBool(shown == EnumIndicator.WaitingForCropGrowth, "WaitingForCropsGrowth");
        // One input at zero or below is enough; a storage without inputs counts as missing
        // nothing.
        var missing = storage is not null && storage.InputResources.ResourceList.Any(item => item.Balance <= 0);
        selection.UpdateBool(transporter is not null && missing && !transporter.IsIslandStorageAccessible, "Hints", "NoIslandStorageAccess");
    }
}
