using System.Globalization;
using System.Text.Json;
using System.Text.Json.Nodes;
using Archipel.Archipelago;
using Archipel.Economy;
using Archipel.Foundation;
using Archipel.Military;
using Archipel.Persistence;
using Archipel.Presentation;
using Archipel.Time;
using Archipel.World;

namespace Archipel.Population;

/// <summary>
/// One tier of an island's population: its houses and the state of its needs. Once a game second,
/// while it has houses, it consumes its goods, moves its houses toward their targets and produces
/// its output, carrying fractions exactly so that a replay gives what live play would.
/// </summary>
public sealed class PopulationTier : IJsonSerializableObject, ILiveBindingObject, IClockTarget
{
    /// <summary>Seconds between consumption cycles.</summary>
    public const float CONSUME_COOLDOWN = 1f;

    private readonly List<House> houses = [];

    // Houses of the tier's own definition move in cohorts, so a cycle costs a step per group of
    // houses alike, not per house; a house made from another definition of the same tier keeps
    // its own rules and moves on its own.
    private readonly HouseCohorts cohorts;
    private readonly List<House> strangers = [];

    // The clock's callback, made once rather than once a cycle, and the event of the cycle that
    // last fired, which the next cycle is queued with again instead of a new one.
    private readonly Action execute;
    private GameTimeEvent? spent;

    // Taken on first use: the clock and the manager are composed before any island and live as
    // long as the scene.
    private GameTimeManager? clock;
    private PopulationManager? manager;

    // Where the output goes and its item there, looked up on the first payout: the global storage
    // is the scene's for its whole life, an island keeps its storage, and a storage never loses an item.
    private ResourceStorage? producedStorage;
    private ResourceStorageItem? producedItem;

    // The sum of the houses' whole inhabitants, kept up to date by the houses themselves: it is
    // read on every inhabitant gained anywhere, where a recount would walk every house.
    private int currentPopulation;

    // Each group's satisfactions per number of services served, and averages; kept between
    // cycles, as is the count of inhabitants per luxury service, so that the cycle allocates nothing.
    private readonly ServiceTable basicTable;
    private readonly ServiceTable luxuryTable;
    private int[] inhabitantsServed = [];

    // The carry as a numerator over the denominator of the cycle's output while that denominator
    // is a multiple of the carry's, as it is when the output stays the same: a cycle then adds and
    // divides whole numbers, where fractions would reduce at every step. The value, and the
    // fraction read from it, are the same either way.
    private long remainderParts;
    private long remainderDenominator = 1;
    private bool remainderInParts = true;
    private Rational looseRemainder = Rational.zero;

    // The last cycle's output before its carry, and what it came from.
    private int[] producedServed = [];
    private int producedPopulation = -1;
    private Rational producedPerInhabitant;
    private Rational produced;

    public PopulationTier(Island island, PopulationTierData data)
    {
        ArgumentNullException.ThrowIfNull(island);
        ArgumentNullException.ThrowIfNull(data);
        Island = island;
        Data = data;
        execute = Execute;
        BasicNeeds = new PopulationNeeds(island, data.BasicNeeds);
        LuxuryNeeds = new PopulationNeeds(island, data.LuxuryNeeds);
        cohorts = new HouseCohorts(this, data.BasicNeeds.Effects.Concat(data.LuxuryNeeds.Effects).Aggregate(0, (flags, effect) => flags | (int)effect.Flag));
        basicTable = new ServiceTable(data.BasicNeeds.Effects.Count, data.PopulationPerHouse, withTargets: true);
        luxuryTable = new ServiceTable(data.LuxuryNeeds.Effects.Count, data.PopulationPerHouse, withTargets: false);
    }

    public PopulationTierData Data { get; }

    public PopulationNeeds BasicNeeds { get; }

    public PopulationNeeds LuxuryNeeds { get; }

    public Island Island { get; }

    /// <summary>The tier's houses on the island, in the order they were added.</summary>
    public IReadOnlyList<House> Houses => houses;

