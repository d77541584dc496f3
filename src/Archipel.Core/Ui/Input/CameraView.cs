using Archipel.Foundation;

namespace Archipel.Ui.Input;

/// <summary>
/// The orthographic view over the map: a world position at the centre of the screen and a
/// half-height in world units; the width follows from the screen's aspect ratio.
/// <para>
/// World y grows upward and screen y downward, so the top edge of the screen (pixel row 0) shows
/// the largest world y. Viewport fractions run from (0, 0) at the bottom-left corner to (1, 1) at
/// the top-right, like world coordinates.
/// </para>
/// </summary>
public sealed class CameraView
{
    public WorldPoint Position { get; set; }

    /// <summary>Half the height of the view in world units.</summary>
    public float HalfHeight { get; set; } = 8f;

    public int ScreenWidth { get; private set; } = 540;

    public int ScreenHeight { get; private set; } = 960;

    /// <summary>Width over height of the screen.</summary>
    public float Aspect => (float)ScreenWidth / ScreenHeight;

    /// <summary>The view's width and height in world units.</summary>
    public WorldPoint Size => new(2f * HalfHeight * Aspect, 2f * HalfHeight);

    /// <summary>Follows the window's size; a zero-sized (minimised) window keeps the last usable one.</summary>
    public void Resize(int width, int height)
    {
        if (width > 0 && height > 0)
        {
            ScreenWidth = width;
            ScreenHeight = height;
        }
    }

    /// <summary>The world point shown at a screen pixel.</summary>
    public WorldPoint ScreenToWorld(ScreenPoint screen) =>
        ViewportToWorld(new WorldPoint(screen.x / ScreenWidth, 1f - (screen.y / ScreenHeight)));

    /// <summary>The screen pixel at which a world point is shown.</summary>
    public ScreenPoint WorldToScreen(WorldPoint world)
    {
        var size = Size;
        var fx = ((world.x - Position.x) / size.x) + 0.5f;
        var fy = ((world.y - Position.y) / size.y) + 0.5f;
        return new ScreenPoint(fx * ScreenWidth, (1f - fy) * ScreenHeight);
    }

    /// <summary>The world point shown at a fraction of the screen, (0, 0) bottom-left to (1, 1) top-right.</summary>
    public WorldPoint ViewportToWorld(WorldPoint fraction)
    {
        var size = Size;
        return new WorldPoint(Position.x + ((fraction.x - 0.5f) * size.x), Position.y + ((fraction.y - 0.5f) * size.y));
    }

    /// <summary>World units per screen pixel.</summary>
    public float WorldPerPixel => 2f * HalfHeight / ScreenHeight;
}
