/*
 * Checks how one consumed good takes whole units from the island's storage and remembers how well
 * it was supplied. Consume moves the ring to its next slot, works out the need as inhabitants
 * times the amount per head, pays it from the carried fraction and then from the stock, and writes
 * the share met into that slot. Satisfaction is the mean of the 60 slots. The display, the rate
 * and the saved record are tested on top of that same ring and carry.
 */
using System.Text.Json.Nodes;
using Archipel.Economy;
using Archipel.Foundation;
using Archipel.Persistence;
using Archipel.Population;

namespace Archipel.Tests.Population;

public sealed class PopulationConsumptionTests : PopulationTest
{
    /// <summary>
    /// Full with no fish falls from 1 to 0, and empty with 100 fish climbs from 0 to 1. Ten
    /// inhabitants at 1/10 need one fish per cycle, so the 60 cycles use 60 of the 100.
    /// </summary>
    [Theory]
    [InlineData(true, 0, 1f)]
    [InlineData(false, 100, 0f)]
    public void TheSatisfactionMovesAFullMinuteAwayFromItsStartBySixtiethsPerCycle(bool startFulfilled, int fish, float start)
    {
        Active.Storage.Transact(EnumResource.Fish, fish);
        var consumption = new PopulationConsumption(Active, Good(EnumResource.Fish, R(1, 10), startFulfilled: startFulfilled));
        Assert.Equal(start, consumption.Satisfaction());

        var end = 1f - start;
        for (var cycle = 1; cycle <= 60; cycle++)
        {
            consumption.Consume(10);
            // A cycle replaces one of 60 slots, so after 15 cycles without fish the mean is 45/60
            // = 0.75. The precision of 5 digits allows for float rounding.
            Assert.Equal(start + ((end - start) * cycle / 60f), consumption.Satisfaction(), 5);
        }

        // By now the whole ring has been overwritten, so this is a mean of equal zeros or ones and
        // needs no tolerance.
        Assert.Equal(end, consumption.Satisfaction());
        Assert.Equal((Rational)(int)end, consumption.CurrentSatisfaction);
    }

    [Fact]
    public void AFortiethPerInhabitantForThirtyInhabitantsTakesExactlyThreeUnitsEveryFourCycles()
    {
        Active.Storage.Transact(EnumResource.Fish, 100);
        var consumption = new PopulationConsumption(Active, Good(EnumResource.Fish, R(1, 40)));
        var remainders = new List<Rational>();
        // The need is 30/40 = 3/4 of a fish, but only whole fish leave the store. The first cycle
        // takes one and carries 1/4, the second needs 1/2 more, takes one and carries 1/2, the
        // third carries 3/4, and the fourth lives off that carry without taking a fish.
        for (var cycle = 0; cycle < 4; cycle++)
        {
            consumption.Consume(30);
            remainders.Add(consumption.ConsumeRemainder);
        }

        Assert.Equal([R(1, 4), R(1, 2), R(3, 4), Rational.zero], remainders);
        Assert.Equal(97, Active.Storage.Balance(EnumResource.Fish));

        // Brings the run to 128 cycles, 128 * 3/4 = 96 fish, to show that the carry does not
        // drift. That is also more than 60 cycles, so nothing is left of the empty starting
        // timeline.
        for (var cycle = 4; cycle < 128; cycle++)
        {
            consumption.Consume(30);
        }

        Assert.Equal(100 - 96, Active.Storage.Balance(EnumResource.Fish));
        Assert.Equal(1f, consumption.Satisfaction());
    }

    /// <summary>
    /// In the row with 1/3 and 100 fish, one fish is taken for the missing 5/12 and 7/12 is
    /// carried. The third cycle starts with 5/6, needs no fish and leaves 1/12, so three fish go in
    /// four cycles here too.
    /// </summary>
    public static TheoryData<long, long, int, Rational[], int> LoadedCarries => new()
    {
        // loaded carry, fish in store, the carries after four cycles of 3/4, fish left
        // In fortieths, as the cycle's own carries are.
        { 1, 2, 100, [new(3, 4), Rational.zero, new(1, 4), new(1, 2)], 97 },
        // In twelfths from then on, which are no fortieths.
        { 1, 3, 100, [new(7, 12), new(5, 6), new(1, 12), new(1, 3)], 97 },
        // A shortage drops the odd carry; the first cycle ate its third of the need of three quarters.
        { 1, 3, 0, [Rational.zero, Rational.zero, Rational.zero, Rational.zero], 0 },
    };