    public int LastConsumeTick { get; private set; }

    /// <summary>The scheduled next cycle; set exactly while the tier has houses.</summary>
    public GameTimeEvent? Execution { get; private set; }

    /// <summary>Output below one unit, carried to the next cycle.</summary>
    public Rational ProductionAmountRemainder
    {
        get => remainderInParts ? new Rational(remainderParts, remainderDenominator) : looseRemainder;
        private set => SetRemainder(value, 0);
    }

    public Rational CurrentBasicNeedsSatisfaction { get; private set; } = Rational.zero;

    public Rational CurrentLuxuryNeedsSatisfaction { get; private set; } = Rational.zero;

    public static int CooldownTicks => GameTimeComponent.ToTicks(CONSUME_COOLDOWN);

    public int NextExecutionAtTick => LastConsumeTick + CooldownTicks;

    public int TicksSinceLastConsumption => GameTimeManager.CurrentTick - LastConsumeTick;

    public int TicksToNextConsumption => CooldownTicks - TicksSinceLastConsumption;

    public float SecondsToNextConsumption =>
        (TicksToNextConsumption / (float)GameTimeManager.TICKS_PER_SECOND) - GameTimeManager.SecondsToNextTick;

    public int HouseCount => houses.Count;

    public bool HasPopulation => houses.Count > 0;

    /// <summary>The sum of the houses' whole inhabitants.</summary>
    public int CurrentPopulation => currentPopulation;

    public int MaxPopulation => houses.Count * Data.PopulationPerHouse;

    public bool AreBasicNeedsSatisfied => CurrentBasicNeedsSatisfaction >= 1;

    public bool AreLuxuryNeedsSatisfied => CurrentLuxuryNeedsSatisfaction >= 1;

    /// <summary>Output of one cycle: luxury goods for the whole tier plus luxury services for the houses that have them.</summary>
    public Rational CurrentProductionAmount => (LuxuryNeeds.CurrentProductionAmount * CurrentPopulation) + CurrentEffectProductionAmount;

    public Rational CurrentEffectProductionAmount
    {
        get
        {
            var sum = Rational.zero;
            foreach (var effect in Data.LuxuryNeeds.Effects)
            {
                var served = 0;
                foreach (var house in houses)
                {
                    if (house.EffectedBy(effect.Flag))
                    {
                        served += house.CurrentPopulation;
                    }
                }

                sum += effect.ProductionAmount * served;
            }

            return sum;
        }
    }

    /// <summary>Takes a house in and starts the cycle if it is the first.</summary>
    public void AddHouse(House house)
    {
        ArgumentNullException.ThrowIfNull(house);
        if (!houses.Contains(house))
        {
            houses.Add(house);
            house.JoinTier(this);
            currentPopulation += house.CurrentPopulation;
            if (house.Data == Data)
            {
                AwaitCohort(house);
            }
            else
            {
                strangers.Add(house);
            }
        }

        UpdateExecution();
    }

    /// <summary>Lets a house go; with the last one the cycle stops and the satisfactions return to 0.</summary>
    public void RemoveHouse(House house)
    {
        if (houses.Remove(house))
        {
            currentPopulation -= house.CurrentPopulation;
            if (house.CountedBy == this)
            {
                house.LeaveTier();
            }

            strangers.Remove(house);
        }

        if (houses.Count == 0)
        {
            CurrentBasicNeedsSatisfaction = Rational.zero;
            CurrentLuxuryNeedsSatisfaction = Rational.zero;
        }

        UpdateExecution();
    }

    /// <summary>A counted house's whole inhabitants changed by <paramref name="change"/>.</summary>
    internal void HousePopulationChanged(int change) => currentPopulation += change;

    /// <summary>The tier's service flags present at the house's field.</summary>
    internal int ServicesAt(House house) => cohorts.ServicesAt(house);

