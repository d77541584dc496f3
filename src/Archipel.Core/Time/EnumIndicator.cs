namespace Archipel.Time;

/// <summary>The status icons shown above an entity; a lower value wins when several are on.</summary>
public enum EnumIndicator
{
    Paused = 0,
    StorageFull = 1,
    ResourcesMissing = 2,
    BattleVictory = 3,
    BattleDefeat = 4,
    UnderSiege = 5,
    Idle = 6,
    WaitingForCropGrowth = 7,
}
