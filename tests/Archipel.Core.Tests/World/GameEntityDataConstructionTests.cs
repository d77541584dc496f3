/*
 * Checks what a building definition publishes for the build menu, and when it counts as limited.
 * The theory starts from one definition that every condition can touch and spoils a single
 * condition per row, then reads the flags, opacity, cost and limit text back from a live-binding
 * node. Bindings and population are composed on top of the economy fixture, because the entry is
 * published through the one and unlocked by the other.
 */
using Archipel.Economy;
using Archipel.Foundation;
using Archipel.Hosting;
using Archipel.Population;
using Archipel.Presentation;
using Archipel.Tests.Economy;
using Archipel.World;

namespace Archipel.Tests.World;

public sealed class GameEntityDataConstructionTests : EconomyTest
{
    public GameEntityDataConstructionTests()
        : base(ScenePart.Bindings | ScenePart.Population) => Population = PopulationManager.Require;

    private PopulationManager Population { get; }

    [Theory]
    [InlineData("ready", true, true, true, false, 1f)]
    [InlineData("locked", false, true, true, false, 0.3f)]
    [InlineData("on limit", true, true, true, true, 0.3f)]
    [InlineData("unaffordable", true, true, false, false, 0.65f)]
    [InlineData("no fertility", true, false, true, false, 0.3f)]
    public void TheBuildMenuEntrySaysWhetherAndWhyTheBuildingCanBePlaced(string situation, bool unlocked, bool validField, bool canPay, bool onLimit, float opacity)
    {
        var data = new GameEntityData
        {
            Identifier = "Tower",
            UnlockAmount = 5,
            LimitPerIsland = 2,
            LimitGroup = "Towers",
            NeededFertility = situation == "no fertility" ? EnumFertility.Wheat : EnumFertility.None,
            Cost = [new(EnumResource.Coin, 10), new(EnumResource.Wood, 0)],
        };
        if (situation != "locked")
        {
            // A maximum population of 5 meets UnlockAmount exactly, so reaching the threshold is
            // enough.
            Population.RaiseMaxPopulation(EnumPopulationTier.Vantler, 5);
        }

        if (situation != "unaffordable")
        {
            GlobalResourceManager.GlobalStorage.Transact(EnumResource.Coin, 10);
        }

        if (situation == "on limit")
        {
            // Two placements use up LimitPerIsland. Building this way draws no coins: CanPay is
            // still expected to be true afterwards.
            Active.Build(Field(Active, 0, 0), data);
            Active.Build(Field(Active, 1, 0), data);
        }

        var node = LiveBindingManager.T("Entry");
        data.UpdateLiveBindingsForConstruction(node);

        Assert.Equal(unlocked, node.T("Unlocked").LastBoolValue);
        Assert.Equal(validField, node.T("ValidField").LastBoolValue);
        Assert.Equal(canPay, node.T("CanPay").LastBoolValue);
        Assert.Equal(onLimit, node.T("IsOnLimit").LastBoolValue);
        Assert.Equal(unlocked && validField && canPay && !onLimit, node.T("IsBuildable").LastBoolValue);
        Assert.Equal(opacity, node.T("Opacity").LastFloatValue);
        Assert.Equal(onLimit ? "Max 2" : "", node.T("LimitText").LastStringValue);
        // The cost names two resources, but Wood has amount 0 and gets no row, which leaves Coin
        // alone.
        Assert.Single(node.T("Cost").Children);
        Assert.Equal(canPay ? 0 : 1, node.T("MissingCost").Children.Count);
        if (!unlocked)
        {
            Assert.Equal(5, node.T("Unlocked").T("Value").LastIntValue);
        }
    }

    [Fact]
    public void AnEmptyLimitGroupMeansNoLimit()
    {
        // LimitPerIsland is 1 and two huts get placed, so it is the missing group that keeps the
        // limit from applying.
        var data = new GameEntityData { Identifier = "Hut", LimitPerIsland = 1 };
        Active.Build(Field(Active, 0, 0), data);
        Active.Build(Field(Active, 1, 0), data);

        Assert.False(data.HasLimit);
        Assert.False(data.IsOnLimit);
        Assert.True(data.CanBeBuildOnCurrentIsland);
    }
}
