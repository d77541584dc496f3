/*
 * Checks CameraView's conversion between screen and world points in both directions, and its
 * aspect after a resize to nothing.
 */
using Archipel.Foundation;
using Archipel.Ui.Input;

namespace Archipel.Tests.Ui.Input;

public sealed class CameraViewTests
{
    // A 540 x 960 screen over a view 9 wide and 16 high centred on (1, 2).
    [Theory]
    [InlineData(270f, 480f, 1f, 2f)]
    [InlineData(0f, 0f, -3.5f, 10f)]
    [InlineData(540f, 960f, 5.5f, -6f)]
    [InlineData(0f, 960f, -3.5f, -6f)]
    public void ScreenYGrowsDownWhileWorldYGrowsUp(float sx, float sy, float wx, float wy)
    {
        // The top left corner (0, 0) maps to x = 1 - 4.5 = -3.5 and y = 2 + 8 = 10.
        var camera = new CameraView { Position = new WorldPoint(1f, 2f), HalfHeight = 8f };

        var world = camera.ScreenToWorld(new ScreenPoint(sx, sy));
        var back = camera.WorldToScreen(world);

        Assert.Equal(wx, world.x, 4);
        Assert.Equal(wy, world.y, 4);
        Assert.Equal(sx, back.x, 3);
        Assert.Equal(sy, back.y, 3);
    }

    [Fact]
    public void AZeroSizedWindowKeepsTheLastUsableAspect()
    {
        var camera = new CameraView();
        camera.Resize(1000, 500);

        // Dividing 0 by 0 would give no usable aspect, so 1000 / 500 = 2 is kept and the 16 high
        // view stays 32 wide.
        camera.Resize(0, 0);

        Assert.Equal(2f, camera.Aspect);
        Assert.Equal(new WorldPoint(32f, 16f), camera.Size);
    }
}
