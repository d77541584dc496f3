/*
 * Exercises the IslandManager of a small scene: how many islands it allows, what it counts, how
 * islands join, are sold, removed or given up, and how its record and its published list behave.
 * The tests join bare islands through Join and the static helpers, which mark an island as
 * undiscovered or as the starting one, then act on the manager and compare its list, events and
 * the global storage. Because islands are told apart by their place in the list, the order of
 * joining matters in many of them.
 */
using System.Text.Json.Nodes;
using Archipel.Archipelago;
using Archipel.Economy;
using Archipel.Foundation;
using Archipel.Hosting;
using Archipel.Persistence;
using Archipel.Population;
using Archipel.Presentation;
using Archipel.Tests.World;
using Archipel.Time;
using Archipel.World;

namespace Archipel.Tests.Archipelago;

/// <summary>The archipelago's list: slots, game-wide counts, islands leaving it, its order and its record.</summary>
public sealed class IslandManagerTests : WorldTest
{
    private readonly IslandManager islands;
    private readonly GameEntityData hut;

    public IslandManagerTests()
        : base(ScenePart.Bindings | ScenePart.Ascension | ScenePart.Generator | ScenePart.Islands | ScenePart.Resources | ScenePart.Population)
    {
        islands = IslandManager.Require;
        hut = Define(new GameEntityData { Identifier = "Hut", IsBuilding = true });
    }

    /// <summary>
    /// Sales are paid into this game-wide storage. The tests compare its balances without
    /// subtracting a starting amount, so it has to be empty when each test begins.
    /// </summary>
    private static ResourceStorage Global => GlobalResourceManager.GlobalStorage;

    /// <summary>
    /// Slot number n is earned at 2^n - 1 points: 3 points give 2 slots and the next comes at 7, so
    /// 6 points still give 2. At int.MaxValue, which is 2^31 - 1, all 31 slots are earned and the
    /// next threshold stays at int.MaxValue, as the true one would not fit.
    /// </summary>
    [Theory]
    [InlineData(0, 0, 1)]
    [InlineData(1, 1, 3)]
    [InlineData(3, 2, 7)]
    [InlineData(6, 2, 7)]
    [InlineData(7, 3, 15)]
    [InlineData(int.MaxValue, 31, int.MaxValue)]
    public void SolarchPointsEarnASlotAtEachDoublingWithoutOverflowing(int points, int slots, int next)
    {
        Global.Transact(EnumResource.SolarchPoint, points);

        Assert.Equal(slots, islands.IslandSlotsFromSolarchPoints());
        Assert.Equal(next, islands.NextIslandSlotsFromSolarchPoints());
        Assert.Equal(IslandManager.BASE_ISLAND_SLOTS + slots, islands.MaxIslandCount());
    }

    [Fact]
    public void PopulationPeaksEarnOneSlotPerTierAndThePerkTwoMore()
    {
        var population = PopulationManager.Require;
        Assert.Equal(2, islands.MaxIslandCount());
        Assert.Equal((EnumPopulationTier.Colonist, 150), islands.NextIslandSlotFromPopulation());

        // A peak one short earns nothing; the slots are counted tier by tier, in order.
        population.RaiseMaxPopulation(EnumPopulationTier.Colonist, 149);
        population.RaiseMaxPopulation(EnumPopulationTier.Townsman, 200);
        // Two slots to begin with and one for the townsmen make 3. The colonists' missing slot
        // does not hold back the later tier, yet it is still the one named as next.
        Assert.Equal(3, islands.MaxIslandCount());
        Assert.Equal((EnumPopulationTier.Colonist, 150), islands.NextIslandSlotFromPopulation());

        population.RaiseMaxPopulation(EnumPopulationTier.Colonist, 150);
        population.RaiseMaxPopulation(EnumPopulationTier.Merchant, 300);
        population.RaiseMaxPopulation(EnumPopulationTier.Solarch, 300);
        // Four tiers have now reached their peaks, so 2 + 4 = 6.
        Assert.Equal(6, islands.MaxIslandCount());
        Assert.Equal((EnumPopulationTier.Vantler, 0), islands.NextIslandSlotFromPopulation());

        AscensionManager.Require.OwnedPerks = (int)EnumAscensionPerk.ExtraIslands;
        Assert.Equal(8, islands.MaxIslandCount());
    }

    [Fact]
    public void TheSlotsAreFreeUntilTheListFillsThem()
    {
        Join(MakeIsland(4, 4));
        Assert.True(islands.HasFreeIslandSlot);

        // With no points, peaks or perk there are two slots, so the second island takes the last
        // one.
        Join(MakeIsland(4, 4));
        Assert.False(islands.HasFreeIslandSlot);
    }

