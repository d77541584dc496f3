using System.Globalization;
using Archipel.Economy;
using Archipel.Foundation;
using Archipel.Military;
using Archipel.Platform;
using Archipel.Presentation;
using Archipel.Shipping;
using Archipel.Time;
using Archipel.Ui.Notifications;
using Archipel.World;

namespace Archipel.Archipelago;

/// <summary>
/// The island search: the island the player composes before a voyage of discovery, priced in
/// Cartography. The balance is a budget, not a payment: the sum of the prices must fit in it and
/// nothing is paid at the start; what was spent lengthens the voyage and strengthens the new
/// island's camps. A search lives from <see cref="Reset"/> to <see cref="Submit"/>; none of it is
/// saved.
/// </summary>
public sealed partial class IslandSearchManager : Singleton<IslandSearchManager>
{
    public const int MIN_MAP_SIZE = 12;

    public const int MAX_MAP_SIZE = 50;

    /// <summary>Base voyage seconds added by each point of Cartography spent.</summary>
    public const int SECONDS_PER_CARTOGRAPHY = 300;

    /// <summary>Price of the n-th fertility or deposit kind asked for, n counted from 1.</summary>
    private static readonly int[] KindCountPrices = [1, 3, 9, 16];

    private readonly IslandManager islands;
    private readonly ShipManager ships;
    private readonly GarrisonManager? garrison;
    private readonly NotificationManager? notifications;
    private readonly IWallClock wallClock;

    // The "new island" notification of each voyage under way, by island. Not saved: after a load
    // the notification is found again by its text.
    private readonly Dictionary<Island, string> discoveryNotifications = [];

    // Pending island notices already matched (or found to match nothing), so a loaded notice is looked at once.
    private readonly HashSet<string> examinedNotices = [];
    private readonly List<Island> found = [];

    /// <summary>
    /// A search that adds its islands to <paramref name="islands"/>, sends ships of <paramref name="ships"/>
    /// and previews the camps from <paramref name="garrison"/> (none without unit definitions); without
    /// <paramref name="notifications"/> a voyage announces nothing.
    /// </summary>
    public IslandSearchManager(IslandManager islands, ShipManager ships, GarrisonManager? garrison = null, NotificationManager? notifications = null)
    {
        ArgumentNullException.ThrowIfNull(islands);
        ArgumentNullException.ThrowIfNull(ships);
        this.islands = islands;
        this.ships = ships;
        this.garrison = garrison;
        this.notifications = notifications;
        wallClock = Scene.Platform.WallClock;
        islands.OnPostDeleteIsland += WithdrawDiscoveryNotification;
    }

    /// <summary>Raised with a sound event to play on the interface channel.</summary>
    public event Action<string>? SoundRequested;

    /// <summary>Raised when a voyage has started and the search dialog should close.</summary>
    public event Action? CloseDialogRequested;

    /// <summary>Raised when a voyage has started, so the game is saved.</summary>
    public event Action? PlayerActionRequested;

    /// <summary>The island being composed; none before the first search and after a submit.</summary>
    public MapGeneratorSettings? Settings { get; private set; }

    /// <summary>The ship chosen for the voyage, or none.</summary>
    public Ship? SelectedShip { get; private set; }

    /// <summary>Sum of the prices of the current choices; refunds can take it below 0.</summary>
    public int SpentCartography { get; internal set; }

    /// <summary>Sound event played when a voyage starts.</summary>
    public string DiscoveryStart { get; set; } = "DiscoveryStart";

    public int TotalCartography => GlobalResourceManager.GlobalStorage.Balance(EnumResource.Cartography);

    public int RemainingCartography => TotalCartography - SpentCartography;

    /// <summary>
    /// Seconds the voyage takes: two voyages' base time plus <see cref="SECONDS_PER_CARTOGRAPHY"/>
    /// for each point spent, over the selected ship's speed (1 without a ship).
    /// </summary>
    public int TravelTime
    {
        get
        {
            var speed = SelectedShip?.Data.TravelSpeed ?? 1f;
            var seconds = ((2.0 * Ship.BaseMoveDuration) + ((double)SECONDS_PER_CARTOGRAPHY * SpentCartography)) / speed;

            // Refunds can take the sum below nothing; the voyage cannot end before it starts.
            return (int)Math.Clamp(seconds, 0, int.MaxValue / GameTimeManager.TICKS_PER_SECOND);
        }
    }

    /// <summary>The number of mountains that costs nothing at the composed size.</summary>
    public int MountainBaseValue => (Settings?.MapSize.x ?? MIN_MAP_SIZE) / 2 - 5;

