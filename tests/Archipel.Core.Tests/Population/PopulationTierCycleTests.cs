/*
 * Compares the game's tier cycle with a model that steps one house at a time. The random test
 * picks a cycle, a change of service, a build, a demolition, a load or an upgrade, applies it to
 * the game and to the model, and then compares houses, totals and peaks. In a cycle the game goes
 * first, because Step reads the goods satisfactions that Consume has just worked out. RaisePeaks
 * follows a build, an upgrade and a modelled gain, but not a load, which leaves the peaks alone.
 */
using Archipel.Economy;
using Archipel.Foundation;
using Archipel.Population;
using Archipel.World;

namespace Archipel.Tests.Population;

/// <summary>
/// The tier steps groups of houses alike instead of each house; whatever happens between cycles,
/// every house, total and peak must stay what each house's own rule gives.
/// </summary>
public sealed class PopulationTierCycleTests : PopulationTest
{
    /// <summary>
    /// Fields are drawn from 6 by 4 = 24 places, few enough that steps often meet a standing house.
    /// </summary>
    private const int Width = 6;
    private const int Height = 4;

    /// <summary>
    /// The order matters: the definitions below pick their services by index into this array.
    /// </summary>
    private static readonly EnumFieldFlag[] Flags = [EnumFieldFlag.DrinkingWaterNearby, EnumFieldFlag.SchoolNearby, EnumFieldFlag.TavernNearby];

    // Each house's own state, worked out by its own rule: inhabitants, direction, satisfactions.
    private readonly Dictionary<House, (Rational Population, bool? Growing, Rational Basic, Rational Luxury)> model = [];
    /// <summary>
    /// Indexed both by position in the tiers array and by the tier's enum number, so that array
    /// must list Vantler and then Colonist.
    /// </summary>
    private readonly int[] peaks = new int[2];

    // The peak is raised at each inhabitant gained, so within one cycle the order of the houses
    // counts: a gain before a loss reaches one more than the same cycle the other way round.
    [Theory]
    [InlineData(true, 9)]
    [InlineData(false, 8)]
    public void APeakReachedInTheMiddleOfACycleIsKept(bool gainerFirst, int peak)
    {
        var vantler = new PopulationTierData
        {
            Tier = EnumPopulationTier.Vantler,
            BasicNeeds = new PopulationWantsData
            {
                ConsumedResources = [Good(EnumResource.Fish, Rational.zero, startFulfilled: true)],
                Effects = [new PopulationEffectData { Flag = EnumFieldFlag.DrinkingWaterNearby }],
            },
        };
        SetTiers(vantler);
        var hut = HouseOf(vantler);

        // The tier goes through its houses in the order they were built. Served, from 2.95 to
        // 3.05; unserved, from 6 toward 5, down to 5 59/60.
        var first = Build(hut, 0);
        var second = Build(hut, 1);
        var (gainer, loser) = gainerFirst ? (first, second) : (second, first);
        gainer.Field!.ApplyEffect(EnumFieldFlag.DrinkingWaterNearby);
        Settle(gainer, R(59, 20));
        Settle(loser, R(6));

        // The whole inhabitants start at 2 and 6. With the gainer first the total passes through 3
        // + 6 = 9 before the loss; with the loser first it goes 2 + 5 = 7 and then 3 + 5 = 8. The
        // loads raised no peak, so the cycle alone decides it.
        TierOf(EnumPopulationTier.Vantler).Consume();

        // Both orders end with the same houses, so only the peak can tell them apart.
        Assert.Equal((3, 5), (gainer.CurrentPopulation, loser.CurrentPopulation));
        Assert.Equal(peak, Manager.MaxPopulation(EnumPopulationTier.Vantler));
    }

