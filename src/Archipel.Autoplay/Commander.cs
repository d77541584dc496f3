using Archipel.Economy;
using Archipel.Foundation;
using Archipel.Military;
using Archipel.World;

namespace Archipel.Autoplay;

/// <summary>
/// The autoplayer's war: it takes in finished battles, gives up sieges it reckons lost, recruits
/// what the next camp calls for and attacks it. It sees what the battle dialogs and the camp's
/// field panel show (the camp's defenders, the attackers of a siege, the cost of a retreat) and
/// acts through the same calls they make; the outcome of a siege stays unknown to it until the
/// siege is over, as it does to a player.
/// </summary>
public sealed class Commander
{
    /// <summary>
    /// How much stronger than it looks a camp is reckoned: the battle's draws can go against the
    /// attacker, and a player who sends just enough on average loses half the time.
    /// </summary>
    public const double SAFETY = 1.3;

    private readonly BattleManager battles;
    private readonly GarrisonManager garrison;
    private readonly Func<Milestone> now;
    private readonly Dictionary<GridCoordinate, Milestone> sieges = [];
    private readonly List<BattleRecord> record = [];
    private readonly List<int> sectorsTaken = [];

    /// <summary>A commander over the scene's battles and garrison; <paramref name="now"/> tells the moment of the game.</summary>
    public Commander(Func<Milestone> now)
        : this(BattleManager.Require, GarrisonManager.Require, now)
    {
    }

    public Commander(BattleManager battles, GarrisonManager garrison, Func<Milestone> now)
    {
        ArgumentNullException.ThrowIfNull(battles);
        ArgumentNullException.ThrowIfNull(garrison);
        ArgumentNullException.ThrowIfNull(now);
        this.battles = battles;
        this.garrison = garrison;
        this.now = now;
    }

    /// <summary>Told of every attack, recruitment, retreat and result; for following a game.</summary>
    public Action<string>? Trace { get; set; }

    /// <summary>How often each kind of move was made ("attack", "recruit Militia", "retreat", "resolve").</summary>
    public CountDictionary<string> Moves { get; } = new();

    /// <summary>Every battle taken in, in order.</summary>
    public IReadOnlyList<BattleRecord> Battles => record;

    /// <summary>The sectors conquered, in order.</summary>
    public IReadOnlyList<int> SectorsTaken => sectorsTaken;

    public int Retreats { get; private set; }

    /// <summary>
    /// The first trained unit, once the cheapest camp in reach holds against all the militia one
    /// attack may send: the planner then builds its training hall and the chain of its weapon.
    /// </summary>
    public UnitData? WantedTraining { get; private set; }

    /// <summary>When each running siege the commander laid began, by the camp's field.</summary>
    public IReadOnlyDictionary<GridCoordinate, Milestone> Sieges => sieges;

    /// <summary>
    /// One look at the island's camps and garrison: results first, then running sieges, then the
    /// next attack or the recruits it needs, paid from coins beyond <paramref name="coinsKept"/>.
    /// </summary>
    public void Decide(Island island, int coinsKept)
    {
        ArgumentNullException.ThrowIfNull(island);
        var camps = Camps(island).ToList();
        foreach (var camp in camps.Where(camp => camp.IsUnderSiege && camp.IsBattleOver))
        {
            TakeInResult(camp);
        }

        foreach (var camp in camps.Where(camp => camp.IsUnderSiege && !camp.IsBattleOver))
        {
            ConsiderRetreat(camp);
        }

        // Attack every camp in reach that the idle units can take, the cheapest first; when none
        // can be taken, recruit for the one that needs the fewest. That goes on while sieges run:
        // the larger sieges last most of an hour, and waiting them out would leave the next camp
        // untouched meanwhile.
        var targets = camps.Where(camp => camp.Field is not null && !camp.IsUnderSiege && InReach(camp))
            .OrderBy(camp => camp.Units.Sum(stack => (double)stack.Count * BattleEstimate.Strength(garrison.GetUnitData(stack.Type))))
            .ThenBy(camp => camp.Field!.Coordinate.y)
            .ThenBy(camp => camp.Field!.Coordinate.x)
            .ToList();
        var attacked = false;
        foreach (var camp in targets)
        {
            if (Force(Pool(island.Units), Defenders(camp)) is { } force)
            {
                Attack(camp, force);
                attacked = true;
            }
        }

        if (!attacked && targets.Count > 0)
        {
            RecruitFor(island, targets[0], coinsKept);
        }

        if (WantedTraining is null && targets.Count > 0 && Force([(EnumUnit.Militia, BattleManager.AssignLimit)], Defenders(targets[0])) is null)
        {
            // The unit list runs up the ladder: its first trained unit is the barracks' recruit.
            WantedTraining = garrison.RawUnits.FirstOrDefault(data => data.IsAvailableForPlayer && data.UnlockBuilding is not null);
        }
    }

