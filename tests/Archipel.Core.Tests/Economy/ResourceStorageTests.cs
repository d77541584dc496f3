/*
 * Tests a storage holding several resources, each with a balance and a cap: deposits, payments,
 * cap changes, fill states, saving and display. Most tests build a storage through Watched, which
 * logs both change events into one list so their number and order can be compared. Two rules run
 * through the tests: an operation reports what it really applied, and a request without effect
 * raises no event. Loading works on a storage whose resources are already set up, so tests that
 * load call InitResource first.
 */
using System.Text;
using System.Text.Json.Nodes;
using Archipel.Economy;
using Archipel.Persistence;
using Archipel.Presentation;

namespace Archipel.Tests.Economy;

public sealed class ResourceStorageTests : SceneTest
{
    private static readonly ResourceItem[] NoItems = [];

    /// <summary>
    /// xUnit creates a new instance of the class for each test case, so the log starts empty.
    /// </summary>
    private readonly List<string> raised = [];

    /// <summary>
    /// The balance ends between zero and the cap, and the return value is the applied change. The
    /// rows at the integer limits guard the arithmetic: int.MaxValue - 1 plus int.MaxValue must
    /// stop at the cap and return 1, and 10 plus int.MinValue must stop at zero and return -10,
    /// without overflowing.
    /// </summary>
    [Theory]
    [InlineData(95, 100, 10, 100)]
    [InlineData(3, 100, -5, 0)]
    [InlineData(100, 100, 5, 100)]
    [InlineData(50, 100, 0, 50)]
    [InlineData(0, 100, -5, 0)]
    [InlineData(int.MaxValue - 1, int.MaxValue, int.MaxValue, int.MaxValue)]
    [InlineData(10, int.MaxValue, int.MinValue, 0)]
    public void TransactClampsIntoTheCapAndRaisesOnlyForAnEffectiveChange(int balance, int cap, int amount, int expected)
    {
        var storage = Watched(new ResourceStorage(), (EnumResource.Wood, cap, balance));

        var applied = storage.Transact(EnumResource.Wood, amount);

        Assert.Equal(expected, storage.Balance(EnumResource.Wood));
        Assert.Equal(expected - balance, applied);
        // One effective change raises the general event first and then the one naming the
        // resource.
        Assert.Equal(expected == balance ? [] : ["changed", "Wood"], raised);
    }

    [Fact]
    public void ListenersSeeTheNewBalanceAndAFailingOneDoesNotSilenceTheRest()
    {
        var storage = new ResourceStorage();
        storage.InitResource(EnumResource.Wood, 10);
        var seen = new List<int>();
        storage.OnStorageChanged += () => throw new InvalidOperationException("listener broke");
        storage.OnStorageChanged += () => seen.Add(storage.Balance(EnumResource.Wood));
        storage.OnSpecificStorageChanged += _ => seen.Add(-1);

        // A negative cost is a deposit, so the balance goes to 4 and then 6. The entries are
        // applied and announced one after the other, which is why listeners see the balance of 4
        // in between.
        Assert.True(storage.TryPay([new ResourceItem(EnumResource.Wood, -4), new ResourceItem(EnumResource.Wood, -2)]));

        Assert.Equal([4, -1, 6, -1], seen);
        Assert.Contains(Errors, e => e.Contains("listener broke", StringComparison.Ordinal));
    }

    /// <summary>
    /// The three ways to pay differ when the stock is short. TryPay refuses and changes nothing,
    /// PayPossible takes the 3 that are there and reports them, and Pay empties the stock without
    /// reporting the shortfall. PayPossible returns false once nothing could be taken.
    /// </summary>
    [Fact]
    public void PayingMoreThanThereIs()
    {
        var storage = Watched(new ResourceStorage(), (EnumResource.Wood, 100, 3));

        Assert.False(storage.TryPay(EnumResource.Wood, 5));
        Assert.Equal(3, storage.Balance(EnumResource.Wood));
        Assert.Equal(2, storage.MissingAmountToPay(EnumResource.Wood, 5));
        // Has to come before PayPossible, which does change the balance and would fill the log.
        Assert.Empty(raised);

        Assert.True(storage.PayPossible(EnumResource.Wood, 5, out var paid));
        Assert.Equal((3, 0), (paid, storage.Balance(EnumResource.Wood)));

        Assert.False(storage.PayPossible(EnumResource.Wood, 5, out paid));
        Assert.Equal(0, paid);

        storage.Transact(EnumResource.Wood, 3);
        storage.Pay(EnumResource.Wood, 5);
        Assert.Equal(0, storage.Balance(EnumResource.Wood));
    }

