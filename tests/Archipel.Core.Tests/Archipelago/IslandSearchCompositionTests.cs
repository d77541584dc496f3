/*
 * Checks the rules for composing an island to search for: what each stepper and option costs,
 * where it stops, and what the choices do to camps and previews. The search holds the settings and
 * the Cartography spent, while steppers and options come out of Sections() and act on that shared
 * state. A stepper or option taken before a change is refused afterwards, so the tests fetch a new
 * one for each step. Tests fill the bank first, since the budget decides which steps are taken,
 * and GrowTo fills it with 100000.
 */
using Archipel.Archipelago;
using Archipel.Foundation;
using Archipel.Military;
using Archipel.Presentation;
using Archipel.World;

namespace Archipel.Tests.Archipelago;

public sealed class IslandSearchCompositionTests : IslandSearchTest
{
    [Fact]
    public void AFreshSearchIsTheSmallestIslandWithOneFreeMountainAndNothingAskedFor()
    {
        SetCartography(10);
        var settings = Search.Settings!;

        Assert.Equal((12, 12, 1, 1, 0, 0), (settings.MapSize.x, settings.MapSize.y, settings.MountainCount, settings.MountainSize, settings.FertilityTypeCount, settings.DepositTypeCount));
        Assert.Empty(settings.FertilityPool);
        Assert.Empty(settings.DepositPool);
        Assert.Equal((1, 1, 1), (Search.MountainBaseValue, Mountains.DecCost, Mountains.IncCost));
        // One step moves count and size together. It costs 1 of the 10 in the bank, so it is the
        // limit of the smallest island and not the budget that stops a further step.
        Assert.True(Mountains.Inc());
        Assert.True(Mountains.IsOnIncLimit);
        Assert.Equal((2, 2, 1), (settings.MountainCount, settings.MountainSize, Search.SpentCartography));
    }

    /// <summary>
    /// The price is the square of the width before the step, divided by 100 with the fraction
    /// dropped: 12 gives 144 and so 1, 20 gives 400 and so 4, 48 gives 2304 and so 23. The refund
    /// must use the smaller width too, or a step up and back down would not return to the same sum.
    /// </summary>
    [Theory]
    [InlineData(12, 1)]
    [InlineData(20, 4)]
    [InlineData(48, 23)]
    public void GrowingByTwoCostsTheSquareOverAHundredAndShrinkingBackRefundsIt(int from, int price)
    {
        GrowTo(from);
        var spent = Search.SpentCartography;

        Assert.Equal(price, Size.IncCost);
        Assert.True(Size.Inc());
        Assert.Equal((from + 2, spent + price), (Search.Settings!.MapSize.x, Search.SpentCartography));
        Assert.Equal(-price, Size.DecCost);
        Assert.True(Size.Dec());
        Assert.Equal((from, spent), (Search.Settings.MapSize.x, Search.SpentCartography));
    }

    [Fact]
    public void TheSizeStaysBetweenTwelveAndFifty()
    {
        Assert.False(Size.Dec());
        // GrowTo leaves a budget far above the cost of another step, so the refusal at 50 can only
        // come from the size limit.
        GrowTo(50);

        Assert.True(Size.IsOnIncLimit);
        Assert.False(Size.Inc());
        Assert.Equal(50, Search.Settings!.MapSize.x);
    }

    [Fact]
    public void ResizingRefundsTheMountainsFirstAndThenGivesTheFreeCountOfTheNewSize()
    {
        GrowTo(20);
        var spent = Search.SpentCartography;
        Step(() => Mountains, 2);
        Assert.Equal(spent + 5 + 6, Search.SpentCartography);

        // Both mountain steps, 5 and 6, are given back before the size step from 20 to 22 is
        // charged at 4. The total therefore falls from spent + 11 to spent + 4, and the count
        // becomes the 6 that come free with a width of 22.
        Assert.True(Size.Inc());

        var settings = Search.Settings!;
        Assert.Equal((22, 6, 6), (settings.MapSize.x, settings.MountainCount, settings.MountainSize));
        Assert.Equal(spent + 4, Search.SpentCartography);
    }

