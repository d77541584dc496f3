using System.Globalization;
using System.Text.Json;
using System.Text.Json.Nodes;
using Archipel.Foundation;
using Archipel.Persistence;
using Archipel.Platform;
using Archipel.Presentation;

namespace Archipel.Military;

/// <summary>
/// A whole battle between the player's stacks and a camp's, fought at once when the attack
/// starts: the outcome, both sides' losses, the Cartography earned, the siege's length and a
/// snapshot of every strike stage that drew blood, for the replay.
/// </summary>
/// <remarks>
/// Save record, in this order: "Duration", "HasWon" (required), "CarthographyLoot" (0 when
/// missing), "DefendingUnits", "AttackingUnits" (required), "Phases" (read when present).
/// </remarks>
public sealed class BattleResult : IJsonSerializableObject, ILiveBindingObject
{
    /// <summary>
    /// Rounds after which a battle is called off as lost. Shipped units end a battle in a few dozen
    /// rounds at most; only data that cannot hurt either side gets here, and the game must not hang.
    /// </summary>
    public const int MAX_ROUNDS = 1000;

    private static readonly EnumAttackStage[] Stages = [EnumAttackStage.FirstStrike, EnumAttackStage.NormalStrike, EnumAttackStage.LastStrike];

    /// <summary>Length of the siege in seconds of game time.</summary>
    public int Duration { get; set; }

    public bool HasWon { get; set; }

    /// <summary>Cartography the attacker earns: the loot of every defending unit killed.</summary>
    public int CarthographyLoot { get; set; }

    public List<BattleUnit> DefendingUnits { get; private set; } = [];

    public List<BattleUnit> AttackingUnits { get; private set; } = [];

    /// <summary>Snapshots in battle order, one for each stage in which damage was dealt.</summary>
    public List<BattlePhase> Phases { get; private set; } = [];

    /// <summary>Some defending boss fell.</summary>
    public bool BossWasKilled => DefendingUnits.Exists(unit => !unit.IsAlive && unit.Data.IsBoss);

    /// <summary>
    /// Fights the battle on the two filled lists. Every strike draws once from the shared
    /// generator, so the same generator state and stacks always give the same battle.
    /// </summary>
    public void ExecuteBattle()
    {
        var garrison = GarrisonManager.Require;
        var attackers = new Side(AttackingUnits, garrison);
        var defenders = new Side(DefendingUnits, garrison);
        Duration = BattleManager.ComputeDuration((int)Math.Min((long)attackers.Weight + defenders.Weight, int.MaxValue));
        attackers.HealFrontUnits();
        defenders.HealFrontUnits();

        var random = Helper.SharedRandom;
        var round = 0;
        while (true)
        {
            round++;
            foreach (var stage in Stages)
            {
                // Both sides strike before anything is settled, so the fallen still hit back.
                var a = Attack(attackers.Strikers(stage), defenders, random);
                var d = Attack(defenders.Strikers(stage), attackers, random);
                if (a || d)
                {
                    Phases.Add(new BattlePhase(round, stage, AttackingUnits, DefendingUnits));
                }

                attackers.Settle(countLoot: false);
                CarthographyLoot += defenders.Settle(countLoot: true);
            }

            // Defenders first: a round that wipes out both sides is a victory.
            if (!DefendingUnits.Exists(unit => unit.IsAlive))
            {
                HasWon = true;
                return;
            }

            if (!AttackingUnits.Exists(unit => unit.IsAlive))
            {
                HasWon = false;
                return;
            }

            if (round >= MAX_ROUNDS)
            {
                Log.Error("The battle was still undecided after " + MAX_ROUNDS.ToString(CultureInfo.InvariantCulture)
                    + " rounds and counts as lost: " + string.Join(", ", AttackingUnits) + " against " + string.Join(", ", DefendingUnits) + ".");
                HasWon = false;
                return;
            }
        }
    }

