/*
 * Covers the life of a single ship: sailing, turning back, aborting a discovery, and moving goods
 * and units between its slots and the island where it lies. Time is driven by RunTo in ticks, five
 * to the second, and the tests compare ArrivesAt with ticks worked out by hand. Island holds the
 * destination from the moment of departure, so HasArrived is what tells a ship in port from one at
 * sea. LastIsland is the way back, and is null when there is none. Cargo tests rely on the small
 * merchant's two slots of 40.
 */
using Archipel.Archipelago;
using Archipel.Economy;
using Archipel.Military;
using Archipel.Time;

namespace Archipel.Tests.Shipping;

public sealed class ShipTests : ShippingTest
{
    /// <summary>
    /// A voyage lasts 7200 s divided by the speed, and the perk halves that. For speed 0.5 with the
    /// perk this is 7200 / 0.5 / 2 = 7200 s, or 36000 ticks. One tick before arrival ArrivesIn
    /// reads 0.2, because it counts seconds.
    /// </summary>
    [Theory]
    [InlineData(1f, false, 7200)]
    [InlineData(2f, false, 3600)]
    [InlineData(2f, true, 1800)]
    [InlineData(0.5f, true, 7200)]
    public void AVoyageTakesTheBaseTimeOverTheSpeedWhateverTheDistance(float speed, bool fasterShips, int seconds)
    {
        Perks.OwnedPerks = fasterShips ? (int)EnumAscensionPerk.FasterShips : 0;
        var ship = Launch(new Archipel.Shipping.ShipData { Type = Archipel.Shipping.EnumShip.MediumMerchant, TravelSpeed = speed });
        RunTo(100);

        ship.Move(Other);

        Assert.Equal(100 + Ticks(seconds), ship.ArrivesAt);
        Assert.Same(Other, ship.Island);
        Assert.Same(Active, ship.LastIsland);
        RunTo(ship.ArrivesAt - 1);
        Assert.False(ship.HasArrived);
        Assert.Equal(0.2f, ship.ArrivesIn, 3);
        RunTo(ship.ArrivesAt);
        Assert.True(ship.HasArrived);
        Assert.True(ship.IsIdle);
        Assert.Equal(0f, ship.ArrivesIn);
    }

    /// <summary>
    /// ArrivesAt stays 0 rather than becoming the current tick 50, which shows that the move is
    /// ignored and not treated as a voyage of no length.
    /// </summary>
    [Fact]
    public void SendingAShipWhereItLiesChangesNothing()
    {
        var ship = Launch();
        RunTo(50);

        ship.Move(Active);

        Assert.Equal((0, true), (ship.ArrivesAt, ship.HasArrived));
        Assert.Null(ship.LastIsland);
        Assert.Empty(Notifications.PendingNotifications);
    }

    /// <summary>
    /// The way back lasts a full voyage less the time still to go. At 600 s there are 6600 s left
    /// of 7200, giving 600 s back; at 900 s there are 300 s left, giving 6900 s.
    /// </summary>
    [Fact]
    public void TurningAroundAfterTenMinutesArrivesBackTenMinutesLater()
    {
        var ship = Launch();
        ship.Move(Other);
        RunTo(Ticks(600));

        Assert.True(ship.CanMoveReverse);
        ship.MoveReverse();

        Assert.Same(Active, ship.Island);
        Assert.Same(Other, ship.LastIsland);
        Assert.Equal(Ticks(1200), ship.ArrivesAt);

        // 300 s off its first island it is the rest of a voyage from the other; turned around
        // without the way back, it may not turn again.
        RunTo(Ticks(900));
        ship.MoveReverse(noReverse: true);
        Assert.Same(Other, ship.Island);
        Assert.Null(ship.LastIsland);
        Assert.False(ship.CanMoveReverse);
        Assert.Equal(Ticks(900 + 6900), ship.ArrivesAt);
    }

