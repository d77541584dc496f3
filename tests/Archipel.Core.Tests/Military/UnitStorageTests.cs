/*
 * Checks the store that holds an island's allied units: counts between zero and a cap, busy units
 * locked within the count, cap changes that can be taken back, and the saved record. Transact,
 * LockUnits and ChangeCap work on one item per type, and the tests compare what these calls return
 * with the state they leave behind. The last tests send a storage or a whole island through JSON
 * and load it into a fresh object.
 */
using System.Text.Json.Nodes;
using Archipel.Archipelago;
using Archipel.Hosting;
using Archipel.Military;
using Archipel.Persistence;
using Archipel.World;

namespace Archipel.Tests.Military;

public sealed class UnitStorageTests : SceneTest
{
    private readonly AscensionManager ascension;

    public UnitStorageTests()
        : base(ScenePart.Ascension) => ascension = AscensionManager.Require;

    [Theory]
    [InlineData(0, 200)]
    [InlineData((int)EnumAscensionPerk.BiggerGarrison, 400)]
    public void ANewGarrisonHoldsTheAlliedTypesInUnlockOrderAtTheDefaultCap(int perks, int cap)
    {
        // Set before the storage is created, because a storage built without a cap takes its
        // default from the owned perks.
        ascension.OwnedPerks = perks;

        var storage = new UnitStorage();

        Assert.Equal(
            [EnumUnit.Militia, EnumUnit.Archer, EnumUnit.Recruit, EnumUnit.Cavalry, EnumUnit.LongbowArcher, EnumUnit.Knight, EnumUnit.CrossbowArcher, EnumUnit.Cuirassier, EnumUnit.Cannoneer],
            storage.UnitList.Select(item => item.Type));
        Assert.All(storage.UnitList, item => Assert.Equal((cap, 0, 0), (item.Cap, item.Count, item.Busy)));
        // List and lookup must share the same items, or a change made through one would not show
        // in the other.
        Assert.All(storage.UnitList, item => Assert.Same(item, storage.Units[item.Type]));
    }

    [Theory]
    // count, amount -> count afterwards, whether the change event was raised (cap 200)
    [InlineData(199, 5, 200, true)]
    [InlineData(200, 1, 200, false)]
    [InlineData(10, -15, 0, true)]
    [InlineData(0, -1, 0, false)]
    [InlineData(10, 0, 10, false)]
    [InlineData(0, int.MaxValue, 200, true)]
    [InlineData(10, int.MinValue, 0, true)]
    public void TransactionsStayWithinZeroAndTheCapAndOnlyRealChangesAreAnnounced(int count, int amount, int after, bool raised)
    {
        var storage = new UnitStorage(200);
        storage.Transact(EnumUnit.Archer, count);
        var events = 0;
        // Subscribed after the first fill, so only the transaction under test is counted.
        storage.OnStorageChanged += () => events++;

        var applied = storage.Transact(EnumUnit.Archer, amount);

        Assert.Equal(after, storage.UnitCount(EnumUnit.Archer));
        // The return value is what was really applied: 199 plus 5 stops at 200 and returns 1, and
        // 10 minus 15 returns -10.
        Assert.Equal(after - count, applied);
        Assert.Equal(raised ? 1 : 0, events);
    }

    [Fact]
    public void ALossTakesBusyUnitsTooAndLocksNeverExceedTheCount()
    {
        var storage = new UnitStorage(200);
        storage.Transact(EnumUnit.Militia, 6);

        // Asking for ten locks six, all there are.
        storage.LockUnits(EnumUnit.Militia, 10);
        Assert.Equal(6, storage.GetUnitStorage(EnumUnit.Militia)!.Busy);
        Assert.Equal(0, storage.IdleUnits(EnumUnit.Militia));

        storage.ReleaseUnits(EnumUnit.Militia, 4);
        storage.Transact(EnumUnit.Militia, -10);

        var item = storage.GetUnitStorage(EnumUnit.Militia)!;
        // Four released leave two busy, and the loss empties the count without touching them. Busy
        // can therefore exceed the count until those units are released.
        Assert.Equal((0, 2), (item.Count, item.Busy));
        // Releasing five of two stops at zero instead of going negative.
        storage.ReleaseUnits(EnumUnit.Militia, 5);
        Assert.Equal(0, item.Busy);
    }

