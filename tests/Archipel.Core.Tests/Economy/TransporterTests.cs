/*
 * Checks how a Transporter moves goods between neighbouring buildings and the island storage, and
 * when it sleeps or wakes. Without buffers of its own it carries neighbours' outputs to the island
 * storage; beside an InternalStorage with inputs it fetches goods for them, from the island only
 * with an IslandStorageAccess in reach. The constructor defines the shared farm, mill, depot and
 * tree, and each test places them around a transporter. RunTo then advances the clock, and the
 * tests read balances, neighbour counts and IsWaitingForExecution, which is false while the
 * transporter sleeps.
 */
using Archipel.Economy;
using Archipel.Foundation;
using Archipel.World;

namespace Archipel.Tests.Economy;

public sealed class TransporterTests : EconomyTest
{
    private readonly GameEntityData farm;
    private readonly GameEntityData mill;
    private readonly GameEntityData depot;
    private readonly GameEntityData tree;

    public TransporterTests()
    {
        // The numbers are buffer capacities and the tests rely on them: fill is relative, so 2
        // flour of 4 counts as fuller than 3 wheat of 10.
        farm = Define("Farm", Buffers(outputs: [(EnumResource.Wheat, 10)]));
        mill = Define("Mill", Buffers(inputs: [(EnumResource.Wheat, 6)], outputs: [(EnumResource.Flour, 4)]));
        depot = Define("Depot", new IslandStorageAccess());
        // With IsBuilding false and no components, the tree can take a field without offering
        // goods or island access.
        tree = Define(new GameEntityData { Identifier = "Tree", IsBuilding = false });
    }

    [Theory]
    // cap, splash -> wheat and flour in the island storage after one execution
    [InlineData(1, false, 0, 1)]
    [InlineData(1, true, 1, 1)]
    [InlineData(0, false, 0, 2)]
    [InlineData(0, true, 3, 2)]
    public void ACarrierServesTheFullestNeighbourFirstWithinItsCap(int cap, bool splash, int wheat, int flour)
    {
        var farmStorage = Place<InternalStorage>(Active, farm, 1, 2);
        var millStorage = Place<InternalStorage>(Active, mill, 3, 2);
        farmStorage.OutputResources.Transact(EnumResource.Wheat, 3);
        millStorage.OutputResources.Transact(EnumResource.Flour, 2);
        // The mill is at 2/4 and the farm at 3/10, so the mill is served first. Cap 1 takes one
        // flour and stops there, or with splash goes on to take one wheat from the farm. Cap 0
        // sets no limit: 2 flour without splash, 2 flour and 3 wheat with it.
        Place<Transporter>(Active, Define("Carrier", new Transporter { Cap = cap, HasSplash = splash }), 2, 2);

        RunTo(5);

        Assert.Equal(wheat, Active.Storage.Balance(EnumResource.Wheat));
        Assert.Equal(flour, Active.Storage.Balance(EnumResource.Flour));
        Assert.Equal(3 - wheat, farmStorage.OutputResources.Balance(EnumResource.Wheat));
    }

