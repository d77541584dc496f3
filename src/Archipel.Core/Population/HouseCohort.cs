using Archipel.Foundation;

namespace Archipel.Population;

/// <summary>
/// Houses of a tier's own definition that the same services reach and that hold exactly the same
/// inhabitants, growth direction and last satisfactions. A cycle moves such houses alike, so the
/// tier steps the group once instead of every house; the houses read their state from here.
/// </summary>
internal sealed class HouseCohort
{
    public HouseCohort(int services, Rational population, bool? isGrowing, Rational lastBasic, Rational lastLuxury)
    {
        Services = services;
        Population = population;
        IsGrowing = isGrowing;
        LastBasicNeedsSatisfaction = lastBasic;
        LastLuxuryNeedsSatisfaction = lastLuxury;
    }

    /// <summary>The tier's service flags present at each house's field.</summary>
    public int Services { get; }

    public Rational Population { get; private set; }

    public bool? IsGrowing { get; private set; }

    public Rational LastBasicNeedsSatisfaction { get; private set; }

    public Rational LastLuxuryNeedsSatisfaction { get; set; }

    /// <summary>The houses that belong here.</summary>
    public int Count { get; set; }

    /// <summary>Whole inhabitants each house gained (above 0) or lost (below 0) at the last step.</summary>
    public int Change { get; private set; }

    /// <summary>True when the last step left the houses on their target, where another group may join them.</summary>
    public bool AtTarget { get; private set; }

    /// <summary>The group that took these houses in; they move there when they next look.</summary>
    public HouseCohort? MergedInto { get; private set; }

    /// <summary>One cycle's growth of every house of the group.</summary>
    public void Step(Rational basicSatisfaction, Rational target)
    {
        LastBasicNeedsSatisfaction = basicSatisfaction;
        var before = Population.Trunc();
        Population = House.StepToward(Population, target, out var growing);
        IsGrowing = growing;
        Change = Population.Trunc() - before;
        AtTarget = Same(Population, target);
    }

    /// <summary>True when a house of this state behaves exactly like the group from now on.</summary>
    public bool Holds(int services, Rational population, bool? isGrowing, Rational lastBasic, Rational lastLuxury) =>
        Services == services && IsGrowing == isGrowing && Same(Population, population)
        && Same(LastBasicNeedsSatisfaction, lastBasic) && Same(LastLuxuryNeedsSatisfaction, lastLuxury);

    public bool Holds(HouseCohort other) =>
        Holds(other.Services, other.Population, other.IsGrowing, other.LastBasicNeedsSatisfaction, other.LastLuxuryNeedsSatisfaction);

    /// <summary>Takes the houses of <paramref name="other"/>, which must hold the same state.</summary>
    public void Absorb(HouseCohort other)
    {
        Count += other.Count;
        other.Count = 0;
        other.MergedInto = this;
    }

    // The same representation, not only the same value: what is saved and every later step's
    // arithmetic follow the numerator and denominator as they are.
    private static bool Same(Rational a, Rational b) => a.Numerator == b.Numerator && a.Denominator == b.Denominator;
}
