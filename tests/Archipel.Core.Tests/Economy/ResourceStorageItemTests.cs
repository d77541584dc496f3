/*
 * Tests one stored resource: the ring of balance history slots, the values it publishes for
 * display, and its saved form. The game clock is static, and the tests move it by minutes to
 * choose the slot a change falls into, ten minutes to a slot. A slot holds the closing balance,
 * the sum of inflows and the sum of outflows, the last as a negative number. Several expectations
 * fix the ring at 36 slots, so changing the resolution means revising them.
 */
using System.Text;
using System.Text.Json.Nodes;
using Archipel.Economy;
using Archipel.Persistence;
using Archipel.Presentation;
using Archipel.Time;

namespace Archipel.Tests.Economy;

public sealed class ResourceStorageItemTests : SceneTest
{
    private const int R = ResourceStorageItem.HISTORY_RESOLUTION;

    [Fact]
    public void ChangesInOneSlotAddUpTheirFlows()
    {
        var item = TrackedAt(minute: 0, cap: 100);
        AtMinute(5);
        item.Transact(10);
        item.Transact(5);
        item.Transact(-2);

        // 10 + 5 - 2 leaves 13, while inflow 15 and outflow -2 are kept apart instead of being
        // netted.
        Assert.Equal(new BalanceHistorySlot(13, 15, -2), item.BalanceHistory![0]);
    }

    [Fact]
    public void TheHistoryRecordsTheChangeThatHappenedNotTheRequest()
    {
        var item = TrackedAt(minute: 0, cap: 100, balance: 95);
        item.Transact(10);
        item.Transact(-500);

        // From 95 with a cap of 100, adding 10 applies 5; taking 500 then applies -100. The slot
        // records those two amounts.
        Assert.Equal(new BalanceHistorySlot(0, 5, -100), item.BalanceHistory![0]);
    }

    /// <summary>
    /// Minute 5 falls into slot 0 and minute 27 into slot 2. Slot 1 is filled in by the later
    /// change: it takes over the balance of 10 but has no flows.
    /// </summary>
    [Fact]
    public void ASkippedSlotCarriesTheBalanceAndTheNextSlotStartsFresh()
    {
        var item = TrackedAt(minute: 0, cap: 100);
        AtMinute(5);
        item.Transact(10);
        AtMinute(27);
        item.Transact(-3);

        Assert.Equal(2, item.historyIndex);
        Assert.Equal(
            [new BalanceHistorySlot(10, 10, 0), new BalanceHistorySlot(10, 0, 0), new BalanceHistorySlot(7, 0, -3)],
            item.BalanceHistory!.Take(3));
        Assert.All(item.BalanceHistory!.Skip(3), s => Assert.Equal(default, s));
    }

    /// <summary>
    /// With 36 slots, minute 340 is slot 34 and minute 380 is step 38, which wraps to slot 2. The
    /// steps between, 35, 0 and 1, must carry the balance of 20.
    /// </summary>
    [Fact]
    public void TheRingWrapsAroundItsEnd()
    {
        var item = TrackedAt(minute: 0, cap: 100);
        AtMinute(10 * (R - 2));
        item.Transact(20);
        AtMinute(10 * (R + 2));
        item.Transact(1);

        Assert.Equal(2, item.historyIndex);
        var slots = item.BalanceHistory!;
        Assert.Equal(new BalanceHistorySlot(20, 20, 0), slots[R - 2]);
        Assert.All([slots[R - 1], slots[0], slots[1]], s => Assert.Equal(new BalanceHistorySlot(20, 0, 0), s));
        Assert.Equal(new BalanceHistorySlot(21, 1, 0), slots[2]);
    }

    /// <summary>
    /// Steps 37 and 361 both land on slot 1, the slot last written before the gap. An index
    /// comparison alone would see no time passing, so the elapsed slots must be counted. The
    /// earlier flows of 30 and 10 are wiped, leaving 40 everywhere but in the current slot.
    /// </summary>
    [Theory]
    [InlineData(R)]
    [InlineData(10 * R)]
    public void AGapOfAWholeRingFlattensItToThePreviousBalance(int slotsLater)
    {
        var item = TrackedAt(minute: 0, cap: 100);
        item.Transact(30);
        AtMinute(10);
        item.Transact(10);
        AtMinute(10 * (1 + slotsLater));
        item.Transact(-5);

        var index = (1 + slotsLater) % R;
        Assert.Equal(index, item.historyIndex);
        for (var i = 0; i < R; i++)
        {
            Assert.Equal(i == index ? new BalanceHistorySlot(35, 0, -5) : new BalanceHistorySlot(40, 0, 0), item.BalanceHistory![i]);
        }
    }

