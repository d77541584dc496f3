namespace Archipel.Production;

/// <summary>How an overlay tile on the map is tinted; stored by number.</summary>
public enum EnumSelectionState
{
    Clear = 0,
    Muted = 1,
    Success = 2,
    Overbuild = 3,
    Warning = 4,
    StrongWarning = 5,
    Danger = 6,
    Enemy = 7,
    Secondary = 8,
}
