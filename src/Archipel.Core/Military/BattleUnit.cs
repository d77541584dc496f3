using System.Globalization;
using System.Text.Json;
using System.Text.Json.Nodes;
using Archipel.Foundation;
using Archipel.Persistence;
using Archipel.Presentation;

namespace Archipel.Military;

/// <summary>
/// One stack of one unit type in a battle. Only the front unit carries partial damage
/// (<see cref="CurrentHealth"/>); the losses of the stage being fought are kept apart
/// (<see cref="CurrentUnitLost"/>, <see cref="CurrentHealthLost"/>) until the stage is settled,
/// so a stack killed in a stage still strikes back in it.
/// </summary>
/// <remarks>
/// Save record, in this order: "Type", "UnitCount", "UnitLostCount" (required), "WasAttacking",
/// "WasAttacked" (false when missing), "CurrentUnitLost", "CurrentHealth", "CurrentHealthLost"
/// (0 when missing).
/// </remarks>
public sealed class BattleUnit : IJsonSerializableObject
{
    public BattleUnit()
    {
    }

    public BattleUnit(EnumUnit type, int unitCount)
    {
        Type = type;
        UnitCount = unitCount;
    }

    public EnumUnit Type { get; set; }

    /// <summary>Units in the stack when the battle began.</summary>
    public int UnitCount { get; set; }

    /// <summary>Units lost in stages already settled.</summary>
    public int UnitLostCount { get; set; }

    /// <summary>Units lost in the stage being fought.</summary>
    public int CurrentUnitLost { get; set; }

    /// <summary>Hit points left to the front unit.</summary>
    public int CurrentHealth { get; set; }

    /// <summary>Hit points the stack lost in the stage being fought.</summary>
    public int CurrentHealthLost { get; set; }

    /// <summary>The stack dealt damage in the stage being fought.</summary>
    public bool WasAttacking { get; set; }

    /// <summary>The stack took damage in the stage being fought.</summary>
    public bool WasAttacked { get; set; }

    public int UnitsAliveCount => UnitCount - UnitLostCount;

    /// <summary>Some unit survived the stages already settled.</summary>
    public bool IsAlive => UnitLostCount < UnitCount;

    /// <summary>Some unit is still standing in the stage being fought.</summary>
    public bool CurrentIsAlive => UnitLostCount + CurrentUnitLost < UnitCount;

    public UnitData Data => GarrisonManager.Require.GetUnitData(Type);

    public int TargetPriority => GarrisonManager.Require.TargetPriority(Type);

    public BattleUnit Clone() => new()
    {
        Type = Type,
        UnitCount = UnitCount,
        UnitLostCount = UnitLostCount,
        CurrentUnitLost = CurrentUnitLost,
        CurrentHealth = CurrentHealth,
        CurrentHealthLost = CurrentHealthLost,
        WasAttacking = WasAttacking,
        WasAttacked = WasAttacked,
    };

    /// <summary>
    /// Publishes the type's unit card and the stack's numbers. The final view shows the losses of
    /// the whole battle; a phase view shows the stack as the stage found it and what the stage cost.
    /// </summary>
    public void UpdateLiveBindings(LiveBindingEventTreeNode node, bool isFinalView)
    {
        ArgumentNullException.ThrowIfNull(node);
        var data = Data;
        data.UpdateLiveBindings(node);
        node.UpdateBool(!isFinalView && WasAttacking, "WasAttacking");
        node.UpdateBool(!isFinalView && WasAttacked, "WasAttacked");

        string text;
        string secondText;
        if (!data.IsBoss)
        {
            text = UnitsAliveCount.ToString(CultureInfo.CurrentCulture);
            secondText = LossText(isFinalView ? UnitLostCount : CurrentUnitLost);
        }
        else if (isFinalView)
        {
            text = HealthText(IsAlive ? data.Health : 0);
            secondText = LossText(UnitLostCount);
        }
        else
        {
            // A boss killed in the stage stepped aside for a fresh one that is not there: show 0.
            text = HealthText(CurrentIsAlive ? CurrentHealth + CurrentHealthLost : 0);
            secondText = CurrentHealthLost <= 0 ? "-" : HealthText(-CurrentHealthLost);
        }

        node.UpdateString(text, "Text");
        node.UpdateString(secondText, "SecondText");
    }

    public void WriteAsJson(Utf8JsonWriter writer)
    {
        ArgumentNullException.ThrowIfNull(writer);
        writer.WriteNumber("Type", (int)Type);
        writer.WriteNumber("UnitCount", UnitCount);
        writer.WriteNumber("UnitLostCount", UnitLostCount);
        writer.WriteBoolean("WasAttacking", WasAttacking);
        writer.WriteBoolean("WasAttacked", WasAttacked);
        writer.WriteNumber("CurrentUnitLost", CurrentUnitLost);
        writer.WriteNumber("CurrentHealth", CurrentHealth);
        writer.WriteNumber("CurrentHealthLost", CurrentHealthLost);
    }

    /// <summary>Reads the stack; an unknown type or counts that cannot be (negative, more lost than sent) fail the load.</summary>
    public void LoadFromJson(JsonObject json)
    {
        ArgumentNullException.ThrowIfNull(json);
        var type = (EnumUnit)json.AsValue<int>("Type");
        var count = json.AsValue<int>("UnitCount");
        var lost = json.AsValue<int>("UnitLostCount");
        if (type == EnumUnit.None || !Enum.IsDefined(type))
        {
            throw new SaveFileException("unknown unit type " + ((int)type).ToString(CultureInfo.InvariantCulture) + " in a battle", location: json.GetPath());
        }

        if (count < 0 || lost < 0 || lost > count)
        {
            throw new SaveFileException(
                type.Name() + " lost " + lost.ToString(CultureInfo.InvariantCulture) + " of " + count.ToString(CultureInfo.InvariantCulture) + " units",
                location: json.GetPath());
        }

        Type = type;
        UnitCount = count;
        UnitLostCount = lost;
        WasAttacking = json.AsValue("WasAttacking", false);
        WasAttacked = json.AsValue("WasAttacked", false);
        CurrentUnitLost = json.AsValue("CurrentUnitLost", 0);
        CurrentHealth = json.AsValue("CurrentHealth", 0);
        CurrentHealthLost = json.AsValue("CurrentHealthLost", 0);
    }

    public override string ToString() =>
        Type.Name() + " " + UnitsAliveCount.ToString(CultureInfo.InvariantCulture) + "/" + UnitCount.ToString(CultureInfo.InvariantCulture);

    private static string LossText(int lost) => lost <= 0 ? "-" : (-lost).ToString(CultureInfo.CurrentCulture);

    private static string HealthText(int health) => Helper.IntToTextWithUnits(health) + " " + UnitStorageItem.HEART_ICON;
}
