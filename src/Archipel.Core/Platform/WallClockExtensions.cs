namespace Archipel.Platform;

public static class WallClockExtensions
{
    /// <summary>The current local clock reading, with <see cref="DateTimeKind.Local"/> kind.</summary>
    public static DateTime LocalNow(this IWallClock clock)
    {
        var local = TimeZoneInfo.ConvertTimeFromUtc(clock.UtcNow, clock.LocalZone);
        return DateTime.SpecifyKind(local, DateTimeKind.Local);
    }
}