    /// <summary>
    /// What abandoning the siege after <paramref name="lastedSeconds"/> costs: every unit of a type
    /// whose health is no more than the whole minutes passed is lost, the others come home.
    /// </summary>
    public (List<BattleUnit> Losses, int Damage) ComputeRetreat(int lastedSeconds)
    {
        var damage = lastedSeconds / 60;
        var losses = new List<BattleUnit>(AttackingUnits.Count);
        foreach (var unit in AttackingUnits)
        {
            var clone = unit.Clone();
            clone.UnitLostCount = damage >= unit.Data.Health ? unit.UnitCount : 0;
            losses.Add(clone);
        }

        return (losses, damage);
    }

    /// <summary>Publishes the outcome and the loot.</summary>
    public void UpdateLiveBindings(LiveBindingEventTreeNode node)
    {
        ArgumentNullException.ThrowIfNull(node);
        node.UpdateBool(HasWon, "HasWon");
        node.UpdateBool(CarthographyLoot > 0, "CarthographyLoot");
        node.UpdateInt(CarthographyLoot, "CarthographyLoot");
    }

    /// <summary>
    /// Publishes the result dialog's view. The index wraps over the phases and the final view:
    /// 0 is the final view, 1 the last phase, the number of phases the first.
    /// </summary>
    public void UpdateLiveBindings(LiveBindingEventTreeNode node, int shownPhaseIndex)
    {
        UpdateLiveBindings(node);
        var n = Phases.Count;
        var position = n - Helper.WrapIndex(shownPhaseIndex, n + 1);
        var phase = position < n ? Phases[position] : null;
        var isFinalView = phase is null;

        node.UpdateBool(n > 0, "HasPrevious");
        node.UpdateBool(n > 0, "HasNext");
        node.UpdateBool(isFinalView, "IsResult");
        node.UpdateString(
            phase is null ? Trans.Translate("Strings", "BattleResult/Result") : Trans.TranslateFormat("Strings", "BattleResult/Round", phase.Round),
            "Round");
        node.UpdateString(Trans.Translate("Strings", StageKey(phase?.Phase ?? EnumAttackStage.NormalStrike)), "Phase");
        PublishStacks(node, phase?.DefendingUnits ?? DefendingUnits, isFinalView, "DefendingUnits");
        PublishStacks(node, phase?.AttackingUnits ?? AttackingUnits, isFinalView, "AttackingUnits");
    }

    public void WriteAsJson(Utf8JsonWriter writer)
    {
        ArgumentNullException.ThrowIfNull(writer);
        writer.WriteNumber("Duration", Duration);
        writer.WriteBoolean("HasWon", HasWon);
        writer.WriteNumber("CarthographyLoot", CarthographyLoot);
        writer.WriteObjectList("DefendingUnits", DefendingUnits);
        writer.WriteObjectList("AttackingUnits", AttackingUnits);
        writer.WriteObjectList("Phases", Phases);
    }

    public void LoadFromJson(JsonObject json)
    {
        ArgumentNullException.ThrowIfNull(json);
        var duration = json.AsValue<int>("Duration");
        var hasWon = json.AsValue<bool>("HasWon");
        var loot = json.AsValue("CarthographyLoot", 0);
        json.DeserializeObjectList("DefendingUnits", out List<BattleUnit> defending);
        json.DeserializeObjectList("AttackingUnits", out List<BattleUnit> attacking);
        var phases = new List<BattlePhase>();
        if (json.HasValue("Phases"))
        {
            json.DeserializeObjectList("Phases", out phases);
        }

        Duration = duration;
        HasWon = hasWon;
        CarthographyLoot = loot;
        DefendingUnits = defending;
        AttackingUnits = attacking;
        Phases = phases;
    }

    private static string StageKey(EnumAttackStage stage) => stage switch
    {
        EnumAttackStage.FirstStrike => "BattleResult/FirstStrike",
        EnumAttackStage.LastStrike => "BattleResult/LastStrike",
        _ => "BattleResult/NormalStrike",
    };

    private static void PublishStacks(LiveBindingEventTreeNode node, List<BattleUnit> stacks, bool isFinalView, string path)
    {
        // A phase shows only the stacks still standing when its stage began.
        var shown = stacks.Where(unit => isFinalView || unit.IsAlive).OrderBy(unit => unit.TargetPriority).ToList();
        node.UpdateList(shown, (element, unit) => unit.UpdateLiveBindings(element, isFinalView), path);
    }

