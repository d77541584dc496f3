using System.Globalization;
using Archipel.Military;
using Archipel.Presentation;

namespace Archipel.Ui.Presenters;

/// <summary>
/// The battle preparation dialog: the camp's defenders and loot, the island's units as tabs with
/// the number assigned, a slider for the selected type up to what it may still send, why a type
/// cannot go, and the attack with the siege's length.
/// </summary>
public sealed class BattlePreparationPresenter(BattleManager battles, GarrisonManager garrison) : IDialogPresenter
{
    public EnumDialog Dialog => EnumDialog.BattlePreparation;

    public void Opened()
    {
    }

    public void Publish(LiveBindingEventTreeNode root)
    {
        ArgumentNullException.ThrowIfNull(root);
        var node = root.T("Battle");
        battles.UpdateLiveBindings(node);
        UnitTexts.PlainList(node.T("Camp", "Units"));

        // Each tab also says how many of its type are ready, in the order the manager lists them.
        var tabs = node.T("Attack", "Units");
        var items = battles.IslandUnits?.UnitList.OrderBy(item => garrison.TargetPriority(item.Type)).ToList() ?? [];
        for (var i = 0; i < items.Count; i++)
        {
            tabs.T(i.ToString(CultureInfo.InvariantCulture)).UpdateString(
                Trans.TranslateFormat("Strings", "BattlePreparation/Ready", Math.Max(0, items[i].Idle)),
                "ReadyText");
        }
    }
}
