using Archipel.Hosting;
using Archipel.Tests.Ui.Host;
using Archipel.Ui.Host;
using Archipel.Ui.Widgets;

namespace Archipel.Tests.Ui.Dialogs;

/// <summary>The sliders of the interface as the window builds it, dialogs included.</summary>
public sealed class ShippedSlidersTests : UiTest
{
    public ShippedSlidersTests()
        : base(ScenePart.Translation | ScenePart.Notifications)
    {
    }

    [Fact]
    public void EverySliderDrawsSomethingThePointerHits()
    {
        // The pointer finds widgets through what they draw; a slider with nothing hittable of its
        // own is pressed through to the panel behind it and never moves.
        var (root, _, _) = ShippedInterface.Build(Ui, DialogLayouts.ReadFolder(ShippedInterface.ContentFolder));
        var sliders = root.GetComponentsInChildren<Slider>(includeInactive: true).ToList();

        Assert.NotEmpty(sliders);
        Assert.Empty(sliders
            .Where(slider => !slider.SceneObject.GetComponentsInChildren<Graphic>(includeInactive: true).Any(graphic => graphic.RaycastTarget))
            .Select(slider => slider.SceneObject.FullPath));
    }
}
