/*
 * Runs the consume cycle of a population tier on a small island and checks, in exact fractions,
 * what it takes from storage, what it pays out and when it runs next. The tests describe a tier
 * with the Tier helper, hand it over through SetTiers, build houses that point at the definition
 * and then move the clock, since a tier has a scheduled execution only while it has houses. Output
 * that does not come out whole is carried in ProductionAmountRemainder, so several checks cover
 * that carry too. The replay and load tests compare whole serialized islands instead of single
 * values.
 */
using System.Globalization;
using System.Text;
using Archipel.Economy;
using Archipel.Foundation;
using Archipel.Hosting;
using Archipel.Military;
using Archipel.Persistence;
using Archipel.Population;
using Archipel.Presentation;
using Archipel.Tests.Persistence;
using Archipel.Time;
using Archipel.World;

namespace Archipel.Tests.Population;

/// <summary>
/// A cycle lasts five ticks here, which is why spans are written as a number of cycles times 5, and
/// the hourly figures count 3600 cycles.
/// </summary>
public sealed class PopulationTierTests : PopulationTest
{
    /// <summary>
    /// The next cycle is due at LastConsumeTick + 5. When that tick has already passed as a house
    /// arrives, one cycle runs on the next tick and the missed ones are not made up: 101 leads to
    /// 106, but after the gap up to tick 200 it runs at 201 and then plans 206.
    /// </summary>
    [Fact]
    public void TheCycleRunsWhileTheTierHasHousesAndResumesOneCooldownAfterTheLast()
    {
        // The need asks for zero fish and starts fulfilled, so satisfaction can reach one with
        // nothing in storage.
        var vantler = Tier(EnumPopulationTier.Vantler, basic: [Good(EnumResource.Fish, Rational.zero, startFulfilled: true)]);
        SetTiers(vantler);
        var hut = HouseOf(vantler);
        RunTo(100);
        var tier = TierOf(EnumPopulationTier.Vantler);

        // Long after tick 0 + 5, the first house is served on the next tick.
        var first = Build(hut, 0);
        RunTo(101);
        Assert.Equal(101, tier.LastConsumeTick);
        Assert.Equal(106, tier.Execution!.TriggersAtTick);
        RunTo(103);

        // Removing the only house has to drop the pending execution and the satisfaction at once,
        // with no tick in between. LastConsumeTick stays, because the restart is worked out from
        // it.
        Field(Active, 0, 0).Clear();
        Assert.Null(tier.Execution);
        Assert.Equal(Rational.zero, tier.CurrentBasicNeedsSatisfaction);
        RunTo(200);
        Assert.Equal(101, tier.LastConsumeTick);

        Build(hut, 1);
        Build(hut, 2);
        // Still 101 + 5, although tick 200 is long past it; the second house must not move the
        // schedule either.
        Assert.Equal(106, tier.Execution!.TriggersAtTick);
        RunTo(201);
        Assert.Equal(201, tier.LastConsumeTick);
        Assert.Equal(206, tier.Execution!.TriggersAtTick);
        Assert.Equal(Rational.one, tier.CurrentBasicNeedsSatisfaction);
        Assert.DoesNotContain(first, tier.Houses);
    }

    [Fact]
    public void OverAnHourTheTierTakesAndGivesExactlyItsFractions()
    {
        // 40 inhabitants at 3/80 coin each: 3/2 a cycle, paid out as 1, 2, 1, 2, ...
        var vantler = Tier(
            EnumPopulationTier.Vantler,
            basic: [Good(EnumResource.Fish, R(1, 40), startFulfilled: true)],
            luxury: [Good(EnumResource.Schnapps, Rational.zero, R(3, 80), startFulfilled: true)]);
        SetTiers(vantler);
        // The cap goes up first so that the 5000 fish fit.
        Active.Storage.ChangeCap(EnumResource.Fish, 10000);
        Active.Storage.Transact(EnumResource.Fish, 5000);
        var hut = HouseOf(vantler);
        // Four houses of 10 make the 40 inhabitants, so fish goes at 40 x 1/40 = 1 a cycle.
        for (var x = 0; x < 4; x++)
        {
            Settle(Build(hut, x), (Rational)10);
        }

        var payouts = new List<int>();
        // Each step of five ticks holds one cycle. The first earns 3/2, pays 1 and carries 1/2;
        // the second has 1/2 + 3/2 = 2, pays 2 and carries nothing.
        for (var cycle = 1; cycle <= 6; cycle++)
        {
            var before = Global.Balance(EnumResource.Coin);
            RunTo(cycle * 5);
            payouts.Add(Global.Balance(EnumResource.Coin) - before);
        }

        Assert.Equal([1, 2, 1, 2, 1, 2], payouts);

        // 18000 ticks are 3600 cycles: 3600 x 3/2 = 5400 coins and 3600 fish. The number of cycles
        // is even, so the carry must end at exactly zero, and any rounding on the way would show
        // here.
        RunTo(3600 * 5);
        Assert.Equal(5400, Global.Balance(EnumResource.Coin));
        Assert.Equal(5000 - 3600, Active.Storage.Balance(EnumResource.Fish));
        Assert.Equal(Rational.zero, TierOf(EnumPopulationTier.Vantler).ProductionAmountRemainder);
        Assert.All(TierOf(EnumPopulationTier.Vantler).Houses, house => Assert.Equal((Rational)10, house._CurrentPopulation));
    }

