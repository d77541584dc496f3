/*
 * Checks how payments, bookings and live bindings are split between the global storage, which
 * holds coins, cartography and solarch points, and the storage of an island. Each test fills the
 * two storages inherited from the economy fixture, calls the manager's mostly static methods, and
 * then reads the balances back to see what was really taken. Changing the active island redirects
 * where island goods are read and paid. Tests that replace the manager or the scene do so by hand,
 * in the order destroy, create, start.
 */
using System.Text;
using System.Text.Json.Nodes;
using Archipel.Archipelago;
using Archipel.Economy;
using Archipel.Hosting;
using Archipel.Persistence;
using Archipel.Platform;
using Archipel.Platform.Headless;
using Archipel.Presentation;
using Archipel.World;

namespace Archipel.Tests.Economy;

public sealed class GlobalResourceManagerTests : EconomyTest
{
    /// <summary>
    /// The same list can touch two storages. Coin goes to the global storage even though an island
    /// is passed, while wood follows the argument, or the active island when there is none. The
    /// active island therefore ends with 1 + 2 = 3 wood and the other with 5.
    /// </summary>
    [Fact]
    public void GlobalGoodsGoToTheGlobalStorageAndIslandGoodsToTheGivenOrActiveIsland()
    {
        var other = MakeIsland(2, 2);
        Active.Storage.Transact(EnumResource.Wood, 1);

        GlobalResourceManager.Transact([new(EnumResource.Coin, 5), new(EnumResource.Wood, 5)], other);
        GlobalResourceManager.Transact([new(EnumResource.Wood, 2)]);

        Assert.Equal([EnumResource.Coin, EnumResource.Cartography, EnumResource.SolarchPoint], Global.ResourceList.Select(i => i.Type));
        Assert.All(Global.ResourceList, item => Assert.Equal(int.MaxValue, item.Cap));
        Assert.Equal(5, Global.Balance(EnumResource.Coin));
        Assert.Equal(5, other.Storage.Balance(EnumResource.Wood));
        Assert.Equal(3, Active.Storage.Balance(EnumResource.Wood));
        // Passing an island makes no difference for a global good.
        Assert.Same(Global, GlobalResourceManager.TargetStorage(EnumResource.SolarchPoint, other));
    }

    [Fact]
    public void ChecksReadTheActiveIslandWhateverIslandIsAsking()
    {
        // The other island holds plenty of wood but is not active, so only the 4 on the active
        // island count and 10 - 4 = 6 are missing.
        var other = MakeIsland(2, 2);
        other.Storage.Transact(EnumResource.Wood, 50);
        Active.Storage.Transact(EnumResource.Wood, 4);

        Assert.False(GlobalResourceManager.CanPay(EnumResource.Wood, 10));
        Assert.Equal(6, GlobalResourceManager.MissingAmountToPay(EnumResource.Wood, 10));
        Assert.False(GlobalResourceManager.TryPay(EnumResource.Wood, 10));

        Islands.ActiveIsland = other;
        Assert.True(GlobalResourceManager.TryPay(EnumResource.Wood, 10));
        Assert.Equal(40, other.Storage.Balance(EnumResource.Wood));
        // Still 4, which also shows that the refused payment above took nothing.
        Assert.Equal(4, Active.Storage.Balance(EnumResource.Wood));
    }

    [Fact]
    public void ACostThatCannotBePaidPublishesWhatIsMissing()
    {
        Global.Transact(EnumResource.Coin, 40);
        var node = LiveBindingManager.T("Price");

        new ResourceItem(EnumResource.Coin, 50).UpdateLiveBindings(node);

        Assert.Equal((int)EnumResource.Coin, node.T("Type").LastIntValue);
        Assert.Equal(50, node.T("Amount").LastIntValue);
        Assert.False(node.T("CanPay").LastBoolValue);
        // The published value is balance minus price, 40 - 50 = -10, so a shortage is negative
        // here, whereas MissingAmountToPay reports a shortage as a positive number.
        Assert.Equal(-10, node.T("MissingAmount").LastIntValue);
        Assert.Equal(ResourceMethods.Icon(EnumResource.Coin), node.T("Icon").LastSpriteValue);
    }

    [Fact]
    public void PayPossibleTakesWhatThereIsAndSaysWhetherItWasEnough()
    {
        Global.Transact(EnumResource.Coin, 40);

        // Unlike TryPay, this takes a part payment: 40 of the 50 coins are gone although the
        // result is false. The out value is the amount really taken, so a caller must not read
        // false as nothing paid.
        Assert.False(GlobalResourceManager.PayPossible(EnumResource.Coin, 50, out var short_));
        Assert.Equal(40, short_);
        Assert.Equal(0, Global.Balance(EnumResource.Coin));

        Active.Storage.Transact(EnumResource.Stone, 9);
        Assert.True(GlobalResourceManager.PayPossible(EnumResource.Stone, 9, out var full));
        Assert.Equal(9, full);
    }

