namespace Archipel.Platform;

/// <summary>The desktop has no achievements service: every report is accepted and dropped.</summary>
public sealed class NoAchievementsService : IAchievementsService
{
    public void Award(int achievement)
    {
    }

    public void TrackStat(int stat, int value)
    {
    }
}