    [Fact]
    public void BuildingCountsFollowEveryIslandAsItIsBuiltOnJoinsAndLeaves()
    {
        var first = MakeIsland(4, 4);
        // Built before the island joins, so this hut can only be counted when the island is added
        // to the list.
        first.InstantiateToGrid(hut, new GridCoordinate(0, 0));
        Join(first);
        var second = Join(MakeIsland(4, 4));
        Assert.Equal(1, islands.BuildingCounts[hut]);

        second.InstantiateToGrid(hut, new GridCoordinate(1, 1));
        second.InstantiateToGrid(hut, new GridCoordinate(2, 2));
        Field(first, 0, 0).Clear();
        // One hut, plus two on the second island, less the one cleared from the first, leaves 2.
        Assert.Equal(2, islands.BuildingCounts[hut]);

        Assert.True(islands.RemoveIsland(second));
        // The second island takes the last two huts along, and a count that reaches zero loses its
        // entry instead of staying at 0.
        Assert.False(islands.BuildingCounts.ContainsKey(hut));
    }

    [Fact]
    public void ALoadCountsTheBuildingsOfEveryIslandItReads()
    {
        var first = MakeIsland(3, 3);
        first.InstantiateToGrid(hut, new GridCoordinate(0, 0));
        Join(first);
        var second = Join(MakeIsland(3, 3));
        second.InstantiateToGrid(hut, new GridCoordinate(2, 2));
        var record = RecordOf(islands);

        // The record goes back into the manager that already counts these two huts, so a load that
        // added to the old counts would give 4.
        islands.LoadFromJson(record);

        Assert.Equal(2, islands.BuildingCounts[hut]);
    }

    [Fact]
    public void SellingPaysOnceAndTheIslandLeaves()
    {
        var home = Join(MakeIsland(4, 4));
        var sold = Join(MakeIsland(4, 4));
        // Read before the sale, as the amount to expect; a second payment would show as twice
        // this.
        var coins = sold.TotalSellValue;
        var deleted = new List<Island>();
        islands.OnPostDeleteIsland += deleted.Add;

        Assert.True(islands.SellIsland(sold));
        Assert.False(islands.SellIsland(sold));

        Assert.Equal(coins, Global.Balance(EnumResource.Coin));
        Assert.Equal([sold], deleted);
        Assert.Equal([home], islands.Islands);
    }

    [Fact]
    public void AConqueredIslandAlsoPaysItsSolarchPointsAndAnUnconqueredOneOnlyCoins()
    {
        // This island is never sold. It is there so that the last sale does not concern the only
        // island, which could not be sold.
        Join(MakeIsland(4, 4));
        var conquered = Join(MakeIsland(20, 20));
        var besieged = Join(MakeIsland(20, 20));
        var sector = new Sector(besieged, 1, Field(besieged, 1, 1));
        sector.AddField(Field(besieged, 1, 1));
        besieged.AddSector(sector);
        // The locked sector is what makes this island count as unconquered; the other one of the
        // same size is given no sector.
        sector.Lock();

        var coins = besieged.TotalSellValue;
        islands.SellIsland(besieged);
        Assert.Equal((coins, 0), (Global.Balance(EnumResource.Coin), Global.Balance(EnumResource.SolarchPoint)));

        // The global storage keeps the coins of the first sale, so the expected amount is the sum
        // of both. The solarch points come from the second sale alone.
        coins += conquered.TotalSellValue;
        islands.SellIsland(conquered);
        Assert.Equal((coins, Island.SolarchSizeValue(20)), (Global.Balance(EnumResource.Coin), Global.Balance(EnumResource.SolarchPoint)));
    }

    /// <summary>
    /// The cases are functions because theory data is made without a test instance, so the manager
    /// to join the islands to is only known once the test runs.
    /// </summary>
    public static TheoryData<string, Func<IslandManager, Island>> Unsellable => new()
    {
        { "the only island", islands => Joined(islands, MakeIsland(4, 4)) },
        { "not in the list", islands => JoinedPair(islands, new Island()) },
        { "still being discovered", islands => JoinedPair(islands, Joined(islands, Undiscovered(MakeIsland(4, 4)))) },
        { "the starting island before an island of 20 was searched", islands => JoinedPair(islands, Joined(islands, Starting(MakeIsland(4, 4)))) },
    };