    [Fact]
    public void FewerMountainsThanTheFreeCountCostTheirPositionToo()
    {
        GrowTo(20);
        var spent = Search.SpentCartography;

        // Below the free count the signs turn round: going down costs 5 and then 4, and going up
        // again refunds both. The sum returns to its start exactly at the free count.
        Step(() => Mountains, -2);
        Assert.Equal(spent + 5 + 4, Search.SpentCartography);
        Step(() => Mountains, 2);
        Assert.Equal(spent, Search.SpentCartography);
    }

    [Fact]
    public void TheBudgetAllowsTwoFertilitiesForFiveCartographyButNotThree()
    {
        SetCartography(5);

        // The two places cost 4 of the 5 together, which leaves 1 against a price of 9 for the
        // third.
        Step(() => FertilityCount, 2);

        Assert.Equal(9, FertilityCount.IncCost);
        Assert.False(FertilityCount.Inc());
        Assert.Equal((2, 4, 1), (Search.Settings!.FertilityTypeCount, Search.SpentCartography, Search.RemainingCartography));
    }

    [Fact]
    public void ACountCannotDropBelowWhatIsSelectedNorTheLastDepositKindWhileExtraSpotsAreBought()
    {
        SetCartography(100);
        Step(() => FertilityCount, 1);
        Assert.True(Fertilities.Single(option => option.Icon == "fertilities/Potatoes").Click());
        // The only place is taken by Potatoes, so removing it would leave more kinds selected than
        // there are places.
        Assert.False(FertilityCount.Dec());

        Step(() => DepositCount, 1);
        Step(() => DepositSpots, 3);
        // Extra spots need at least one deposit kind. They have to be given back first, and
        // without a kind none can be bought, as the last line checks.
        Assert.False(DepositCount.Dec());
        Assert.Equal(1 + 1 + 1 + 1 + 2, Search.SpentCartography);
        Step(() => DepositSpots, -3);
        Assert.True(DepositCount.Dec());
        // Giving up the spots and the deposit kind returns 5 of the 6. The remaining 1 covers the
        // fertility place with Potatoes still selected in it.
        Assert.Equal(1, Search.SpentCartography);
        Assert.False(DepositSpots.Inc());
    }

    /// <summary>
    /// The chance is the free places divided by the kinds not yet selected, out of ten, with the
    /// fraction dropped. With 3 places and 1 selected it is 2 of 9, so 22%; with 4 and 3 it is 1 of
    /// 7, so 14%. An empty selected chance belongs to rows without a selected kind, where there is
    /// nothing to compare it with.
    /// </summary>
    [Theory]
    // count, kinds selected -> shown chance of a kind not selected, of a selected one
    [InlineData(1, 0, "10%", "")]
    [InlineData(2, 0, "20%", "")]
    [InlineData(3, 1, "22%", "100%")]
    [InlineData(4, 3, "14%", "100%")]
    [InlineData(2, 2, "0%", "100%")]
    [InlineData(0, 0, "0%", "")]
    public void AnOptionShowsItsChanceOfOneOfTheFreePlaces(int count, int selected, string unselectedChance, string selectedChance)
    {
        SetCartography(1000);
        Step(() => FertilityCount, count);
        foreach (var kind in Enum.GetValues<EnumFertility>().Skip(1).Take(selected))
        {
            Assert.True(Fertilities.Single(option => option.Icon == EnumFertilityMethods.Icon(kind)).Click());
        }

        var options = Fertilities;
        Assert.Equal(10, options.Length);
        Assert.All(options.Where(option => !option.IsSelected), option => Assert.EndsWith("(" + unselectedChance + ")", option.Text, StringComparison.Ordinal));
        Assert.All(options.Where(option => option.IsSelected), option => Assert.EndsWith("(" + selectedChance + ")", option.Text, StringComparison.Ordinal));
        // Selectable depends on a place being free and holds for selected options as well, so with
        // 2 places and 2 selected kinds no option is selectable.
        Assert.All(options, option => Assert.Equal(selected < count, option.IsSelectable));
    }