    /// <summary>Changes with every step and every option taken; steppers and options built before it refuse.</summary>
    internal int CompositionVersion { get; set; }

    /// <summary>Whether a price fits in what is left of the budget; a refund fits while the remainder is not below it.</summary>
    public bool CanSpent(int cartography) => RemainingCartography >= cartography;

    /// <summary><c>values[i - 1]</c>, or 0 when there is no such entry.</summary>
    public static int Map(int i, IReadOnlyList<int> values)
    {
        ArgumentNullException.ThrowIfNull(values);
        return i >= 1 && i <= values.Count ? values[i - 1] : 0;
    }

    /// <summary>
    /// The search dialog opened. Coming back from a ship's dialog, which the search opens to show
    /// a ship, keeps what was composed; any other way in starts a new search.
    /// </summary>
    public void OnDialogOpen(bool returningFromShip)
    {
        if (!returningFromShip || Settings is null)
        {
            Reset();
        }
    }

    /// <summary>
    /// An island found while the game runs in front of the player needs no "new island" notice:
    /// it is withdrawn, as the return from time away drops those that fell due meanwhile. In the
    /// background the device shows it, so it stays until the return.
    /// </summary>
    public override void Update(float deltaTime)
    {
        if (GameTimeManager.IsOffline || notifications is null or { IsInBackground: true })
        {
            return;
        }

        AdoptLoadedNotices(notifications);
        if (discoveryNotifications.Count == 0)
        {
            return;
        }

        found.Clear();
        foreach (var island in discoveryNotifications.Keys)
        {
            if (island.IsDiscovered)
            {
                found.Add(island);
            }
        }

        foreach (var island in found)
        {
            WithdrawDiscoveryNotification(island);
        }
    }

    /// <summary>Chooses <paramref name="ship"/> for the voyage; only an idle ship of the fleet can be chosen.</summary>
    public bool SelectShip(Ship ship)
    {
        ArgumentNullException.ThrowIfNull(ship);
        if (!ship.IsIdle || !ships.Ships.Contains(ship))
        {
            return false;
        }

        SelectedShip = ship;
        return true;
    }

    public void DeselectShip() => SelectedShip = null;

    /// <summary>
    /// Starts the voyage: the island is generated from the composition at once, listed and
    /// undiscovered, and the selected ship sails for it; the island is discovered when the ship
    /// arrives. Over budget, without a free island slot, without an idle ship or without a search
    /// (a second tap in the same frame), nothing happens and false is returned.
    /// </summary>
    public bool Submit()
    {
        if (Settings is not { } settings)
        {
            return false;
        }

        if (RemainingCartography < 0 || !islands.HasFreeIslandSlot || SelectedShip is not { } ship || !ship.IsIdle || !ships.Ships.Contains(ship))
        {
            return false;
        }

        PostProcessSettings();
        Achievements.AwardAchievement(EnumAchievement.discovery_first_island);
        Achievements.TrackStat(EnumStat.discovery_with_cartography, SpentCartography);

        var travelTime = TravelTime;
        var island = islands.GenerateIsland(settings, setActive: false);
        var arrival = GameTimeManager.TickAfterSeconds(travelTime);
        island.DiscoveredAt = arrival;
        island.DiscoveryStartedAt = GameTimeManager.CurrentTick;
        ship.Move(island, arrival, noReverse: false, suppressNotification: true);
        PrepareDiscoveryNotification(island, travelTime);

        // The composition now belongs to the island (it is saved with it): nothing may step it again.
        Settings = null;
        SelectedShip = null;
        CompositionVersion++;
        CloseDialogRequested?.Invoke();
        PlayDiscoveryStart();
        PlayerActionRequested?.Invoke();
        return true;
    }

    public void PlayDiscoveryStart() => SoundRequested?.Invoke(DiscoveryStart);

