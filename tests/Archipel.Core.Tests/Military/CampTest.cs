using Archipel.Foundation;
using Archipel.Hosting;
using Archipel.Military;
using Archipel.Time;
using Archipel.World;
using static Archipel.Tests.Military.BattleResultTests;

namespace Archipel.Tests.Military;

/// <summary>
/// A camp on its own island, in a locked sector, and the battle manager with a notifier that
/// records what it was asked (or the game's notifications). The units hit for fixed damage, so
/// every battle here is known.
/// </summary>
public abstract class CampTest : MilitaryTest
{
    protected CampTest(bool realNotifications = false)
        : base(ScenePart.Ascension | (realNotifications ? ScenePart.Notifications : ScenePart.None))
    {
        Garrison.SetUnits(
        [
            Fighter(EnumUnit.Militia, health: 60, damage: 20),
            Fighter(EnumUnit.Archer, health: 40, damage: 20, first: true, normal: false),
            .. EnumUnitExtension.AlliedUnitsInUnlockOrder.Where(type => type is not (EnumUnit.Militia or EnumUnit.Archer)).Select(type => Fighter(type, health: 10, damage: 1)),
            Fighter(EnumUnit.OrcMilita, health: 20, damage: 10, loot: 1),
            Fighter(EnumUnit.OrcRecruit, health: 1000, damage: 1000, loot: 3),
            Fighter(EnumUnit.OrcBoss, health: 100, damage: 5, loot: 20, boss: true),
        ]);
        Clock.GoOnline();
        Battles = BattleManager.Require;
        if (!realNotifications)
        {
            Battles.Notifier = Notices;
        }

        Battles.SoundRequested += Sounds.Add;
        Battles.PlayerActionRequested += () => Saves++;
        CampData = Define(new GameEntityData { Identifier = "SectorCamp", IsBuilding = false, Components = [new EnemyCamp()] });
        CampIsland = MakeIsland(6, 6);
        CampIsland.Name = "Besieged";
        Islands.Islands.Add(CampIsland);
        Camp = PlaceCamp(CampIsland);
    }

    protected BattleManager Battles { get; }

    protected RecordingNotifier Notices { get; } = new();

    protected List<string> Sounds { get; } = [];

    protected int Saves { get; private set; }

    protected GameEntityData CampData { get; }

    /// <summary>The camp's island; not the active one, so nothing may touch the active garrison.</summary>
    protected Island CampIsland { get; }

    protected EnemyCamp Camp { get; }

    /// <summary>A camp at (4, 4), guarding the locked sector 1 of the fields x, y >= 3.</summary>
    protected EnemyCamp PlaceCamp(Island island, params (EnumUnit Type, int Count)[] stacks)
    {
        var center = Field(island, 4, 4);
        var sector = new Sector(island, 1, center);
        foreach (var field in island.Grid.Values.Where(f => f.Coordinate.x >= 3 && f.Coordinate.y >= 3))
        {
            sector.AddField(field);
        }

        island.AddSector(sector);
        sector.Lock();
        var entity = island.InstantiateToGrid(CampData, center.Coordinate);
        Assert.True(entity.TryGetComponent<EnemyCamp>(out var camp));
        camp.GuardedSectorID = 1;
        Fill(camp, stacks.Length > 0 ? stacks : [(EnumUnit.OrcMilita, 3)]);
        return camp;
    }

    protected static void Fill(EnemyCamp camp, params (EnumUnit Type, int Count)[] stacks)
    {
        camp.Units.Clear();
        camp.Units.AddRange(stacks.Select(stack => new UnitStorageItem(stack.Type, stack.Count)));
        camp.UpdateCampSprite();
    }

    /// <summary>Selects the camp and assigns the units, as the preparation dialog would.</summary>
    protected void Assign(EnemyCamp camp, params (EnumUnit Type, int Count)[] units)
    {
        Battles.SelectCamp(camp);
        foreach (var (type, count) in units)
        {
            Battles.SelectedUnit = type;
            Battles.SetSelectedUnitAssigned(count);
        }
    }

    protected void Attack(EnemyCamp camp, params (EnumUnit Type, int Count)[] units)
    {
        Assign(camp, units);
        Battles.StartBattle();
    }

    /// <summary>Runs the clock past the end of the camp's siege.</summary>
    protected void RunSiege(EnemyCamp camp) => RunTo(GameTimeManager.CurrentTick + (camp.BattleResult!.Duration * GameTimeManager.TICKS_PER_SECOND) + 1);

    /// <summary>Stands in for the notifications: hands out identifiers and notes what was withdrawn.</summary>
    protected sealed class RecordingNotifier : IBattleNotifier
    {
        public List<(string Uid, string Title, DateTime FireTime)> Prepared { get; } = [];

        public List<string> Withdrawn { get; } = [];

        public string? Prepare(string title, string text, DateTime fireTimeUtc)
        {
            var uid = Helper.RandomUID();
            Prepared.Add((uid, title, fireTimeUtc));
            return uid;
        }

        public void Withdraw(string uid) => Withdrawn.Add(uid);
    }
}
