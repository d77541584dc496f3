/*
 * Checks how an EdgedTile chooses its sprite from an eight-bit mask of the neighbours that are of
 * the same kind. The static side maps masks to slot names and back; an instance holds a sprite
 * name per slot and answers for the slots that are filled. A TileLayer brings the two together: it
 * works out the mask of a cell from its neighbours, asks the tile for the sprite and redraws the
 * surrounding cells when one changes. Warnings and Errors collect what was logged on the way.
 */
using Archipel.Foundation;
using Archipel.Ui.Map;

namespace Archipel.Tests.Ui.Map;

/// <summary>
/// In a slot name the four digits are the sides (bits 7 to 4) and the last four places the corners
/// (bits 3 to 0). A corner counts only if both sides next to it are set, otherwise it is an X. So
/// 0b0011_1110 has below and left set, keeps just the below-left corner, which is 0, and gives
/// Sprite0011_XXX0.
/// </summary>
public sealed class EdgedTileTests : SceneTest
{
    // Mask bits: 7 above, 6 right, 5 below, 4 left, 3 above-left, 2 above-right, 1 below-right, 0 below-left.
    [Theory]
    [InlineData(0b0000_0000, "Sprite0000_XXXX")]
    [InlineData(0b0000_1111, "Sprite0000_XXXX")]
    [InlineData(0b1000_1111, "Sprite1000_XXXX")]
    [InlineData(0b0101_0000, "Sprite0101_XXXX")]
    [InlineData(0b1010_1111, "Sprite1010_XXXX")]
    [InlineData(0b1001_1000, "Sprite1001_1XXX")]
    [InlineData(0b1001_0111, "Sprite1001_0XXX")]
    [InlineData(0b1100_0100, "Sprite1100_X1XX")]
    [InlineData(0b0110_0010, "Sprite0110_XX1X")]
    [InlineData(0b0011_1110, "Sprite0011_XXX0")]
    [InlineData(0b0111_0010, "Sprite0111_XX10")]
    [InlineData(0b1011_1001, "Sprite1011_1XX1")]
    [InlineData(0b1101_0100, "Sprite1101_01XX")]
    [InlineData(0b1110_0110, "Sprite1110_X11X")]
    [InlineData(0b1111_0000, "Sprite1111_0000")]
    [InlineData(0b1111_1010, "Sprite1111_1010")]
    [InlineData(0b1111_1111, "Sprite1111_1111")]
    public void MasksMapToTheSlotThatDrawsThem(int mask, string slot)
    {
        Assert.Equal(slot, EdgedTile.SlotFor(mask));
        Assert.Contains(slot, EdgedTile.SlotNames);
    }

    [Fact]
    public void EveryMaskHasOneOfTheAuthoredSlots()
    {
        // The count follows from the corner rule: no side gives 1 slot, one side 4, two opposite
        // sides 2, two adjacent sides 4 x 2, three sides 4 x 4 and four sides 16, together 47.
        Assert.Equal(47, EdgedTile.SlotNames.Count);
        Assert.All(Enumerable.Range(0, 256), mask => Assert.Contains(EdgedTile.SlotFor(mask), EdgedTile.SlotNames));
    }

    [Fact]
    public void ASlotsMaskLeadsBackToTheSlotAndANameThatIsNoSlotIsTheFullTile()
    {
        // The way back need not restore the same mask, since the X corners are ignored, but it
        // must lead to the same slot.
        Assert.All(EdgedTile.SlotNames, slot => Assert.Equal(slot, EdgedTile.SlotFor(EdgedTile.MaskOf(slot))));
        Assert.Equal(255, EdgedTile.MaskOf("Plateau"));
    }

    /// <summary>
    /// Above and below (1010) is right and left (0101) turned by a quarter. The turned sprite is
    /// used only while the slot's own one is null, and HasSprite counts it as present.
    /// </summary>
    [Theory]
    [InlineData("Sprite1010_XXXX", "Sprite1010_XXXX", 0f)]
    [InlineData(null, "Sprite0101_XXXX", -90f)]
    public void UpAndDownUsesItsOwnSlotOrTheTurnedSideways(string? own, string expected, float rotation)
    {
        var tile = new EdgedTile("Coast");
        tile["Sprite1010_XXXX"] = own;
        tile["Sprite0101_XXXX"] = "Sprite0101_XXXX";

        Assert.Equal((expected, rotation), tile.GetSprite(0b1010_0000));
        Assert.True(tile.HasSprite(0b1010_0000));
    }

    [Theory]
    [InlineData("base", "full", "base")]
    [InlineData(null, "full", "full")]
    public void AnEmptySlotFallsBackToTheBaseThenTheFullSprite(string? baseSprite, string? fullSprite, string drawn)
    {
        var tile = new EdgedTile("Coast");
        tile[EdgedTile.BaseSlot] = baseSprite;
        tile[EdgedTile.FullSlot] = fullSprite;
        var layer = new TileLayer("Ground");

        // Only the neighbour above: Sprite1000_XXXX is empty.
        layer.SetTiles([new(0, 0), new(0, 1)], [tile, tile]);

        // HasSprite speaks of the mask's own slot, so it is false here although the layer still
        // draws a fallback.
        Assert.False(tile.HasSprite(0b1000_0000));
        Assert.Equal(drawn, layer.GetTileData(new GridCoordinate(0, 0))?.Sprite);
        Assert.Empty(Warnings);
    }