    /// <summary>Publishes the search dialog beneath <paramref name="node"/> ("Islands"/"Discovery").</summary>
    public void UpdateLiveBindings(LiveBindingEventTreeNode node)
    {
        ArgumentNullException.ThrowIfNull(node);

        // A ship that set sail or left the fleet since it was chosen is chosen no longer.
        if (SelectedShip is { } chosen && (!chosen.IsIdle || !ships.Ships.Contains(chosen)))
        {
            SelectedShip = null;
        }

        node.UpdateBool(SelectedShip is not null, "SelectedShip");
        SelectedShip?.UpdateLiveBindings(node.T("SelectedShip"));

        var idle = ships.Ships.Where(ship => ship.IsIdle).OrderBy(ship => ship.Name, StringComparer.Ordinal).ToList();
        node.UpdateList(idle, (element, ship) =>
        {
            ship.UpdateListBindings(element);
            element.UpdateBool(ship.IsIdle, "IsAssignable");
            element.UpdateEvent(ship.OpenShipDialog, "OnClickIcon");
            element.UpdateEvent(() => SelectShip(ship), "OnSelect");
        }, "Ships");
        node.UpdateBool(idle.Count > 0, "HasAvailableShips");

        node.UpdateInt(RemainingCartography, "RemainingCartography");
        node.UpdateString(Trans.Duration(TravelTime), "TravelTime");
        node.UpdateEvent(() => Submit(), "OnSearch");
        node.UpdateEvent(DeselectShip, "OnDeselect");

        var sections = Sections();
        if (sections.Length > 0)
        {
            sections[0].UpdateLiveBindings(node.T("SectionShape"));
        }

        node.UpdateArray(sections.Skip(1).ToArray(), (element, section) => section.UpdateLiveBindings(element), "Sections");
        node.UpdateList(EnemyPreviews(), (element, data) => data.UpdateLiveBindings(element), "EnemyPreviews");
    }

    /// <summary>Starts a new search: no ship chosen, the smallest island, one free mountain, no crops and no deposits asked for.</summary>
    public void Reset()
    {
        SelectedShip = null;
        SpentCartography = 0;
        var settings = new MapGeneratorSettings
        {
            MapSize = new GridCoordinate(MIN_MAP_SIZE, MIN_MAP_SIZE),
            MountainCount = 1,
            MountainSize = 1,
            FertilityTypeCount = 0,
            DepositTypeCount = 0,
            DepositExtraCount = 0,
            SectorSize = 4,
            SectorMinimumUnlockedFields = 1,
            SectorMinimumUnitStrength = 1,
            SectorMaximumUnitStrength = 1,
        };
        settings.FertilityPool.Clear();
        settings.DepositPool.Clear();
        Settings = settings;
        CompositionVersion++;
    }

    /// <summary>The three groups of the dialog, built from the composition as it is now; none without a search.</summary>
    public IslandSection[] Sections()
    {
        if (Settings is not { } settings)
        {
            return [];
        }

        var shape = new IslandSection
        {
            Name = Trans.Translate("Strings", "IslandSearch/Section/Shape"),
            Parameters = [SizeParameter(settings), MountainSize()],
        };

        var fertility = new IslandSection
        {
            Name = Trans.Translate("Strings", "IslandSearch/Section/Fertility"),
            Parameters = [FertilityCountParameter(settings)],
            Options = KindOptions(settings.FertilityPool, settings.FertilityTypeCount, EnumFertilityMethods.Name, EnumFertilityMethods.Icon, EnumFertilityMethods.CarthographyCost),
        };

        var deposit = new IslandSection
        {
            Name = Trans.Translate("Strings", "IslandSearch/Section/Deposit"),
            Parameters = [DepositCountParameter(settings), DepositSpotParameter(settings)],
            Options = KindOptions(settings.DepositPool, settings.DepositTypeCount, EnumDepositMethods.Name, EnumDepositMethods.Icon, EnumDepositMethods.CarthographyCost),
            Warning = settings.MayBeTooFewMountains() ? Trans.Translate("Strings", "IslandSearch/WarningDeposit") : null,
        };

        return [shape, fertility, deposit];
    }

    /// <summary>
    /// The mountain stepper. <see cref="MountainBaseValue"/> mountains are free; every mountain more
    /// or fewer costs its position, and stepping back towards the free count refunds it.
    /// </summary>
    public IslandParameter MountainSize()
    {
        var settings = Settings ?? throw new InvalidOperationException("There is no island search to step.");
        var c = settings.MountainCount;
        var b = MountainBaseValue;
        return new IslandParameter(this)
        {
            Text = Trans.Translate("Strings", "IslandSearch/Parameter/Mountains"),
            ValueText = c.ToString(CultureInfo.CurrentCulture),
            IsOnIncLimit = c >= 2 * b,
            IncCost = c < b ? -(c + 1) : c,
            OnInc = () =>
            {
                settings.MountainCount++;
                settings.MountainSize++;
            },
            IsOnDecLimit = c <= 0,
            DecCost = c > b ? 1 - c : c,
            OnDec = () =>
            {
                settings.MountainCount--;
                settings.MountainSize--;
            },
        };
    }

