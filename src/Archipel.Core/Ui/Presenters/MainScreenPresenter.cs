using Archipel.Archipelago;
using Archipel.Economy;
using Archipel.Platform;
using Archipel.Population;
using Archipel.Presentation;
using Archipel.Production;

namespace Archipel.Ui.Presenters;

/// <summary>
/// The main screen around the map: the island's name and mood, the global storage, the material
/// bar and the developer panel's switch. Upright, an open dialog covers it and it is not published.
/// </summary>
public sealed class MainScreenPresenter
{
    private readonly UIManager shell;
    private readonly DeveloperPanelPresenter developerPanel;
    private readonly IslandManager islands = IslandManager.Require;
    private readonly GlobalResourceManager resources = GlobalResourceManager.Require;
    private readonly ConstructionManager construction = ConstructionManager.Require;
    private readonly Action openIslandStorage;

    public MainScreenPresenter(UIManager shell, DeveloperPanelPresenter developerPanel)
    {
        ArgumentNullException.ThrowIfNull(shell);
        ArgumentNullException.ThrowIfNull(developerPanel);
        this.shell = shell;
        this.developerPanel = developerPanel;
        openIslandStorage = shell.OpenDialogEvent(EnumDialog.IslandStorage);
    }

    /// <summary>Publishes what never changes while the game runs: the device and the version.</summary>
    public void PublishOnce(LiveBindingEventTreeNode root, DeviceFamily device)
    {
        ArgumentNullException.ThrowIfNull(root);
        ArgumentNullException.ThrowIfNull(device);
        root.UpdateBool(device.IsMobile, "IsMobile");
        root.UpdateBool(device.IsAndroid, "IsAndroid");
        root.UpdateBool(device.IsiOS, "IsiOS");
        root.UpdateString(AppVersion.Text(), "Version");
        root.UpdateBool(shell.IsPortrait, "UI", "IsPortrait");
    }

    /// <summary>Publishes what of the main screen shows with the shell's open dialog.</summary>
    public void Publish(LiveBindingEventTreeNode root)
    {
        ArgumentNullException.ThrowIfNull(root);
        if (shell.OpenDialogIdentifier is EnumDialog.None or EnumDialog.Islands)
        {
            PublishIsland(root);
            resources.UpdateLiveBindings(root.T("GlobalStorage"));
        }

        if (!(shell.IsDialogOpen && shell.IsPortrait))
        {
            resources.UpdateLiveBindings(root.T("GlobalStorage"));
            PublishMaterialBar(root);
            var current = root.T("Islands", "Current");
            current.UpdateInt(0, "IdleShipCount");
            current.UpdateBool(false, "IdleShipCount");
            root.UpdateBool(developerPanel.IsEnabled, "Cheats", "Enabled");
        }
    }

    /// <summary>The resources the material bar shows on the active island, lowest first.</summary>
    public IReadOnlyList<EnumResource> MaterialBarResources()
    {
        var island = islands.ActiveIsland;
        var (candidates, showEmpty) = MaterialCandidates();
        var slots = shell.UIMaterialCount ?? (shell.IsPortrait ? MaterialBar.PORTRAIT_SLOTS : MaterialBar.LANDSCAPE_SLOTS);
        return MaterialBar.Choose(candidates, resource => island?.Storage.GetResourceStorage(resource)?.Balance ?? 0, slots, showEmpty);
    }

    // The material bar under "Island"/"Current"/"Material": island storage items, each opening the storage screen.
    private void PublishMaterialBar(LiveBindingEventTreeNode root)
    {
        if (islands.ActiveIsland is not { } island)
        {
            return;
        }

        var items = new List<ResourceStorageItem>();
        foreach (var resource in MaterialBarResources())
        {
            if (island.Storage.GetResourceStorage(resource) is { } item)
            {
                items.Add(item);
            }
        }

        root.T("Island", "Current").UpdateList(items, (element, item) =>
        {
            item.UpdateLiveBindings(element);
            element.UpdateEvent(openIslandStorage, "OnClick");
        }, "Material");
    }

    // While something is to be paid for, the bar shows its price; otherwise the building materials.
    private (IEnumerable<EnumResource> Candidates, bool ShowEmpty) MaterialCandidates()
    {
        if (shell.IsPortrait)
        {
            if (construction.SelectedBuildingToBuild is { } building)
            {
                return (NonGlobal(building.Cost), true);
            }

            if (shell.SelectedField?.Object is { } entity)
            {
                if (entity.TryGetComponent<Upgrade>(out var upgrade) && upgrade.UpgradesTo is { } target)
                {
                    return (NonGlobal(target.Cost), true);
                }

                if (entity.TryGetComponent<House>(out var house) && house.UpgradesTo is { } next)
                {
                    return (NonGlobal(next.Cost), true);
                }
            }
        }

        return (MaterialBar.DefaultCandidates, false);
    }

    private static IEnumerable<EnumResource> NonGlobal(IEnumerable<ResourceItem> cost) =>
        cost.Select(item => item.Resource).Where(resource => resource != EnumResource.None && !ResourceMethods.IsGlobal(resource));

    // The shown island under "Islands"/"Current", the slots, and the list while the island list is open.
    private void PublishIsland(LiveBindingEventTreeNode root)
    {
        if (islands.ActiveIsland is null)
        {
            return;
        }

        islands.SyncToUI(root.T("Islands"), syncIslandList: shell.OpenDialogIdentifier == EnumDialog.Islands);
    }
}
