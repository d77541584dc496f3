using System.Text.Json;
using System.Text.Json.Nodes;
using Archipel.Content;
using Archipel.Economy;
using Archipel.Foundation;
using Archipel.Persistence;
using Archipel.Platform;
using Archipel.Time;
using Archipel.World;

namespace Archipel.Population;

/// <summary>
/// A residential building: a fractional number of inhabitants that moves toward the share of a
/// full house the tier's basic needs allow. A full house whose needs are all met may be upgraded to
/// the next tier's house.
/// </summary>
[ContentComponent]
public sealed class House : GameComponent
{
    /// <summary>No house drops below this many inhabitants, supplied or not.</summary>
    public const int MinimalPopulation = 2;

    // Moving in is six times as fast as moving out: at one cycle a second, +6 or -1 a minute.
    private static readonly Rational GrowthStep = new(1, 10);
    private static readonly Rational ShrinkStep = new(1, 60);

    // The house's own state, used while it belongs to no cohort of its tier; in a cohort the
    // cohort holds it for all its houses alike.
    private Rational population = (Rational)MinimalPopulation;
    private bool? isGrowing;
    private Rational lastBasicNeedsSatisfaction = Rational.zero;
    private Rational lastLuxuryNeedsSatisfaction = Rational.zero;
    private HouseCohort? cohort;

    // The field whose service flags the house listens to while its tier counts it.
    private GridField? listenedField;
    private Action? effectsChanged;

    /// <summary>The next tier's house; none for the top tier.</summary>
    public GameEntityData? UpgradesTo { get; init; }

    /// <summary>The tier the house belongs to.</summary>
    public required PopulationTierData Data { get; init; }

    /// <summary>Inhabitants, fractional.</summary>
    [ContentIgnore]
    public Rational _CurrentPopulation => Cohort?.Population ?? population;

    /// <summary>The tier that counts this house's inhabitants, told of every change of their whole number.</summary>
    [ContentIgnore]
    internal PopulationTier? CountedBy { get; private set; }

    /// <summary>The group of the tier this house moves with; null while it moves on its own.</summary>
    [ContentIgnore]
    internal HouseCohort? Cohort
    {
        get
        {
            var group = cohort;
            if (group?.MergedInto is null)
            {
                return group;
            }

            while (group.MergedInto is { } next)
            {
                group = next;
            }

            cohort = group;
            return group;
        }
    }

    /// <summary>True while the house waits in its tier's list to be put into a cohort at the next cycle.</summary>
    [ContentIgnore]
    internal bool AwaitsCohort { get; set; }

    /// <summary>Whole inhabitants gained or lost at the last cycle while moving on its own.</summary>
    [ContentIgnore]
    internal int LastChange { get; private set; }

    /// <summary>True while moving in, false while moving out, null when settled; set by the last growth step.</summary>
    [ContentIgnore]
    public bool? IsGrowing => Cohort is { } group ? group.IsGrowing : isGrowing;

    [ContentIgnore]
    public Rational LastBasicNeedsSatisfaction => Cohort?.LastBasicNeedsSatisfaction ?? lastBasicNeedsSatisfaction;

    [ContentIgnore]
    public Rational LastLuxuryNeedsSatisfaction => Cohort?.LastLuxuryNeedsSatisfaction ?? lastLuxuryNeedsSatisfaction;

    public int CurrentPopulation => _CurrentPopulation.Trunc();

    public int MaxPopulation => Data.PopulationPerHouse;

    public bool IsFull => CurrentPopulation >= MaxPopulation;

    public bool HasUpgrade => UpgradesTo is not null;

    /// <summary>Full, every need met at the last cycle, and the upgrade affordable.</summary>
    public bool CanUpgrade =>
        HasUpgrade && IsFull && LastBasicNeedsSatisfaction >= 1 && LastLuxuryNeedsSatisfaction >= 1
        && GlobalResourceManager.CanPay(UpgradesTo!.Cost);

    /// <summary>One growth step toward <paramref name="percentage"/> of a full house (never below the minimum).</summary>
    public void Grow(Rational percentage)
    {
        LeaveCohort();
        if (GrowTo(GrowthTarget(Data.PopulationPerHouse, percentage)))
        {
            PopulationManager.PopulationIncreased();
        }
    }

    /// <summary>The inhabitants a house of <paramref name="perHouse"/> moves toward at <paramref name="percentage"/>.</summary>
    internal static Rational GrowthTarget(int perHouse, Rational percentage) => (perHouse * percentage).Max(MinimalPopulation);

    /// <summary>
    /// A group's satisfaction from its goods' satisfaction over <paramref name="goods"/> goods and
    /// <paramref name="met"/> of its <paramref name="services"/> services, goods and services weighed alike.
    /// </summary>
    internal static Rational NeedsSatisfaction(Rational resourceSatisfaction, int goods, int met, int services) =>
        services == 0 ? resourceSatisfaction : ((resourceSatisfaction * goods) + met) / (goods + services);

