using System.Globalization;
using System.Text.Json;
using System.Text.Json.Nodes;
using Archipel.Foundation;
using Archipel.Persistence;
using Archipel.Presentation;

namespace Archipel.Military;

/// <summary>
/// The counters of one unit type: units present (busy ones included), units locked in a running
/// battle, and the garrison capacity. Without a storage it is a stack of enemy units in a camp,
/// with a cap of 0.
/// </summary>
/// <remarks>
/// Save record: <c>{ "Type": int unit, "Count": int, "Busy": int }</c>, every key required. The cap
/// is not stored: it is rebuilt from the default limit and the garrison extensions standing.
/// </remarks>
public sealed class UnitStorageItem : IJsonSerializableObject, ILiveBindingObject
{
    // Rich-text heart from the icon font, shown after a boss's health (here and in battle views).
    internal const string HEART_ICON = "<font=\"FontAwesome5Pro\">\uF004</font>";

    public UnitStorageItem(EnumUnit type, int count = 0, int busy = 0, int cap = 0)
    {
        Type = type;
        Count = count;
        Busy = busy;
        Cap = cap;
    }

    public EnumUnit Type { get; private set; }

    /// <summary>Units present, busy ones included.</summary>
    public int Count { get; private set; }

    /// <summary>Units locked in a running battle; a loss may leave it above <see cref="Count"/> until they are released.</summary>
    public int Busy { get; private set; }

    public int Cap { get; private set; }

    public int Idle => Count - Busy;

    public bool IsFull => Count >= Cap;

    public bool IsEmpty => Count <= 0;

    public int FreeSpace => Math.Max(0, Cap - Count);

    public float FillState => Cap <= 0 ? 0f : Count / (float)Cap;

    /// <summary>The definition of <see cref="Type"/> from the scene's garrison registry.</summary>
    public UnitData Data => GarrisonManager.Require.GetUnitData(Type);

    /// <summary>Whether the amount can be added (negative: taken) without touching busy units or passing the cap.</summary>
    public bool CanTransact(int amount)
    {
        var after = (long)Count + amount;
        return after - Busy >= 0 && Cap >= after;
    }

    /// <summary>Adds what fits below the cap, or takes what is there (busy units included).</summary>
    /// <returns>The change that happened.</returns>
    public int Transact(int amount)
    {
        int applied;
        if (amount > 0)
        {
            applied = Math.Min(FreeSpace, amount);
        }
        else if (amount < 0)
        {
            applied = -(int)Math.Min(Math.Max(0, Count), -(long)amount);
        }
        else
        {
            applied = 0;
        }

        Count += applied;
        return applied;
    }

    /// <summary>Moves the cap, which may fall below the count; stops at the bounds of int.</summary>
    /// <returns>The change that happened, to be handed back negated when the reason for it goes.</returns>
    public int ChangeCap(int changedBy)
    {
        var cap = (int)Math.Clamp((long)Cap + changedBy, int.MinValue, int.MaxValue);
        var applied = cap - Cap;
        Cap = cap;
        return applied;
    }

    /// <summary>Locks up to <paramref name="amount"/> more units, never more than are present.</summary>
    public void LockUnits(int amount) => Busy = (int)Math.Clamp((long)Busy + amount, 0, Math.Max(0, Count));

    /// <summary>Releases up to <paramref name="amount"/> busy units.</summary>
    public void ReleaseUnits(int amount) => Busy = (int)Math.Max(0, (long)Busy - amount);

    /// <summary>Publishes the keys of the type's definition followed by the counters.</summary>
    public void UpdateLiveBindings(LiveBindingEventTreeNode node) => UpdateLiveBindings(node, showBusy: false);

    /// <summary>As <see cref="UpdateLiveBindings(LiveBindingEventTreeNode)"/>; with <paramref name="showBusy"/> the text adds the busy units.</summary>
    public void UpdateLiveBindings(LiveBindingEventTreeNode node, bool showBusy)
    {
        ArgumentNullException.ThrowIfNull(node);
        var data = Data;
        data.UpdateLiveBindings(node);

        string text;
        if (data.IsBoss)
        {
            text = Helper.IntToTextWithUnits(data.Health) + " " + HEART_ICON;
        }
        else if (showBusy && Busy > 0)
        {
            text = string.Format(CultureInfo.CurrentCulture, "{0} (+{1})", Idle, Busy);
        }
        else
        {
            text = Count.ToString(CultureInfo.CurrentCulture);
        }

        var fill = FillState;
        node.UpdateString(text, "Text");
        node.UpdateInt(Idle, "Idle");
        node.UpdateInt(Busy, "Busy");
        node.UpdateInt(Cap, "Cap");
        node.UpdateFloat(fill, "FillState");
        node.UpdateFloat(fill, "FillProgress");
        node.UpdateString(string.Format(CultureInfo.CurrentCulture, "{0}/{1}", Count, Cap), "FillString");
    }

    public void WriteAsJson(Utf8JsonWriter writer)
    {
        ArgumentNullException.ThrowIfNull(writer);
        writer.WriteNumber("Type", (int)Type);
        writer.WriteNumber("Count", Count);
        writer.WriteNumber("Busy", Busy);
    }

    /// <summary>
    /// Reads the counters; a missing key, an unknown type, another type than the item's own or a
    /// negative number fails the load. A blank stack (type None) takes the stored type.
    /// </summary>
    public void LoadFromJson(JsonObject json)
    {
        ArgumentNullException.ThrowIfNull(json);
        var type = (EnumUnit)json.AsValue<int>("Type");
        var count = json.AsValue<int>("Count");
        var busy = json.AsValue<int>("Busy");
        if (!Enum.IsDefined(type))
        {
            throw new SaveFileException("unknown unit type " + ((int)type).ToString(CultureInfo.InvariantCulture), location: json.GetPath());
        }

        // A record filed under one type but naming another would give the item a second identity.
        if (Type != EnumUnit.None && type != Type)
        {
            throw new SaveFileException("the record for " + Type.Name() + " holds " + type.Name(), location: json.GetPath());
        }

        if (count < 0 || busy < 0)
        {
            throw new SaveFileException("negative unit count for " + type.Name(), location: json.GetPath());
        }

        Type = type;
        Count = count;
        Busy = busy;
    }

    public override string ToString() =>
        Type.Name() + " " + Count.ToString(CultureInfo.InvariantCulture) + " (" + Busy.ToString(CultureInfo.InvariantCulture) + " busy) / "
        + Cap.ToString(CultureInfo.InvariantCulture);
}