    /// <summary>
    /// Each row holds the list, how many times it can be paid, and whether it can be paid once.
    /// Coins allow 250 / 100 = 2 and wood 10 / 3 = 3, so the first row gives the smaller, 2. Lines
    /// of one resource are added up first: 3 + 3 wood fits once into 10, while 6 + 6 does not fit
    /// although each line alone would. The last two rows show that a zero amount or an empty list
    /// gives 0 times and yet counts as payable, so 0 times does not mean too expensive.
    /// </summary>
    public static TheoryData<ResourceItem[], int, bool> Lists => new()
    {
        // With 250 coins and 10 wood on the active island.
        { [new(EnumResource.Coin, 100), new(EnumResource.Wood, 3)], 2, true },
        { [new(EnumResource.Wood, 3), new(EnumResource.Wood, 3)], 1, true },
        { [new(EnumResource.Wood, 6), new(EnumResource.Wood, 6)], 0, false },
        { [new(EnumResource.Coin, 200), new(EnumResource.Coin, 100)], 0, false },
        { [new(EnumResource.Coin, 100), new(EnumResource.Wood, 0)], 0, true },
        { [], 0, true },
    };

    [Theory]
    [MemberData(nameof(Lists))]
    public void ListsCountEveryLineOfAResourceTogether(ResourceItem[] list, int times, bool canPay)
    {
        Global.Transact(EnumResource.Coin, 250);
        Active.Storage.Transact(EnumResource.Wood, 10);

        // The two questions come before TryPay because that call changes the balances they read.
        Assert.Equal(times, GlobalResourceManager.CanPayTimes(list));
        Assert.Equal(canPay, GlobalResourceManager.CanPay(list));
        Assert.Equal(canPay, GlobalResourceManager.TryPay(list));
        // A refused list is compared with an empty one, so both balances must be untouched. No
        // line may be paid when the list as a whole is not.
        var paid = canPay ? list : [];
        Assert.Equal(250 - paid.Where(l => l.Resource == EnumResource.Coin).Sum(l => l.Amount), Global.Balance(EnumResource.Coin));
        Assert.Equal(10 - paid.Where(l => l.Resource == EnumResource.Wood).Sum(l => l.Amount), Active.Storage.Balance(EnumResource.Wood));
    }

    [Fact]
    public void WithoutAnActiveIslandIslandGoodsCannotBePaidAndNothingFails()
    {
        Islands.ActiveIsland = null;
        Global.Transact(EnumResource.Coin, 100);
        // The coin line alone could be paid, so the refusals below come from the wood line, which
        // has no storage to draw on.
        ResourceItem[] cost = [new(EnumResource.Coin, 10), new(EnumResource.Wood, 1)];

        Assert.Null(GlobalResourceManager.TargetStorage(EnumResource.Wood));
        Assert.False(GlobalResourceManager.CanPay(EnumResource.Wood, 1));
        Assert.False(GlobalResourceManager.CanPay(cost));
        Assert.False(GlobalResourceManager.TryPay(cost));
        Assert.Equal(0, GlobalResourceManager.CanPayTimes(cost));
        Assert.Equal(1, GlobalResourceManager.MissingAmountToPay(EnumResource.Wood, 1));
        Assert.False(GlobalResourceManager.PayPossible(EnumResource.Wood, 1, out var paid));
        Assert.Equal(0, paid);
        // The wood has nowhere to go and leaves only a warning, but the coin line after it is
        // still booked. The result of 100 + 5 = 105 also proves that the refused TryPay kept its
        // hands off the coins.
        GlobalResourceManager.Transact([new(EnumResource.Wood, 5), new(EnumResource.Coin, 5)]);

        Assert.Equal(105, Global.Balance(EnumResource.Coin));
        Assert.Contains(Warnings, w => w.Contains("Wood", StringComparison.Ordinal));
        Assert.Empty(Errors);
    }

    [Fact]
    public void CheatFillsAndResetEmptiesTheGlobalStorage()
    {
        // Starting one resource at 7 shows that the cheat adds 100000 to each balance and does not
        // set it, giving 100007 for cartography.
        Global.Transact(EnumResource.Cartography, 7);

        Resources.CheatResources();
        Assert.All(Global.ResourceList, item => Assert.Equal(item.Type == EnumResource.Cartography ? 100007 : 100000, item.Balance));

        Resources.Reset();
        Assert.All(Global.ResourceList, item => Assert.Equal(0, item.Balance));
        Assert.Contains("Cheat Storage activated!", LogLines.Messages(LogLevel.Information));
        Assert.Contains("Reset Storage activated!", LogLines.Messages(LogLevel.Information));
    }

    [Fact]
    public void TheGlobalStorageOutlivesItsManager()
    {
        Global.Transact(EnumResource.Coin, 30);
        // The reference is taken before the manager is destroyed, so the check below compares the
        // same object and not just equal balances. The count of 3 shows that a second manager does
        // not add the resource lines again.
        var storage = Global;

        Resources.Destroy();
        _ = new GlobalResourceManager();

        Assert.Same(storage, Global);
        Assert.Equal(3, Global.Count);
        Assert.Equal(30, Global.Balance(EnumResource.Coin));
    }