    /// <summary>
    /// The fewest of <paramref name="pool"/>, strongest first and within the assignment limit,
    /// that the reckoning says beat <paramref name="defenders"/> with the safety margin; none when
    /// all of them would not.
    /// </summary>
    public List<(EnumUnit Type, int Count)>? Force(IReadOnlyList<(EnumUnit Type, int Count)> pool, IReadOnlyList<(EnumUnit Type, int Count)> defenders)
    {
        ArgumentNullException.ThrowIfNull(pool);
        ArgumentNullException.ThrowIfNull(defenders);
        var most = Math.Min(BattleManager.AssignLimit, pool.Sum(unit => unit.Count));
        if (most <= 0 || !Wins(Take(pool, most), defenders))
        {
            return null;
        }

        // More units never do worse, so the smallest winning force lies where the search ends.
        var low = 1;
        var high = most;
        while (low < high)
        {
            var middle = (low + high) / 2;
            if (Wins(Take(pool, middle), defenders))
            {
                high = middle;
            }
            else
            {
                low = middle + 1;
            }
        }

        return Take(pool, low);
    }

    private static IEnumerable<EnemyCamp> Camps(Island island)
    {
        foreach (var field in island.Grid.Values.OrderBy(field => field.Coordinate.y).ThenBy(field => field.Coordinate.x))
        {
            if (!field.IsUnlocked && field.Object is { } entity && entity.TryGetComponent<EnemyCamp>(out var camp))
            {
                yield return camp;
            }
        }
    }

    // A camp whose sector borders conquered land: the next one out from the colony.
    private static bool InReach(EnemyCamp camp) =>
        camp.GuardedSector is { IsConquered: false } sector && sector.Neighbours.Any(neighbour => neighbour.IsConquered);

    private static List<(EnumUnit Type, int Count)> Defenders(EnemyCamp camp) =>
        [.. camp.Units.Where(stack => stack.Count > 0).Select(stack => (stack.Type, stack.Count))];

    private static List<(EnumUnit Type, int Count)> Take(IReadOnlyList<(EnumUnit Type, int Count)> pool, int count)
    {
        var force = new List<(EnumUnit, int)>();
        foreach (var (type, available) in pool)
        {
            if (count <= 0)
            {
                break;
            }

            var taken = Math.Min(available, count);
            force.Add((type, taken));
            count -= taken;
        }

        return force;
    }

    private static int Sum(IEnumerable<(EnumUnit Type, int Count)> units) => units.Sum(unit => unit.Count);

    private static string Describe(IEnumerable<(EnumUnit Type, int Count)> units) =>
        string.Join(", ", units.Select(unit => unit.Count + " " + unit.Type.Name()));

    private static string Minute(Milestone moment) =>
        (moment.Tick / (double)Time.GameTimeManager.TICKS_PER_SECOND / 60).ToString("0.0", System.Globalization.CultureInfo.InvariantCulture);

    private bool Wins(IEnumerable<(EnumUnit Type, int Count)> force, IEnumerable<(EnumUnit Type, int Count)> defenders) =>
        BattleEstimate.Estimate(force, defenders, garrison, SAFETY).Wins;

    // The island's idle units that may go into an attack, strongest first.
    private List<(EnumUnit Type, int Count)> Pool(UnitStorage units) =>
        [.. units.UnitList
            .Where(item => item.Idle > 0 && garrison.GetUnitData(item.Type).IsAvailableForPlayer)
            .OrderByDescending(item => BattleEstimate.Strength(garrison.GetUnitData(item.Type)))
            .ThenBy(item => item.Type)
            .Select(item => (item.Type, item.Idle))];

    // As the preparation dialog: select the camp, a slider per type, then the attack button.
    private void Attack(EnemyCamp camp, List<(EnumUnit Type, int Count)> force)
    {
        battles.SelectCamp(camp);
        foreach (var (type, count) in force)
        {
            battles.SelectedUnit = type;
            battles.SetSelectedUnitAssigned(Math.Min(count, battles.SelectionLimit()));
        }

        battles.StartBattle();
        if (!camp.IsUnderSiege)
        {
            battles.Clear();
            Trace?.Invoke(Minute(now()) + " the attack on " + camp.Field!.Coordinate + " did not start");
            return;
        }

        sieges[camp.Field!.Coordinate] = now();
        Moves["attack"]++;
        Trace?.Invoke(Minute(now()) + " attack sector " + camp.GuardedSectorID + " (" + Describe(Defenders(camp)) + ") with " + Describe(force));
    }

    // The field panel's retreat, when the siege's attackers look beaten and going home costs less
    // than losing them all.
    private void ConsiderRetreat(EnemyCamp camp)
    {
        var attackers = camp.BattleResult!.AttackingUnits.Select(unit => (unit.Type, unit.UnitCount)).ToList();
        if (BattleEstimate.Estimate(attackers, Defenders(camp), garrison).Wins)
        {
            return;
        }

        var (losses, _) = camp.ComputeRetreat();
        if (losses.Sum(unit => unit.UnitLostCount) >= Sum(attackers))
        {
            return;
        }

        Trace?.Invoke(Minute(now()) + " retreat from sector " + camp.GuardedSectorID + ": " + Describe(attackers) + " cannot beat " + Describe(Defenders(camp)));
        battles.RetreatBattle(camp);
        Retreats++;
        Moves["retreat"]++;
        if (camp.Field is { } field)
        {
            sieges.Remove(field.Coordinate);
        }
    }