    /// <summary>
    /// The last change is in slot 2 and the clock stands in slot 5, so the published series must
    /// supply slots 3 to 5 itself. Values are fractions of the cap, oldest first: thirty zeros,
    /// then 0.1, 0.2 and 0.3 four times. Incoming begins with the sum of the inflows, 10 + 10 + 10.
    /// </summary>
    [Fact]
    public void TheDisplayedHistoryRepeatsTheLastBalanceForSlotsWithoutChanges()
    {
        _ = new TranslationManager();
        var item = TrackedAt(minute: 0, cap: 100);
        item.Transact(10);
        AtMinute(10);
        item.Transact(10);
        AtMinute(20);
        item.Transact(10);
        AtMinute(50);
        var node = new LiveBindingEventTreeNode(null, "");

        item.UpdateHistoryLiveBindings(node);

        Assert.True(node.T("BalanceHistory").LastBoolValue);
        var balances = Enumerable.Range(0, R).Select(i => node.T("BalanceHistory", "Balances").T(i.ToString(System.Globalization.CultureInfo.InvariantCulture)).LastFloatValue).ToArray();
        var expected = Enumerable.Repeat<float?>(0f, 30).Concat([0.1f, 0.2f, 0.3f, 0.3f, 0.3f, 0.3f]);
        Assert.Equal(expected, balances);
        Assert.StartsWith("30 ", node.T("BalanceHistory", "Incoming").LastStringValue, StringComparison.Ordinal);
    }

    [Fact]
    public void TheChartFlowsLineUpWithTheBalancesAndTheRateCountsTheCompletedSlots()
    {
        _ = new TranslationManager();
        var item = TrackedAt(minute: 0, cap: 100);
        item.Transact(40);
        AtMinute(10);
        item.Transact(-10);
        AtMinute(20);
        item.Transact(7);
        AtMinute(30);
        var node = new LiveBindingEventTreeNode(null, "");

        item.UpdateHistoryLiveBindings(node);

        // One slot passed without a change: the running slot (minute 20) is second to last.
        float?[] Series(string name) => [.. node.T("BalanceHistory", name).Children.Take(R).Select(n => n.LastFloatValue)];
        Assert.Equal([40f, 0f, 7f, 0f], Series("IncomingSlots")[(R - 4)..]);
        Assert.Equal([0f, -10f, 0f, 0f], Series("OutgoingSlots")[(R - 4)..]);
        Assert.Equal([0.4f, 0.3f, 0.37f, 0.37f], Series("Balances")[(R - 4)..]);
        // The net flow is 40 - 10 + 7 = 37, spread over 350 minutes: 35 slots of ten minutes,
        // leaving out the one now running.
        Assert.Equal(37f / 350f, item.RatePerMinute(), 5);
        Assert.Equal(0f, new ResourceStorageItem(EnumResource.Wood).RatePerMinute());
    }

    /// <summary>
    /// A cap of zero must publish a fill of 0, not the result of dividing by zero, both for the
    /// single fill state and for the chart.
    /// </summary>
    [Fact]
    public void AnItemWithoutHistoryOrCapPublishesNoNonsense()
    {
        var plain = new ResourceStorageItem(EnumResource.Wood, cap: 0);
        var node = new LiveBindingEventTreeNode(null, "");
        plain.UpdateHistoryLiveBindings(node);
        plain.UpdateLiveBindings(node);
        Assert.False(node.T("BalanceHistory").LastBoolValue);
        Assert.Equal(0f, node.T("FillState").LastFloatValue);

        var tracked = TrackedAt(minute: 0, cap: 0);
        tracked.UpdateHistoryLiveBindings(node);
        Assert.All(node.T("BalanceHistory", "Balances").Children, n => Assert.Equal(0f, n.LastFloatValue));
    }

    /// <summary>
    /// A series of zeros is left out of the record. The starting balance of 5 is not in the slots,
    /// so nothing is written at first; after the change, slot 0 holds 6 and the rest stay 0.
    /// </summary>
    [Fact]
    public void AFlatHistoryWritesNoFlowArrays()
    {
        var item = TrackedAt(minute: 0, cap: 100, balance: 5);
        var json = Write(item);

        Assert.Contains("\"BalanceHistories\":{}", json, StringComparison.Ordinal);

        item.Transact(1);
        json = Write(item);
        Assert.Contains("\"BalanceHistory\":[6,0,", json, StringComparison.Ordinal);
        Assert.Contains("\"IncomingHistory\":[1,0,", json, StringComparison.Ordinal);
        Assert.DoesNotContain("OutgoingHistory", json, StringComparison.Ordinal);
    }