    /// <summary>A house of the tier's own definition left its cohort, or has none yet: it joins one at the next cycle.</summary>
    internal void AwaitCohort(House house)
    {
        if (house.Data == Data)
        {
            cohorts.Await(house);
        }
    }

    /// <summary>A waiting house left the tier.</summary>
    internal void StopWaiting(House house) => cohorts.StopWaiting(house);

    /// <summary>Schedules the next cycle one cooldown after the last while there are houses; cancels it otherwise.</summary>
    public void UpdateExecution()
    {
        if (!HasPopulation)
        {
            if (Execution is { } pending)
            {
                pending.IsActive = false;
                Execution = null;
            }

            return;
        }

        var clock = Clock;
        if (Execution is { IsActive: true, IsQueued: true } queued)
        {
            clock.UpdateExecuteAt(queued, NextExecutionAtTick);
        }
        else if (spent is { IsQueued: false } again)
        {
            spent = null;
            Execution = clock.ExecuteAgainAt(again, NextExecutionAtTick);
        }
        else
        {
            var first = clock.ExecuteAt(NextExecutionAtTick, execute);
            first.Target = this;
            Execution = first;
        }
    }

    /// <summary>The clock's callback: one cycle, then the next one scheduled.</summary>
    public void Execute()
    {
        // Fired by the clock, the event has left the queue; called directly, it may still wait there.
        if (Execution is { IsQueued: false } fired)
        {
            spent = fired;
        }

        Execution = null;
        if (HasPopulation)
        {
            Consume();
            LastConsumeTick = Clock.Now;
            UpdateExecution();
        }
        else
        {
            LastConsumeTick = 0;
        }
    }

    /// <summary>One consumption cycle: basic goods and growth, then luxury goods and production.</summary>
    public void Consume()
    {
        // A house of this tier's definition can only be served 0 to n of the group's n services,
        // so its satisfaction and growth target are worked out once per number served, and the
        // averages are sums over those few values instead of one exact addition per house.
        BasicNeeds.Consume(CurrentPopulation);
        var basic = BasicNeeds.CurrentResourceSatisfaction;
        var basicCount = BasicNeeds.ConsumedResources.Count;
        var basicEffects = Data.BasicNeeds.Effects;
        basicTable.Begin(basic, basicCount);
        var values = basicTable.Values;
        var targets = basicTable.Targets;
        var served = basicTable.Served;

        cohorts.PlaceWaiting();
        var before = currentPopulation;
        var gained = 0;
        var anyLoss = false;
        for (var i = 0; i < cohorts.Count; i++)
        {
            var cohort = cohorts[i];
            var met = Met(basicEffects, cohort.Services);
            cohort.Step(values[met], targets[met]);
            currentPopulation += cohort.Change * cohort.Count;
            served[met] += cohort.Count;
            gained += cohort.Change > 0 ? cohort.Change * cohort.Count : 0;
            anyLoss |= cohort.Change < 0;
        }

        var others = Rational.zero;
        foreach (var house in strangers)
        {
            var change = house.StepAlone(basic, basicCount);
            gained += change > 0 ? change : 0;
            anyLoss |= change < 0;
            others += house.LastBasicNeedsSatisfaction;
        }

        CurrentBasicNeedsSatisfaction = basicTable.Average(others, houses.Count);
        if (gained > 0)
        {
            ReportGains(before, gained, anyLoss);
        }

        LuxuryNeeds.Consume(CurrentPopulation);
        var luxury = LuxuryNeeds.CurrentResourceSatisfaction;
        var luxuryCount = LuxuryNeeds.ConsumedResources.Count;
        var luxuryEffects = Data.LuxuryNeeds.Effects;
        luxuryTable.Begin(luxury, luxuryCount);
        values = luxuryTable.Values;
        served = luxuryTable.Served;
        var inhabitantsServed = InhabitantsServed(luxuryEffects.Count);

        for (var c = 0; c < cohorts.Count; c++)
        {
            var cohort = cohorts[c];
            var met = 0;
            var inhabitants = cohort.Population.Trunc() * cohort.Count;
            for (var i = 0; i < luxuryEffects.Count; i++)
            {
                if ((cohort.Services & (int)luxuryEffects[i].Flag) != 0)
                {
                    inhabitantsServed[i] += inhabitants;
                    met++;
                }
            }

            cohort.LastLuxuryNeedsSatisfaction = values[met];
            served[met] += cohort.Count;
        }

        others = Rational.zero;
        foreach (var house in strangers)
        {
            for (var i = 0; i < luxuryEffects.Count; i++)
            {
                if (house.EffectedBy(luxuryEffects[i].Flag))
                {
                    inhabitantsServed[i] += house.CurrentPopulation;
                }
            }

            others += house.LuxuryNeedsSatisfaction(luxury, luxuryCount);
        }

        CurrentLuxuryNeedsSatisfaction = luxuryTable.Average(others, houses.Count);
        cohorts.MergeSettled();

        var amount = Carry(Production(LuxuryNeeds.CurrentProductionAmount, inhabitantsServed, luxuryEffects));
        if (amount <= 0)
        {
            return;
        }

        if (ResourceMethods.IsUnitProxy(Data.ProducedResource, out var unit))
        {
            Island.Units.Transact(unit, amount);
        }
        else
        {
            // Content allows only global resources here; an island good would still land where it belongs.
            PayOut(amount);
        }
    }

