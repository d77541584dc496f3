/*
 * Checks how a tile with several sprite variants behaves once placed on a layer: its draw depth,
 * its choice of sprite and its effect on a neighbour's edges. Each test places tiles with SetTile
 * and judges the result through GetTileData.
 */
using Archipel.Foundation;
using Archipel.Ui.Map;

namespace Archipel.Tests.Ui.Map;

public sealed class RandomTileTests : SceneTest
{
    /// <summary>
    /// The expected depths fit (x + y)(x + y + 1) / 2 + y: cell (2, 3) gives 5 * 6 / 2 + 3 = 18,
    /// and (-3, -2) gives 10 - 2 = 8.
    /// </summary>
    [Theory]
    [InlineData(0, 0, 0)]
    [InlineData(1, 0, 1)]
    [InlineData(0, 1, 2)]
    [InlineData(2, 3, 18)]
    [InlineData(-3, -2, 8)]
    public void EachCellGetsItsOwnDepthSoOverlappingVariantsSortAlike(int x, int y, int depth)
    {
        var tile = new RandomTile("Rocks", ["Rocks/1"]);
        var layer = new TileLayer("Ground");

        layer.SetTile(new GridCoordinate(x, y), tile);

        Assert.Equal(new TileData("Rocks/1", Colour.white, TileTransform.Identity with { OffsetZ = depth }), layer.GetTileData(new GridCoordinate(x, y)));
    }

    [Fact]
    public void VariantsComeFromTheSharedGeneratorAndCountAsTheirBaseForEdges()
    {
        var coast = EdgedTile.WithAllSlots("Coast");
        var rocks = new RandomTile("Rocks", ["Rocks/1", "Rocks/2", "Rocks/3"]) { BaseType = coast };
        var layer = new TileLayer("Ground");
        layer.SetTile(GridCoordinate.zero, coast);

        // Seeding with the same number before each placing makes both draws start alike, so the
        // sprites can be compared.
        Platform.Random.InitState(5);
        layer.SetTile(new GridCoordinate(0, 1), rocks);
        var first = layer.GetTileData(new GridCoordinate(0, 1))?.Sprite;
        Platform.Random.InitState(5);
        layer.SetTile(new GridCoordinate(0, 1), rocks);

        Assert.Equal(first, layer.GetTileData(new GridCoordinate(0, 1))?.Sprite);
        Assert.Contains(first, rocks.Sprites);
        // The rocks' BaseType is the coast, so they count as a matching neighbour and set one of
        // the four edge digits.
        Assert.Equal("Coast/Sprite1000_XXXX", layer.GetTileData(GridCoordinate.zero)?.Sprite);
    }
}
