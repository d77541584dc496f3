/*
 * Checks a building that turns goods from its input buffer into goods in its output buffer. The
 * mill tests fill the buffers of mill.Storage and then either call OnExecute directly, to see the
 * result of one execution, or let the clock run, to see the building fall asleep and wake up. What
 * they compare are the two balances, IsWaitingForExecution and the indicator. The flour buffer
 * holds 10, and many of the expected numbers follow from that limit. The last two theories load
 * JSON through ContentFolder and check the path of the one error they expect.
 */
using Archipel.Content;
using Archipel.Economy;
using Archipel.Production;
using Archipel.Time;
using Archipel.World;

namespace Archipel.Tests.Production;

public sealed class FactoryTests : BuildingBehaviourTest
{
    /// <summary>
    /// Conversions done are the smallest of three numbers: those asked for, those the wood covers,
    /// and those the free flour space covers. In the fourth row that is min(3, 5, (10 - 8) / 1) =
    /// 2. The flags tell what cut this execution short, not what is left after it: the third row
    /// ends with a full buffer and the last with no wood, yet neither raises a flag. The building
    /// runs again whenever at least one conversion was done.
    /// </summary>
    public static TheoryData<int, int, int, int, int, bool, bool, bool> Executions => new()
    {
        // conversions, wood, flour already in the output, flour per conversion
        //   -> conversions done, ResourcesMissing, StorageFull, runs again
        { 3, 2, 0, 1, 2, true, false, true },   // inputs for two of three
        { 1, 5, 9, 2, 0, false, true, false },  // 9 of 10 cannot take 2: nothing is paid
        { 3, 5, 7, 1, 3, false, false, true },  // exactly fills the buffer
        { 3, 5, 8, 1, 2, false, true, true },   // room for two of three
        { 2, 0, 0, 1, 0, true, false, false },  // nothing to convert
        { 1, 1, 0, 1, 1, false, false, true },
    };

    [Theory]
    [MemberData(nameof(Executions))]
    public void AnExecutionConvertsWhatTheBuffersAllow(int conversions, int wood, int flour, int perConversion, int done, bool missing, bool full, bool again)
    {
        var mill = Build<Factory>(Mill(conversions, perConversion), 2, 2);
        var storage = mill.Storage!;
        storage.InputResources.Transact(EnumResource.Wood, wood);
        storage.OutputResources.Transact(EnumResource.Flour, flour);

        // OnExecute is called by hand, so the result is that of exactly one execution, whatever
        // the cooldown.
        Assert.Equal(again, mill.OnExecute());

        Assert.Equal(wood - done, storage.InputResources.Balance(EnumResource.Wood));
        Assert.Equal(flour + (done * perConversion), storage.OutputResources.Balance(EnumResource.Flour));
        // An indicator that was never set may have no entry, which GetValueOrDefault reads as
        // false.
        Assert.Equal(missing, mill.IndicatorHandler!.IndicatorActive.GetValueOrDefault(EnumIndicator.ResourcesMissing));
        Assert.Equal(full, mill.IndicatorHandler.IndicatorActive.GetValueOrDefault(EnumIndicator.StorageFull));
    }

    /// <summary>
    /// One conversion costs 2 + 2 = 4 wood and yields 3 + 3 = 6 flour. Stone and Tool have no
    /// buffer in this mill, so the lines with 0 and -4 must be skipped; otherwise they would block
    /// the conversion or change a balance.
    /// </summary>
    [Fact]
    public void LinesOfOneResourceCountTogetherAndEmptyLinesAreFree()
    {
        var mill = Build<Factory>(
            Define("Mill", Buffers([EnumResource.Wood], [EnumResource.Flour]), new Factory
            {
                Consumes = [new(EnumResource.Wood, 2), new(EnumResource.Wood, 2), new(EnumResource.Stone, 0)],
                Produces = [new(EnumResource.Flour, 3), new(EnumResource.Flour, 3), new(EnumResource.Tool, -4)],
            }),
            2,
            2);
        var storage = mill.Storage!;
        storage.InputResources.Transact(EnumResource.Wood, 6);
        storage.OutputResources.Transact(EnumResource.Flour, 5);

        // Each flour line fits on its own (5 + 3), both together (5 + 6) do not.
        Assert.True(mill.IsFull);
        Assert.False(mill.OnExecute());
        Assert.Equal(6, storage.InputResources.Balance(EnumResource.Wood));

        // With 4 flour left the 6 new ones fit exactly, 4 + 6 = 10, and the wood drops from 6 to
        // 2.
        storage.OutputResources.Transact(EnumResource.Flour, -1);
        Assert.True(mill.OnExecute());
        Assert.Equal(2, storage.InputResources.Balance(EnumResource.Wood));
        Assert.Equal(10, storage.OutputResources.Balance(EnumResource.Flour));
    }