    [Theory]
    [InlineData(3)]
    [InlineData(17)]
    [InlineData(2024)]
    public void AfterAnySequenceOfCyclesAndChangesEveryHouseIsWhatItsOwnRuleGives(int seed)
    {
        var random = new Random(seed);
        var colonist = new PopulationTierData
        {
            Tier = EnumPopulationTier.Colonist,
            PopulationPerHouse = 9,
            BasicNeeds = new PopulationWantsData
            {
                ConsumedResources = [Good(EnumResource.Bread, R(1, 20), startFulfilled: true)],
                Effects = [new PopulationEffectData { Flag = Flags[0] }],
            },
        };

        // The school serves both groups, so one flag changes two satisfactions.
        var vantler = new PopulationTierData
        {
            Tier = EnumPopulationTier.Vantler,
            PopulationPerHouse = 7,
            BasicNeeds = new PopulationWantsData
            {
                ConsumedResources = [Good(EnumResource.Fish, R(1, 7), startFulfilled: true), Good(EnumResource.Schnapps, R(1, 9))],
                Effects = [new PopulationEffectData { Flag = Flags[0] }, new PopulationEffectData { Flag = Flags[1] }],
            },
            LuxuryNeeds = new PopulationWantsData
            {
                ConsumedResources = [Good(EnumResource.Linen, R(1, 11), R(1, 13), startFulfilled: true)],
                Effects = [new PopulationEffectData { Flag = Flags[2], ProductionAmount = R(1, 30) }, new PopulationEffectData { Flag = Flags[1], ProductionAmount = R(2, 45) }],
            },
        };
        // Shares the Vantler tier number but is not the definition given to the manager. Its
        // houses have their own size and services, so houses of one tier cannot all be stepped as
        // if they had the same data.
        var stranger = new PopulationTierData
        {
            Tier = EnumPopulationTier.Vantler,
            PopulationPerHouse = 12,
            BasicNeeds = new PopulationWantsData { Effects = [new PopulationEffectData { Flag = Flags[2] }] },
        };
        SetTiers(vantler, colonist);
        foreach (var good in new[] { EnumResource.Fish, EnumResource.Schnapps, EnumResource.Linen, EnumResource.Bread })
        {
            // Makes room for the goods that pile up over the steps, so that a full store does not
            // cut the deliveries.
            Active.Storage.ChangeCap(good, 1000);
        }

        var manor = HouseOf(colonist, "Manor");
        GameEntityData[] definitions = [HouseOf(vantler, upgradesTo: manor), HouseOf(stranger, "Odd"), manor];
        var tiers = new[] { TierOf(EnumPopulationTier.Vantler), TierOf(EnumPopulationTier.Colonist) };
        // Collects the kinds of change that really took place, since a guarded case may do
        // nothing; the last assertion demands all six.
        var done = new HashSet<string>();

        for (var step = 0; step < 400; step++)
        {
            var field = Field(Active, random.Next(Width), random.Next(Height));
            var house = field.Object is { } entity && entity.TryGetComponent<House>(out var standing) ? standing : null;
            // Five rolls in twelve run a cycle and three change a service. The other four need an
            // empty field, a house or an upgradable house, and when that is missing the step
            // changes nothing but is still compared.
            switch (random.Next(12))
            {
                case < 5:
                    done.Add("cycle");
                    Cycle(random, tiers);
                    break;
                case < 8:
                    // A second emitter of a flag already there changes nothing for the house.
                    var flag = Flags[random.Next(Flags.Length)];
                    if (field.EffectorCount(flag) > 0 && random.Next(2) == 0)
                    {
                        field.RemoveEffect(flag);
                    }
                    else
                    {
                        field.ApplyEffect(flag);
                    }

                    done.Add("service");
                    break;
                case 8 when house is null:
                    var built = Build(definitions[random.Next(definitions.Length)], field.Coordinate.x, field.Coordinate.y);
                    // A new house has no direction and both satisfactions at zero until its first
                    // cycle. The entry must exist before RaisePeaks, which looks up every house of
                    // the tier.
                    model[built] = ((Rational)House.MinimalPopulation, null, Rational.zero, Rational.zero);
                    RaisePeaks(tiers);
                    done.Add("build");
                    break;
                case 9 when house is not null:
                    field.Clear();
                    model.Remove(house);
                    done.Add("demolish");
                    break;
                case 10 when house is not null:
                    var population = R(random.Next(1, 80), random.Next(1, 7));
                    Settle(house, population);
                    // A load is clamped to what the house can hold: 79 in a house for 12 becomes
                    // 12, and 1/6 becomes the minimum. Direction and satisfactions keep their
                    // values, and no peak is raised until the next gain.
                    model[house] = model[house] with { Population = population.Min(house.MaxPopulation).Max(House.MinimalPopulation) };
                    done.Add("load");
                    break;
                case 11 when house is { HasUpgrade: true }:
                    Upgrade(house, field);
                    RaisePeaks(tiers);
                    done.Add("upgrade");
                    break;
            }

            foreach (var tier in tiers)
            {
                AssertAsModelled(tier);
            }
        }

        Assert.Equal(["build", "cycle", "demolish", "load", "service", "upgrade"], done.Order());
    }

