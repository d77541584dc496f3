namespace Archipel.Platform.Headless;

/// <summary>A wall clock that stands still until a test moves it.</summary>
public sealed class FakeWallClock : IWallClock
{
    public FakeWallClock(DateTime utcNow, TimeZoneInfo? zone = null)
    {
        UtcNow = DateTime.SpecifyKind(utcNow, DateTimeKind.Utc);
        LocalZone = zone ?? TimeZoneInfo.Utc;
    }

    public DateTime UtcNow { get; set; }

    public TimeZoneInfo LocalZone { get; set; }

    public void Advance(TimeSpan span) => UtcNow += span;
}