    [Fact]
    public void ServicesPayOnlyForTheHousesTheyReachAndMilitiaJoinsTheGarrison()
    {
        var vantler = Tier(
            EnumPopulationTier.Vantler,
            produced: EnumResource.Militia,
            basic: [Good(EnumResource.Fish, Rational.zero, startFulfilled: true)],
            luxuryEffects: [new PopulationEffectData { Flag = EnumFieldFlag.TavernNearby, ProductionAmount = R(1, 10) }]);
        SetTiers(vantler);
        var hut = HouseOf(vantler);
        Settle(Build(hut, 0), (Rational)10);
        // The second house stays out of the tavern's reach: it lowers the luxury average but must
        // earn nothing.
        Build(hut, 1);
        Field(Active, 0, 0).ApplyEffect(EnumFieldFlag.TavernNearby);
        var tier = TierOf(EnumPopulationTier.Vantler);

        RunTo(5 * 10);

        // Only the 10 inhabitants the tavern reaches earn, 10 x 1/10 = 1 a cycle. The satisfaction
        // averages over houses, not inhabitants, so one served house of two gives 1/2.
        Assert.Equal(R(1), tier.CurrentEffectProductionAmount);
        Assert.Equal(R(1, 2), tier.CurrentLuxuryNeedsSatisfaction);
        // Ten cycles of 1 arrive as units of the island, and no coin is paid because the tier
        // produces Militia instead.
        Assert.Equal(10, Active.Units.UnitCount(EnumUnit.Militia));
        Assert.Equal(0, Global.Balance(EnumResource.Coin));
    }

