/*
 * Follows ship orders from payment to launch, including refusal, cancelling and saving. An order
 * goes through the shipyard manager, which takes the coins and starts the selected yard; the yard
 * then draws materials from its input buffer once per cooldown. When a draw finds nothing the yard
 * sleeps with a missing-resources indicator until the buffer changes, and when the last material
 * is in, the ship joins the fleet. Tests call SelectShipyard before setting SelectedShip, because
 * selecting a yard can replace the selected ship.
 */
using System.Text.Json.Nodes;
using Archipel.Economy;
using Archipel.Persistence;
using Archipel.Shipping;
using Archipel.Time;
using Archipel.World;

namespace Archipel.Tests.Shipping;

public sealed class ShipyardTests : ShippingTest
{
    /// <summary>
    /// Shared by the yards of one test, so a test can place a second yard of the same kind and load
    /// a record into it.
    /// </summary>
    private readonly GameEntityData yardDefinition;

    public ShipyardTests()
    {
        // The buffer holds exactly the 100 planks and 50 tools that the small merchant costs. One
        // cooldown is 5 ticks. The fast merchant is listed first on purpose: the selection test
        // depends on that order.
        yardDefinition = Define(
            "Shipyard",
            Buffers(inputs: [(EnumResource.Plank, 100), (EnumResource.Tool, 50)]),
            new Shipyard { Cooldown = 1f, AvailableShips = [EnumShip.FastMerchant, EnumShip.SmallMerchant] });
    }

    /// <summary>
    /// Progress is delivered over needed material: 60 of 100 + 50 gives 0.4. The execution at 1 s
    /// takes the planks and stays scheduled, and the one at 2 s finds an empty buffer and puts the
    /// yard to sleep. The later deliveries wake it.
    /// </summary>
    [Fact]
    public void AnOrderTakesWhatTheBufferHoldsSleepsWithoutMaterialsAndLaunchesOnTheLastDelivery()
    {
        var (yard, buffer) = Build();
        Global.Transact(EnumResource.Coin, 150);
        buffer.Transact(EnumResource.Plank, 60);
        Shipyards.SelectShipyard(yard);
        Shipyards.SelectedShip = Small;

        Assert.True(Shipyards.BuildShip(Small));
        Assert.Equal(50, Global.Balance(EnumResource.Coin));
        Assert.False(Indicator(yard, EnumIndicator.Idle));

        RunTo(Ticks(1));
        Assert.Equal(0.4f, yard.Progress, 3);
        Assert.True(yard.IsWaitingForExecution);
        RunTo(Ticks(2));
        Assert.False(yard.IsWaitingForExecution);
        Assert.True(Indicator(yard, EnumIndicator.ResourcesMissing));

        buffer.Transact(EnumResource.Tool, 50);
        buffer.Transact(EnumResource.Plank, 40);
        Assert.True(yard.IsWaitingForExecution);
        RunTo(Ticks(4));

        var ship = Assert.Single(Fleet.Ships);
        Assert.Equal((Small, Active, true), (ship.Data, ship.Island, ship.HasArrived));
        Assert.NotEqual("", ship.Name);
        Assert.False(yard.IsProducing);
        Assert.False(yard.IsWaitingForExecution);
        Assert.True(Indicator(yard, EnumIndicator.Idle));
        Assert.False(Indicator(yard, EnumIndicator.ResourcesMissing));
        Assert.Equal((0, 0), (buffer.Balance(EnumResource.Plank), buffer.Balance(EnumResource.Tool)));
    }

    /// <summary>
    /// The fast merchant has no build cost, so there is nothing to wait for. Progress must still
    /// read 0 before the launch, even though the needed total is zero.
    /// </summary>
    [Fact]
    public void AnOrderWithoutMaterialsLaunchesAtTheFirstExecution()
    {
        var (yard, _) = Build();
        Shipyards.SelectShipyard(yard);
        Shipyards.SelectedShip = Fast;

        Assert.True(Shipyards.BuildShip(Fast));
        Assert.Equal(0f, yard.Progress);
        RunTo(Ticks(1));

        Assert.Equal(Fast, Assert.Single(Fleet.Ships).Data);
    }

