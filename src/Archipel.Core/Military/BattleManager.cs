using System.Globalization;
using Archipel.Archipelago;
using Archipel.Economy;
using Archipel.Foundation;
using Archipel.Platform;
using Archipel.Presentation;
using Archipel.World;

namespace Archipel.Military;

/// <summary>
/// The flow of battles and the model of the preparation and result dialogs: which camp is
/// selected, which units are assigned to the attack, starting a siege, resolving a finished one
/// and retreating from a running one. Units are locked, released and removed on the camp's own
/// island, whichever island is shown. It saves nothing: sieges live in their camps.
/// </summary>
public sealed class BattleManager : Singleton<BattleManager>
{
    /// <summary>No siege lasts longer than this, in seconds (eight hours).</summary>
    public const int MAX_DURATION = 28800;

    /// <summary>What the perk for faster battles takes off a siege before halving the rest, in seconds.</summary>
    public const int FASTER_BATTLE_REDUCTION = 7200;

    /// <summary>An attack of only militia this large earns its achievement.</summary>
    public const int MAX_MILITIA_ACHIEVEMENT = 100;

    /// <summary>Sending or losing this many units in one battle counts for the achievements.</summary>
    public const int LARGE_ATTACK = 100;

    // The single-precision 1.4 widened, so durations match those the game has always shown.
    private const double DURATION_EXPONENT = 1.4f;

    private static readonly Dictionary<EnumUnit, EnumAchievement> OnlyTypeAchievements = new()
    {
        [EnumUnit.Archer] = EnumAchievement.battle_win_only_archers,
        [EnumUnit.Recruit] = EnumAchievement.battle_win_only_footsoldiers,
        [EnumUnit.Cavalry] = EnumAchievement.battle_win_only_cavalry,
        [EnumUnit.LongbowArcher] = EnumAchievement.battle_win_only_longbow_archers,
        [EnumUnit.Knight] = EnumAchievement.battle_win_only_knights,
        [EnumUnit.CrossbowArcher] = EnumAchievement.battle_win_only_crossbow_archers,
        [EnumUnit.Cuirassier] = EnumAchievement.battle_win_only_cuirassiers,
        [EnumUnit.Cannoneer] = EnumAchievement.battle_win_only_cannoneers,
    };

    private static readonly Dictionary<EnumUnit, EnumAchievement> BossAchievements = new()
    {
        [EnumUnit.OrcBoss] = EnumAchievement.battle_defeat_bula,
        [EnumUnit.OrcBoss2] = EnumAchievement.battle_defeat_aguk,
        [EnumUnit.OrcBoss3] = EnumAchievement.battle_defeat_mazoga,
        [EnumUnit.OrcBoss4] = EnumAchievement.battle_defeat_durgash,
    };

    private readonly IslandManager islands;
    private readonly GarrisonManager garrison;
    private readonly IWallClock wallClock;
    private EnumUnit selectedUnit = EnumUnit.Militia;

    /// <summary>A manager over the scene's islands and unit definitions.</summary>
    public BattleManager()
        : this(IslandManager.Require, GarrisonManager.Require)
    {
    }

    public BattleManager(IslandManager islands, GarrisonManager garrison)
    {
        this.islands = islands;
        this.garrison = garrison;
        wallClock = Scene.Platform.WallClock;

        // A siege on an island that is sold or given up would announce a battle nobody fights.
        islands.OnPostDeleteIsland += WithdrawNotifications;
    }

    /// <summary>Raised for the three battle sounds; the interface plays them as interface sounds.</summary>
    public event Action<string>? SoundRequested;

    /// <summary>Raised by every attack, resolution and retreat, so the game is saved.</summary>
    public event Action? PlayerActionRequested;

    /// <summary>Raised when the battle dialogs (or the field menu) should close.</summary>
    public event Action? CloseDialogsRequested;

