/*
 * Checks the garrison registry: target priorities, the limits and payment of recruiting, unlocking
 * by building, the published recruit dialog, and the reset and cheat commands. Coins come from the
 * global storage, while bows and the recruited units belong to the active island, so a recruiting
 * test fills both before it picks a unit. Picking a unit puts the request back to "all", which is
 * why a wanted number is set after the selection. The dialog tests call UpdateLiveBindings and
 * read the values it left on the binding nodes.
 */
using Archipel.Economy;
using Archipel.Foundation;
using Archipel.Hosting;
using Archipel.Military;
using Archipel.Platform;
using Archipel.Presentation;
using Archipel.World;

namespace Archipel.Tests.Military;

public sealed class GarrisonManagerTests : MilitaryTest
{
    private readonly LiveBindingManager bindings;

    public GarrisonManagerTests()
        : base(ScenePart.Bindings)
    {
        bindings = LiveBindingManager.Require;
        Global.Transact(EnumResource.Coin, 0);
    }

    /// <summary>
    /// Militia and OrcRecruit are both 0 because allied and enemy types are numbered apart.
    /// Cannoneer is the last of nine allied types, hence 8.
    /// </summary>
    [Theory]
    [InlineData(EnumUnit.Militia, 0)]
    [InlineData(EnumUnit.Archer, 1)]
    [InlineData(EnumUnit.Cannoneer, 8)]
    [InlineData(EnumUnit.OrcRecruit, 0)]
    [InlineData(EnumUnit.OrcBoss, 1)]
    public void EachSideCountsItsPrioritiesFromZeroInItsOwnOrder(EnumUnit type, int priority)
    {
        Assert.Equal(priority, Garrison.TargetPriority(type));
        Assert.Equal(type, Garrison.GetUnitData(type).Type);
    }

    [Fact]
    public void ATypeDefinedTwiceOrNotAtAllIsAnAuthoringError()
    {
        // The base class defines no OrcBoss4, so the lookup throws instead of returning an empty
        // definition.
        Assert.Throws<KeyNotFoundException>(() => Garrison.GetUnitData(EnumUnit.OrcBoss4));

        Garrison.EnemyUnits = [Unit(EnumUnit.OrcRecruit), Unit(EnumUnit.OrcRecruit)];

        // Assigning the list does not report the duplicate here; the explicit check does, and its
        // message must name the type.
        var error = Assert.Throws<InvalidOperationException>(Garrison.CheckUnitMapping);
        Assert.Contains("OrcRecruit", error.Message, StringComparison.Ordinal);
    }

    [Theory]
    // coins, bows, archers already there (cap 200), request -> recruited
    [InlineData(140, 20, 188, 100000, 7)] // seven affordable, twelve would fit
    [InlineData(1000, 100, 195, 20, 5)] // more requested than fits: only what fits, and only that is paid
    [InlineData(1000, 3, 0, 10, 3)] // more requested than affordable: what can be paid for
    [InlineData(19, 20, 0, 5, 0)]
    [InlineData(1000, 20, 0, 0, 0)]
    [InlineData(1000, 20, 200, 5, 0)]
    public void RecruitingPaysForExactlyTheUnitsThatArriveAndNeverPassesTheCap(int coins, int bows, int present, int request, int recruited)
    {
        Global.Transact(EnumResource.Coin, coins);
        Active.Storage.Transact(EnumResource.Bow, bows);
        Active.Units.Transact(EnumUnit.Archer, present);
        // The selection comes first, since it resets the requested number.
        Garrison.SelectedUnit = EnumUnit.Archer;
        Garrison.UnitsToRecruit = request;

        // The smallest of four numbers wins. In the first case 140 coins buy 7 at 20 each, 20 bows
        // would do for 20, the cap leaves room for 12 and the request is far higher, so 7 arrive.
        Assert.Equal(recruited, Garrison.Recruit());

        Assert.Equal(present + recruited, Active.Units.UnitCount(EnumUnit.Archer));
        Assert.Equal(coins - (20 * recruited), Global.Balance(EnumResource.Coin));
        Assert.Equal(bows - recruited, Active.Storage.Balance(EnumResource.Bow));
    }

    [Theory]
    // coins -> recruited, coins left; the price is 10 + 15 coins on two lines
    [InlineData(100, 4, 0)]
    [InlineData(60, 2, 10)]
    [InlineData(24, 0, 24)]
    public void APriceNamingACoinTwicePaysTheSumOfBothLines(int coins, int recruited, int left)
    {
        // One unit costs 25: 100 coins buy four, 60 buy two and leave 10, and 24 buy none. Judged
        // line by line, 60 coins would seem enough for four at 15 each.
        Garrison.RawUnits = [Unit(EnumUnit.Militia, (EnumResource.Coin, 10), (EnumResource.Coin, 15))];
        Global.Transact(EnumResource.Coin, coins);
        Garrison.SelectedUnit = EnumUnit.Militia;

        // No number was requested, so as many are recruited as can be paid for.
        Assert.Equal(recruited, Garrison.Recruit());

        Assert.Equal(left, Global.Balance(EnumResource.Coin));
        Assert.Equal(recruited, Active.Units.UnitCount(EnumUnit.Militia));
    }