    /// <summary>
    /// The refusal is checked at both entrances, the manager and the yard itself. Of 300 coins just
    /// the first order's 100 are gone, and the yard keeps building the small merchant.
    /// </summary>
    [Fact]
    public void ASecondOrderWhileBuildingIsRefusedAndCostsNothing()
    {
        var (yard, _) = Build();
        Global.Transact(EnumResource.Coin, 300);
        Shipyards.SelectShipyard(yard);
        Shipyards.SelectedShip = Small;
        Assert.True(Shipyards.BuildShip(Small));

        Assert.False(Shipyards.CanBuild);
        Assert.False(Shipyards.BuildShip(Small));
        Assert.False(yard.BuildShip(Fast));

        Assert.Equal(200, Global.Balance(EnumResource.Coin));
        Assert.Equal(Small, yard.ProducedShip);
    }

    /// <summary>
    /// The first case is one coin short of the price of 100. The second has coins enough, but the
    /// flagship cannot be built and is not among the yard's available ships.
    /// </summary>
    [Theory]
    [InlineData(EnumShip.SmallMerchant, 99)]
    [InlineData(EnumShip.Flagship, 1000)]
    public void AnOrderThatCannotBePaidOrIsNotOfferedDoesNothing(EnumShip type, int coins)
    {
        var (yard, _) = Build();
        Global.Transact(EnumResource.Coin, coins);
        Shipyards.SelectShipyard(yard);
        var data = Shipyards.GetShipData(type);
        Shipyards.SelectedShip = data;

        Assert.False(Shipyards.BuildShip(data));

        Assert.False(yard.IsProducing);
        Assert.Equal(coins, Global.Balance(EnumResource.Coin));
    }

    /// <summary>
    /// By 2 s the yard has used 30 planks and fallen asleep, and 10 more wake it, so the cancel
    /// meets a pending execution that it has to remove. Neither the 100 coins nor the 30 used
    /// planks come back; the 10 still in the buffer stay there.
    /// </summary>
    [Fact]
    public void CancellingReturnsToIdleAtOnceAndKeepsNothingPending()
    {
        var (yard, buffer) = Build();
        Global.Transact(EnumResource.Coin, 100);
        buffer.Transact(EnumResource.Plank, 30);
        Shipyards.SelectShipyard(yard);
        Shipyards.SelectedShip = Small;
        Shipyards.BuildShip(Small);
        RunTo(Ticks(2));
        Assert.True(Indicator(yard, EnumIndicator.ResourcesMissing));
        buffer.Transact(EnumResource.Plank, 10);
        Assert.True(yard.IsWaitingForExecution);

        Shipyards.Cancel(yard);

        Assert.False(yard.IsProducing);
        Assert.False(yard.IsWaitingForExecution);
        Assert.Empty(yard.DeliveredResources);
        Assert.True(Indicator(yard, EnumIndicator.Idle));
        Assert.False(Indicator(yard, EnumIndicator.ResourcesMissing));
        Assert.Equal((0, 10), (Global.Balance(EnumResource.Coin), buffer.Balance(EnumResource.Plank)));

        // Idle, it sleeps through its buffer's changes.
        buffer.Transact(EnumResource.Plank, 10);
        Assert.False(yard.IsWaitingForExecution);
    }

    /// <summary>
    /// With no words to combine, the generator falls back to the numbered translation. One ship is
    /// already in the fleet, so the new one gets number 2.
    /// </summary>
    [Fact]
    public void WithoutWordListsALaunchedShipIsNumbered()
    {
        Launch();
        Shipyards.ShipNameGenerator = new Archipel.Archipelago.LocalizedNameGenerator([], "Ships/NumberedName");

        var ship = Shipyards.CreateShip(Small, Active);

        Assert.Equal("Ship 2", ship.Name);
    }