    /// <summary>Raised when an attack is over at once and its result should be shown.</summary>
    public event Action? ResultDialogRequested;

    /// <summary>Where the end of a siege is announced; none where the game has no notifications.</summary>
    public IBattleNotifier? Notifier { get; set; }

    public string BattleStartSound { get; set; } = "BattleStart";

    public string BattleVictorySound { get; set; } = "BattleVictory";

    public string BattleLoseSound { get; set; } = "BattleDefeat";

    /// <summary>The phase of the result view; 0 shows the final result.</summary>
    public int ShownPhaseIndex { get; set; }

    /// <summary>The camp of the open battle dialog.</summary>
    public EnemyCamp? SelectedCamp { get; private set; }

    /// <summary>Units assigned to the attack, by type; entries may be 0.</summary>
    public Dictionary<EnumUnit, int> AssignedUnits { get; } = [];

    /// <summary>The type chosen in the preparation dialog; choosing one shows it at once.</summary>
    public EnumUnit SelectedUnit
    {
        get => selectedUnit;
        set
        {
            selectedUnit = value;
            SyncToUI();
        }
    }

    /// <summary>The most units one attack may take: 150 with the perk for bigger attack groups, else 100.</summary>
    public static int AssignLimit => AscensionManager.Has(EnumAscensionPerk.BiggerAttackGroup) ? 150 : 100;

    /// <summary>The garrison of the island shown; the preparation dialog offers its units.</summary>
    public UnitStorage? IslandUnits => islands.ActiveIsland?.Units;

    public int SelectedUnitAssigned => AssignedUnits.GetValueOrDefault(selectedUnit);

    public int AssignedUnitsCount => AssignedUnits.Values.Sum();

    public UnitData SelectedUnitData => garrison.GetUnitData(selectedUnit);

    /// <summary>
    /// Seconds a siege lasts for <paramref name="weightedUnitCount"/> units of both sides, each
    /// counted by its camp cost: (2n)^1.4 truncated, shortened by the perk, at most eight hours.
    /// </summary>
    public static int ComputeDuration(int weightedUnitCount)
    {
        var p = Math.Pow(2.0 * weightedUnitCount, DURATION_EXPONENT);

        // Saturate by hand: NaN (a negative count) and values beyond int must not wrap.
        var d = p >= int.MaxValue ? int.MaxValue : p > 0 ? (int)p : 0;
        if (AscensionManager.Has(EnumAscensionPerk.FasterBattle))
        {
            d = Math.Max(0, d - FASTER_BATTLE_REDUCTION) / 2;
        }

        return Math.Min(d, MAX_DURATION);
    }

    /// <summary>Forgets the camp and the assignment; a selected enemy type goes back to militia. Run when a camp is selected and when the preparation dialog closes.</summary>
    public void Clear()
    {
        if (!IsPlayerType(selectedUnit))
        {
            selectedUnit = EnumUnit.Militia;
        }

        SelectedCamp = null;
        AssignedUnits.Clear();
        ShownPhaseIndex = 0;
    }

    /// <summary>Selects the camp of the dialog; a finished battle reports its achievements.</summary>
    public void SelectCamp(EnemyCamp camp)
    {
        ArgumentNullException.ThrowIfNull(camp);
        Clear();
        SelectedCamp = camp;
        if (camp.BattleResult is { } result)
        {
            ReportAchievements(result);
        }
    }

    /// <summary>The slider of the selected type; only player types take an assignment.</summary>
    public void SetSelectedUnitAssigned(float value)
    {
        if (IsPlayerType(selectedUnit))
        {
            AssignedUnits[selectedUnit] = Helper.Round(value);
        }
    }

    /// <summary>The battle of the current assignment against the selected camp, fought at once.</summary>
    public BattleResult ComputeResult()
    {
        var camp = SelectedCamp ?? throw new InvalidOperationException("No camp is selected.");
        return Fight(AssignedUnits.Where(entry => entry.Value > 0).Select(entry => (entry.Key, entry.Value)), camp);
    }

