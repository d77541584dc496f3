using Archipel.Foundation;

namespace Archipel.Population;

/// <summary>
/// One group of a tier's needs as a cycle sees it: the satisfaction of a house served by 0 to n of
/// the group's n services (with the basic group, also the inhabitants it moves toward), and the
/// tier's average over its houses. In a steady colony the goods' satisfaction and the number of
/// houses per count of services stay the same for hours, so both are worked out again only when
/// what they come from changed; the values are the very ones a fresh computation gives.
/// </summary>
internal sealed class ServiceTable
{
    private readonly int services;
    private readonly int perHouse;
    private readonly bool withTargets;
    private readonly int[] averaged;
    private Rational satisfaction;
    private int goods = -1;
    private Rational averagedOthers;
    private int averagedHouses = -1;
    private Rational average;

    /// <param name="services">The group's number of services.</param>
    /// <param name="perHouse">Inhabitants of a full house, for the growth targets.</param>
    /// <param name="withTargets">Whether the group moves houses (the basic group) and needs targets.</param>
    public ServiceTable(int services, int perHouse, bool withTargets)
    {
        this.services = services;
        this.perHouse = perHouse;
        this.withTargets = withTargets;
        Values = new Rational[services + 1];
        Targets = new Rational[withTargets ? services + 1 : 0];
        Served = new int[services + 1];
        averaged = new int[services + 1];
    }

    /// <summary>Satisfaction of a house served by as many services as the index.</summary>
    public Rational[] Values { get; }

    /// <summary>Inhabitants a house served by as many services as the index moves toward.</summary>
    public Rational[] Targets { get; }

    /// <summary>The cycle's count of the tier's own houses per number of services served; the caller fills it.</summary>
    public int[] Served { get; }

    /// <summary>Starts a cycle at the goods' <paramref name="resourceSatisfaction"/> over <paramref name="goodsCount"/> goods.</summary>
    public void Begin(Rational resourceSatisfaction, int goodsCount)
    {
        Array.Clear(Served);
        if (goodsCount == goods && Same(resourceSatisfaction, satisfaction))
        {
            return;
        }

        satisfaction = resourceSatisfaction;
        goods = goodsCount;
        averagedHouses = -1;
        for (var met = 0; met <= services; met++)
        {
            Values[met] = House.NeedsSatisfaction(resourceSatisfaction, goodsCount, met, services);
            if (withTargets)
            {
                Targets[met] = House.GrowthTarget(perHouse, Values[met]);
            }
        }
    }

    /// <summary>The mean over <paramref name="houses"/> houses: the served ones' values plus <paramref name="others"/>, the sum of the rest.</summary>
    public Rational Average(Rational others, int houses)
    {
        if (houses == 0)
        {
            return Rational.zero;
        }

        if (houses == averagedHouses && Same(others, averagedOthers) && Served.AsSpan().SequenceEqual(averaged))
        {
            return average;
        }

        var sum = Rational.zero;
        for (var met = 0; met <= services; met++)
        {
            if (Served[met] > 0)
            {
                sum += Values[met] * Served[met];
            }
        }

        average = (sum + others) / houses;
        averagedHouses = houses;
        averagedOthers = others;
        Served.CopyTo(averaged, 0);
        return average;
    }

    private static bool Same(Rational a, Rational b) => a.Numerator == b.Numerator && a.Denominator == b.Denominator;
}
