/*
 * Checks what a unit definition answers about itself: its perks, the camps and islands it fits,
 * the stages it attacks in, and the texts that unit cards and storage items publish. Most tests
 * build a definition by hand and ask it directly. The two binding tests publish to a node and read
 * the values back, and the card test also needs coins in the global storage for its price.
 */
using Archipel.Economy;
using Archipel.Military;
using Archipel.Presentation;

namespace Archipel.Tests.Military;

public sealed class UnitDataTests : MilitaryTest
{
    /// <summary>
    /// The keys come in a fixed order: reach, trample, flanking, then the strike. First and last
    /// strike together give DoubleStrike in place of the two single keys.
    /// </summary>
    [Theory]
    // ranged, splash, flanking, first, last -> perk keys
    [InlineData(true, false, false, true, true, "Reach,DoubleStrike")]
    [InlineData(false, true, true, true, true, "Trample,Flanking,DoubleStrike")]
    [InlineData(false, false, false, true, false, "FirstStrike")]
    [InlineData(true, false, true, false, true, "Reach,Flanking,LastStrike")]
    [InlineData(false, false, false, false, false, "")]
    public void PerksListTheTraitsAndReadFirstAndLastStrikeAsOneDoubleStrike(bool ranged, bool splash, bool flanking, bool first, bool last, string perks)
    {
        var data = new UnitData { Type = EnumUnit.Archer, Ranged = ranged, HasSplash = splash, HasFlanking = flanking, FirstStrike = first, LastStrike = last };

        Assert.Equal(perks, string.Join(",", data.Perks()));
    }

    /// <summary>
    /// A budget of 9 misses a minimum of 10 while the island still fits, so the two answers differ.
    /// On an island of size 13, below the minimum of 14, both are false.
    /// </summary>
    [Theory]
    // min/max camp, min/max island, island size, camp budget -> in camp, on island
    [InlineData(10, 0, 0, 0, 12, 10, true, true)]
    [InlineData(10, 0, 0, 0, 12, 9, false, true)]
    [InlineData(0, 50, 0, 0, 12, 50, true, true)]
    [InlineData(0, 50, 0, 0, 12, 51, false, true)]
    [InlineData(0, 0, 14, 20, 13, 5, false, false)]
    [InlineData(0, 0, 14, 20, 20, 5, true, true)]
    [InlineData(0, 0, 14, -1, 99, 5, true, true)]
    public void CampAndIslandRangesAreInclusiveAndAMaximumOfZeroOrLessIsOpen(
        int minCamp, int maxCamp, int minIsland, int maxIsland, int islandSize, int budget, bool inCamp, bool onIsland)
    {
        var data = new UnitData { Type = EnumUnit.OrcArcher, MinCampSize = minCamp, MaxCampSize = maxCamp, MinIslandSize = minIsland, MaxIslandSize = maxIsland };
        // The same island range on a boss shows that the roles exclude each other: a boss is never
        // an ordinary camp or island unit, and an ordinary unit is never a boss.
        var boss = new UnitData { Type = EnumUnit.OrcBoss, IsBoss = true, MinIslandSize = minIsland, MaxIslandSize = maxIsland };

        Assert.Equal(inCamp, data.CanBeInCamp(islandSize, budget));
        Assert.Equal(onIsland, data.CanBeOnIsland(islandSize));
        Assert.False(data.CanBeBossForIsland(islandSize));
        Assert.Equal(onIsland, boss.CanBeBossForIsland(islandSize));
        Assert.False(boss.CanBeInCamp(islandSize, budget));
        Assert.False(boss.CanBeOnIsland(islandSize));
    }

    /// <summary>
    /// The values 3 and -1 lie outside the enum and must give false, not an exception.
    /// </summary>
    [Theory]
    [InlineData(EnumAttackStage.FirstStrike, true)]
    [InlineData(EnumAttackStage.NormalStrike, false)]
    [InlineData(EnumAttackStage.LastStrike, true)]
    [InlineData((EnumAttackStage)3, false)]
    [InlineData((EnumAttackStage)(-1), false)]
    public void AttacksAtAnswersForTheThreeStagesOnly(EnumAttackStage stage, bool attacks)
    {
        var data = new UnitData { Type = EnumUnit.CrossbowArcher, FirstStrike = true, NormalStrike = false, LastStrike = true };

        Assert.Equal(attacks, data.AttacksAt(stage));
    }

    /// <summary>
    /// Nine units with four busy read "5 (+4)" when busy units are shown, and plain "9" otherwise
    /// or when none are busy. A boss shows its health instead, 12500 shortened to 12k.
    /// </summary>
    [Theory]
    // type, count, busy, show busy -> text
    [InlineData(EnumUnit.Militia, 9, 4, true, "5 (+4)")]
    [InlineData(EnumUnit.Militia, 9, 4, false, "9")]
    [InlineData(EnumUnit.Militia, 9, 0, true, "9")]
    [InlineData(EnumUnit.OrcBoss, 1, 0, true, "12k <font=\"FontAwesome5Pro\">\uF004</font>")]
    public void AnItemShowsItsCountIdleAndBusyOrABossItsHealth(EnumUnit type, int count, int busy, bool showBusy, string text)
    {
        var item = new UnitStorageItem(type, count, busy, cap: 10);
        var node = LiveBindingManager.T("Item");

        item.UpdateLiveBindings(node, showBusy);

        Assert.Equal(text, node.T("Text").LastStringValue);
        // The fill text uses the full count, busy units included, whatever the main text shows.
        Assert.Equal($"{count}/10", node.T("FillString").LastStringValue);
        Assert.Equal(count - busy, node.T("Idle").LastIntValue);
    }

    /// <summary>
    /// The percentage is cut and not rounded, so 0.999 reads 99% and never promises a sure hit.
    /// </summary>
    [Theory]
    [InlineData(0.8f, "80%")]
    [InlineData(0.999f, "99%")]
    [InlineData(0f, "0%")]
    public void TheCardPublishesAccuracyAsATruncatedPercentageAndThePriceAgainstTheGlobalStorage(float accuracy, string text)
    {
        // The 30 coins cover one line of 20 but not both, so the price has to be judged with the
        // lines taken together.
        Global.Transact(EnumResource.Coin, 30);
        var data = new UnitData
        {
            Type = EnumUnit.Knight,
            Accuracy = accuracy,
            Cost = [new ResourceItem(EnumResource.Coin, 20), new ResourceItem(EnumResource.Coin, 20), new ResourceItem(EnumResource.IronSword, 1)],
        };
        var node = LiveBindingManager.T("Card");

        data.UpdateLiveBindings(node);

        Assert.Equal(text, node.T("Accuracy").LastStringValue);
        Assert.False(node.T("CanPay").LastBoolValue);
        // A definition without an unlock building counts as unlocked and publishes no unlock text.
        Assert.True(node.T("IsUnlocked").LastBoolValue);
        Assert.Null(node.T("UnlockText").LastStringValue);

        // The second coin line overdraws the balance; the sword is not there at all.
        var missing = node.T("MissingCost");
        Assert.Equal(2, missing.Children.Count(child => child.LastBoolValue == true));
        // The missing list has its own numbering: entry 0 is the second coin line and entry 1 the
        // sword, which is the third line of the price.
        Assert.Equal((int)EnumResource.IronSword, missing.T("1").T("Type").LastIntValue);
    }
}
