/*
 * Runs one host through a new game and a quit, then starts a second host at the clock time where
 * the first stopped, so the fleet it finds has come through the save.
 */
using Archipel.Archipelago;
using Archipel.Economy;
using Archipel.Shipping;
using Archipel.Tests.Hosting;

namespace Archipel.Tests.Shipping;

/// <summary>The fleet through the game's life: a new game, a save, the app started again.</summary>
public sealed class FleetLifeCycleTests : HostTest
{
    [Fact]
    public void ANewGameWithTheFlagshipPerkSavesBluePearlAndTheNextStartKeepsExactlyOne()
    {
        var game = Launch();
        var small = ShipyardManager.Require.GetShipData(EnumShip.SmallMerchant);
        // An ordinary ship of the old game; the new game must clear it away.
        ShipyardManager.Require.CreateShip(small, game.ActiveIsland, "Old");
        AscensionManager.Require.OwnedPerks = (int)(EnumAscensionPerk.Flagship | EnumAscensionPerk.RefundOnDeconstruction);

        Assert.True(game.Game.StartNewGame());

        var pearl = Assert.Single(ShipManager.Require.Ships);
        Assert.Equal(("Blue Pearl", EnumShip.Flagship, game.ActiveIsland), (pearl.Name, pearl.Data.Type, pearl.Island));
        Assert.False(ShipManager.Require.DestroyShip(pearl));
        game.Quit();

        Launch(game.WallClock.UtcNow);
        // Single fails on none as well as on two, so it catches a lost flagship and a duplicate
        // alike.
        var loaded = Assert.Single(ShipManager.Require.Ships);
        Assert.Equal("Blue Pearl", loaded.Name);
        Assert.Equal(0, GlobalResourceManager.GlobalStorage.Balance(EnumResource.Coin));
    }
}
