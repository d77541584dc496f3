using Archipel.Content;
using Archipel.Platform;
using Archipel.Presentation;
using Archipel.Ui.Layout;
using Archipel.Ui.Widgets;

namespace Archipel.Ui.Host;

/// <summary>
/// Builds the interface tree on the window's canvas: the main screen, the field panel, the dialog
/// container with the shell's dialog panels (each filled from its dialog file), the prompt, and
/// above the game the error dialog and the loading screen.
/// </summary>
public sealed class InterfaceHost
{
    /// <summary>Layouts of the game's own screens, from the bottom up.</summary>
    public static readonly string[] GameScreens = ["main", "main-extras", "field-panel", "construction-bar"];

    public const string DIALOG_CONTAINER_LAYOUT = "dialog-host";

    public const string PROMPT_LAYOUT = "prompt";

    public const string ERROR_LAYOUT = "error";

    public const string LOADING_LAYOUT = "loading";

    /// <summary>Every layout the interface is built from; the game does not start without them.</summary>
    public static IReadOnlyList<string> RequiredLayouts => [.. GameScreens, DIALOG_CONTAINER_LAYOUT, PROMPT_LAYOUT, ERROR_LAYOUT, LOADING_LAYOUT];

    private readonly List<EnumDialog> loaded = [];
    private readonly List<ContentError> faults = [];

    private InterfaceHost(SceneObject game, SceneObject above)
    {
        Game = game;
        Above = above;
    }

    /// <summary>Everything that belongs to a running game; hidden while there is none to show.</summary>
    public SceneObject Game { get; }

    /// <summary>What stays over everything, the error dialog and the loading screen.</summary>
    public SceneObject Above { get; }

    public SceneObject? DialogContainer { get; private set; }

    public SceneObject? LoadingScreen { get; private set; }

    /// <summary>The dialogs whose files were built and registered with the shell.</summary>
    public IReadOnlyList<EnumDialog> LoadedDialogs => loaded;

    /// <summary>Faults of the dialog files that were left out; each names its file and element.</summary>
    public IReadOnlyList<ContentError> Faults => faults;

    /// <summary>
    /// Builds the tree under <paramref name="root"/>. Dialog files are read from
    /// <paramref name="dialogSources"/> and built against <paramref name="layoutSources"/>; a broken one is logged and left out.
    /// </summary>
    public static InterfaceHost Build(
        SceneObject root,
        LayoutManager layouts,
        UIManager shell,
        IReadOnlyDictionary<string, string> layoutSources,
        IReadOnlyDictionary<string, string> dialogSources)
    {
        var host = new InterfaceHost(Layer("Game", root), Layer("Above", root));
        var names = layouts.Names.ToHashSet(StringComparer.Ordinal);
        foreach (var screen in GameScreens.Where(names.Contains))
        {
            layouts.Instantiate(screen, host.Game);
        }

        host.BuildDialogs(layouts, shell, names, DialogLayouts.Build(layoutSources, dialogSources));
        if (names.Contains(PROMPT_LAYOUT))
        {
            layouts.Instantiate(PROMPT_LAYOUT, host.Game);
        }

        // The error dialog publishes its flag when it is made. A screen can be built over a scene
        // without the dialog (its own tests): there the flag was never set and no dialog is shown.
        var errorShown = LiveBindingManager.T("Error", "IsShown");
        if (errorShown.LastBoolValue is null)
        {
            errorShown.UpdateBool(false);
        }
        if (names.Contains(ERROR_LAYOUT))
        {
            layouts.Instantiate(ERROR_LAYOUT, host.Above);
        }

        if (names.Contains(LOADING_LAYOUT))
        {
            host.LoadingScreen = layouts.Instantiate(LOADING_LAYOUT, host.Above);
        }

        return host;
    }

    /// <summary>Reads the dialog files of the content folder and builds the tree, as <see cref="Build(SceneObject, LayoutManager, UIManager, IReadOnlyDictionary{string, string}, IReadOnlyDictionary{string, string})"/>.</summary>
    /// <summary>
    /// Every fault of the interface's files in <paramref name="contentFolder"/>, as the content
    /// check lists them: layouts missing or broken (the game would not start), then dialog files
    /// that would be left out.
    /// </summary>
    public static IReadOnlyList<ContentError> ContentFaults(string contentFolder)
    {
        var layouts = LayoutCheck.Faults(contentFolder, RequiredLayouts);
        return layouts.Count > 0
            ? layouts
            : DialogLayouts.Build(LayoutLoader.ReadFolder(contentFolder), DialogLayouts.ReadFolder(contentFolder)).Faults;
    }

    public static InterfaceHost Build(SceneObject root, LayoutManager layouts, UIManager shell, string contentFolder) =>
        Build(root, layouts, shell, LayoutLoader.ReadFolder(contentFolder), DialogLayouts.ReadFolder(contentFolder));

    private static SceneObject Layer(string name, SceneObject parent)
    {
        var layer = new SceneObject(name, parent);
        layer.AddComponent<RectTransform>().Stretch();
        return layer;
    }

    private void BuildDialogs(LayoutManager layouts, UIManager shell, HashSet<string> names, DialogLayouts dialogs)
    {
        // The container holds the dim background; the shell's panel of dialogs is moved in over it.
        var container = names.Contains(DIALOG_CONTAINER_LAYOUT) ? layouts.Instantiate(DIALOG_CONTAINER_LAYOUT, Game) : null;
        DialogContainer = container ?? Layer("DialogContainer", Game);
        var panels = shell.Dialogs;
        if (panels.GetComponent<RectTransform>() is null)
        {
            panels.AddComponent<RectTransform>().Stretch();
        }

        panels.SetParent(DialogContainer);

        foreach (var fault in dialogs.Faults)
        {
            faults.Add(fault);
            Log.Error("A dialog was left out: " + fault);
        }

        foreach (var (dialog, template) in dialogs.Templates)
        {
            var panel = shell.AddDialog(dialog + UIManager.DIALOG_SUFFIX);
            if (panel.GetComponent<RectTransform>() is null)
            {
                panel.AddComponent<RectTransform>().Stretch();
            }

            var copy = SceneObject.Instantiate(template, panel);
            LiveBindingManager.SetBooleanBindingsToActive([copy]);
            loaded.Add(dialog);
        }

        // A panel left without content would open as an empty veil; without it, opening does nothing.
        foreach (var panel in panels.Children.Where(p => p.Children.Count == 0).ToArray())
        {
            panel.Destroy();
        }
    }
}
