namespace Archipel.Persistence;

/// <summary>How fast the window draws: the platform's pace, a slow battery-friendly pace, or the screen's rate.</summary>
public enum EnumPerformanceMode
{
    None = 0,
    BatterySaver = 1,
    HighPerformanceMode = 2,
}
