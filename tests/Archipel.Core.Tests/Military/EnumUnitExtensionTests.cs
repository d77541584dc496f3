/*
 * Checks that a unit's side and unlock order follow from its enum value: None is on neither side
 * yet shares order 0 with Militia, and the enemy rows start at 100.
 */
using Archipel.Military;

namespace Archipel.Tests.Military;

public sealed class EnumUnitExtensionTests
{
    [Theory]
    [InlineData(EnumUnit.None, false, false, 0)]
    [InlineData(EnumUnit.Militia, true, false, 0)]
    [InlineData(EnumUnit.Recruit, true, false, 2)]
    [InlineData(EnumUnit.Cannoneer, true, false, 9)]
    [InlineData(EnumUnit.OrcRecruit, false, true, 100)]
    [InlineData(EnumUnit.OrcBoss4, false, true, 203)]
    public void SidesAndUnlockOrderFollowTheStoredNumbers(EnumUnit unit, bool allied, bool enemy, int order)
    {
        Assert.Equal((allied, enemy, order), (unit.IsAlliedUnit(), unit.IsEnemyUnit(), unit.UnlockOrderValue()));
    }
}
