/*
 * Checks that the clear state is fully transparent and that the other selection states get
 * distinct, half-transparent tints; the states are read from the enum, so a new one is covered
 * without a change here.
 */
using Archipel.Production;
using Archipel.Ui;
using Archipel.Ui.MapEntities;

namespace Archipel.Tests.Ui.MapEntities;

public sealed class OverlayTintsTests
{
    [Fact]
    public void EveryStateButClearTintsItsFieldInAColourOfItsOwn()
    {
        var shown = Enum.GetValues<EnumSelectionState>().Where(state => state != EnumSelectionState.Clear).ToList();
        var tints = shown.Select(OverlayTints.Of).ToList();

        Assert.Equal(0f, OverlayTints.Of(EnumSelectionState.Clear).a);
        Assert.All(tints, tint => Assert.InRange(tint.a, 0.2f, 0.8f));
        Assert.Equal(shown.Count, tints.Distinct().Count());
    }
}