    [Fact]
    public void AFactoryWithoutInputSleepsAndADeliveryWakesIt()
    {
        var mill = Build<Factory>(Mill(), 2, 2);
        RunTo(10);
        Assert.False(mill.IsWaitingForExecution);
        Assert.Equal(EnumIndicator.ResourcesMissing, mill.IndicatorHandler!.Current);

        // The wake-up and the cleared indicator are checked before the clock moves, so both have
        // to come from the delivery itself.
        mill.Storage!.InputResources.Transact(EnumResource.Wood, 2);
        Assert.True(mill.IsWaitingForExecution);
        Assert.Null(mill.IndicatorHandler.Current);

        // Two wood give two flour at one per execution; after that the mill is out of wood and
        // sleeps again.
        RunTo(30);
        Assert.Equal(2, mill.Storage.OutputResources.Balance(EnumResource.Flour));
        Assert.False(mill.IsWaitingForExecution);
        Assert.Equal(EnumIndicator.ResourcesMissing, mill.IndicatorHandler.Current);
    }

    [Fact]
    public void AFullFactorySleepsAndWakesWhenGoodsAreTakenAway()
    {
        var mill = Build<Factory>(Mill(perConversion: 2), 2, 2);
        var storage = mill.Storage!;
        storage.OutputResources.Transact(EnumResource.Flour, 9);
        storage.InputResources.Transact(EnumResource.Wood, 3);
        RunTo(10);
        Assert.False(mill.IsWaitingForExecution);
        Assert.Equal(EnumIndicator.StorageFull, mill.IndicatorHandler!.Current);

        // Another delivery wakes it, but 9 of 10 still has no room for 2: it shows full, not the buffer's own idea of full.
        storage.InputResources.Transact(EnumResource.Wood, 1);
        Assert.Equal(EnumIndicator.StorageFull, mill.IndicatorHandler.Current);
        RunTo(20);
        Assert.False(mill.IsWaitingForExecution);

        // Taking all 9 out leaves room for 10. The 3 + 1 wood delivered are all still there,
        // because the blocked executions paid nothing, and four conversions at 2 flour each give
        // the 8 expected below.
        storage.OutputResources.Transact(EnumResource.Flour, -9);
        Assert.Null(mill.IndicatorHandler.Current);
        RunTo(40);
        Assert.Equal(8, storage.OutputResources.Balance(EnumResource.Flour));
        Assert.Equal(0, storage.InputResources.Balance(EnumResource.Wood));
    }

    [Theory]
    [InlineData(0, 0, EnumIndicator.ResourcesMissing)] // asleep without wood
    [InlineData(1, 0, null)]                            // working
    [InlineData(1, 10, EnumIndicator.StorageFull)]      // asleep and full
    public void AFactoryComesBackFromTheSaveAsItWas(int wood, int flour, EnumIndicator? shown)
    {
        var mill = Build<Factory>(Mill(), 2, 2);
        mill.Storage!.OutputResources.Transact(EnumResource.Flour, flour);
        RunTo(10);
        // The wood comes after the run and the save follows without another tick, so it is still
        // unconverted and the loaded balance must equal the amount delivered.
        mill.Storage.InputResources.Transact(EnumResource.Wood, wood);
        // Taken from the live mill, so the test asks that loading keeps the state, whichever it
        // is.
        var waiting = mill.IsWaitingForExecution;

        var loaded = On<Factory>(Reload(), 2, 2);

        Assert.Equal(waiting, loaded.IsWaitingForExecution);
        Assert.Equal(wood, loaded.Storage!.InputResources.Balance(EnumResource.Wood));
        Assert.Equal(shown, loaded.IndicatorHandler!.Current);
        // The storage's own indicator has to stay off after loading too, as the factory decides
        // what is shown.
        Assert.True(loaded.Storage.DisableIndicator);
    }

