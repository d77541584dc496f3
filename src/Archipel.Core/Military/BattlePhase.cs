using System.Globalization;
using System.Text.Json;
using System.Text.Json.Nodes;
using Archipel.Persistence;

namespace Archipel.Military;

/// <summary>
/// What both sides looked like at the end of one strike stage in which damage was dealt, before
/// the stage's losses were settled: the result dialog replays a battle from these.
/// </summary>
/// <remarks>
/// Save record: "Round", "Phase" (ints, 0 when missing), "AttackingUnits", "DefendingUnits"
/// (arrays of stacks, required).
/// </remarks>
public sealed class BattlePhase : IJsonSerializableObject
{
    public BattlePhase()
    {
    }

    /// <summary>A snapshot: every stack of both lists is cloned, so the battle can go on.</summary>
    public BattlePhase(int round, EnumAttackStage phase, IReadOnlyList<BattleUnit> attackingUnits, IReadOnlyList<BattleUnit> defendingUnits)
    {
        ArgumentNullException.ThrowIfNull(attackingUnits);
        ArgumentNullException.ThrowIfNull(defendingUnits);
        Round = round;
        Phase = phase;
        AttackingUnits = CloneAll(attackingUnits);
        DefendingUnits = CloneAll(defendingUnits);
    }

    /// <summary>Counted from 1.</summary>
    public int Round { get; private set; } = 1;

    public EnumAttackStage Phase { get; private set; } = EnumAttackStage.NormalStrike;

    public List<BattleUnit> AttackingUnits { get; private set; } = [];

    public List<BattleUnit> DefendingUnits { get; private set; } = [];

    public void WriteAsJson(Utf8JsonWriter writer)
    {
        ArgumentNullException.ThrowIfNull(writer);
        writer.WriteNumber("Round", Round);
        writer.WriteNumber("Phase", (int)Phase);
        writer.WriteObjectList("AttackingUnits", AttackingUnits);
        writer.WriteObjectList("DefendingUnits", DefendingUnits);
    }

    public void LoadFromJson(JsonObject json)
    {
        ArgumentNullException.ThrowIfNull(json);
        Round = json.AsValue("Round", 0);
        Phase = json.AsValueCast("Phase", EnumAttackStage.FirstStrike);
        if (!Enum.IsDefined(Phase))
        {
            throw new SaveFileException("unknown strike stage " + ((int)Phase).ToString(CultureInfo.InvariantCulture), location: json.GetPath());
        }

        json.DeserializeObjectList("AttackingUnits", out List<BattleUnit> attacking);
        json.DeserializeObjectList("DefendingUnits", out List<BattleUnit> defending);
        AttackingUnits = attacking;
        DefendingUnits = defending;
    }

    private static List<BattleUnit> CloneAll(IReadOnlyList<BattleUnit> units)
    {
        var clones = new List<BattleUnit>(units.Count);
        for (var i = 0; i < units.Count; i++)
        {
            clones.Add(units[i].Clone());
        }

        return clones;
    }
}