    private void PayOut(int amount)
    {
        if (producedItem is { } item)
        {
            producedStorage!.Transact(item, amount);
            return;
        }

        if (GlobalResourceManager.TargetStorage(Data.ProducedResource, Island) is not { } storage)
        {
            return;
        }

        storage.Transact(Data.ProducedResource, amount);
        producedStorage = storage;
        producedItem = storage.GetResourceStorage(Data.ProducedResource);
    }

    // Adds the cycle's output to the carry, keeps the fraction below one unit and returns the whole units.
    private int Carry(Rational output)
    {
        var over = output.Denominator;
        if (remainderInParts && over > 0 && over != remainderDenominator && over % remainderDenominator == 0)
        {
            remainderParts *= over / remainderDenominator;
            remainderDenominator = over;
        }

        if (remainderInParts && over == remainderDenominator)
        {
            var parts = output.Numerator + remainderParts;
            remainderParts = parts % over;
            return unchecked((int)(parts / over));
        }

        var total = output + ProductionAmountRemainder;
        SetRemainder(total.Frac(), over);
        return total.Trunc();
    }

    // In parts of the output's denominator when that is a positive multiple of the carry's own.
    private void SetRemainder(Rational value, long over)
    {
        if (over > 0 && value.Denominator > 0 && over % value.Denominator == 0)
        {
            remainderParts = value.Numerator * (over / value.Denominator);
            remainderDenominator = over;
            remainderInParts = true;
        }
        else if (value.Denominator == 1)
        {
            remainderParts = value.Numerator;
            remainderDenominator = 1;
            remainderInParts = true;
        }
        else
        {
            looseRemainder = value;
            remainderInParts = false;
        }
    }

    // How many of the effects' flags are among the services.
    private static int Met(IReadOnlyList<PopulationEffectData> effects, int present)
    {
        var met = 0;
        for (var i = 0; i < effects.Count; i++)
        {
            if ((present & (int)effects[i].Flag) != 0)
            {
                met++;
            }
        }

        return met;
    }

    // The cycle gained inhabitants somewhere: the manager raises the peaks as it would have, had
    // it been told of every inhabitant as it came. Only a cycle that also lost some can have
    // had its highest total before its end; that total is found by going through the houses in
    // order, and only when it could raise the peak at all.
    private void ReportGains(int before, int gained, bool anyLoss)
    {
        var manager = this.manager ??= PopulationManager.Require;
        var highest = currentPopulation;
        if (anyLoss && manager.CouldRaise(this, before + gained))
        {
            highest = int.MinValue;
            var running = before;
            foreach (var house in houses)
            {
                var change = house.Cohort?.Change ?? house.LastChange;
                running += change;
                if (change > 0 && running > highest)
                {
                    highest = running;
                }
            }
        }

        manager.UpdateMaxPopulationCount(this, highest);
    }

