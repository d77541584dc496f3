using System.Globalization;
using System.Text.Json;
using System.Text.Json.Nodes;
using Archipel.Economy;
using Archipel.Foundation;
using Archipel.Persistence;
using Archipel.Presentation;
using Archipel.World;

namespace Archipel.Population;

/// <summary>
/// The live state of one good a tier consumes: what earlier cycles paid in advance, and how well
/// each of the last 60 cycles was supplied. Its satisfaction is the mean of those 60, a one-minute
/// moving average, so shortages and recoveries show gradually.
/// </summary>
public sealed class PopulationConsumption : IJsonSerializableObject, ILiveBindingObject
{
    public const int TIMELINE_LENGTH = 60;

    // The mean is read several times a cycle and mostly over an unchanged timeline (a good always
    // or never there). Every write goes through SetTimeline, which notes the first value that
    // changed, bit for bit, since the mean was last summed; the sum is then taken again from that
    // value on, on top of the running sum kept up to there: the same additions in the same order,
    // so the value is exactly what summing each time gives.
    private readonly float[] timeline = new float[TIMELINE_LENGTH];
    private readonly float[] runningSum = new float[TIMELINE_LENGTH];
    private float mean;
    private int unsummedFrom;

    // The need of the last population consumed for: the population changes far less often than
    // every cycle, and the product is the same fraction each time.
    private Rational need;
    private int needTimes = -1;

    // The carry as a numerator over the good's own denominator while it is a whole number of
    // those parts, as every carry the cycle makes is (a save may bring another): a cycle is then
    // integer arithmetic, where fractions would reduce at every step. The value, and every
    // fraction read from it, is the same either way.
    private readonly long denominator;
    private long carry;
    private bool carryInParts;
    private Rational looseCarry = Rational.zero;
    private ResourceStorageItem? stock;

    public PopulationConsumption(Island island, PopulationConsumptionData data)
    {
        ArgumentNullException.ThrowIfNull(island);
        ArgumentNullException.ThrowIfNull(data);
        Island = island;
        Data = data;
        Array.Fill(timeline, data.StartFulfilled ? 1f : 0f);
        denominator = data.ConsumedAmount.Denominator > 0 ? data.ConsumedAmount.Denominator : 0;
        SetCarry(Rational.zero);
    }

    public Island Island { get; }

    public PopulationConsumptionData Data { get; }

    /// <summary>Goods already paid for but not yet consumed; always in [0, 1).</summary>
    public Rational ConsumeRemainder => carryInParts ? new Rational(carry, denominator) : looseCarry;

    /// <summary>The supply ratio (0 to 1) of the last 60 cycles, used as a ring.</summary>
    public IReadOnlyList<float> SatisfactionTimeline => timeline;

    public int CurrentRingIndex { get; private set; }

    /// <summary>The population the latest cycle consumed for; not saved.</summary>
    public int LastConsumptionTimes { get; private set; }

    /// <summary>The one-minute satisfaction rounded to hundredths, as the growth rules see it.</summary>
    public Rational CurrentSatisfaction => new(SatisfactionHundredths, 100);

    /// <summary>The numerator of <see cref="CurrentSatisfaction"/> over 100.</summary>
    internal int SatisfactionHundredths => Helper.Round(Satisfaction() * 100f);

    public Rational CurrentProductionAmount => CurrentSatisfaction * Data.ProductionAmount;

    /// <summary>Units consumed per game minute at the latest cycle's population.</summary>
    public float ConsumptionRate =>
        LastConsumptionTimes * (float)Data.ConsumedAmount / PopulationTier.CONSUME_COOLDOWN * 60f;

    /// <summary>The unrounded mean of the timeline.</summary>
    public float Satisfaction()
    {
        var from = unsummedFrom;
        if (from == TIMELINE_LENGTH)
        {
            return mean;
        }

        var sum = from == 0 ? 0f : runningSum[from - 1];
        for (var i = from; i < TIMELINE_LENGTH; i++)
        {
            sum += timeline[i];
            runningSum[i] = sum;
        }

        mean = sum / TIMELINE_LENGTH;
        unsummedFrom = TIMELINE_LENGTH;
        return mean;
    }

    /// <summary>Sets one cycle's supply ratio; the mean follows at its next read.</summary>
    internal void SetTimeline(int index, float value)
    {
        if (BitConverter.SingleToInt32Bits(timeline[index]) != BitConverter.SingleToInt32Bits(value))
        {
            timeline[index] = value;
            unsummedFrom = Math.Min(unsummedFrom, index);
        }
    }

    /// <summary>One cycle: takes what <paramref name="Times"/> inhabitants need from the island storage and records how much of it was there.</summary>
    public void Consume(int Times)
    {
        LastConsumptionTimes = Times;
        CurrentRingIndex = (CurrentRingIndex + 1) % TIMELINE_LENGTH;
        if (Times != needTimes)
        {
            need = Data.ConsumedAmount * Times;
            needTimes = Times;
        }

        SetTimeline(CurrentRingIndex, carryInParts ? ConsumeInParts(Times) : ConsumeLoose());
    }

