/*
 * Checks how IndicatorHandler turns a set of on/off flags into the one mark shown above a
 * building. Indicate sets a flag, the most urgent active kind becomes Current, and Display
 * combines that kind with its authored or default look. The tests also cover copies made from a
 * template, rejected sprite lists and the presence of each default icon.
 */
using Archipel.Foundation;
using Archipel.Platform;
using Archipel.Ui;

namespace Archipel.Tests.Ui;

public sealed class IndicatorHandlerTests : SceneTest
{
    [Fact]
    public void MostUrgentActiveKindIsShownAndRepeatsAreIgnored()
    {
        var handler = new SceneObject("Hut").AddComponent<IndicatorHandler>();
        var changes = 0;
        handler.OnChanged += _ => changes++;

        handler.Indicate(EnumIndicator.Idle, true);
        handler.Indicate(EnumIndicator.StorageFull, true);
        handler.Indicate(EnumIndicator.StorageFull, true);
        Assert.Equal(EnumIndicator.StorageFull, handler.Current);

        handler.Indicate(EnumIndicator.StorageFull, false);
        Assert.Equal(EnumIndicator.Idle, handler.Current);

        handler.Indicate(EnumIndicator.Idle, false);
        Assert.Null(handler.Current);
        // Four of the five calls count: Idle on, StorageFull on, StorageFull off, Idle off. The
        // repeated StorageFull changes nothing and must not raise the event.
        Assert.Equal(4, changes);
    }

    [Fact]
    public void CopiesKeepTheirOwnFlags()
    {
        var template = SceneObject.CreateTemplate("Hut");
        template.AddComponent<IndicatorHandler>();
        var first = SceneObject.Instantiate(template).GetComponent<IndicatorHandler>()!;
        var second = SceneObject.Instantiate(template).GetComponent<IndicatorHandler>()!;

        // Flags shared between copies would make one paused building mark the others, so both the
        // sibling and the template are checked after this call.
        first.Indicate(EnumIndicator.Paused, true);

        Assert.Null(second.Current);
        Assert.False(template.GetComponent<IndicatorHandler>()!.IndicatorActive[EnumIndicator.Paused]);
    }

    [Fact]
    public void PauseMarkHidesTheStorageMarkUntilPauseIsOff()
    {
        var handler = new SceneObject("Sawmill").AddComponent<IndicatorHandler>();

        handler.Indicate(EnumIndicator.StorageFull, true);
        handler.Indicate(EnumIndicator.Paused, true);
        Assert.Equal(new IndicatorDisplay("indicators/Paused", false, Colour.clear), handler.Display);

        // The storage flag stayed set underneath while Paused was shown, so its mark returns
        // without another Indicate call.
        handler.Indicate(EnumIndicator.Paused, false);
        Assert.Equal("indicators/StorageFull", handler.Display.Icon);

        handler.Indicate(EnumIndicator.StorageFull, false);
        Assert.Equal(IndicatorDisplay.Hidden, handler.Display);
    }

    [Fact]
    public void ShineIsTintedOnlyForKindsThatHaveOne()
    {
        var handler = new SceneObject("Camp").AddComponent<IndicatorHandler>();
        handler.Sprites =
        [
            new IndicatorData(EnumIndicator.UnderSiege, "custom/Siege", true, new Colour(1f, 0f, 0f)),
            new IndicatorData(EnumIndicator.Idle, "custom/Idle", false, new Colour(0f, 1f, 0f)),
        ];

        handler.Indicate(EnumIndicator.Idle, true);
        // Idle was authored with a green colour but with its shine off, so the display carries a
        // clear colour and the green is ignored.
        Assert.Equal(new IndicatorDisplay("custom/Idle", false, Colour.clear), handler.Display);

        // Idle is still active here; the siege mark wins by urgency, and its red is passed on
        // because its shine is on.
        handler.Indicate(EnumIndicator.UnderSiege, true);
        Assert.Equal(new IndicatorDisplay("custom/Siege", true, new Colour(1f, 0f, 0f)), handler.Display);

        // A kind the building did not author shows no icon, though it is still the one in force.
        handler.Indicate(EnumIndicator.Paused, true);
        Assert.Equal(EnumIndicator.Paused, handler.ShownIndicator());
        Assert.Equal(IndicatorDisplay.Hidden, handler.Display);
    }

    [Fact]
    public void AKindListedTwiceIsRejectedAndTheOldLookStays()
    {
        var handler = new SceneObject("Farm").AddComponent<IndicatorHandler>();

        // The assignment sits inside the lambda because the setter itself throws. The message has
        // to name both the repeated kind and the building, so that the faulty entry can be found.
        var error = Assert.Throws<InvalidDataException>(() => handler.Sprites =
        [
            new IndicatorData(EnumIndicator.Idle, "a/Idle"),
            new IndicatorData(EnumIndicator.Idle, "b/Idle"),
        ]);

        Assert.Contains("Idle is listed twice", error.Message, StringComparison.Ordinal);
        Assert.Contains("Farm", error.Message, StringComparison.Ordinal);
        // The default icon is still in place, so the list is rejected as a whole and neither
        // "a/Idle" nor "b/Idle" was taken over.
        Assert.Equal("indicators/Idle", handler.IndicatorData[EnumIndicator.Idle].sprite);
    }

    [Fact]
    public void EveryKindHasADefaultMarkInTheIconSet()
    {
        var icons = IconCatalog.Load(Platform.ContentFolder);
        var handler = new SceneObject("Hut").AddComponent<IndicatorHandler>();
        foreach (var kind in Enum.GetValues<EnumIndicator>())
        {
            // FilePath gives null for an icon the set lacks, so a newly added kind fails here
            // until its default mark has an icon.
            Assert.NotNull(icons.FilePath(handler.IndicatorData[kind].sprite));
        }
    }
}
