using Archipel.Economy;
using Archipel.Military;
using Archipel.Persistence;
using Archipel.Production;
using Archipel.World;

namespace Archipel.Ui.Presenters;

/// <summary>What a tap on a field of the map does, outside demolition: the shell hands it every tap it gets.</summary>
public sealed class FieldTaps
{
    private readonly UIManager shell;
    private readonly ConstructionManager construction = ConstructionManager.Require;
    private readonly BattleManager battles = BattleManager.Require;

    public FieldTaps(UIManager shell)
    {
        ArgumentNullException.ThrowIfNull(shell);
        this.shell = shell;
    }

    /// <summary>Strength of one tap-harvest on a resource field.</summary>
    public int HarvestStrength { get; set; } = 20;

    /// <summary>A tap on a field: build on free land, collect full buildings, open the panel of the rest, harvest or sow nature.</summary>
    public void Execute(GridField field)
    {
        ArgumentNullException.ThrowIfNull(field);
        if (!field.IsRevealed || (shell.IsLandHidden && !field.IsUnlocked))
        {
            return;
        }

        if (field.IsUnlocked)
        {
            if (!shell.IsBuildOpen && field.IsBuildable)
            {
                if (construction.FieldToMine(field) is { } mine && construction.SelectBuilding(mine) && construction.QuickSelection)
                {
                    construction.BeginConstruction(mine, field);
                }
                else
                {
                    shell.OpenConstructionDialog();
                    construction.SelectField(field);
                }

                return;
            }

            if (shell.IsBuildOpen && field.CanBeConstructionTarget)
            {
                construction.SelectField(field);
                return;
            }

            if (CollectFullOutputs(field))
            {
                return;
            }
        }

        if (!shell.IsBuildOpen && !field.IsResource && !field.IsEmpty)
        {
            // A finished siege goes straight to its result.
            if (field.Object!.TryGetComponent<EnemyCamp>(out var camp) && camp.IsUnderSiege && camp.IsBattleOver)
            {
                battles.SelectCamp(camp);
                shell.OpenDialog(EnumDialog.BattleResult);
                return;
            }

            shell.OpenFieldMenu(field);
            return;
        }

        if (field.IsUnlocked && field.Harvest(HarvestStrength) is null && field.Seed())
        {
            shell.PlaySeed(field.Position);
        }
    }

    // Taps empty the output buffers that are full; anything moved counts as the tap's whole effect.
    private bool CollectFullOutputs(GridField field)
    {
        var moved = false;
        foreach (var storage in field.Object?.GameComponents.OfType<InternalStorage>() ?? [])
        {
            if (storage.OutputResources.IsAnyStorageFull)
            {
                moved |= storage.TransferToIsland(EnumStorageType.Output);
            }
        }

        if (moved)
        {
            shell.OnPlayerAction();
        }

        return moved;
    }
}
