/*
 * Covers the components that keep labels and the language dropdown in step with the current
 * language. Each test first opens a TranslationContent, which supplies the scene and the table,
 * then creates the TranslationManager, since the components rely on both. The objects are updated
 * once through UpdateTree before the results are checked.
 */
using Archipel.Platform;
using Archipel.Presentation;
using Archipel.Ui.Widgets;

namespace Archipel.Tests.Presentation;

public sealed class TranslationCompanionTests
{
    private const string TABLE = """
        key,en,de
        Menu/Play,Play,Spielen
        """;

    [Fact]
    public void TranslationHelperFollowsTheLanguageUntilDestroyed()
    {
        using var content = new TranslationContent(TABLE);
        var manager = new TranslationManager();
        var button = new SceneObject("Play");
        var label = button.AddComponent<TextLabel>();
        var helper = button.AddComponent<TranslationHelper>();
        helper.Table = "Strings";
        helper.Key = "Menu/Play";

        button.UpdateTree(0f);
        Assert.Equal("Play", label.Text);

        manager.SetCurrentLanguage("de");
        Assert.Equal("Spielen", label.Text);

        // The label keeps its German text after the switch back to en, which shows that the
        // destroyed helper no longer reacts.
        button.Destroy();
        manager.SetCurrentLanguage("en");
        Assert.Equal("Spielen", label.Text);
    }

    [Fact]
    public void AHelperWithoutALabelWarnsWithItsPath()
    {
        using var content = new TranslationContent(TABLE);
        _ = new TranslationManager();
        var root = new SceneObject("Panel");
        var child = new SceneObject("Title", root);
        child.AddComponent<TranslationHelper>();

        root.UpdateTree(0f);

        Assert.Contains(content.Warnings, w => w.Contains("Panel/Title", StringComparison.Ordinal));
    }

    [Fact]
    public void TheFloatHelperFormatsInTheChosenLanguage()
    {
        using var content = new TranslationContent(TABLE);
        var manager = new TranslationManager();
        var obj = new SceneObject("Amount");
        var label = obj.AddComponent<TextLabel>();
        var helper = obj.AddComponent<TranslationFloatHelper>();
        obj.UpdateTree(0f);

        // The value is shown with one decimal and grouping, so 12345.67 rounds to 12,345.7; the
        // switch to de reformats it without setting Value again.
        helper.Value = 12345.67f;
        Assert.Equal("12,345.7", label.Text);

        manager.SetCurrentLanguage("de");
        Assert.Equal("12.345,7", label.Text);
    }

    [Fact]
    public void TheLanguageSelectorListsNativeNamesAndSwitchesLanguage()
    {
        using var content = new TranslationContent(TABLE, systemLanguage: "German");
        var manager = new TranslationManager();
        var obj = new SceneObject("Language");
        var dropdown = obj.AddComponent<Dropdown>();
        obj.AddComponent<LocaleDropdown>();
        obj.UpdateTree(0f);

        // Options follow the order of AvailableLanguages, en then de, so the German start selects
        // index 1 and Choose(0) switches to en.
        Assert.Equal(["English", "Deutsch"], dropdown.Options.Select(o => o.Text));
        Assert.Equal(1, dropdown.Value);

        Assert.True(dropdown.Show());
        dropdown.Choose(0);
        Assert.Equal("en", manager.CurrentLanguage);
        Assert.Equal("en", content.Preferences.GetString("lang"));
    }
}