    /// <summary>
    /// With five units and two busy, three may leave but not four. This is stricter than Transact,
    /// which takes busy units as well.
    /// </summary>
    [Theory]
    // count, busy, amount -> allowed (cap 10)
    [InlineData(5, 0, 5, true)]
    [InlineData(5, 0, 6, false)]
    [InlineData(5, 2, -3, true)]
    [InlineData(5, 2, -4, false)]
    public void CanTransactKeepsBusyUnitsAndTheCap(int count, int busy, int amount, bool allowed)
    {
        var storage = new UnitStorage(10);
        storage.Transact(EnumUnit.Knight, count);
        storage.LockUnits(EnumUnit.Knight, busy);

        Assert.Equal(allowed, storage.CanTransact(EnumUnit.Knight, amount));
    }

    [Fact]
    public void LoweringEveryCapBelowTheCountsKeepsThemAndRefusesGainsUntilRaisedAgain()
    {
        var storage = new UnitStorage(200);
        storage.Transact(EnumUnit.Cavalry, 180);
        var events = 0;
        storage.OnStorageChanged += () => events++;

        // EnumUnit.None stands for every type here, and the returned list says what each item's
        // cap changed by.
        var lowered = storage.ChangeCap(EnumUnit.None, -50);

        // One event per item, not one for the whole call.
        Assert.Equal(storage.Count, events);
        Assert.All(storage.UnitList, item => Assert.Equal(150, item.Cap));
        Assert.Equal(180, storage.UnitCount(EnumUnit.Cavalry));
        // 180 units over a cap of 150 leave a free space of 0, not -30, and a gain of one is
        // refused without cutting the count.
        Assert.Equal(0, storage.FreeSpace(EnumUnit.Cavalry));
        Assert.Equal(0, storage.Transact(EnumUnit.Cavalry, 1));

        storage.RevertCapChange(lowered);
        Assert.Equal(1, storage.Transact(EnumUnit.Cavalry, 1));
    }

    [Fact]
    public void TakingBackACapChangeRemovesExactlyWhatWasApplied()
    {
        var storage = new UnitStorage(200);

        // The cap stops at the top of int; an undo of the requested amount would sink it far below 200.
        var raised = storage.ChangeCap(EnumUnit.None, int.MaxValue);
        Assert.All(storage.UnitList, item => Assert.Equal(int.MaxValue, item.Cap));
        // The change that is reported is the applied one, int.MaxValue - 200, so subtracting it
        // returns to exactly 200.
        Assert.All(raised, change => Assert.Equal(int.MaxValue - 200, change.Amount));

        storage.RevertCapChange(raised);

        Assert.All(storage.UnitList, item => Assert.Equal(200, item.Cap));
    }

    [Fact]
    public void TypesWithoutAnItemCountAsNothingButCannotBeChanged()
    {
        var storage = new UnitStorage(200);

        // Questions about a type without an item get null or zero, while calls that would change
        // it throw.
        Assert.Null(storage.GetUnitStorage(EnumUnit.OrcBoss));
        Assert.Equal((0, 0, 0), (storage.UnitCount(EnumUnit.OrcBoss), storage.IdleUnits(EnumUnit.OrcBoss), storage.FreeSpace(EnumUnit.OrcBoss)));
        Assert.Throws<KeyNotFoundException>(() => storage.Transact(EnumUnit.OrcBoss, 1));
        // None means every type only for a cap change; a lock needs a real one.
        Assert.Throws<KeyNotFoundException>(() => storage.LockUnits(EnumUnit.None, 1));
    }

