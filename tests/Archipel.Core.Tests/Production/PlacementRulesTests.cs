/*
 * Exercises the rules that decide where a building may stand and when construction can be
 * confirmed. The tests call the rules directly, with the default footprint or a two-field one, and
 * one of them runs a real construction to see that it follows the same footprint. The last test
 * checks which fields a demolition marks.
 */
using Archipel.Economy;
using Archipel.Foundation;
using Archipel.Production;
using Archipel.Tests.Economy;
using Archipel.World;

namespace Archipel.Tests.Production;

/// <summary>The placement rules on their own: the confirm button, other footprints and the demolition overlay.</summary>
public sealed class PlacementRulesTests : EconomyTest
{
    // Two fields wide: the origin and the field to its right.
    private static readonly PlacementRules Wide = new([new(0, 0), new(1, 0)]);

    /// <summary>
    /// A limit of 0 means no limit here, as the second row confirms two fields with it. A free
    /// building ignores how often the player could pay, but an empty selection is refused.
    /// </summary>
    [Theory]
    [InlineData("nothing selected", 0, 5, 0, false, false)]
    [InlineData("every field paid for", 2, 2, 0, false, true)]
    [InlineData("one of two fields paid for", 2, 1, 0, false, false)]
    [InlineData("a free building nobody can pay for", 2, 0, 0, true, true)]
    [InlineData("the limit leaves room for one", 2, 2, 1, false, false)]
    [InlineData("the limit leaves room for both", 2, 2, 2, false, true)]
    public void TheConfirmButtonIsOfferedOnlyWhenEverySelectedFieldCanBeBuilt(string name, int selected, int payableTimes, int limit, bool free, bool expected)
    {
        var building = Define(new GameEntityData
        {
            Identifier = "Hut",
            Cost = free ? [] : [new(EnumResource.Coin, 5)],
            LimitPerIsland = limit,
            LimitGroup = limit > 0 ? "Huts" : "",
        });
        var selection = Active.Grid.Values.Take(selected).ToList();

        // The row's name is passed as the failure message, because a bare true or false would not
        // tell which rule broke.
        Assert.True(expected == PlacementRules.Default.CanConfirm(building, selection, payableTimes), name);
    }

    [Fact]
    public void AnyFootprintIsHonouredByPlacementOriginsAndConstruction()
    {
        var hall = Define(new GameEntityData { Identifier = "Hall", IsOversized = true });
        var house = Define(new GameEntityData { Identifier = "House" });
        var origin = Field(Active, 4, 2);
        // From (5, 2) the footprint would also need (6, 2), so it does not fit; from (4, 2) it
        // needs (5, 2) and does.
        Assert.False(Wide.FootprintFits(hall, Field(Active, 5, 2)));
        Assert.True(Wide.FootprintFits(hall, origin));
        // The house stands on the hall's second field, so construction has to remove it.
        Active.Build(Field(Active, 5, 2), house);

        var report = ConstructionWork.Build(Active, hall, [origin], Wide, refund: false);

        Assert.True(report.Succeeded);
        // The hall is held by its origin alone, so the covered field counts as empty. Emptiness is
        // therefore not enough to allow building there; OriginOf and CanStandOn have to consult
        // the footprint.
        Assert.True(Field(Active, 5, 2).IsEmpty);
        Assert.Same(origin, Wide.OriginOf(Field(Active, 5, 2)));
        Assert.True(Wide.IsOccupiedByOversizedBuilding(Field(Active, 5, 2)));
        Assert.False(Wide.IsOccupiedByOversizedBuilding(Field(Active, 3, 2)));
        Assert.False(Wide.CanStandOn(house, Field(Active, 5, 2)));
        Assert.True(Wide.CanStandOn(house, Field(Active, 4, 3)));
    }

    [Fact]
    public void DemolishingAnOversizedBuildingMarksItsWholeFootprintOnce()
    {
        var hall = Define(new GameEntityData { Identifier = "Hall", IsOversized = true });
        var origin = Field(Active, 2, 2);
        Active.Build(origin, hall);
        var overlay = new List<OverlayEntry>();

        PlacementOverlay.ForDemolition(overlay, [origin, Field(Active, 0, 0)], PlacementRules.Default, "Overbuild");

        // Only the origin was selected, yet each field of the footprint is expected, together with
        // the second selected field.
        var expected = PlacementRules.DefaultOversizeFields.Select(offset => origin.GetNeighbour(offset)!).Append(Field(Active, 0, 0));
        Assert.Equal(expected.ToHashSet(), overlay.Select(entry => entry.Field).ToHashSet());
        // The comparison of sets above would hide a field that was marked twice, so the count is
        // checked separately.
        Assert.Equal(overlay.Count, overlay.Select(entry => entry.Field).Distinct().Count());
        Assert.All(overlay, entry => Assert.Equal(new OverlayEntry(entry.Field, EnumSelectionState.Danger, "Overbuild"), entry));
    }
}