    [Fact]
    public void ASelectedKindCanBeGivenUpOverBudgetWhileNothingNewCanBeChosen()
    {
        SetCartography(4);
        Step(() => FertilityCount, 2);
        var wheat = Fertilities.Single(option => option.Icon == "fertilities/Wheat");
        Assert.Equal(1, wheat.Cost);
        // The two places use up the whole 4, so even a price of 1 is too much.
        Assert.False(wheat.Click());

        SetCartography(5);
        Assert.True(Fertilities.Single(option => option.Icon == "fertilities/Wheat").Click());
        SetCartography(0);
        Assert.Equal(-5, Search.RemainingCartography);

        Assert.False(Fertilities.Single(option => option.Icon == "fertilities/Potatoes").Click());
        // A click on a selected kind deselects it and refunds its 1. That must work although the
        // remaining budget is still negative afterwards, at -4, or a player over budget could not
        // cut back.
        Assert.True(Fertilities.Single(option => option.Icon == "fertilities/Wheat").Click());
        Assert.Equal(4, Search.SpentCartography);
        Assert.Empty(Search.Settings!.FertilityPool);
    }

    [Fact]
    public void ASecondClickInTheSameFrameDoesNothing()
    {
        SetCartography(1000);
        // All three are taken before the first change. Once the size has grown they are out of
        // date, and the mountains and the deposit refuse just as the size stepper itself does.
        var size = Size;
        var mountains = Mountains;
        var option = Deposits[0];

        Assert.True(size.Inc());
        Assert.False(size.Inc());
        Assert.False(mountains.Inc());
        Assert.False(option.Click());

        // The second mountain came free with the width of 14. Only the 1 for the size step was
        // spent.
        Assert.Equal((14, 2, 1), (Search.Settings!.MapSize.x, Search.Settings.MountainCount, Search.SpentCartography));
    }

    [Fact]
    public void TheDepositSectionWarnsWhenTheMountainsMayBeTooFew()
    {
        SetCartography(1000);
        Assert.Null(Search.Sections()[2].Warning);

        // Two deposit kinds are asked for while the smallest island still has its single mountain.
        Step(() => DepositCount, 2);

        Assert.NotNull(Search.Sections()[2].Warning);
    }

    /// <summary>
    /// The minimum is a fifth of the maximum with the fraction dropped: 241 gives 48.
    /// </summary>
    [Theory]
    [InlineData(20, 100, 255, 51)]
    [InlineData(12, 0, 20, 4)]
    [InlineData(30, 50, 335, 67)]
    [InlineData(24, 1, 241, 48)]
    public void CampStrengthsGrowWithTheSizeAndTheCartographySpent(int width, int spent, int maximum, int minimum)
    {
        GrowTo(width);
        // Written after GrowTo, so it replaces what the growth cost and the row alone sets the
        // spent amount.
        Search.SpentCartography = spent;

        Search.PostProcessSettings();

        Assert.Equal((maximum, minimum), (Search.Settings!.SectorMaximumUnitStrength, Search.Settings.SectorMinimumUnitStrength));
    }

