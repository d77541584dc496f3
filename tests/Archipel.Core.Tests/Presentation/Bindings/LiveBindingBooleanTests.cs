/*
 * Checks how a bool published in the live-binding tree drives the object and widgets that a
 * LiveBindingBoolean sits on. Bindings register when their object starts in a scene update, so the
 * tests vary whether the value is published before or after that update. Objects that begin hidden
 * first need the activation pass, run by hand or by the manager's constructor.
 */
using Archipel.Foundation;
using Archipel.Hosting;
using Archipel.Platform;
using Archipel.Presentation;
using Archipel.Presentation.Bindings;
using Archipel.Ui.Widgets;

namespace Archipel.Tests.Presentation.Bindings;

/// <summary>Bool bindings: visibility with the activation pass, and the widget features a bool switches.</summary>
public sealed class LiveBindingBooleanTests : BindingTest
{
    /// <summary>
    /// The object is shown when published and negate differ: false with negate shows it, true with
    /// negate hides it.
    /// </summary>
    [Theory]
    [InlineData(false, false, false)]
    [InlineData(true, false, true)]
    [InlineData(false, true, true)]
    [InlineData(true, true, false)]
    public void AnObjectAuthoredHiddenIsActivatedRegistersAndFollowsTheValue(bool published, bool negate, bool shown)
    {
        var dialog = new SceneObject("Dialog");
        var panel = new SceneObject("Panel", dialog);
        panel.AddComponent(new LiveBindingBoolean { Identifier = "Dialogs.Open", Negate = negate });
        panel.SetActive(false);
        // The value is in the tree before the binding registers, so registration itself has to
        // apply it.
        Root.T("Dialogs").UpdateBool(published, "Open");

        // The pass turns the panel on whatever the value is; with (false, false) it is active here
        // and hidden again by the frame that follows.
        LiveBindingManager.SetBooleanBindingsToActive([dialog]);
        Assert.True(panel.ActiveSelf);
        Frame();

        Assert.Equal(shown, panel.ActiveSelf);
    }

    [Fact]
    public void TheManagerActivatesTheSceneWhenCreatedAndAnUnpublishedValueKeepsTheObjectVisible()
    {
        using var scene = new Scene(Platform);
        var root = new SceneObject("Hud");
        var published = new SceneObject("Published", root);
        published.AddComponent(new LiveBindingBoolean { Identifier = "Hud.Published" });
        published.SetActive(false);
        var silent = new SceneObject("Silent", root);
        silent.AddComponent(new LiveBindingBoolean { Identifier = "Hud.Silent" });
        silent.SetActive(false);
        var plain = new SceneObject("Plain", root);
        plain.SetActive(false);

        // The objects must exist before this line, because the constructor runs the activation
        // pass over the current scene.
        var manager = new LiveBindingManager();
        manager.Root.T("Hud").UpdateBool(false, "Published");
        SceneObjectRegistry.Of(scene).Update(0f);

        // Published false hides its object again, a binding without a value leaves its object on,
        // and an object without a binding is not touched by the pass.
        Assert.False(published.ActiveSelf);
        Assert.True(silent.ActiveSelf);
        Assert.False(plain.ActiveSelf);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void ABoolSwitchesTintSpriteTranslatedTextColourAlphaAndButton(bool value)
    {
        // The table holds a backslash followed by n inside the text, which must reach the label as
        // a real line break.
        using var content = new TranslationContent("key,en,de\nYes,Yes\\nplease,Ja\nNo,No,Nein\n");
        GameComposition.Compose(ScenePart.Presentation, FixtureDevices);
        var translations = TranslationManager.Require;
        var root = LiveBindingManager.Require.Root;
        var obj = new SceneObject("Toggle");
        var label = obj.AddComponent<TextLabel>();
        var image = obj.AddComponent<Image>();
        // No false image is configured below, so a false value has to leave this sprite in place.
        image.Sprite = "icons/Keep";
        var button = obj.AddComponent<Button>();
        var group = obj.AddComponent<AlphaGroup>();
        var red = new Colour(1f, 0f, 0f);
        var green = new Colour(0f, 1f, 0f);
        obj.AddComponent(new LiveBindingBoolean
        {
            Identifier = "Settings.Music",
            ControlsIsActive = false,
            ControlsImageColor = true,
            TrueImageColor = green,
            FalseImageColor = red,
            ControlsImage = true,
            TrueImage = "icons/On",
            ControlsButton = true,
            ButtonNegate = true,
            ControlsText = true,
            TranslateText = true,
            TrueText = "Yes",
            FalseText = "No",
            ControlsTextColor = true,
            TrueTextColor = red,
            FalseTextColor = green,
            ControlsCanvasGroup = true,
        });
        // Here the binding registers first, so the later publish has to reach it as a change.
        SceneObjectRegistry.Of(content.Scene).Update(0f);

        root.T("Settings").UpdateBool(value, "Music");

        Assert.Equal(value ? green : red, image.Color);
        Assert.Equal(value ? "icons/On" : "icons/Keep", image.Sprite);
        Assert.Equal(value ? "Yes\nplease" : "No", label.Text);
        Assert.Equal(value ? red : green, label.Color);
        Assert.Equal(value ? 1f : 0.65f, group.Alpha);
        Assert.Equal(!value, button.Interactable);
        Assert.True(obj.ActiveSelf);

        // No value is published again; the label has to follow the language change by itself.
        translations.SetCurrentLanguage("de");
        Assert.Equal(value ? "Ja" : "Nein", label.Text);
    }
}