    /// <summary>
    /// Attacks the selected camp with the assigned units. A camp already under siege is left alone.
    /// The assignment is cut, at this moment, to the idle units of the camp's island and to the
    /// assignment limit; those units are locked and fight, and the assignment is cleared.
    /// </summary>
    public void StartBattle()
    {
        if (SelectedCamp is not { } camp || AssignedUnitsCount <= 0)
        {
            return;
        }

        if (camp.IsUnderSiege)
        {
            Log.Info("The camp is already under siege; the attack is ignored.");
            return;
        }

        if (camp.Island is not { } island)
        {
            Log.Error("The selected camp stands on no island; the attack is ignored.");
            return;
        }

        var locked = LockedAssignment(island.Units);
        AssignedUnits.Clear();
        if (locked.Count == 0)
        {
            return;
        }

        foreach (var (type, count) in locked)
        {
            island.Units.LockUnits(type, count);
        }

        if (locked is [(EnumUnit.Militia, >= MAX_MILITIA_ACHIEVEMENT)])
        {
            Achievements.AwardAchievement(EnumAchievement.battle_send_max_militia);
        }

        var result = Fight(locked, camp);
        camp.StartSiege(result);
        Announce(camp, island, result);

        if (result.Duration > 0)
        {
            // The dialog closes on a siege; its camp and selection go with it.
            Clear();
            CloseDialogsRequested?.Invoke();
        }

        PlayBattleStart();
        if (result.Duration <= 0)
        {
            SelectCamp(camp);
            ResultDialogRequested?.Invoke();
        }

        PlayerActionRequested?.Invoke();
    }

    /// <summary>Resolves the selected camp's finished battle.</summary>
    public void ResolveBattle()
    {
        if (SelectedCamp is { } camp)
        {
            ResolveBattle(camp);
        }
    }

    /// <summary>
    /// Settles a finished battle: the attackers come home less their dead, the loot is paid
    /// whatever the outcome, and a won camp conquers its sector while a lost one keeps its survivors.
    /// </summary>
    public void ResolveBattle(EnemyCamp camp)
    {
        ArgumentNullException.ThrowIfNull(camp);
        if (camp.BattleResult is not { } result || !camp.IsBattleOver)
        {
            return;
        }

        var island = camp.Island;
        if (island is not null)
        {
            foreach (var unit in result.AttackingUnits)
            {
                island.Units.ReleaseUnits(unit.Type, unit.UnitCount);
                island.Units.Transact(unit.Type, -unit.UnitLostCount);
            }
        }

        if (result.CarthographyLoot > 0)
        {
            GlobalResourceManager.GlobalStorage.Transact(EnumResource.Cartography, result.CarthographyLoot);
        }

        camp.NotificationUID = null;
        if (result.HasWon)
        {
            camp.Conquer();
            if (island?.IsConquered == true)
            {
                Achievements.AwardAchievement(EnumAchievement.battle_clear_first_island);
            }
        }
        else
        {
            camp.EndSiege();
        }

        if (SelectedCamp == camp)
        {
            Clear();
        }

        CloseDialogsRequested?.Invoke();
        PlayerActionRequested?.Invoke();
    }

    /// <summary>
    /// Abandons a running siege: types whose health the minutes passed have reached are lost, the
    /// rest come home, and the announcement is withdrawn. The camp's timer runs on to nothing.
    /// </summary>
    public void RetreatBattle(EnemyCamp camp)
    {
        ArgumentNullException.ThrowIfNull(camp);
        if (camp.BattleResult is null || camp.IsBattleOver)
        {
            return;
        }

        var (losses, _) = camp.ComputeRetreat();
        if (camp.Island is { } island)
        {
            foreach (var unit in losses)
            {
                island.Units.ReleaseUnits(unit.Type, unit.UnitCount);
                island.Units.Transact(unit.Type, -unit.UnitLostCount);
            }
        }

        Withdraw(camp);
        camp.CleanSiege();
        CloseDialogsRequested?.Invoke();
        PlayerActionRequested?.Invoke();
    }

