using Archipel.Archipelago;
using Archipel.Economy;
using Archipel.Military;
using Archipel.Platform;
using Archipel.Population;
using Archipel.Presentation;
using Archipel.Shipping;
using Archipel.Time;

namespace Archipel.Ui.Presenters;

/// <summary>The developer panel: shortcuts for testing builds, offered on the developer's island or by a preference.</summary>
public sealed class DeveloperPanelPresenter
{
    /// <summary>Shows the developer panel on any island; for testing builds.</summary>
    public const string PREFERENCE_DEVELOPER_PANEL = "UI.DeveloperPanel";

    /// <summary>A first island of this name shows the developer panel.</summary>
    public const string DEVELOPER_ISLAND_NAME = "Morvath";

    /// <summary>Game time the developer's time jump replays, in seconds.</summary>
    public const int CHEAT_TIME_JUMP_SECONDS = 3600;

    private readonly UIManager shell;
    private readonly IPreferences preferences;
    private readonly IslandManager islands = IslandManager.Require;
    private readonly GlobalResourceManager resources = GlobalResourceManager.Require;
    private readonly GameTimeManager clock = GameTimeManager.Require;
    private readonly PopulationManager population = PopulationManager.Require;
    private readonly GarrisonManager garrison = GarrisonManager.Require;
    private readonly ShipyardManager shipyards;

    public DeveloperPanelPresenter(UIManager shell, ShipyardManager shipyards)
    {
        ArgumentNullException.ThrowIfNull(shell);
        ArgumentNullException.ThrowIfNull(shipyards);
        this.shell = shell;
        this.shipyards = shipyards;
        preferences = shell.Scene.Platform.Preferences;
    }

    /// <summary>Whether the panel is offered: a first island named for it, or the developer preference.</summary>
    public bool IsEnabled =>
        preferences.GetInt(PREFERENCE_DEVELOPER_PANEL, 0) == 1
        || islands.Islands.FirstOrDefault()?.Name == DEVELOPER_ISLAND_NAME;

    /// <summary>Publishes the panel's buttons under <paramref name="node"/>, once.</summary>
    public void PublishButtons(LiveBindingEventTreeNode node)
    {
        ArgumentNullException.ThrowIfNull(node);
        node.UpdateEvent(() => Cheat(ResetResources), "ResetResources");
        node.UpdateEvent(() => Cheat(AddResources), "AddResources");
        node.UpdateEvent(() => Cheat(() => clock.Cheat(CHEAT_TIME_JUMP_SECONDS)), "TimeJump");
        node.UpdateEvent(() => Cheat(MakeShips), "Ships");
        node.UpdateEvent(() => Cheat(garrison.Cheat), "Garrison");
        node.UpdateEvent(() => Cheat(() => shell.OpenDialog(EnumDialog.Ascension)), "Ascension");
        node.UpdateEvent(() => Cheat(population.Cheat), "Population");
        node.UpdateEvent(() => Cheat(RevealAll), "Reveal");
    }

    // The panel's buttons work only while it is offered, whoever fires the event.
    private void Cheat(Action cheat)
    {
        if (!IsEnabled)
        {
            Log.Warning("The developer panel is not enabled.");
            return;
        }

        cheat();
    }

    private void ResetResources()
    {
        islands.ActiveIsland?.Storage.TransactAll(-int.MaxValue);
        resources.Reset();
    }

    private void AddResources()
    {
        islands.ActiveIsland?.CheatResources();
        resources.CheatResources();
    }

    // One ship of every type, the flagship included, lying at the island shown.
    private void MakeShips()
    {
        if (islands.ActiveIsland is not { } island)
        {
            return;
        }

        foreach (var data in shipyards.RawShips.Where(data => data.Type != EnumShip.None))
        {
            shipyards.CreateShip(data, island);
        }
    }

    private void RevealAll()
    {
        foreach (var sector in islands.ActiveIsland?.Sectors.Values ?? [])
        {
            sector.Reveal();
        }
    }
}