    /// <summary>
    /// The index 1 in the paths is the factory, which stands after the storage in the component
    /// list.
    /// </summary>
    [Theory]
    [InlineData("Produces", "Coin", "$.Components[1].Produces[0].Resource")]
    [InlineData("Produces", "Militia", "$.Components[1].Produces[0].Resource")]
    [InlineData("Consumes", "Cartography", "$.Components[1].Consumes[0].Resource")]
    [InlineData("Consumes", "Militia", "$.Components[1].Consumes[0].Resource")]
    [InlineData("Consumes", "None", "$.Components[1].Consumes[0].Resource")]
    public void AFactoryTradingInGoodsNoIslandKeepsIsRejected(string list, string resource, string path)
    {
        using var folder = new ContentFolder();
        // The list not under test gets a valid Flour line, so the single error can only come from
        // the resource being tried.
        var other = list == "Produces" ? "Consumes" : "Produces";
        folder.Write("entities/mill.json", $$"""
            {
              "Identifier": "Mill",
              "Components": [
                { "Type": "InternalStorage", "OutputResourceList": [ { "Resource": "Flour", "Cap": 5 } ] },
                { "Type": "Factory", "{{list}}": [ { "Resource": "{{resource}}", "Amount": 1 } ], "{{other}}": [ { "Resource": "Flour", "Amount": 1 } ] }
              ]
            }
            """);

        var failure = Assert.Throws<ContentLoadException>(folder.Load);

        var error = Assert.Single(failure.Errors);
        Assert.Equal(path, error.JsonPath);
        Assert.Contains("mill.json", error.File, StringComparison.Ordinal);
    }

    /// <summary>
    /// An amount of 0 is skipped by a running factory, but as a product in content it is an error.
    /// So are an empty product list and zero conversions per production.
    /// </summary>
    [Theory]
    [InlineData("\"ConversionsPerProduction\": 0", "$.Components[0].ConversionsPerProduction")]
    [InlineData("\"Produces\": []", "$.Components[0].Produces")]
    [InlineData("\"Produces\": [ { \"Resource\": \"Flour\", \"Amount\": 0 } ]", "$.Components[0].Produces[0].Amount")]
    public void AFactoryThatCannotWorkIsRejected(string property, string path)
    {
        using var folder = new ContentFolder();
        // A valid product is added only when the case does not bring its own Produces; this avoids
        // a duplicate property and keeps ConversionsPerProduction the only thing wrong in the
        // first case.
        var produces = property.StartsWith("\"Produces\"", StringComparison.Ordinal) ? "" : ", \"Produces\": [ { \"Resource\": \"Flour\", \"Amount\": 1 } ]";
        folder.Write("entities/mill.json", "{ \"Identifier\": \"Mill\", \"Components\": [ { \"Type\": \"Factory\", " + property + produces + " } ] }");

        var failure = Assert.Throws<ContentLoadException>(folder.Load);

        Assert.Equal(path, Assert.Single(failure.Errors).JsonPath);
    }

    /// <summary>
    /// By default one wood becomes one flour per execution. Raising perConversion to 2 is how the
    /// tests get a buffer that is blocked at 9 of 10 without being full.
    /// </summary>
    private GameEntityData Mill(int conversions = 1, int perConversion = 1) =>
        Define("Mill", Buffers([EnumResource.Wood], [EnumResource.Flour]), new Factory
        {
            Cooldown = 1f,
            ConversionsPerProduction = conversions,
            Consumes = [new(EnumResource.Wood, 1)],
            Produces = [new(EnumResource.Flour, perConversion)],
        });
}
