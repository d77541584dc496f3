using Archipel.Military;
using Archipel.Presentation;
using Archipel.World;

namespace Archipel.Ui.Presenters.FieldPanel;

/// <summary>
/// "Camp": the defenders by target priority; under siege the progress, the time left, the
/// attackers, what a retreat would cost and the retreat itself; and the way to the battle's
/// dialog, the preparation for an idle camp and the result for a besieged one.
/// </summary>
public sealed class CampSection : IFieldPanelSection
{
    private readonly UIManager shell;
    private readonly BattleManager battles;

    public CampSection(UIManager shell, BattleManager battles)
    {
        ArgumentNullException.ThrowIfNull(shell);
        ArgumentNullException.ThrowIfNull(battles);
        this.shell = shell;
        this.battles = battles;
    }

    public void Publish(LiveBindingEventTreeNode selection, GameEntity? entity)
    {
        ArgumentNullException.ThrowIfNull(selection);
        var node = selection.T("Camp");
        var camp = entity is not null && entity.TryGetComponent<EnemyCamp>(out var found) ? found : null;
        node.UpdateBool(camp is not null);
        selection.UpdateBool(camp is { IsUnderSiege: true }, "HasSiegedCamp");
        selection.UpdateBool(camp is { IsUnderSiege: false }, "HasUnsiegedCamp");
        if (camp is null)
        {
            return;
        }

        camp.UpdateLiveBindings(node);

        // The camp's own keys stay as they were when the siege ends; these say which part shows now.
        node.UpdateBool(!camp.IsUnderSiege, "IsIdle");
        node.UpdateBool(camp.IsUnderSiege && !camp.IsBattleOver, "IsRunning");
        node.UpdateBool(camp.IsUnderSiege && camp.IsBattleOver, "IsOver");
        node.UpdateBool(camp.BattleResult is { HasWon: true } && camp.IsBattleOver, "IsWon");
        node.UpdateBool(shell.RetreatUnlocked, "RetreatUnlocked");
        node.UpdateEvent(() => Open(camp, EnumDialog.BattleResult), "Result", "OnClick");
        node.UpdateEvent(() => Open(camp, EnumDialog.BattlePreparation), "Battle", "OnClick");
        // The panel's stacks share the battle's look; outside a stage nobody strikes.
        foreach (var list in new[] { "Defender", "Attacker", "AttackerRetreat" })
        {
            foreach (var item in node.T(list).Children)
            {
                item.UpdateBool(false, "WasAttacking");
                item.UpdateBool(false, "WasAttacked");
            }
        }

        UnitTexts.PlainList(node.T("Defender"));
        UnitTexts.PlainList(node.T("AttackerRetreat"));
    }

    private void Open(EnemyCamp camp, EnumDialog dialog)
    {
        battles.SelectCamp(camp);
        shell.OpenDialog(dialog);
    }
}