    // Full and served by everything its needs ask for, the house is upgraded at once.
    private void Upgrade(House house, GridField field)
    {
        // Flags already present are skipped, so an upgrade adds no second emitter. The added
        // services stay on the field and serve the new house as well.
        foreach (var flag in Flags.Where(flag => !field.HasEffect(flag)))
        {
            field.ApplyEffect(flag);
        }

        Settle(house, (Rational)house.MaxPopulation);
        house.BasicNeedsSatisfaction(Rational.one, house.Data.BasicNeeds.ConsumedResources.Count);
        house.LuxuryNeedsSatisfaction(Rational.one, house.Data.LuxuryNeeds.ConsumedResources.Count);
        var upgraded = house.Upgrade();
        Assert.NotNull(upgraded);
        model.Remove(house);
        // The inhabitants move along, capped by the new house: 7 from a full Vantler hut fit into
        // a manor for 9. The old entry is gone before the caller raises the peaks, so the 7 count
        // only as Colonists.
        model[upgraded] = (((Rational)house.MaxPopulation).Min(upgraded.MaxPopulation), null, Rational.zero, Rational.zero);
    }

    private void Cycle(Random random, PopulationTier[] tiers)
    {
        // Deliveries are small and may be zero, so goods are sometimes fully, sometimes partly and
        // sometimes not supplied.
        Active.Storage.Transact(EnumResource.Fish, random.Next(0, 4));
        Active.Storage.Transact(EnumResource.Schnapps, random.Next(0, 3));
        Active.Storage.Transact(EnumResource.Linen, random.Next(0, 2));
        Active.Storage.Transact(EnumResource.Bread, random.Next(0, 3));
        foreach (var tier in tiers.Where(tier => tier.HasPopulation))
        {
            // Read before Consume overwrites it. The new remainder must be the fraction left of
            // old remainder plus production: 9/10 and 1/5 leave 1/10.
            var remainder = tier.ProductionAmountRemainder;
            tier.Consume();
            Step(tier, tiers);
            AssertSame((remainder + tier.CurrentProductionAmount).Frac(), tier.ProductionAmountRemainder);
        }
    }

    // One cycle of every house of the tier by its own rule, in the tier's order, raising the
    // peaks at each inhabitant gained as the game does.
    private void Step(PopulationTier tier, PopulationTier[] tiers)
    {
        // The goods part of the satisfaction is shared by the whole tier; the services part is
        // worked out per house below from its own field.
        var basic = tier.BasicNeeds.CurrentResourceSatisfaction;
        var luxury = tier.LuxuryNeeds.CurrentResourceSatisfaction;
        foreach (var house in tier.Houses)
        {
            var (population, _, _, _) = model[house];
            var basicSatisfaction = house.NeedsSatisfaction(house.Data.BasicNeeds, basic, tier.BasicNeeds.ConsumedResources.Count);
            // Only the basic satisfaction sets the target a house grows or shrinks toward. Luxury
            // is recorded but does not move the population.
            var next = House.StepToward(population, House.GrowthTarget(house.MaxPopulation, basicSatisfaction), out var growing);
            var luxurySatisfaction = house.NeedsSatisfaction(house.Data.LuxuryNeeds, luxury, tier.LuxuryNeeds.ConsumedResources.Count);
            model[house] = (next, growing, basicSatisfaction, luxurySatisfaction);
            // Only a new whole inhabitant counts: 2.95 to 3.05 raises the peaks, 3.05 to 3.15 does
            // not. The model entry is written first, so the sum holds new values for houses
            // already stepped and old ones for those still to come.
            if (next.Trunc() > population.Trunc())
            {
                RaisePeaks(tiers);
            }
        }
    }

    private void RaisePeaks(PopulationTier[] tiers)
    {
        for (var i = 0; i < tiers.Length; i++)
        {
            // Each house is cut to whole inhabitants before summing, and the maximum keeps a lower
            // total from pulling the peak down.
            peaks[i] = Math.Max(peaks[i], tiers[i].Houses.Sum(house => model[house].Population.Trunc()));
        }
    }

    private void AssertAsModelled(PopulationTier tier)
    {
        foreach (var house in tier.Houses)
        {
            var (population, growing, basic, luxury) = model[house];
            AssertSame(population, house._CurrentPopulation);
            Assert.Equal(growing, house.IsGrowing);
            AssertSame(basic, house.LastBasicNeedsSatisfaction);
            AssertSame(luxury, house.LastLuxuryNeedsSatisfaction);
        }

        // Truncation comes before the sum: two houses of 2.6 count as 4, not as 5.
        Assert.Equal(tier.Houses.Sum(house => model[house].Population.Trunc()), tier.CurrentPopulation);
        Assert.Equal(peaks[(int)tier.Data.Tier], Manager.MaxPopulation(tier.Data.Tier));
    }

    // Equal and in the same terms, as a save would write it.
    private static void AssertSame(Rational expected, Rational actual) =>
        Assert.Equal((expected.Numerator, expected.Denominator), (actual.Numerator, actual.Denominator));
}