    // The neighbours stay in the order of the last execution and are only sorted again when
    // out of order; whatever the fills do in between, each execution must take from the fullest,
    // ties going to the one that came first the time before.
    [Theory]
    [InlineData(3)]
    [InlineData(17)]
    [InlineData(2024)]
    public void EachExecutionTakesFromTheFullestNeighbourWithTiesInTheOrderFound(int seed)
    {
        var random = new Random(seed);
        var farms = new List<InternalStorage>();
        // These are the eight fields around the carrier at (2, 2), so each farm is a neighbour.
        foreach (var (x, y) in new[] { (1, 1), (2, 1), (3, 1), (1, 2), (3, 2), (1, 3), (2, 3), (3, 3) })
        {
            farms.Add(Place<InternalStorage>(Active, farm, x, y));
        }

        var carrier = Place<Transporter>(Active, Define("Carrier", new Transporter()), 2, 2);
        // All empty at first, so the first sort leaves the neighbours as they were found.
        carrier.OnExecute();
        // A copy of the first order, kept as the tie-break for all steps, because the cache itself
        // is sorted again by later executions.
        var found = carrier.NearbyStorageCache!.ToList();
        var expected = found;
        Assert.Equal(farms.Count, expected.Count);
        for (var step = 0; step < 200; step++)
        {
            // About a third of the farms get 0 to 2 wheat each step, limited to the room left in
            // their buffer of 10.
            foreach (var storage in farms.Where(_ => random.Next(3) == 0))
            {
                var wheat = storage.OutputResources.Balance(EnumResource.Wheat);
                storage.OutputResources.Transact(EnumResource.Wheat, Math.Min(random.Next(0, 3), 10 - wheat));
            }

            // Room in the island storage, so the first neighbour with goods always gives.
            Active.Storage.Transact(EnumResource.Wheat, -Active.Storage.Balance(EnumResource.Wheat));
            // Ties keep the order found, not the one a sort before left: that would be history a
            // save does not hold.
            expected = [.. found.OrderByDescending(storage => storage.OutputResources.MaxFillState)];
            // Balances have to be read before the execution, as both the giver and the expected
            // change are worked out from them.
            var before = farms.Select(storage => storage.OutputResources.Balance(EnumResource.Wheat)).ToList();

            carrier.OnExecute();

            Assert.Equal(expected, carrier.NearbyStorageCache!);
            // The first farm in the sorted order that had any wheat. When all are empty this is
            // null, which matches no farm, so no balance may change.
            var giver = expected.FirstOrDefault(storage => before[farms.IndexOf(storage)] > 0);
            for (var i = 0; i < farms.Count; i++)
            {
                // Just one wheat leaves the giver, which is what a Transporter with default
                // settings carries in one execution.
                Assert.Equal(before[i] - (farms[i] == giver ? 1 : 0), farms[i].OutputResources.Balance(EnumResource.Wheat));
            }
        }
    }

    [Theory]
    // farm wheat, splash -> mill wheat after one execution (island holds 10 wheat, cap 2)
    [InlineData(0, false, 2)]
    [InlineData(1, false, 1)]
    [InlineData(1, true, 3)]
    public void AFactoryFetchesFromTheIslandOnlyWhenNoNeighbourSuppliedUnlessItServesAll(int farmWheat, bool splash, int millWheat)
    {
        Active.Storage.Transact(EnumResource.Wheat, 10);
        Place<InternalStorage>(Active, farm, 1, 1).OutputResources.Transact(EnumResource.Wheat, farmWheat);
        Place<IslandStorageAccess>(Active, depot, 3, 3);
        var definition = Define(new GameEntityData
        {
            Identifier = "Bakery",
            Components = [Buffers(inputs: [(EnumResource.Wheat, 6)]), new Transporter { Cap = 2, HasSplash = splash }],
        });
        // The cap of 2 holds for each source. With an empty farm, 2 come from the island; with 1
        // on the farm and no splash, that one ends the execution; with splash, 1 from the farm and
        // 2 from the island make 3.
        var bakery = Place<InternalStorage>(Active, definition, 2, 2);

        RunTo(5);

        Assert.Equal(millWheat, bakery.InputResources.Balance(EnumResource.Wheat));
        // What the farm did not supply must have left the island: with splash 10 - (3 - 1) = 8.
        Assert.Equal(10 - (millWheat - farmWheat), Active.Storage.Balance(EnumResource.Wheat));
    }

    [Fact]
    public void RemovingTheLastIslandAccessStopsFetchingFromTheIsland()
    {
        Active.Storage.Transact(EnumResource.Wheat, 10);
        Place<IslandStorageAccess>(Active, depot, 1, 2);
        Place<IslandStorageAccess>(Active, depot, 3, 2);
        var definition = Define(new GameEntityData
        {
            Identifier = "Bakery",
            Components = [Buffers(inputs: [(EnumResource.Wheat, 6)]), new Transporter { Cap = 1 }],
        });
        var entity = Active.InstantiateToGrid(definition, new GridCoordinate(2, 2));
        entity.TryGetComponent<Transporter>(out var transporter);
        entity.TryGetComponent<InternalStorage>(out var bakery);
        // The count is of access points, not a yes or no, so access must last until the second
        // depot has gone too.
        Assert.Equal(2, transporter!.NearbyIslandStorageCount);

        Field(Active, 1, 2).Clear();
        Assert.True(transporter.IsIslandStorageAccessible);
        // Placing the tree on the depot's field replaces the depot, which has to lower the count
        // just as clearing a field does.
        Active.InstantiateToGrid(tree, new GridCoordinate(3, 2));
        Assert.False(transporter.IsIslandStorageAccessible);

        // The island still holds 10 wheat, so only the missing access keeps the input empty and
        // the transporter asleep.
        RunTo(20);
        Assert.Equal(0, bakery!.InputResources.Balance(EnumResource.Wheat));
        Assert.False(transporter.IsWaitingForExecution);
    }

