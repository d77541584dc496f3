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
public sealed class PopulationTier : IJsonSerializableObject, ILiveBindingObject
{
    /// <summary>Seconds between consumption cycles.</summary>
    public const float CONSUME_COOLDOWN = 1f;

    private readonly List<House> houses = [];

    // The clock's callback, made once rather than once a cycle.
    private readonly Action execute;

    // The sum of the houses' whole inhabitants, kept up to date by the houses themselves: it is
    // read on every inhabitant gained anywhere, where a recount would walk every house.
    private int currentPopulation;

    // Scratch space of the cycle, indexed by the number of a group's services a house has (or by
    // service); kept between cycles so that the cycle allocates nothing.
    private Rational[] values = [];
    private Rational[] targets = [];
    private int[] housesServed = [];
    private int[] inhabitantsServed = [];

    public PopulationTier(Island island, PopulationTierData data)
    {
        ArgumentNullException.ThrowIfNull(island);
        ArgumentNullException.ThrowIfNull(data);
        Island = island;
        Data = data;
        execute = Execute;
        BasicNeeds = new PopulationNeeds(island, data.BasicNeeds);
        LuxuryNeeds = new PopulationNeeds(island, data.LuxuryNeeds);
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
    public Rational ProductionAmountRemainder { get; private set; } = Rational.zero;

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
            house.CountedBy = this;
            currentPopulation += house.CurrentPopulation;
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
                house.CountedBy = null;
            }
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

        var clock = GameTimeManager.Require;
        if (Execution is { IsActive: true, IsQueued: true } queued)
        {
            clock.UpdateExecuteAt(queued, NextExecutionAtTick);
        }
        else
        {
            Execution = clock.ExecuteAt(NextExecutionAtTick, execute);
        }
    }

    /// <summary>The clock's callback: one cycle, then the next one scheduled.</summary>
    public void Execute()
    {
        Execution = null;
        if (HasPopulation)
        {
            Consume();
            LastConsumeTick = GameTimeManager.CurrentTick;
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
        var values = Values(basicEffects.Count);
        var targets = Targets(basicEffects.Count);
        var served = HousesServed(basicEffects.Count);
        for (var met = 0; met <= basicEffects.Count; met++)
        {
            values[met] = House.NeedsSatisfaction(basic, basicCount, met, basicEffects.Count);
            targets[met] = House.GrowthTarget(Data.PopulationPerHouse, values[met]);
        }

        // A house made from another definition of the same tier keeps its own rules.
        var others = Rational.zero;
        foreach (var house in houses)
        {
            if (house.Data == Data)
            {
                var met = house.MetCount(basicEffects);
                house.ComputeMoving(values[met], targets[met]);
                served[met]++;
            }
            else
            {
                house.ComputeMoving(basic, basicCount);
                others += house.LastBasicNeedsSatisfaction;
            }
        }

        CurrentBasicNeedsSatisfaction = houses.Count == 0 ? Rational.zero : (Sum(values, served, basicEffects.Count) + others) / houses.Count;

        LuxuryNeeds.Consume(CurrentPopulation);
        var luxury = LuxuryNeeds.CurrentResourceSatisfaction;
        var luxuryCount = LuxuryNeeds.ConsumedResources.Count;
        var luxuryEffects = Data.LuxuryNeeds.Effects;
        values = Values(luxuryEffects.Count);
        served = HousesServed(luxuryEffects.Count);
        var inhabitantsServed = InhabitantsServed(luxuryEffects.Count);
        for (var met = 0; met <= luxuryEffects.Count; met++)
        {
            values[met] = House.NeedsSatisfaction(luxury, luxuryCount, met, luxuryEffects.Count);
        }

        others = Rational.zero;
        foreach (var house in houses)
        {
            var met = 0;
            for (var i = 0; i < luxuryEffects.Count; i++)
            {
                if (house.EffectedBy(luxuryEffects[i].Flag))
                {
                    inhabitantsServed[i] += house.CurrentPopulation;
                    met++;
                }
            }

            if (house.Data == Data)
            {
                house.SetLuxuryNeedsSatisfaction(values[met]);
                served[met]++;
            }
            else
            {
                others += house.LuxuryNeedsSatisfaction(luxury, luxuryCount);
            }
        }

        CurrentLuxuryNeedsSatisfaction = houses.Count == 0 ? Rational.zero : (Sum(values, served, luxuryEffects.Count) + others) / houses.Count;

        // The same amount as CurrentProductionAmount, from the counts just taken.
        var effectProduction = Rational.zero;
        for (var i = 0; i < luxuryEffects.Count; i++)
        {
            effectProduction += luxuryEffects[i].ProductionAmount * inhabitantsServed[i];
        }

        var total = (LuxuryNeeds.CurrentProductionAmount * CurrentPopulation) + effectProduction + ProductionAmountRemainder;
        ProductionAmountRemainder = total.Frac();
        var amount = total.Trunc();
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
            GlobalResourceManager.TargetStorage(Data.ProducedResource, Island)?.Transact(Data.ProducedResource, amount);
        }
    }

    // The sum of values[met] once for every house served by met services.
    private static Rational Sum(Rational[] values, int[] served, int services)
    {
        var sum = Rational.zero;
        for (var met = 0; met <= services; met++)
        {
            if (served[met] > 0)
            {
                sum += values[met] * served[met];
            }
        }

        return sum;
    }

    private Rational[] Values(int services) => values.Length > services ? values : values = new Rational[services + 1];

    private Rational[] Targets(int services) => targets.Length > services ? targets : targets = new Rational[services + 1];

    private int[] HousesServed(int services)
    {
        if (housesServed.Length <= services)
        {
            housesServed = new int[services + 1];
        }

        Array.Clear(housesServed);
        return housesServed;
    }

    private int[] InhabitantsServed(int services)
    {
        if (inhabitantsServed.Length < services)
        {
            inhabitantsServed = new int[services];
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
    // The satisfactions are not stored; the first cycle after loading works them out again.
    public void WriteAsJson(Utf8JsonWriter writer)
    {
        ArgumentNullException.ThrowIfNull(writer);
        writer.WritePropertyNameAndObject("BasicNeeds", BasicNeeds);
        writer.WritePropertyNameAndObject("LuxuryNeeds", LuxuryNeeds);
        writer.WriteRational("ProductionAmountRemainder", ProductionAmountRemainder);
        writer.WriteNumber("LastConsumeTick", LastConsumeTick);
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
    }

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
