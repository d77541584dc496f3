namespace Archipel.Persistence;

/// <summary>The loading steps the loading screen names; the values are stable.</summary>
public enum EnumLoadingState
{
    None = 0,
    LoadJSON = 1,
    Backup = 2,
    AscensionManager = 3,
    GameTimeManager = 4,
    IslandManager = 5,
    RouteManager = 6,
    ShipManager = 7,
    ResourceManager = 8,
    PopulationManager = 9,
    NotificationManager = 10,
    TutorialManager = 11,
    StatisticsManager = 12,
}
