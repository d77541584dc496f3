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
            new BarrackSection(shell),
            new IslandStorageSection(),
            new UpgradeSection(shell),
        ];
    }

    /// <summary>Publishes the panel for <paramref name="field"/>; hidden land shows as unknown ground.</summary>
    public void Publish(LiveBindingEventTreeNode node, GridField field, bool hidden, bool landHidden)
    {
        ArgumentNullException.ThrowIfNull(node);
        ArgumentNullException.ThrowIfNull(field);
        var building = hidden ? null : field.Object?.Prefab;
        if (hidden)
        {
            node.UpdateString(Trans.Translate("Strings", "TileNone"), "Name");
            node.UpdateString(Trans.Translate("Strings", landHidden ? "TileNoneTutorialDescription" : "TileNoneDescription"), "Description");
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
