using Archipel.Content;
using Archipel.Platform;
using Archipel.Ui.Layout;

namespace Archipel.Ui.Host;

/// <summary>
/// The dialog files of content/ui/dialogs, one per dialog ("Construction.json" is the
/// <see cref="EnumDialog.Construction"/> dialog). Unlike the other layouts, each file is built on its
/// own: a broken dialog is reported and left out, and the game runs on without it.
/// </summary>
public sealed class DialogLayouts
{
    /// <summary>The dialogs' folder, relative to the layouts' folder.</summary>
    public const string FOLDER = "dialogs";

    private readonly Dictionary<EnumDialog, SceneObject> templates = [];
    private readonly List<ContentError> faults = [];

    private DialogLayouts()
    {
    }

    /// <summary>The dialogs that were built, in the order of their values.</summary>
    public IReadOnlyDictionary<EnumDialog, SceneObject> Templates => templates;

    /// <summary>Every fault of the files that were left out.</summary>
    public IReadOnlyList<ContentError> Faults => faults;

    /// <summary>The layout name of a dialog file, as errors and includes see it ("dialogs/Construction").</summary>
    public static string LayoutName(string fileName) => FOLDER + "/" + fileName;

    /// <summary>Every dialog file of the content folder (file name without ".json" to its text).</summary>
    public static Dictionary<string, string> ReadFolder(string contentFolder)
    {
        var folder = Path.Combine(contentFolder, LayoutLoader.FOLDER, FOLDER);
        var result = new Dictionary<string, string>(StringComparer.Ordinal);
        if (!Directory.Exists(folder))
        {
            return result;
        }

        foreach (var file in Directory.GetFiles(folder, "*.json").Order(StringComparer.Ordinal))
        {
            var name = Path.GetFileNameWithoutExtension(file);
            try
            {
                result[name] = File.ReadAllText(file);
            }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
            {
                // Left out like a broken file: an empty text fails to parse and names the file.
                Log.Warning("Could not read the dialog file " + file + ": " + ex.Message);
                result[name] = string.Empty;
            }
        }

        return result;
    }

    /// <summary>
    /// Builds each dialog file of <paramref name="dialogSources"/> against the other layouts
    /// (<paramref name="layoutSources"/>, which the dialogs may include). Faults are collected, never thrown.
    /// </summary>
    public static DialogLayouts Build(IReadOnlyDictionary<string, string> layoutSources, IReadOnlyDictionary<string, string> dialogSources)
    {
        var result = new DialogLayouts();
        foreach (var (fileName, text) in dialogSources.OrderBy(pair => pair.Key, StringComparer.Ordinal))
        {
            var layout = LayoutName(fileName);
            if (!Enum.TryParse<EnumDialog>(fileName, ignoreCase: false, out var dialog) || dialog == EnumDialog.None || !Enum.IsDefined(dialog))
            {
                var names = string.Join(", ", Enum.GetNames<EnumDialog>().Where(n => n != nameof(EnumDialog.None)));
                result.faults.Add(new ContentError(LayoutLoader.FileOf(layout), "$", "there is no dialog named \"" + fileName + "\"; a dialog file is named after one of " + names));
                continue;
            }

            var sources = new Dictionary<string, string>(layoutSources, StringComparer.Ordinal) { [layout] = text };
            try
            {
                var built = LayoutLoader.Build(sources);
                if (built.TryGetValue(layout, out var template))
                {
                    MoveContentIntoFrames(template);
                    result.templates[dialog] = template;
                }
            }
            catch (ContentLoadException ex)
            {
                result.faults.AddRange(ex.Errors);
            }
        }

        return result;
    }

    private static void MoveContentIntoFrames(SceneObject template)
    {
        foreach (var frame in template.GetComponentsInChildren<DialogFrame>(includeInactive: true))
        {
            var root = frame.SceneObject;
            if (root.Find(frame.BodyPath) is not { } body)
            {
                continue;
            }

            var parts = frame.FrameParts.Split(',', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);
            foreach (var child in root.Children.ToArray())
            {
                if (!parts.Contains(child.Name, StringComparer.Ordinal))
                {
                    child.SetParent(body);
                }
            }
        }
    }
}
