using Archipel.Military;
using Archipel.Presentation;

namespace Archipel.Ui.Presenters;

/// <summary>
/// The battle preparation dialog: the camp's defenders and loot, the island's units as tabs with
/// the number assigned, a slider for the selected type up to what it may still send, why a type
/// cannot go, and the attack with the siege's length.
/// </summary>
public sealed class BattlePreparationPresenter(BattleManager battles) : IDialogPresenter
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
    }
}
