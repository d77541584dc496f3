/*
 * Checks the figures kept above the single house: tier totals per island, the highest population a
 * tier has reached, the rate preference, and the mood and hints shown for an island. A tier's
 * total follows its houses on one island, while PopulationManager sums a tier over the islands and
 * raises its peak, which does not sink when the total does. The constructor defines Vantler and
 * Colonist only, so other tiers serve as undefined ones. Settle acts like a load and raises no
 * peak, so a gain or a call to PopulationIncreased has to follow before the peak is read.
 */
using System.Text;
using Archipel.Foundation;
using Archipel.Persistence;
using Archipel.Population;
using Archipel.Presentation;
using Archipel.World;

namespace Archipel.Tests.Population;

public sealed class PopulationManagerTests : PopulationTest
{
    private readonly PopulationTierData vantler = new() { Tier = EnumPopulationTier.Vantler };
    private readonly PopulationTierData colonist = new() { Tier = EnumPopulationTier.Colonist };

    /// <summary>
    /// xUnit makes a new instance for each test, so these two definitions are set again before
    /// every one.
    /// </summary>
    public PopulationManagerTests() => SetTiers(vantler, colonist);

    [Fact]
    public void ThePeakSumsEveryIslandAndOutlivesTheHouses()
    {
        var other = MakeIsland(2, 1);
        Islands.Islands.Add(other);
        var manor = HouseOf(colonist, "Manor");
        Settle(Build(manor, 0), (Rational)7);
        Settle(Build(manor, 0, island: other), (Rational)5);
        Build(manor, 1, island: other);
        // The loaded 7 and 5 raise no peak by themselves. This call takes the sum over both
        // islands, 7 + 5 and the 2 that a new house starts with, which is 14.
        PopulationManager.PopulationIncreased();
        Assert.Equal(14, Manager.MaxPopulation(EnumPopulationTier.Colonist));

        // With all three houses gone the current total is zero, so the 14 read afterwards can only
        // be the remembered peak.
        Field(Active, 0, 0).Clear();
        Field(other, 0, 0).Clear();
        Field(other, 1, 0).Clear();

        Assert.Equal(14, Manager.MaxPopulation(EnumPopulationTier.Colonist));
        Assert.Equal(0, Manager.MaxPopulation(EnumPopulationTier.Vantler));
        // Solarch has no definition here; asking the island for it gives 0 instead of failing.
        Assert.Equal(0, Active.Population.CurrentPopulation(EnumPopulationTier.Solarch));
    }

    // Tier totals are kept by the houses as they change, not recounted: after any mix of growth,
    // loss, building, demolition, loading and upgrades they must still equal a recount, and the
    // peak must hold every total reached by a gain.
    [Theory]
    [InlineData(3)]
    [InlineData(17)]
    [InlineData(2024)]
    public void TierTotalsKeptAsHousesChangeEqualARecount(int seed)
    {
        var random = new Random(seed);
        var other = MakeIsland(4, 4);
        Islands.Islands.Add(other);
        var manor = HouseOf(colonist, "Manor");
        var hut = HouseOf(vantler, upgradesTo: manor);
        var houses = new List<House>();
        for (var step = 0; step < 600; step++)
        {
            var island = random.Next(2) == 0 ? Active : other;
            var x = random.Next(4);
            var y = random.Next(4);
            var field = Field(island, x, y);
            var house = houses.Count == 0 ? null : houses[random.Next(houses.Count)];
            // A case whose guard fails falls through to default, so a build on an occupied field
            // or a demolition with no house left becomes a round of growth.
            switch (random.Next(6))
            {
                case 0 when field.Object is null:
                    houses.Add(Build(random.Next(3) == 0 ? manor : hut, x, y, island));
                    break;
                case 1 when house is not null:
                    house.Field!.Clear();
                    houses.Remove(house);
                    break;
                case 2 when house is not null:
                    // Values run from 0 to 199 with denominators up to 12, well outside what a
                    // house holds, so the totals must follow the number the house really ends up
                    // with and not the one loaded.
                    Settle(house, R(random.Next(0, 200), random.Next(1, 13)));
                    break;
                case 3 when house is not null && house.HasUpgrade:
                    // An upgrade needs a full house with both kinds of needs met, so all three are
                    // set before Upgrade is called. It returns a new house, and the list must swap
                    // the two or later steps would act on one that no longer stands.
                    Settle(house, (Rational)house.MaxPopulation);
                    house.BasicNeedsSatisfaction(Rational.one, 1);
                    house.LuxuryNeedsSatisfaction(Rational.one, 1);
                    houses.Remove(house);
                    houses.Add(house.Upgrade()!);
                    break;
                default:
                    // Sixths from 0 to 1 make houses shrink as well as grow.
                    var satisfaction = R(random.Next(0, 7), 6);
                    foreach (var growing in houses)
                    {
                        growing.Grow(satisfaction);
                    }

                    break;
            }

            // The first two enum values are the tiers defined in the constructor; the others have
            // no houses to recount.
            foreach (var tier in Enum.GetValues<EnumPopulationTier>().Take(2))
            {
                var total = 0;
                foreach (var counted in new[] { Active, other })
                {
                    // Whole inhabitants are summed house by house, as the kept total counts them.
                    var recount = TierOf(tier, counted).Houses.Sum(h => h.CurrentPopulation);
                    Assert.Equal(recount, TierOf(tier, counted).CurrentPopulation);
                    total += recount;
                }

                if (total > Manager.MaxPopulation(tier))
                {
                    // Only a load sets a house without raising the peak; the next gain catches up.
                    PopulationManager.PopulationIncreased();
                    Assert.Equal(total, Manager.MaxPopulation(tier));
                }
            }
        }

        // Guards against an idle run: without a Colonist house the second tier might have been
        // compared as 0 to 0 throughout.
        Assert.Contains(houses, house => house.Data == colonist);
    }