    /// <summary>Withdraws the announcements of every siege on <paramref name="island"/>; run when the island leaves the archipelago.</summary>
    public void WithdrawNotifications(Island island)
    {
        ArgumentNullException.ThrowIfNull(island);
        foreach (var camp in Camps(island))
        {
            Withdraw(camp);
        }
    }

    protected override void OnDestroy() => islands.OnPostDeleteIsland -= WithdrawNotifications;

    /// <summary>Resolves every finished battle on <paramref name="island"/>, in the grid's order.</summary>
    public void ResolveAllBattles(Island island)
    {
        ArgumentNullException.ThrowIfNull(island);
        foreach (var camp in Camps(island).ToList())
        {
            ResolveBattle(camp);
        }
    }

    public void PlayBattleStart() => SoundRequested?.Invoke(BattleStartSound);

    public void PlayBattleVictory() => SoundRequested?.Invoke(BattleVictorySound);

    public void PlayBattleLose() => SoundRequested?.Invoke(BattleLoseSound);

    /// <summary>Publishes the manager under "Battle" while a camp is selected.</summary>
    public void SyncToUI()
    {
        if (SelectedCamp is not null && LiveBindingManager.Instance is { } bindings)
        {
            UpdateLiveBindings(bindings.Root.T("Battle"));
        }
    }

    /// <summary>
    /// Publishes the open battle dialog beneath <paramref name="node"/> ("Battle"): for a camp with a
    /// battle the result view, otherwise the preparation of an attack.
    /// </summary>
    public void UpdateLiveBindings(LiveBindingEventTreeNode node)
    {
        ArgumentNullException.ThrowIfNull(node);
        if (SelectedCamp is not { } camp)
        {
            return;
        }

        if (camp.BattleResult is { } result)
        {
            var view = node.T("Result");
            result.UpdateLiveBindings(view, ShownPhaseIndex);
            view.UpdateEvent(ResolveBattle, "OnResolve");
            view.UpdateEvent(() => ShownPhaseIndex--, "OnNext");
            view.UpdateEvent(() => ShownPhaseIndex++, "OnPrevious");
            return;
        }

        PublishCamp(node.T("Camp"), camp);
        var attack = node.T("Attack");
        var units = IslandUnits;
        var garrisonItems = units is null ? [] : ByPriority(units.UnitList);
        attack.UpdateList(garrisonItems, (element, item) =>
        {
            var type = item.Type;
            item.Data.UpdateLiveBindings(element);
            element.UpdateString(AssignedUnits.GetValueOrDefault(type).ToString(CultureInfo.CurrentCulture), "Text");
            element.UpdateBool(item.Idle > 0, "IsAvailable");
            element.UpdateBool(type == selectedUnit, "IsSelected");
            element.UpdateEvent(() => SelectedUnit = type, "OnClick");
        }, "Units");

        var isPlayerType = IsPlayerType(selectedUnit);
        var idle = units?.IdleUnits(selectedUnit) ?? 0;
        var shown = attack.T(isPlayerType ? "SelectedUnit" : "SelectedEnemyUnit");
        attack.T(isPlayerType ? "SelectedEnemyUnit" : "SelectedUnit").UpdateBool(false);
        shown.UpdateBool(true);
        garrison.GetUnitData(selectedUnit).UpdateLiveBindings(shown);
        attack.T("SelectedUnit").UpdateBool(isPlayerType && idle > 0, "IsAssignable");
        var limit = SelectionLimit();
        shown.UpdateBool(isPlayerType && idle <= 0, "ShowUnlockText");
        if (isPlayerType && idle <= 0)
        {
            shown.UpdateString(MissingUnitsHint(units), "UnlockText");
        }

        shown.UpdateInt(limit, "SelectedUnitLimit");
        shown.UpdateInt(SelectedUnitAssigned, "SelectedUnitAssigned");
        shown.UpdateString(string.Format(CultureInfo.CurrentCulture, "{0}/{1}", SelectedUnitAssigned, limit), "SelectedUnitLimitText");
        shown.UpdateString(Trans.TranslateFormat("Strings", "BattlePreparation/HintGarrisonCount", idle), "SelectedUnitAvailableText");
        shown.UpdateEventWithFloatParameter(SetSelectedUnitAssigned, "OnSelectedUnitAssigned");

        attack.UpdateString(Trans.TranslateFormat("Strings", "BattlePreparation/HintAssignCount", AssignedUnitsCount, AssignLimit), "UnitCapText");
        var duration = PredictedDuration(camp);
        attack.UpdateString(
            Trans.TranslateFormat("Strings", "BattlePreparation/HintBattleDuration", duration <= 0 ? Trans.Translate("Strings", "BattlePreparation/BattleDurationInstant") : Trans.Duration(duration)),
            "Duration");
        node.UpdateBool(AssignedUnitsCount > 0, "CanAttack");
        node.UpdateEvent(StartBattle, "OnStartBattle");
        node.UpdateBool(limit > 0 && SelectedUnitAssigned < limit, "CanSetMaxUnits");
        node.UpdateEvent(() => SetSelectedUnitAssigned(SelectionLimit()), "OnSetMaxUnits");
    }

