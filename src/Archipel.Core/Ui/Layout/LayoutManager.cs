using Archipel.Foundation;
using Archipel.Platform;
using Archipel.Presentation;

namespace Archipel.Ui.Layout;

/// <summary>The layouts of content/ui, built once into templates and kept by name; panels are made from copies.</summary>
public sealed class LayoutManager : Singleton<LayoutManager>
{
    private readonly IReadOnlyDictionary<string, SceneObject> templates;

    /// <summary>
    /// Loads every layout of the content folder; a broken file, or a missing one of
    /// <paramref name="required"/>, fails here with all the faults.
    /// </summary>
    public LayoutManager(IEnumerable<string> required) => templates = LayoutCheck.Load(Scene.Require.Platform.ContentFolder, required);

    /// <summary>Layouts from texts (name to file text), for tests and tools.</summary>
    public LayoutManager(IReadOnlyDictionary<string, string> sources) => templates = LayoutLoader.Build(sources);

    public IEnumerable<string> Names => templates.Keys;

    /// <summary>The template of layout <paramref name="name"/>, or null (with an error in the log) when there is none.</summary>
    public SceneObject? Template(string name)
    {
        if (templates.TryGetValue(name, out var template))
        {
            return template;
        }

        Log.Error("There is no layout named " + name + ".");
        return null;
    }

    /// <summary>A live copy of layout <paramref name="name"/> as the last child of <paramref name="parent"/> (or a root); null when there is none.</summary>
    public SceneObject? Instantiate(string name, SceneObject? parent = null)
    {
        if (Template(name) is not { } template)
        {
            return null;
        }

        // A panel made after the scene began gets the activation pass the scene's first objects got,
        // so its visibility bindings start and listen even where the layout hides them.
        var copy = SceneObject.Instantiate(template, parent);
        LiveBindingManager.SetBooleanBindingsToActive([copy]);
        return copy;
    }
}