    /// <summary>How many of <paramref name="effects"/> reach this house.</summary>
    internal int MetCount(IReadOnlyList<PopulationEffectData> effects)
    {
        var met = 0;
        for (var i = 0; i < effects.Count; i++)
        {
            if (EffectedBy(effects[i].Flag))
            {
                met++;
            }
        }

        return met;
    }

    /// <summary>One growth step from <paramref name="population"/> toward <paramref name="target"/>, and its direction.</summary>
    internal static Rational StepToward(Rational population, Rational target, out bool? growing)
    {
        if (population == target)
        {
            growing = null;
            return population;
        }

        // A step that would pass the target stops on it, so the house settles instead of
        // stepping over and back every cycle.
        if (population > target)
        {
            growing = false;
            return (population - ShrinkStep).Max(target);
        }

        growing = true;
        return (population + GrowthStep).Min(target);
    }

    // True when the step gained a whole inhabitant; the caller tells the manager.
    private bool GrowTo(Rational target)
    {
        var before = CurrentPopulation;
        SetCurrentPopulation(StepToward(population, target, out var growing));
        isGrowing = growing;
        return CurrentPopulation > before;
    }

    /// <summary>One cycle's growth for the basic group's resource satisfaction and number of goods.</summary>
    public void ComputeMoving(Rational resourceSatisfaction, int consumedResourceCount) =>
        Grow(BasicNeedsSatisfaction(resourceSatisfaction, consumedResourceCount));

    /// <summary>
    /// The tier's cycle for a house moving on its own: <see cref="ComputeMoving(Rational, int)"/>
    /// without telling the manager, which the tier does once for the cycle. Returns the whole
    /// inhabitants gained or lost.
    /// </summary>
    internal int StepAlone(Rational resourceSatisfaction, int consumedResourceCount)
    {
        var before = CurrentPopulation;
        GrowTo(GrowthTarget(Data.PopulationPerHouse, BasicNeedsSatisfaction(resourceSatisfaction, consumedResourceCount)));
        LastChange = CurrentPopulation - before;
        return LastChange;
    }

    /// <summary>The house's basic satisfaction, goods and services weighed alike; remembered for the upgrade check.</summary>
    public Rational BasicNeedsSatisfaction(Rational resourceSatisfaction, int consumedResourceCount)
    {
        LeaveCohort();
        return lastBasicNeedsSatisfaction = NeedsSatisfaction(Data.BasicNeeds, resourceSatisfaction, consumedResourceCount);
    }

    /// <summary>The house's luxury satisfaction, goods and services weighed alike; remembered for the upgrade check.</summary>
    public Rational LuxuryNeedsSatisfaction(Rational resourceSatisfaction, int consumedResourceCount)
    {
        LeaveCohort();
        return lastLuxuryNeedsSatisfaction = NeedsSatisfaction(Data.LuxuryNeeds, resourceSatisfaction, consumedResourceCount);
    }

    /// <summary>Counted by <paramref name="tier"/> from now on, hearing of the service changes at its field.</summary>
    internal void JoinTier(PopulationTier tier)
    {
        LeaveTier();
        CountedBy = tier;
        if (Field is { } field)
        {
            effectsChanged ??= OnEffectsChanged;
            field.OnEffectsChanged += effectsChanged;
            listenedField = field;
        }
    }

    /// <summary>No longer counted by a tier: the house keeps its state as its own.</summary>
    internal void LeaveTier()
    {
        if (CountedBy is null)
        {
            return;
        }

        var tier = CountedBy;
        CountedBy = null;
        LeaveCohort();
        if (listenedField is { } field)
        {
            field.OnEffectsChanged -= effectsChanged;
            listenedField = null;
        }

        if (AwaitsCohort)
        {
            tier.StopWaiting(this);
        }
    }

    /// <summary>Joins <paramref name="group"/>, whose state must be the house's own.</summary>
    internal void EnterCohort(HouseCohort group)
    {
        AwaitsCohort = false;
        cohort = group;
        group.Count++;
    }

    /// <summary>The house's own state: what a cohort it joins must hold.</summary>
    internal (Rational Population, bool? IsGrowing, Rational LastBasic, Rational LastLuxury) OwnState =>
        (population, isGrowing, lastBasicNeedsSatisfaction, lastLuxuryNeedsSatisfaction);

    // Takes the cohort's state as the house's own and leaves it; the tier puts the house into a
    // cohort again at its next cycle.
    private void LeaveCohort()
    {
        if (Cohort is not { } group)
        {
            return;
        }

        population = group.Population;
        isGrowing = group.IsGrowing;
        lastBasicNeedsSatisfaction = group.LastBasicNeedsSatisfaction;
        lastLuxuryNeedsSatisfaction = group.LastLuxuryNeedsSatisfaction;
        group.Count--;
        cohort = null;
        CountedBy?.AwaitCohort(this);
    }

    // Another set of services reaches the house: it no longer moves with the houses of its cohort.
    private void OnEffectsChanged()
    {
        if (Cohort is { } group && CountedBy is { } tier && tier.ServicesAt(this) != group.Services)
        {
            LeaveCohort();
        }
    }