    [Fact]
    public void TheRatesPreferenceIsReadStoredAndPublished()
    {
        // The preference must be stored before the new manager is created and the scene started.
        // The fixture's manager already exists at this point, hence the destroy.
        Preferences.SetInt(GlobalResourceManager.PREFERENCE_SHOW_BALANCE_HISTORY_RATES, 1);
        Resources.Destroy();
        var manager = new GlobalResourceManager();
        Scene.Start();
        Assert.True(manager.ShowBalanceHistoryRates);
        Assert.True(LiveBindingManager.T("UI", "ShowBalanceHistoryRates").LastBoolValue);

        LiveBindingManager.T("Settings", "OnToggleShowBalanceHistoryRates").FireLiveBindingEvent();

        Assert.False(manager.ShowBalanceHistoryRates);
        // The default of -1 tells a stored 0 from a key that was never written.
        Assert.Equal(0, Preferences.GetInt(GlobalResourceManager.PREFERENCE_SHOW_BALANCE_HISTORY_RATES, -1));
        Assert.False(LiveBindingManager.T("UI", "ShowBalanceHistoryRates").LastBoolValue);
        manager.ToggleShowBalanceHistoryRates();
        Assert.Equal(1, Preferences.GetInt(GlobalResourceManager.PREFERENCE_SHOW_BALANCE_HISTORY_RATES, -1));
    }

    [Fact]
    public void TheGlobalStoragePublishesUnderTheResourceNames()
    {
        Global.Transact(EnumResource.SolarchPoint, 12);

        // The node is addressed by the enum member's name, then Balance, so renaming a resource
        // changes the path that bound views must use.
        Resources.UpdateLiveBindings(LiveBindingManager.T("GlobalStorage"));

        Assert.Equal(12, LiveBindingManager.T("GlobalStorage").T("SolarchPoint", "Balance").LastIntValue);
    }

    [Fact]
    public void TheRecordRestoresTheBalancesInAFreshScene()
    {
        Global.Transact(EnumResource.Coin, 1234);
        Global.Transact(EnumResource.Cartography, 5);
        var first = Encoding.UTF8.GetString(JsonExtensions.SerializeToUtf8(Resources, indented: false));

        string second;
        // The inner scene gives the load a storage of its own with empty balances. Disposing it
        // brings the outer scene's storage back, which the last assertion relies on when it finds
        // 1234 coins again.
        using (new Scene(HeadlessPlatform.Create(log: new MemoryLog())))
        {
            GameComposition.Compose(ScenePart.Bindings | ScenePart.Resources, FixtureDevices);
            var loaded = GlobalResourceManager.Require;
            loaded.LoadFromJson(JsonNode.Parse(first)!.AsObject());
            Assert.Equal(1234, GlobalResourceManager.GlobalStorage.Balance(EnumResource.Coin));
            Assert.Equal(int.MaxValue, GlobalResourceManager.GlobalStorage.Cap(EnumResource.Coin));
            second = Encoding.UTF8.GetString(JsonExtensions.SerializeToUtf8(loaded, indented: false));
        }

        Assert.Equal(first, second);
        // A record without the storage is refused with an exception, and the balances held before
        // the attempt stay as they were.
        Assert.Throws<SaveFileException>(() => Resources.LoadFromJson(new JsonObject()));
        Assert.Equal(1234, Global.Balance(EnumResource.Coin));
    }

    [Fact]
    public void ABuildingPublishesThePriceOfSeveralPlacementsAndWhatOfItIsMissing()
    {
        var hut = new GameEntityData
        {
            Identifier = "Hut",
            Cost = [new(EnumResource.Coin, 50), new(EnumResource.Wood, 3), new(EnumResource.Wood, 2)],
        };
        Global.Transact(EnumResource.Coin, 120);
        Active.Storage.Transact(EnumResource.Wood, 8);
        var node = LiveBindingManager.T("Selection");

        // Two placements double each cost line separately: 50, 3 and 2 become 100, 6 and 4. The
        // two wood lines are not merged for display.
        hut.UpdateLiveBindings(2, node);

        Assert.True(node.T("HasCost").LastBoolValue);
        Assert.Equal([100, 6, 4], Visible(node.T("Cost")).Select(n => n.T("Amount").LastIntValue!.Value));
        // 6 wood of 8 can be paid; the second wood line is the one that overdraws.
        var missing = Visible(node.T("MissingCost")).ToList();
        Assert.Equal([(int)EnumResource.Wood], missing.Select(n => n.T("Type").LastIntValue!.Value));
        // The entry shows the full 4 of the line that fails, not the 2 wood that are really short
        // (8 - 6 = 2 left for a line of 4).
        Assert.Equal([4], missing.Select(n => n.T("Amount").LastIntValue!.Value));
    }

    /// <summary>
    /// A list entry counts as shown when its own node last published true. The value is nullable,
    /// so a node that never published is left out along with those set to false.
    /// </summary>
    private static IEnumerable<LiveBindingEventTreeNode> Visible(LiveBindingEventTreeNode list) =>
        list.Children.Where(n => n.LastBoolValue == true);
}
