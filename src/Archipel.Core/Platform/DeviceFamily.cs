namespace Archipel.Platform;

/// <summary>What kind of device the game runs on, as the interface needs to know it (touch layouts, store links).</summary>
public sealed record DeviceFamily(bool IsMobile, bool IsAndroid, bool IsiOS)
{
    /// <summary>A desktop computer: mouse and keyboard, no phone system.</summary>
    public static readonly DeviceFamily Desktop = new(false, false, false);

    /// <summary>The device this process runs on.</summary>
    public static DeviceFamily Current { get; } = new(
        OperatingSystem.IsAndroid() || OperatingSystem.IsIOS(),
        OperatingSystem.IsAndroid(),
        OperatingSystem.IsIOS());
}
