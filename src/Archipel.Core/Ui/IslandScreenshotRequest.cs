using Archipel.Foundation;

namespace Archipel.Ui;

/// <summary>
/// A picture of the whole island to take: the window points a camera at <paramref name="Center"/>
/// with <paramref name="HalfHeight"/> world units above and below, draws the map without the
/// interface, writes the picture to <paramref name="Path"/> and then calls <paramref name="Saved"/>.
/// </summary>
public sealed record IslandScreenshotRequest(string Path, WorldPoint Center, float HalfHeight, Action<string> Saved)
{
    /// <summary>The picture's format; the window's image writer speaks PNG.</summary>
    public const string EXTENSION = ".png";
}
