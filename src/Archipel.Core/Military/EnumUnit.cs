namespace Archipel.Military;

/// <summary>
/// Unit types; the numbers are stored in save files and never change. Allied types lie below 100,
/// enemy types from 100 on, bosses from 200 on.
/// </summary>
public enum EnumUnit
{
    None = 0,
    Militia = 1,
    Recruit = 2,
    Cavalry = 3,
    Knight = 4,
    Cuirassier = 5,
    Archer = 20,
    LongbowArcher = 21,
    CrossbowArcher = 22,
    Cannoneer = 23,
    OrcRecruit = 100,
    OrcArcher = 101,
    OrcCavalry = 102,

    // Stored under this spelling in saves and translation tables.
    OrcMilita = 103,
    OrcLongbowArcher = 104,
    OrcKnight = 105,
    OrcCrossbowArcher = 106,
    OrcCuirassier = 107,
    OrcCannoneer = 108,
    OrcBoss = 200,
    OrcBoss2 = 201,
    OrcBoss3 = 202,
    OrcBoss4 = 203,
}