    [Fact]
    public void TheCheatRaisesEveryPeakAndResetForgetsThem()
    {
        Manager.RaiseMaxPopulation(EnumPopulationTier.Vantler, 12);

        // The cheat adds 10000 to the peak held, so 12 becomes 10012, and it also reaches tiers
        // without a definition, such as Solarch.
        Manager.Cheat();
        Assert.Equal(10012, Manager.MaxPopulation(EnumPopulationTier.Vantler));
        Assert.Equal(10000, Manager.MaxPopulation(EnumPopulationTier.Solarch));

        Manager.Reset();
        Assert.All(Enum.GetValues<EnumPopulationTier>(), tier => Assert.Equal(0, Manager.MaxPopulation(tier)));
        Assert.Contains("Cheat Population activated!", LogLines.Messages(Archipel.Platform.LogLevel.Information));
    }

    [Fact]
    public void PeaksOnlyRiseAndComeBackFromTheRecord()
    {
        // The later 12 must not replace the 40. Raising Colonist before Vantler also shows that
        // the record is ordered by tier number and not by the order of the calls.
        Manager.RaiseMaxPopulation(EnumPopulationTier.Colonist, 40);
        Manager.RaiseMaxPopulation(EnumPopulationTier.Colonist, 12);
        Manager.RaiseMaxPopulation(EnumPopulationTier.Vantler, 7);

        var text = Encoding.UTF8.GetString(JsonExtensions.SerializeToUtf8(Manager, indented: false));
        Assert.Equal("""{"MaxPopulationCount":[{"key":0,"value":7},{"key":1,"value":40}]}""", text);

        // Clearing the peaks first proves that the 40 comes from the record and was not simply
        // still held.
        Manager.Reset();
        Assert.Equal(0, Manager.MaxPopulation(EnumPopulationTier.Colonist));
        Manager.LoadFromJson(JsonExtensions.Parse(Encoding.UTF8.GetBytes(text), "test"));
        Assert.Equal(40, Manager.MaxPopulation(EnumPopulationTier.Colonist));
        Assert.Equal(0, Manager.MaxPopulation(EnumPopulationTier.Solarch));
    }

    [Fact]
    public void ARecordWithoutPeaksFailsTheLoadAndKeepsThePeaksHeld()
    {
        Manager.RaiseMaxPopulation(EnumPopulationTier.Merchant, 3);

        // The kind of exception is left open; what matters is that the peaks are not emptied
        // before the record has proved readable.
        Assert.ThrowsAny<Exception>(() => Manager.LoadFromJson(JsonExtensions.Parse("{}"u8, "test")));
        Assert.Equal(3, Manager.MaxPopulation(EnumPopulationTier.Merchant));
    }