    // As the result dialog: open it, read the outcome, resolve.
    private void TakeInResult(EnemyCamp camp)
    {
        battles.SelectCamp(camp);
        var result = camp.BattleResult!;
        // A camp that names no sector of its island conquers the one it stands in.
        var sectorID = camp.GuardedSector?.ID ?? camp.Field?.SectorID;
        var coordinate = camp.Field?.Coordinate;
        var started = coordinate is { } at && sieges.Remove(at, out var moment) ? moment : now();
        var attackers = result.AttackingUnits.Select(unit => new UnitAmount(unit.Type, unit.UnitCount)).ToList();
        var defenders = result.DefendingUnits.Select(unit => new UnitAmount(unit.Type, unit.UnitCount)).ToList();
        var lost = result.AttackingUnits.Sum(unit => unit.UnitLostCount);
        battles.ResolveBattle();
        var won = result.HasWon;
        record.Add(new BattleRecord(started, now(), sectorID, attackers, defenders, won, lost));
        Moves["resolve"]++;
        if (won && sectorID is { } id)
        {
            sectorsTaken.Add(id);
        }

        Trace?.Invoke(Minute(now()) + " battle for sector " + sectorID + (won ? " won" : " lost") + ", " + lost + " of " + attackers.Sum(unit => unit.Amount) + " units lost");
    }

    /// <summary>
    /// Recruits toward the camp: the cheapest unlocked type of which some number the garrison can
    /// hold wins, as many as the spare coins pay; when no number of any type would do, as many of
    /// the strongest as can be paid.
    /// </summary>
    private void RecruitFor(Island island, EnemyCamp camp, int coinsKept)
    {
        var spare = Math.Max(0, (GlobalResourceManager.TargetStorage(EnumResource.Coin)?.Balance(EnumResource.Coin) ?? 0) - coinsKept);
        var defenders = Defenders(camp);
        var pool = Pool(island.Units);
        var types = garrison.RawUnits.Where(data => data.IsAvailableForPlayer && data.IsUnlocked)
            .OrderBy(data => CoinsPerStrength(data))
            .ThenBy(data => data.Type)
            .ToList();
        foreach (var data in types)
        {
            var room = island.Units.FreeSpace(data.Type);
            if (room <= 0 || Force(With(pool, data.Type, room), defenders) is null)
            {
                continue;
            }

            var low = 1;
            var high = room;
            while (low < high)
            {
                var middle = (low + high) / 2;
                if (Force(With(pool, data.Type, middle), defenders) is not null)
                {
                    high = middle;
                }
                else
                {
                    low = middle + 1;
                }
            }

            Recruit(data, low, spare, camp);
            return;
        }

        if (types.OrderByDescending(BattleEstimate.Strength).FirstOrDefault() is { } strongest)
        {
            Recruit(strongest, island.Units.FreeSpace(strongest.Type), spare, camp);
        }
    }

    private static double CoinsPerStrength(UnitData data) =>
        data.Cost.Where(item => item.Resource == EnumResource.Coin).Sum(item => item.Amount) / Math.Max(1, BattleEstimate.Strength(data));

    private List<(EnumUnit Type, int Count)> With(List<(EnumUnit Type, int Count)> pool, EnumUnit type, int extra)
    {
        var more = pool.ToDictionary(unit => unit.Type, unit => unit.Count);
        more[type] = more.GetValueOrDefault(type) + extra;
        return [.. more.OrderByDescending(pair => BattleEstimate.Strength(garrison.GetUnitData(pair.Key))).ThenBy(pair => pair.Key).Select(pair => (pair.Key, pair.Value))];
    }

    // As the garrison dialog: select the type, set the slider, recruit; the dialog pays only for what it adds.
    private void Recruit(UnitData data, int wanted, int spareCoins, EnemyCamp camp)
    {
        var coins = data.Cost.Where(item => item.Resource == EnumResource.Coin).Sum(item => item.Amount);
        var count = coins > 0 ? Math.Min(wanted, spareCoins / coins) : wanted;
        if (count <= 0)
        {
            return;
        }

        garrison.OnRecruitDialogOpen();
        garrison.SelectedUnit = data.Type;
        garrison.SetUnitsToRecruit(count);
        var recruited = garrison.Recruit();
        if (recruited > 0)
        {
            Moves["recruit " + data.Type.Name()]++;
            Trace?.Invoke(Minute(now()) + " recruit " + recruited + " " + data.Type.Name() + " for sector " + camp.GuardedSectorID);
        }
    }
}