    /// <summary>
    /// One side's strikes in one stage against the other side's stacks; true when any damage was
    /// dealt. Losses only mark targets as exhausted for the stage; nobody strikes less for them.
    /// </summary>
    private static bool Attack(Fighter[] strikers, Side opposing, SeededRandom random)
    {
        if (opposing.Count == 0)
        {
            return false;
        }

        var any = false;
        foreach (var striker in strikers)
        {
            var s = striker.Unit;
            if (s.UnitLostCount >= s.UnitCount)
            {
                continue;
            }

            var data = striker.Data;
            var targets = data.HasFlanking ? opposing.ByHealth : opposing.ByPriority;
            var i = 0;
            var strikes = s.UnitCount - s.UnitLostCount;
            for (var strike = 0; strike < strikes; strike++)
            {
                var damage = random.Value() <= data.Accuracy ? data.MaxDamage : data.MinDamage;
                while (damage >= 1)
                {
                    while (i < targets.Length && !targets[i].Unit.CurrentIsAlive)
                    {
                        i++;
                    }

                    if (i == targets.Length)
                    {
                        // Nothing left to hit this stage: the rest of the side draws nothing more.
                        return any;
                    }

                    s.WasAttacking = true;
                    var target = targets[i].Unit;
                    var dealt = Math.Min(target.CurrentHealth, damage);
                    target.CurrentHealth -= dealt;
                    target.WasAttacked = true;
                    target.CurrentHealthLost += dealt;
                    if (target.CurrentHealth <= 0)
                    {
                        target.CurrentUnitLost++;
                        target.CurrentHealth = targets[i].Data.Health;
                    }

                    damage -= dealt;
                    any = true;
                    if (!data.HasSplash)
                    {
                        break;
                    }
                }
            }
        }

        return any;
    }

    /// <summary>A stack with its definition and priority, looked up once per battle.</summary>
    private sealed record Fighter(BattleUnit Unit, UnitData Data, int Priority);

    /// <summary>
    /// One side's stacks in the orders the battle needs, fixed at its start: targeting depends on
    /// types only, so nothing is sorted again while it runs.
    /// </summary>
    private sealed class Side
    {
        private readonly Fighter[] all;
        private readonly Fighter[][] strikers;
        private readonly long weight;

        public Side(List<BattleUnit> units, GarrisonManager garrison)
        {
            all = new Fighter[units.Count];
            for (var i = 0; i < all.Length; i++)
            {
                var (data, priority) = garrison.GetUnitDataWithPriority(units[i].Type);
                all[i] = new Fighter(units[i], data, priority);
                weight += (long)units[i].UnitCount * data.CampCost;
            }

            // Stable sorts: stacks of equal rank keep their list order.
            ByPriority = [.. all.OrderBy(f => f.Priority)];
            ByHealth = [.. all.OrderBy(f => f.Data.Health).ThenBy(f => f.Priority)];
            strikers = [.. Stages.Select(stage => ByPriority.Where(f => f.Data.AttacksAt(stage)).ToArray())];
        }

        public int Count => all.Length;

        /// <summary>Units times camp cost, the side's share of the siege's length; saturates at int.</summary>
        public int Weight => (int)Math.Clamp(weight, 0, int.MaxValue);

        public Fighter[] ByPriority { get; }

        /// <summary>The order a flanking striker picks its targets: weakest type first.</summary>
        public Fighter[] ByHealth { get; }

        public Fighter[] Strikers(EnumAttackStage stage) => strikers[(int)stage];

        public void HealFrontUnits()
        {
            foreach (var fighter in all)
            {
                fighter.Unit.CurrentHealth = fighter.Data.Health;
            }
        }

        /// <summary>Books the stage's losses; for the defending side returns the loot of its dead.</summary>
        public int Settle(bool countLoot)
        {
            var loot = 0;
            foreach (var fighter in all)
            {
                var unit = fighter.Unit;
                if (countLoot)
                {
                    loot += fighter.Data.CarthographyLoot * unit.CurrentUnitLost;
                }

                unit.UnitLostCount += unit.CurrentUnitLost;
                unit.CurrentUnitLost = 0;
                unit.CurrentHealthLost = 0;
                unit.WasAttacking = false;
                unit.WasAttacked = false;
            }

            return loot;
        }
    }
}