    /// <summary>
    /// Unlike TryPay, which treats a negative cost as a deposit, PayPossible takes nothing, reports
    /// zero and returns false.
    /// </summary>
    [Fact]
    public void PayPossibleWithANegativeAmountDepositsNothing()
    {
        var storage = Watched(new ResourceStorage(), (EnumResource.Wood, 100, 3));

        Assert.False(storage.PayPossible(EnumResource.Wood, -50, out var paid));

        Assert.Equal((0, 3), (paid, storage.Balance(EnumResource.Wood)));
        Assert.Empty(raised);
    }

    /// <summary>
    /// With 6 wood, two entries of 5 would each pass a separate check, yet together they need 10.
    /// The third row puts stone between the wood entries, so adding up neighbouring entries is not
    /// enough. An empty cost is payable.
    /// </summary>
    public static TheoryData<int, ResourceItem[], bool> DuplicateCosts => new()
    {
        { 6, [new(EnumResource.Wood, 5), new(EnumResource.Wood, 5)], false },
        { 10, [new(EnumResource.Wood, 5), new(EnumResource.Wood, 5)], true },
        { 10, [new(EnumResource.Wood, 5), new(EnumResource.Stone, 1), new(EnumResource.Wood, 6)], false },
        { 0, [], true },
    };

    [Theory]
    [MemberData(nameof(DuplicateCosts))]
    public void AResourceNamedTwiceIsCheckedAndPaidAsItsSum(int wood, ResourceItem[] cost, bool payable)
    {
        var storage = Watched(new ResourceStorage(), (EnumResource.Wood, 100, wood), (EnumResource.Stone, 100, 5));

        Assert.Equal(payable, storage.CanPay(cost));
        Assert.Equal(payable, storage.TryPay(cost));

        var paidWood = payable ? cost.Where(c => c.Resource == EnumResource.Wood).Sum(c => c.Amount) : 0;
        Assert.Equal(wood - paidWood, storage.Balance(EnumResource.Wood));
        if (!payable)
        {
            // A refused list must leave no partial payment behind: the stone in the third row is
            // affordable but stays untouched.
            Assert.Empty(raised);
        }
    }

    /// <summary>
    /// Here the entries are applied in turn, not summed as in CanPay, and each step must stay
    /// between zero and the cap. From 0, the pair -1 and 1 sums to zero but fails at its first
    /// step; from 90, the pair 5 and 6 fails at 101.
    /// </summary>
    [Theory]
    [InlineData(90, 5, 5, true)]
    [InlineData(90, 5, 6, false)]
    [InlineData(3, -3, -1, false)]
    [InlineData(0, -1, 1, false)]
    public void CanTransactFollowsTheListInOrder(int balance, int first, int second, bool expected)
    {
        var storage = Watched(new ResourceStorage(), (EnumResource.Wood, 100, balance));

        Assert.Equal(expected, storage.CanTransact([new ResourceItem(EnumResource.Wood, first), new ResourceItem(EnumResource.Wood, second)]));
    }

    /// <summary>
    /// Against 25 wood and 9 stone, the first list gives the smaller of 25 / 10 = 2 and 9 / 3 = 3.
    /// Two entries of 5 wood count as 10, giving 2 and not 5. An entry of amount zero and an empty
    /// list both give 0, so neither divides by zero nor counts as payable without limit.
    /// </summary>
    public static TheoryData<ResourceItem[], int> PayTimes => new()
    {
        { [new(EnumResource.Wood, 10), new(EnumResource.Stone, 3)], 2 },
        { [new(EnumResource.Wood, 10), new(EnumResource.Stone, 3), new(EnumResource.Stone, 0)], 0 },
        { [new(EnumResource.Wood, 5), new(EnumResource.Wood, 5)], 2 },
        { [new(EnumResource.Stone, 10)], 0 },
        { [], 0 },
    };

