/*
 * Fills the "Barrack" node with the state of one barrack's training round. Publish sets the node's
 * flag from whether the entity has a Barrack and stops if it has none; otherwise it writes the
 * events, the countdown and the have/need texts. BufferText builds the weapon and coin texts,
 * while the recruit text comes from the island's unit storage.
 */
using System.Globalization;
using Archipel.Economy;
using Archipel.Foundation;
using Archipel.Military;
using Archipel.Presentation;
using Archipel.World;

namespace Archipel.Ui.Presenters.FieldPanel;

/// <summary>"Barrack": a round trains one unit from a recruit, weapons and coins; a button opens the garrison.</summary>
public sealed class BarrackSection : IFieldPanelSection
{
    private readonly Action openGarrison;

    public BarrackSection(UIManager shell)
    {
        ArgumentNullException.ThrowIfNull(shell);
        openGarrison = shell.OpenDialogEvent(EnumDialog.Garrison);
    }

    public void Publish(LiveBindingEventTreeNode selection, GameEntity? entity)
    {
        ArgumentNullException.ThrowIfNull(selection);
        var node = selection.T("Barrack");
        var barrack = entity is not null && entity.TryGetComponent<Barrack>(out var found) ? found : null;
        // Set before the early return, so a field without a barrack switches the flag off.
        node.UpdateBool(barrack is not null);
        if (barrack is null)
        {
            return;
        }

        var storage = entity!.TryGetComponent<InternalStorage>(out var buffers) ? buffers : null;
        node.UpdateEvent(barrack.TogglePause, "OnPause");
        node.UpdateString(Trans.Translate("Strings", "FieldPanel/Garrison/Open"), "Label");
        node.UpdateEvent(openGarrison, "OnOpen");
        // A paused barrack counts as not waiting, so it shows zero progress and 00:00.
        var waiting = barrack.IsWaitingForExecution && !barrack.IsPaused;
        node.UpdateFloat(waiting ? Math.Clamp(barrack.ExecutionProgress, 0f, 1f) : 0f, "Progress");
        node.UpdateString(waiting ? Helper.SecondsToTimeString(Math.Max(0f, barrack.SecondsToNextExecution)) : "00:00", "Time");
        node.UpdateString(BufferText(storage, barrack.ConsumedResource), "InputWeapon");
        node.UpdateString(BufferText(storage, barrack.ConsumedCoins), "InputCoins");
        // One recruit fills the round: 5 units with 3 busy leave 2, capped to "1/1"; no island or
        // unit storage gives "0/1".
        var idle = barrack.Island?.Units.GetUnitStorage(barrack.ConsumedUnit) is { } units ? Math.Min(1, units.Count - units.Busy) : 0;
        node.UpdateString(Math.Max(0, idle).ToString(CultureInfo.InvariantCulture) + "/1", "InputUnit");
        node.UpdateString("1", "OutputUnit");
    }

    private static string BufferText(InternalStorage? storage, ResourceItem line)
    {
        // Global storage is asked only when the buffer has no entry for the resource; a buffered
        // balance of 0 stays 0.
        var balance = storage?.InputResources.GetResourceStorage(line.Resource)?.Balance
            ?? GlobalResourceManager.GetResourceStorage(line.Resource)?.Balance
            ?? 0;
        // Stock is capped at the need, so 12 held for a need of 5 reads "5/5".
        return Math.Min(balance, line.Amount).ToString(CultureInfo.InvariantCulture) + "/" + line.Amount.ToString(CultureInfo.InvariantCulture);
    }
}
