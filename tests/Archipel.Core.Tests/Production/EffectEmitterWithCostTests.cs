/*
 * Checks a building that pays with a good from the island's storage for the marks it sets on the
 * fields around it. The running tests put a tavern at (2, 2), move the clock with RunTo and then
 * read the mark count of a nearby field, the storage balance and the indicator. Where a test wants
 * the marks from the start, the stock has to be there before Build, because the first payment is
 * taken during that call. The last theory leaves the map alone and loads JSON through
 * ContentFolder, to pin down which costs the content loader refuses.
 */
using System.Text.Json.Nodes;
using Archipel.Content;
using Archipel.Economy;
using Archipel.Production;
using Archipel.Time;
using Archipel.World;

namespace Archipel.Tests.Production;

public sealed class EffectEmitterWithCostTests : BuildingBehaviourTest
{
    /// <summary>
    /// Two Schnapps buy two rounds: one is taken by Build, the other by tick 5. By tick 10 a third
    /// payment has found nothing, so the marks are gone and the building sleeps.
    /// </summary>
    [Fact]
    public void TheMarksLastAsLongAsThePaymentsAndReturnWithTheGood()
    {
        Active.Storage.Transact(EnumResource.Schnapps, 2);
        var tavern = Build<EffectEmitterWithCost>(Tavern(), 2, 2);
        var house = Field(Active, 2, 3);

        // The first payment comes with the building.
        Assert.True(house.HasEffect(EnumFieldFlag.TavernNearby));
        Assert.Equal(1, Active.Storage.Balance(EnumResource.Schnapps));

        RunTo(5);
        Assert.Equal(0, Active.Storage.Balance(EnumResource.Schnapps));
        Assert.True(house.HasEffect(EnumFieldFlag.TavernNearby));

        RunTo(10);
        Assert.False(house.HasEffect(EnumFieldFlag.TavernNearby));
        Assert.False(tavern.IsWaitingForExecution);
        Assert.Equal(EnumIndicator.ResourcesMissing, tavern.IndicatorHandler!.Current);

        // Another good arriving does not wake it; its own does.
        Active.Storage.Transact(EnumResource.Wood, 5);
        Assert.False(tavern.IsWaitingForExecution);
        Active.Storage.Transact(EnumResource.Schnapps, 1);
        Assert.True(tavern.IsWaitingForExecution);

        // The delivery only queued an execution; the payment and the marks come once the clock
        // moves on.
        RunTo(16);
        Assert.True(house.HasEffect(EnumFieldFlag.TavernNearby));
        Assert.Null(tavern.IndicatorHandler.Current);
    }

    /// <summary>
    /// No Schnapps is stocked, so a cost that was really charged would leave the marks off. The
    /// balance check matters for -3: subtracting a negative amount would put 3 Schnapps into the
    /// storage instead of leaving it at 0.
    /// </summary>
    [Theory]
    [InlineData(EnumResource.None, 0)]
    [InlineData(EnumResource.Schnapps, 0)]
    [InlineData(EnumResource.Schnapps, -3)]
    public void ACostOfNothingIsFree(EnumResource resource, int amount)
    {
        var tavern = Build<EffectEmitterWithCost>(Tavern(new ResourceItem(resource, amount)), 2, 2);
        RunTo(20);

        Assert.True(tavern.EffectIsApplied);
        Assert.True(Field(Active, 2, 3).HasEffect(EnumFieldFlag.TavernNearby));
        Assert.Equal(0, Active.Storage.Balance(EnumResource.Schnapps));
        Assert.Null(tavern.IndicatorHandler!.Current);
    }

    [Fact]
    public void PausingTakesTheMarksAwayAndResumingPaysForThemAtOnce()
    {
        Active.Storage.Transact(EnumResource.Schnapps, 10);
        var tavern = Build<EffectEmitterWithCost>(Tavern(), 2, 2);
        var house = Field(Active, 2, 3);

        // Build has already taken 1 of the 10, and the balance of 9 after the long run shows that
        // a paused building stops paying.
        tavern.TogglePause();
        RunTo(50);
        Assert.False(house.HasEffect(EnumFieldFlag.TavernNearby));
        Assert.Equal(9, Active.Storage.Balance(EnumResource.Schnapps));
        Assert.Equal(EnumIndicator.Paused, tavern.IndicatorHandler!.Current);

        // No RunTo follows, so the payment from 9 to 8 has to happen inside TogglePause. The
        // effector count of 1 shows that the marks were put back once and not stacked.
        tavern.TogglePause();
        Assert.True(house.HasEffect(EnumFieldFlag.TavernNearby));
        Assert.Equal(8, Active.Storage.Balance(EnumResource.Schnapps));
        Assert.Equal(1, house.EffectorCount(EnumFieldFlag.TavernNearby));
    }

    [Theory]
    [InlineData(false, 1)]
    [InlineData(true, 0)]
    public void ThePaymentStateSurvivesTheSave(bool paused, int marks)
    {
        Active.Storage.Transact(EnumResource.Schnapps, 10);
        var tavern = Build<EffectEmitterWithCost>(Tavern(), 2, 2);
        tavern.SetPause(paused);
        RunTo(7);

        var loaded = Reload();
        var again = On<EffectEmitterWithCost>(loaded, 2, 2);
        var house = loaded.GetField(new(2, 3))!;

        // Counting effectors rather than asking HasEffect catches a load that applies the marks
        // twice, since a count of 2 would still answer true.
        Assert.Equal(marks, house.EffectorCount(EnumFieldFlag.TavernNearby));
        Assert.Equal(paused, again.IsPaused);
        Assert.Equal(!paused, again.IsWaitingForExecution);

        // For the case that was never paused this call changes nothing and must not add a second
        // mark; for the paused one it has to bring the mark back.
        again.SetPause(false);
        RunTo(20);
        Assert.Equal(1, house.EffectorCount(EnumFieldFlag.TavernNearby));
    }

