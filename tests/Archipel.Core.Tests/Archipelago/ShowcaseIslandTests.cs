/*
 * Pins the settings the showcase island derives from its size, the sizes it accepts, and what
 * discovering one does to the island manager. The settings are checked without generating
 * anything; the last test generates a real island.
 */
using Archipel.Archipelago;
using Archipel.Foundation;
using Archipel.World;

namespace Archipel.Tests.Archipelago;

public sealed class ShowcaseIslandTests : GenerationTest
{
    /// <summary>
    /// The rows fit (size - 10) / 2 mountains and size / 4 extra deposits in whole numbers: 50
    /// gives 20 and 12.
    /// </summary>
    [Theory]
    [InlineData(12, 1, 3)]
    [InlineData(20, 5, 5)]
    [InlineData(50, 20, 12)]
    public void TheIslandGrowsItsMountainsAndDepositsWithItsSize(int size, int mountains, int extraDeposits)
    {
        var settings = ShowcaseIsland.Settings(size);

        Assert.Equal(new GridCoordinate(size, size), settings.MapSize);
        Assert.Equal((mountains, mountains), (settings.MountainCount, settings.MountainSize));
        Assert.Equal((8, extraDeposits, 2), (settings.DepositTypeCount, settings.DepositExtraCount, settings.FertilityTypeCount));
        Assert.Equal(Enum.GetValues<EnumDeposit>().Where(d => d != EnumDeposit.None), settings.DepositPool);
    }

    /// <summary>
    /// 10 and 52 are the even neighbours of the accepted 12 and 50; 13 lies inside the range but is
    /// odd.
    /// </summary>
    [Theory]
    [InlineData(10)]
    [InlineData(13)]
    [InlineData(52)]
    public void SizesOutsideTheRangeOrOddAreRefused(int size)
    {
        Assert.False(ShowcaseIsland.IsValidSize(size));
        Assert.Throws<ArgumentOutOfRangeException>(() => ShowcaseIsland.Settings(size));
    }

    [Fact]
    public void DiscoveringOneAddsItAndShowsIt()
    {
        var islands = new IslandManager();

        var island = ShowcaseIsland.Discover(islands, 16);

        Assert.Same(island, islands.ActiveIsland);
        Assert.Contains(island, islands.Islands);
        // Coordinates start at zero, so size 16 must reach 15 on both axes and stop there.
        Assert.Contains(island.Grid.Keys, c => c.x == 15 && c.y == 15);
        Assert.DoesNotContain(island.Grid.Keys, c => c.x >= 16 || c.y >= 16);
    }
}