    // The same amount as CurrentProductionAmount, from the counts just taken; worked out again only
    // when the goods' output, the population or the inhabitants per service changed.
    private Rational Production(Rational perInhabitant, int[] served, IReadOnlyList<PopulationEffectData> effects)
    {
        if (CurrentPopulation == producedPopulation && perInhabitant.Numerator == producedPerInhabitant.Numerator
            && perInhabitant.Denominator == producedPerInhabitant.Denominator && served.AsSpan().SequenceEqual(producedServed))
        {
            return produced;
        }

        var effectProduction = Rational.zero;
        for (var i = 0; i < effects.Count; i++)
        {
            effectProduction += effects[i].ProductionAmount * served[i];
        }

        produced = (perInhabitant * CurrentPopulation) + effectProduction;
        producedPopulation = CurrentPopulation;
        producedPerInhabitant = perInhabitant;
        served.CopyTo(producedServed, 0);
        return produced;
    }

    private int[] InhabitantsServed(int services)
    {
        if (inhabitantsServed.Length < services)
        {
            inhabitantsServed = new int[services];
            producedServed = new int[services];
            producedPopulation = -1;
        }

        Array.Clear(inhabitantsServed);
        return inhabitantsServed;
    }

    /// <summary>How many of the tier's houses have the service, out of all its houses.</summary>
    public (int count, int total) EffectSatisfaction(EnumFieldFlag flag)
    {
        var count = 0;
        foreach (var house in houses)
        {
            if (house.EffectedBy(flag))
            {
                count++;
            }
        }

        return (count, houses.Count);
    }

    /// <summary>Publishes the tier's definition, its population, and with houses its needs and production.</summary>
    public void UpdateLiveBindings(LiveBindingEventTreeNode node)
    {
        ArgumentNullException.ThrowIfNull(node);
        Data.UpdateLiveBindings(node);
        node.UpdateInt(CurrentPopulation, "CurrentPopulation");
        node.UpdateInt(MaxPopulation, "MaxPopulation");
        node.UpdateInt(HouseCount, "HouseCount");
        node.UpdateString(
            HasPopulation ? string.Format(CultureInfo.CurrentCulture, "{0}/{1}", CurrentPopulation, MaxPopulation) : "-",
            "PopulationText");
        node.UpdateBool(HasPopulation, "HasPopulation");
        if (!HasPopulation)
        {
            return;
        }

        PublishNeeds(node.T("BasicNeeds"), BasicNeeds, CurrentBasicNeedsSatisfaction, "Population/BasicNeedSatisfaction");
        PublishNeeds(node.T("LuxuryNeeds"), LuxuryNeeds, CurrentLuxuryNeedsSatisfaction, "Population/LuxuryNeedSatisfaction");

        var production = node.T("Production");
        production.UpdateString(ProductionPerHourText((float)CurrentProductionAmount * 3600f), "Amount");
        var isUnit = ResourceMethods.IsUnitProxy(Data.ProducedResource, out var unit);
        production.UpdateBool(isUnit, "IsUnit");
        if (isUnit)
        {
            node.UpdateObject(GarrisonManager.Require.GetUnitData(unit), "Production");
        }
        else if (!isUnit)
        {
            production.UpdateSprite(ResourceMethods.Icon(Data.ProducedResource), "Icon");
        }

        if (AreBasicNeedsSatisfied && AreLuxuryNeedsSatisfied && Data.Tier.SatisfiedStat() is { } stat)
        {
            Achievements.TrackStat(stat, CurrentPopulation);
        }
    }

    /// <summary>An hourly output as the tier panel shows it: "0", "&lt;0.1" or one decimal.</summary>
    public static string ProductionPerHourText(float perHour) =>
        perHour <= 0f ? "0"
        : perHour < 0.1f ? string.Format(CultureInfo.CurrentCulture, "<{0:n1}", 0.1f)
        : string.Format(CultureInfo.CurrentCulture, "{0:n1}", perHour);