    /// <summary>
    /// The storage is empty here, so a mark can only come from the record and not from a new
    /// payment. A record without EffectIsApplied counts as unpaid, and one that is both paused and
    /// applied has to come out with EffectIsApplied reset to false.
    /// </summary>
    [Theory]
    [InlineData("""{ "LastExecutionTick": 0, "IsWaitingForExecution": true, "EffectIsApplied": true }""", true)]
    [InlineData("""{ "LastExecutionTick": 0, "IsWaitingForExecution": false, "EffectIsApplied": false }""", false)]
    [InlineData("""{ "LastExecutionTick": 0, "IsPaused": true, "EffectIsApplied": true }""", false)] // paused before pausing withdrew
    [InlineData("""{ "LastExecutionTick": 0, "IsWaitingForExecution": true }""", false)]
    public void ALoadedRecordMarksTheAreaOnlyWhenItWasPaidAndIsNotPaused(string record, bool marked)
    {
        var tavern = Place<EffectEmitterWithCost>(Active, Tavern(), 2, 2);

        tavern.LoadFromJson(JsonNode.Parse(record)!.AsObject());

        Assert.Equal(marked, Field(Active, 2, 3).HasEffect(EnumFieldFlag.TavernNearby));
        Assert.Equal(marked, tavern.EffectIsApplied);
    }

    [Fact]
    public void TheIndicatorAfterTheReplayTellsWhetherTheNextPaymentWouldWork()
    {
        var tavern = Build<EffectEmitterWithCost>(Tavern(), 2, 2);
        Assert.Equal(EnumIndicator.ResourcesMissing, tavern.IndicatorHandler!.Current);

        // The good arrives while the clock is offline and no tick is run afterwards, so the stale
        // ResourcesMissing has to be cleared by going online.
        Clock.GoOffline();
        Active.Storage.Transact(EnumResource.Schnapps, 1);
        Clock.GoOnline();

        Assert.Null(tavern.IndicatorHandler.Current);
    }

    [Fact]
    public void TakingTheBuildingDownTakesOnlyItsOwnMarks()
    {
        Active.Storage.Transact(EnumResource.Schnapps, 1);
        var tavern = Tavern();
        Build<EffectEmitterWithCost>(tavern, 2, 2);
        // The single Schnapps went to the first tavern, so this one stands unpaid. Field (3, 2) is
        // in range of both but carries one mark, and clearing the unpaid tavern must not remove
        // it.
        Build<EffectEmitterWithCost>(tavern, 4, 2);
        var between = Field(Active, 3, 2);
        Assert.Equal(1, between.EffectorCount(EnumFieldFlag.TavernNearby));

        Field(Active, 4, 2).Clear();
        Assert.True(between.HasEffect(EnumFieldFlag.TavernNearby));
        Field(Active, 2, 2).Clear();
        Assert.False(between.HasEffect(EnumFieldFlag.TavernNearby));
        Assert.Empty(Errors);
    }

    /// <summary>
    /// Negative amounts are free for a running building but refused in content. Assert.Single also
    /// demands that each bad value is reported exactly once, at the path of the property that has
    /// to be corrected.
    /// </summary>
    [Theory]
    [InlineData("\"Consumes\": { \"Resource\": \"Coin\", \"Amount\": 1 }", "$.Components[0].Consumes.Resource")]
    [InlineData("\"Consumes\": { \"Resource\": \"Militia\", \"Amount\": 1 }", "$.Components[0].Consumes.Resource")]
    [InlineData("\"Consumes\": { \"Resource\": \"None\", \"Amount\": 2 }", "$.Components[0].Consumes.Resource")]
    [InlineData("\"Consumes\": { \"Resource\": \"Schnapps\", \"Amount\": -1 }", "$.Components[0].Consumes.Amount")]
    [InlineData("\"EmittedFlags\": [ \"None\" ]", "$.Components[0].EmittedFlags[0]")]
    public void ACostThatCannotBePaidFromTheIslandIsRejected(string property, string path)
    {
        using var folder = new ContentFolder();
        folder.Write("entities/tavern.json", "{ \"Identifier\": \"Tavern\", \"Components\": [ { \"Type\": \"EffectEmitterWithCost\", " + property + " } ] }");

        var failure = Assert.Throws<ContentLoadException>(folder.Load);

        Assert.Equal(path, Assert.Single(failure.Errors).JsonPath);
    }

    /// <summary>
    /// Without an argument the cost is 1 Schnapps. Range 1 is what makes (2, 3) a marked neighbour
    /// of (2, 2), and lets taverns at (2, 2) and (4, 2) share (3, 2).
    /// </summary>
    private GameEntityData Tavern(ResourceItem? cost = null) =>
        Define("Tavern", new EffectEmitterWithCost
        {
            Cooldown = 1f,
            Range = 1,
            EmittedFlags = [EnumFieldFlag.TavernNearby],
            Consumes = cost ?? new ResourceItem(EnumResource.Schnapps, 1),
        });
}
