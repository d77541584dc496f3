/*
 * Checks which mark a building shows for the states it is in. IndicatorHandler holds the kinds
 * switched on and picks the one in force, and IndicatorLook turns that kind into an icon, a shine
 * flag and a tint. The tests switch kinds on and off on a handler, then compare what Display
 * returns, using either the default marks or a list authored for one building.
 */
using Archipel.Content;
using Archipel.Foundation;
using Archipel.Platform;
using Archipel.Time;
using Archipel.Ui;

namespace Archipel.Tests.Ui;

public sealed class IndicatorLookTests : SceneTest
{
    [Fact]
    public void PauseMarkHidesTheStorageMarkUntilPauseIsOff()
    {
        var handler = new SceneObject("Sawmill").AddComponent<IndicatorHandler>();
        var look = new IndicatorLook();

        // Both kinds stay switched on from here, so turning Paused off brings StorageFull back
        // without indicating it again.
        handler.Indicate(EnumIndicator.StorageFull, true);
        handler.Indicate(EnumIndicator.Paused, true);
        Assert.Equal(new IndicatorDisplay("indicators/Paused", false, Colour.clear), look.Display(handler));

        handler.Indicate(EnumIndicator.Paused, false);
        Assert.Equal("indicators/StorageFull", look.Display(handler).Icon);

        handler.Indicate(EnumIndicator.StorageFull, false);
        Assert.Equal(IndicatorDisplay.Hidden, look.Display(handler));
    }

    [Fact]
    public void ShineIsTintedOnlyForKindsThatHaveOne()
    {
        var handler = new SceneObject("Camp").AddComponent<IndicatorHandler>();
        var look = new IndicatorLook("Camp")
        {
            Sprites =
            [
                new IndicatorData(EnumIndicator.UnderSiege, "custom/Siege", true, new Colour(1f, 0f, 0f)),
                new IndicatorData(EnumIndicator.Idle, "custom/Idle", false, new Colour(0f, 1f, 0f)),
            ],
        };

        handler.Indicate(EnumIndicator.Idle, true);
        // Idle is authored with a green tint but its shine flag is false, so the display carries
        // Colour.clear instead of that green.
        Assert.Equal(new IndicatorDisplay("custom/Idle", false, Colour.clear), look.Display(handler));

        handler.Indicate(EnumIndicator.UnderSiege, true);
        Assert.Equal(new IndicatorDisplay("custom/Siege", true, new Colour(1f, 0f, 0f)), look.Display(handler));

        // A kind the building did not author shows no icon, though it is still the one in force.
        handler.Indicate(EnumIndicator.Paused, true);
        Assert.Equal(EnumIndicator.Paused, handler.ShownIndicator());
        Assert.Equal(IndicatorDisplay.Hidden, look.Display(handler));
    }

    [Fact]
    public void AKindListedTwiceIsRejectedAndTheOldLookStays()
    {
        var look = new IndicatorLook("Farm");

        // The throw comes from the Sprites setter itself, so a bad list fails on assignment and
        // not at the first Display.
        var error = Assert.Throws<InvalidDataException>(() => look.Sprites =
        [
            new IndicatorData(EnumIndicator.Idle, "a/Idle"),
            new IndicatorData(EnumIndicator.Idle, "b/Idle"),
        ]);

        Assert.Contains("Idle is listed twice", error.Message, StringComparison.Ordinal);
        Assert.Contains("Farm", error.Message, StringComparison.Ordinal);
        // The default sprite is still there, so neither a/Idle nor b/Idle was taken over before
        // the list was refused.
        Assert.Equal("indicators/Idle", look.IndicatorData[EnumIndicator.Idle].sprite);
    }

    [Fact]
    public void EveryKindHasADefaultMarkInTheIconSet()
    {
        var icons = IconCatalog.Load(Platform.ContentFolder);
        var look = new IndicatorLook();
        // Going through the enum's values means a newly added kind fails here until it has both a
        // default mark and an icon file.
        foreach (var kind in Enum.GetValues<EnumIndicator>())
        {
            Assert.NotNull(icons.FilePath(look.IndicatorData[kind].sprite));
        }
    }
}
