using Archipel.Platform;

namespace Archipel.Archipelago;

/// <summary>
/// The hook through which the game reports achievements and statistics. Which service answers is
/// the platform's business (the desktop has none); a failing service never interrupts play.
/// </summary>
public static class Achievements
{
    /// <summary>Reports an achievement to the current scene's achievements service.</summary>
    public static void AwardAchievement(EnumAchievement achievement)
    {
        var service = Scene.Current?.Platform.Achievements;
        if (service is null)
        {
            return;
        }

        try
        {
            service.Award((int)achievement);
        }
        catch (Exception ex)
        {
            ErrorReports.Report(ex, "Awarding achievement " + achievement);
        }
    }

    /// <summary>Reports a statistic's value to the current scene's achievements service.</summary>
    public static void TrackStat(EnumStat stat, int value = 1)
    {
        var service = Scene.Current?.Platform.Achievements;
        if (service is null)
        {
            return;
        }

        try
        {
            service.TrackStat((int)stat, value);
        }
        catch (Exception ex)
        {
            ErrorReports.Report(ex, "Tracking statistic " + stat);
        }
    }
}
