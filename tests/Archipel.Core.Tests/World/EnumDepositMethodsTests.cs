/*
 * Pins what CarthographyCost returns for eleven deposits, from 0 for None and Copper through 1, 2
 * and 4 up to 8 for Salpetre, so changing a price means changing its row here too.
 */
using Archipel.World;

namespace Archipel.Tests.World;

public sealed class EnumDepositMethodsTests
{
    [Theory]
    [InlineData(EnumDeposit.None, 0)]
    [InlineData(EnumDeposit.Copper, 0)]
    [InlineData(EnumDeposit.Clay, 1)]
    [InlineData(EnumDeposit.Coal, 1)]
    [InlineData(EnumDeposit.Halite, 2)]
    [InlineData(EnumDeposit.Iron, 2)]
    [InlineData(EnumDeposit.Gold, 2)]
    [InlineData(EnumDeposit.Marble, 4)]
    [InlineData(EnumDeposit.Gemstone, 4)]
    [InlineData(EnumDeposit.Reef, 4)]
    [InlineData(EnumDeposit.Salpetre, 8)]
    public void RarerDepositsCostMoreCartography(EnumDeposit deposit, int cost)
    {
        Assert.Equal(cost, EnumDepositMethods.CarthographyCost(deposit));
    }
}
