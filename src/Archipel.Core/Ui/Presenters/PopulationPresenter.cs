using Archipel.Archipelago;
using Archipel.Population;
using Archipel.Presentation;
using Archipel.World;

namespace Archipel.Ui.Presenters;

/// <summary>The population dialog: the active island's tiers and mood, and the game-wide population figures.</summary>
public sealed class PopulationPresenter : IDialogPresenter
{
    private readonly IslandManager islands = IslandManager.Require;
    private readonly PopulationManager population = PopulationManager.Require;

    public EnumDialog Dialog => EnumDialog.Population;

    /// <summary>Publishes the island's population under "Population" beneath <paramref name="node"/>, with the island's mood.</summary>
    public static void PublishIsland(Island island, LiveBindingEventTreeNode node)
    {
        ArgumentNullException.ThrowIfNull(island);
        ArgumentNullException.ThrowIfNull(node);
        var tiers = node.T("Population");
        island.Population.UpdateLiveBindings(tiers);
        island.Population.SyncStatsToUI(tiers);
    }

    public void Opened()
    {
    }

    public void Publish(LiveBindingEventTreeNode root)
    {
        ArgumentNullException.ThrowIfNull(root);
        if (islands.ActiveIsland is { } island)
        {
            PublishIsland(island, root.T("Islands", "Current"));
        }

        population.UpdateLiveBindings(root);
    }
}