    // The cycle over the good's denominator: the same steps as ConsumeLoose, in whole parts.
    private float ConsumeInParts(int times)
    {
        var needed = Data.ConsumedAmount.Numerator * times;
        if (carry >= needed)
        {
            carry -= needed;
            return 1f;
        }

        var carried = carry;
        var toPay = needed - carry;
        carry = 0;
        var amount = unchecked((int)((toPay + denominator - 1) / denominator));
        if (amount <= 0)
        {
            return 1f;
        }

        var paid = Pay(amount);
        if (paid == amount)
        {
            carry = (amount * denominator) - toPay;
            return 1f;
        }

        // What was there is eaten anyway; the advance payment is gone with it.
        return (float)(((Rational)paid + new Rational(carried, denominator)) / need);
    }

    private float ConsumeLoose()
    {
        var rem = looseCarry;
        float ratio;
        if (rem >= need)
        {
            SetCarry(rem - need);
            ratio = 1f;
        }
        else
        {
            var toPay = need - rem;
            SetCarry(Rational.zero);
            var amount = toPay.Ceiling();
            if (amount <= 0)
            {
                ratio = 1f;
            }
            else
            {
                var paid = Pay(amount);
                if (paid == amount)
                {
                    SetCarry((Rational)amount - toPay);
                    ratio = 1f;
                }
                else
                {
                    // What was there is eaten anyway; the advance payment is gone with it.
                    ratio = (float)(((Rational)paid + rem) / need);
                }
            }
        }

        return ratio;
    }

    // Takes what there is of the amount from the island storage; the good's item there is looked up
    // once, as a storage never loses an item, and a storage without it fails as the look-up would.
    private int Pay(int amount)
    {
        var storage = Island.Storage;
        if (stock is null)
        {
            storage.PayPossible(Data.ConsumedResource, amount, out var first);
            stock = storage.GetResourceStorage(Data.ConsumedResource);
            return first;
        }

        storage.PayPossible(stock, amount, out var paid);
        return paid;
    }

    // In parts when the fraction, as it is written, is a whole number of the good's parts.
    private void SetCarry(Rational value)
    {
        if (denominator > 0 && value.Denominator > 0 && denominator % value.Denominator == 0)
        {
            carry = value.Numerator * (denominator / value.Denominator);
            carryInParts = true;
        }
        else
        {
            looseCarry = value;
            carryInParts = false;
        }
    }

    /// <summary>Publishes "Icon", "Text" (percent, or rate per minute when the manager says so) and "FillProgress".</summary>
    public void UpdateLiveBindings(LiveBindingEventTreeNode node)
    {
        ArgumentNullException.ThrowIfNull(node);
        var satisfaction = Satisfaction();
        node.UpdateSprite(ResourceMethods.Icon(Data.ConsumedResource), "Icon");
        var text = PopulationManager.Require.ShowConsumptionRate
            ? string.Format(CultureInfo.CurrentCulture, "{0:n1}{1}", ConsumptionRate, Trans.Translate("Strings", "Population/ConsumptionRate"))
            : string.Format(CultureInfo.CurrentCulture, "{0}%", (int)(satisfaction * 100f));
        node.UpdateString(text, "Text");
        node.UpdateFloat(satisfaction, "FillProgress");
    }

    // Record layout (one element of a needs record's "ConsumedResources"):
    //   "SatisfactionTimeline": [float x 60]  only when some value is not 0; missing reads as all 0
    //   "CurrentRingIndex": int               required
    //   "ConsumeRemainder": fraction          required
    public void WriteAsJson(Utf8JsonWriter writer)
    {
        ArgumentNullException.ThrowIfNull(writer);
        if (Array.Exists(timeline, value => value != 0f))
        {
            writer.WriteArray("SatisfactionTimeline", timeline);
        }

        writer.WriteNumber("CurrentRingIndex", CurrentRingIndex);
        writer.WriteRational("ConsumeRemainder", ConsumeRemainder);
    }

    public void LoadFromJson(JsonObject json)
    {
        ArgumentNullException.ThrowIfNull(json);
        var ring = json.AsValue<int>("CurrentRingIndex");
        if (!json.HasValue("ConsumeRemainder"))
        {
            throw new SaveFileException("missing value for ConsumeRemainder", location: json.GetPath() + ".ConsumeRemainder");
        }

        var remainder = json["ConsumeRemainder"].AsRational();
        var loaded = new float[TIMELINE_LENGTH];
        if (json.HasValue("SatisfactionTimeline"))
        {
            var stored = json.DeserializeArray<float>("SatisfactionTimeline");
            if (stored.Length != TIMELINE_LENGTH)
            {
                throw new SaveFileException("SatisfactionTimeline holds " + stored.Length + " values instead of " + TIMELINE_LENGTH, location: json["SatisfactionTimeline"]?.GetPath());
            }

            stored.CopyTo(loaded, 0);
        }

        // A damaged record must not carry a ring position or ratios the cycle could never produce.
        CurrentRingIndex = ((ring % TIMELINE_LENGTH) + TIMELINE_LENGTH) % TIMELINE_LENGTH;
        SetCarry(remainder < Rational.zero || remainder >= 1 ? Rational.zero : remainder);
        for (var i = 0; i < TIMELINE_LENGTH; i++)
        {
            SetTimeline(i, float.IsFinite(loaded[i]) ? Math.Clamp(loaded[i], 0f, 1f) : 0f);
        }

        LastConsumptionTimes = 0;
    }
}
