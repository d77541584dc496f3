/*
 * Covers the input and output buffers of a building: moving goods to and from the island or
 * another building, the events and full indicator that follow a change, saving and loading, and
 * the checks on authored buffer lines. Most tests place one or two buildings on the active island,
 * fill their buffers directly, call a transfer and compare both sides, so goods lost or doubled
 * would show. The clock starts in replay and a test has to put it online before the indicator
 * reacts.
 */
using System.Text;
using System.Text.Json.Nodes;
using Archipel.Content;
using Archipel.Economy;
using Archipel.Persistence;
using Archipel.Tests.Content;
using Archipel.Time;
using Archipel.World;

namespace Archipel.Tests.Economy;

public sealed class InternalStorageTests : EconomyTest
{
    /// <summary>
    /// The identifier is built from the position, for example B1_0, so buildings at different
    /// places in one test get different definitions. Omitted lists give empty buffers.
    /// </summary>
    private InternalStorage Building(int x, int y, IEnumerable<(EnumResource, int)>? inputs = null, IEnumerable<(EnumResource, int)>? outputs = null) =>
        Place<InternalStorage>(Active, Define("B" + x + "_" + y, Buffers(inputs, outputs)), x, y);

    /// <summary>
    /// The output holds 3 wood, 4 planks and 2 coins, and the island takes at most 100 wood. With a
    /// budget of 5, 3 wood leave 2 for planks. With 99 wood on the island only 1 fits, and the
    /// unused budget passes on to all 4 planks. A null budget sets no limit, and a filter skips the
    /// other resources without spending budget on them.
    /// </summary>
    [Theory]
    // cap, island wood before, filter -> wood moved, planks moved
    [InlineData(5, 0, EnumResource.None, 3, 2)]
    [InlineData(null, 0, EnumResource.None, 3, 4)]
    [InlineData(2, 0, EnumResource.None, 2, 0)]
    [InlineData(5, 99, EnumResource.None, 1, 4)]
    [InlineData(5, 100, EnumResource.None, 0, 4)]
    [InlineData(5, 0, EnumResource.Plank, 0, 4)]
    public void TransferToIslandSharesOneBudgetAndNeverLosesGoodsToTheCap(int? cap, int islandWood, EnumResource filter, int wood, int planks)
    {
        var storage = Building(0, 0, outputs: [(EnumResource.Wood, 5), (EnumResource.Plank, 5), (EnumResource.Coin, 5)]);
        storage.OutputResources.Transact(EnumResource.Wood, 3);
        storage.OutputResources.Transact(EnumResource.Plank, 4);
        storage.OutputResources.Transact(EnumResource.Coin, 2);
        Active.Storage.Transact(EnumResource.Wood, islandWood);

        var moved = storage.TransferToIsland(EnumStorageType.Output, cap, filter);

        // The return value says whether at least one unit moved, not whether the budget was used
        // up.
        Assert.Equal(wood + planks > 0, moved);
        Assert.Equal(islandWood + wood, Active.Storage.Balance(EnumResource.Wood));
        // The buffer may lose only what reached the island, so wood that finds no room stays in
        // the building.
        Assert.Equal(3 - wood, storage.OutputResources.Balance(EnumResource.Wood));
        Assert.Equal(planks, Active.Storage.Balance(EnumResource.Plank));
        Assert.Equal(4 - planks, storage.OutputResources.Balance(EnumResource.Plank));

        // The island keeps no coins: they stay where they are.
        Assert.Equal(2, storage.OutputResources.Balance(EnumResource.Coin));
    }

