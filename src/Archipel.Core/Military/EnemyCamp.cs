using System.Globalization;
using System.Text.Json;
using System.Text.Json.Nodes;
using Archipel.Archipelago;
using Archipel.Content;
using Archipel.Economy;
using Archipel.Foundation;
using Archipel.Persistence;
using Archipel.Platform;
using Archipel.Presentation;
using Archipel.Time;
using Archipel.World;

namespace Archipel.Military;

/// <summary>
/// The enemy camp at the centre of a locked sector: its stacks of enemy units, and the siege
/// the player lays to it. The battle is fought when the attack starts; the camp's timer, whose
/// cooldown is the battle's length, hides the outcome until it ends. Winning conquers the guarded
/// sector and removes the camp; losing leaves it with its survivors.
/// </summary>
/// <remarks>
/// Save record: the timed component's keys, then "GuardedSectorID" (when set), "Units" (the
/// stacks, required), "BattleResult" and "IsBattleOver" (only under siege), "NotificationUID"
/// (while a battle's notification is pending).
/// </remarks>
[ContentComponent]
public sealed class EnemyCamp : GameTimeComponent, IGeneratedCamp
{
    /// <summary>The most units of a first-striking type one generated stack holds.</summary>
    public const int MAX_FIRST_STRIKE_STACK = 200;

    /// <summary>What the scrap of a conquered camp is worth with the refund perk, in goods.</summary>
    public const int SCRAP_BUDGET = 40;

    private static readonly EnumResource[] Scrap = [EnumResource.Marble, EnumResource.Tool, EnumResource.Brick, EnumResource.Stone, EnumResource.Plank, EnumResource.Wood];

    private BattleManager? battles;

    // The siege's length is set per battle, so the timer's cooldown is part of the record.
    public EnemyCamp() => CooldownIsDynamic = true;

    /// <summary>The sector this camp guards; generation sets it.</summary>
    [ContentIgnore]
    public int? GuardedSectorID { get; set; }

    /// <summary>The camp's stacks: type and count only.</summary>
    [ContentIgnore]
    public List<UnitStorageItem> Units { get; private set; } = [];

    /// <summary>Sprite of a camp without a boss.</summary>
    public string NormalCamp { get; init; } = "ui/Camp";

    /// <summary>Sprite of a camp led by a boss.</summary>
    public string BossCamp { get; init; } = "ui/BossCamp";

    /// <summary>The sprite the camp shows now: <see cref="BossCamp"/> while a boss leads it.</summary>
    [ContentIgnore]
    public string Sprite { get; private set; } = "ui/Camp";

    /// <summary>The running or finished battle; none when the camp is not besieged.</summary>
    [ContentIgnore]
    public BattleResult? BattleResult { get; set; }

    /// <summary>The siege's timer has ended.</summary>
    [ContentIgnore]
    public bool IsBattleOver { get; private set; }

    /// <summary>The identifier of the notification announcing the end of the siege, kept to withdraw it.</summary>
    [ContentIgnore]
    public string? NotificationUID { get; set; }

    public bool HasBoss => Units.Exists(stack => Registry.GetUnitData(stack.Type).IsBoss);

    /// <summary>The loot preview before an attack: each stack's type counted once.</summary>
    public int CarthographyLoot => Units.Sum(stack => Registry.GetUnitData(stack.Type).CarthographyLoot);

    public bool IsUnderSiege => BattleResult is not null;

    /// <summary>The guarded sector, or none when the identifier is missing or names no sector of the island.</summary>
    public Sector? GuardedSector =>
        GuardedSectorID is { } id && Island is { } island && island.TryGetSector(id, out var sector) ? sector : null;

    /// <summary>Total units in the camp.</summary>
    public int TotalCount => Units.Sum(stack => stack.Count);

    private static GarrisonManager Registry => GarrisonManager.Require;