    [Theory]
    [MemberData(nameof(LoadedCarries))]
    public void ALoadedCarryIsCarriedOnExactlyWhateverItsTerms(long numerator, long denominator, int fish, Rational[] carries, int left)
    {
        Active.Storage.Transact(EnumResource.Fish, fish);
        var consumption = new PopulationConsumption(Active, Good(EnumResource.Fish, R(1, 40)));
        // The record has no timeline, which is loaded as all zeros and not treated as damage. Ring
        // index 0 makes the first cycle write to slot 1, the slot checked at the end.
        consumption.LoadFromJson(JsonNode.Parse($$$"""{"CurrentRingIndex":0,"ConsumeRemainder":{"Numerator":{{{numerator}}},"Denominator":{{{denominator}}}}}""")!.AsObject());

        var seen = new List<(long, long)>();
        for (var cycle = 0; cycle < 4; cycle++)
        {
            consumption.Consume(30);
            // Numerator and denominator are kept apart so that the carry must have the expected
            // terms, not merely an equal value.
            seen.Add((consumption.ConsumeRemainder.Numerator, consumption.ConsumeRemainder.Denominator));
        }

        Assert.Equal(carries.Select(carry => (carry.Numerator, carry.Denominator)), seen);
        Assert.Equal(left, Active.Storage.Balance(EnumResource.Fish));
        // Without fish the loaded 1/3 is all there is for a need of 3/4, and 1/3 divided by 3/4 is
        // 4/9.
        Assert.Equal(fish == 0 ? 4f / 9f : 1f, consumption.SatisfactionTimeline[1]);
    }

    [Fact]
    public void AShortageEatsWhatThereIsRecordsTheShareMetAndDropsTheCarry()
    {
        Active.Storage.Transact(EnumResource.Fish, 1);
        var consumption = new PopulationConsumption(Active, Good(EnumResource.Fish, R(1, 40), startFulfilled: true));
        consumption.Consume(30);
        Assert.Equal(R(1, 4), consumption.ConsumeRemainder);

        consumption.Consume(30);

        // The carried quarter of a need of three quarters.
        Assert.Equal(1f / 3f, consumption.SatisfactionTimeline[consumption.CurrentRingIndex], 6);
        Assert.Equal(Rational.zero, consumption.ConsumeRemainder);

        // Eighty inhabitants need 80/40 = 2 fish, so one fish meets exactly half. A carry kept
        // through the shortage would push the share above 0.5.
        Active.Storage.Transact(EnumResource.Fish, 1);
        consumption.Consume(80);
        Assert.Equal(0.5f, consumption.SatisfactionTimeline[consumption.CurrentRingIndex]);
        Assert.Equal(0, Active.Storage.Balance(EnumResource.Fish));
    }

    [Fact]
    public void NobodyToFeedTakesNothingAndCountsAsSupplied()
    {
        Active.Storage.Transact(EnumResource.Fish, 5);
        var consumption = new PopulationConsumption(Active, Good(EnumResource.Fish, R(1, 2)));

        // With a need of zero there is no share to divide out, so the cycle has to record 1 rather
        // than 0/0 or a shortage.
        consumption.Consume(0);

        Assert.Equal(5, Active.Storage.Balance(EnumResource.Fish));
        Assert.Equal(1f, consumption.SatisfactionTimeline[1]);
        Assert.Equal(0f, consumption.ConsumptionRate);
    }

    // The mean is summed again only from the first value that changed; whatever changes where,
    // in the cycle or from outside, it must be bit for bit the plain sum from the first value on.
    [Theory]
    [InlineData(3)]
    [InlineData(17)]
    [InlineData(2024)]
    public void TheMeanIsAlwaysThePlainSumOfTheTimelineInOrder(int seed)
    {
        var random = new Random(seed);
        Active.Storage.Transact(EnumResource.Fish, 1000);
        var consumption = new PopulationConsumption(Active, Good(EnumResource.Fish, R(1, 7)));
        // Fetched once and read after each step, so the property must give a live view of the ring
        // and not a snapshot.
        var timeline = consumption.SatisfactionTimeline;
        for (var step = 0; step < 400; step++)
        {
            // Rolls 2 and 3 change nothing, so the mean is also asked for again with no slot
            // touched.
            var roll = random.Next(4);
            if (roll == 0)
            {
                // Most ninths have no exact float form, so the sum depends on the order of
                // addition, and a total that was merely adjusted by the difference would show up
                // in the bit comparison.
                consumption.SetTimeline(random.Next(timeline.Count), random.Next(1, 10) / 9f);
            }
            else if (roll == 1)
            {
                Active.Storage.Transact(EnumResource.Fish, random.Next(-4, 5));
                consumption.Consume(random.Next(0, 60));
            }

            var sum = 0f;
            foreach (var value in timeline)
            {
                sum += value;
            }

            Assert.Equal(BitConverter.SingleToInt32Bits(sum / timeline.Count), BitConverter.SingleToInt32Bits(consumption.Satisfaction()));
        }
    }

    [Fact]
    public void TheGrowthRulesSeeHundredthsWhileTheTextTruncatesThePercent()
    {
        var consumption = new PopulationConsumption(Active, Good(EnumResource.Fish, R(1, 10), startFulfilled: true));
        consumption.SetTimeline(0, 0.76f); // mean 59.76 / 60 = 0.996
        var node = new Archipel.Presentation.LiveBindingEventTreeNode(null, "Need");

        consumption.UpdateLiveBindings(node);

        // The mean 0.996 is rounded to hundredths for the growth rules and gives 1. The text cuts
        // 99.6 down to 99, and the bar gets the mean unrounded.
        Assert.Equal(Rational.one, consumption.CurrentSatisfaction);
        Assert.Equal("99%", node.T("Text").LastStringValue);
        Assert.Equal(0.996f, node.T("FillProgress").LastFloatValue!.Value, 4);
    }