    [Fact]
    public void TransferToFillsOnlyTheInputsTheOtherHasRoomFor()
    {
        var farm = Building(0, 0, outputs: [(EnumResource.Wheat, 10), (EnumResource.Wood, 10)]);
        var mill = Building(1, 0, inputs: [(EnumResource.Wood, 4), (EnumResource.Wheat, 3)]);
        farm.OutputResources.Transact(EnumResource.Wheat, 5);
        farm.OutputResources.Transact(EnumResource.Wood, 6);
        // The wood input is full from the start, so the farm's wood can never move and must not
        // use up any of the budget of 2.
        mill.InputResources.Transact(EnumResource.Wood, 4);

        Assert.True(farm.TransferTo(mill, 2));
        Assert.Equal((2, 3), (mill.InputResources.Balance(EnumResource.Wheat), farm.OutputResources.Balance(EnumResource.Wheat)));
        // Without a budget the room decides: wheat is at 2 of 3, so just 1 more moves and 2 stay
        // at the farm.
        Assert.True(farm.TransferTo(mill));
        Assert.Equal((3, 2), (mill.InputResources.Balance(EnumResource.Wheat), farm.OutputResources.Balance(EnumResource.Wheat)));

        Assert.False(farm.TransferTo(mill));
        Assert.Equal(6, farm.OutputResources.Balance(EnumResource.Wood));
        // True although the transfer just above moved nothing, so this question does not take the
        // room left in the inputs into account. The reverse is false because the farm has no
        // inputs and the mill no outputs.
        Assert.True(mill.IsAnyTransferableFrom(farm));
        Assert.False(farm.IsAnyTransferableFrom(mill));
    }

    [Fact]
    public void TransferFromIslandFillsTheInputsUpToTheirRoomAndTheBudget()
    {
        var mill = Building(0, 0, inputs: [(EnumResource.Wood, 4), (EnumResource.Stone, 4)]);
        Active.Storage.Transact(EnumResource.Wood, 10);
        Active.Storage.Transact(EnumResource.Stone, 1);

        // The budget is shared in list order: wood takes all 3 and stone gets none, although the
        // island has 1.
        Assert.True(mill.TransferFromIsland(3));
        Assert.Equal((3, 0), (mill.InputResources.Balance(EnumResource.Wood), mill.InputResources.Balance(EnumResource.Stone)));
        // Wood stops at its cap of 4 after 1 more, and stone stops at the 1 the island owns. A
        // further call then finds either no room or no stock and returns false.
        Assert.True(mill.TransferFromIsland());
        Assert.Equal((4, 1), (mill.InputResources.Balance(EnumResource.Wood), mill.InputResources.Balance(EnumResource.Stone)));
        Assert.Equal((6, 0), (Active.Storage.Balance(EnumResource.Wood), Active.Storage.Balance(EnumResource.Stone)));
        Assert.False(mill.TransferFromIsland());
    }

    [Fact]
    public void ABufferChangeReachesTheBuildingThenTheFieldAndRaisesTheFullIndicatorOnlyOnline()
    {
        var storage = Building(2, 2, outputs: [(EnumResource.Wood, 2)]);
        var heard = new List<string>();
        storage.OnStorageChanged += () => heard.Add("building");
        storage.OnSpecificStorageChanged += r => heard.Add("building " + r);
        Field(Active, 2, 2).OnStorageChanged += () => heard.Add("field");
        Field(Active, 2, 2).OnSpecificStorageChanged += r => heard.Add("field " + r);
        var indicator = storage.IndicatorHandler!;

        // The general event reaches the building and then its field before the specific event does
        // the same, so a listener to the specific one can count on the general one having run.
        storage.OutputResources.Transact(EnumResource.Wood, 2);
        Assert.Equal(["building", "field", "building Wood", "field Wood"], heard);
        // The buffer is full at 2 of 2, but nothing is shown while the clock is still replaying.
        Assert.Null(indicator.Current);

        // The end of the replay refreshes what the replay left alone.
        Clock.GoOnline();
        Assert.Equal(EnumIndicator.StorageFull, indicator.Current);
        // Once online, a change updates the indicator at once, and a single free unit is enough to
        // clear it.
        storage.OutputResources.Transact(EnumResource.Wood, -1);
        Assert.Null(indicator.Current);
    }

    [Fact]
    public void ADisabledIndicatorStaysOff()
    {
        var buffers = Buffers(outputs: [(EnumResource.Wood, 1)]);
        buffers.DisableIndicator = true;
        var storage = Place<InternalStorage>(Active, Define("Pile", buffers), 0, 0);
        // Going online first rules out the replay as the reason for the missing indicator. The
        // buffer is full at 1 of 1, so only the flag can keep it off.
        Clock.GoOnline();

        storage.OutputResources.Transact(EnumResource.Wood, 1);

        Assert.Null(storage.IndicatorHandler!.Current);
    }

