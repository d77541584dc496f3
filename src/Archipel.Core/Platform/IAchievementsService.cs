namespace Archipel.Platform;

/// <summary>The platform's achievements and statistics service.</summary>
public interface IAchievementsService
{
    void Award(int achievement);

    void TrackStat(int stat, int value);
}
