using Archipel.Platform;
using Archipel.Presentation;
using Archipel.Ui;
using Archipel.Ui.Layout;
using Archipel.Ui.Widgets;

namespace Archipel.Tests.Ui.Layout;

/// <summary>The layouts the game ships: they load, name texts and icons that exist, and fit in every language.</summary>
public sealed class ShippedLayoutsTests : SceneTest
{
    private static readonly string ContentFolder = Path.Combine(AppContext.BaseDirectory, "content");

    private readonly LayoutManager layouts;

    public ShippedLayoutsTests() => layouts = new LayoutManager();

    [Fact]
    public void EveryTextKeyAndIconTheLayoutsNameExists()
    {
        var translations = new TranslationManager();
        var icons = IconCatalog.Load(ContentFolder);
        var missing = new List<string>();
        foreach (var name in layouts.Names)
        {
            var tree = layouts.Template(name)!;
            var keys = tree.GetComponentsInChildren<Tooltip>(includeInactive: true).Where(t => t.Key.Length > 0).Select(t => (t.Table, t.Key))
                .Concat(tree.GetComponentsInChildren<TranslationHelper>(includeInactive: true).Select(t => (t.Table, t.Key)));
            foreach (var language in translations.AvailableLanguages)
            {
                translations.SetCurrentLanguage(language);
                missing.AddRange(keys.Where(k => Trans.Translate(k.Table, k.Key) == TranslationManager.MissingTranslation(k.Table, k.Key))
                    .Select(k => name + ": " + language + " " + k.Table + "/" + k.Key));
            }

            missing.AddRange(tree.GetComponentsInChildren<Image>(includeInactive: true)
                .Where(i => !string.IsNullOrEmpty(i.Sprite) && icons.FilePath(i.Sprite) is null)
                .Select(i => name + ": icon " + i.Sprite));
        }

        Assert.Empty(missing);
    }

    [Theory]
    [InlineData("en")]
    [InlineData("de")]
    public void TheMainScreensTextsFitTheirBoxes(string language)
    {
        var translations = new TranslationManager();
        translations.SetCurrentLanguage(language);
        var root = new SceneObject("UI");
        root.AddComponent<RectTransform>().Stretch();
        var canvas = root.AddComponent<Canvas>();
        canvas.SetScreenSize(1080f, 1920f);
        layouts.Instantiate("main", root);
        SceneObjectRegistry.Of(Scene).Update(0f);
        canvas.Layout();

        var measurer = Scene.Platform.TextMeasurer;
        var labels = root.GetComponentsInChildren<TextLabel>().Where(l => l.Text.Length > 0).ToList();
        Assert.NotEmpty(labels);
        var overflowing = labels
            .Where(l => TextLayout.Width(l.Lines, l.ResolvedFontSize, measurer) > l.Rect.Width
                || l.Lines.Count * measurer.LineHeight(l.ResolvedFontSize) > l.Rect.Height)
            .Select(l => l.SceneObject.FullPath + " \"" + l.Text + "\"");
        Assert.Empty(overflowing);
    }
}