    [Fact]
    public void ALockedTypeIsRecruitedOnceItsBuildingStandsOnAnyIsland()
    {
        var barracks = Define("Barracks");
        Garrison.RawUnits = [new UnitData { Type = EnumUnit.Recruit, UnlockBuilding = barracks, Cost = [new ResourceItem(EnumResource.Coin, 10)] }];
        Global.Transact(EnumResource.Coin, 100);
        Garrison.SelectedUnit = EnumUnit.Recruit;

        // While the building stands nowhere the limit is zero, and a recruit call takes no coins.
        Assert.Equal(0, Garrison.RecruitLimit());
        Assert.Equal(0, Garrison.Recruit());
        Assert.Equal(100, Global.Balance(EnumResource.Coin));

        var other = MakeIsland(3, 3);
        Islands.Islands.Add(other);
        // The building goes up on an island that is not the active one. It unlocks the type all
        // the same, but the recruits join the active island.
        other.InstantiateToGrid(barracks, new GridCoordinate(1, 1));
        Garrison.SelectedUnit = EnumUnit.Recruit;

        // 100 coins at 10 each.
        Assert.Equal(10, Garrison.Recruit());
        Assert.Equal(10, Active.Units.UnitCount(EnumUnit.Recruit));
        Assert.Equal(0, other.Units.UnitCount(EnumUnit.Recruit));
    }

    [Fact]
    public void TheDialogStartsAtTheLimitAndPricesTheRequestedNumber()
    {
        Global.Transact(EnumResource.Coin, 140);
        Active.Storage.Transact(EnumResource.Bow, 5);
        var node = LiveBindingManager.T("Garrison");

        // Set before the selection on purpose: picking the archer must discard this 2.
        Garrison.UnitsToRecruit = 2;
        Garrison.SelectedUnit = EnumUnit.Archer;
        Assert.Equal(GarrisonManager.RECRUIT_REQUEST_ALL, Garrison.UnitsToRecruit);
        Garrison.UpdateLiveBindings(node);

        var recruit = node.T("Recruit");
        // The update replaces "all" with the real limit: 140 coins would pay for 7 archers, but 5
        // bows allow only 5. The price shown is then 5 x 20 coins and 5 bows.
        Assert.Equal(5, Garrison.UnitsToRecruit);
        Assert.Equal(5, recruit.T("Limit").LastIntValue);
        Assert.Equal("5/5", recruit.T("LimitText").LastStringValue);
        Assert.Equal([100, 5], AmountsOf(recruit.T("Cost")));
        Assert.Empty(AmountsOf(recruit.T("MissingCost")));

        // A fractional request is cut down, so 2.5 means two archers at 40 coins and 2 bows.
        Garrison.SetUnitsToRecruit(2.5f);
        Garrison.UpdateLiveBindings(node);
        Assert.Equal("2/5", recruit.T("LimitText").LastStringValue);
        Assert.Equal([40, 2], AmountsOf(recruit.T("Cost")));
    }

    [Fact]
    public void NothingAffordablePricesOneUnitAndShowsWhatIsMissing()
    {
        // Enough coins for one archer at 20, but there is no bow, so the limit is zero.
        Global.Transact(EnumResource.Coin, 30);
        var node = LiveBindingManager.T("Garrison");
        Garrison.SelectedUnit = EnumUnit.Archer;

        Garrison.UpdateLiveBindings(node);

        var recruit = node.T("Recruit");
        Assert.Equal(0, recruit.T("UnitsToRecruit").LastIntValue);
        Assert.False(recruit.T("CanPay").LastBoolValue);
        // With nothing to recruit the dialog prices a single unit, as a price for zero would tell
        // the player nothing. Only the bow is listed as missing, because 30 coins cover the 20.
        Assert.Equal([20, 1], AmountsOf(recruit.T("Cost")));
        Assert.Equal([1], AmountsOf(recruit.T("MissingCost")));
    }

    [Fact]
    public void TheUnitListMarksTheSelectionShowsBusyUnitsAndSelectsOnClick()
    {
        Active.Units.Transact(EnumUnit.Militia, 9);
        Active.Units.LockUnits(EnumUnit.Militia, 4);
        var node = LiveBindingManager.T("Garrison");

        Garrison.UpdateLiveBindings(node);

        var militia = node.T("Units").T("0");
        // Nine units with four locked read as five idle plus four busy.
        Assert.Equal("5 (+4)", militia.T("Text").LastStringValue);
        Assert.True(militia.T("IsSelected").LastBoolValue);
        Assert.False(node.T("Units").T("1").T("IsSelected").LastBoolValue);

        // Child 1 is the archer, the second allied type, and a click on it works like setting
        // SelectedUnit.
        node.T("Units").T("1").FireLiveBindingEvent("OnClick");
        Assert.Equal(EnumUnit.Archer, Garrison.SelectedUnit);
    }

    [Fact]
    public void ResetEmptiesTheActiveGarrisonBusyUnitsIncludedAndTheCheatFillsItToTheCaps()
    {
        // Raises the knights' cap from 200 to 250, so the cheat below must fill up to each type's
        // current cap and not to a common default.
        Active.Units.ChangeCap(EnumUnit.Knight, 50);
        Active.Units.Transact(EnumUnit.Knight, 30);
        Active.Units.LockUnits(EnumUnit.Knight, 10);

        Garrison.Reset();

        // Busy is cleared along with the count; a plain loss would leave the ten locked knights
        // counted as busy.
        Assert.All(Active.Units.UnitList, item => Assert.Equal((0, 0), (item.Count, item.Busy)));
        Assert.Contains("Reset Garrison activated!", LogLines.Messages(LogLevel.Information));

        Garrison.Cheat();

        Assert.All(Active.Units.UnitList, item => Assert.Equal(item.Cap, item.Count));
        Assert.Equal(250, Active.Units.UnitCount(EnumUnit.Knight));
    }

    private static List<int> AmountsOf(LiveBindingEventTreeNode list) =>
        [.. list.Children.Where(item => item.LastBoolValue == true).Select(item => item.T("Amount").LastIntValue ?? -1)];
}
