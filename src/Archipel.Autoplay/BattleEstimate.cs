using Archipel.Military;

namespace Archipel.Autoplay;

/// <summary>
/// A player's reckoning of a battle from the unit cards alone: both sides fight the battle's rounds
/// and stages with every strike dealing its expected damage and counts kept as fractions. Nothing
/// is drawn, so looking ahead never touches the game's generator and never gives the outcome away.
/// </summary>
public static class BattleEstimate
{
    private const double Dead = 1e-6;

    private static readonly EnumAttackStage[] Stages = [EnumAttackStage.FirstStrike, EnumAttackStage.NormalStrike, EnumAttackStage.LastStrike];

    /// <summary>The expected damage of one strike: the accuracy roll's two outcomes weighed by their chances.</summary>
    public static double ExpectedDamage(UnitData data)
    {
        ArgumentNullException.ThrowIfNull(data);
        var accuracy = Math.Clamp((double)data.Accuracy, 0, 1);
        return (accuracy * data.MaxDamage) + ((1 - accuracy) * data.MinDamage);
    }

    /// <summary>A unit's worth in a fight: its health times what it deals a stage it strikes in.</summary>
    public static double Strength(UnitData data)
    {
        ArgumentNullException.ThrowIfNull(data);
        var stages = Stages.Count(data.AttacksAt);
        return data.Health * ExpectedDamage(data) * stages;
    }

    /// <summary>
    /// The attack of <paramref name="attackers"/> on <paramref name="defenders"/>, the defenders'
    /// counts first multiplied by <paramref name="defenderFactor"/>, the safety a careful player adds.
    /// </summary>
    public static BattleOutlook Estimate(
        IEnumerable<(EnumUnit Type, int Count)> attackers,
        IEnumerable<(EnumUnit Type, int Count)> defenders,
        GarrisonManager garrison,
        double defenderFactor = 1)
    {
        ArgumentNullException.ThrowIfNull(attackers);
        ArgumentNullException.ThrowIfNull(defenders);
        ArgumentNullException.ThrowIfNull(garrison);
        var attacking = new Side(attackers, garrison, 1);
        var defending = new Side(defenders, garrison, defenderFactor);
        if (attacking.Total <= Dead)
        {
            return new BattleOutlook(false, 0, 0);
        }

        var sent = attacking.Total;
        for (var round = 1; round <= BattleResult.MAX_ROUNDS; round++)
        {
            foreach (var stage in Stages)
            {
                // Both sides strike before anything is settled, as in the battle itself.
                Strike(attacking, defending, stage);
                Strike(defending, attacking, stage);
                attacking.Settle();
                defending.Settle();
            }

            // Defenders first: a round that ends both sides is a victory.
            if (defending.Total <= Dead)
            {
                return new BattleOutlook(true, attacking.Total / sent, round);
            }

            if (attacking.Total <= Dead)
            {
                return new BattleOutlook(false, 0, round);
            }
        }

        return new BattleOutlook(false, attacking.Total / sent, BattleResult.MAX_ROUNDS);
    }

    private static void Strike(Side strikers, Side opposing, EnumAttackStage stage)
    {
        foreach (var striker in strikers.ByPriority)
        {
            if (striker.Alive <= Dead || !striker.Data.AttacksAt(stage))
            {
                continue;
            }

            var damage = ExpectedDamage(striker.Data);
            if (damage <= 0)
            {
                continue;
            }

            var strikes = striker.Alive;
            var targets = striker.Data.HasFlanking ? opposing.ByHealth : opposing.ByPriority;
            foreach (var target in targets)
            {
                var standing = target.Alive - target.Lost;
                if (standing <= Dead)
                {
                    continue;
                }

                // A strike that does not splash ends on the unit it kills, wasting what is left of
                // it; on average half a strike is lost per kill once a strike no longer kills outright.
                var health = target.Data.Health;
                var strikesPerKill = striker.Data.HasSplash ? health / damage : damage >= health ? 1 : (health / damage) + 0.5;
                var needed = standing * strikesPerKill;
                if (strikes >= needed)
                {
                    target.Lost += standing;
                    strikes -= needed;
                    continue;
                }

                target.Lost += strikes / strikesPerKill;
                strikes = 0;
                break;
            }
        }
    }

    private sealed class Stack(UnitData data, int priority, double alive)
    {
        public UnitData Data { get; } = data;

        public int Priority { get; } = priority;

        public double Alive { get; set; } = alive;

        public double Lost { get; set; }
    }

    private sealed class Side
    {
        public Side(IEnumerable<(EnumUnit Type, int Count)> units, GarrisonManager garrison, double factor)
        {
            var stacks = units.Where(unit => unit.Count > 0)
                .Select(unit =>
                {
                    var (data, priority) = garrison.GetUnitDataWithPriority(unit.Type);
                    return new Stack(data, priority, unit.Count * factor);
                })
                .ToList();
            ByPriority = [.. stacks.OrderBy(stack => stack.Priority)];
            ByHealth = [.. stacks.OrderBy(stack => stack.Data.Health).ThenBy(stack => stack.Priority)];
        }

        public Stack[] ByPriority { get; }

        public Stack[] ByHealth { get; }

        public double Total => ByPriority.Sum(stack => stack.Alive);

        public void Settle()
        {
            foreach (var stack in ByPriority)
            {
                stack.Alive = Math.Max(0, stack.Alive - stack.Lost);
                stack.Lost = 0;
            }
        }
    }
}