    /// <summary>
    /// The destination's discovery runs until 7200 s, so at 60 s the ship is on a discovery, which
    /// has to be ended with AbortDiscovery. MoveReverse does not throw here; it leaves the
    /// destination as it was.
    /// </summary>
    [Fact]
    public void AShipInPortOrOnADiscoveryCannotTurnAround()
    {
        var ship = Launch();
        Assert.False(ship.CanMoveReverse);

        var far = Undiscovered(startedAt: 0, discoveredAt: Ticks(7200));
        ship.Move(far);
        RunTo(Ticks(60));

        Assert.True(ship.IsOnDiscovery);
        Assert.False(ship.CanMoveReverse);
        ship.MoveReverse();
        Assert.Same(far, ship.Island);
    }

    [Theory]
    // seconds sailed before the abort, seconds back: as long as it sailed, never more than a voyage
    [InlineData(600, 600)]
    [InlineData(7000, 7000)]
    public void AnAbortedDiscoveryComesBackAsLongAsItSailed(int sailed, int back)
    {
        var ship = Launch(at: Other);
        var far = Undiscovered(startedAt: 0, discoveredAt: Ticks(7200));
        ship.Move(far);
        RunTo(Ticks(sailed));

        ship.AbortDiscovery();

        Assert.Same(Other, ship.Island);
        Assert.Null(ship.LastIsland);
        Assert.Equal(Ticks(sailed + back), ship.ArrivesAt);
    }

    /// <summary>
    /// The time back counts from the start of the discovery, not from the ship's departure at tick
    /// 0: 3100 s less 3000 s gives 100 s. With no last island to return to, the active one is used.
    /// The second half sends the ship to a discovered island, where aborting must change neither
    /// destination nor arrival.
    /// </summary>
    [Fact]
    public void AnAbortedDiscoveryWithoutAWayBackSailsToTheActiveIslandAndADiscoveredDestinationIsLeftAlone()
    {
        var ship = Launch(at: Other);
        var far = Undiscovered(startedAt: Ticks(3000), discoveredAt: Ticks(20000));
        ship.Move(far, arrivesAt: Ticks(20000), noReverse: true);
        RunTo(Ticks(3000 + 100));

        ship.AbortDiscovery();

        Assert.Same(Active, ship.Island);
        Assert.Equal(Ticks(3100 + 100), ship.ArrivesAt);

        ship.Move(Other);
        var arrival = ship.ArrivesAt;
        ship.AbortDiscovery();
        Assert.Equal((Other, arrival), (ship.Island, ship.ArrivesAt));
    }

    /// <summary>
    /// The second load of 50 splits into 10 that fill the first slot to 40 and 40 that open the
    /// second. Each call returns the amount moved, so the third returns 0 and the storage keeps 100
    /// - 80 = 20.
    /// </summary>
    [Fact]
    public void LoadingTopsUpTheSlotsHoldingTheGoodThenOpensEmptyOnes()
    {
        var ship = Launch();
        Active.Storage.Transact(EnumResource.Wood, 100);

        Assert.Equal(30, ship.LoadResource(EnumResource.Wood, 30));
        Assert.Equal(50, ship.LoadResource(EnumResource.Wood, 50));
        Assert.Equal(0, ship.LoadResource(EnumResource.Wood, 50));

        Assert.Equal([40, 40], ship.Slots.Select(slot => slot.Balance));
        Assert.Equal(20, Active.Storage.Balance(EnumResource.Wood));
        Assert.True(ship.Slots.TrueForAll(slot => slot.IsFull));
    }

    /// <summary>
    /// The wood slot has room for 30 more, but stone may not use it, so just 40 of the 100 stone go
    /// aboard in the second slot.
    /// </summary>
    [Fact]
    public void AGoodNeverMixesWithAnotherInOneSlot()
    {
        var ship = Launch();
        Active.Storage.Transact(EnumResource.Wood, 10);
        Active.Storage.Transact(EnumResource.Stone, 100);
        ship.LoadResource(EnumResource.Wood, 10);

        Assert.Equal(40, ship.LoadResource(EnumResource.Stone, 100));

        Assert.Equal(
            [(EnumResource.Wood, 10), (EnumResource.Stone, 40)],
            ship.Slots.Select(slot => (slot.Resource, slot.Balance)));
    }