    // The cycle works each satisfaction out once per number of services served and sums the
    // averages over those; every house, average and carry must still be what each house's own
    // rule gives, exactly, with several services, partly served houses and a house built from
    // another definition of the same tier.
    [Theory]
    [InlineData(3)]
    [InlineData(17)]
    [InlineData(2024)]
    public void TheCycleGivesEachHouseAndTheAveragesWhatTheHousesOwnRulesGive(int seed)
    {
        // The seed fixes populations, services and deliveries, so a failing case can be repeated.
        var random = new Random(seed);
        EnumFieldFlag[] flags = [EnumFieldFlag.TavernNearby, EnumFieldFlag.SchoolNearby, EnumFieldFlag.DrinkingWaterNearby];
        var vantler = Tier(
            EnumPopulationTier.Vantler,
            basic: [Good(EnumResource.Fish, R(1, 7), startFulfilled: true), Good(EnumResource.Schnapps, R(1, 9))],
            luxury: [Good(EnumResource.Linen, R(1, 11), R(1, 13), startFulfilled: true)],
            luxuryEffects: [new PopulationEffectData { Flag = flags[0], ProductionAmount = R(1, 30) }, new PopulationEffectData { Flag = flags[1], ProductionAmount = R(2, 45) }]);
        // The Tier helper takes neither basic effects nor a house size, so the definition is
        // rebuilt here. SchoolNearby stands under both basic and luxury needs, so one service has
        // to count in each.
        vantler = new PopulationTierData
        {
            Tier = vantler.Tier,
            PopulationPerHouse = 7,
            BasicNeeds = new PopulationWantsData { ConsumedResources = vantler.BasicNeeds.ConsumedResources, Effects = [new PopulationEffectData { Flag = flags[2] }, new PopulationEffectData { Flag = flags[1] }] },
            LuxuryNeeds = vantler.LuxuryNeeds,
        };
        // Same tier, but no goods, a single service and room for 12. A house built from it must be
        // judged by these needs and not by those given to SetTiers.
        var stranger = new PopulationTierData { Tier = EnumPopulationTier.Vantler, PopulationPerHouse = 12, BasicNeeds = new PopulationWantsData { Effects = [new PopulationEffectData { Flag = flags[0] }] } };
        SetTiers(vantler);
        Active.Storage.ChangeCap(EnumResource.Fish, 1000);
        var hut = HouseOf(vantler);
        var odd = HouseOf(stranger, "Odd");
        var tier = TierOf(EnumPopulationTier.Vantler);
        for (var x = 0; x < 6; x++)
        {
            for (var y = 0; y < 3; y++)
            {
                // Of the 18 houses only the one at (5, 0) uses the other definition. Populations
                // range from 20/6 to 83, and each service reaches a house with a chance of one
                // half.
                Settle(Build(x == 5 && y == 0 ? odd : hut, x, y), R(random.Next(20, 84), random.Next(1, 7)));
                foreach (var flag in flags.Where(_ => random.Next(2) == 0))
                {
                    Field(Active, x, y).ApplyEffect(flag);
                }
            }
        }

        for (var cycle = 0; cycle < 40; cycle++)
        {
            // Zero to three fish and zero to two linen a cycle keep the supply uneven; Schnapps is
            // not delivered at all.
            Active.Storage.Transact(EnumResource.Fish, random.Next(0, 4));
            Active.Storage.Transact(EnumResource.Linen, random.Next(0, 3));
            var before = tier.ProductionAmountRemainder;
            // Calling Consume directly runs one cycle without the clock, so the values read below
            // belong to exactly this cycle.
            tier.Consume();

            var basic = tier.BasicNeeds.CurrentResourceSatisfaction;
            var luxury = tier.LuxuryNeeds.CurrentResourceSatisfaction;
            foreach (var house in tier.Houses)
            {
                // The expected value comes from the house's own rule, fed with the tier's resource
                // satisfaction. The 2 and the 1 match the number of goods in the tier's basic and
                // luxury lists, and are passed for the differing house as well.
                AssertSame(house.NeedsSatisfaction(house.Data.BasicNeeds, basic, 2), house.LastBasicNeedsSatisfaction);
                AssertSame(house.NeedsSatisfaction(house.Data.LuxuryNeeds, luxury, 1), house.LastLuxuryNeedsSatisfaction);
            }

            AssertSame(tier.Houses.AverageF(house => house.LastBasicNeedsSatisfaction), tier.CurrentBasicNeedsSatisfaction);
            AssertSame(tier.Houses.AverageF(house => house.LastLuxuryNeedsSatisfaction), tier.CurrentLuxuryNeedsSatisfaction);
            // Whole units leave as output and only the fraction is kept: 1/2 carried plus 3/2
            // produced is 2, which leaves 0.
            AssertSame((before + tier.CurrentProductionAmount).Frac(), tier.ProductionAmountRemainder);
        }

        // Without this check the loop could pass with the differing house missing from the tier.
        Assert.Contains(tier.Houses, house => house.Data == stranger);
    }

    [Fact]
    public void TheTierPublishesItsNeedsAndHourlyOutput()
    {
        var vantler = Tier(
            EnumPopulationTier.Vantler,
            basic: [Good(EnumResource.Fish, R(1, 10), startFulfilled: true)],
            luxury: [Good(EnumResource.Schnapps, Rational.zero, R(1, 100), startFulfilled: true)],
            luxuryEffects: [new PopulationEffectData { Flag = EnumFieldFlag.TavernNearby }]);
        SetTiers(vantler);
        var node = new LiveBindingEventTreeNode(null, "Tier");
        var tier = TierOf(EnumPopulationTier.Vantler);
        // Published once before there are houses, where the text must be a dash rather than a
        // count of zero.
        tier.UpdateLiveBindings(node);
        Assert.Equal("-", node.T("PopulationText").LastStringValue);
        Assert.False(node.T("HasPopulation").LastBoolValue);

        Build(HouseOf(vantler), 0);
        // A second entity with the same tier definition has to be counted together with the first.
        Build(HouseOf(vantler, "Other"), 1);
        Field(Active, 1, 0).ApplyEffect(EnumFieldFlag.TavernNearby);
        RunTo(5);
        tier.UpdateLiveBindings(node);

        Assert.Equal("4/20", node.T("PopulationText").LastStringValue);
        // Goods come before services, so index 0 is Schnapps and index 1 the tavern, which reaches
        // one of the two houses.
        var luxury = node.T("LuxuryNeeds", "Needs").Children;
        Assert.Equal([false, true], luxury.Select(item => item.T("IsEffect").LastBoolValue!.Value));
        Assert.Equal("1/2", luxury[1].T("Text").LastStringValue);
        Assert.Equal(0.5f, luxury[1].T("FillProgress").LastFloatValue);
        Assert.Equal("98%", node.T("BasicNeeds", "Needs").Children[0].T("Text").LastStringValue);

        // The goods' texts switch to rates when any item is pressed.
        luxury[0].T("OnClick").LiveBindingEvent!();
        Assert.True(Manager.ShowConsumptionRate);
        // 4 inhabitants at 1/100 coin a cycle over 3600 cycles make 144 an hour.
        Assert.Equal(Text(4 * 0.01f * 3600f), node.T("Production", "Amount").LastStringValue);
        Assert.Equal(ResourceMethods.Icon(EnumResource.Coin), node.T("Production", "Icon").LastSpriteValue);
    }