    [Theory]
    [InlineData(12, new[] { EnumUnit.OrcBoss, EnumUnit.OrcArcher, EnumUnit.OrcRecruit })]
    [InlineData(18, new[] { EnumUnit.OrcBoss2, EnumUnit.OrcBoss, EnumUnit.OrcKnight, EnumUnit.OrcArcher, EnumUnit.OrcRecruit })]
    [InlineData(30, new[] { EnumUnit.OrcBoss3, EnumUnit.OrcBoss2, EnumUnit.OrcKnight, EnumUnit.OrcArcher })]
    public void ThePreviewShowsTheBossesFirstThenTheCampsTypesByCostDescending(int width, EnumUnit[] expected)
    {
        // Militia has no camp cost and is no boss, so it appears in no preview. The size bounds
        // drop OrcKnight at 12 and OrcRecruit at 30. The boss of the band below stays in view
        // behind the current one: at 18 OrcBoss follows OrcBoss2, although its own band ends at
        // 17.
        Garrison.SetUnits(
        [
            new UnitData { Type = EnumUnit.Militia },
            new UnitData { Type = EnumUnit.OrcArcher, CampCost = 2 },
            new UnitData { Type = EnumUnit.OrcRecruit, CampCost = 1, MaxIslandSize = 20 },
            new UnitData { Type = EnumUnit.OrcKnight, CampCost = 5, MinIslandSize = 16 },
            new UnitData { Type = EnumUnit.OrcBoss, IsBoss = true, MaxIslandSize = 17 },
            new UnitData { Type = EnumUnit.OrcBoss2, IsBoss = true, MinIslandSize = 18, MaxIslandSize = 25 },
            new UnitData { Type = EnumUnit.OrcBoss3, IsBoss = true, MinIslandSize = 26 },
        ]);
        GrowTo(width);

        Assert.Equal(expected, Search.EnemyPreviews().Select(data => data.Type));
    }

    [Fact]
    public void AResetForgetsTheLastComposition()
    {
        GrowTo(16);
        var before = Search.Settings;

        Search.Reset();

        Assert.NotSame(before, Search.Settings);
        Assert.Equal((12, 0), (Search.Settings!.MapSize.x, Search.SpentCartography));
        // A new random state means that the next search does not repeat the map of the last one,
        // even with the same choices.
        Assert.NotEqual(before!.MapGenerationRandomState, Search.Settings.MapGenerationRandomState);
    }

    [Fact]
    public void TheDialogIsDrivenThroughItsPublishedKeys()
    {
        SetCartography(5);
        var node = LiveBindingManager.Require.Root.T("Islands").T("Discovery");
        Search.UpdateLiveBindings(node);
        var size = node.T("SectionShape").T("Parameters").Children[0];
        var fertility = node.T("Sections").Children[0];

        Assert.Equal(("-", "1", false, true), (size.T("DecCost").LastStringValue, size.T("IncCost").LastStringValue, size.T("CanDec").LastBoolValue, size.T("CanInc").LastBoolValue));
        Assert.Equal(10, fertility.T("Options").Children.Count);
        Assert.False(fertility.T("Options").Children[0].T("IsSelectable").LastBoolValue);
        Assert.False(node.T("SelectedShip").LastBoolValue);
        Assert.False(node.T("HasAvailableShips").LastBoolValue);

        // No update lies between the two events, so the second reaches a stepper already used and
        // the width stops at 14. The updates that follow publish new steppers and options under
        // the same nodes, which is why the nodes fetched above can still be used.
        size.FireLiveBindingEvent("OnInc");
        size.FireLiveBindingEvent("OnInc");
        Search.UpdateLiveBindings(node);
        fertility.T("Parameters").Children[0].FireLiveBindingEvent("OnInc");
        Search.UpdateLiveBindings(node);
        fertility.T("Options").Children[2].FireLiveBindingEvent("OnSelect");
        Search.UpdateLiveBindings(node);

        // The 3 spent are 1 for the size, 1 for the fertility place and 1 for Wheat, which leaves
        // 2 of the 5.
        Assert.Equal((14, 1, 3), (Search.Settings!.MapSize.x, Search.Settings.FertilityTypeCount, Search.SpentCartography));
        Assert.Equal([EnumFertility.Wheat], Search.Settings.FertilityPool);
        Assert.Equal(2, node.T("RemainingCartography").LastIntValue);
        Assert.True(fertility.T("Options").Children[2].T("IsSelected").LastBoolValue);
        Assert.Equal(Search.EnemyPreviews().Count, node.T("EnemyPreviews").Children.Count);
    }
}
