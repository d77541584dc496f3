/*
 * Checks how a fort's bonus to unit storage caps is given and taken back. Each case reads a cap
 * through Cap, places the fort, then clears its field and compares again; SetPerk switches the
 * ascension perk in between. The bonus is 25, or 50 when the perk is owned at placement.
 */
using Archipel.Archipelago;
using Archipel.Hosting;
using Archipel.Military;
using Archipel.Production;
using Archipel.World;

namespace Archipel.Tests.Production;

public sealed class GarrisonExtensionTests : BuildingBehaviourTest
{
    private readonly AscensionManager ascension;
    private readonly GameEntityData fort;

    public GarrisonExtensionTests()
        : base(ScenePart.Ascension)
    {
        ascension = AscensionManager.Require;
        fort = Define("Fort", new GarrisonExtension { Space = 25 });
    }

    [Theory]
    [InlineData(false, false, 25)]
    [InlineData(true, true, 50)]
    [InlineData(false, true, 25)] // the perk bought while it stands must not take more back than was given
    [InlineData(true, false, 50)]
    public void AnExtensionRaisesEveryCapWhileItStandsAndTakesBackExactlyThat(bool perkAtPlacement, bool perkAtRemoval, int raised)
    {
        var baseCap = Cap(EnumUnit.Archer);
        SetPerk(perkAtPlacement);
        Build<GarrisonExtension>(fort, 2, 2);
        Assert.All(Active.Units.UnitList, item => Assert.Equal(baseCap + raised, item.Cap));

        // The perk may change while the fort stands. Placed without it and cleared with it, the
        // fort gave 25, so taking back 50 would leave caps 25 too low.
        SetPerk(perkAtRemoval);
        Field(Active, 2, 2).Clear();

        Assert.All(Active.Units.UnitList, item => Assert.Equal(baseCap, item.Cap));
    }

    [Fact]
    public void QuittingLeavesTheCapsAlone()
    {
        Build<GarrisonExtension>(fort, 2, 2);
        var raised = Cap(EnumUnit.Militia);

        // The quit must come before the clearing, since clearing alone would lower the cap.
        Scene.ApplicationQuit();
        Field(Active, 2, 2).Clear();

        Assert.Equal(raised, Cap(EnumUnit.Militia));
    }

    private int Cap(EnumUnit unit) => Active.Units.GetUnitStorage(unit)!.Cap;

    private void SetPerk(bool owned) => ascension.OwnedPerks = owned ? (int)EnumAscensionPerk.BiggerGarrison : 0;
}
