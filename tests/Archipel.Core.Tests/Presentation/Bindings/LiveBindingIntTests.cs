/*
 * Tests bindings that show a published int as text, tint, sprite or slider setting. Lookup tables
 * on the binding map certain values to an output. Without a matching entry a label falls back to
 * the number itself, whereas tint and sprite keep what they had. Each test registers its bindings
 * with a frame before publishing, so the value arrives as a change.
 */
using Archipel.Foundation;
using Archipel.Platform;
using Archipel.Presentation.Bindings;
using Archipel.Ui.Widgets;

namespace Archipel.Tests.Presentation.Bindings;

/// <summary>Int bindings: the number or its mapped text, slider value and maximum, tint and sprite tables.</summary>
public sealed class LiveBindingIntTests : BindingTest
{
    /// <summary>
    /// The value 1 has two entries and the first one wins; its typed \n becomes a line break. The
    /// values 2 and -40000 have no entry and appear as plain digits without group separators.
    /// </summary>
    [Theory]
    [InlineData(0, "none")]
    [InlineData(1, "one\nship")]
    [InlineData(2, "2")]
    [InlineData(-40000, "-40000")]
    public void AnIntShowsItsMappedTextOrTheNumberItself(int value, string expected)
    {
        var (_, label) = Bound<LiveBindingInt, TextLabel>("Islands.Current.IdleShipCount", configure: b =>
            b.IntToText = [new() { Value = 0, Text = "none" }, new() { Value = 1, Text = "one\\nship" }, new() { Value = 1, Text = "second" }]);
        Frame();

        Root.T("Islands", "Current").UpdateInt(value, "IdleShipCount");

        Assert.Equal(expected, label.Text);
    }

    [Fact]
    public void TintAndSpriteFollowTheirTablesAndNoMatchKeepsThem()
    {
        var obj = new SceneObject("Tier");
        var image = obj.AddComponent<Image>();
        var gold = new Colour(1f, 0.8f, 0f);
        // Both sprite entries match 3; the empty first one must not stop the second from supplying
        // the sprite.
        obj.AddComponent(new LiveBindingInt
        {
            Identifier = "Population.Tier",
            ControlsText = false,
            ControlsImageColor = true,
            IntToColor = [new() { Value = 3, Color = gold }],
            ControlsImage = true,
            IntToSprite = [new() { Value = 3, Sprite = null }, new() { Value = 3, Sprite = "tiers/Merchant" }],
        });
        Frame();
        var node = Root.T("Population", "Tier");

        node.UpdateInt(3);
        Assert.Equal((gold, "tiers/Merchant"), (image.Color, image.Sprite));

        // No table has an entry for 4, so the results of the value 3 stay.
        node.UpdateInt(4);
        Assert.Equal((gold, "tiers/Merchant"), (image.Color, image.Sprite));
    }

    [Fact]
    public void ASliderTakesValueAndMaximumWithoutReportingAMoveOfThePlayers()
    {
        var obj = new SceneObject("Recruit");
        var slider = obj.AddComponent<Slider>();
        var moves = 0;
        slider.OnValueChanged.AddListener(_ => moves++);
        // Two bindings share one slider, one setting its maximum and the other its value.
        obj.AddComponent(new LiveBindingInt { Identifier = "Garrison.Max", ControlsText = false, ControlsSlider = true, SliderMax = true });
        obj.AddComponent(new LiveBindingInt { Identifier = "Garrison.Count", ControlsText = false, ControlsSlider = true, SliderValue = true });
        Frame();

        Root.T("Garrison").UpdateInt(20, "Max").UpdateInt(12, "Count");

        Assert.Equal((20f, 12f), (slider.MaxValue, slider.Value));
        // The listener would count each reported move; zero shows that values set by the bindings
        // are not mistaken for the player's input.
        Assert.Equal(0, moves);
    }
}