    /// <summary>Camp strengths of the new island from its size and the Cartography spent on it.</summary>
    public void PostProcessSettings()
    {
        var settings = Settings ?? throw new InvalidOperationException("There is no island search to finish.");
        var maximum = Helper.Round(((SpentCartography / 200.0) + 1) * CampStrengthBase(settings.MapSize.x));
        settings.SectorMaximumUnitStrength = maximum;
        settings.SectorMinimumUnitStrength = maximum / 5;
    }

    /// <summary>
    /// The enemy types the composed island may hold, bosses first: the ordinary types its size
    /// allows, then from size 18 the mid-boss, then the boss.
    /// </summary>
    public List<UnitData> EnemyPreviews()
    {
        var x = (Settings?.MapSize.x) ?? MIN_MAP_SIZE;
        var enemies = garrison?.EnemyUnits ?? [];
        var previews = enemies.Where(data => data.CanBeOnIsland(x)).OrderBy(data => data.CampCost).ToList();
        if (x > 17 && BossFor(enemies, Math.Min(x - 4, 22)) is { } midBoss)
        {
            previews.Add(midBoss);
        }

        if (BossFor(enemies, x) is { } boss)
        {
            previews.Add(boss);
        }

        previews.Reverse();
        return previews;
    }

    /// <summary>Strength of the strongest camp before Cartography is counted, by island width.</summary>
    private static int CampStrengthBase(int x) => x switch
    {
        < 14 => 20,
        < 16 => 40,
        < 18 => 80,
        < 20 => 140,
        < 22 => 170,
        < 24 => 210,
        < 26 => 240,
        _ => (2 * x) + 208,
    };

    // The boss with the largest minimum island size among those that may lead camps at that size.
    private static UnitData? BossFor(IEnumerable<UnitData> enemies, int islandSize)
    {
        UnitData? boss = null;
        foreach (var data in enemies)
        {
            if (data.CanBeBossForIsland(islandSize) && (boss is null || data.MinIslandSize > boss.MinIslandSize))
            {
                boss = data;
            }
        }

        return boss;
    }

    private IslandParameter SizeParameter(MapGeneratorSettings settings)
    {
        var x = settings.MapSize.x;
        return new IslandParameter(this)
        {
            Text = Trans.Translate("Strings", "IslandSearch/Parameter/Size"),
            ValueText = x.ToString(CultureInfo.CurrentCulture),
            IsOnIncLimit = x >= MAX_MAP_SIZE,
            IncCost = x * x / 100,
            OnInc = () => Resize(settings, 2),
            IsOnDecLimit = x < MIN_MAP_SIZE + 1,
            DecCost = -((x - 2) * (x - 2) / 100),
            OnDec = () => Resize(settings, -2),
        };
    }

    // The mountains go back to their free count first, so their refunds are counted at the old
    // size; at the new size the free count is what the island gets.
    private void Resize(MapGeneratorSettings settings, int step)
    {
        IslandParameter.Reset(MountainSize);
        settings.MapSize = new GridCoordinate(settings.MapSize.x + step, settings.MapSize.y + step);
        settings.MountainCount = MountainBaseValue;
        settings.MountainSize = MountainBaseValue;
    }

    private IslandParameter FertilityCountParameter(MapGeneratorSettings settings)
    {
        var n = settings.FertilityTypeCount;
        return new IslandParameter(this)
        {
            Text = Trans.Translate("Strings", "IslandSearch/Parameter/FertilityCount"),
            ValueText = n.ToString(CultureInfo.CurrentCulture),
            IsOnIncLimit = n > 3,
            IncCost = Map(n + 1, KindCountPrices),
            OnInc = () => settings.FertilityTypeCount++,
            IsOnDecLimit = n <= 0,
            CanDec = settings.FertilityPool.Count < n,
            DecCost = -Map(n, KindCountPrices),
            OnDec = () => settings.FertilityTypeCount--,
        };
    }

    private IslandParameter DepositCountParameter(MapGeneratorSettings settings)
    {
        var n = settings.DepositTypeCount;
        return new IslandParameter(this)
        {
            Text = Trans.Translate("Strings", "IslandSearch/Parameter/DepositCount"),
            ValueText = n.ToString(CultureInfo.CurrentCulture),
            IsOnIncLimit = n > 3,
            IncCost = Map(n + 1, KindCountPrices),
            OnInc = () => settings.DepositTypeCount++,
            IsOnDecLimit = n <= 0,

            // Extra spots need a kind to go to.
            CanDec = settings.DepositPool.Count < n && !(n == 1 && settings.DepositExtraCount > 0),
            DecCost = -Map(n, KindCountPrices),
            OnDec = () => settings.DepositTypeCount--,
        };
    }

