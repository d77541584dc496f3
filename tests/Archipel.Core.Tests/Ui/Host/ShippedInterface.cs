using Archipel.Content;
using Archipel.Hosting;
using Archipel.Platform;
using Archipel.Presentation;
using Archipel.Ui;
using Archipel.Ui.Host;
using Archipel.Ui.Layout;
using Archipel.Ui.Widgets;

namespace Archipel.Tests.Ui.Host;

/// <summary>The interface tree as the window builds it from the shipped content, and the checks every shipped layout must pass.</summary>
internal static class ShippedInterface
{
    public static readonly string ContentFolder = Path.Combine(AppContext.BaseDirectory, "content");

    /// <summary>An empty interface root with a canvas the size of the portrait window.</summary>
    public static (SceneObject Root, Canvas Canvas) NewCanvas()
    {
        var root = new SceneObject("UI");
        root.AddComponent<RectTransform>().Stretch();
        var canvas = root.AddComponent<Canvas>();
        canvas.SetScreenSize(1080f, 1920f);
        return (root, canvas);
    }

    /// <summary>The shipped layouts built under a new root over <paramref name="shell"/>, with the given dialog files.</summary>
    public static (SceneObject Root, Canvas Canvas, InterfaceHost Host) Build(
        UIManager shell, Dictionary<string, string> dialogSources, Dictionary<string, string>? layoutSources = null)
    {
        var (root, canvas) = NewCanvas();
        var sources = layoutSources ?? LayoutLoader.ReadFolder(ContentFolder);
        // A whole composed game brings its layouts; a smaller scene gets them here.
        var layouts = layoutSources is null && GameComposition.ComposedParts.HasFlag(ScenePart.Layout) ? LayoutManager.Require : new LayoutManager(sources);
        var host = InterfaceHost.Build(root, layouts, shell, sources, dialogSources);
        return (root, canvas, host);
    }

    /// <summary>Every text key of <paramref name="tree"/> without a translation in some language, and every icon it names that is not there.</summary>
    public static IEnumerable<string> MissingTextsAndIcons(string name, SceneObject tree, TranslationManager translations, IconCatalog icons)
    {
        var missing = new List<string>();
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
        return missing;
    }

    /// <summary>The labels whose text runs wider or taller than their rectangle by more than <paramref name="slack"/>.</summary>
    public static IEnumerable<string> Overflowing(IEnumerable<TextLabel> labels, ITextMeasurer measurer, float slack = 0.5f) =>
        labels
            .Where(l => TextLayout.Width(l.Lines, l.ResolvedFontSize, measurer) > l.Rect.Width + slack
                || l.Lines.Count * measurer.LineHeight(l.ResolvedFontSize) > l.Rect.Height + slack)
            .Select(l => l.SceneObject.FullPath + " \"" + l.Text + "\"");
}