    /// <summary>How many of the selected type the slider reaches: what the limit leaves, and no more than the idle units.</summary>
    public int SelectionLimit() =>
        Math.Min(Math.Max(0, AssignLimit - AssignedUnitsCount) + SelectedUnitAssigned, Math.Max(0, IslandUnits?.IdleUnits(selectedUnit) ?? 0));

    /// <summary>The siege's length the preparation dialog announces for the current assignment.</summary>
    public int PredictedDuration(EnemyCamp camp)
    {
        ArgumentNullException.ThrowIfNull(camp);
        long weight = 0;
        foreach (var (type, count) in AssignedUnits)
        {
            weight += (long)count * garrison.GetUnitData(type).CampCost;
        }

        foreach (var stack in camp.Units)
        {
            weight += (long)stack.Count * garrison.GetUnitData(stack.Type).CampCost;
        }

        return ComputeDuration((int)Math.Clamp(weight, 0, int.MaxValue));
    }

    private void PublishCamp(LiveBindingEventTreeNode node, EnemyCamp camp)
    {
        node.UpdateString(Trans.TranslateFormat("Strings", "BattlePreparation/CampUnitCount", camp.TotalCount), "UnitCapText");
        node.UpdateBool(camp.CarthographyLoot > 0, "CarthographyLoot");
        node.UpdateInt(camp.CarthographyLoot, "CarthographyLoot");
        node.UpdateList(ByPriority(camp.Units.Where(stack => stack.Count > 0)), (element, stack) =>
        {
            var type = stack.Type;
            stack.UpdateLiveBindings(element);
            element.UpdateBool(type == selectedUnit, "IsSelected");
            element.UpdateEvent(() => SelectedUnit = type, "OnClick");
        }, "Units");
    }

    // Why the selected player type cannot be assigned: none on the island, or all of them busy.
    private string MissingUnitsHint(UnitStorage? units)
    {
        var none = (units?.UnitCount(selectedUnit) ?? 0) <= 0;
        if (selectedUnit == EnumUnit.Militia)
        {
            return Trans.Translate("Strings", none ? "BattlePreparation/HintNoMilitia" : "BattlePreparation/HintBusyMilitia");
        }

        return none
            ? Trans.TranslateFormat("Strings", "BattlePreparation/HintNoUnitsOfType", garrison.GetUnitData(selectedUnit).UnlockBuilding?.DisplayName ?? "")
            : Trans.Translate("Strings", "BattlePreparation/HintBusyUnits");
    }