    [Theory]
    [MemberData(nameof(Unsellable))]
    public void AnIslandThatCannotBeSoldPaysNothingAndStays(string situation, Func<IslandManager, Island> make)
    {
        var island = make(islands);
        // A copy of the list, as comparing the live list with itself would prove nothing.
        var listed = islands.Islands.ToList();

        Assert.False(island.IsSellable, situation);
        Assert.False(islands.SellIsland(island), situation);
        Assert.Equal(0, Global.Balance(EnumResource.Coin));
        Assert.Equal(listed, islands.Islands);
    }

    [Fact]
    public void TheStartingIslandIsSellableOnceAnIslandOfTwentyJoined()
    {
        var home = Join(Starting(MakeIsland(4, 4)));
        Join(MakeIsland(18, 18));
        // A size of 18 is not enough and 20 is, so the limit lies above 18 and no higher than 20.
        Assert.False(home.IsSellable);

        Join(MakeIsland(20, 20));
        Assert.True(home.IsSellable);
    }

    [Fact]
    public void RemovingTheShownIslandShowsTheFirstAndUnknownIslandsAreLeftAlone()
    {
        var first = Join(MakeIsland(3, 3));
        var second = Join(MakeIsland(3, 3));
        islands.SetIslandActive(second);
        var deleted = new List<Island>();
        islands.OnPostDeleteIsland += deleted.Add;

        Assert.False(islands.RemoveIsland(new Island()));
        Assert.False(islands.RemoveIsland(null));
        Assert.Empty(deleted);

        Assert.True(islands.RemoveIsland(second));
        Assert.Same(first, islands.ActiveIsland);
        // The second call finds the island gone and returns false, and the event is not raised
        // again.
        Assert.False(islands.RemoveIsland(second));
        Assert.Equal([second], deleted);
    }

    [Fact]
    public void OnlyAnIslandStillAtSeaCanBeGivenUp()
    {
        var home = Join(MakeIsland(3, 3));
        var found = Join(MakeIsland(3, 3));
        var atSea = Join(Undiscovered(MakeIsland(3, 3)));

        Assert.False(islands.AbortDiscovery(found));
        // A discovery date in the future is not enough: the island also has to be in the list.
        Assert.False(islands.AbortDiscovery(new Island { DiscoveredAt = int.MaxValue }));
        Assert.True(islands.AbortDiscovery(atSea));
        Assert.Equal([home, found], islands.Islands);
    }

    /// <summary>
    /// The first two rows show that the order of the arguments does not matter. Equal places change
    /// nothing, and -1 and 3 lie just outside a list of three.
    /// </summary>
    [Theory]
    [InlineData(0, 2, new[] { "c", "b", "a" })]
    [InlineData(2, 0, new[] { "c", "b", "a" })]
    [InlineData(1, 1, new[] { "a", "b", "c" })]
    [InlineData(-1, 1, new[] { "a", "b", "c" })]
    [InlineData(0, 3, new[] { "a", "b", "c" })]
    public void SwappingExchangesTwoPlacesAndIgnoresPlacesOutsideTheList(int index1, int index2, string[] order)
    {
        foreach (var name in new[] { "a", "b", "c" })
        {
            Join(MakeIsland(2, 2)).Name = name;
        }

        islands.SwapIslands(index1, index2);

        Assert.Equal(order, islands.Islands.Select(island => island.Name));
    }

    [Fact]
    public void SwitchingTellsWhichIslandWasLeftAndTheStorageRelayFollows()
    {
        var first = Join(MakeIsland(3, 3));
        var second = Join(MakeIsland(3, 3));
        var switches = new List<(Island Left, Island Shown)>();
        var changes = 0;
        // Attached before any island is shown, so that a switch wrongly reported for the first one
        // would be caught.
        islands.ActiveIslandChanged += (left, shown) => switches.Add((left, shown));
        islands.OnStorageChanged += () => changes++;

        // The first island shown after none is no switch.
        islands.SetIslandActive(first);
        islands.SetIslandActive(first);
        Assert.Empty(switches);

        islands.SetIslandActive(second);
        Assert.Equal([(first, second)], switches);
        Assert.False(first.Root.ActiveSelf);
        Assert.True(second.Root.ActiveSelf);

        // Counting starts afresh, so whatever the switch itself raised is left out. Of the two
        // transactions that follow, only the one on the shown island is passed on.
        changes = 0;
        first.Storage.Transact(EnumResource.Wood, 5);
        second.Storage.Transact(EnumResource.Wood, 5);
        Assert.Equal(1, changes);
    }

