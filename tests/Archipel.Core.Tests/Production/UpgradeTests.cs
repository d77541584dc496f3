/*
 * Tests how an Upgrade component turns one building into another on the same field. The
 * constructor defines a priced tavern and a well that upgrades to it, and the tests build the
 * well, stock coins and planks, and call ExecuteUpgrade. Coins are booked in Global and planks in
 * the storage of the active island, so each test sets up both before it upgrades. A refused
 * upgrade returns null and leaves building and balances as they were.
 */
using Archipel.Economy;
using Archipel.Production;
using Archipel.World;

namespace Archipel.Tests.Production;

public sealed class UpgradeTests : BuildingBehaviourTest
{
    private readonly GameEntityData tavern;
    private readonly GameEntityData well;

    public UpgradeTests()
    {
        // Defined first, since the well's Upgrade below refers to this very object as its target.
        tavern = Define(new GameEntityData
        {
            Identifier = "Tavern",
            Cost = [new(EnumResource.Coin, 30), new(EnumResource.Plank, 4)],
            Components = [new EffectEmitterWithCost { Range = 1, EmittedFlags = [EnumFieldFlag.TavernNearby], Consumes = new(EnumResource.Schnapps, 1) }],
        });
        // The wood buffer is there so that a test can fill it and check that its content is lost
        // in the upgrade.
        well = Define("Well", Buffers([EnumResource.Wood], []), new EffectEmitter { Range = 1, EmittedFlags = [EnumFieldFlag.DrinkingWaterNearby] }, new Upgrade { UpgradesTo = tavern, UpgradeText = "Upgrade/Tavern" });
    }

    [Fact]
    public void AnUpgradePaysTheNewBuildingAndReplacesTheOldOneWithNothingCarriedOver()
    {
        var upgrade = Build<Upgrade>(well, 2, 2);
        // Five wood in the well's own input buffer, not in the island storage; the later zero
        // balance of wood shows that it is not handed back.
        upgrade.SceneObject.GetComponent<InternalStorage>()!.InputResources.Transact(EnumResource.Wood, 5);
        Global.Transact(EnumResource.Coin, 50);
        Active.Storage.Transact(EnumResource.Plank, 4);
        Active.Storage.Transact(EnumResource.Schnapps, 3);
        // The field next to the building lies within range 1 of both emitters, so it shows which
        // of the two is in effect.
        var house = Field(Active, 2, 3);

        var built = upgrade.ExecuteUpgrade();

        Assert.Same(tavern, built!.Prefab);
        Assert.Same(built, Field(Active, 2, 2).Object);
        // 50 coins less the price of 30; the four planks are used up exactly.
        Assert.Equal(20, Global.Balance(EnumResource.Coin));
        Assert.Equal(0, Active.Storage.Balance(EnumResource.Plank));
        Assert.Equal(0, Active.Storage.Balance(EnumResource.Wood));

        // The new building was constructed: the tavern paid its first round at once; the well's water is gone.
        Assert.Equal(2, Active.Storage.Balance(EnumResource.Schnapps));
        Assert.True(house.HasEffect(EnumFieldFlag.TavernNearby));
        Assert.False(house.HasEffect(EnumFieldFlag.DrinkingWaterNearby));
        // The counts per definition must move along with the replacement: one tavern more, one
        // well less.
        Assert.Equal(1, Active.BuildingCounts[tavern]);
        Assert.Equal(0, Active.BuildingCounts[well]);
    }

    /// <summary>
    /// The price is 30 coins and 4 planks. The first two rows each miss one part by a single unit,
    /// and the last meets both exactly, so the limit itself is enough.
    /// </summary>
    [Theory]
    [InlineData(50, 3, false)]  // a plank short
    [InlineData(29, 4, false)]  // a coin short
    [InlineData(30, 4, true)]
    public void AnUpgradeNeedsTheWholePrice(int coins, int planks, bool upgraded)
    {
        var upgrade = Build<Upgrade>(well, 2, 2);
        Global.Transact(EnumResource.Coin, coins);
        Active.Storage.Transact(EnumResource.Plank, planks);

        Assert.Equal(upgraded, upgrade.CanUpgrade);
        Assert.Equal(upgraded, upgrade.ExecuteUpgrade() is not null);

        // A refusal must take nothing, not even the part of the price that was covered.
        Assert.Equal(upgraded ? tavern : well, Field(Active, 2, 2).Object!.Prefab);
        Assert.Equal(upgraded ? coins - 30 : coins, Global.Balance(EnumResource.Coin));
        Assert.Equal(upgraded ? planks - 4 : planks, Active.Storage.Balance(EnumResource.Plank));
    }

    [Fact]
    public void PlanksOnAnotherIslandDoNotPayForAnUpgradeHere()
    {
        var upgrade = Build<Upgrade>(well, 2, 2);
        var other = MakeIsland(2, 2);
        // The second island holds more than enough planks, and there are coins to spare, so only
        // the place of the planks can make the upgrade fail.
        Islands.Islands.Add(other);
        other.Storage.Transact(EnumResource.Plank, 10);
        Global.Transact(EnumResource.Coin, 50);

        Assert.False(upgrade.CanUpgrade);
        Assert.Null(upgrade.ExecuteUpgrade());
        Assert.Equal(10, other.Storage.Balance(EnumResource.Plank));
        Assert.Equal(50, Global.Balance(EnumResource.Coin));
        Assert.Same(well, Field(Active, 2, 2).Object!.Prefab);
    }

    [Fact]
    public void ABuildingWithoutATargetHasNoUpgrade()
    {
        // An Upgrade without UpgradesTo is valid on a building; it reports no upgrade and refuses
        // quietly, even with coins at hand.
        var upgrade = Build<Upgrade>(Define("Shed", new Upgrade()), 2, 2);
        Global.Transact(EnumResource.Coin, 50);

        Assert.False(upgrade.HasUpgrade);
        Assert.False(upgrade.CanUpgrade);
        Assert.Null(upgrade.ExecuteUpgrade());
    }
}