    [Fact]
    public void WithoutAnyBaseSpriteTheCellIsLeftAloneWithAWarning()
    {
        var tile = new EdgedTile("Coast");
        // A filled slot that is neither base nor full does not serve as a fallback for the lone
        // cell, whose mask is 0.
        tile["Sprite1111_1110"] = "only";
        var layer = new TileLayer("Ground");

        layer.SetTile(new GridCoordinate(0, 0), tile);

        Assert.Null(layer.GetTileData(new GridCoordinate(0, 0))?.Sprite);
        Assert.Contains("Missing base sprite Sprite0000_XXXX or Sprite1111_1111 as fallback.", Warnings);
    }

    [Theory]
    [InlineData(256, "100000000")]
    [InlineData(-1, "11111111111111111111111111111111")]
    public void AMaskOutsideTheByteIsReportedAndDrawsNothing(int mask, string binary)
    {
        // With all slots filled, a null result can come only from the mask being out of range. The
        // message shows the value in binary: 256 needs a ninth bit, and -1 is 32 ones in two's
        // complement.
        var tile = EdgedTile.WithAllSlots("Coast");

        Assert.Null(tile.GetSprite(mask));
        Assert.False(tile.HasSprite(mask));
        Assert.Contains("Edged Tile give unmapped index " + binary + "!", Errors);
    }

    [Fact]
    public void AnUnknownSlotNameIsRefused()
    {
        var tile = new EdgedTile("Coast");

        // With all four sides set the corners matter, so a name with X in their place is not among
        // the slots.
        Assert.Throws<ArgumentException>(() => tile["Sprite1111_XXXX"] = "x");
    }

    [Fact]
    public void SameKindCountsItselfListedTilesOverridesAndOptionallyEmptyCells()
    {
        var coast = new EdgedTile("Coast");
        var shallows = new MapTile("Shallows");
        var reef = new OverrideTile("Reef") { BaseType = coast };
        var grass = new MapTile("Grass");
        coast.SameType.Add(shallows);
        var layer = new TileLayer("Ground");
        layer.SetTiles(
            [new(0, 1), new(1, 0), new(0, -1), new(-1, 0), new(1, 1)],
            [coast, shallows, reef, grass, new OverrideTile("Other") { BaseType = EdgedTile.WithAllSlots("Mountain") }]);

        // Above, right, below are the same kind; left (grass), the corners (empty or foreign override) are not.
        Assert.Equal(0b1110_0000, coast.NeighbourMask(layer, GridCoordinate.zero));

        // Three corners are empty and now count as bits 3, 1 and 0. Bit 2 stays clear, because the
        // cell above right holds the foreign override.
        coast.NullIsSameType = true;
        Assert.Equal(0b1110_1011, coast.NeighbourMask(layer, GridCoordinate.zero));
    }

    [Fact]
    public void ChangingACellRedrawsTheEdgesAroundIt()
    {
        var water = EdgedTile.WithAllSlots("Water");
        var layer = new TileLayer("Ground");
        var cells = new List<GridCoordinate>();
        for (var x = -1; x <= 1; x++)
        {
            for (var y = -1; y <= 1; y++)
            {
                cells.Add(new GridCoordinate(x, y));
            }
        }

        layer.SetTiles(cells, [.. cells.Select(_ => (MapTile?)water)]);
        Assert.Equal("Water/Sprite1111_1111", layer.GetTileData(GridCoordinate.zero)?.Sprite);

        layer.SetTile(new GridCoordinate(0, 1), new MapTile("Grass"));

        Assert.Equal("Water/Sprite0111_XX11", layer.GetTileData(GridCoordinate.zero)?.Sprite);
        // The corner cell has nothing above or to its right and grass to its left, so only the
        // side below, (1, 0), is still water.
        Assert.Equal("Water/Sprite0010_XXXX", layer.GetTileData(new GridCoordinate(1, 1))?.Sprite);
        Assert.Equal("Grass", layer.GetTileData(new GridCoordinate(0, 1))?.Sprite);

        layer.SetTile(new GridCoordinate(0, 1), null);
        Assert.Equal("Water/Sprite0111_XX11", layer.GetTileData(GridCoordinate.zero)?.Sprite);
        // Changing the flag is not a cell change, so RefreshCell recomputes the centre. The
        // emptied cell above it now counts as water, which completes the mask to 255.
        water.NullIsSameType = true;
        layer.SetTile(new GridCoordinate(5, 5), null);
        layer.RefreshCell(GridCoordinate.zero);
        Assert.Equal("Water/Sprite1111_1111", layer.GetTileData(GridCoordinate.zero)?.Sprite);
    }

    /// <summary>
    /// The mask set answers from the filled slots alone, without the base or full fallback:
    /// 0b1111_1110 is missing although the full sprite exists. 0b1010_1100 is included, because the
    /// turned straight can draw it.
    /// </summary>
    [Fact]
    public void TheDrawableMasksFollowTheFilledSlots()
    {
        var tile = new EdgedTile("Coast");
        tile["Sprite1111_1111"] = "full";
        tile["Sprite0101_XXXX"] = "straight";

        var set = tile.ToMaskSet();

        Assert.True(set.HasSprite(0b1111_1111));
        Assert.False(set.HasSprite(0b1111_1110));
        Assert.True(set.HasSprite(0b0101_0011));
        Assert.True(set.HasSprite(0b1010_1100));
        // Both straights ignore the corners: sixteen masks each, plus the one full mask.
        Assert.Equal(33, Enumerable.Range(0, 256).Count(set.HasSprite));
    }
}
