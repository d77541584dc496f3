/*
 * Checks that an IndicatorHandler shows one kind out of those switched on, falls back to the next
 * when that one is switched off, and keeps its flags per copy when a template is instantiated.
 */
using Archipel.Platform;
using Archipel.Time;

namespace Archipel.Tests.Time;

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
        // Five calls give four changes: null to Idle, Idle to StorageFull, back to Idle, and to
        // null. The repeated StorageFull call adds none.
        Assert.Equal(4, changes);
    }

    [Fact]
    public void CopiesKeepTheirOwnFlags()
    {
        var template = SceneObject.CreateTemplate("Hut");
        template.AddComponent<IndicatorHandler>();
        var first = SceneObject.Instantiate(template).GetComponent<IndicatorHandler>()!;
        var second = SceneObject.Instantiate(template).GetComponent<IndicatorHandler>()!;

        first.Indicate(EnumIndicator.Paused, true);

        Assert.Null(second.Current);
        Assert.False(template.GetComponent<IndicatorHandler>()!.IndicatorActive[EnumIndicator.Paused]);
    }
}
