/*
 * Checks that UnitTexts.Plain drops the font markup and the space before it, and returns texts
 * without markup unchanged.
 */
using Archipel.Ui.Presenters;

namespace Archipel.Tests.Ui.Presenters;

public sealed class UnitTextsTests
{
    [Theory]
    [InlineData("1.2K <font=\"FontAwesome5Pro\">\uF004</font>", "1.2K")]
    [InlineData("-40 <font=\"FontAwesome5Pro\">\uF004</font>", "-40")]
    [InlineData("12", "12")]
    [InlineData("-", "-")]
    public void ABossHealthLosesItsFontMarkupAndOtherTextsStayAsTheyAre(string published, string shown) =>
        Assert.Equal(shown, UnitTexts.Plain(published));
}