    [Fact]
    public void TheRecordKeepsCountsAndBusyUnitsButNotTheCaps()
    {
        var storage = new UnitStorage(200);
        storage.Transact(EnumUnit.Archer, 30);
        storage.LockUnits(EnumUnit.Archer, 12);
        storage.Transact(EnumUnit.Cannoneer, 3);
        // Raises the caps to 250, so the loaded storage shows whether it kept its own 200.
        storage.ChangeCap(EnumUnit.None, 50);

        var record = Record(storage);
        Assert.DoesNotContain("Cap", record.ToJsonString(), StringComparison.Ordinal);
        var loaded = new UnitStorage(200);
        loaded.LoadFromJson(record);

        Assert.Equal(
            storage.UnitList.Select(item => (item.Type, item.Count, item.Busy)),
            loaded.UnitList.Select(item => (item.Type, item.Count, item.Busy)));
        Assert.All(loaded.UnitList, item => Assert.Equal(200, item.Cap));
    }

    [Fact]
    public void LoadingSkipsTypesTheGarrisonLacksAndKeepsItemsTheRecordLacks()
    {
        var loaded = new UnitStorage(200);
        // Knights are missing from the record below and must survive the load.
        loaded.Transact(EnumUnit.Knight, 7);

        // Key 100 is a type this storage has no item for, so its 50 units are dropped and no item
        // is added. Key 1 is Militia.
        loaded.LoadFromJson(Parse("""
            {"Units": [
              {"key": 100, "value": {"Type": 100, "Count": 50, "Busy": 0}},
              {"key": 1, "value": {"Type": 1, "Count": 4, "Busy": 1}}
            ]}
            """));

        Assert.Equal(4, loaded.UnitCount(EnumUnit.Militia));
        Assert.Equal(3, loaded.IdleUnits(EnumUnit.Militia));
        Assert.Equal(7, loaded.UnitCount(EnumUnit.Knight));
        Assert.Null(loaded.GetUnitStorage(EnumUnit.OrcRecruit));
    }

    /// <summary>
    /// In turn: no Busy, no Type, a Type that differs from its key, a negative count and a negative
    /// busy number. Each must fail the load and not be repaired silently.
    /// </summary>
    [Theory]
    [InlineData("""{"Type": 1, "Count": 4}""")]
    [InlineData("""{"Count": 4, "Busy": 0}""")]
    [InlineData("""{"Type": 20, "Count": 4, "Busy": 0}""")]
    [InlineData("""{"Type": 1, "Count": -4, "Busy": 0}""")]
    [InlineData("""{"Type": 1, "Count": 4, "Busy": -1}""")]
    public void ADamagedItemRecordFailsTheLoad(string item)
    {
        var loaded = new UnitStorage(200);

        Assert.Throws<SaveFileException>(() => loaded.LoadFromJson(Parse("""{"Units": [{"key": 1, "value": """ + item + "}]}")));
    }

    [Fact]
    public void AnIslandSavesItsGarrisonAndReadsAMissingOneAsEmpty()
    {
        var island = new Island { Name = "Home" };
        island.Units.Transact(EnumUnit.Recruit, 25);
        island.Units.LockUnits(EnumUnit.Recruit, 5);

        var record = Record(island);
        var loaded = new Island();
        loaded.LoadFromJson(record);

        // The island adds up its garrison: 25 recruits, of which 5 are locked and 20 idle.
        Assert.Equal((25, 20, 5), (loaded.UnitCount, loaded.UnitIdleCount, loaded.UnitBusyCount));

        // An empty object in place of the garrison loads as no units instead of failing.
        record["Units"] = new JsonObject();
        var fresh = new Island();
        fresh.LoadFromJson(record);
        Assert.Equal(0, fresh.UnitCount);
    }

    /// <summary>
    /// Goes through the serialized bytes, so the tests see what a save would contain, as a node
    /// tree they can edit.
    /// </summary>
    private static JsonObject Record(IJsonSerializableObject value) =>
        JsonNode.Parse(JsonExtensions.SerializeToUtf8(value, indented: false))!.AsObject();

    private static JsonObject Parse(string json) => JsonNode.Parse(json)!.AsObject();
}
