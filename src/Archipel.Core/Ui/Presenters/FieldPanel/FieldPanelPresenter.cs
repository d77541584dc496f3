using Archipel.Military;
using Archipel.Presentation;
using Archipel.Production;
using Archipel.World;

namespace Archipel.Ui.Presenters.FieldPanel;

/// <summary>
/// The field panel under "Selection": the name and description of what is on the tapped field, the
/// eyedropper that picks its building for construction, and one section per kind of behaviour.
/// </summary>
public sealed class FieldPanelPresenter
{
    private readonly UIManager shell;
    private readonly LiveBindingManager bindings = LiveBindingManager.Require;
    private readonly ConstructionManager construction = ConstructionManager.Require;
    private readonly IReadOnlyList<IFieldPanelSection> sections;
    private readonly Action pipette;

    public FieldPanelPresenter(UIManager shell)
    {
        ArgumentNullException.ThrowIfNull(shell);
        this.shell = shell;
        pipette = Pipette;

        // In the order the panel lists them.
        sections =
        [
            new ProductionSection(shell),
            new IndicatorsSection(),
            new HouseSection(shell),
            new UpgradeSection(shell),
            new BarrackSection(shell),
            new ShipyardSection(),
            new IslandStorageSection(),
            new CampSection(shell, BattleManager.Require),
        ];
    }

    /// <summary>Publishes the panel for <paramref name="field"/> and marks the field and its building's range on the shell's overlay.</summary>
    public void Draw(GridField? field)
    {
        if (field is null)
        {
            return;
        }

        var state = field.IsUnlocked ? EnumSelectionState.Success : EnumSelectionState.Enemy;
        shell.Overlay.SetTile(field, state);
        var hidden = !field.IsRevealed || (shell.IsLandHidden && !field.IsUnlocked);
        Publish(bindings.Root.T("Selection"), field, hidden);
        if (!hidden && field.Object?.Prefab is { } building)
        {
            shell.Overlay.Draw(shell.ComputeRangeDisplay(field, building));
        }

        // The field itself stays marked over its range's own tint.
        shell.Overlay.SetTile(field, state);
    }

    // Hidden land shows as unknown ground.
    private void Publish(LiveBindingEventTreeNode node, GridField field, bool hidden)
    {
        var building = hidden ? null : field.Object?.Prefab;
        if (hidden)
        {
            node.UpdateString(Trans.Translate("Strings", "TileNone"), "Name");
            node.UpdateString(Trans.Translate("Strings", shell.IsLandHidden ? "TileNoneTutorialDescription" : "TileNoneDescription"), "Description");
        }
        else if (building is null && field.IsDeposit)
        {
            node.UpdateString(Trans.Translate("Strings", "Deposit/" + field.DepositType + "/SpotName"), "Name");
            node.UpdateString(Trans.Translate("Strings", "Deposit/" + field.DepositType + "/SpotDescription"), "Description");
        }
        else if (building is null)
        {
            node.UpdateString(Trans.Translate("Strings", "Tile" + field.VirtualTileType), "Name");
            node.UpdateString(Trans.Translate("Strings", "Tile" + field.VirtualTileType + "Description"), "Description");
        }
        else
        {
            node.UpdateString(building.DisplayName, "Name");
            node.UpdateString(building.Description, "Description");
            node.UpdateEvent(pipette, "OnPipette");
        }

        node.UpdateBool(building is { IsBuildable: true } && building.CanBeBuildOnCurrentIsland, "CanBePipetted");
        var entity = hidden ? null : field.Object;
        foreach (var section in sections)
        {
            section.Publish(node, entity);
        }
    }

    // Picks the selected building for construction, as an eyedropper picks a colour.
    private void Pipette()
    {
        if (shell.SelectedField?.Object?.Prefab is not { IsBuildable: true } building || !building.CanBeBuildOnCurrentIsland)
        {
            return;
        }

        shell.CloseFieldMenu();
        if (construction.QuickSelection)
        {
            construction.BeginConstruction(building);
            return;
        }

        shell.OpenConstructionDialog();
        construction.SelectBuilding(building);
    }
}
