/*
 * Publishes the working state of one building under the "Production" node and moves goods out when
 * a slot is tapped. `Publish` looks up the storage, harvester, factory and timed component
 * separately, since a building may have just some of them, and shows the section if any is
 * present. It then fills the input and output slots, the harvester's surroundings and the timer.
 * Taps come back through `Collect`, which works on the shell's selected field and not on the
 * entity last published.
 */
using System.Globalization;
using Archipel.Economy;
using Archipel.Foundation;
using Archipel.Persistence;
using Archipel.Presentation;
using Archipel.Production;
using Archipel.Time;
using Archipel.World;

namespace Archipel.Ui.Presenters.FieldPanel;

/// <summary>
/// "Production": the input and output buffers as slots (a tap on one collects it), what a harvester
/// finds around it, the round's timer with its pause button, and a factory's conversion ratio.
/// </summary>
public sealed class ProductionSection : IFieldPanelSection
{
    /// <summary>
    /// `PublishSlots` indexes both `SlotNames` and the action array by slot, so raising either
    /// count also needs more names. Buffer items beyond the count are not shown.
    /// </summary>
    public const int INPUT_SLOTS = 3;
    public const int OUTPUT_SLOTS = 2;

    private static readonly string[] SlotNames = ["0", "1", "2"];

    private readonly UIManager shell;

    private readonly SpriteMappingManager icons = SpriteMappingManager.Require;

    // One action per slot, made once, so republishing the panel never allocates a new delegate.
    private readonly Action[] collectInput;
    private readonly Action[] collectOutput;

    public ProductionSection(UIManager shell)
    {
        ArgumentNullException.ThrowIfNull(shell);
        this.shell = shell;
        // `index` is a parameter of the lambda, so each action keeps its own slot number.
        collectInput = [.. Enumerable.Range(0, INPUT_SLOTS).Select(index => (Action)(() => Collect(index, EnumStorageType.Input)))];
        collectOutput = [.. Enumerable.Range(0, OUTPUT_SLOTS).Select(index => (Action)(() => Collect(index, EnumStorageType.Output)))];
    }

    /// <summary>Moves one item of the selected building's input or output buffer to the island storage, whatever its amount.</summary>
    public void Collect(int index, EnumStorageType storageType)
    {
        if (shell.SelectedField?.Object is not { } entity || !entity.TryGetComponent<InternalStorage>(out var storage))
        {
            return;
        }

        var buffer = storage.Buffer(storageType);
        // The slot's number is fixed but the buffer behind it is looked up at the tap and may be
        // shorter, so the index is checked before use.
        if (index < 0 || index >= buffer.Count)
        {
            return;
        }

        // The slot is a button: the pointer already played its click.
        if (storage.TransferToIsland(buffer, null, buffer[index].Type))
        {
            shell.OnPlayerAction();
        }
    }

    public void Publish(LiveBindingEventTreeNode selection, GameEntity? entity)
    {
        ArgumentNullException.ThrowIfNull(selection);
        var node = selection.T("Production");
        var storage = entity is not null && entity.TryGetComponent<InternalStorage>(out var found) ? found : null;
        var harvester = entity is not null && entity.TryGetComponent<Harvester>(out var hv) ? hv : null;
        var factory = entity?.GameComponents.OfType<Factory>().FirstOrDefault();
        // A building has one timer row, so the first match wins: factory, then harvester, then
        // barrack, then effect emitter. That component supplies the progress, the time and the
        // pause button.
        var timed = entity is null ? null
            : (GameTimeComponent?)factory
                ?? harvester
                ?? (GameTimeComponent?)(entity.TryGetComponent<Military.Barrack>(out var barrack) ? barrack : null)
                ?? entity.GameComponents.OfType<EffectEmitterWithCost>().FirstOrDefault();

        var applies = storage is not null || harvester is not null || timed is not null;
        node.UpdateBool(applies);
        if (!applies)
        {
            return;
        }

        // An input counts as payable when it covers the factory's consumption line: with an
        // `Amount` of 3, a balance of 2 gives false and 3 gives true. Without a factory, or
        // without a positive line for that resource, any balance above zero will do.
        PublishSlots(node.T("Input"), storage?.InputResources, INPUT_SLOTS, collectInput, item =>
            factory?.Consumes.FirstOrDefault(line => line.Resource == item.Type) is { Amount: > 0 } line ? item.Balance >= line.Amount : item.Balance > 0);
        PublishSlots(node.T("Output"), storage?.OutputResources, OUTPUT_SLOTS, collectOutput, item => item.Balance > 0);
        PublishSpecial(node, harvester);

        // The panel shows the timer row and the ratio only where they apply, never a stale one.
        node.UpdateBool(timed is not null, "HasTimer");
        node.UpdateBool(factory is not null, "HasRatio");
        if (factory is not null)
        {
            node.UpdateString(factory.ConversionsPerProduction.ToString(CultureInfo.InvariantCulture), "Ratio");
        }

        if (timed is not null)
        {
            // This event is bound to the component itself, unlike the slot actions, so it has to
            // be bound again whenever another building is shown.
            node.UpdateEvent(timed.TogglePause, "OnPause");
            node.UpdateBool(timed.IsPaused, "IsPaused");
            // A paused or idle component shows zero progress and "00:00" instead of its remaining
            // time.
            var waiting = timed.IsWaitingForExecution && !timed.IsPaused;
            // The clamp keeps the bar within 0 to 1, and the time below is likewise held at zero
            // or more.
            node.UpdateFloat(waiting ? Math.Clamp(timed.ExecutionProgress, 0f, 1f) : 0f, "Progress");
            node.UpdateString(waiting ? Helper.SecondsToTimeString(Math.Max(0f, timed.SecondsToNextExecution)) : "00:00", "Time");
        }
    }