    private List<UnitStorageItem> ByPriority(IEnumerable<UnitStorageItem> items) => [.. items.OrderBy(item => garrison.TargetPriority(item.Type))];

    private static IEnumerable<EnemyCamp> Camps(Island island)
    {
        foreach (var field in island.Grid.Values)
        {
            if (field.Object is { } entity && !field.IsUnlocked && entity.TryGetComponent<EnemyCamp>(out var camp))
            {
                yield return camp;
            }
        }
    }

    // The assignment as it may go: player types only, each cut to the idle units of the camp's
    // island, all together cut to the limit, in the order they were assigned.
    private List<(EnumUnit Type, int Count)> LockedAssignment(UnitStorage units)
    {
        var locked = new List<(EnumUnit, int)>();
        var room = AssignLimit;
        foreach (var (type, assigned) in AssignedUnits)
        {
            if (assigned <= 0 || room <= 0 || !IsPlayerType(type))
            {
                continue;
            }

            var count = Math.Min(Math.Min(assigned, Math.Max(0, units.IdleUnits(type))), room);
            if (count > 0)
            {
                locked.Add((type, count));
                room -= count;
            }
        }

        return locked;
    }

    private bool IsPlayerType(EnumUnit type)
    {
        garrison.CheckUnitMapping();
        return garrison.UnitMapping!.TryGetValue(type, out var entry) && entry.Data.IsAvailableForPlayer;
    }

    private static BattleResult Fight(IEnumerable<(EnumUnit Type, int Count)> attackers, EnemyCamp camp)
    {
        var result = new BattleResult();
        foreach (var (type, count) in attackers)
        {
            result.AttackingUnits.Add(new BattleUnit(type, count));
        }

        foreach (var stack in camp.Units)
        {
            if (stack.Count > 0)
            {
                result.DefendingUnits.Add(new BattleUnit(stack.Type, stack.Count));
            }
        }

        result.ExecuteBattle();
        return result;
    }

    private void Announce(EnemyCamp camp, Island island, BattleResult result)
    {
        // A new attack replaces the old announcement, which may still be pending after a retreat.
        Withdraw(camp);
        if (Notifier is not { } notifier)
        {
            return;
        }

        var outcome = result.HasWon ? "Victory" : "Defeat";
        var title = Trans.TranslateFormat("Strings", "Notifications/Battle/" + outcome + "/Caption", island.Name);
        var text = Trans.Translate("Strings", "Notifications/Battle/" + outcome + "/Text");
        camp.NotificationUID = notifier.Prepare(title, text, wallClock.UtcNow.AddSeconds(result.Duration));
    }

    private void Withdraw(EnemyCamp camp)
    {
        if (camp.NotificationUID is { } uid)
        {
            Notifier?.Withdraw(uid);
            camp.NotificationUID = null;
        }
    }

    private void ReportAchievements(BattleResult result)
    {
        foreach (var defender in result.DefendingUnits)
        {
            if (!defender.IsAlive && BossAchievements.TryGetValue(defender.Type, out var boss))
            {
                Achievements.AwardAchievement(boss);
            }
        }

        if (!result.HasWon && result.AttackingUnits.Sum(unit => unit.UnitCount) >= LARGE_ATTACK)
        {
            Achievements.AwardAchievement(EnumAchievement.battle_lose_max);
        }

        if (result.HasWon && result.AttackingUnits.Sum(unit => unit.UnitLostCount) == 0)
        {
            Achievements.AwardAchievement(EnumAchievement.battle_win_no_losses);
        }

        if (result.HasWon && result.AttackingUnits is [{ } only] && OnlyTypeAchievements.TryGetValue(only.Type, out var single))
        {
            Achievements.AwardAchievement(single);
        }
    }
}