    /// <summary>
    /// Fills the camp with units worth <paramref name="totalCount"/>: up to three types that may
    /// stand in such a camp on such an island, drawn from the shared generator in a fixed order.
    /// </summary>
    public void GenerateUnits(int islandSize, int totalCount)
    {
        Units.Clear();
        var registry = Registry;
        var candidates = registry.EnemyUnits.Where(data => data.CanBeInCamp(islandSize, totalCount)).ToList();
        candidates.Shuffle();
        var random = Helper.SharedRandom;
        var kept = Math.Min(candidates.Count, random.Range(1, Math.Min(candidates.Count, 3)));

        var minimum = totalCount > 40 ? 10 : 0;
        var remaining = totalCount;
        var stacks = new List<(UnitData Data, int Count)>(kept);
        for (var i = 0; i < kept; i++)
        {
            var type = candidates[i];
            var c = random.Range(1, Math.Max(1, remaining / type.CampCost));
            var count = Math.Max(minimum, c);
            if (type.FirstStrike)
            {
                count = Math.Min(count, MAX_FIRST_STRIKE_STACK);
            }

            stacks.Add((type, count));
            remaining -= count * type.CampCost;
        }

        if (remaining >= 1)
        {
            // Every eligible stack gets the same top-up from the same leftover; first strikers,
            // already capped, only when they are last.
            for (var i = 0; i < stacks.Count; i++)
            {
                var (data, count) = stacks[i];
                if (data.FirstStrike && i != stacks.Count - 1)
                {
                    continue;
                }

                stacks[i] = (data, count + Math.Max(1, remaining / data.CampCost));
            }
        }

        Units.AddRange(stacks
            .Where(stack => stack.Count > 0)
            .OrderBy(stack => registry.TargetPriority(stack.Data.Type))
            .Select(stack => new UnitStorageItem(stack.Data.Type, stack.Count)));
        UpdateCampSprite();
    }

    /// <summary>Appends the boss made for islands of <paramref name="islandSize"/>; the one for the largest islands wins a tie of ranges.</summary>
    public void AddBoss(int islandSize)
    {
        UnitData? boss = null;
        foreach (var data in Registry.EnemyUnits)
        {
            if (data.CanBeBossForIsland(islandSize) && (boss is null || data.MinIslandSize > boss.MinIslandSize))
            {
                boss = data;
            }
        }

        if (boss is not null)
        {
            Units.Add(new UnitStorageItem(boss.Type, 1));
        }

        UpdateCampSprite();
    }

    /// <summary>
    /// Lays the siege of <paramref name="result"/>: its timer runs for the battle's length. A
    /// battle without length is over at once and sets no timer.
    /// </summary>
    public void StartSiege(BattleResult result)
    {
        ArgumentNullException.ThrowIfNull(result);
        BattleResult = result;
        IsBattleOver = false;
        if (result.Duration <= 0)
        {
            ClearExecution();
            EndTimer();
            return;
        }

        ExecuteAfterCooldown((float)result.Duration);
        UpdateIndicator();
    }

    /// <summary>The end of the siege's timer: the battle is over, and it is heard unless the time passed while away.</summary>
    public override bool OnExecute()
    {
        if (BattleResult is null)
        {
            // Retreated from: the timer ran on to no battle.
            return false;
        }

        EndTimer();
        return false;
    }

    /// <summary>What retreating now costs: the losses by the whole seconds the siege has lasted, and the damage in minutes.</summary>
    public (List<BattleUnit> Losses, int Damage) ComputeRetreat() =>
        BattleResult is { } result
            ? result.ComputeRetreat(TicksSinceLastExecution / GameTimeManager.TICKS_PER_SECOND)
            : ([], 0);