    /// <summary>
    /// A tenth is the lowest rate shown as a number; zero keeps its own text so that no output is
    /// not mistaken for a tiny one.
    /// </summary>
    [Theory]
    [InlineData(0f, "0")]
    [InlineData(0.05f, "<0.1")]
    [InlineData(0.1f, "0.1")]
    [InlineData(144f, "144.0")]
    public void HourlyOutputReadsAsOneDecimalWithATinyRateShownAsBelowATenth(float perHour, string invariant)
    {
        var previous = CultureInfo.CurrentCulture;
        // The expected texts use a decimal point. The finally block puts the culture back, or
        // later code on this thread would inherit it.
        CultureInfo.CurrentCulture = CultureInfo.InvariantCulture;
        try
        {
            Assert.Equal(invariant, PopulationTier.ProductionPerHourText(perHour));
        }
        finally
        {
            CultureInfo.CurrentCulture = previous;
        }
    }

    [Fact]
    public void AnHourReplayedOfflineEndsExactlyWhereAnHourOnlineDoes()
    {
        // Each call composes its own scene, clock and island, so the two results share no state
        // and can be compared as plain strings.
        var online = PlayAnHour(offline: false);
        var offline = PlayAnHour(offline: true);

        Assert.Equal(online, offline);
        // Two equal records would prove little about population if the tiers were left out of
        // them.
        Assert.Contains("\"PopulationTiers\"", online, StringComparison.Ordinal);
    }

    [Fact]
    public void APopulatedIslandLoadsBackToTheSameRecordAndTheSameSchedule()
    {
        var vantler = Tier(
            EnumPopulationTier.Vantler,
            basic: [Good(EnumResource.Fish, R(1, 30), startFulfilled: true)],
            luxury: [Good(EnumResource.Schnapps, R(1, 70), R(1, 7))]);
        var colonist = Tier(EnumPopulationTier.Colonist, basic: [Good(EnumResource.Bread, R(1, 20))]);
        SetTiers(vantler, colonist);
        Active.Storage.Transact(EnumResource.Fish, 20);
        Active.Storage.Transact(EnumResource.Schnapps, 3);
        Build(HouseOf(vantler), 0);
        Settle(Build(HouseOf(vantler, "Other"), 1), R(37, 6));
        Build(HouseOf(colonist, "Manor"), 2);
        // 47 cycles and then two single ticks stop the clock between two cycles, so the record has
        // to hold a half-elapsed cooldown.
        RunTo(5 * 47);
        Clock.ProcessOnlineTick();
        Clock.ProcessOnlineTick();
        var record = Encoding.UTF8.GetString(JsonExtensions.SerializeToUtf8(Active, indented: false));

        var copy = new Island();
        copy.LoadFromJson(System.Text.Json.Nodes.JsonNode.Parse(record)!.AsObject());

        Assert.Equal(
            SameClockRecords.WithoutQueueRanks(record),
            SameClockRecords.WithoutQueueRanks(Encoding.UTF8.GetString(JsonExtensions.SerializeToUtf8(copy, indented: false))));
        var tiers = copy.Population.PopulationTiers;
        Assert.Equal([2, 1], tiers.Select(tier => tier.HouseCount));
        // The loaded tier must have a live execution planned for the same tick, not merely the
        // same stored number.
        Assert.Equal(TierOf(EnumPopulationTier.Vantler).NextExecutionAtTick, tiers[0].Execution!.TriggersAtTick);
        Assert.Equal(TierOf(EnumPopulationTier.Vantler).ProductionAmountRemainder, tiers[0].ProductionAmountRemainder);
        Assert.Equal(
            TierOf(EnumPopulationTier.Vantler).Houses.Select(house => house._CurrentPopulation),
            tiers[0].Houses.Select(house => house._CurrentPopulation));
    }