    /// <summary>
    /// The numbers are the balance, inflow and outflow expected in each slot. Arrays of 36 are
    /// accepted, either nested or directly in the record, and a missing flow array reads as zeros.
    /// A balance array of 30 or 35, or no history at all, gives a flat line at the saved balance of
    /// 50. An empty BalanceHistories object gives zeros instead, matching how a ring of zeros is
    /// written.
    /// </summary>
    public static TheoryData<string, int[]> SavedHistories => new()
    {
        { "'BalanceHistories':{'BalanceHistory':[$36x7],'IncomingHistory':[$36x2]}", [7, 2, 0] },
        { "'BalanceHistories':{'BalanceHistory':[$30x7]}", [50, 0, 0] },
        { "'BalanceHistories':{}", [0, 0, 0] },
        { "'BalanceHistory':[$36x9]", [9, 0, 0] },
        { "'BalanceHistory':[$35x9]", [50, 0, 0] },
        { "'other':1", [50, 0, 0] },
    };

    [Theory]
    [MemberData(nameof(SavedHistories))]
    public void SavedHistoriesOfTheWrongShapeBecomeFlat(string history, int[] everySlot)
    {
        AtMinute(100);
        var item = TrackedAt(minute: 100, cap: 100);

        item.LoadFromJson(Parse("{\"balance\":50,\"historyIndex\":3,\"historyTick\":0," + Expand(history).Replace('\'', '"') + "}"));

        Assert.Equal(50, item.Balance);
        Assert.All(item.BalanceHistory!, s => Assert.Equal(new BalanceHistorySlot(everySlot[0], everySlot[1], everySlot[2]), s));
    }

    /// <summary>
    /// Index 40 wraps to 40 - 36 = 4, but -5 becomes 0 and not 31. A tick later than the clock is
    /// cut to the current one, 30,000 at minute 100; the earlier tick 10 is kept.
    /// </summary>
    [Theory]
    [InlineData(-5, 999_999, 0, 30_000)]
    [InlineData(40, 10, 4, 10)]
    public void SavedPositionsAreBroughtIntoRange(int index, int tick, int expectedIndex, int expectedTick)
    {
        AtMinute(100);
        var item = TrackedAt(minute: 100, cap: 100);

        item.LoadFromJson(Parse($$"""{"balance":1,"historyIndex":{{index}},"historyTick":{{tick}}}"""));

        Assert.Equal((expectedIndex, expectedTick), (item.historyIndex, item.historyTick));
    }

    [Fact]
    public void MissingPositionsWarnAndReadAsZero()
    {
        AtMinute(100);
        var item = TrackedAt(minute: 100, cap: 100);

        item.LoadFromJson(Parse("""{"balance":1}"""));

        Assert.Equal((0, 0), (item.historyIndex, item.historyTick));
        // A count of two leaves no room for a further warning about the absent history.
        Assert.Equal(2, Warnings.Count());
    }

    /// <summary>
    /// Sets the clock before building the item, so that its history starts at the given minute.
    /// </summary>
    private static ResourceStorageItem TrackedAt(int minute, int cap, int balance = 0)
    {
        AtMinute(minute);
        return new ResourceStorageItem(EnumResource.Wood, trackBalance: true, cap: cap, balance: balance);
    }

    private static void AtMinute(int minute) => GameTimeManager.CurrentTick = minute * 60 * GameTimeManager.TICKS_PER_SECOND;

    // Records are written with ' for " to stay readable; "$36x7" stands for 36 comma-separated sevens.
    private static string Expand(string text) =>
        System.Text.RegularExpressions.Regex.Replace(text, @"\$(\d+)x(-?\d+)", m => string.Join(",", Enumerable.Repeat(m.Groups[2].Value, int.Parse(m.Groups[1].Value, System.Globalization.CultureInfo.InvariantCulture))));

    private static string Write(IJsonSerializableObject record) =>
        Encoding.UTF8.GetString(JsonExtensions.SerializeToUtf8(record, indented: false));

    private static JsonObject Parse(string json) => JsonExtensions.Parse(Encoding.UTF8.GetBytes(json), "test");
}
