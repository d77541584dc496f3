/*
 * Tests bindings that pass a published float or sprite name on to widgets of the same object. One
 * float drives a slider, an alpha group and a formatted label together, and a sprite value
 * replaces the image's sprite. Values published after the registering frame are applied at once.
 */
using Archipel.Platform;
using Archipel.Presentation.Bindings;
using Archipel.Ui.Widgets;

namespace Archipel.Tests.Presentation.Bindings;

/// <summary>Float and sprite bindings.</summary>
public sealed class LiveBindingFloatTests : BindingTest
{
    [Fact]
    public void AFloatDrivesSliderAlphaAndAFormattedLabelAndANaNIsIgnored()
    {
        var obj = new SceneObject("Volume");
        var slider = obj.AddComponent<Slider>();
        var group = obj.AddComponent<AlphaGroup>();
        var label = obj.AddComponent<TextLabel>();
        obj.AddComponent(new LiveBindingFloat { Identifier = "Sound.Volume", ControlsSlider = true, ControlsCanvasGroup = true, ControlsText = true, Format = "N1" });
        Frame();
        var node = Root.T("Sound", "Volume");

        node.UpdateFloat(0.3f);
        // NaN must leave all three outputs at 0.3 and only produce a warning that names the path.
        node.UpdateFloat(float.NaN);

        Assert.Equal((0.3f, 0.3f, "0.3"), (slider.Value, group.Alpha, label.Text));
        Assert.Single(Warnings, w => w == "OnFloatChange for Sound.Volume is NaN!");
    }

    [Fact]
    public void ASpriteBecomesTheImagesSprite()
    {
        var (_, image) = Bound<LiveBindingSprite, Image>("Construction.Selected.Icon");
        Root.T("Construction", "Selected").UpdateSprite("icons/Lumberjack", "Icon");
        Frame();
        Assert.Equal("icons/Lumberjack", image.Sprite);

        // Null is a real value here: it clears the sprite instead of keeping the last one.
        Root.T("Construction", "Selected").UpdateSprite(null, "Icon");
        Assert.Null(image.Sprite);
    }
}
