/*
 * Pins what CarthographyCost returns for eleven fertilities, in steps of 0, 1, 2 and 4. None costs
 * 0, just like Potatoes and Linseed, and changing a price means changing its row here too.
 */
using Archipel.World;

namespace Archipel.Tests.World;

public sealed class EnumFertilityMethodsTests
{
    [Theory]
    [InlineData(EnumFertility.None, 0)]
    [InlineData(EnumFertility.Potatoes, 0)]
    [InlineData(EnumFertility.Linseed, 0)]
    [InlineData(EnumFertility.Wheat, 1)]
    [InlineData(EnumFertility.Tobacco, 1)]
    [InlineData(EnumFertility.Hops, 2)]
    [InlineData(EnumFertility.Cotton, 2)]
    [InlineData(EnumFertility.Silk, 4)]
    [InlineData(EnumFertility.Indigo, 4)]
    [InlineData(EnumFertility.Honey, 4)]
    [InlineData(EnumFertility.Grapes, 4)]
    public void RarerCropsCostMoreCartography(EnumFertility fertility, int cost)
    {
        Assert.Equal(cost, EnumFertilityMethods.CarthographyCost(fertility));
    }
}
