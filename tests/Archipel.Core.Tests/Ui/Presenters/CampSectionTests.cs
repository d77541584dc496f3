/*
 * Drives the camp part of the field panel and the taps that lead to its dialogs, through the real
 * UI and battle manager. The constructor builds a sector guarded by one camp of three orcs and
 * puts five militia on the island. Lay then brings the camp to the wanted siege state, and the
 * tests read the published nodes or fire their events. BattleManager holds the selected camp and
 * the assigned units, so both the setup and the assertions go through it.
 */
using Archipel.Military;
using Archipel.Time;
using Archipel.Ui;
using Archipel.World;
using static Archipel.Tests.Military.BattleResultTests;

namespace Archipel.Tests.Ui.Presenters;

/// <summary>The camp's part of the field panel and the taps that lead to its dialogs, over a camp of three orcs that five militia beat at once.</summary>
public sealed class CampSectionTests : UiTest
{
    private readonly EnemyCamp camp;
    private readonly GridField field;

    public CampSectionTests()
    {
        // The numbers settle the battle in one round: five militia deal 5 x 20 = 100 damage, while
        // three orcs have only 3 x 20 = 60 health.
        GarrisonManager.Require.SetUnits(
        [
            Fighter(EnumUnit.Militia, health: 60, damage: 20),
            .. EnumUnitExtension.AlliedUnitsInUnlockOrder.Where(type => type != EnumUnit.Militia).Select(type => Fighter(type, health: 10, damage: 1)),
            Fighter(EnumUnit.OrcMilita, health: 20, damage: 10, loot: 1),
        ]);
        Clock.GoOnline();
        field = Field(Active, 4, 4);
        var sector = new Sector(Active, 1, field);
        // The range starts at 3 on both axes, so the camp's own field at (4, 4) lies inside the
        // sector it guards.
        foreach (var land in Active.Grid.Values.Where(f => f.Coordinate.x >= 3 && f.Coordinate.y >= 3))
        {
            sector.AddField(land);
        }

        Active.AddSector(sector);
        sector.Lock();
        sector.Reveal();
        var data = Define(new GameEntityData { Identifier = "SectorCamp", IsBuilding = false, Components = [new EnemyCamp()] });
        Assert.True(Active.InstantiateToGrid(data, field.Coordinate).TryGetComponent<EnemyCamp>(out var placed));
        camp = placed;
        // Must equal the id given to the sector above, since the camp refers to its sector by
        // number only.
        camp.GuardedSectorID = 1;
        camp.Units.Add(new UnitStorageItem(EnumUnit.OrcMilita, 3));
        Active.Units.Transact(EnumUnit.Militia, 5);
    }

    public enum Siege
    {
        Idle,
        Running,
        Over,
    }

    [Theory]
    [InlineData(Siege.Idle, "IsIdle", EnumDialog.BattlePreparation)]
    [InlineData(Siege.Running, "IsRunning", EnumDialog.BattleResult)]
    [InlineData(Siege.Over, "IsOver", EnumDialog.BattleResult)]
    public void ThePanelShowsTheSiegesStateAndItsButtonOpensTheDialogThatFits(Siege siege, string shown, EnumDialog opens)
    {
        Lay(siege);
        Ui.OpenFieldMenu(field);

        var node = Node("Selection", "Camp");
        foreach (var flag in new[] { "IsIdle", "IsRunning", "IsOver" })
        {
            Assert.Equal(flag == shown, node.T(flag).LastBoolValue);
        }

        // This flag does not tell running from over: it stays on after the battle until the report
        // is dealt with.
        Assert.Equal(siege != Siege.Idle, Node("Selection", "HasSiegedCamp").LastBoolValue);
        Assert.Equal("3", node.T("Defender", "0").T("Text").LastStringValue);

        // The button sits under a different node in each state: Battle while idle, Result once a
        // siege has begun.
        node.T(opens == EnumDialog.BattlePreparation ? "Battle" : "Result").FireLiveBindingEvent("OnClick");

        Assert.Equal(opens, Ui.OpenDialogIdentifier);
        Assert.Same(camp, BattleManager.Require.SelectedCamp);
    }

    [Theory]
    [InlineData(Siege.Running, false)]
    [InlineData(Siege.Over, true)]
    public void ATapOnACampWhoseSiegeIsOverOpensItsReportAndOtherwiseThePanel(Siege siege, bool report)
    {
        Lay(siege);

        Ui.ExecuteField(field);

        Assert.Equal(report ? EnumDialog.BattleResult : EnumDialog.None, Ui.OpenDialogIdentifier);
        Assert.Equal(!report, Ui.IsSelectionOpen);
    }

    [Fact]
    public void ClosingThePreparationForgetsTheCampAndTheAssignment()
    {
        var battles = BattleManager.Require;
        battles.SelectCamp(camp);
        Ui.OpenDialog(EnumDialog.BattlePreparation);
        battles.SetSelectedUnitAssigned(4);

        Ui.CloseDialog();

        Assert.Null(battles.SelectedCamp);
        Assert.Empty(battles.AssignedUnits);
    }

    /// <summary>
    /// Goes through the same calls as a player's attack, so the camp holds a real result. Running
    /// stops right after the start, and Over also lets the time pass. The camp must be idle
    /// beforehand.
    /// </summary>
    private void Lay(Siege siege)
    {
        if (siege == Siege.Idle)
        {
            return;
        }

        var battles = BattleManager.Require;
        battles.SelectCamp(camp);
        battles.SetSelectedUnitAssigned(5);
        battles.StartBattle();
        Assert.True(camp.IsUnderSiege);
        if (siege == Siege.Over)
        {
            // Duration is in seconds and the clock counts ticks, hence the factor. The extra tick
            // puts the clock past the end rather than on it.
            RunTo(GameTimeManager.CurrentTick + (camp.BattleResult!.Duration * GameTimeManager.TICKS_PER_SECOND) + 1);
            Assert.True(camp.IsBattleOver);
        }
    }
}
