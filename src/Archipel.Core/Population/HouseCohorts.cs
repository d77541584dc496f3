using Archipel.Foundation;

namespace Archipel.Population;

/// <summary>
/// A tier's houses of its own definition, grouped into cohorts of houses alike. A house whose
/// services or state changed between cycles waits here and is put into a cohort again at the
/// next cycle; cohorts that have become alike merge.
/// </summary>
internal sealed class HouseCohorts
{
    private readonly PopulationTier tier;
    private readonly List<HouseCohort> cohorts = [];
    private readonly List<House> waiting = [];

    // The field flags of every service the tier's needs ask for.
    private readonly int services;

    public HouseCohorts(PopulationTier tier, int services)
    {
        this.tier = tier;
        this.services = services;
    }

    public int Count => cohorts.Count;

    public HouseCohort this[int index] => cohorts[index];

    /// <summary>The tier's service flags present at the house's field.</summary>
    public int ServicesAt(House house) => house.Field is { } field ? field.ActiveEffects & services : 0;

    /// <summary>The house joins a cohort at the next cycle.</summary>
    public void Await(House house)
    {
        if (!house.AwaitsCohort)
        {
            house.AwaitsCohort = true;
            waiting.Add(house);
        }
    }

    /// <summary>A waiting house left the tier.</summary>
    public void StopWaiting(House house)
    {
        house.AwaitsCohort = false;
        waiting.Remove(house);
    }

    /// <summary>Puts every waiting house into the cohort holding its services and state, or a new one.</summary>
    public void PlaceWaiting()
    {
        if (waiting.Count == 0)
        {
            return;
        }

        // Many at once (a loaded island): looked up by state rather than searched.
        Dictionary<(int, long, long, bool?, long, long, long, long), HouseCohort>? byState = null;
        if (waiting.Count > 8)
        {
            byState = [];
            foreach (var cohort in cohorts)
            {
                byState.TryAdd(StateKey(cohort.Services, cohort.Population, cohort.IsGrowing, cohort.LastBasicNeedsSatisfaction, cohort.LastLuxuryNeedsSatisfaction), cohort);
            }
        }

        foreach (var house in waiting)
        {
            house.AwaitsCohort = false;
            if (house.CountedBy != tier || house.Cohort is not null)
            {
                continue;
            }

            var present = ServicesAt(house);
            var (population, isGrowing, lastBasic, lastLuxury) = house.OwnState;
            HouseCohort? found = null;
            if (byState is not null)
            {
                byState.TryGetValue(StateKey(present, population, isGrowing, lastBasic, lastLuxury), out found);
            }
            else
            {
                foreach (var cohort in cohorts)
                {
                    if (cohort.Holds(present, population, isGrowing, lastBasic, lastLuxury))
                    {
                        found = cohort;
                        break;
                    }
                }
            }

            if (found is null)
            {
                found = new HouseCohort(present, population, isGrowing, lastBasic, lastLuxury);
                cohorts.Add(found);
                byState?.Add(StateKey(present, population, isGrowing, lastBasic, lastLuxury), found);
            }

            house.EnterCohort(found);
        }

        waiting.Clear();
        cohorts.RemoveAll(cohort => cohort.Count == 0);
    }

    private static (int, long, long, bool?, long, long, long, long) StateKey(int present, Rational population, bool? isGrowing, Rational lastBasic, Rational lastLuxury) =>
        (present, population.Numerator, population.Denominator, isGrowing, lastBasic.Numerator, lastBasic.Denominator, lastLuxury.Numerator, lastLuxury.Denominator);

    /// <summary>Merges cohorts that have become alike, which those of the same services do only on their common target.</summary>
    public void MergeSettled()
    {
        var merged = false;
        for (var i = 0; i < cohorts.Count; i++)
        {
            var cohort = cohorts[i];
            if (cohort.Count == 0)
            {
                merged = true;
                continue;
            }

            if (!cohort.AtTarget)
            {
                continue;
            }

            for (var j = i + 1; j < cohorts.Count; j++)
            {
                var other = cohorts[j];
                if (other.AtTarget && other.Count > 0 && cohort.Holds(other))
                {
                    cohort.Absorb(other);
                    merged = true;
                }
            }
        }

        if (merged)
        {
            cohorts.RemoveAll(cohort => cohort.Count == 0);
        }
    }
}