    [Fact]
    public void EachPlacementGetsBuffersOfItsOwnWithTheAuthoredStart()
    {
        // The third value of the line is the starting balance. Both placements come from one
        // definition, so a shared buffer would show 5 in the second as well; instead the first has
        // 2 + 3 = 5 and the second keeps 2.
        var definition = Define(new GameEntityData
        {
            Identifier = "Kiln",
            Components = [new InternalStorage { OutputResourceList = [new(EnumResource.Brick, 6, 2)] }],
        });
        var first = Place<InternalStorage>(Active, definition, 0, 0);
        var second = Place<InternalStorage>(Active, definition, 1, 0);

        first.OutputResources.Transact(EnumResource.Brick, 3);

        Assert.Equal((5, 2), (first.OutputResources.Balance(EnumResource.Brick), second.OutputResources.Balance(EnumResource.Brick)));
        Assert.Equal(6, second.OutputResources.Cap(EnumResource.Brick));
    }

    [Fact]
    public void TheRecordKeepsBalancesSkipsWhatTheBufferLostAndWarnsForAMissingBuffer()
    {
        var storage = Building(0, 0, inputs: [(EnumResource.Wood, 4)], outputs: [(EnumResource.Plank, 4)]);
        storage.InputResources.Transact(EnumResource.Wood, 3);
        storage.OutputResources.Transact(EnumResource.Plank, 1);
        // The record is edited in three ways before loading: fish the buffer does not know, a
        // plank balance of 99 above the cap, and no input buffer at all. Fish is appended, so
        // index 0 is still the plank entry.
        var record = JsonNode.Parse(Write(storage))!.AsObject();
        record["OutputResources"]!["Resources"]!.AsArray().Add(new JsonObject { ["key"] = (int)EnumResource.Fish, ["value"] = new JsonObject { ["balance"] = 9 } });
        record["OutputResources"]!["Resources"]![0]!["value"]!["balance"] = 99;
        record.Remove("InputResources");

        var loaded = Building(1, 0, inputs: [(EnumResource.Wood, 4)], outputs: [(EnumResource.Plank, 4)]);
        loaded.LoadFromJson(record);

        Assert.Equal(0, loaded.InputResources.Balance(EnumResource.Wood));
        // The saved 99 is cut to the cap of 4, which comes from the building's definition.
        Assert.Equal(4, loaded.OutputResources.Balance(EnumResource.Plank));
        Assert.False(loaded.OutputResources.HasResource(EnumResource.Fish));
        Assert.Contains("Missing value for InputResources, returning default.", Warnings);
    }

    /// <summary>
    /// Each row gives one faulty line and the place that must be reported. A duplicate is blamed on
    /// the second entry, hence index 1, and a starting balance of 4 over a cap of 3 is blamed on
    /// the balance, not the cap. Coin is refused because an island buffer line may not name it.
    /// </summary>
    [Theory]
    [InlineData("'InputResourceList': [ { 'Resource': 'Coin', 'Cap': 3 } ]", "InputResourceList[0].Resource")]
    [InlineData("'InputResourceList': [ { 'Resource': 'Wood', 'Cap': 3 }, { 'Resource': 'Wood', 'Cap': 3 } ]", "InputResourceList[1].Resource")]
    [InlineData("'OutputResourceList': [ { 'Resource': 'None', 'Cap': 3 } ]", "OutputResourceList[0].Resource")]
    [InlineData("'OutputResourceList': [ { 'Resource': 'Wood', 'Cap': 3, 'Balance': 4 } ]", "OutputResourceList[0].Balance")]
    [InlineData("'OutputResourceList': [ { 'Resource': 'Wood', 'Cap': -1 } ]", "OutputResourceList[0].Cap")]
    public void BrokenBufferLinesStopTheLoadWithTheirPlace(string lines, string path)
    {
        using var content = new ContentFolderFixture();
        content.Write("entities/broken.json", "{ 'Identifier': 'Broken', 'Components': [ { 'Type': 'InternalStorage', " + lines + " } ] }");

        var failure = Assert.Throws<ContentLoadException>(() => ContentLoader.Load(ContentSchema.ForGame(), content.Root));

        // Only the end of the path is compared, since the part before it leads through the entity
        // and its component list.
        Assert.Contains(failure.Errors, e => e.JsonPath.EndsWith(path, StringComparison.Ordinal));
    }

    private static string Write(InternalStorage storage) =>
        Encoding.UTF8.GetString(JsonExtensions.SerializeToUtf8(storage, indented: false));
}