    [Theory]
    [MemberData(nameof(PayTimes))]
    public void CanPayTimesCountsWholeLists(ResourceItem[] cost, int times)
    {
        var storage = Watched(new ResourceStorage(), (EnumResource.Wood, 100, 25), (EnumResource.Stone, 100, 9));

        Assert.Equal(times, storage.CanPayTimes(cost));
    }

    /// <summary>
    /// None addresses the items one by one, in the order they were set up. The result lists the
    /// change per resource, and each item raises its own pair of events.
    /// </summary>
    [Fact]
    public void ACapChangeForNoneReachesEveryItemWithItsOwnEvents()
    {
        var storage = Watched(new ResourceStorage(), (EnumResource.Wood, 100, 80), (EnumResource.Stone, 10, 0));

        var applied = storage.ChangeCap(EnumResource.None, 50);

        Assert.Equal((150, 60), (storage.Cap(EnumResource.Wood), storage.Cap(EnumResource.Stone)));
        Assert.Equal([new ResourceItem(EnumResource.Wood, 50), new ResourceItem(EnumResource.Stone, 50)], applied);
        Assert.Equal(["changed", "Wood", "changed", "Stone"], raised);

        // Lowering the cap from 150 to 50 also cuts the balance of 80, since a balance may not
        // exceed its cap.
        storage.ChangeCap(EnumResource.Wood, -100);
        Assert.Equal((50, 50), (storage.Cap(EnumResource.Wood), storage.Balance(EnumResource.Wood)));
    }

    /// <summary>
    /// The cap stays between zero and int.MaxValue. Taking 500 from a cap of 100 applies -100, and
    /// adding 50 just below the limit applies 10. Reverting must use those applied amounts: taking
    /// back the requested -500 would leave a cap of 500 instead of 100.
    /// </summary>
    [Theory]
    [InlineData(100, -500, -100)]
    [InlineData(int.MaxValue - 10, 50, 10)]
    [InlineData(int.MaxValue, 1000, 0)]
    [InlineData(0, -5, 0)]
    public void ACapChangeReportsWhatItAppliedSoItCanBeTakenBackExactly(int cap, int changedBy, int expected)
    {
        var storage = Watched(new ResourceStorage(), (EnumResource.Wood, cap, 0));

        var applied = storage.ChangeCap(EnumResource.Wood, changedBy);
        Assert.Equal(expected, applied.Sum(c => c.Amount));
        Assert.True(storage.Cap(EnumResource.Wood) >= 0);
        // The balance is 0 throughout, so both events come from the cap change itself.
        Assert.Equal(expected == 0 ? 0 : 2, raised.Count);

        storage.RevertCapChange(applied);
        Assert.Equal(cap, storage.Cap(EnumResource.Wood));
    }

    [Fact]
    public void FillStatesTreatACapOfZeroAsFullAndEmpty()
    {
        var storage = new ResourceStorage();
        // With no items, the minimum is 1 and the maximum 0, so the minimum can exceed the
        // maximum. Callers have to expect this pair for an empty storage.
        Assert.Equal((1f, 0f), storage.FillStateExtent());
        Assert.False(storage.IsAnyStorageFull);

        storage.InitResource(EnumResource.Wood, 100, 50);
        storage.InitResource(EnumResource.Stone);

        // An item without room counts as full although its fill state is 0. A maximum fill of 0.5
        // therefore does not rule out a full item, and IsAnyStorageFull cannot be derived from the
        // extent.
        Assert.True(storage.IsFull(EnumResource.Stone));
        Assert.True(storage.IsAnyStorageFull);
        Assert.Equal(0f, storage.FillState(EnumResource.Stone));
        Assert.Equal((0f, 0.5f), storage.FillStateExtent());
    }

