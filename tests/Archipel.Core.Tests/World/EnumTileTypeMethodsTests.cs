/*
 * Checks which text keys NameDescription picks for a tile type. The campsShown flag moves None
 * from the tutorial key to the ordinary one, while Mountain has its ordinary key even with the
 * flag off.
 */
using Archipel.World;

namespace Archipel.Tests.World;

public sealed class EnumTileTypeMethodsTests : SceneTest
{
    [Theory]
    [InlineData(EnumTileType.None, false, "TileNoneTutorialDescription")]
    [InlineData(EnumTileType.None, true, "TileNoneDescription")]
    [InlineData(EnumTileType.Mountain, false, "TileMountainDescription")]
    public void UnknownLandIsExplainedByTheTutorialUntilCampsWereShown(EnumTileType type, bool campsShown, string key)
    {
        var (name, description) = EnumTileTypeMethods.NameDescription(type, campsShown);

        Assert.Contains("{Tile" + type + "}", name, StringComparison.Ordinal);
        Assert.Contains("{" + key + "}", description, StringComparison.Ordinal);
    }
}
