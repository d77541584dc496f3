/*
 * Checks that two quick sell calls on the same island pay out once. The first call pays, clears
 * the selection and removes the island, so the second returns false.
 */
using Archipel.Economy;
using Archipel.Ui;

namespace Archipel.Tests.Ui;

/// <summary>The sale from the sell dialog, as the player's taps reach it.</summary>
public sealed class IslandSaleTests : UiTest
{
    [Fact]
    public void ADoubleTapSellsOnceAndGoesBackToTheIslandList()
    {
        var island = MakeIsland(5, 5);
        Islands.AddIsland(island);
        // The value is read before the sale, and the balance must end at exactly this sum.
        var coins = island.TotalSellValue;
        Ui.AddDialog("IslandsDialog");
        Ui.AddDialog("IslandSellDialog");
        Ui.OpenDialog(EnumDialog.Islands);
        Ui.OpenIslandSellDialog(island);

        Assert.True(Ui.SellSelledIsland());
        Assert.False(Ui.SellSelledIsland());

        Assert.Equal(coins, Global.Balance(EnumResource.Coin));
        Assert.Null(Ui.SelledIsland);
        Assert.Equal(EnumDialog.Islands, Ui.OpenDialogIdentifier);
        Assert.DoesNotContain(island, Islands.Islands);
    }
}