    [Fact]
    public void AnActiveIndexOutsideTheListShowsTheFirstIslandWithAWarning()
    {
        Join(MakeIsland(3, 3)).Name = "First";
        Join(MakeIsland(3, 3)).Name = "Second";
        var record = RecordOf(islands);
        // The list holds two islands, so 7 points past its end; the load has to carry on and say
        // so.
        record["ActiveIslandIndex"] = 7;

        islands.LoadFromJson(record);

        Assert.Equal("First", islands.ActiveIsland!.Name);
        Assert.Contains(Warnings, warning => warning.Contains("ActiveIslandIndex 7", StringComparison.Ordinal));
    }

    [Fact]
    public void ARecordWithoutIslandsStillFailsTheLoad()
    {
        // An index out of range can be mended by showing the first island, but with no islands
        // there is none to show, so the load throws.
        var record = new JsonObject { ["islands"] = new JsonArray(), ["ActiveIslandIndex"] = 0 };

        Assert.Throws<SaveFileException>(() => islands.LoadFromJson(record));
    }

    [Fact]
    public void RenamingGivesTheStartingIslandItsNameAndTheOthersNewOnes()
    {
        var home = Join(Starting(MakeIsland(3, 3)));
        var other = Join(MakeIsland(3, 3));
        // Both get the same old name, so a name left untouched is noticed.
        home.Name = other.Name = "Old";

        islands.RenameAllIslands();

        Assert.Equal(IslandManager.StartingIslandName(), home.Name);
        Assert.NotEqual("Old", other.Name);
        Assert.NotEqual(string.Empty, other.Name);
    }

    [Fact]
    public void ThePublishedListOffersTravelRenamingAndAnAbortThatTakesTwoPresses()
    {
        var home = Join(MakeIsland(3, 3));
        var atSea = Join(Undiscovered(MakeIsland(3, 3)));
        // The published nodes are addressed by place, so the joining order fixes them: 0 is home,
        // 1 is at sea and 2 is found.
        var found = Join(MakeIsland(3, 3));
        islands.SetIslandActive(home);
        var node = LiveBindingManager.Require.Root.T("Islands");
        islands.SyncToUI(node, syncIslandList: true);
        var list = node.T("Islands");

        Assert.Equal([true, false, false], Enumerable.Range(0, 3).Select(i => list.T(I(i), "IsCurrent").LastBoolValue));
        // Three islands stand against two slots, so none is free; joining does not itself enforce
        // the limit.
        Assert.True(node.T("HasFreeIslandSlot").LastBoolValue == false && node.T("CanReorderIslands").LastBoolValue == true);

        list.T(I(2)).FireLiveBindingEvent("OnTravel");
        Assert.Same(found, islands.ActiveIsland);

        // An island still at sea cannot be visited; the first press on abort only arms it.
        var discovery = list.T(I(1), "Discovery");
        list.T(I(1)).FireLiveBindingEvent("OnTravel");
        discovery.FireLiveBindingEvent("OnAbort");
        Assert.Same(found, islands.ActiveIsland);
        Assert.Contains(atSea, islands.Islands);
        discovery.FireLiveBindingEvent("OnAbort");
        Assert.DoesNotContain(atSea, islands.Islands);

        // Home was first in the list and still is after the abort, so node 0 remains its own. The
        // name is trimmed to "Haven", and the blank one that follows is ignored.
        list.T(I(0)).FireLiveBindingEventWithStringParameter("  Haven ", "OnNameChange");
        list.T(I(0)).FireLiveBindingEventWithStringParameter(" ", "OnNameChange");
        Assert.Equal("Haven", home.Name);

        static string I(int index) => index.ToString(System.Globalization.CultureInfo.InvariantCulture);
    }

    private static Island Undiscovered(Island island)
    {
        // Any tick later than the current one counts as undiscovered, so a test that let 100 ticks
        // pass would lose this state.
        island.DiscoveredAt = GameTimeManager.CurrentTick + 100;
        return island;
    }

    private static Island Starting(Island island)
    {
        island.IsStartingIsland = true;
        return island;
    }

    private static Island Joined(IslandManager islands, Island island)
    {
        islands.AddIsland(island);
        return island;
    }

    // A second island beside the one asked about, so only the case itself stops the sale.
    private static Island JoinedPair(IslandManager islands, Island island)
    {
        islands.AddIsland(MakeIsland(4, 4));
        return island;
    }

    /// <summary>
    /// Written to bytes and parsed again, so the test gets a JSON tree of its own that it can alter
    /// before loading, without touching the manager.
    /// </summary>
    private static JsonObject RecordOf(IslandManager islands) =>
        JsonNode.Parse(JsonExtensions.SerializeToUtf8(islands, indented: false))!.AsObject();

    private Island Join(Island island) => Joined(islands, island);
}
