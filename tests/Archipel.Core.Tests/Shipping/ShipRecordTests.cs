/*
 * Checks that a fleet survives being written to JSON and read back, and how reading copes with
 * damaged or thin records. The tests launch ships through the base class, take a snapshot with
 * Record(), often edit that tree by hand, then pass it to Fleet.LoadFromJson, which replaces the
 * ships already in the fleet. Repairs are observed through the captured warnings, while a record
 * of the wrong shape must throw.
 */
using System.Text.Json.Nodes;
using Archipel.Archipelago;
using Archipel.Economy;
using Archipel.Military;
using Archipel.Persistence;
using Archipel.Shipping;

namespace Archipel.Tests.Shipping;

public sealed class ShipRecordTests : ShippingTest
{
    /// <summary>
    /// Fifty wood over slots of 40 becomes 40 and 10, and the militia take the third slot. The run
    /// stops 60 s into a 3600 s voyage, so the laden ship is still at sea when recorded and its
    /// arrival tick and last island have to survive.
    /// </summary>
    [Fact]
    public void AFleetReadsBackToTheSameRecord()
    {
        Active.Storage.Transact(EnumResource.Wood, 50);
        Active.Units.Transact(EnumUnit.Militia, 5);
        var laden = Launch(Fast, name: "Laden");
        laden.LoadResource(EnumResource.Wood, 50);
        laden.LoadUnit(EnumUnit.Militia, 5);
        laden.Move(Other);
        Launch(Fast, Other, "Idle");
        RunTo(Ticks(60));
        var record = Record();

        Fleet.LoadFromJson(record);

        Assert.Equal(record.ToJsonString(), Record().ToJsonString());
        var loaded = Fleet.Ships[0];
        Assert.Equal((Other, Active, laden.ArrivesAt), (loaded.Island, loaded.LastIsland, loaded.ArrivesAt));
        Assert.Equal(
            [(EnumResource.Wood, EnumUnit.None, 40), (EnumResource.Wood, EnumUnit.None, 10), (EnumResource.None, EnumUnit.Militia, 5)],
            loaded.Slots.Select(slot => (slot.Resource, slot.Unit, slot.Balance)));
        Assert.NotEqual("", loaded.ArrivalNotificationUID);
        Assert.Same(Fleet, loaded.Fleet);
    }

    [Fact]
    public void AShipAtAnIslandTheGameLacksLiesArrivedAtTheFirstIslandAndAShipOfAnUnknownTypeIsLeftOut()
    {
        var ship = Launch(name: "Stray");
        ship.Move(Other);
        Launch(name: "Kept");
        var record = Record();
        var ships = record["Ships"]!.AsArray();
        ships[0]!["IslandUID"] = "no-such-island";
        ships[1]!["Type"] = 42;
        // A JSON node can have only one parent, so the second ship is cloned through its text
        // before it is added. The clone still carries type 42 until the next line gives it a known
        // one; the ship named Kept stays unknown and is dropped.
        ships.Add(JsonNode.Parse(ships[1]!.ToJsonString()));
        ships[2]!["Type"] = (int)EnumShip.FastMerchant;
        ships[2]!["Name"] = "Swift";

        Fleet.LoadFromJson(record);

        Assert.Equal(["Stray", "Swift"], Fleet.Ships.Select(s => s.Name));
        var stray = Fleet.Ships[0];
        Assert.Equal((Active, true), (stray.Island, stray.HasArrived));
        Assert.Null(stray.LastIsland);
        Assert.Contains(Warnings, line => line.Contains("42", StringComparison.Ordinal));
        Assert.Contains(Warnings, line => line.Contains("no-such-island", StringComparison.Ordinal));
    }

    /// <summary>
    /// The replacement puts the active island's UID into the record that has a name and leaves the
    /// other two untouched. The ship launched first shows that loading an empty record clears the
    /// fleet.
    /// </summary>
    [Theory]
    [InlineData("{}", 0)]
    [InlineData("{\"Ships\":[]}", 0)]
    [InlineData("{\"Ships\":[{\"Type\":1,\"Name\":\"Bare\"}]}", 1)]
    public void AnEmptyOrThinRecordReadsLeniently(string json, int count)
    {
        Launch();
        var island = Active.UID;

        Fleet.LoadFromJson(JsonNode.Parse(json.Replace("\"Name\"", "\"IslandUID\":\"" + island + "\",\"Name\"", StringComparison.Ordinal))!.AsObject());

        Assert.Equal(count, Fleet.TotalCount);
        Assert.All(Fleet.Ships, ship => Assert.True(ship.Slots.TrueForAll(slot => slot.IsEmpty)));
    }

    [Theory]
    [InlineData("{\"Ships\":5}")]
    [InlineData("{\"Ships\":[7]}")]
    public void ARecordOfTheWrongShapeFailsTheLoad(string json)
    {
        Assert.Throws<SaveFileException>(() => Fleet.LoadFromJson(JsonNode.Parse(json)!.AsObject()));
    }

    [Theory]
    // resource, unit, balance: an unknown good, both kinds at once, more than the slot holds
    [InlineData(999, 0, 5, 0)]
    [InlineData(1, 1, 5, 0)]
    [InlineData(1, 0, 500, 40)]
    public void ADamagedSlotIsMendedWithAWarning(int resource, int unit, int balance, int kept)
    {
        Launch();
        var record = Record();
        var slot = record["Ships"]![0]!["Slots"]![0]!.AsObject();
        slot["Resource"] = resource;
        slot["Unit"] = unit;
        slot["Balance"] = balance;

        Fleet.LoadFromJson(record);

        Assert.Equal(kept, Fleet.Ships[0].Slots[0].Balance);
        Assert.NotEmpty(Warnings);
    }

    /// <summary>
    /// The first load adds the flagship at the active island, although the recorded ship lies at
    /// the other one. The second record already holds it, so the count stays at 2, and neither load
    /// credits coins.
    /// </summary>
    [Fact]
    public void AFleetReadWithoutTheFlagshipWhileThePerkIsOwnedGainsBluePearlOnce()
    {
        Perks.OwnedPerks = (int)(EnumAscensionPerk.Flagship | EnumAscensionPerk.RefundOnDeconstruction);
        Launch(at: Other);
        var record = Record();

        Fleet.LoadFromJson(record);
        var pearl = Assert.Single(Fleet.Ships, ship => ship.Data.Type == EnumShip.Flagship);
        Assert.Equal(("Blue Pearl", Active), (pearl.Name, pearl.Island));

        Fleet.LoadFromJson(Record());
        Assert.Equal(2, Fleet.TotalCount);
        Assert.Equal(0, Global.Balance(EnumResource.Coin));
    }

    /// <summary>
    /// Going through bytes and parsing again gives a tree detached from the fleet, so a test can
    /// edit it freely.
    /// </summary>
    private JsonObject Record() => JsonNode.Parse(JsonExtensions.SerializeToUtf8(Fleet, indented: false))!.AsObject();
}