    /// <summary>
    /// The cached pair has to be dropped by whatever alters a balance or a cap. The test goes
    /// through three such ways: a deposit makes wood 80 of 100, a cap change makes stone 20 of 200,
    /// and a load sets wood to 100 of 100. A stale cache would return the earlier value.
    /// </summary>
    [Fact]
    public void TheFillStateExtentIsCachedUntilTheNextChangeOrLoad()
    {
        var storage = new ResourceStorage();
        storage.InitResource(EnumResource.Wood, 100, 50);
        storage.InitResource(EnumResource.Stone, 100, 20);
        Assert.Equal((0.2f, 0.5f), storage.FillStateExtent());
        Assert.NotNull(storage.FillstateExtentCache);

        storage.Transact(EnumResource.Wood, 30);
        Assert.Null(storage.FillstateExtentCache);
        Assert.Equal(0.8f, storage.MaxFillState);

        storage.ChangeCap(EnumResource.Stone, 100);
        Assert.Equal(0.1f, storage.MinFillState);

        storage.LoadFromJson(Parse("""{"Resources":[{"key":1,"value":{"balance":100}}]}"""));
        Assert.Equal(1f, storage.MaxFillState);
    }

    /// <summary>
    /// Changing or paying with a resource that was not set up throws, as does setting one up twice
    /// or using None. The query methods at the end answer for an unknown resource with 0, false or
    /// null, so callers can use them to check first.
    /// </summary>
    [Fact]
    public void ProgrammingErrorsFailLoudly()
    {
        var storage = new ResourceStorage();
        storage.InitResource(EnumResource.Wood);

        Assert.Throws<InvalidOperationException>(() => storage.InitResource(EnumResource.Wood));
        Assert.Throws<ArgumentException>(() => storage.InitResource(EnumResource.None));
        Assert.Throws<KeyNotFoundException>(() => storage.Transact(EnumResource.Stone, 1));
        Assert.Throws<KeyNotFoundException>(() => storage.CanPay([new ResourceItem(EnumResource.Stone, 1)]));
        Assert.Throws<ArgumentOutOfRangeException>(() => storage[1]);

        Assert.Equal(0, storage.FreeSpace(EnumResource.Stone));
        Assert.False(storage.HasResource(EnumResource.Stone));
        Assert.Null(storage.GetResourceStorage(EnumResource.Stone));
    }

    [Fact]
    public void ASavedStorageLoadsBackToTheSameRecord()
    {
        GameTimeManagerTick(0);
        var storage = IslandLikeStorage();
        storage.Transact(EnumResource.Wood, 40);
        // At five ticks per second this is minute 12, in the second history slot, so the record
        // has flows in two slots to carry through the load.
        GameTimeManagerTick(12 * 60 * 5);
        storage.Pay(EnumResource.Wood, 15);
        storage.Transact(EnumResource.Stone, 7);
        var written = Write(storage);

        var loaded = IslandLikeStorage();
        // Listens from before the load, to show that loading raises no change event.
        loaded.OnStorageChanged += () => raised.Add("changed");
        loaded.LoadFromJson(Parse(written));

        Assert.Equal(written, Write(loaded));
        Assert.Equal(25, loaded.Balance(EnumResource.Wood));
        Assert.Empty(raised);
        Assert.Empty(Warnings);
    }

    /// <summary>
    /// The storage decides which resources exist, not the record. Wood is cut from 500 to its cap
    /// of 300, the entry with key 7 is skipped without creating an item, and stone, absent from the
    /// record, keeps its 12.
    /// </summary>
    [Fact]
    public void LoadingCutsToTheCapSkipsUnknownResourcesAndKeepsItemsWithoutARecord()
    {
        var storage = new ResourceStorage();
        storage.InitResource(EnumResource.Wood, 300);
        storage.InitResource(EnumResource.Stone, 300, 12);

        storage.LoadFromJson(Parse("""{"Resources":[{"key":1,"value":{"balance":500}},{"key":7,"value":{"balance":9}}]}"""));

        Assert.Equal((300, 12), (storage.Balance(EnumResource.Wood), storage.Balance(EnumResource.Stone)));
        Assert.False(storage.HasResource(EnumResource.Coin));
    }