    [Fact]
    public void ASleepingCarrierWakesOnlyForTheGoodsItsNeighboursMake()
    {
        var farmStorage = Place<InternalStorage>(Active, farm, 1, 1);
        var carrier = Place<Transporter>(Active, Define("Carrier", new Transporter()), 2, 2);
        RunTo(5);
        Assert.False(carrier.IsWaitingForExecution);
        // TransportedResources maps a good to the number of neighbours that put it out. It decides
        // which notices can wake the carrier, so fish from the island storage leaves it asleep.
        Assert.Equal(1, carrier.TransportedResources[EnumResource.Wheat]);

        Active.Storage.Transact(EnumResource.Fish, 5);
        Assert.False(carrier.IsWaitingForExecution);

        farmStorage.OutputResources.Transact(EnumResource.Wheat, 2);
        Assert.True(carrier.IsWaitingForExecution);
        // Two wheat at one per execution take more than one run, so the carrier must stay
        // scheduled until the farm is empty, and only then sleep.
        RunTo(20);
        Assert.Equal(2, Active.Storage.Balance(EnumResource.Wheat));
        Assert.False(carrier.IsWaitingForExecution);

        // The island storage changing in wheat (a population eating) may leave room again.
        Active.Storage.Transact(EnumResource.Wheat, -1);
        Assert.True(carrier.IsWaitingForExecution);
    }

    // A notice passes by the carriers already scheduled; each building of one definition must be
    // judged by its own schedule, never by that of another copy of the definition.
    [Fact]
    public void OfTwoCarriersAlikeTheSleepingOneWakesWhileTheOtherIsScheduled()
    {
        // Both carriers come from this one definition, and each has a farm of its own diagonally
        // beside it, too far away for the other.
        var carrier = Define("Carrier", new Transporter());
        var firstFarm = Place<InternalStorage>(Active, farm, 1, 1);
        var secondFarm = Place<InternalStorage>(Active, farm, 7, 7);
        var first = Place<Transporter>(Active, carrier, 2, 2);
        var second = Place<Transporter>(Active, carrier, 8, 8);
        RunTo(5);
        Assert.False(first.IsWaitingForExecution);
        Assert.False(second.IsWaitingForExecution);

        firstFarm.OutputResources.Transact(EnumResource.Wheat, 1);
        Assert.True(first.IsWaitingForExecution);
        Assert.False(second.IsWaitingForExecution);

        secondFarm.OutputResources.Transact(EnumResource.Wheat, 1);
        Assert.True(second.IsWaitingForExecution);
    }

    [Fact]
    public void AfterItsNeighboursChangeACarrierWakesForTheNewGoodsOnly()
    {
        Place<InternalStorage>(Active, farm, 1, 1);
        Place<InternalStorage>(Active, farm, 3, 3);
        var carrier = Place<Transporter>(Active, Define("Carrier", new Transporter()), 2, 2);
        // The mill replaces the farm on (1, 1), and the next line clears the other farm. No
        // neighbour puts out wheat any more, and flour is the only good left to carry.
        var millStorage = Place<InternalStorage>(Active, mill, 1, 1);
        Field(Active, 3, 3).Clear();
        RunTo(5);
        Assert.False(carrier.IsWaitingForExecution);

        Active.Storage.Transact(EnumResource.Wheat, 5);
        // Wheat is an input of the mill, so a change there gives the carrier nothing to fetch and
        // must not wake it, just like wheat on the island.
        millStorage.InputResources.Transact(EnumResource.Wheat, 1);
        Assert.False(carrier.IsWaitingForExecution);

        Active.Storage.Transact(EnumResource.Flour, 1);
        Assert.True(carrier.IsWaitingForExecution);
        RunTo(10);
        Assert.False(carrier.IsWaitingForExecution);
        millStorage.OutputResources.Transact(EnumResource.Flour, 1);
        Assert.True(carrier.IsWaitingForExecution);
    }

    /// <summary>
    /// For a bakery that needs wheat, a farm is a source and a depot opens the island storage,
    /// while a tree changes nothing. The same answer must hold when the newcomer leaves again.
    /// </summary>
    public static TheoryData<string, bool> Newcomers => new()
    {
        { "Farm", true },
        { "Depot", true },
        { "Tree", false },
    };

