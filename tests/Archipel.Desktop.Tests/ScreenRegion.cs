namespace Archipel.Desktop.Tests;

/// <summary>A rectangle of the window in its points (540 x 960, origin top left, y down), whatever the screenshot's DPI scale.</summary>
public readonly record struct ScreenRegion(float Left, float Top, float Width, float Height)
{
    /// <summary>The whole window.</summary>
    public static readonly ScreenRegion Window = new(0f, 0f, DesktopGame.DEFAULT_WIDTH, DesktopGame.DEFAULT_HEIGHT);

    /// <summary>The share of the window from its top-left corner given by <paramref name="width"/> and <paramref name="height"/>, 0 to 1.</summary>
    public static ScreenRegion TopLeft(double width, double height) =>
        new(0f, 0f, (float)(DesktopGame.DEFAULT_WIDTH * width), (float)(DesktopGame.DEFAULT_HEIGHT * height));
}