    /// <summary>Conquers the guarded sector and removes the camp, handing out scrap with the refund perk.</summary>
    public void Conquer()
    {
        var sector = GuardedSector;
        if (sector is null)
        {
            // Not leaving a won camp standing: the camp stands at its own sector's centre.
            var standing = Field is { SectorID: { } id } && Island is { } island && island.TryGetSector(id, out var own) ? own : null;
            Log.Error("The camp at " + (Field?.Coordinate.ToString() ?? "no field") + " guards no known sector (identifier "
                + (GuardedSectorID?.ToString(CultureInfo.InvariantCulture) ?? "missing") + "); "
                + (standing is null ? "it is removed without a sector." : "it is removed and sector " + standing.ID.ToString(CultureInfo.InvariantCulture) + ", where it stands, conquered."));
            sector = standing;
        }

        sector?.Conquer();
        CollectScrap();
        Field?.Clear();
    }

    /// <summary>With the refund perk: up to <see cref="SCRAP_BUDGET"/> building goods into the island's storage, in a drawn order.</summary>
    public void CollectScrap()
    {
        if (!AscensionManager.Has(EnumAscensionPerk.RefundOnDeconstruction) || Island is not { } island)
        {
            return;
        }

        var order = Scrap.ToList();
        order.Shuffle();
        var budget = SCRAP_BUDGET;
        foreach (var resource in order)
        {
            var amount = Math.Min(budget, island.Storage.FreeSpace(resource));
            if (amount > 0)
            {
                island.Storage.Transact(resource, amount);
            }

            budget -= amount;
            if (budget <= 0)
            {
                return;
            }
        }
    }

    /// <summary>After a lost battle: the camp keeps its survivors; a boss that lived is whole again next time.</summary>
    public void EndSiege()
    {
        if (BattleResult is { } result)
        {
            foreach (var defender in result.DefendingUnits)
            {
                foreach (var stack in Units)
                {
                    if (stack.Type == defender.Type)
                    {
                        stack.Transact(-defender.UnitLostCount);
                    }
                }
            }
        }

        Units.RemoveAll(stack => stack.Count <= 0);
        CleanSiege();
        UpdateCampSprite();
    }

    /// <summary>Drops the battle, whatever state it was in.</summary>
    public void CleanSiege()
    {
        BattleResult = null;
        IsBattleOver = false;
        UpdateIndicator();
    }

    /// <summary>Shows under siege, victory or defeat from the state of the battle.</summary>
    public void UpdateIndicator()
    {
        if (IndicatorHandler is not { } indicators)
        {
            return;
        }

        var result = BattleResult;
        indicators.Indicate(EnumIndicator.UnderSiege, result is not null && !IsBattleOver);
        indicators.Indicate(EnumIndicator.BattleVictory, result is not null && IsBattleOver && result.HasWon);
        indicators.Indicate(EnumIndicator.BattleDefeat, result is not null && IsBattleOver && !result.HasWon);
    }

    public void UpdateCampSprite() => Sprite = HasBoss ? BossCamp : NormalCamp;

    /// <summary>
    /// Publishes the camp's part of the field panel: the defenders, and under siege the battle's
    /// progress, attackers and retreat. The outcome is published only once the siege is over, so
    /// nothing on screen can give it away early.
    /// </summary>
    public void UpdateLiveBindings(LiveBindingEventTreeNode node)
    {
        ArgumentNullException.ThrowIfNull(node);
        var registry = Registry;
        node.UpdateList(ByPriority(Units, stack => stack.Type, registry), (element, stack) => stack.UpdateLiveBindings(element), "Defender");
        if (BattleResult is not { } result)
        {
            return;
        }

        node.UpdateBool(IsBattleOver, "IsBattleOver");
        if (IsBattleOver)
        {
            result.UpdateLiveBindings(node.T("Result"));
            return;
        }

        node.UpdateFloat(ExecutionProgress, "BattleProgress");
        node.UpdateString(Helper.SecondsToTimeString(Math.Max(0f, SecondsToNextExecution)), "RemainingBattleDuration");
        node.UpdateList(ByPriority(result.AttackingUnits, unit => unit.Type, registry), (element, unit) =>
        {
            unit.Data.UpdateLiveBindings(element);
            element.UpdateString(unit.UnitCount.ToString(CultureInfo.CurrentCulture), "Text");
        }, "Attacker");
        var (losses, damage) = ComputeRetreat();
        node.UpdateString(
            losses.Exists(unit => unit.UnitLostCount > 0)
                ? Trans.TranslateFormat("Strings", "FieldPanel/Battle/RetreatHint", damage)
                : Trans.Translate("Strings", "FieldPanel/Battle/RetreatSaveHint"),
            "RetreatHint");
        node.UpdateList(ByPriority(losses, unit => unit.Type, registry), (element, unit) => unit.UpdateLiveBindings(element, isFinalView: true), "AttackerRetreat");
        var camp = this;
        node.UpdateEvent(() => (battles ??= BattleManager.Require).RetreatBattle(camp), "OnRetreat");
    }