    private IslandParameter DepositSpotParameter(MapGeneratorSettings settings)
    {
        var e = settings.DepositExtraCount;
        return new IslandParameter(this)
        {
            Text = Trans.Translate("Strings", "IslandSearch/Parameter/DepositSpotCount"),
            ValueText = e.ToString(CultureInfo.CurrentCulture),
            CanInc = settings.DepositTypeCount > 0,
            IncCost = Math.Max(e, 1),
            OnInc = () => settings.DepositExtraCount++,
            IsOnDecLimit = e <= 0,
            DecCost = -Math.Max(e - 1, 1),
            OnDec = () => settings.DepositExtraCount--,
        };
    }

    // One option per kind in enumeration order. While the selection has room, each kind not
    // selected gets one of the free places at random: (count - selected) / not selected.
    private IslandOption[] KindOptions<T>(InsertionOrderedSet<T> pool, int count, Func<T, string> name, Func<T, string?> icon, Func<T, int> price)
        where T : struct, Enum
    {
        var kinds = Enum.GetValues<T>().Where(kind => Convert.ToInt32(kind, CultureInfo.InvariantCulture) != 0).ToArray();
        var selected = kinds.Count(pool.Contains);
        var unselected = kinds.Length - selected;
        var hasRoom = selected < count;
        return [.. kinds.Select(kind =>
        {
            var isSelected = pool.Contains(kind);
            var chance = isSelected ? Rational.one : hasRoom && unselected > 0 ? new Rational(count - selected, unselected) : Rational.zero;
            return new IslandOption(this)
            {
                Text = name(kind) + " (" + Helper.Percentage(chance) + ")",
                IsSelectable = hasRoom,
                IsSelected = isSelected,
                Icon = icon(kind),
                Cost = price(kind),
                OnSelect = () => pool.Add(kind),
                OnDeselect = () => pool.Remove(kind),
            };
        })];
    }

    /// <summary>
    /// Withdraws the "new island" notification of the voyage to <paramref name="island"/>, for a
    /// discovery given up or an island removed (it runs when the island leaves the list). After a
    /// load its identifier is no longer known: it is then the pending island notification whose
    /// text announces this island.
    /// </summary>
    public void WithdrawDiscoveryNotification(Island island)
    {
        ArgumentNullException.ThrowIfNull(island);
        if (notifications is null)
        {
            return;
        }

        if (discoveryNotifications.Remove(island, out var uid))
        {
            notifications.ClearPendingNotification(uid);
        }
        else if (FindDiscoveryNotification(notifications, island) is { } pending)
        {
            notifications.ClearPendingNotification(pending.UID);
        }
    }

    /// <summary>The pending notification on the island channel that announces <paramref name="island"/>, or none.</summary>
    public static PendingNotification? FindDiscoveryNotification(NotificationManager notifications, Island island)
    {
        ArgumentNullException.ThrowIfNull(notifications);
        ArgumentNullException.ThrowIfNull(island);
        if (string.IsNullOrEmpty(island.Name))
        {
            return null;
        }

        var text = DiscoveryText(island);
        return notifications.PendingNotifications.FirstOrDefault(pending => pending.Channel == EnumNotificationChannel.Island && pending.Text == text);
    }

    // The identifiers of the notices are not saved: after a load, each pending island notice is
    // matched once to the island whose discovery it announces.
    private void AdoptLoadedNotices(NotificationManager notifications)
    {
        foreach (var pending in notifications.PendingNotifications)
        {
            if (pending.Channel != EnumNotificationChannel.Island || !examinedNotices.Add(pending.UID) || discoveryNotifications.ContainsValue(pending.UID))
            {
                continue;
            }

            var island = islands.Islands.FirstOrDefault(candidate => !string.IsNullOrEmpty(candidate.Name) && pending.Text == DiscoveryText(candidate));
            if (island is not null)
            {
                discoveryNotifications.TryAdd(island, pending.UID);
            }
        }
    }

    private static string DiscoveryText(Island island) => Trans.TranslateFormat("Strings", "Notifications/Island/New/Text", island.Name);

    private void PrepareDiscoveryNotification(Island island, int seconds)
    {
        if (notifications is null)
        {
            return;
        }

        var title = Trans.Translate("Strings", "Notifications/Island/New/Caption");
        var fireTime = DateTime.SpecifyKind(wallClock.UtcNow.AddSeconds(seconds), DateTimeKind.Utc);
        discoveryNotifications[island] = notifications.PrepareNotification(EnumNotificationChannel.Island, title, DiscoveryText(island), fireTime).UID;
    }

    protected override void OnDestroy() => islands.OnPostDeleteIsland -= WithdrawDiscoveryNotification;
}