    [Fact]
    public void ATierRecordWithoutItsNeedsFailsTheLoad()
    {
        // The record below has BasicNeeds and LastConsumeTick but no LuxuryNeeds, and must be
        // refused instead of being filled with defaults.
        SetTiers(Tier(EnumPopulationTier.Vantler));

        Assert.Throws<SaveFileException>(() => TierOf(EnumPopulationTier.Vantler).LoadFromJson(
            System.Text.Json.Nodes.JsonNode.Parse("""{"BasicNeeds":{"ConsumedResources":[]},"LastConsumeTick":5}""")!.AsObject()));
    }

    private static string Text(float perHour) => PopulationTier.ProductionPerHourText(perHour);

    // Equal and in the same terms, as a save would write it.
    private static void AssertSame(Rational expected, Rational actual) =>
        Assert.Equal((expected.Numerator, expected.Denominator), (actual.Numerator, actual.Denominator));

    /// <summary>
    /// Needs left out become empty lists, so a test names only what it is about.
    /// </summary>
    private static PopulationTierData Tier(
        EnumPopulationTier tier,
        PopulationConsumptionData[]? basic = null,
        PopulationConsumptionData[]? luxury = null,
        PopulationEffectData[]? luxuryEffects = null,
        EnumResource produced = EnumResource.Coin) => new()
        {
            Tier = tier,
            ProducedResource = produced,
            BasicNeeds = new PopulationWantsData { ConsumedResources = basic ?? [] },
            LuxuryNeeds = new PopulationWantsData { ConsumedResources = luxury ?? [], Effects = luxuryEffects ?? [] },
        };

    // A small colony that grows, runs out of fish and schnapps and shrinks again within the hour.
    private static string PlayAnHour(bool offline)
    {
        // The fake wall clock lets the offline run pass an hour without waiting for it.
        var wallClock = new Archipel.Platform.Headless.FakeWallClock(Archipel.Platform.Headless.HeadlessPlatform.DefaultStart);
        using var scene = new Archipel.Platform.Scene(Archipel.Platform.Headless.HeadlessPlatform.Create(wallClock: wallClock));
        GameComposition.Compose(ScenePart.Bindings | ScenePart.Economy | ScenePart.Population, FixtureDevices);
        var clock = GameTimeManager.Require;
        var prefabs = GameEntityPrefabManager.Require;
        var islands = Archipel.Archipelago.IslandManager.Require;
        var manager = PopulationManager.Require;
        // With 30 inhabitants in three full houses, fish goes at 30/300 = 1/10 a cycle, so 40 last
        // 400 of the 3600 cycles; 12 schnapps last 240 and 5 linen 150. The hour therefore covers
        // both plenty and want.
        var vantler = Tier(
            EnumPopulationTier.Vantler,
            basic: [Good(EnumResource.Fish, R(1, 300), startFulfilled: true)],
            luxury: [Good(EnumResource.Schnapps, R(1, 600), R(1, 60)), Good(EnumResource.Linen, R(1, 900), R(1, 60))]);
        manager.SetTiers([vantler]);
        var hut = new GameEntityData { Identifier = "Hut", Components = [new House { Data = vantler }] };
        prefabs.SetEntities([hut]);
        var island = MakeIsland(4, 1);
        // Both runs use the same UID, so it cannot make their results differ.
        island.UID = "colony";
        islands.Islands.Add(island);
        islands.ActiveIsland = island;
        island.Storage.Transact(EnumResource.Fish, 40);
        island.Storage.Transact(EnumResource.Schnapps, 12);
        island.Storage.Transact(EnumResource.Linen, 5);
        clock.GoOnline();
        for (var x = 0; x < 3; x++)
        {
            island.Build(island.GetField(new GridCoordinate(x, 0)), hut);
        }

        // Offline, the hour passes on the wall clock alone and is caught up when the clock goes
        // online again; online, the same span is played tick by tick.
        if (offline)
        {
            clock.GoOffline();
            wallClock.Advance(TimeSpan.FromHours(1));
            clock.GoOnline();
        }
        else
        {
            for (var tick = 0; tick < 3600 * GameTimeManager.TICKS_PER_SECOND; tick++)
            {
                clock.ProcessOnlineTick();
            }
        }

        // Coins and the highest population are held outside the island, so they are added to its
        // record for the comparison.
        return GameTimeManager.CurrentTick + " " + GlobalResourceManager.GlobalStorage.Balance(EnumResource.Coin) + " "
            + manager.MaxPopulation(EnumPopulationTier.Vantler) + " "
            + Encoding.UTF8.GetString(JsonExtensions.SerializeToUtf8(island, indented: false));
    }
}
