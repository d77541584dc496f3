namespace Archipel.Platform;

/// <summary>The device's calendar clock and time zone.</summary>
public interface IWallClock
{
    /// <summary>The current instant in UTC.</summary>
    DateTime UtcNow { get; }

    /// <summary>The device's time zone, used to turn UTC instants into local clock readings.</summary>
    TimeZoneInfo LocalZone { get; }
}