    [Fact]
    public void WithTheRateShownTheTextIsUnitsPerMinuteOfTheLastCycle()
    {
        Active.Storage.Transact(EnumResource.Fish, 10);
        var consumption = new PopulationConsumption(Active, Good(EnumResource.Fish, R(1, 40)));
        consumption.Consume(30);
        // The switch must be on before UpdateLiveBindings runs, or the text would show the
        // percentage.
        Manager.ShowConsumptionRate = true;
        var node = new Archipel.Presentation.LiveBindingEventTreeNode(null, "Need");

        consumption.UpdateLiveBindings(node);

        // The rate follows the need, not the fish removed: 3/4 per cycle times 60 cycles is 45,
        // although this cycle took one whole fish.
        Assert.Equal(45f, consumption.ConsumptionRate);
        Assert.StartsWith(45f.ToString("n1", System.Globalization.CultureInfo.CurrentCulture), node.T("Text").LastStringValue, StringComparison.Ordinal);
    }

    [Fact]
    public void ARecordKeepsTheTimelineRingAndCarryAndAnEmptyTimelineStaysEmpty()
    {
        Active.Storage.Transact(EnumResource.Fish, 3);
        var original = new PopulationConsumption(Active, Good(EnumResource.Fish, R(1, 40), startFulfilled: true));
        original.Consume(30);
        var copy = new PopulationConsumption(Active, Good(EnumResource.Fish, R(1, 40)));
        copy.LoadFromJson(Record(original));
        Assert.Equal(original.SatisfactionTimeline, copy.SatisfactionTimeline);
        Assert.Equal(1, copy.CurrentRingIndex);
        Assert.Equal(R(1, 4), copy.ConsumeRemainder);

        // Starved for a full minute: saved without a timeline, and loaded empty rather than full again.
        for (var cycle = 0; cycle < 120; cycle++)
        {
            original.Consume(30);
        }

        var record = Record(original);
        Assert.False(record.ContainsKey("SatisfactionTimeline"));
        // Built full on purpose: if the load skipped the missing timeline, the ones from the
        // constructor would stay and the mean would be 1.
        var reloaded = new PopulationConsumption(Active, Good(EnumResource.Fish, R(1, 40), startFulfilled: true));
        reloaded.LoadFromJson(record);
        Assert.Equal(0f, reloaded.Satisfaction());
    }

    /// <summary>
    /// The rows lack the ring index, lack the carry, and hold a timeline of 2 values instead of 60.
    /// </summary>
    [Theory]
    [InlineData("""{"ConsumeRemainder":{"Numerator":0,"Denominator":1}}""")]
    [InlineData("""{"CurrentRingIndex":3}""")]
    [InlineData("""{"CurrentRingIndex":3,"ConsumeRemainder":{"Numerator":0,"Denominator":1},"SatisfactionTimeline":[1,1]}""")]
    public void ADamagedRecordFailsTheLoadAndLeavesTheStateAlone(string json)
    {
        var consumption = new PopulationConsumption(Active, Good(EnumResource.Fish, R(1, 40), startFulfilled: true));

        Assert.Throws<SaveFileException>(() => consumption.LoadFromJson(JsonNode.Parse(json)!.AsObject()));

        // Two of the records hold ring index 3, so an index still at 0 shows that a failing load
        // assigns nothing on the way.
        Assert.Equal(1f, consumption.Satisfaction());
        Assert.Equal(0, consumption.CurrentRingIndex);
    }

    [Fact]
    public void ImpossibleSavedValuesAreBroughtBackIntoRange()
    {
        var consumption = new PopulationConsumption(Active, Good(EnumResource.Fish, R(1, 40)));
        var timeline = string.Join(",", Enumerable.Repeat("2", 59)) + ",-1";

        consumption.LoadFromJson(JsonNode.Parse("""{"CurrentRingIndex":61,"ConsumeRemainder":{"Numerator":3,"Denominator":2},"SatisfactionTimeline":[""" + timeline + "]}")!.AsObject());

        // Index 61 wraps round the 60 slots to 1. The carry of 3/2 is dropped to zero, not cut to
        // 1/2. Timeline values are clamped to between 0 and 1, so 59 twos count as ones and -1 as
        // zero.
        Assert.Equal(1, consumption.CurrentRingIndex);
        Assert.Equal(Rational.zero, consumption.ConsumeRemainder);
        Assert.Equal(59f / 60f, consumption.Satisfaction(), 5);
    }

    /// <summary>
    /// Uses the real serializer and parses its bytes, so a test sees the keys a save would hold and
    /// can notice one left out.
    /// </summary>
    private static JsonObject Record(IJsonSerializableObject value) =>
        JsonNode.Parse(JsonExtensions.SerializeToUtf8(value, indented: false))!.AsObject();
}