    /// <summary>
    /// The small merchant stands after the first selection although the yard lists the fast one
    /// first, so an offered type is kept. The flagship is not offered and gives way to the first
    /// type in the yard's list.
    /// </summary>
    [Fact]
    public void SelectingAShipyardThatDoesNotOfferTheSelectedTypeSelectsItsFirstType()
    {
        var (yard, _) = Build();

        Shipyards.SelectShipyard(yard);
        Assert.Equal(Small, Shipyards.SelectedShip);

        Shipyards.SelectedShip = Flagship;
        Shipyards.SelectShipyard(yard);
        Assert.Equal(Fast, Shipyards.SelectedShip);
    }

    /// <summary>
    /// At 3 s the yard sleeps with 60 planks delivered. The copy stands on another field with an
    /// empty buffer, so its deliveries can come only from the record. Writing it again must give
    /// the same text, which also covers values not asserted one by one.
    /// </summary>
    [Fact]
    public void AProducingShipyardReadsBackItsOrderAndDeliveries()
    {
        var (yard, buffer) = Build();
        Global.Transact(EnumResource.Coin, 100);
        buffer.Transact(EnumResource.Plank, 60);
        Shipyards.SelectShipyard(yard);
        Shipyards.SelectedShip = Small;
        Shipyards.BuildShip(Small);
        RunTo(Ticks(3));
        var record = JsonNode.Parse(JsonExtensions.SerializeToUtf8(yard, indented: false))!.AsObject();

        var (copy, _) = Build(x: 4);
        copy.LoadFromJson(record);

        Assert.Equal(Small, copy.ProducedShip);
        Assert.Equal(60, copy.DeliveredResources[EnumResource.Plank]);
        Assert.Equal(0.4f, copy.Progress, 3);
        Assert.True(Indicator(copy, EnumIndicator.ResourcesMissing));
        Assert.False(Indicator(copy, EnumIndicator.Idle));
        Assert.Equal(record.ToJsonString(), JsonNode.Parse(JsonExtensions.SerializeToUtf8(copy, indented: false))!.ToJsonString());
    }

    /// <summary>
    /// A missing delivery list makes the whole load fail, whereas an unknown ship type costs just
    /// the order: the yard becomes idle and a warning names the number.
    /// </summary>
    [Theory]
    [InlineData("{\"LastExecutionTick\":0,\"IsWaitingForExecution\":false,\"ProducedShip\":1}", true)]
    [InlineData("{\"LastExecutionTick\":0,\"IsWaitingForExecution\":false,\"ProducedShip\":77,\"DeliveredResources\":[]}", false)]
    public void AProducingRecordWithoutDeliveriesFailsAndAnUnknownTypeDropsTheOrder(string json, bool fails)
    {
        var (yard, _) = Build();
        var record = JsonNode.Parse(json)!.AsObject();

        if (fails)
        {
            Assert.Throws<SaveFileException>(() => yard.LoadFromJson(record));
            return;
        }

        yard.LoadFromJson(record);
        Assert.False(yard.IsProducing);
        Assert.True(Indicator(yard, EnumIndicator.Idle));
        Assert.Contains(Warnings, line => line.Contains("77", StringComparison.Ordinal));
    }

    /// <summary>
    /// Returns the yard with its input buffer, found through the object on the field. A second yard
    /// in the same test needs another x so that it gets a field of its own.
    /// </summary>
    private (Shipyard Yard, ResourceStorage Buffer) Build(int x = 2)
    {
        var yard = Place<Shipyard>(Active, yardDefinition, x, 2);
        Assert.True(Field(Active, x, 2).Object!.TryGetComponent<InternalStorage>(out var buffer));
        return (yard, buffer.InputResources);
    }

    /// <summary>
    /// A kind that was never set is absent from the dictionary and reads as false.
    /// </summary>
    private static bool Indicator(Shipyard yard, EnumIndicator kind) =>
        yard.IndicatorHandler!.IndicatorActive.GetValueOrDefault(kind);
}
