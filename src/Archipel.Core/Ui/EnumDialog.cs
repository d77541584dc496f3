namespace Archipel.Ui;

/// <summary>The dialogs of the shell; a dialog's panel is named after its value with the suffix "Dialog".</summary>
public enum EnumDialog
{
    None = 0,
    Population = 1,
    IslandStorage = 2,
    Construction = 3,
    Settings = 4,
    Garrison = 5,
    BattlePreparation = 6,
    BattleResult = 7,
    Islands = 8,
    IslandSell = 9,
    IslandSearch = 10,
    Shipyard = 11,
    Ships = 12,
    Ship = 13,
    Routes = 14,
    Route = 15,
    Ascension = 16,
    MissedNotifications = 17,
}