    private static void PublishSlots(LiveBindingEventTreeNode node, ResourceStorage? buffer, int slots, Action[] collect, Func<ResourceStorageItem, bool> canPay)
    {
        for (var i = 0; i < slots; i++)
        {
            var slot = node.T(SlotNames[i]);
            // Slots past the end of the buffer, or all of them when there is no storage, are
            // switched off.
            var item = buffer is not null && i < buffer.Count ? buffer[i] : null;
            slot.UpdateBool(item is not null);
            if (item is null)
            {
                continue;
            }

            item.UpdateLiveBindings(slot);
            slot.UpdateBool(canPay(item), "CanPay");
            slot.UpdateEvent(collect[i], "OnClick");
        }
    }

    private void PublishSpecial(LiveBindingEventTreeNode node, Harvester? harvester)
    {
        var input = node.T("Input", "Special");
        var output = node.T("Output", "Special");
        // Both special nodes are switched off here, for a building without a harvester as well as
        // for a harvester that has no field.
        if (harvester?.Field is not { } field)
        {
            input.UpdateBool(false);
            output.UpdateBool(false);
            return;
        }

        var neighbours = field.GetNeighbours(harvester.Range, harvester.RangeCornerCutting, true, harvester.HeightMustEqual);
        if (harvester.IsGatherer)
        {
            // A gatherer shows a share instead of a count of fields: a `GatherCount` of 0.5 reads
            // "50%". It has no output side.
            var percent = (int)(harvester.GatherCount(field) * 100);
            input.UpdateBool(true);
            input.UpdateSprite(harvester.IsDepositGatherer ? icons.DepositToIcon(harvester.GatherDepositType) : icons.TileTypeToIcon(harvester.GatherTileType), "Icon");
            input.UpdateString(percent.ToString(CultureInfo.InvariantCulture) + "%", "Text");
            output.UpdateBool(false);
            return;
        }

        // What it cuts comes in; what it sows or plants goes out onto the land.
        var cut = harvester.IsHarvester ? harvester.HarvestedResource : EnumResource.None;
        // A seeder's resource takes precedence over a planter's; `None` makes `PublishSpots` hide
        // the output node.
        var sown = harvester.IsSeeder ? harvester.SeededResource : harvester.IsPlanter ? harvester.PlantedResource : EnumResource.None;
        PublishSpots(input, neighbours, cut, null);
        PublishSpots(output, neighbours, sown, harvester.IsPlanter ? harvester.PlantCap : null);
    }

    private void PublishSpots(LiveBindingEventTreeNode node, IReadOnlyList<GridField> fields, EnumResource resource, int? cap)
    {
        node.UpdateBool(resource != EnumResource.None);
        if (resource == EnumResource.None)
        {
            return;
        }

        // Counts the fields in range where the resource can be harvested now, for sown resources
        // too.
        var count = fields.Count(field => field.IsHarvestable(resource));
        // The field icon is preferred; the plain resource icon stands in when there is none.
        node.UpdateSprite(icons.ResourceFieldToIcon(resource) ?? ResourceMethods.Icon(resource), "Icon");
        // With 4 such fields and a cap of 6 the text is "4/6"; without a cap it is "4".
        node.UpdateString(
            cap is { } limit
                ? count.ToString(CultureInfo.InvariantCulture) + "/" + limit.ToString(CultureInfo.InvariantCulture)
                : count.ToString(CultureInfo.InvariantCulture),
            "Text");
    }
}