    /// <summary>
    /// Missing data is not replaced by defaults here: a record without Resources, or an entry
    /// without a numeric balance, stops the load.
    /// </summary>
    [Theory]
    [InlineData("{}")]
    [InlineData("""{"Resources":[{"key":1,"value":{}}]}""")]
    [InlineData("""{"Resources":[{"key":1,"value":{"balance":"many"}}]}""")]
    public void ADamagedRecordFailsTheLoad(string record)
    {
        var storage = new ResourceStorage();
        storage.InitResource(EnumResource.Wood, 300, 5);

        Assert.Throws<SaveFileException>(() => storage.LoadFromJson(Parse(record)));
    }

    /// <summary>
    /// Both updates go to the same node, so rows are reused. Row 0 first shows wood and then stone,
    /// and its click must report stone, once; a handler left over from the first update would add a
    /// second entry.
    /// </summary>
    [Fact]
    public void TheStorageScreenListsTheCategoryAndReportsClicks()
    {
        var storage = IslandLikeStorage();
        storage.Transact(EnumResource.Stone, 4);
        var node = new LiveBindingEventTreeNode(null, "");
        var clicked = new List<EnumResource>();

        storage.UpdateLiveBindings(node, EnumResourceCategory.Material, clicked.Add);
        Assert.Equal((int)EnumResource.Wood, node.T("0", "Type").LastIntValue);
        Assert.Equal((int)EnumResource.Stone, node.T("1", "Type").LastIntValue);

        // Available shows the non-empty items only; the row left over is hidden.
        storage.UpdateLiveBindings(node, EnumResourceCategory.Available, clicked.Add);
        Assert.Equal((int)EnumResource.Stone, node.T("0", "Type").LastIntValue);
        Assert.Equal("4/100", node.T("0", "FillString").LastStringValue);
        Assert.Equal(((bool?)true, (bool?)false), (node.T("0").LastBoolValue, node.T("1").LastBoolValue));

        node.T("0").FireLiveBindingEvent("OnClick");
        Assert.Equal([EnumResource.Stone], clicked);
    }

    [Fact]
    public void EveryItemIsPublishedUnderItsResourceName()
    {
        var storage = Watched(new ResourceStorage(), (EnumResource.Coin, int.MaxValue, 40));
        var node = new LiveBindingEventTreeNode(null, "");

        storage.UpdateLiveBindings(node);

        Assert.Equal(40, node.T("Coin", "Balance").LastIntValue);
        Assert.Equal("resources/Coin", node.T("Coin", "Icon").LastSpriteValue);
    }

    /// <summary>
    /// Two resources with history tracking, and neither event is logged. Loading needs this same
    /// set of resources on the receiving side.
    /// </summary>
    private static ResourceStorage IslandLikeStorage()
    {
        var storage = new ResourceStorage(trackBalance: true);
        storage.InitResource(EnumResource.Wood, 100);
        storage.InitResource(EnumResource.Stone, 100);
        return storage;
    }

    private static void GameTimeManagerTick(int tick) => Archipel.Time.GameTimeManager.CurrentTick = tick;

    private static string Write(IJsonSerializableObject record) =>
        Encoding.UTF8.GetString(JsonExtensions.SerializeToUtf8(record, indented: false));

    private static JsonObject Parse(string json) => JsonExtensions.Parse(Encoding.UTF8.GetBytes(json), "test");

    /// <summary>
    /// Subscribes after the items are set up, so the log holds nothing from the preparation.
    /// </summary>
    private ResourceStorage Watched(ResourceStorage storage, params (EnumResource Resource, int Cap, int Balance)[] items)
    {
        foreach (var (resource, cap, balance) in items)
        {
            storage.InitResource(resource, cap, balance);
        }

        storage.OnStorageChanged += () => raised.Add("changed");
        storage.OnSpecificStorageChanged += resource => raised.Add(resource.ToString());
        return storage;
    }
}