    public override void WriteAsJson(Utf8JsonWriter writer)
    {
        base.WriteAsJson(writer);
        if (GuardedSectorID is { } id)
        {
            writer.WriteNumber("GuardedSectorID", id);
        }

        writer.WriteObjectList("Units", Units);
        if (BattleResult is { } result)
        {
            writer.WritePropertyNameAndObject("BattleResult", result);
            writer.WriteBoolean("IsBattleOver", IsBattleOver);
        }

        if (NotificationUID is { } uid)
        {
            writer.WriteString("NotificationUID", uid);
        }
    }

    public override void LoadFromJson(JsonObject json)
    {
        ArgumentNullException.ThrowIfNull(json);
        base.LoadFromJson(json);
        int? guarded = json.HasValue("GuardedSectorID") ? json.AsValue<int>("GuardedSectorID") : null;
        json.DeserializeObjectList("Units", out List<UnitStorageItem> units, _ => new UnitStorageItem(EnumUnit.None));
        BattleResult? result = null;
        var over = false;
        if (json.HasValue("BattleResult"))
        {
            result = new BattleResult();
            result.LoadFromJson(JsonExtensions.AsObject(json["BattleResult"]));
            over = json.AsValue<bool>("IsBattleOver");
        }

        GuardedSectorID = guarded;
        Units = units;
        BattleResult = result;
        IsBattleOver = over;
        NotificationUID = json.HasValue("NotificationUID") ? json.AsValue<string>("NotificationUID") : null;
        if (result is not null && !over && !IsWaitingForExecution && !IsPaused)
        {
            // A running siege without its timer would keep the attackers busy for ever.
            Log.Warning("The siege at " + (Field?.Coordinate.ToString() ?? "a camp") + " had no timer; it ends when its battle would have.");
            ExecuteAt(LastExecutionTick + CooldownTicks);
        }

        UpdateIndicator();
        UpdateCampSprite();
    }

    public override void Validate(ContentValidation validation)
    {
        base.Validate(validation);
        ArgumentNullException.ThrowIfNull(validation);
        if (!CooldownIsDynamic)
        {
            validation.Error(nameof(CooldownIsDynamic), "a camp's timer lasts as long as its battle, so its cooldown must be dynamic");
        }
    }

    protected override void OnCloned(Component original, InstantiateMap map)
    {
        base.OnCloned(original, map);
        var camp = (EnemyCamp)original;
        Units = [.. camp.Units.Select(stack => new UnitStorageItem(stack.Type, stack.Count))];
        BattleResult = null;
        IsBattleOver = false;
        NotificationUID = null;
        battles = null;
    }

    private static List<T> ByPriority<T>(IEnumerable<T> items, Func<T, EnumUnit> type, GarrisonManager registry) =>
        [.. items.OrderBy(item => registry.TargetPriority(type(item)))];

    private void EndTimer()
    {
        IsBattleOver = true;
        UpdateIndicator();
        if (!GameTimeManager.IsOffline)
        {
            var manager = battles ??= BattleManager.Require;
            if (BattleResult!.HasWon)
            {
                manager.PlayBattleVictory();
            }
            else
            {
                manager.PlayBattleLose();
            }
        }
    }
}