    /// <summary>
    /// The rows start above the first tier, leave out Colonist between two tiers, and name one tier
    /// twice.
    /// </summary>
    [Theory]
    [InlineData(new[] { EnumPopulationTier.Colonist })]
    [InlineData(new[] { EnumPopulationTier.Vantler, EnumPopulationTier.Townsman })]
    [InlineData(new[] { EnumPopulationTier.Vantler, EnumPopulationTier.Vantler })]
    public void TiersMustStartAtTheFirstAndLeaveNoGaps(EnumPopulationTier[] tiers)
    {
        // Calls the manager directly because the base class's SetTiers would fill in missing lower
        // tiers. A refused list must leave the two tiers from the constructor in place.
        var error = Assert.Throws<ArgumentException>(() => Manager.SetTiers(tiers.Select(tier => new PopulationTierData { Tier = tier })));
        Assert.Contains("without gaps or repeats", error.Message, StringComparison.Ordinal);
        Assert.Equal(2, Manager.PopulationTierDatas.Count);
    }

    [Fact]
    public void TheRateDisplayIsAStoredPreferenceToggledFromThePresentation()
    {
        var bindings = LiveBindingManager.Require;
        Manager.UpdateLiveBindings(bindings.Root);
        // The toggle is an event on the binding tree, so UpdateLiveBindings has to publish it
        // before it can be fetched and called.
        var toggle = bindings.Root.T("Population", "OnToggleShowConsumptionRate").LiveBindingEvent!;

        toggle();

        Assert.Equal(1, Preferences.GetInt(PopulationManager.PREFERENCE_SHOW_CONSUMPTION_RATE, 0));
        Assert.True(bindings.Root.T("Population", "ShowConsumptionRate").LastBoolValue);
        // The old manager is taken down before a second one is made. The new one starts with the
        // rate shown because it reads the stored preference.
        Manager.Destroy();
        Assert.True(new PopulationManager().ShowConsumptionRate);
    }

    [Fact]
    public void AHouseOfAnUndefinedTierIsReportedAndLeftOut()
    {
        Build(HouseOf(new PopulationTierData { Tier = EnumPopulationTier.Merchant }, "Villa"), 0);

        // A house whose tier the manager does not know is still built, but it adds nobody to the
        // island's total, and the error names the tier.
        Assert.Contains(Errors, line => line.Contains("Merchant", StringComparison.Ordinal));
        Assert.Equal(0, Active.Population.TotalPopulation);
    }

    /// <summary>
    /// Null means the tier does not lower the mood. Full basics with no luxury still give Pleased,
    /// as 9/10 of the basics does; 4/5 and 3/5 give Meh and 1/2 gives Angry. The limits lie between
    /// these rows, which do not pin them exactly.
    /// </summary>
    [Theory]
    [InlineData(1, 1, 1, 1, null)]
    [InlineData(1, 1, 0, 1, EnumSatistfactionLevel.Pleased)]
    [InlineData(9, 10, 1, 1, EnumSatistfactionLevel.Pleased)]
    [InlineData(4, 5, 1, 1, EnumSatistfactionLevel.Meh)]
    [InlineData(3, 5, 1, 1, EnumSatistfactionLevel.Meh)]
    [InlineData(1, 2, 1, 1, EnumSatistfactionLevel.Angry)]
    public void ATierLowersTheMoodByHowWellItsBasicsAreMet(long basicNum, long basicDen, long luxuryNum, long luxuryDen, EnumSatistfactionLevel? expected) =>
        Assert.Equal(expected, Archipel.Population.Population.TierMood(R(basicNum, basicDen), R(luxuryNum, luxuryDen)));

    [Fact]
    public void TheIslandShowsTheWorstTierAndHintsAtTheNextOne()
    {
        var node = new LiveBindingEventTreeNode(null, "Island");
        Active.Population.SyncStatsToUI(node);
        Active.Population.UpdateLiveBindings(node);
        Assert.Equal((int)EnumSatistfactionLevel.None, node.T("SatisfactionLevel").LastIntValue);
        // The tree has one child per defined tier, in order. The hint stands at the first tier
        // nobody lives in: Vantler on the empty island, Colonist once a hut is built.
        Assert.Equal([true, false], node.T("Tiers").Children.Select(tier => tier.T("ShowHowToGetHint").LastBoolValue!.Value));

        Build(HouseOf(vantler), 0);
        RunTo(5);
        Active.Population.SyncStatsToUI(node);
        Active.Population.UpdateLiveBindings(node);

        // Vantlers without any goods are at 0: angry.
        Assert.Equal((int)EnumSatistfactionLevel.Angry, node.T("SatisfactionLevel").LastIntValue);
        Assert.Equal(2, node.T("TotalPopulation").LastIntValue);
        Assert.Equal([false, true], node.T("Tiers").Children.Select(tier => tier.T("ShowHowToGetHint").LastBoolValue!.Value));
    }
}