    // Record layout (one element of the population's "PopulationTiers"):
    //   "BasicNeeds", "LuxuryNeeds": needs records      required
    //   "ProductionAmountRemainder": fraction          lenient (0)
    //   "LastConsumeTick": int                         lenient (0)
    //   "QueueRank": int                               while scheduled: its place in the clock's queue; lenient
    // The satisfactions are not stored; the first cycle after loading works them out again.
    public void WriteAsJson(Utf8JsonWriter writer)
    {
        ArgumentNullException.ThrowIfNull(writer);
        writer.WritePropertyNameAndObject("BasicNeeds", BasicNeeds);
        writer.WritePropertyNameAndObject("LuxuryNeeds", LuxuryNeeds);
        writer.WriteRational("ProductionAmountRemainder", ProductionAmountRemainder);
        writer.WriteNumber("LastConsumeTick", LastConsumeTick);
        if (Execution is { IsQueued: true } queued)
        {
            writer.WriteNumber("QueueRank", GameTimeManager.Require.QueueRank(queued));
        }
    }

    public void LoadFromJson(JsonObject json)
    {
        ArgumentNullException.ThrowIfNull(json);
        BasicNeeds.LoadFromJson(RequiredObject(json, "BasicNeeds"));
        LuxuryNeeds.LoadFromJson(RequiredObject(json, "LuxuryNeeds"));
        Rational remainder;
        if (json.HasValue("ProductionAmountRemainder"))
        {
            remainder = json["ProductionAmountRemainder"].AsRational();
        }
        else
        {
            Platform.Log.Warning("Missing value for ProductionAmountRemainder, returning default.");
            remainder = Rational.zero;
        }

        ProductionAmountRemainder = remainder < Rational.zero || remainder >= 1 ? Rational.zero : remainder;
        LastConsumeTick = json.AsValue("LastConsumeTick", 0);
        UpdateExecution();
        if (Execution is { } restored && json.HasValue("QueueRank"))
        {
            restored.LoadRank = Math.Max(0, json.AsValue<int>("QueueRank"));
        }
    }

    private GameTimeManager Clock => clock ??= GameTimeManager.Require;

    private static JsonObject RequiredObject(JsonObject json, string key) =>
        json.HasValue(key)
            ? JsonExtensions.AsObject(json[key])
            : throw new SaveFileException("missing value for " + key, location: json.GetPath() + "." + key);

    private void PublishNeeds(LiveBindingEventTreeNode group, PopulationNeeds needs, Rational satisfaction, string infoKey)
    {
        var goods = needs.ConsumedResources;
        var effects = needs.Data.Effects;
        Action toggle = PopulationManager.Require.ToggleShowConsumptionRate;
        var items = Enumerable.Range(0, goods.Count + effects.Count).ToList();
        group.UpdateList(
            items,
            (element, i) =>
            {
                if (i < goods.Count)
                {
                    goods[i].UpdateLiveBindings(element);
                    element.UpdateBool(false, "IsEffect");
                }
                else
                {
                    var effect = effects[i - goods.Count];
                    var (count, total) = EffectSatisfaction(effect.Flag);
                    element.UpdateSprite("fieldflags/" + effect.Flag, "Icon");
                    element.UpdateString(string.Format(CultureInfo.CurrentCulture, "{0}/{1}", count, total), "Text");
                    element.UpdateFloat(total == 0 ? 0f : count / (float)total, "FillProgress");
                    element.UpdateBool(true, "IsEffect");
                }

                element.UpdateEvent(toggle, "OnClick");
            },
            "Needs");
        group.UpdateString(
            Trans.TranslateFormat("Strings", infoKey, string.Format(CultureInfo.CurrentCulture, "{0}%", (int)((float)satisfaction * 100f))),
            "Info");
    }
}