    /// <summary>
    /// An emptied slot still names its last good, so whether it is free must be read from IsEmpty
    /// and not from Resource.
    /// </summary>
    [Fact]
    public void ASlotEmptiedByUnloadingKeepsItsGoodButTakesAnyOther()
    {
        var ship = Launch();
        Active.Storage.Transact(EnumResource.Wood, 20);
        Active.Storage.Transact(EnumResource.Stone, 20);
        ship.LoadResource(EnumResource.Wood, 20);

        Assert.Equal(20, ship.UnloadResource(EnumResource.Wood, 100));
        Assert.Equal((EnumResource.Wood, 0, true), (ship.Slots[0].Resource, ship.Slots[0].Balance, ship.Slots[0].IsEmpty));

        ship.LoadResource(EnumResource.Stone, 5);
        Assert.Equal((EnumResource.Stone, 5), (ship.Slots[0].Resource, ship.Slots[0].Balance));
    }

    /// <summary>
    /// The storage holds up to 100 of a good. With 75 there, 25 of the 40 wood fit, and the
    /// remaining 15 stay in the slot instead of being lost.
    /// </summary>
    [Fact]
    public void UnloadingMovesOnlyWhatTheStorageHasRoomFor()
    {
        var ship = Launch();
        Active.Storage.Transact(EnumResource.Wood, 40);
        ship.LoadResource(EnumResource.Wood, 40);
        Active.Storage.Transact(EnumResource.Wood, 75);

        Assert.Equal(25, ship.UnloadSlot(0));

        Assert.Equal(15, ship.Slots[0].Balance);
        Assert.Equal(100, Active.Storage.Balance(EnumResource.Wood));
    }

    /// <summary>
    /// Four of the ten militia are locked, so six board although 50 are asked for. The locked four
    /// stay in the garrison, which then has no idle units.
    /// </summary>
    [Fact]
    public void OnlyIdleUnitsBoardAndUnitsLandInTheGarrison()
    {
        var ship = Launch();
        Active.Units.Transact(EnumUnit.Militia, 10);
        Active.Units.LockUnits(EnumUnit.Militia, 4);

        Assert.Equal(6, ship.LoadUnit(EnumUnit.Militia, 50));

        Assert.Equal((EnumUnit.Militia, EnumResource.None, 6), (ship.Slots[0].Unit, ship.Slots[0].Resource, ship.Slots[0].Balance));
        Assert.Equal((4, 0), (Active.Units.UnitCount(EnumUnit.Militia), Active.Units.IdleUnits(EnumUnit.Militia)));

        ship.Move(Other);
        RunTo(ship.ArrivesAt);
        Assert.Equal(6, ship.UnloadUnit(EnumUnit.Militia, 6));
        Assert.Equal(6, Other.Units.UnitCount(EnumUnit.Militia));
        Assert.False(ship.HasCargo);
    }

    /// <summary>
    /// The ship carries wood and the island still has wood and militia, so the zeros come from
    /// being at sea and not from a lack of goods. The final balance shows that nothing moved in
    /// either direction.
    /// </summary>
    [Fact]
    public void AShipAtSeaNeitherLoadsNorUnloads()
    {
        var ship = Launch();
        Active.Storage.Transact(EnumResource.Wood, 50);
        Active.Units.Transact(EnumUnit.Militia, 5);
        ship.LoadResource(EnumResource.Wood, 10);
        ship.Move(Other);

        Assert.Equal(
            [0, 0, 0, 0, 0],
            new[]
            {
                ship.LoadResource(EnumResource.Wood, 10), ship.LoadUnit(EnumUnit.Militia, 5),
                ship.UnloadResource(EnumResource.Wood, 10), ship.UnloadSlot(0), ship.UnloadUnit(EnumUnit.Militia, 5),
            });
        Assert.Equal(10, ship.Slots[0].Balance);
    }

    /// <summary>
    /// The flagship type sets a slot size of 60, which the perk doubles to 120. The perk is set
    /// before the launch that creates the slots.
    /// </summary>
    [Fact]
    public void SlotsTakeTheTypesSizeDoubledByThePerk()
    {
        Perks.OwnedPerks = (int)EnumAscensionPerk.BiggerShipSlots;

        var ship = Launch(Flagship);

        Assert.Equal(4, ship.Slots.Count);
        Assert.All(ship.Slots, slot => Assert.Equal(120, slot.Cap));
    }
}
