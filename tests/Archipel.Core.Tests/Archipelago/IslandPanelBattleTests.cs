/*
 * Carries one siege through attack, fight and resolution, and checks what the island publishes at
 * each stage. The panel's flags are read from their last published values, so UpdateLiveBindings
 * must run again after the siege before they are checked.
 */
using Archipel.Military;
using Archipel.Presentation;
using Archipel.Tests.Military;

namespace Archipel.Tests.Archipelago;

/// <summary>The island panel tells of a siege fought out and waiting to be resolved.</summary>
public sealed class IslandPanelBattleTests : CampTest
{
    [Fact]
    public void AFinishedSiegeIsOfferedUntilItIsResolved()
    {
        var panel = LiveBindingManager.Require.Root.T("Panel");
        Fill(Camp, (EnumUnit.OrcMilita, 1));
        CampIsland.Units.Transact(EnumUnit.Militia, 10);
        // Five militia against a single orc give the win that HasWon reports below.
        Attack(Camp, (EnumUnit.Militia, 5));

        CampIsland.UpdateLiveBindings(panel);
        Assert.False(panel.T("Sectors", "HasFinishedBattle").LastBoolValue);

        RunSiege(Camp);
        CampIsland.UpdateLiveBindings(panel);
        Assert.Same(Camp, CampIsland.FinishedBattleCamp());
        Assert.True(panel.T("Sectors", "HasFinishedBattle").LastBoolValue);
        Assert.True(panel.T("Sectors", "HasWon").LastBoolValue);

        Battles.ResolveBattle(Camp);
        Assert.Null(CampIsland.FinishedBattleCamp());
    }
}