    [Theory]
    [MemberData(nameof(Newcomers))]
    public void ASleepingTransporterWakesWhenABuildingThatMattersArrivesOrLeaves(string identifier, bool wakes)
    {
        var definition = Define(new GameEntityData
        {
            Identifier = "Bakery",
            Components = [Buffers(inputs: [(EnumResource.Wheat, 6)]), new Transporter()],
        });
        var transporter = Place<Transporter>(Active, definition, 2, 2);
        RunTo(5);
        Assert.False(transporter.IsWaitingForExecution);

        Active.InstantiateToGrid(Prefabs.GetGameEntityPrefab(identifier), new GridCoordinate(3, 3));
        Assert.Equal(wakes, transporter.IsWaitingForExecution);

        // The bakery finds no wheat in either case, so it falls asleep again and the removal is
        // tested from the same state as the arrival.
        RunTo(10);
        Assert.False(transporter.IsWaitingForExecution);
        Field(Active, 3, 3).Clear();
        Assert.Equal(wakes, transporter.IsWaitingForExecution);
        Assert.Equal(0, transporter.NearbyIslandStorageCount);
    }

    [Fact]
    public void NeighbourCountsFollowArrivalsReplacementsAndUnlocking()
    {
        var carrier = Place<Transporter>(Active, Define("Carrier", new Transporter { Range = 1 }), 2, 2);
        Place<InternalStorage>(Active, farm, 1, 1);
        Place<InternalStorage>(Active, mill, 3, 3);
        Place<InternalStorage>(Active, farm, 4, 4);
        // The farm on (4, 4) is two fields away and outside Range 1, so wheat counts 1 and flour
        // 1.
        Assert.Equal(2, carrier.TransportedResources.Count);
        Assert.Equal(1, carrier.TransportedResources[EnumResource.Wheat]);

        // Unlocking the field must not count the mill a second time, or flour would still be
        // listed after the farm replaces it.
        Field(Active, 3, 3).Unlock();
        Active.InstantiateToGrid(farm, new GridCoordinate(3, 3));
        Assert.Equal(2, carrier.TransportedResources[EnumResource.Wheat]);
        // A good whose count falls to zero loses its key, so Count gives the number of goods that
        // can still be carried.
        Assert.False(carrier.TransportedResources.ContainsKey(EnumResource.Flour));

        // This removes the carrier itself. It must drop its counts and its listening, so that
        // wheat made by the farm left behind does not schedule it.
        Field(Active, 2, 2).Clear();
        Field(Active, 1, 1).Object!.TryGetComponent<InternalStorage>(out var left);
        left!.OutputResources.Transact(EnumResource.Wheat, 1);
        Assert.Equal(0, carrier.TransportedResources.Count);
        Assert.False(carrier.IsWaitingForExecution);
    }

    [Fact]
    public void AStorageBuildingCountsItsOwnIslandAccess()
    {
        var definition = Define(new GameEntityData
        {
            Identifier = "Store",
            Components = [new Transporter(), new IslandStorageAccess()],
        });

        var store = Place<Transporter>(Active, definition, 0, 0);

        // No neighbour was placed, so the 1 can only come from the access component on the same
        // building.
        Assert.Equal(1, store.NearbyIslandStorageCount);
    }

    [Theory]
    // own buffers, what stands on the field -> preview
    [InlineData(false, "Farm", true)]
    [InlineData(false, "Depot", false)]
    [InlineData(true, "Depot", true)]
    [InlineData(true, "Farm", true)]
    [InlineData(true, "Mill", false)]
    [InlineData(true, "Tree", false)]
    public void TheRangePreviewShowsWhereGoodsWouldComeFrom(bool ownBuffers, string neighbour, bool shown)
    {
        var definition = Define(new GameEntityData
        {
            Identifier = "Probe",
            Components = ownBuffers ? [Buffers(inputs: [(EnumResource.Wheat, 6)]), new Transporter()] : [new Transporter()],
        });
        var transporter = Place<Transporter>(Active, definition, 0, 0);
        Active.InstantiateToGrid(Prefabs.GetGameEntityPrefab(neighbour), new GridCoordinate(4, 4));

        // Without own buffers, goods come from neighbours' outputs, so the farm shows and the
        // depot does not. With a wheat input, the farm's wheat and the depot's island access both
        // count, but the mill does not, since it puts out flour and only takes wheat in.
        Assert.Equal(shown, transporter.CanTransportFrom(Field(Active, 4, 4)));
        Assert.False(transporter.CanTransportFrom(Field(Active, 5, 5)));
    }
}
