/*
 * Tests the Barrack component, which periodically turns one unit into another at a price in coins
 * and goods. Each test places the building with Build, fills the three sources it draws on (island
 * units, global coins and the building's own input buffer) and runs the clock with RunTo. When an
 * input or room is missing, the barrack stops waiting for its next execution and shows an
 * indicator. The tests then supply what was lacking and expect it to wake without being prompted.
 */
using Archipel.Economy;
using Archipel.Military;
using Archipel.Time;
using Archipel.World;

namespace Archipel.Tests.Military;

public sealed class BarrackTests : MilitaryTest
{
    private readonly GameEntityData barracks;

    public BarrackTests()
    {
        // One militia, one copper sword and 10 coins make one recruit every 5 ticks.
        barracks = Define(
            "Barracks",
            Buffers(inputs: [(EnumResource.CopperSword, 5)]),
            new Barrack
            {
                Cooldown = 1f,
                ConsumedCoins = new ResourceItem(EnumResource.Coin, 10),
                ConsumedResource = new ResourceItem(EnumResource.CopperSword, 1),
                ConsumedUnit = EnumUnit.Militia,
                ProducedUnit = EnumUnit.Recruit,
            });
    }

    [Fact]
    public void EachExecutionTurnsOneMilitiaIntoARecruitAndPaysForIt()
    {
        var (barrack, buffer) = Build();
        Active.Units.Transact(EnumUnit.Militia, 5);
        Global.Transact(EnumResource.Coin, 100);
        buffer.InputResources.Transact(EnumResource.CopperSword, 3);

        // Two executions fit, at ticks 5 and 10: militia 5 - 2 = 3, coins 100 - 2 * 10 = 80 and
        // swords 3 - 2 = 1. The remaining stock covers another round, so the barrack is still
        // waiting.
        RunTo(10);

        Assert.Equal((3, 2), (Active.Units.UnitCount(EnumUnit.Militia), Active.Units.UnitCount(EnumUnit.Recruit)));
        Assert.Equal(80, Global.Balance(EnumResource.Coin));
        Assert.Equal(1, buffer.InputResources.Balance(EnumResource.CopperSword));
        Assert.True(barrack.IsWaitingForExecution);
    }

    [Theory]
    // militia, of which busy, swords, coins: each row lacks one thing
    [InlineData(0, 0, 1, 10)]
    [InlineData(5, 5, 1, 10)]
    [InlineData(5, 0, 0, 10)]
    [InlineData(5, 0, 1, 9)]
    public void AMissingInputStopsItWithResourcesMissingAndSupplyingItWakesIt(int militia, int busy, int swords, int coins)
    {
        var (barrack, buffer) = Build();
        Active.Units.Transact(EnumUnit.Militia, militia);
        // Locked units still count in UnitCount but cannot be consumed. With 5 of 5 busy the
        // barrack therefore lacks militia although the count reads 5.
        Active.Units.LockUnits(EnumUnit.Militia, busy);
        Supply(swords, coins);

        RunTo(5);

        Assert.False(barrack.IsWaitingForExecution);
        Assert.True(Indicator(barrack, EnumIndicator.ResourcesMissing));
        // A blocked execution takes nothing: the inputs that were present are still complete, not
        // partly spent.
        Assert.Equal((militia, 0), (Active.Units.UnitCount(EnumUnit.Militia), Active.Units.UnitCount(EnumUnit.Recruit)));
        Assert.Equal((swords, coins), (buffer.InputResources.Balance(EnumResource.CopperSword), Global.Balance(EnumResource.Coin)));

        // One free militia is added in each row, also where militia was not the missing input. The
        // next line tops up swords to 1 and coins to 10, so exactly one recruit can be paid for.
        Active.Units.Transact(EnumUnit.Militia, 1);
        Supply(swords: 1 - swords, coins: 10 - coins);

        // The indicator clears as soon as the last input arrives, before the clock moves on; the
        // barrack reacts to the change and does not wait for a tick.
        Assert.False(Indicator(barrack, EnumIndicator.ResourcesMissing));
        RunTo(10);
        Assert.Equal(1, Active.Units.UnitCount(EnumUnit.Recruit));
        // The added militia is the one consumed, so the count returns to the starting number. In
        // the busy row 5 + 1 - 1 leaves the 5 locked ones.
        Assert.Equal(militia, Active.Units.UnitCount(EnumUnit.Militia));
    }

    [Fact]
    public void AFullGarrisonStopsItWithStorageFullAndMoreRoomWakesIt()
    {
        var (barrack, buffer) = Build();
        Active.Units.Transact(EnumUnit.Militia, 5);
        // 200 recruits leave no room for another, so output is what blocks the barrack while its
        // inputs are complete.
        Active.Units.Transact(EnumUnit.Recruit, 200);
        Supply(swords: 1, coins: 10);

        RunTo(5);

        Assert.False(barrack.IsWaitingForExecution);
        Assert.True(Indicator(barrack, EnumIndicator.StorageFull));
        Assert.Equal(5, Active.Units.UnitCount(EnumUnit.Militia));
        Assert.Equal(1, buffer.InputResources.Balance(EnumResource.CopperSword));

        // One more place is enough to wake it: the 201st recruit fits, and the next execution
        // falls at tick 10.
        Active.Units.ChangeCap(EnumUnit.None, 1);

        Assert.False(Indicator(barrack, EnumIndicator.StorageFull));
        RunTo(10);
        Assert.Equal(201, Active.Units.UnitCount(EnumUnit.Recruit));
    }

    [Fact]
    public void ADemolishedBarrackNoLongerListens()
    {
        var (barrack, _) = Build();
        // Running without inputs first brings the barrack to a stop, the state in which it listens
        // for supplies. Only then does demolishing it test that the listening ends.
        RunTo(5);
        Field(Active, 2, 2).Object!.Destroy();

        Active.Units.Transact(EnumUnit.Militia, 5);
        Supply(swords: 0, coins: 10);

        Assert.False(barrack.IsWaitingForExecution);
        Assert.Empty(Errors);
    }

    /// <summary>
    /// Puts the building at the fixed field 2, 2, which Supply and the demolition test look up
    /// again; moving it means changing those as well.
    /// </summary>
    private (Barrack Barrack, InternalStorage Buffer) Build()
    {
        var barrack = Place<Barrack>(Active, barracks, 2, 2);
        Assert.True(Field(Active, 2, 2).Object!.TryGetComponent<InternalStorage>(out var buffer));
        return (barrack, buffer);
    }

    /// <summary>
    /// Coins go to the global stock and swords into the building's buffer, so a call with swords
    /// needs Build to have run first.
    /// </summary>
    private void Supply(int swords = 0, int coins = 0)
    {
        Global.Transact(EnumResource.Coin, coins);
        // With no swords the building is not looked up, which lets the demolition test call this
        // after the barrack is gone.
        if (swords > 0)
        {
            var buffer = Field(Active, 2, 2).Object!.TryGetComponent<InternalStorage>(out var found) ? found : null;
            buffer!.InputResources.Transact(EnumResource.CopperSword, swords);
        }
    }

    /// <summary>
    /// An indicator that was never raised has no entry, and the default makes it read as false.
    /// </summary>
    private static bool Indicator(Barrack barrack, EnumIndicator kind) =>
        barrack.IndicatorHandler!.IndicatorActive.GetValueOrDefault(kind);
}