    /// <summary>The group's goods satisfaction, averaged with the services present when the group wants any.</summary>
    public Rational NeedsSatisfaction(PopulationWantsData needs, Rational resourceSatisfaction, int consumedResourceCount)
    {
        ArgumentNullException.ThrowIfNull(needs);
        return needs.Effects.Count == 0
            ? resourceSatisfaction
            : NeedsSatisfaction(resourceSatisfaction, consumedResourceCount, MetCount(needs.Effects), needs.Effects.Count);
    }

    /// <summary>How many of the group's services reach this house, out of how many it wants.</summary>
    public (int met, int total) EffectSatisfaction(PopulationWantsData needs)
    {
        ArgumentNullException.ThrowIfNull(needs);
        return (MetCount(needs.Effects), needs.Effects.Count);
    }

    /// <summary>True when the house's field carries the service flag.</summary>
    public bool EffectedBy(EnumFieldFlag flag) => Field?.HasEffect(flag) ?? false;

    /// <summary>
    /// Replaces the house by the next tier's, paid from the player's storage; the inhabitants move
    /// along, as many as the new house holds. Nothing is paid or cleared unless the new house can
    /// stand here. Returns the new house, or null when nothing happened.
    /// </summary>
    public House? Upgrade()
    {
        if (!CanUpgrade || Field is not { } field || UpgradesTo is not { } next)
        {
            return null;
        }

        var island = field.Island;
        var freedLimit = GameEntityData is { HasLimit: true } current && current.LimitGroup == next.LimitGroup ? 1 : 0;
        if (!next.Components.OfType<House>().Any()
            || !field.IsUnlocked
            || !next.CanBeBuildOnField(field)
            || !next.FertilityAvailableOn(island)
            || !next.DepositAvailableOn(island)
            || (next.HasLimit && next.RemainingLimitOn(island) + freedLimit <= 0))
        {
            Log.Warning("House upgrade to " + next.Identifier + " is not possible at " + field.Coordinate + "!");
            return null;
        }

        var population = _CurrentPopulation;
        GlobalResourceManager.Pay(next.Cost);
        field.Clear();
        var entity = island.Build(field, next);
        if (entity is null || !entity.TryGetComponent<House>(out var house))
        {
            return null;
        }

        house.SetPopulation(population);
        PopulationManager.PopulationIncreased();
        return house;
    }

    public override void ReadyInGrid(GridField field)
    {
        base.ReadyInGrid(field);
        field.Island.Population.AddHouse(this);
        PopulationManager.PopulationIncreased();
    }

    public override void RemoveFromGrid(GridField? field)
    {
        // At quitting the whole game goes; the tiers must keep their houses for the last save.
        if (field is not null && Scene.Current is not { IsQuitting: true })
        {
            field.Island.Population.RemoveHouse(this);
        }

        base.RemoveFromGrid(field);
    }

    // Record layout (after the component record): "CurrentPopulation": fraction; lenient (2).
    // A loaded value is clamped into MinimalPopulation .. PopulationPerHouse.
    public override void WriteAsJson(Utf8JsonWriter writer)
    {
        ArgumentNullException.ThrowIfNull(writer);
        base.WriteAsJson(writer);
        writer.WriteRational("CurrentPopulation", _CurrentPopulation);
    }

    public override void LoadFromJson(JsonObject json)
    {
        ArgumentNullException.ThrowIfNull(json);
        base.LoadFromJson(json);
        LeaveCohort();
        if (json.HasValue("CurrentPopulation"))
        {
            var saved = json["CurrentPopulation"].AsRational();
            if (saved > Data.PopulationPerHouse || saved < MinimalPopulation)
            {
                Log.Warning("A house of " + Data.Tier + " was saved with " + saved + " inhabitants; it holds "
                    + MinimalPopulation + " to " + Data.PopulationPerHouse + ", so it is set within them.");
            }

            SetPopulation(saved);
        }
        else
        {
            Log.Warning("Missing value for CurrentPopulation, returning default.");
            SetPopulation((Rational)MinimalPopulation);
        }
    }

    protected override void OnCloned(Component original, InstantiateMap map)
    {
        base.OnCloned(original, map);

        // A copy shares nothing of the original's place in a tier.
        CountedBy = null;
        cohort = null;
        AwaitsCohort = false;
        listenedField = null;
        effectsChanged = null;
        LastChange = 0;
        population = (Rational)MinimalPopulation;
        isGrowing = null;
        lastBasicNeedsSatisfaction = Rational.zero;
        lastLuxuryNeedsSatisfaction = Rational.zero;
    }

    // The upper bound first: a tier authored with fewer than the minimum per house still gets the minimum.
    private void SetPopulation(Rational value)
    {
        LeaveCohort();
        SetCurrentPopulation(value.Min(Data.PopulationPerHouse).Max(MinimalPopulation));
    }

    // Every change of the house's own state goes through here, so the tier's total never needs a
    // recount; a cohort's steps are counted by the tier for the whole group.
    private void SetCurrentPopulation(Rational value)
    {
        var before = population.Trunc();
        population = value;
        var change = population.Trunc() - before;
        if (change != 0)
        {
            CountedBy?.HousePopulationChanged(change);
        }
    }
}
